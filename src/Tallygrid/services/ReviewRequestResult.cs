namespace Tallygrid.Services;

/// <summary>Answer of a review request: an error, or the request to launch.</summary>
public readonly record struct ReviewRequestResult(ReviewErrorCode Error, ReviewInfo? Info);
