/*
 * Drives a real PanelGameOver inside a headless stage and checks what it pays, shows, plays and
 * reports when a game ends. The constructor loads the content, fixes the daily caps and swaps in
 * recording doubles; each test then sets rewards on Host, calls Show and steps time by hand. Show
 * reads the rewards from Host and writes the amounts actually paid back to it, so the tests
 * compare Host, the player's balance and the logged event with one another. The managers are
 * static and shared, so Dispose has to put them back after each test.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Game = Tallygrid.Session.Game;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.Tests.Data;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The Game screen's panels on a headless application (real content and theme, a 540 x 960 window),
/// time stepped by hand: the game-over panel with its rewards and report, the in-game menu and its
/// button, the hint panel and the coin-to-hint exchange. Analytics is read from a recording backend
/// under the real analytics manager; the cloud upload from a recording profile service.
/// </summary>
[Collection("Statics")]
public sealed partial class PanelTests : IDisposable
{
    /// <summary>
    /// Length of one simulated frame in seconds. The timing checks sit 0.01 s either side of a
    /// threshold, so a coarser step would blur them.
    /// </summary>
    private const float Dt = 0.01f;

    private readonly Stage stage;
    private readonly Theme theme;
    private readonly Player player;
    private readonly AppData appData;
    private readonly List<string> sounds = new();
    private readonly Analytics analytics = new();
    private readonly Services services = new();
    private readonly Host host = new();

    /// <summary>
    /// Field initializers run before the constructor body, so this captures the static managers
    /// before AppBoot.LoadContent changes them. Moving the capture into the constructor after that
    /// call would make Dispose restore the test's own state.
    /// </summary>
    private readonly ManagerStatics statics = ManagerStatics.Capture();

    public PanelTests()
    {
        // The desktop-store edition starts no delayed services; the panels get an empty screen of their own.
        var config = new AppConfig { ContentRoot = ContentFixture.ContentRoot, InMemorySave = true, Channel = AppMan.Host.Steam };
        AppBoot.LoadContent(config);
        stage = AppBoot.CreateStage(config);
        stage.FitWindow(540, 960);
        stage.Scenes.Register("Blank", () => new Entity("Blank"));
        stage.Scenes.LoadScene("Blank");
        // The back key test closes this cover to imitate a screen change, so it has to start open
        // for the key and the taps to get through.
        AppMan.ins!.cover?.Open();
        stage.Overlay.Add(new PopupWarning());
        theme = GameMan.ins!.theme!;
        player = GameMan.ins.player!;
        player.services = services;
        appData = DataMan.ins!.appData;
        // Fixed caps keep the reward table independent of the loaded content: with 100 coins and 5
        // hints, a day that stands at 95 coins may still earn and one at 100 may not.
        appData.maxDailyCoin = 100;
        appData.maxDailyHint = 5;
        appData.coinToHint = 50;
        // Events go out as on a channel with the service, to a backend that keeps them.
        AppMan.ins.FIREBASE_ON = true;
        AppMan.ins.ANAL_ON = true;
        FirebaseMan.ins!.app = analytics;
        SoundMan.ins!.Played += sounds.Add;
    }

    public void Dispose()
    {
        // A new delegate over the same list and method equals the one added in the constructor, so
        // this removes it. It must come before the managers are restored, while SoundMan.ins is
        // still the instance that was subscribed to.
        SoundMan.ins!.Played -= sounds.Add;
        stage.Tweens.KillAll();
        AppClock.Reset();
        statics.Restore();
    }

    /// <summary>
    /// Adds the widget to the blank scene and hands it back with its own type, so a test can
    /// create, place and keep it in one expression.
    /// </summary>
    private T Put<T>(T widget) where T : Entity => stage.Scenes.Current!.Add(widget);

    private void Run(float seconds) => stage.Run(seconds, Dt);

    private void Tap(Entity e) => stage.Tap(e.WorldPosition, Dt);

    /// <summary>
    /// One step with the key down and one with it up, so the panel sees a complete press and the
    /// key is not left held for later steps.
    /// </summary>
    private void PressEscape()
    {
        stage.Input.SetKey(Keys.Escape, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Escape, false);
        stage.Step(Dt);
    }

    /// <summary>
    /// The rewards must be on the host before Show, because Show settles them at once; the balance,
    /// the counters and the event can be read as soon as this returns.
    /// </summary>
    private PanelGameOver ShowGameOver(bool win, int coin, int hint)
    {
        host.rewardCoin = coin;
        host.rewardHint = hint;
        var panel = Put(new PanelGameOver(host));
        panel.Show(win);
        return panel;
    }

    private List<AnalyticsParameter> LastEvent(string name)
    {
        // Events are value tuples, so when none matches, LastOrDefault gives a tuple with a null
        // name rather than null itself; the next line tests the name for that reason.
        var e = analytics.events.LastOrDefault(x => x.name == name);
        Assert.True(e.name != null, name + " was not sent");
        return e.parameters;
    }

    // ---- Game-over panel: rewards ----------------------------------------------------------------

    [Theory]
    // day's counters and caps, the mode's rewards, the platform -> what is paid and whether the warning shows
    [InlineData(0, 20, 0, 1, false, 20, 1, false)]     // under both caps
    [InlineData(95, 20, 4, 3, false, 20, 3, false)]    // crossing a cap pays in full
    [InlineData(100, 20, 0, 1, false, 0, 1, true)]     // coin cap reached before the game
    [InlineData(150, 20, 0, 1, false, 0, 1, true)]     // well past it
    [InlineData(0, 20, 5, 2, false, 20, 0, false)]     // hint cap: no hints and no message
    [InlineData(0, 20, 0, 1, true, 0, 1, false)]       // web: never coins, hints still
    public void A_win_pays_what_the_daily_caps_and_the_platform_leave(int coinToday, int rewardCoin, int hintToday, int rewardHint,
        bool web, int paidCoin, int paidHint, bool warning)
    {
        if (web)
            AppMan.ins!.platform = AppMan.Platform.Web;
        player.coinToday = coinToday;
        player.hintToday = hintToday;
        // The balance at the start comes from the loaded state, so the test measures differences
        // rather than totals.
        int coins = player.coin, hints = player.hint;

        var panel = ShowGameOver(true, rewardCoin, rewardHint);

        Assert.Equal((paidCoin, paidHint), (player.coin - coins, player.hint - hints));
        Assert.Equal((coinToday + paidCoin, hintToday + paidHint), (player.coinToday, player.hintToday));
        // The host's rewards are replaced by what was paid. With 100 coins already earned today,
        // an offer of 20 becomes 0 here.
        Assert.Equal((paidCoin, paidHint), (host.rewardCoin, host.rewardHint));
        Assert.Equal(warning, panel.btnRewardWarning.Active);
        var p = LastEvent(PanelGameOver.EVENT_GAME_FINISH);
        // Positions 5 and 6 are reward_coin and reward_hint, in the parameter order that the loss
        // test spells out in full. A parameter inserted before them would shift both.
        Assert.Equal(((long)paidCoin, (long)paidHint), ((long)p[5].Value, (long)p[6].Value));
        // The reward lines show what was paid and nothing else: the coin line only when coins were paid.
        Assert.Equal(paidCoin > 0, panel.panelCoin.tmpCoin.Active);
        Assert.Equal(paidHint > 0, panel.panelCoin.tmpHint.Active);
        if (panel.panelCoin.tmpCoin.Active)
            Assert.Equal("+" + paidCoin, panel.panelCoin.tmpCoin.Text);
        Assert.Equal(1, services.uploads);
    }

    /// <summary>
    /// The cap is compared with the day's total before the win: 95 is below 100, so all 20 are paid
    /// and the total becomes 115; 115 is over the cap, so the next win pays 0.
    /// </summary>
    [Fact]
    public void The_win_that_crosses_the_coin_cap_pays_and_the_next_one_shows_the_warning_at_once()
    {
        player.coinToday = 95;
        int coins = player.coin;
        var first = ShowGameOver(true, 20, 0);
        Assert.Equal((coins + 20, 115), (player.coin, player.coinToday));
        Assert.False(first.btnRewardWarning.Active);
        // Straight after a paying win the coin panel is still invisible, because it comes in later
        // in the animation. The second win below differs in just this.
        Assert.Equal(0f, first.panelCoin.Alpha);
        // Removes the first panel so that the tap further down can meet only the second one.
        first.Destroy();

        var next = ShowGameOver(true, 20, 0);
        Assert.Equal((coins + 20, 115), (player.coin, player.coinToday));
        Assert.True(next.btnRewardWarning.Active);
        // At once: no 0.7 s wait, so the balance and the warning appear together.
        Assert.Equal(1f, next.panelCoin.Alpha);
        // The body is already at its resting place, so this row appears without the slide.
        Assert.Equal(next.panelCoin.defX, next.panelCoin.body.LocalPosition.X);

        Run(0.5f);
        Tap(next.btnRewardWarning.btn);
        Assert.True(PopupWarning.ins!.Active);
        Assert.Equal(PanelGameOver.REWARD_WARNING, PopupWarning.ins.tmp.Text);
    }

    [Fact]
    public void The_first_game_of_a_new_day_earns_again_because_the_counters_reset_first()
    {
        var start = new DateTime(2025, 3, 1, 12, 0, 0);
        AppClock.Now = () => start;
        AppMan.ins!.SetStartServerDateTime(start);
        player.coinToday = 100;

        // Moving on 25 hours passes midnight as well as a full 24 hours. The counter stands at the
        // cap of 100, so without a reset ahead of the cap check the win would pay 0; a reset after
        // the payment would leave the counter at 0 instead of 20.
        AppClock.Now = () => start.AddHours(25);
        ShowGameOver(true, 20, 0);

        Assert.Equal(20, player.coinToday);
        Assert.Equal(20, host.rewardCoin);
    }

    [Fact]
    public void A_loss_shows_the_lose_icon_pays_nothing_and_reports_every_parameter_in_order()
    {
        host.data.mathType = Game.MATH_MULTIPLY;
        host.data.modeType = Game.MODE_TIMED;
        host.data.poolIdx = 2;
        // Differs on purpose from the 4 x 4 in the mode data: the expected "5x4" shows that the
        // report takes the board's actual size, first element first.
        host.size = new[] { 5, 4 };
        host.hintUsage = 2;
        // One day, 2 hours, 5 minutes and 3 seconds. The report expects "2h5m3s", so the day is
        // left out and not turned into 26 hours.
        player.SetGameTime(new TimeSpan(1, 2, 5, 3));
        int coins = player.coin;

        var panel = ShowGameOver(false, 0, 0);
        // Long enough for the whole opening, which in the win test is complete by 1.14 s, so the
        // checks below see the final state.
        Run(1.2f);

        Assert.Equal(panel.winSprites[0], panel.iconWin.TexturePath);
        Assert.Equal(theme.text2Color, panel.iconWin.Color);
        Assert.Equal(PanelGameOver.LOSE_TEXT, panel.tmpResult.Text);
        Assert.Contains("lose", sounds);
        Assert.DoesNotContain("elite", sounds);
        Assert.False(panel.panelCoin.tmpCoin.Active || panel.panelCoin.tmpHint.Active || panel.btnRewardWarning.Active);
        Assert.Equal(0f, panel.panelCoin.Alpha);
        Assert.Equal(coins, player.coin);

        // The expected name is read from the loaded content, so renaming the math type there does
        // not break the test.
        string math = DataMan.ins!.modeDataList.mathList![Game.MATH_MULTIPLY].codeName;
        var p = LastEvent(PanelGameOver.EVENT_GAME_FINISH);
        // Compares element by element and in order, so a parameter that is added, dropped or moved
        // fails here. Numbers are longs because a parameter's value has to match in type as well.
        Assert.Equal(new[]
        {
            new AnalyticsParameter("math", math),
            new AnalyticsParameter("mode", 2L),
            new AnalyticsParameter("pool_idx", 2L),
            new AnalyticsParameter("size", "5x4"),
            new AnalyticsParameter("win", "lose"),
            new AnalyticsParameter("reward_coin", 0L),
            new AnalyticsParameter("reward_hint", 0L),
            new AnalyticsParameter("hint_usage", 2L),
            new AnalyticsParameter("play_time", "2h5m3s"),
        }, p);
    }

    [Fact]
    public void A_loss_on_a_capped_day_shows_the_warning_and_the_balance_at_once()
    {
        // Exactly at the cap counts as capped, and the warning depends on the day's total and not
        // on the result: this loss offered no coins at all.
        player.coinToday = 100;
        var panel = ShowGameOver(false, 0, 0);
        Assert.True(panel.btnRewardWarning.Active);
        Assert.Equal(1f, panel.panelCoin.Alpha);
        Assert.False(panel.panelCoin.tmpCoin.Active);
        Assert.False(panel.panelCoin.tmpHint.Active);
        // No empty pill: the warning stands alone in the middle of the row.
        Assert.False(panel.panelCoin.box.Active);
        Assert.Equal(0f, panel.btnRewardWarning.LocalPosition.X, 3);
    }

    [Fact]
    public void A_win_opens_the_band_then_grows_the_icon_then_slides_in_the_rewards_and_credits_only_once()
    {
        int coins = player.coin;
        var panel = Put(new PanelGameOver(host));
        Assert.False(panel.Active);
        Assert.Equal(Vector2.Zero, panel.iconWin.Scale);
        // Set after the panel is built but before Show, which proves that the reward is read when
        // the panel is shown.
        host.rewardCoin = 30;

        panel.Show(true);
        Assert.Equal(0f, panel.boxTop.Scale.Y);
        Assert.Equal(new[] { "elite" }, sounds);
        // The clock adds up over the Run calls: at 0.29 s the icon is still at zero scale, at 0.31
        // s the band is fully open, at 0.69 s the rewards are still hidden, at 0.71 s the icon is
        // full size, and at 1.14 s the rewards are fully visible.
        Run(0.29f);
        Assert.Equal(Vector2.Zero, panel.iconWin.Scale);
        Assert.Equal(0f, panel.panelCoin.Alpha);
        Run(0.02f);
        Assert.Equal(1f, panel.boxTop.Scale.Y, 3);
        Run(0.38f);
        Assert.Equal(0f, panel.panelCoin.Alpha);
        Run(0.02f);
        Assert.Equal(1f, panel.iconWin.Scale.X, 3);
        Assert.Equal(theme.iconHoverColor, panel.iconWin.Color);
        Assert.Equal(panel.winSprites[1], panel.iconWin.TexturePath);
        Run(0.43f);
        Assert.Equal(1f, panel.panelCoin.Alpha);
        Assert.Equal("+30", panel.panelCoin.tmpCoin.Text);
        Assert.False(panel.panelCoin.tmpHint.Active || panel.panelCoin.iconHint.Active);

        // The host still holds a reward of 30, so a second Show that settled again would raise the
        // balance to 60 over the start. The balance, the upload count and the event count must all
        // stay as they were.
        panel.Show(true);
        Assert.Equal(coins + 30, player.coin);
        Assert.Equal(1, services.uploads);
        Assert.Single(analytics.events, e => e.name == PanelGameOver.EVENT_GAME_FINISH);
    }

    [Fact]
    public void A_win_without_rewards_shows_no_reward_lines_and_no_coin_panel()
    {
        var panel = ShowGameOver(true, 0, 0);
        Run(1.5f);
        Assert.False(panel.panelCoin.tmpCoin.Active || panel.panelCoin.tmpHint.Active);
        Assert.Equal(0f, panel.panelCoin.Alpha);
    }

    // ---- Game-over panel: the ways on ------------------------------------------------------------

    [Fact]
    public void The_panel_keeps_every_tap_off_the_board_and_its_buttons_lead_on()
    {
        // A button 20 units wide and high around the centre covers the points tapped below, so a
        // tap that slips through the panel is counted.
        var under = Put(new Button("Under") { HitArea = RectF.Centered(20f, 20f) });
        int taps = 0;
        under.Clicked += () => taps++;
        var panel = Put(new PanelGameOver(host));
        // A control tap: the panel exists but is not shown yet, so the button beneath must receive
        // it. Without this check the later count of 1 could not tell blocking from a tap that
        // misses.
        stage.Tap(new Vector2(0, 4f), Dt);
        Assert.Equal(1, taps);

        // The endless mode shows the leaderboard button before the panel opens.
        panel.btnLeaderboard.Active = true;
        panel.Show(true);
        Run(0.5f);
        foreach (var p in new[] { new Vector2(0, 4f), new Vector2(-4.2f, -1f), new Vector2(0, -3f) })
            stage.Tap(p, Dt);
        Assert.Equal(1, taps);

        Tap(panel.btnBack.btn);
        Tap(panel.btnHome.btn);
        Tap(panel.btnNext.btn);
        // The exact list also proves that the three taps on the panel's empty area above triggered
        // none of these buttons.
        Assert.Equal("back home next", string.Join(' ', host.calls));

        // Drops the sounds of the opening and of the earlier taps, so the next check sees the
        // leaderboard tap alone.
        sounds.Clear();
        Tap(panel.btnLeaderboard.btn);
        Assert.Equal(new[] { "btn_2" }, sounds);
        Assert.Contains(DevLog.Lines, l => l.Contains("Leaderboard", StringComparison.Ordinal) && l.Contains("not available", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]   // the Game screen is closing
    [InlineData(true, true, false)]     // a screen change is under way
    public void The_back_key_goes_home_only_while_the_game_screen_is_active_and_uncovered(bool active, bool covered, bool home)
    {
        var panel = ShowGameOver(true, 0, 0);
        // Changed after the panel is shown, so the test covers a state that is read when the key
        // is pressed and not when the panel opens.
        host.active = active;
        if (covered)
            AppMan.ins!.cover!.Close();
        PressEscape();
        Assert.Equal(home, host.calls.Contains("home"));
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void The_back_key_does_nothing_before_the_panel_is_shown()
    {
        Put(new PanelGameOver(host));
        PressEscape();
        Assert.Empty(host.calls);
    }

    // ---- Stand-ins -------------------------------------------------------------------------------

    private sealed class Host : IGameOverHost
    {
        public readonly ModeData data = new() { mathType = Game.MATH_ADD, modeType = Game.MODE_CASUAL, poolIdx = 0, size = new[] { 4, 4 } };
        public readonly List<string> calls = new();
        public int[] size = { 4, 4 };
        public bool active = true;

        public ModeData modeData => data;
        public int[] boardSize => size;
        public int rewardCoin { get; set; }
        public int rewardHint { get; set; }
        public int hintUsage { get; set; }
        public bool IsActive => active;
        public MathData? mathData => null;

        public void GoBack() => calls.Add("back");

        public void GoHome() => calls.Add("home");

        public void GoNext() => calls.Add("next");
    }

    private sealed class Analytics : IAnalyticsBackend
    {
        public readonly List<(string name, List<AnalyticsParameter> parameters)> events = new();

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

        public void LogEvent(string name) => events.Add((name, new List<AnalyticsParameter>()));

        /// <summary>
        /// Stores a copy, so the recorded event stays as it was sent even if the caller reuses its
        /// list.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add((name, parameters.ToList()));

        public void SetUserProperty(string name, string value)
        {
        }
    }

    /// <summary>
    /// Counts the uploads and ignores the other calls, so a test can tell one settlement from two.
    /// </summary>
    private sealed class Services : IPlayerServices
    {
        public int uploads;

        public bool GamesServiceOn => false;

        public void MarkCloudSynced()
        {
        }

        public void SaveFromLocal() => uploads++;

        public void LogEvent(string eventName, string paramName, long value)
        {
        }
    }
}
