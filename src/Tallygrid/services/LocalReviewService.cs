namespace Tallygrid.Services;

/// <summary>The review service on the desktop: a granted request shows the game's rating popup.</summary>
public sealed class LocalReviewService : IReviewService
{
    private readonly Func<IReviewPrompt?> prompt;

    /// <param name="prompt">The popup to show; found when needed, since it lives on the overlay built later.</param>
    public LocalReviewService(Func<IReviewPrompt?> prompt)
    {
        this.prompt = prompt;
    }

    public Task<ReviewRequestResult> RequestReviewFlowAsync() =>
        Task.FromResult(prompt() == null
            ? new ReviewRequestResult(ReviewErrorCode.PlayStoreNotFound, null)
            : new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo()));

    public async Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info)
    {
        var p = prompt();
        if (p == null)
            return ReviewErrorCode.ErrorLaunchingFlow;
        await p.Show().ConfigureAwait(false);
        return ReviewErrorCode.NoError;
    }
}
