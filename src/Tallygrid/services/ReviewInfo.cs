namespace Tallygrid.Services;

/// <summary>A granted review request; it launches one review flow.</summary>
public sealed class ReviewInfo
{
}
