namespace Tallygrid.Services;

/// <summary>
/// The web portal's advertising: it pauses the game around its ads and reports rewarded ads through
/// callbacks, all on the main thread.
/// </summary>
public interface IPortalAdSdk
{
    event Action? PauseGame;
    event Action? ResumeGame;

    /// <summary>1 when a rewarded ad is loaded, 0 when loading failed.</summary>
    event Action<int>? RewardedVideoLoaded;
    event Action? RewardedVideoSuccess;
    event Action? RewardedVideoFailure;

    void ShowAd();

    void ShowRewardedAd();

    void PreloadRewardedAd();
}
