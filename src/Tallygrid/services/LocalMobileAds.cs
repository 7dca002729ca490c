/*
 * Answers ad requests through callbacks posted to the main-thread queue, so a caller hears back
 * when MainThreadQueue.Run reaches them, never inside its own call.
 */
namespace Tallygrid.Services;

/// <summary>The mobile advertising on the desktop: every interstitial is the house overlay; house ads earn nothing.</summary>
public sealed class LocalMobileAds : IMobileAdSdk
{
    private readonly Func<IHouseAdPresenter?> presenter;
    private readonly MainThreadQueue mainThread;

    public LocalMobileAds(Func<IHouseAdPresenter?> presenter, MainThreadQueue mainThread)
    {
        this.presenter = presenter;
        this.mainThread = mainThread;
    }

    public bool ChildDirected { get; private set; }

    /// <summary>
    /// Keeps only childDirected; the other two arguments have no effect here.
    /// </summary>
    public void SetRequestConfiguration(bool childDirected, bool underAgeOfConsent, string maxAdContentRating) => ChildDirected = childDirected;

    public void Initialize(Action<IReadOnlyDictionary<string, int>> done) =>
        mainThread.Post(() => done(new Dictionary<string, int> { ["HouseAds"] = 1 }));

    public void LoadInterstitial(string unitId, IReadOnlyDictionary<string, string> extras, Action<IInterstitialAd?, string?> done) =>
        mainThread.Post(() =>
        {
            // Looked up when the queued action runs, not when the load was requested, so a
            // presenter that appears in between still counts.
            if (presenter() == null)
                done(null, "no house ad can be shown");
            else
                done(new HouseInterstitial(presenter, unitId), null);
        });
}
