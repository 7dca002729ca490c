/*
 * Adapts the house overlay to the interstitial interface: Show either raises FailedToOpen, or
 * raises Opened and passes the presenter callbacks that raise Closed and Clicked.
 */
namespace Tallygrid.Services;

/// <summary>An interstitial of the local mobile advertising: the house overlay, shown once.</summary>
internal sealed class HouseInterstitial : IInterstitialAd
{
    /// <summary>
    /// Called on each Show, so a presenter set after construction is still found.
    /// </summary>
    private readonly Func<IHouseAdPresenter?> presenter;
    private bool destroyed;

    public HouseInterstitial(Func<IHouseAdPresenter?> presenter, string unitId)
    {
        this.presenter = presenter;
        ResponseInfo = "house ad for " + unitId;
    }

    public string ResponseInfo { get; }

#pragma warning disable CS0067 // House ads report no revenue.
    public event Action<long, string>? Paid;
#pragma warning restore CS0067
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToOpen;

    public void Show()
    {
        var p = presenter();
        if (destroyed || p == null || p.IsShowing)
        {
            FailedToOpen?.Invoke(destroyed ? "the ad was destroyed" : "another ad is showing");
            return;
        }
        // Opened is raised first, so it precedes Closed even if the presenter calls back at once.
        Opened?.Invoke();
        p.ShowInterstitial(() => Closed?.Invoke(), () => Clicked?.Invoke());
    }

    /// <summary>
    /// Only blocks later Show calls; an overlay already showing stays and still reports its events.
    /// </summary>
    public void Destroy() => destroyed = true;
}
