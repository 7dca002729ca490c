namespace Tallygrid.Services;

/// <summary>Where the local advertising shows its ads: the game's own house overlay.</summary>
public interface IHouseAdPresenter
{
    /// <summary>Shows an interstitial; <paramref name="closed"/> runs when the player has closed it.</summary>
    void ShowInterstitial(Action closed, Action? clicked = null);

    /// <summary>Shows a rewarded ad; <paramref name="finished"/> gets whether it was watched to the end.</summary>
    void ShowRewarded(Action<bool> finished);

    /// <summary>An ad is on the screen.</summary>
    bool IsShowing { get; }
}
