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
public sealed class PanelTests : IDisposable
{
    private const float Dt = 0.01f;

    private readonly Stage stage;
    private readonly Theme theme;
    private readonly Player player;
    private readonly AppData appData;
    private readonly List<string> sounds = new();
    private readonly Analytics analytics = new();
    private readonly Services services = new();
    private readonly Host host = new();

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
        AppMan.ins!.cover?.Open();
        stage.Overlay.Add(new PopupWarning());
        theme = GameMan.ins!.theme!;
        player = GameMan.ins.player!;
        player.services = services;
        appData = DataMan.ins!.appData;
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
        SoundMan.ins!.Played -= sounds.Add;
        stage.Tweens.KillAll();
        AppClock.Reset();
        statics.Restore();
    }

    private T Put<T>(T widget) where T : Entity => stage.Scenes.Current!.Add(widget);

    private void Run(float seconds) => stage.Run(seconds, Dt);

    private void Tap(Entity e) => stage.Tap(e.WorldPosition, Dt);

    private void PressEscape()
    {
        stage.Input.SetKey(Keys.Escape, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Escape, false);
        stage.Step(Dt);
    }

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
        int coins = player.coin, hints = player.hint;

        var panel = ShowGameOver(true, rewardCoin, rewardHint);

        Assert.Equal((paidCoin, paidHint), (player.coin - coins, player.hint - hints));
        Assert.Equal((coinToday + paidCoin, hintToday + paidHint), (player.coinToday, player.hintToday));
        Assert.Equal((paidCoin, paidHint), (host.rewardCoin, host.rewardHint));
        Assert.Equal(warning, panel.btnRewardWarning.Active);
        var p = LastEvent(PanelGameOver.EVENT_GAME_FINISH);
        Assert.Equal(((long)paidCoin, (long)paidHint), ((long)p[5].Value, (long)p[6].Value));
        // The reward lines show what was paid and nothing else: the coin line only when coins were paid.
        Assert.Equal(paidCoin > 0, panel.panelCoin.tmpCoin.Active);
        Assert.Equal(paidHint > 0, panel.panelCoin.tmpHint.Active);
        if (panel.panelCoin.tmpCoin.Active)
            Assert.Equal("+" + paidCoin, panel.panelCoin.tmpCoin.Text);
        Assert.Equal(1, services.uploads);
    }

    [Fact]
    public void The_win_that_crosses_the_coin_cap_pays_and_the_next_one_shows_the_warning_at_once()
    {
        player.coinToday = 95;
        int coins = player.coin;
        var first = ShowGameOver(true, 20, 0);
        Assert.Equal((coins + 20, 115), (player.coin, player.coinToday));
        Assert.False(first.btnRewardWarning.Active);
        Assert.Equal(0f, first.panelCoin.Alpha);
        first.Destroy();

        var next = ShowGameOver(true, 20, 0);
        Assert.Equal((coins + 20, 115), (player.coin, player.coinToday));
        Assert.True(next.btnRewardWarning.Active);
        // At once: no 0.7 s wait, so the balance and the warning appear together.
        Assert.Equal(1f, next.panelCoin.Alpha);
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
        host.size = new[] { 5, 4 };
        host.hintUsage = 2;
        player.SetGameTime(new TimeSpan(1, 2, 5, 3));
        int coins = player.coin;

        var panel = ShowGameOver(false, 0, 0);
        Run(1.2f);

        Assert.Equal(panel.winSprites[0], panel.iconWin.TexturePath);
        Assert.Equal(theme.text2Color, panel.iconWin.Color);
        Assert.Equal(PanelGameOver.LOSE_TEXT, panel.tmpResult.Text);
        Assert.Contains("lose", sounds);
        Assert.DoesNotContain("elite", sounds);
        Assert.False(panel.panelCoin.tmpCoin.Active || panel.panelCoin.tmpHint.Active || panel.btnRewardWarning.Active);
        Assert.Equal(0f, panel.panelCoin.Alpha);
        Assert.Equal(coins, player.coin);

        string math = DataMan.ins!.modeDataList.mathList![Game.MATH_MULTIPLY].codeName;
        var p = LastEvent(PanelGameOver.EVENT_GAME_FINISH);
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
        host.rewardCoin = 30;

        panel.Show(true);
        Assert.Equal(0f, panel.boxTop.Scale.Y);
        Assert.Equal(new[] { "elite" }, sounds);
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
        var under = Put(new Button("Under") { HitArea = RectF.Centered(20f, 20f) });
        int taps = 0;
        under.Clicked += () => taps++;
        var panel = Put(new PanelGameOver(host));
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
        Assert.Equal("back home next", string.Join(' ', host.calls));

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

    // ---- In-game menu and its button -------------------------------------------------------------

    [Fact]
    public void The_menu_slides_up_two_units_and_fades_its_contents_in_and_out_in_0_4_s()
    {
        var menu = Put(new PanelMenu());
        var bar = menu.footer.bg;
        Assert.Equal((-PanelMenu.HEIGHT, 0f), (bar.LocalPosition.Y, menu.cg.Alpha));

        menu.SetOpen(true);
        Run(0.2f);
        Assert.InRange(bar.LocalPosition.Y, -1.99f, -0.01f);
        Assert.InRange(menu.cg.Alpha, 0.01f, 0.99f);
        Run(0.21f);
        Assert.Equal((0f, 1f), (bar.LocalPosition.Y, menu.cg.Alpha));
        Assert.True(menu.isOpen);

        // Closing halfway through an opening turns back from where it is.
        menu.SetOpen(false);
        Run(0.1f);
        menu.SetOpen(true);
        Run(0.05f);
        menu.SetOpen(false);
        Run(0.41f);
        Assert.Equal((-PanelMenu.HEIGHT, 0f), (bar.LocalPosition.Y, menu.cg.Alpha));
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void Opening_the_menu_button_draws_the_outer_dots_in_hides_the_middle_one_and_lifts_the_button()
    {
        var button = Put(new BtnMenu());
        var d = button.defDotPos;
        Assert.Equal(3, button.dots.Length);
        Assert.True(d[0].Y > d[1].Y && d[1].Y > d[2].Y);

        button.SetOpen(true);
        Run(0.41f);
        Assert.Equal(d[0] * 0.75f, button.dots[0].LocalPosition);
        Assert.Equal(d[2] * 0.75f, button.dots[2].LocalPosition);
        Assert.Equal(Vector2.Zero, button.dots[1].Scale);
        Assert.Equal(Vector2.One, button.dots[0].Scale);
        Assert.Equal(button.defY + 2f, button.rt.LocalPosition.Y, 4);

        button.SetOpen(false);
        Run(0.41f);
        Assert.Equal(new[] { d[0], d[1], d[2] }, button.dots.Select(x => x.LocalPosition));
        Assert.Equal(Vector2.One, button.dots[1].Scale);
        Assert.Equal(button.defY, button.rt.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_pointer_over_the_menu_button_turns_its_dots_to_the_hover_colour_and_back()
    {
        var button = Put(new BtnMenu());
        button.LocalPosition = new Vector2(3f, -6f);
        Run(0.2f);
        Assert.All(button.dots, dot => Assert.Equal(theme.iconIdleColor, dot.Color));

        stage.Input.SetPointer(button.btn.WorldPosition, false, false);
        Run(0.12f);
        Assert.All(button.dots, dot => Assert.Equal(theme.iconHoverColor, dot.Color));

        // A colour change leaves the opening's movements alone.
        button.SetOpen(true);
        stage.Input.SetPointer(new Vector2(-4f, 7f), false, false);
        Run(0.41f);
        Assert.All(button.dots, dot => Assert.Equal(theme.iconIdleColor, dot.Color));
        Assert.Equal(button.defY + 2f, button.rt.LocalPosition.Y, 4);
    }

    [Fact]
    public void Tapping_info_twice_hides_then_shows_the_labels_and_the_choice_is_shared()
    {
        player.showInfo = true;
        var menu = Put(new PanelMenu());
        menu.SetOpen(true);
        Run(0.41f);
        BtnSmallText[] labelled = { menu.btnVoice, menu.btnReset, menu.btnUndo, menu.btnReroll, menu.btnHint, menu.btnSaveState, menu.btnLoadState };
        Assert.All(labelled, b => Assert.True(b.tmp.Active));
        Assert.True(menu.btnInfo.isOn);

        Tap(menu.btnInfo.btn);
        Assert.All(labelled, b => Assert.False(b.tmp.Active));
        Assert.False(menu.btnInfo.isOn);
        Assert.False(player.showInfo);
        // The next menu (or the mode selection) starts from the remembered choice.
        var other = Put(new PanelMenu());
        Assert.False(other.btnReset.tmp.Active);
        other.Destroy();

        Tap(menu.btnInfo.btn);
        Assert.All(labelled, b => Assert.True(b.tmp.Active));
        Assert.True(player.showInfo);
        Assert.Equal(new[] { "btn_3", "btn_3" }, sounds);
    }

    [Fact]
    public void The_hint_count_follows_the_profile_until_the_menu_is_destroyed()
    {
        int listeners = player.updateHintEvent.Count;
        var menu = Put(new PanelMenu());
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);
        Assert.Equal(listeners + 1, player.updateHintEvent.Count);

        player.AddHint(3);
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);
        player.AddHint(-1);
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);

        menu.Destroy();
        Assert.Equal(listeners, player.updateHintEvent.Count);
    }

    [Fact]
    public void With_voice_muted_the_voice_button_shows_off_and_a_tap_unmutes_and_saves()
    {
        var sm = SoundMan.ins!;
        sm.Mute(SoundMan.VOICE, true, true);
        var menu = Put(new PanelMenu());
        menu.btnVoice.Active = true;
        menu.SetOpen(true);
        Run(0.41f);
        Assert.True(menu.voiceStrike.Active);
        Assert.False(menu.btnVoice.isOn);
        Assert.Equal(menu.voiceIcons[1], menu.btnVoice.icon.TexturePath);

        Tap(menu.btnVoice.btn);
        Assert.False(sm.voiceSource.Mute);
        Assert.False(SaveMan.ins!.Load(SoundMan.MUTE_VOICE, true));
        Assert.False(menu.voiceStrike.Active);
        Assert.True(menu.btnVoice.isOn);
        Assert.Equal(menu.voiceIcons[0], menu.btnVoice.icon.TexturePath);
        Assert.Equal(new[] { "btn_3" }, sounds);

        Tap(menu.btnVoice.btn);
        Assert.True(sm.voiceSource.Mute);
        Assert.True(SaveMan.ins.Load(SoundMan.MUTE_VOICE, false));
    }

    [Fact]
    public void The_row_packs_the_shown_buttons_evenly_and_the_placeholder_keeps_its_slot()
    {
        var menu = Put(new PanelMenu());
        // Casual: as laid out.
        Assert.Equal(new[] { "BtnInfo", "BtnReset", "BtnUndo", "BtnHint", "BtnSaveState", "BtnLoadState", "BtnHome" }, Shown(menu));
        AssertEvenAndCentred(menu);

        // Expert.
        menu.btnUndo.Active = menu.btnHint.Active = menu.btnSaveState.Active = menu.btnLoadState.Active = false;
        stage.Step(Dt);
        Assert.Equal(new[] { "BtnInfo", "BtnReset", "BtnHome" }, Shown(menu));
        AssertEvenAndCentred(menu);

        // Introduction: the placeholder holds a slot between reset and home.
        menu.btnVoice.Active = menu.btnEmpty.Active = true;
        menu.btnInfo.Active = false;
        stage.Step(Dt);
        Assert.Equal(new[] { "BtnVoice", "BtnReset", "BtnEmpty", "BtnHome" }, Shown(menu));
        AssertEvenAndCentred(menu);
    }

    private static string[] Shown(PanelMenu menu) => menu.row.Where(b => b.Active).Select(b => b.Name).ToArray();

    private static void AssertEvenAndCentred(PanelMenu menu)
    {
        var xs = menu.row.Where(b => b.Active).Select(b => b.LocalPosition.X).ToArray();
        float step = xs[1] - xs[0];
        Assert.True(step > 0.9f, "buttons overlap: " + step);
        for (int i = 1; i < xs.Length; i++)
            Assert.Equal(step, xs[i] - xs[i - 1], 3);
        Assert.Equal(0f, xs[0] + xs[^1], 3);
    }

    // ---- Hint panel ------------------------------------------------------------------------------

    [Fact]
    public void The_hint_panel_slides_up_shows_its_parts_in_turn_and_closes_on_the_back_key()
    {
        var panel = Put(new PanelGetHint());
        Run(0.4f);
        var header = panel.sectionHint.tmpHeader;
        Assert.False(panel.Active);
        Assert.Equal(0f, header.Alpha);

        panel.Open();
        Assert.True(panel.IsOpen);
        Assert.Equal(-panel.height, panel.bg.LocalPosition.Y);
        Run(0.31f);
        Assert.Equal(0f, panel.bg.LocalPosition.Y);
        Run(0.6f);
        Assert.Equal((1f, panel.tmpDefX), (header.Alpha, header.LocalPosition.X));
        Assert.Equal(1f, panel.panelCoin.Alpha);
        Assert.Equal(0f, panel.footer.bg.LocalPosition.Y);

        PressEscape();
        Assert.False(panel.btn.Interactable);
        Run(0.25f);
        Assert.False(panel.Active);
        Assert.Equal(-panel.height, panel.bg.LocalPosition.Y);
        Assert.Equal(new[] { "btn_2" }, sounds);
    }

    [Fact]
    public void A_back_key_or_a_tap_while_the_hint_panel_closes_does_nothing()
    {
        var panel = Put(new PanelGetHint());
        panel.Open();
        Run(0.6f);
        panel.Close();
        stage.Input.SetKey(Keys.Escape, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Escape, false);
        Tap(panel.footer.btnBack.btn);
        Run(0.25f);
        Assert.False(panel.Active);
        Assert.Equal(new[] { "btn_2" }, sounds);

        // And it opens again as new.
        panel.Open();
        Run(0.6f);
        Assert.True(panel.IsOpen);
        Assert.Equal(0f, panel.bg.LocalPosition.Y);
    }

    [Fact]
    public void A_tap_outside_the_sheet_closes_the_hint_panel_and_one_on_it_does_not()
    {
        var panel = Put(new PanelGetHint());
        panel.Open();
        Run(0.6f);
        stage.Tap(panel.bg.WorldPosition + new Vector2(-3.8f, 2.2f), Dt);
        Assert.True(panel.IsOpen);
        stage.Tap(new Vector2(0, 6.5f), Dt);
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData(AppMan.Host.GooglePlay, true, true)]
    [InlineData(AppMan.Host.GooglePlay, false, false)]
    [InlineData(AppMan.Host.GameDistribution, true, false)]
    [InlineData(AppMan.Host.Steam, true, false)]
    public void The_hint_panel_offers_the_refill_only_where_there_is_a_store(AppMan.Host host, bool storeScreen, bool refill)
    {
        AppMan.ins!.host = host;
        if (!storeScreen)
            stage.Scenes.Unregister("Store");
        var panel = Put(new PanelGetHint());
        Assert.Equal(refill, panel.panelCoin.btnRefill.Active);
        panel.Open();
        Assert.Equal(refill, panel.panelCoin.btnRefill.Active);
    }

    [Fact]
    public void Buying_hints_in_the_hint_panel_updates_the_menu_count_at_once()
    {
        player.coin = 100;
        var menu = Put(new PanelMenu());
        var panel = Put(new PanelGetHint());
        panel.Open();
        Run(0.6f);
        int hints = player.hint;
        Tap(panel.sectionHint.btnRedeem.btn);
        Assert.Equal(hints + 1, player.hint);
        Assert.Equal((hints + 1).ToString(), menu.tmpHint.Text);
    }

    // ---- Coin-to-hint exchange -------------------------------------------------------------------

    [Fact]
    public void The_amount_stays_within_what_the_coins_pay_and_a_redeem_spends_them()
    {
        player.coin = 120;
        int hints = player.hint;
        var section = Put(new StoreSectionHint());
        Assert.Equal((1, "1", "50", "1"), (section.amount, section.inputField.Value, section.tmpCoin.Text, section.tmpHint.Text));

        Tap(section.btnPlus.btn);
        Assert.Equal((2, "100", "2"), (section.amount, section.tmpCoin.Text, section.tmpHint.Text));
        Tap(section.btnPlus.btn);
        Assert.Equal(2, section.amount);
        Tap(section.btnMinus.btn);
        Tap(section.btnMinus.btn);
        Assert.Equal(1, section.amount);
        Tap(section.btnPlus.btn);

        sounds.Clear();
        Tap(section.btnRedeem.btn);
        Assert.Equal((20, hints + 2), (player.coin, player.hint));
        // Re-clamped to what is left: none, while the texts keep the price of one hint.
        Assert.Equal((0, "0", "50", "1"), (section.amount, section.inputField.Value, section.tmpCoin.Text, section.tmpHint.Text));
        Assert.Equal(new[] { new AnalyticsParameter("amount", 2L) }, LastEvent(StoreSectionHint.EVENT_HINT_REDEEM));
        Assert.Equal(new[] { "btn_2" }, sounds);
    }

    [Fact]
    public void Without_the_coins_for_one_hint_redeem_warns_and_changes_nothing()
    {
        player.coin = 30;
        int hints = player.hint;
        var section = Put(new StoreSectionHint());
        Assert.Equal((0, "50", "1"), (section.amount, section.tmpCoin.Text, section.tmpHint.Text));
        Tap(section.btnPlus.btn);
        Assert.Equal(0, section.amount);

        Tap(section.btnRedeem.btn);
        Assert.Equal((30, hints), (player.coin, player.hint));
        Assert.True(PopupWarning.ins!.Active);
        Assert.Equal(StoreSectionHint.NOT_ENOUGH_COINS, PopupWarning.ins.tmp.Text);
        Assert.DoesNotContain(analytics.events, e => e.name == StoreSectionHint.EVENT_HINT_REDEEM);
    }

    [Fact]
    public void A_typed_amount_is_held_within_the_bounds()
    {
        player.coin = 260;
        var section = Put(new StoreSectionHint());
        Tap(section.inputField);
        Assert.True(section.inputField.IsFocused);

        // "1" becomes "19": five is all 260 coins pay for.
        stage.Input.TypeChar('9');
        stage.Step(Dt);
        Assert.Equal((5, "5"), (section.amount, section.inputField.Value));

        // An emptied field keeps the amount until the next digit; letters are not taken.
        stage.Input.SetKey(Keys.Back, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Back, false);
        Assert.Equal((5, ""), (section.amount, section.inputField.Value));
        stage.Input.TypeChar('x');
        stage.Step(Dt);
        Assert.Equal("5", section.inputField.Value);
        stage.Input.SetKey(Keys.Back, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Back, false);
        stage.Input.TypeChar('3');
        stage.Step(Dt);
        Assert.Equal((3, "3"), (section.amount, section.inputField.Value));

        Tap(section.btnRedeem.btn);
        Assert.Equal(260 - 150, player.coin);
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

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add((name, parameters.ToList()));

        public void SetUserProperty(string name, string value)
        {
        }
    }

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
