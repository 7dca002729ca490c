/*
 * Puts single panels on a bare stage, with no game around them, and checks their movement, sounds
 * and link to the player's profile. Put adds a panel, Run lets time pass and Tap presses a button;
 * movements are read partway or just after their stated length. The menu, the hint panel and the
 * exchange section do not call each other: they meet in the player object, whose hint event keeps
 * the menu's count current. Coins, hints and settings are therefore mostly set before a panel is
 * put up, because it takes its first look from them.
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

/// <summary>The in-game menu, its button, the hint panel and the coin-to-hint exchange.</summary>
public sealed partial class PanelTests
{
    // ---- In-game menu and its button -------------------------------------------------------------

    [Fact]
    public void The_menu_slides_up_two_units_and_fades_its_contents_in_and_out_in_0_4_s()
    {
        var menu = Put(new PanelMenu());
        var bar = menu.footer.bg;
        Assert.Equal((-PanelMenu.HEIGHT, 0f), (bar.LocalPosition.Y, menu.cg.Alpha));

        menu.SetOpen(true);
        Run(0.2f);
        // Halfway through, the bar and the alpha must lie strictly between their end values, which
        // rules out a jump to either end.
        Assert.InRange(bar.LocalPosition.Y, -1.99f, -0.01f);
        Assert.InRange(menu.cg.Alpha, 0.01f, 0.99f);
        // 0.2 s and 0.21 s come to just over the 0.4 s of the movement, so the end values must be
        // reached exactly.
        Run(0.21f);
        Assert.Equal((0f, 1f), (bar.LocalPosition.Y, menu.cg.Alpha));
        Assert.True(menu.isOpen);

        // Closing halfway through an opening turns back from where it is.
        menu.SetOpen(false);
        Run(0.1f);
        menu.SetOpen(true);
        Run(0.05f);
        menu.SetOpen(false);
        // The last call decides: after a cut-off closing and a cut-off opening, neither may leave
        // the bar or the alpha short of the closed position.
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
        // The outer dots move to three quarters of their resting distance from the button's
        // centre, while the middle one shrinks to nothing where it is.
        Assert.Equal(d[0] * 0.75f, button.dots[0].LocalPosition);
        Assert.Equal(d[2] * 0.75f, button.dots[2].LocalPosition);
        Assert.Equal(Vector2.Zero, button.dots[1].Scale);
        Assert.Equal(Vector2.One, button.dots[0].Scale);
        // The lift of 2 units matches the rise of the menu's bar, so the button rides up with it.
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
        // The pointer leaves while the button is still opening, so colour and movement run at the
        // same time. Starting one must not stop the other, or the lift would fall short of 2
        // units.
        stage.Input.SetPointer(new Vector2(-4f, 7f), false, false);
        Run(0.41f);
        Assert.All(button.dots, dot => Assert.Equal(theme.iconIdleColor, dot.Color));
        Assert.Equal(button.defY + 2f, button.rt.LocalPosition.Y, 4);
    }

    [Fact]
    public void Tapping_info_twice_hides_then_shows_the_labels_and_the_choice_is_shared()
    {
        // Set before the menu is made, since a new menu takes its labels from this choice.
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
        // The second menu is removed again so that the next tap goes to the first.
        other.Destroy();

        Tap(menu.btnInfo.btn);
        Assert.All(labelled, b => Assert.True(b.tmp.Active));
        Assert.True(player.showInfo);
        Assert.Equal(new[] { "btn_3", "btn_3" }, sounds);
    }

    [Fact]
    public void The_hint_count_follows_the_profile_until_the_menu_is_destroyed()
    {
        // Counted before the menu exists, because other listeners may already be registered; the
        // test looks at the difference of one.
        int listeners = player.updateHintEvent.Count;
        var menu = Put(new PanelMenu());
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);
        Assert.Equal(listeners + 1, player.updateHintEvent.Count);

        player.AddHint(3);
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);
        player.AddHint(-1);
        Assert.Equal(player.hint.ToString(), menu.tmpHint.Text);

        // The profile outlives the menu, so a listener left behind would go on updating the text
        // of a destroyed menu.
        menu.Destroy();
        Assert.Equal(listeners, player.updateHintEvent.Count);
    }

    [Fact]
    public void With_voice_muted_the_voice_button_shows_off_and_a_tap_unmutes_and_saves()
    {
        var sm = SoundMan.ins!;
        sm.Mute(SoundMan.VOICE, true, true);
        var menu = Put(new PanelMenu());
        // The voice button is hidden in a new menu and has to be shown before it can be tapped.
        menu.btnVoice.Active = true;
        menu.SetOpen(true);
        Run(0.41f);
        Assert.True(menu.voiceStrike.Active);
        Assert.False(menu.btnVoice.isOn);
        Assert.Equal(menu.voiceIcons[1], menu.btnVoice.icon.TexturePath);

        Tap(menu.btnVoice.btn);
        Assert.False(sm.voiceSource.Mute);
        // The fallback given to Load is the opposite of the expected value, here and after the
        // second tap, so a setting that was not saved fails the check.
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
        // The row is packed again when the stage steps, not when a button is hidden, so positions
        // are read after one step.
        stage.Step(Dt);
        Assert.Equal(new[] { "BtnInfo", "BtnReset", "BtnHome" }, Shown(menu));
        AssertEvenAndCentred(menu);

        // Introduction: the placeholder holds a slot between reset and home.
        menu.btnVoice.Active = menu.btnEmpty.Active = true;
        menu.btnInfo.Active = false;
        // The placeholder counts as a shown button when the row is packed, which is what keeps a
        // gap open between reset and home.
        stage.Step(Dt);
        Assert.Equal(new[] { "BtnVoice", "BtnReset", "BtnEmpty", "BtnHome" }, Shown(menu));
        AssertEvenAndCentred(menu);
    }

    private static string[] Shown(PanelMenu menu) => menu.row.Where(b => b.Active).Select(b => b.Name).ToArray();

    private static void AssertEvenAndCentred(PanelMenu menu)
    {
        // At least two buttons must be shown, since the spacing is taken from the first pair and
        // the others are compared with it.
        var xs = menu.row.Where(b => b.Active).Select(b => b.LocalPosition.X).ToArray();
        float step = xs[1] - xs[0];
        Assert.True(step > 0.9f, "buttons overlap: " + step);
        for (int i = 1; i < xs.Length; i++)
            Assert.Equal(step, xs[i] - xs[i - 1], 3);
        // The row is centred when its two ends cancel out: four buttons 2 units apart stand at -3,
        // -1, 1 and 3, and -3 + 3 = 0.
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
        // Opening places the sheet a full height below its resting place at once, before a step
        // has run, so the slide starts from there.
        Assert.Equal(-panel.height, panel.bg.LocalPosition.Y);
        Run(0.31f);
        Assert.Equal(0f, panel.bg.LocalPosition.Y);
        // The sheet arrives first and its parts follow, so the header, coin panel and footer need
        // this extra time before they are checked.
        Run(0.6f);
        Assert.Equal((1f, panel.tmpDefX), (header.Alpha, header.LocalPosition.X));
        Assert.Equal(1f, panel.panelCoin.Alpha);
        Assert.Equal(0f, panel.footer.bg.LocalPosition.Y);

        PressEscape();
        // The button is switched off as soon as closing starts, so it takes no tap during the
        // slide down.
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
        // The one sound belongs to the Close call; a second would mean that the key or the tap had
        // closed the panel again.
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
        // This point lies on the sheet but well away from its centre, and the one tapped next, at
        // a height of 6.5, lies above it.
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
        // A refill needs both a host that sells coins and a registered store screen. Google Play
        // without the screen offers none, and neither does Steam with it.
        if (!storeScreen)
            stage.Scenes.Unregister("Store");
        var panel = Put(new PanelGetHint());
        Assert.Equal(refill, panel.panelCoin.btnRefill.Active);
        panel.Open();
        // Checked again after opening, in case opening brings the button back.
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
        // The panel does not know the menu; the new count reaches it through the profile's hint
        // event.
        Assert.Equal((hints + 1).ToString(), menu.tmpHint.Text);
    }

    // ---- Coin-to-hint exchange -------------------------------------------------------------------

    [Fact]
    public void The_amount_stays_within_what_the_coins_pay_and_a_redeem_spends_them()
    {
        player.coin = 120;
        int hints = player.hint;
        var section = Put(new StoreSectionHint());
        // A hint costs 50 coins, so 120 coins pay for 2. The amount starts at 1 and the coin text
        // shows amount x 50.
        Assert.Equal((1, "1", "50", "1"), (section.amount, section.inputField.Value, section.tmpCoin.Text, section.tmpHint.Text));

        Tap(section.btnPlus.btn);
        Assert.Equal((2, "100", "2"), (section.amount, section.tmpCoin.Text, section.tmpHint.Text));
        // A third hint would take 150 coins, so plus stops at 2; in the same way the second minus
        // below stops at 1.
        Tap(section.btnPlus.btn);
        Assert.Equal(2, section.amount);
        Tap(section.btnMinus.btn);
        Tap(section.btnMinus.btn);
        Assert.Equal(1, section.amount);
        Tap(section.btnPlus.btn);

        sounds.Clear();
        Tap(section.btnRedeem.btn);
        // Two hints cost 100 of the 120 coins. The 20 left do not pay for another, so the amount
        // drops to 0, the one case in which it goes below 1.
        Assert.Equal((20, hints + 2), (player.coin, player.hint));
        // Re-clamped to what is left: none, while the texts keep the price of one hint.
        Assert.Equal((0, "0", "50", "1"), (section.amount, section.inputField.Value, section.tmpCoin.Text, section.tmpHint.Text));
        // The amount is reported as a long, and the compared value has to be of that type.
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
        // With 30 coins the upper bound is 0, so plus has no room to move.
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
        // 260 / 50 is 5.2, so 5 hints is the upper bound.
        player.coin = 260;
        var section = Put(new StoreSectionHint());
        Tap(section.inputField);
        Assert.True(section.inputField.IsFocused);
        // Focused, the field wears its outline.
        Assert.True(section.inputFieldEdge.Active);

        // "1" becomes "19": five is all 260 coins pay for.
        stage.Input.TypeChar('9');
        stage.Step(Dt);
        // The limit applies to the field as well as to the amount: the typed 19 is replaced by 5
        // in both.
        Assert.Equal((5, "5"), (section.amount, section.inputField.Value));

        // An emptied field keeps the amount until the next digit; letters are not taken.
        stage.Input.SetKey(Keys.Back, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Back, false);
        Assert.Equal((5, ""), (section.amount, section.inputField.Value));
        stage.Input.TypeChar('x');
        stage.Step(Dt);
        // The letter is refused, but the empty field is filled again from the amount it kept.
        Assert.Equal("5", section.inputField.Value);
        // The field has to be emptied again, or the 3 would follow the 5 and 53 would be cut back
        // to 5.
        stage.Input.SetKey(Keys.Back, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Back, false);
        stage.Input.TypeChar('3');
        stage.Step(Dt);
        Assert.Equal((3, "3"), (section.amount, section.inputField.Value));

        Tap(section.btnRedeem.btn);
        // 3 hints at 50 coins take 150 and leave 110.
        Assert.Equal(260 - 150, player.coin);
        Assert.False(section.inputFieldEdge.Active);

        // Emptied, then a tap elsewhere: the field shows the amount it stands at again.
        Tap(section.inputField);
        stage.Input.SetKey(Keys.Back, true);
        stage.Step(Dt);
        stage.Input.SetKey(Keys.Back, false);
        // The 110 coins left pay for 2 hints, so the redeem has already lowered the amount from 3
        // to 2; emptying the field leaves it there.
        Assert.Equal((2, ""), (section.amount, section.inputField.Value));
        // A tap 6 units below the section misses the field and takes the focus away, and that is
        // when the text is written back from the amount.
        stage.Tap(section.WorldPosition + new Vector2(0, -6f), Dt);
        Assert.False(section.inputField.IsFocused);
        Assert.Equal((2, "2"), (section.amount, section.inputField.Value));
    }
}
