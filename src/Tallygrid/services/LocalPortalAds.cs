namespace Tallygrid.Services;

/// <summary>
/// The portal's advertising on the desktop: its ads are the house overlay; it pauses the game while one
/// shows and resumes it when the overlay closes. Answers come on the main thread, at the next frame.
/// </summary>
public sealed class LocalPortalAds : IPortalAdSdk
{
    private readonly Func<IHouseAdPresenter?> presenter;
    private readonly MainThreadQueue mainThread;
    private bool rewardedLoaded;

    public LocalPortalAds(Func<IHouseAdPresenter?> presenter, MainThreadQueue mainThread)
    {
        this.presenter = presenter;
        this.mainThread = mainThread;
    }

    public event Action? PauseGame;
    public event Action? ResumeGame;
    public event Action<int>? RewardedVideoLoaded;
    public event Action? RewardedVideoSuccess;
    public event Action? RewardedVideoFailure;

    public void ShowAd()
    {
        var p = presenter();
        if (p == null || p.IsShowing)
            return;
        PauseGame?.Invoke();
        p.ShowInterstitial(() => ResumeGame?.Invoke());
    }

    public void ShowRewardedAd()
    {
        var p = presenter();
        if (p == null || p.IsShowing || !rewardedLoaded)
        {
            mainThread.Post(() => RewardedVideoFailure?.Invoke());
            return;
        }
        rewardedLoaded = false;
        PauseGame?.Invoke();
        p.ShowRewarded(watched =>
        {
            ResumeGame?.Invoke();
            if (watched)
                RewardedVideoSuccess?.Invoke();
            else
                RewardedVideoFailure?.Invoke();
        });
    }

    public void PreloadRewardedAd() => mainThread.Post(() =>
    {
        rewardedLoaded = presenter() != null;
        RewardedVideoLoaded?.Invoke(rewardedLoaded ? 1 : 0);
    });
}
