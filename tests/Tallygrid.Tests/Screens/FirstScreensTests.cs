/*
 * Drives the screens a player can meet before a game by building a ScreenApp for one host,
 * advancing its clock and then reading the current screen, the scene name and the sounds played.
 * What differs between platforms goes in through the beforeStart hook, as delegates that have to
 * be set before the first step. A requested scene change is looked for after a further Step, so
 * taps are followed by one before the scene is checked. GameMan.ins and the other singletons are
 * shared, which is why the class sits in the "Statics" collection and each app is disposed at the
 * end of its test.
 */
using Microsoft.Xna.Framework;
using Game = Tallygrid.Session.Game;
using Host = Tallygrid.UI.AppMan.Host;
using Tallygrid.App;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>The preloader, the web start screen, the first screen of the desktop edition and the development menu.</summary>
[Collection("Statics")]
public sealed class FirstScreensTests
{
    /// <summary>
    /// Unit of tolerance for measured times: a change of scene is noticed only after a whole step,
    /// so the upper bounds allow a few frames.
    /// </summary>
    private const double Frame = ScreenApp.Dt;

    [Fact]
    public void Without_a_games_service_the_preloader_fills_its_bar_and_hands_over_after_2_2_s()
    {
        using var t = new ScreenApp(Host.GooglePlay);
        t.Step();
        var pre = Assert.IsType<Preloader>(t.Current);
        var theme = GameMan.ins!.theme!;
        Assert.Equal((theme.bg2Color, theme.iconHoverColor), (pre.fillBg.Color, pre.fill.Color));
        // Empty at the start: one frame of the fill has run.
        Assert.Equal(1f, pre.fill.Scale.Y);
        Assert.InRange(pre.fill.Scale.X, 0f, 0.02f);
        Assert.True(pre.isActive);

        t.Run(1f);
        Assert.InRange(pre.fill.Scale.X, 0.5f, 0.85f);
        t.Run(0.99f);
        // About 2 s have passed here (one frame, 1 s and 0.99 s): the bar rests at 0.9 and the
        // preloader has not left.
        Assert.Equal(0.9f, pre.fill.Scale.X, 2);
        Assert.Equal("Preloader", t.SceneName);

        double handover = t.RunUntilScene("MainMenu", 1f);
        // RunUntilScene returns the time on the app's clock, not the time since the call, so the
        // 2.2 s include the 2 s already run.
        Assert.InRange(handover, 2.2, 2.2 + 3 * Frame);
        Assert.Equal(1f, pre.fill.Scale.X, 3);
        Assert.Single(t.Played("btn_3"));
        Assert.Equal("Preloader", t.app.prevScene);
    }

    [Theory]
    // When the cloud synchronisation answers (never: null), and when the menu is expected.
    [InlineData(null, 5.2)]
    [InlineData(3.0, 3.2)]
    [InlineData(1.0, 2.2)]
    public void With_a_games_service_the_preloader_waits_for_the_cloud_sync_at_most_5_s(double? syncAt, double expected)
    {
        // The empty delegate never answers by itself; its presence is what makes the preloader
        // wait.
        using var t = new ScreenApp(Host.GooglePlay, beforeStart: a => a.startGamesService = () => { });
        t.Step();
        var pre = Assert.IsType<Preloader>(t.Current);
        Assert.Equal(1, t.app.cloudSyncEvent.Count);

        double handover = double.NaN;
        // NaN means not handed over yet. If the 6 s run out it stays NaN, which fails the range
        // check below.
        while (t.Time < 6 && double.IsNaN(handover))
        {
            // A null syncAt never matches, so that row raises no event; gpgCompleted keeps the
            // others from raising it again.
            if (syncAt is double at && t.Time >= at && !pre.gpgCompleted)
                t.app.cloudSyncEvent.Invoke(-1); // a failed sync ends the wait as a good one does
            t.Step();
            if (t.SceneName == "MainMenu")
                handover = t.Time;
        }

        // The rows fit max(2, answer) + 0.2 s, with 5 s for no answer: 1.0 gives 2.2, 3.0 gives
        // 3.2 and null gives 5.2.
        Assert.InRange(handover, expected, expected + 4 * Frame);
        // The preloader has dropped its listener, so a late sync cannot call into a screen that is
        // gone.
        Assert.Equal(0, t.app.cloudSyncEvent.Count);
    }

    [Theory]
    [InlineData(Host.Itchio, false)]
    [InlineData(Host.GameDistribution, false)]
    [InlineData(Host.GameDistribution, true)]
    public void The_web_start_play_button_opens_the_menu_after_the_portal_ad_when_there_is_one(Host host, bool portalAds)
    {
        int adsStarted = 0, adsShown = 0;
        using var t = new ScreenApp(host, beforeStart: a =>
        {
            // Set in every row, so a count of zero below means the screen did not ask for
            // advertising.
            a.startAdvertising = () => adsStarted++;
            if (portalAds)
                a.showInterstitialAd = () => adsShown++;
        });
        t.Step();
        var web = Assert.IsType<WebStart>(t.Current);
        // The portal's advertising starts with this screen, not 0.6 s later.
        Assert.Equal(portalAds ? 1 : 0, adsStarted);

        t.Tap(web.btnPlay);

        Assert.Single(t.Played("btn_1"));
        if (portalAds)
        {
            Assert.Equal(1, adsShown);
            Assert.False(web.btnPlay.Active);
            // Waiting alone must not open the menu; only OnPortalResume, the end of the ad, lets
            // it go on.
            t.Run(0.3f);
            Assert.Equal("WebStart", t.SceneName);
            t.app.OnPortalResume();
        }
        t.Step();
        Assert.Equal("MainMenu", t.SceneName);
    }

    [Theory]
    [InlineData(Host.GooglePlay, 1280, 720)] // the preloader
    [InlineData(Host.Steam, 1280, 720)]      // the main menu of a returning player
    [InlineData(Host.GooglePlay, 400, 700)]
    [InlineData(Host.Steam, 400, 700)]
    public void The_first_screens_cover_the_window_unstretched_and_keep_their_content_in_it(Host host, int w, int h)
    {
        using var t = new ScreenApp(host);
        // A new player's first run never shows the menu (it hands over to the campaign at once).
        GameMan.ins!.player!.firstTime = false;
        t.stage.FitWindow(w, h);
        // Past the screen's opening fades.
        t.Run(0.8f);
        var screen = t.Current!;
        Assert.True(screen.isActive, screen.Name + " has not opened");
        // The background picture keeps its proportions and covers the whole area: no stretched pattern.
        var size = screen.Children.OfType<Bg>().Single().sr.Size;
        Assert.Equal(9f / 16f, size.X / size.Y, 3);
        Assert.True(size.X >= AppMan.screenW - 1e-3f && size.Y >= AppMan.screenH - 1e-3f);
        Assert.Null(LayoutProbe.Outside(screen.Find("Content")!, t.stage.Area));
        // PixelsPerUnit turns text height into window pixels, so the 11 px limit holds for what
        // the player sees at this window size.
        var (px, label) = LayoutProbe.SmallestText(screen, t.stage.Camera.PixelsPerUnit);
        Assert.NotNull(label);
        Assert.True(px >= 11f, $"\"{label.Text}\" at {label.PathFrom(screen)} is {px:F1} px at {w}x{h}");
    }

    [Fact]
    public void The_development_menu_lists_every_other_screen_but_the_game_and_opens_the_one_tapped()
    {
        using var t = new ScreenApp(Host.Steam);
        t.stage.Scenes.LoadScene(DevMenu.SCENE_NAME);
        t.Step();
        var menu = Assert.IsType<DevMenu>(t.Current);

        var listed = menu.screens.Children.OfType<Button>().Select(b => b.Name).ToList();
        // The lists are compared in order, so the buttons must follow the order of the scene
        // names.
        var others = t.stage.Scenes.Names.Where(n => n is not DevMenu.SCENE_NAME and not "Game").Select(n => "Btn_" + n).ToList();
        Assert.Equal(others, listed);
        // The Game screen needs a chosen game: only the quick-play tiles open it.
        Assert.DoesNotContain("Btn_Game", listed);

        t.Tap(menu.screens.Find("Btn_WebStart")!);
        t.Step();
        Assert.Equal("WebStart", t.SceneName);
    }

    [Theory]
    [InlineData(Game.MATH_MULTIPLY)]
    [InlineData(Game.MATH_BINARY)]
    public void A_quick_play_tile_opens_a_generated_casual_board_of_its_math_type(int math)
    {
        using var t = new ScreenApp(Host.Steam);
        t.stage.Scenes.LoadScene(DevMenu.SCENE_NAME);
        t.Step();
        var menu = Assert.IsType<DevMenu>(t.Current);
        // A level other than 0, so that the reset checked below can be seen.
        GameMan.ins!.campaignLevel = 3;

        t.Tap(menu.quickPlay.Find("Play_" + math)!);
        t.Step();

        var game = Assert.IsType<Game>(t.Current);
        var play = DevMenu.QuickPlay(math);
        Assert.Equal((math, Game.MODE_CASUAL, play.Columns, play.Rows), (game.modeData.mathType, game.modeData.modeType, game.modeData.size[0], game.modeData.size[1]));
        Assert.Equal(0, GameMan.ins.campaignLevel);
        Assert.True(game.isActive);
        // The outer list of nodes holds one entry per row.
        Assert.Equal(play.Rows, game.board.nodes.Count);
    }
}
