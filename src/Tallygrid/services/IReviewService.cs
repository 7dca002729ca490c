namespace Tallygrid.Services;

/// <summary>The in-app review service: ask for a review flow, then launch it. Tasks may complete on any thread and never fault.</summary>
public interface IReviewService
{
    Task<ReviewRequestResult> RequestReviewFlowAsync();

    /// <summary>Shows the prompt; completes when the player has left it.</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info);
}
