using Microsoft.Xna.Framework.Input;
using Host = Tallygrid.UI.AppMan.Host;
using Platform = Tallygrid.UI.AppMan.Platform;
using ReleaseStatus = Tallygrid.UI.AppMan.ReleaseStatus;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>The start-up: the channel table, the start order and delays, the first screen, fitting and the console gesture.</summary>
[Collection("Statics")]
public sealed class StartUpTests : IDisposable
{
    private readonly AppMan? savedApp = AppMan.ins;

    public void Dispose() => AppMan.ins = savedApp;

    [Theory]
    //        channel                     platform          GPG    AD     ANAL   FIREBASE FIXED  portal
    [InlineData(Host.Kongregate, Platform.PC, false, false, false, false, false, false)]
    [InlineData(Host.Newgrounds, Platform.Web, false, false, false, false, false, false)]
    [InlineData(Host.Coolmath, Platform.Web, false, false, false, false, false, false)]
    [InlineData(Host.ArmorGames, Platform.Web, false, false, false, false, false, false)]
    [InlineData(Host.GameDistribution, Platform.Web, false, true, false, false, false, true)]
    [InlineData(Host.LegendsOfLearning, Platform.Web, false, false, false, false, false, false)]
    [InlineData(Host.Itchio, Platform.Web, false, false, false, false, false, false)]
    [InlineData(Host.GooglePlay, Platform.Mobile, true, true, true, true, false, false)]
    [InlineData(Host.AppStore, Platform.Mobile, false, false, false, false, false, false)]
    [InlineData(Host.Amazon, Platform.Mobile, false, false, false, false, false, false)]
    [InlineData(Host.APK, Platform.Mobile, false, false, false, false, false, false)]
    [InlineData(Host.Steam, Platform.PC, false, false, false, false, false, false)]
    [InlineData(Host.DRMFree, Platform.PC, false, false, false, false, false, false)]
    [InlineData(Host.APKReview, Platform.Mobile, false, false, false, false, false, false)]
    [InlineData(Host.MIRASOLTEK, Platform.Mobile, false, false, false, false, false, false)]
    [InlineData(Host.TikTok, Platform.Mobile, false, false, false, false, true, false)]
    [InlineData((Host)42, Platform.PC, false, false, false, false, false, false)]
    public void Every_channel_sets_its_platform_and_services(Host host, Platform platform, bool gpg, bool ad, bool anal, bool firebase, bool fixedRatio, bool portal)
    {
        // Configured as PC, so the channels that set no platform show that they leave it alone.
        var app = new AppMan { host = host, platform = Platform.PC };

        app.InitHost();

        Assert.Equal(platform, app.platform);
        Assert.Equal((gpg, ad, anal, firebase, fixedRatio, portal), (app.GPG_ON, app.AD_ON, app.ANAL_ON, app.FIREBASE_ON, app.FIXED_RATIO, app.gameDistribution.Active));
        Assert.False(app.CONSOLE_ON);
    }

    [Theory]
    // Mobile opens the preloader, web the web start screen, PC the configured screen; a board asked for
    // on the command line (the "Game" row) opens at once on any channel.
    [InlineData(Host.GooglePlay, "Preloader", "analytics 0.1, games 0.2, ads 0.6")]
    [InlineData(Host.GooglePlay, "Game", "analytics 0.1, games 0.2, ads 0.6")]
    [InlineData(Host.GameDistribution, "WebStart", "ads 0.6")]
    [InlineData(Host.Itchio, "WebStart", "")]
    [InlineData(Host.Steam, "MainMenu", "")]
    public void The_first_screen_loads_at_once_and_each_service_starts_after_its_delay_when_switched_on(Host host, string first, string expected)
    {
        var started = new List<(string Name, double Time)>();
        var play = first == "Game" ? new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, 3, 3) : null;
        using var app = new ScreenApp(host, play: play, beforeStart: a =>
        {
            a.startAnalytics = () => started.Add(("analytics", Stage.Current!.Time));
            a.startGamesService = () => started.Add(("games", Stage.Current!.Time));
            a.startAdvertising = () => started.Add(("ads", Stage.Current!.Time));
        });

        Assert.True(app.stage.Scenes.HasPending);
        app.Step();
        Assert.Equal(first, app.SceneName);
        app.Run(1f);

        // A delayed call runs on the first frame that reaches its delay: within one frame of it.
        // (Stage time sums float frames, so it may read a hair under the delay.)
        Assert.All(started, s => Assert.InRange(s.Time, ExpectedDelay(s.Name) - 1e-4, ExpectedDelay(s.Name) + ScreenApp.Dt + 1e-4));
        Assert.Equal(expected, string.Join(", ", started.Select(s => s.Name + " " + ExpectedDelay(s.Name).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private static double ExpectedDelay(string name) => name switch
    {
        "analytics" => 0.1,
        "games" => 0.2,
        _ => 0.6,
    };

    [Fact]
    public void The_managers_are_ready_before_the_achievement_checker_starts_and_the_first_screen_is_asked_for_last()
    {
        (ulong Counter, int Coin, bool Theme, bool Sounds, bool Pending)? seen = null;
        using var t = new ScreenApp(Host.Steam, beforeStart: a =>
        {
            // Progress from an earlier run, to see that the store was read and the profile loaded from it.
            SaveMan.ins!.Save(SaveMan.COUNTER, 7UL);
            SaveMan.ins.Save("coin", 123);
            a.initAchievements = () => seen = (SaveMan.ins.counter, GameMan.ins!.player!.coin, GameMan.ins.theme != null,
                SoundMan.ins!.sounds.Length > 0, Stage.Current!.Scenes.HasPending);
        });

        Assert.Equal((7UL, 123, true, true, false), seen);
        Assert.True(t.stage.Scenes.HasPending);
        Assert.Equal(GameMan.ins!.theme!.bgColor, t.stage.ClearColor);
    }

    [Theory]
    [InlineData(Host.TikTok, true, false)]
    [InlineData(Host.Steam, false, true)]
    public void Screen_fitting_and_the_frame_rate_display_follow_the_channel(Host host, bool keepsDesign, bool showsFps)
    {
        using var t = new ScreenApp(host, ReleaseStatus.Dev);

        // A wide window, as after making it full screen.
        t.stage.FitWindow(1600, 900);

        float aspect = 1600f / 900f;
        if (keepsDesign)
        {
            Assert.Equal((9f, 16f), (AppMan.screenW, AppMan.screenH));
            Assert.Equal(9f / aspect * 0.5f, t.stage.Camera.OrthoHalfHeight, 4);
        }
        else
        {
            // Landscape lays the design out by its short side: 9 units across the window's height.
            Assert.Equal(9f * aspect, AppMan.screenW, 3);
            Assert.Equal(9f, AppMan.screenH, 3);
            Assert.Equal(4.5f, t.stage.Camera.OrthoHalfHeight, 4);
        }
        Assert.Equal(showsFps, t.app.fpsCounter!.Active);
    }

    [Fact]
    public void The_frame_rate_display_shows_only_in_dev_builds()
    {
        using (var beta = new ScreenApp(Host.Steam, ReleaseStatus.Beta))
            Assert.False(beta.app.fpsCounter!.Active);

        using var dev = new ScreenApp(Host.Steam, ReleaseStatus.Dev);
        dev.Step();
        dev.Run(1f);
        Assert.InRange(dev.app.fpsCounter!.fps, 95, 105);
        Assert.Equal("100 fps", dev.app.fpsCounter.tmp.Text);
    }

    [Theory]
    //  F10    touches previous shown  toggles
    [InlineData(true, 0, 0, false, true)]
    [InlineData(true, 0, 0, true, true)]
    [InlineData(false, 4, 3, false, true)]
    [InlineData(false, 4, 0, false, true)]
    [InlineData(false, 4, 4, false, false)] // four held: once only
    [InlineData(false, 3, 2, false, false)] // three while hidden
    [InlineData(false, 3, 2, true, true)]
    [InlineData(false, 3, 4, true, false)] // lifting one of the four that opened it
    [InlineData(false, 4, 3, true, false)] // four while shown
    [InlineData(false, 5, 4, false, false)]
    public void The_console_gesture_is_F10_or_four_touches_to_open_and_three_to_close(bool f10, int touches, int previous, bool shown, bool toggles)
    {
        Assert.Equal(toggles, AppMan.IsConsoleGesture(f10, touches, previous, shown));
    }

    [Theory]
    [InlineData(ReleaseStatus.Release, 0)]
    [InlineData(ReleaseStatus.Beta, 1)]
    [InlineData(ReleaseStatus.Dev, 1)]
    public void F10_toggles_the_console_once_per_press_and_never_in_a_release_build(ReleaseStatus status, int toggles)
    {
        using var t = new ScreenApp(Host.Steam, status);
        int n = 0;
        t.app.consoleToggle = () => n++;
        t.Step();

        t.stage.Input.SetKey(Keys.F10, true);
        t.Run(0.05f); // held for several frames
        t.stage.Input.SetKey(Keys.F10, false);
        t.Step();

        Assert.Equal(status != ReleaseStatus.Release, t.app.CONSOLE_ON);
        Assert.Equal(toggles, n);
    }
}
