namespace Tallygrid.Services;

/// <summary>A loaded interstitial of the mobile advertising; its events come on the main thread.</summary>
public interface IInterstitialAd
{
    string ResponseInfo { get; }

    /// <summary>Revenue: the micro-amount and the currency code.</summary>
    event Action<long, string>? Paid;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToOpen;

    void Show();

    void Destroy();
}
