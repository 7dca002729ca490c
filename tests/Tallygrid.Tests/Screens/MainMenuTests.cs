/*
 * Tests the main menu by starting a ScreenApp directly on its scene, changing the player, the app
 * data or the app's hooks, and only then letting the menu open. That order matters, because the
 * menu takes its locks, buttons and badges from this state as it opens. The Menu helper prepares a
 * returning player with the campaign won, and single tests override that before RunUntilOpen. The
 * gift test uses the fuller SessionApp instead, and a fake checker stands in for the achievements.
 * The singletons behind GameMan.ins and DataMan.ins are shared, so the class belongs to the
 * "Statics" collection.
 */
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.UI;
using Xunit;
using Host = Tallygrid.UI.AppMan.Host;
using Release = Tallygrid.UI.AppMan.ReleaseStatus;

namespace Tallygrid.Tests.Screens;

/// <summary>The main menu: the first run's hand-over, the play lock, the buttons per channel, the checks and the back key.</summary>
[Collection("Statics")]
public sealed class MainMenuTests
{
    /// <summary>Stand-ins for the content's number of campaign levels in the tables below.</summary>
    private const int AllLevels = -1, AllButLast = -2;

    /// <summary>The menu of a returning player whose introduction is done, unless <paramref name="firstRun"/>.</summary>
    private static ScreenApp Menu(Host channel = Host.Steam, Release release = Release.Release, bool firstRun = false)
    {
        // The app comes first because it sets up the singletons used below; the menu itself opens
        // only with the first steps, so the player can still be changed here and in the tests.
        var t = new ScreenApp(channel, release, scene: MainMenu.SCENE_NAME, firstRun: firstRun);
        if (!firstRun)
        {
            var player = GameMan.ins!.player!;
            player.firstTime = false;
            player.campaignLevel = Levels;
        }
        return t;
    }

    /// <summary>
    /// A player whose campaignLevel equals this count has won the whole campaign; one less leaves
    /// the last level to win. It needs a running app, since it reads the loaded data.
    /// </summary>
    private static int Levels => DataMan.ins!.campaignDataList.campaigns!.Length;

    [Fact]
    public void A_new_player_goes_straight_to_the_first_campaign_level_and_never_sees_the_menu()
    {
        using var t = Menu(firstRun: true);
        var player = GameMan.ins!.player!;
        Assert.True(player.firstTime);
        t.Step();
        var menu = Assert.IsType<MainMenu>(t.Current);
        Assert.True(menu.handingOver);

        // Just short of the hand-over at 0.4 s: the cover is up and the play panel is still fully
        // transparent, so no part of the menu has flashed up.
        t.Run(0.38f);
        Assert.False(menu.isActive);
        Assert.True(t.app.cover!.Active);
        Assert.Equal(0f, menu.panelPlay.Alpha);
        // The hand-over is not a press, so no button sound may be heard.
        Assert.DoesNotContain(t.sounds, s => s.Clip.StartsWith("btn", StringComparison.Ordinal));

        // The campaign relays at once: level 1 is played, the list never shows.
        double left = t.RunUntilScene("Game", 0.2f);
        // The value is the time on the app's clock, so it includes the 0.38 s already run; the 0.2
        // s is only the limit for the rest.
        Assert.InRange(left, 0.4, 0.4 + 4 * ScreenApp.Dt);
        // The way led through the campaign scene rather than straight from the menu to the game.
        Assert.Equal(Campaign.SCENE_NAME, t.app.prevScene);
        Assert.False(player.firstTime);
        Assert.Equal(0f, menu.panelPlay.Alpha);
        var md = GameMan.ins.modeData!;
        var first = DataMan.ins!.campaignDataList.campaigns![0].modeData!;
        Assert.True(md.isCampaign);
        Assert.Equal((first.mathType, first.modeType), (md.mathType, md.modeType));
        // The game gets the very boxes object of the loaded campaign data, not a copy, so changing
        // it in play would change the data too.
        Assert.Same(first.boxes, md.boxes);
        // Levels count from 1 while the campaigns array counts from 0: level 1 is campaigns[0].
        Assert.Equal(1, GameMan.ins.campaignLevel);
    }

    [Fact]
    public void A_first_run_lands_in_campaign_level_1_under_its_tutorial()
    {
        using var t = Menu(firstRun: true);
        t.RunUntilScene("Game", 3f);
        Assert.Equal("Game", t.SceneName);
        var game = Assert.IsType<Tallygrid.Session.Game>(t.Current);
        Assert.True(game.modeData.isCampaign);
        Assert.Equal(1, GameMan.ins!.campaignLevel);
        Assert.IsType<Tallygrid.Session.MD_4>(game.mod);
        t.Run(1.5f);
        // The tutorial is open and still at its first step, index 0, as nothing was tapped.
        Assert.True(game.howto.isActive && game.howto.idx == 0);
    }

    [Fact]
    public void A_later_run_shows_the_menu_and_play_opens_the_mode_selection()
    {
        using var t = Menu();
        var menu = t.RunUntilOpen<MainMenu>();

        Assert.False(menu.handingOver);
        Assert.False(menu.btnPlay.isLocked);
        t.Tap(menu.btnPlay);
        // Sounds other than buttons are filtered out; comparing whole arrays also fails if the
        // press sounds twice.
        Assert.Equal(new[] { "btn_1" }, t.sounds.Select(s => s.Clip).Where(c => c.StartsWith("btn", StringComparison.Ordinal)).ToArray());
        t.Step();
        Assert.Equal(SelectMode.SCENE_NAME, t.SceneName);
    }

    [Theory]
    // theme 1 owned, campaign level, Dev build -> play locked, campaign button shown
    [InlineData(false, 0, Release.Release, true, true)]
    [InlineData(false, 2, Release.Release, true, true)]
    [InlineData(false, AllButLast, Release.Release, true, true)]
    [InlineData(false, AllLevels, Release.Release, false, false)]
    [InlineData(true, 0, Release.Release, false, false)]
    [InlineData(true, 0, Release.Beta, false, false)]
    [InlineData(true, 0, Release.Dev, false, true)]
    [InlineData(false, AllLevels, Release.Dev, false, true)]
    public void Play_stays_locked_until_the_introduction_is_done(bool ownsTheme1, int campaignLevel, Release release, bool locked, bool campaignShown)
    {
        using var t = Menu(Host.Steam, release);
        var player = GameMan.ins!.player!;
        // Menu has already set the level to the full count, so the level is overwritten below,
        // still before the menu opens.
        if (ownsTheme1)
            player.AddTheme(1);
        // Attribute arguments must be constants, so the negative markers are turned into real
        // levels only here. With 10 levels, AllLevels gives 10 and unlocks play, while AllButLast
        // gives 9 and leaves it locked.
        player.campaignLevel = campaignLevel switch
        {
            AllLevels => Levels,
            AllButLast => Levels - 1,
            _ => campaignLevel,
        };

        var menu = t.RunUntilOpen<MainMenu>();

        Assert.Equal(locked, menu.btnPlay.isLocked);
        Assert.Equal(locked, menu.btnPlay.iconLock.Active);
        // Owning theme 1 or winning the campaign is enough by itself to unlock play. The campaign
        // button then goes away, except in a Dev build, which keeps it.
        Assert.Equal(campaignShown, menu.btnCampaign.Active);
        t.sounds.Clear();
        // Called directly, so the lock has to hold in Play itself and not only in the look of the
        // button.
        menu.Play();
        t.Step();
        if (locked)
        {
            Assert.True(PopupWarning.ins!.Active);
            Assert.Equal(MainMenu.LOCKED_TEXT, PopupWarning.ins.tmp.Text);
            Assert.DoesNotContain(t.sounds, s => s.Clip == "btn_1");
            Assert.Equal(MainMenu.SCENE_NAME, t.SceneName);
            // The daily puzzles wait for the introduction too.
            menu.OpenDaily();
            // Leaves time for a scene change, so that a delayed opening of the daily puzzles would
            // be caught too.
            t.Run(0.3f);
            Assert.Equal(MainMenu.SCENE_NAME, t.SceneName);
        }
        else
        {
            Assert.Equal(SelectMode.SCENE_NAME, t.SceneName);
        }
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    public void The_coin_panel_shows_only_with_coins_or_hints(int coins, int hints, bool shown)
    {
        using var t = Menu();
        var player = GameMan.ins!.player!;
        // Set before the menu opens; either amount above zero is enough to bring up the panel.
        player.coin = coins;
        player.hint = hints;

        var menu = t.RunUntilOpen<MainMenu>();
        // Gives the panel time to finish fading before its alpha is compared.
        t.Run(0.5f);

        Assert.Equal(shown ? 1f : 0f, menu.panelCoin.Alpha, 2);
    }

    [Theory]
    // channel, themes, store, store badge fades in
    [InlineData(Host.Itchio, false, false, true)]
    [InlineData(Host.Coolmath, true, false, false)]
    [InlineData(Host.GooglePlay, true, true, false)]
    [InlineData(Host.Steam, true, false, false)]
    public void The_channel_decides_the_small_buttons_and_the_store_badge(Host channel, bool themes, bool store, bool badge)
    {
        using var t = Menu(channel, Release.Release);
        var menu = t.RunUntilOpen<MainMenu>();
        t.Run(1f);

        Assert.Equal(themes, menu.btnThemes.Active);
        Assert.Equal(store, menu.btnStore.Active);
        Assert.True(menu.btnAchievements.Active);
        // The badge fades in, so being active is not enough: after the second run above it must
        // also be nearly opaque.
        Assert.Equal(badge, menu.btnGooglePlay.Active && menu.btnGooglePlay.Alpha > 0.99f);
    }

    [Theory]
    // button, channel -> screen opened, sound
    [InlineData("BtnSettings", Host.Steam, "Settings", "btn_2")]
    [InlineData("BtnThemes", Host.Steam, "Themes", "btn_2")]
    [InlineData("BtnStore", Host.GooglePlay, "Store", "btn_2")]
    [InlineData("BtnRefill", Host.Steam, "Store", "btn_2")]
    [InlineData("BtnAchievements", Host.Steam, "Achievements", "btn_2")]
    [InlineData("BtnInfo", Host.Steam, "Info", "btn_2")]
    [InlineData("BtnCampaign", Host.Steam, "Campaign", "btn_1")]
    public void Every_button_opens_its_screen_with_its_sound(string button, Host channel, string screen, string clip)
    {
        // Dev keeps the campaign button after the campaign; the menu's coin panel shows with a coin.
        using var t = Menu(channel, Release.Dev);
        GameMan.ins!.player!.coin = 5;
        // This is the level being played, not the player's progress. It starts at 3 so that the
        // reset by the campaign button can be seen.
        GameMan.ins.campaignLevel = 3;
        var menu = t.RunUntilOpen<MainMenu>();
        t.Run(0.5f);
        t.sounds.Clear();

        // The last arm takes any other name, so a new row needs its own arm here or it would tap
        // the campaign button.
        Entity target = button switch
        {
            "BtnSettings" => menu.btnSettings.btn,
            "BtnThemes" => menu.btnThemes.btn,
            "BtnStore" => menu.btnStore.btn,
            "BtnRefill" => menu.panelCoin.btnRefill.btn,
            "BtnAchievements" => menu.btnAchievements.btn,
            "BtnInfo" => menu.btnInfo.btn,
            _ => menu.btnCampaign.btn,
        };
        // A hidden button fails here with its name, rather than later as a scene that did not
        // change.
        Assert.True(LayoutProbe.IsShown(target), button + " is not shown");
        t.Tap(target);
        t.Step();

        Assert.Equal(screen, t.SceneName);
        Assert.Equal(new[] { clip }, t.sounds.Select(s => s.Clip).Where(c => c.StartsWith("btn", StringComparison.Ordinal)).ToArray());
        if (screen == Campaign.SCENE_NAME)
            Assert.Equal(0, GameMan.ins.campaignLevel);
    }

    [Fact]
    public void The_review_flow_is_asked_for_on_openings_one_seven_and_thirteen()
    {
        using var t = Menu(Host.GooglePlay);
        int asked = 0;
        var on = new List<int>();
        t.app.startReview = () => asked++;
        var menu = t.RunUntilOpen<MainMenu>();
        // Reset after the menu has opened, so that the count starts from zero whatever the opening
        // did to it.
        GameMan.ins!.reviewCheckCounter = 0;
        for (int opening = 1; opening <= 14; opening++)
        {
            int before = asked;
            // Each call stands for one opening. The request must come during the call, because the
            // counter is compared right after it.
            menu.CheckReview();
            if (asked > before)
                on.Add(opening);
        }
        // The first opening asks and then every sixth after it; the next would be 19, beyond the
        // 14 tried.
        Assert.Equal(new[] { 1, 7, 13 }, on);
    }

    [Fact]
    public void Without_the_games_service_no_review_is_asked_for()
    {
        using var t = Menu(Host.Steam);
        int asked = 0;
        t.app.startReview = () => asked++;
        t.RunUntilOpen<MainMenu>();
        // Waits past the opening, so that a check made with a delay would be counted too.
        t.Run(1.1f);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Back_twice_within_the_notes_time_quits_and_after_it_shows_the_note_again()
    {
        using var t = Menu();
        int quits = 0;
        // Replaces the real quit, so that quitting is only counted and the test goes on.
        t.app.quit = () => quits++;
        var menu = t.RunUntilOpen<MainMenu>();

        t.PressKey(Keys.Escape);
        Assert.True(menu.popupExit.Active);
        // The note is still up after 1.5 s and gone after 1.65 s, and letting it run out does not
        // quit.
        t.Run(1.5f);
        Assert.True(menu.popupExit.Active);
        t.Run(0.15f);
        Assert.False(menu.popupExit.Active);
        Assert.Equal(0, quits);

        t.PressKey(Keys.Escape);
        Assert.True(menu.popupExit.Active);
        // Well within the note's time, so the next press counts as the second one and quits.
        t.Run(1f);
        t.PressKey(Keys.Escape);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void A_pending_gift_shows_0_4_s_after_the_menu_opens_and_takes_the_back_key_while_it_shows()
    {
        // The whole application, with the shared gift popup; one gift left to announce.
        using var app = new Tallygrid.Tests.Session.SessionApp(scene: MainMenu.SCENE_NAME, beforeLoad: gm =>
        {
            // The profile is filled in before the menu loads. The gift and the two themes added
            // here count as already received, which leaves only the first active gift to announce.
            gm.player!.firstTime = false;
            gm.player.campaignLevel = Levels;
            gm.player.AddGift(PopupGift.GIFT_THEME);
            gm.player.AddTheme(PopupGift.THEME_OF_GIFT);
            gm.player.AddTheme(PopupGift.THEME_OF_CAMPAIGN);
        });
        var menu = Assert.IsType<MainMenu>(app.Screen);
        var popup = PopupGift.ins!;
        Assert.True(menu.isActive);
        // The two runs stand on either side of 0.4 s: hidden at 0.38 s, shown at 0.42 s.
        app.Run(0.38f);
        Assert.False(popup.IsShown);
        app.Run(0.04f);
        Assert.True(popup.IsShown);
        Assert.Equal(DataMan.ins!.giftDataList.activeGifts[0], popup.data!.id);

        // Back claims the gift, the last one: the exit note waits for the next press.
        app.BackKey();
        Assert.False(popup.IsShown);
        Assert.False(menu.popupExit.Active);
        app.BackKey();
        Assert.True(menu.popupExit.Active);
    }

    [Theory]
    [InlineData(Host.GooglePlay, "99.0.0", true)]
    [InlineData(Host.GooglePlay, "", false)]
    [InlineData(Host.Steam, "99.0.0", false)]
    public void A_banned_build_is_blocked_on_the_store_channel(Host channel, string banned, bool blocked)
    {
        using var t = Menu(channel);
        // Set before the menu opens, since that is when the version is checked. An empty entry
        // bans nothing, and the Steam row shows that the ban is ignored there.
        DataMan.ins!.appData.GPBannedVersion = banned;
        var menu = t.RunUntilOpen<MainMenu>();
        Assert.Equal(blocked, menu.popupBanned.Active);
    }

    [Theory]
    [InlineData("99.0.0", true)]
    [InlineData("0.0.1", false)]
    public void An_outdated_build_badges_the_info_button(string latest, bool badge)
    {
        using var t = Menu();
        DataMan.ins!.appData.GPLatestVersion = latest;
        var menu = t.RunUntilOpen<MainMenu>();
        t.Run(0.25f);
        // A latest version above the build's own brings the badge and one below it does not.
        // Unlike the ban, this works on Steam, the channel used here.
        Assert.Equal(badge, menu.btnInfo.IsNotifShown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_achievements_badge_follows_the_checker(bool unclaimed, bool badge)
    {
        using var t = Menu(Host.Steam, Release.Release);
        var checker = new FakeChecker { unclaimed = unclaimed };
        // Must be in place before the menu opens, because opening is what starts the check counted
        // below.
        t.app.achievementChecker = checker;
        var menu = t.RunUntilOpen<MainMenu>();

        Assert.Equal(1, checker.checks);
        // The menu learns of the result through endCheckEvent, so the badge is read only after the
        // end has been signalled.
        checker.Finish();
        Assert.Equal(badge, menu.btnAchievements.IsNotifShown);

        menu.Close();
        // Closing must remove the menu's listener, or the checker would go on calling a closed
        // menu.
        Assert.Equal(0, checker.Listeners);
    }

    /// <summary>
    /// A checker that finishes only when told to: Check just counts the calls, and Finish raises
    /// the event at the moment the test chooses.
    /// </summary>
    private sealed class FakeChecker : Tallygrid.Progress.IAchievementChecker
    {
        public bool unclaimed;
        public int checks;
        private Action? listeners;

        /// <summary>
        /// The accessors keep the delegates in a field of the class, from which Listeners can count
        /// them.
        /// </summary>
        public event Action? endCheckEvent
        {
            add => listeners += value;
            remove => listeners -= value;
        }

        /// <summary>
        /// The field is null when nobody listens, which counts as 0.
        /// </summary>
        public int Listeners => listeners?.GetInvocationList().Length ?? 0;

        public void Check(bool showPopup) => checks++;

        public bool CheckUnclaimed() => unclaimed;

        public void Finish() => listeners?.Invoke();
    }
}
