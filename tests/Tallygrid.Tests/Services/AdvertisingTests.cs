/*
 * Drives advertising through a ServiceApp built for one channel per test and checks what the
 * player, the log and the listeners see. A test first runs the app for a moment so that the
 * provider can start and load. It then asks for an ad through the ad manager, the application's
 * delegate or the console, and looks at the HouseAd overlay that stands in for a network ad.
 * Closing goes through a tap on the stage, not a direct call, so the button's visibility and
 * position count too. The managers are reached through statics, so the class shares the "Statics"
 * collection, whose tests do not run in parallel.
 */
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// Advertising through the house ad: nothing on channels without ads, the mobile interstitial's
/// events in order, the portal's pause and resume around its ads, and rewarded ads from the console.
/// </summary>
[Collection("Statics")]
public sealed class AdvertisingTests
{
    private static HouseAd House(ServiceApp app) => (HouseAd)app.Stage.Overlay.Find("HouseAd")!;

    /// <summary>
    /// Needs an ad already on screen. It runs past whatever the countdown holds, requires the
    /// button to be visible, taps it where it stands, and runs 0.05 s more so the closing has taken
    /// effect when the caller asserts.
    /// </summary>
    private static void CloseWhenAllowed(ServiceApp app)
    {
        var ad = House(app);
        app.Run(ad.countdown + 0.05f);
        Assert.True(ad.btnClose.ActiveInHierarchy);
        app.Stage.Tap(ad.btnClose.WorldPosition, 0.01f);
        app.Run(0.05f);
    }

    [Theory]
    [InlineData(AppMan.Host.Steam)]
    [InlineData(AppMan.Host.Kongregate)]
    [InlineData(AppMan.Host.Itchio)]
    [InlineData(AppMan.Host.TikTok)]
    public void No_ad_shows_on_a_channel_without_advertising(AppMan.Host channel)
    {
        // The explicit Init comes after a second of running, so isInited must stay false both
        // after the normal start and after a direct request.
        using var app = new ServiceApp(channel: channel);
        app.Run(1f);
        app.Ads.Init();
        app.Ads.ShowInterstitialAd();
        app.Console.Execute("showrewarded");
        app.Run(0.1f);

        Assert.False(app.Ads.isInited);
        Assert.False(House(app).Active);
        Assert.DoesNotContain(app.Messages(), m => m.Contains("AdMob", StringComparison.Ordinal) || m.Contains("AdsMan", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mobile_interstitial_loads_at_start_shows_and_is_replaced_in_order()
    {
        using var app = new ServiceApp(channel: AppMan.Host.GooglePlay);
        // The analytics must be started here: events sent earlier are dropped, and the game-over
        // ad event is looked for at the end.
        app.StartFirebase();
        app.Run(0.6f);
        Assert.Equal(AdMan.Provider.AdMob, app.Ads.provider);
        Assert.True(app.Ads.testMode);
        Assert.NotNull(app.Ads.adMobMan.interstitialAd);
        // Marks the log after the first load, so the comparison below starts with the showing and
        // its only load is the replacement.
        int from = app.LogCount;

        app.Ads.ShowInterstitialAd();
        Assert.True(House(app).IsShowing);
        // The close button appears only when the countdown has run out.
        app.Run(1f);
        Assert.False(House(app).btnClose.ActiveInHierarchy);
        CloseWhenAllowed(app);

        // The whole sequence is compared, so an extra, missing or swapped AdMob line fails. The
        // new load must come after the close.
        Assert.Equal(new[]
        {
            "AdMob - Showing an interstitial ad.",
            "AdMob - An interstitial ad opened.",
            "AdMob - An interstitial ad is closed.",
            "AdMob - Loading insterstitial ad.",
            "AdMob - An interstitial ad is loaded with response: house ad for house-interstitial-test",
        }, app.Messages(from).Where(m => m.StartsWith("AdMob", StringComparison.Ordinal)));
        Assert.Contains(app.Events(), e => e.GetProperty("name").GetString() == AdMobMan.EVENT_AD_GAME_OVER);
        Assert.False(House(app).Active);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_portal_ad_silences_the_game_and_gives_its_sound_back_as_it_was(bool musicMuted, bool sfxMuted)
    {
        // The four cases cover both mutes in either state: restoring must bring back the earlier
        // values, not simply unmute. With (true, false) the expected end is music muted, effects
        // and voice audible.
        using var app = new ServiceApp(channel: AppMan.Host.GameDistribution);
        var sound = SoundMan.ins!;
        sound.Mute(SoundMan.MUSIC, musicMuted, false);
        sound.Mute(SoundMan.SOUND, sfxMuted, false);
        // Counts the resumes rather than setting a flag, so one that comes while the ad is still
        // open, or comes twice, is caught.
        int resumed = 0;
        app.App.portalResumeEvent += () => resumed++;
        app.Run(0.7f);
        Assert.Equal(AdMan.Provider.GameDistribution, app.Ads.provider);

        // Goes through the application's own delegate, which the chosen provider must have filled;
        // a null one would throw here.
        app.App.showInterstitialAd!();
        Assert.True(House(app).IsShowing);
        Assert.True(sound.bgmSource.Mute && sound.sfxSource.Mute && sound.voiceSource.Mute);
        Assert.Equal(0, resumed);

        CloseWhenAllowed(app);
        Assert.Equal(1, resumed);
        Assert.Equal((musicMuted, sfxMuted, false), (sound.bgmSource.Mute, sound.sfxSource.Mute, sound.voiceSource.Mute));
        // Nothing was saved: the player's own settings are untouched.
        Assert.False(SaveMan.ins!.Exists(SoundMan.MUTE_MUSIC) && SaveMan.ins.Load(SoundMan.MUTE_MUSIC, false) != musicMuted);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "close")]
    public void A_rewarded_ad_from_the_console_pays_only_when_watched_to_the_end(bool watch, string outcome)
    {
        using var app = new ServiceApp(channel: AppMan.Host.GameDistribution);
        // One list for three events records their order as well as their number. The listeners
        // must be added before the first run, because the initial "load" comes during those 0.7 s.
        var events = new List<string>();
        app.Ads.rewardedAdLoadEvent.AddListener(() => events.Add("load"));
        app.Ads.rewardedAdSuccessEvent.AddListener(() => events.Add("success"));
        app.Ads.rewardedAdCloseEvent.AddListener(() => events.Add("close"));
        app.Run(0.7f);
        Assert.True(app.Ads.IsRewardedAdReady(0));

        app.Console.Execute("showrewarded");
        var ad = House(app);
        Assert.True(ad.IsShowing);
        // Showing uses up the loaded ad; it is ready again only after the replacement's "load"
        // event.
        Assert.False(app.Ads.IsRewardedAdReady(0));
        // Both cases end with the same tap on the close button, so only the time watched decides
        // between "success" and "close".
        if (watch)
            app.Run(ad.countdown + 0.05f);
        else
            app.Run(1f);
        // A rewarded ad may be skipped at any time.
        Assert.True(ad.btnClose.ActiveInHierarchy);
        app.Stage.Tap(ad.btnClose.WorldPosition, 0.01f);
        app.Run(0.05f);

        // The first "load" is from the start and the last is the replacement. A watched ad gives
        // load, success, load with no "close" between them.
        Assert.Equal(new[] { "load", outcome, "load" }, events);
        Assert.True(app.Ads.IsRewardedAdReady(0));
        Assert.Contains(watch ? "AdsMan - Game Distribution rewarded ad has been watched." : "AdsMan - Game Distribution rewarded ad has been closed.", app.Messages());
    }

    [Fact]
    public void The_mobile_channel_has_no_rewarded_ads()
    {
        using var app = new ServiceApp(channel: AppMan.Host.GooglePlay);
        app.Run(0.7f);
        app.Console.Execute("showrewarded");
        app.Run(0.1f);
        Assert.False(House(app).IsShowing);
        Assert.False(app.Ads.IsRewardedAdReady(AdMobMan.GAME_OVER));
    }
}
