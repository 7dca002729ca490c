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

    public void SetRequestConfiguration(bool childDirected, bool underAgeOfConsent, string maxAdContentRating) => ChildDirected = childDirected;

    public void Initialize(Action<IReadOnlyDictionary<string, int>> done) =>
        mainThread.Post(() => done(new Dictionary<string, int> { ["HouseAds"] = 1 }));

    public void LoadInterstitial(string unitId, IReadOnlyDictionary<string, string> extras, Action<IInterstitialAd?, string?> done) =>
        mainThread.Post(() =>
        {
            if (presenter() == null)
                done(null, "no house ad can be shown");
            else
                done(new HouseInterstitial(presenter, unitId), null);
        });

    private sealed class HouseInterstitial : IInterstitialAd
    {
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
            Opened?.Invoke();
            p.ShowInterstitial(() => Closed?.Invoke(), () => Clicked?.Invoke());
        }

        public void Destroy() => destroyed = true;
    }
}
