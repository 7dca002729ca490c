/*
 * Drives the interstitial cycle through the SDK's callbacks. Init configures and starts the SDK,
 * whose completion callback preloads the first ad; a successful load stores it in interstitialAd
 * and attaches its handlers. ShowInterstitialAd shows that ad, and closing it or failing to open
 * it leads to Replace, which destroys it and preloads the next. The interstitialAd field is the
 * shared state: null means there is nothing to show.
 */
using Tallygrid.Services;
using Tallygrid.Data;

namespace Tallygrid.UI;

/// <summary>
/// The mobile advertising behind <see cref="AdMan"/>: one interstitial kept loaded, destroyed and
/// replaced after each showing or failure. Rewarded placements are configured but never loaded.
/// </summary>
public sealed class AdMobMan
{
    public const int GAME_OVER = 0;
    public const int DAILY_REWARD = 1;

    public const string EVENT_AD_GAME_OVER = "c_ad_game_over";
    public const string EVENT_INTERSTITIAL_PAID = "c_interstitial_ad_paid";

    public bool Active;
    public string[] rewardedTypes = { "game_over", "daily_reward" };
    public string[] rewardedIds = { "house-rewarded-game-over", "house-rewarded-daily" };
    public IInterstitialAd?[] rewardedAds = Array.Empty<IInterstitialAd?>();
    public string interstitialId = "house-interstitial";
    public string interstitialTestId = "house-interstitial-test";
    public string rewardedTestId = "house-rewarded-test";
    public IInterstitialAd? interstitialAd;

    private readonly IMobileAdSdk sdk;
    private bool testMode;

    public AdMobMan(IMobileAdSdk sdk)
    {
        this.sdk = sdk;
    }

    public void Init(bool testMode)
    {
        this.testMode = testMode;
        // One slot per rewarded type, all null. Before this the array is empty, so
        // IsRewardedAdReady answers false either way.
        rewardedAds = new IInterstitialAd?[rewardedTypes.Length];
        // Set before initialisation because the completion callback requests the first ad straight
        // away.
        sdk.SetRequestConfiguration(childDirected: true, underAgeOfConsent: true, maxAdContentRating: "G");
        sdk.Initialize(OnInitialized);
    }

    private void OnInitialized(IReadOnlyDictionary<string, int> adapters)
    {
        // Comparing with true also skips the adapter list when DataMan.ins is null.
        if (DataMan.ins?.appData.useAdMediation == true)
        {
            foreach (var (name, state) in adapters)
                Console.LogWithTime(AppMan.GetConsoleTime() + " | AdMob - Adapter: " + name + (state == 1 ? " is initialized." : " not ready."));
        }
        Console.LogWithTime("AdMob - Initialized.");
        PreloadAds();
    }

    public void PreloadAds()
    {
        // An empty interstitialId turns preloading off in test mode too, since the test id is only
        // chosen later, at the request.
        if (!string.IsNullOrEmpty(interstitialId) && interstitialAd == null)
            LoadInterstitialAd();
    }

    public void LoadInterstitialAd()
    {
        // PreloadAds only gets here with an empty slot, so this serves direct callers, whose held
        // ad must be released before its reference is dropped.
        if (interstitialAd != null)
        {
            Console.LogWithTime("AdMob - Destroying insterstitial ad.");
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Console.LogWithTime("AdMob - Loading insterstitial ad.");
        var extras = new Dictionary<string, string> { ["rdp"] = "1", ["npa"] = "1" };
        sdk.LoadInterstitial(testMode ? interstitialTestId : interstitialId, extras, OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, string? error)
    {
        // A failed load leaves interstitialAd as it was and schedules no retry.
        if (error != null)
        {
            Console.LogWithTime("AdMob - An insterstitial ad failed to load: " + error);
            return;
        }
        if (ad == null)
        {
            Console.LogWithTime("AdMob - An interstitial ad failed to load: null error.");
            return;
        }
        Console.LogWithTime("AdMob - An interstitial ad is loaded with response: " + ad.ResponseInfo);
        interstitialAd = ad;
        ad.Paid += OnPaid;
        ad.Clicked += () => Console.LogWithTime("AdMob - An interstitial ad is clicked.");
        ad.Opened += () => Console.LogWithTime("AdMob - An interstitial ad opened.");
        // The handlers capture this ad rather than read the field, so each one replaces the ad
        // that raised it.
        ad.Closed += () =>
        {
            Console.LogWithTime("AdMob - An interstitial ad is closed.");
            Replace(ad);
        };
        ad.FailedToOpen += message =>
        {
            Console.LogWithTime("AdMob - An interstitial ad failed to open: " + message);
            Replace(ad);
        };
    }

    private void Replace(IInterstitialAd ad)
    {
        ad.Destroy();
        // If the field already holds a different ad, that one is kept and PreloadAds then requests
        // nothing.
        if (interstitialAd == ad)
            interstitialAd = null;
        PreloadAds();
    }

    private static void OnPaid(long value, string currency)
    {
        Console.LogWithTime("AdMob - An interstitial ad earned: " + value + " " + currency);
        FirebaseMan.ins?.LogEvent(EVENT_INTERSTITIAL_PAID, new FbParam("value", value), new FbParam("currency_code", currency));
    }

    public void ShowInterstitialAd()
    {
        // With no ad loaded the call does nothing and logs no event.
        if (interstitialAd == null)
            return;
        Console.LogWithTime("AdMob - Showing an interstitial ad.");
        interstitialAd.Show();
        FirebaseMan.ins?.LogEvent(EVENT_AD_GAME_OVER);
    }

    /// <summary>
    /// With two types configured, -1 and 2 give false instead of an index error.
    /// </summary>
    public bool IsRewardedAdReady(int type) => type >= 0 && type < rewardedAds.Length && rewardedAds[type] != null;
}
