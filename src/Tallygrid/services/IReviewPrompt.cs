namespace Tallygrid.Services;

/// <summary>The game's own rating popup, which the local review service shows.</summary>
public interface IReviewPrompt
{
    /// <summary>Shows the popup; completes when the player has closed it.</summary>
    Task Show();
}
