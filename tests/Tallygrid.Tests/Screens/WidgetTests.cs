/*
 * Checks the timing, colours, input handling and clean-up of the shared widgets: coin panel,
 * popups, buttons, header, footer, themed pictures and selection widgets. The constructor boots
 * the application onto a blank scene, and a test adds its widget there with Put, or to the
 * overlay. It then moves time with Run or single steps and reads the widget's fields at chosen
 * moments. Many checks sit just before and just after a tween should end, so changing a duration
 * in a widget means changing the matching run times here. Dispose puts back the static managers
 * that the boot replaced.
 */
using Microsoft.Xna.Framework;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Tests.Data;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// The common widgets on a headless application (real content and theme, a 540 x 960 window), with
/// time stepped by hand in frames of <see cref="Dt"/>.
/// </summary>
[Collection("Statics")]
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds, so Run(0.2f) covers about 20 frames. Time margins in the tests are
    /// several frames wide to absorb rounding.
    /// </summary>
    private const float Dt = 0.01f;
    private const float Eps = 0.002f;

    private readonly Stage stage;
    private readonly Theme theme;
    private readonly Player player;
    /// <summary>
    /// Names of the sounds played since the end of the constructor, in order.
    /// </summary>
    private readonly List<string> sounds = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the statics are captured before the
    /// boot below changes them.
    /// </summary>
    private readonly ManagerStatics statics = ManagerStatics.Capture();

    public WidgetTests()
    {
        // The desktop-store edition starts no delayed services. The widgets get an empty screen of their
        // own in place of the first screen, and the start-up's touch cover is lifted as a screen would.
        var config = new AppConfig { ContentRoot = ContentFixture.ContentRoot, InMemorySave = true, Channel = AppMan.Host.Steam };
        // Order matters: the content is loaded before the stage is created, and the theme and
        // player are read only once the managers exist.
        AppBoot.LoadContent(config);
        stage = AppBoot.CreateStage(config);
        stage.FitWindow(540, 960);
        stage.Scenes.Register("Blank", () => new Entity("Blank"));
        stage.Scenes.LoadScene("Blank");
        AppMan.ins!.cover?.Open();
        theme = GameMan.ins!.theme!;
        player = GameMan.ins.player!;
        // Subscribed last, so sounds from the start-up do not show up in the list.
        SoundMan.ins!.Played += sounds.Add;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so this runs
    /// between cases.
    /// </summary>
    public void Dispose()
    {
        // Must come before Restore, while SoundMan.ins is still the manager subscribed to. The
        // removal works because two delegates for the same method on the same list are equal.
        SoundMan.ins!.Played -= sounds.Add;
        stage.Tweens.KillAll();
        statics.Restore();
    }

    /// <summary>
    /// Adds the widget to the loaded scene, which starts its life there, and hands it back with its
    /// own type for use in one expression.
    /// </summary>
    private T Put<T>(T widget) where T : Entity => stage.Scenes.Current!.Add(widget);

    private void Run(float seconds) => stage.Run(seconds, Dt);

    /// <summary>
    /// Taps a position and not the entity itself, so whatever lies on top at that point receives
    /// the tap.
    /// </summary>
    private void Tap(Entity e) => stage.Tap(e.WorldPosition, Dt);

    /// <summary>A theme with the colours of the current one and a sprite folder that does not exist.</summary>
    private Theme ThemeWithoutSprites()
    {
        // The colours are copied so that a difference after switching to this theme comes from the
        // missing sprites alone.
        var d = theme.data;
        return new Theme(new ThemeData
        {
            codeName = "no_such_theme",
            bgColor = d.bgColor, bg2Color = d.bg2Color, bg3Color = d.bg3Color,
            nodeOnTextColor = d.nodeOnTextColor, nodeOffTextColor = d.nodeOffTextColor, boxTextColor = d.boxTextColor,
            currentTextColor = d.currentTextColor, iconIdleColor = d.iconIdleColor, iconHoverColor = d.iconHoverColor,
            iconMainColor = d.iconMainColor, textColor = d.textColor, text2Color = d.text2Color,
            lineColor = d.lineColor, btnIdleColor = d.btnIdleColor, btnHoverColor = d.btnHoverColor,
        });
    }

    // ---- PanelCoin --------------------------------------------------------------------------------

    [Theory]
    [InlineData(399, 0.6f)]
    [InlineData(400, 0.7f)]
    [InlineData(4000, 1.6f)]
    [InlineData(-4000, 1.6f)]
    [InlineData(0, 0.6f)]
    public void A_coin_change_counts_through_whole_numbers_for_its_duration(int change, float seconds)
    {
        // Set before the panel is created, so that 5000 is the number on display. The expected
        // time is 0.6 s plus 0.1 s per full 400 coins of difference in either direction: 399 gives
        // 0.6, 400 gives 0.7, and 4000 or -4000 gives 1.6.
        player.coin = 5000;
        var panel = Put(new PanelCoin());
        int total = 5000 + change;
        if (change == 0)
        {
            // A change that lands back on the number on display before the panel has shown anything else.
            player.coin = 5250;
            player.coin = 5000;
        }
        else
        {
            player.coin = total;
        }

        var seen = new HashSet<string>();
        // Stops 0.03 s before the expected end, for example after 57 frames for 0.6 s. The 0.06 s
        // run further down then passes the end by as much, so the duration is pinned to within
        // 0.03 s.
        int frames = (int)MathF.Round((seconds - 0.03f) / Dt);
        for (int i = 0; i < frames; i++)
        {
            stage.Step(Dt);
            seen.Add(panel.tmpCoin.Text);
        }
        Assert.True(panel.coinTween!.IsActive, "the count ended early");
        Run(0.06f);
        Assert.False(panel.coinTween.IsActive, "the count ran too long");
        Assert.Equal(total.ToString(), panel.tmpCoin.Text);
        Assert.Equal(total, panel.coin);

        // The count may go up or down, so the limits are sorted first. int.Parse also fails on any
        // text that is not a whole number.
        int lo = Math.Min(5000, total), hi = Math.Max(5000, total);
        Assert.All(seen, s => Assert.InRange(int.Parse(s), lo, hi));
        // With no net change only 5000 may ever appear; otherwise at least one number strictly
        // between the ends proves that it counted and did not jump.
        if (change == 0)
            Assert.Equal(new[] { "5000" }, seen);
        else
            Assert.Contains(seen, s => int.Parse(s) != lo && int.Parse(s) != hi);
    }

    [Fact]
    public void A_second_coin_change_counts_on_from_the_number_on_display()
    {
        player.coin = 0;
        var panel = Put(new PanelCoin());
        player.coin = 1000;
        Run(0.2f);
        // Read from the display and not from the player, whose balance is already 1000 while the
        // panel is still counting.
        int shown = int.Parse(panel.tmpCoin.Text);
        Assert.InRange(shown, 1, 999);

        player.coin = 3000;
        // The division is between integers and drops the remainder. With 250 on display, 2750 /
        // 400 is 6, so the new count lasts 1.2 s.
        Assert.Equal((3000 - shown) / 400 * 0.1f + 0.6f, panel.coinTween!.Duration, 3);
        stage.Step(Dt);
        // One frame on from the shown number, nowhere near the first target.
        Assert.InRange(int.Parse(panel.tmpCoin.Text), shown, shown + 150);
        // Together with the single step this makes 1.21 s, enough for the 1.2 s count that follows
        // from 201 to 600 on display. A lower number would need 1.3 s, so a slower first count
        // calls for a longer run.
        Run(1.2f);
        Assert.Equal("3000", panel.tmpCoin.Text);
    }

    [Fact]
    public void A_hint_change_pulses_only_the_hint_icon_and_counts_the_hints()
    {
        var panel = Put(new PanelCoin());
        int before = player.hint;
        player.hint = before + 3;
        Run(0.3f);
        // The pulse is at its peak of 1.4 after 0.3 s and back at rest by 0.65 s, while the coin
        // icon stays at its normal size.
        Assert.Equal(1.4f, panel.iconHint.Scale.X, 3);
        Assert.Equal(1f, panel.iconCoin.Scale.X, 3);
        Run(0.35f);
        Assert.Equal(1f, panel.iconHint.Scale.X, 3);
        Assert.Equal((before + 3).ToString(), panel.tmpHint.Text);
    }

    [Fact]
    public void The_coin_panel_waits_hidden_then_shows_and_hides_and_stops_listening_when_destroyed()
    {
        // Counted before the panel exists, so that the checks below do not depend on who else
        // listens.
        int listeners = player.updateCoinEvent.Count;
        var panel = Put(new PanelCoin());
        float x = panel.defX;
        // Hidden means transparent and one unit to the right of the resting place. The tuples
        // compare floats exactly, so the tweens have to land on their end values.
        Assert.Equal((0f, x + 1f), (panel.Alpha, panel.body.LocalPosition.X));

        panel.Show();
        Run(0.4f);
        Assert.Equal((1f, x), (panel.Alpha, panel.body.LocalPosition.X));
        panel.Hide();
        Run(0.4f);
        Assert.Equal((0f, x + 1f), (panel.Alpha, panel.body.LocalPosition.X));
        panel.InstantShow();
        Assert.Equal((1f, x), (panel.Alpha, panel.body.LocalPosition.X));

        Assert.Equal(listeners + 1, player.updateCoinEvent.Count);
        panel.Destroy();
        Assert.Equal(listeners, player.updateCoinEvent.Count);
        // A change after destruction, and the frames that follow it, must run without an
        // exception.
        player.coin += 10;
        Run(0.1f);
    }

    // ---- PopupWarning and PopupConfirm ------------------------------------------------------------

    [Fact]
    public void A_second_warning_within_its_time_replaces_the_message_and_stays_for_the_full_time()
    {
        // Creating a warning makes it the static instance, in place of the one from the start-up.
        var toast = stage.Overlay.Add(new PopupWarning());
        Assert.Same(toast, PopupWarning.ins);
        Assert.False(toast.Active);

        toast.Show("First");
        Assert.Equal(toast.posY - 0.8f, toast.body.LocalPosition.Y, 3);
        Run(0.2f);
        Assert.Equal((1f, toast.posY), (toast.Alpha, toast.body.LocalPosition.Y));
        Run(0.8f);
        // Shown 1.0 s into the first toast. The new one starts again from transparent, with its
        // own full time.
        toast.Show("Second");
        Assert.Equal(0f, toast.Alpha);

        // The first toast would have been gone 1.9 s after it appeared.
        Run(1.55f);
        Assert.True(toast.Active);
        Assert.Equal(1f, toast.Alpha);
        Assert.Equal("Second", toast.tmp.Text);
        // Now 1.75 s into the second toast, which should be partly faded; 0.2 s later, at 1.95 s,
        // it must be gone.
        Run(0.05f + 0.15f);
        Assert.InRange(toast.Alpha, 0.01f, 0.99f);
        Run(0.2f);
        Assert.False(toast.Active);
        // One sound per Show, so replacing a message is heard as well.
        Assert.Equal(new[] { "warning", "warning" }, sounds);
    }

    [Fact]
    public void Tapping_yes_twice_quickly_acts_once_and_a_new_show_answers_again()
    {
        var popup = Put(new PopupConfirm(message: "Do you wish to unlock this mode for 500 Coins?"));
        int yes = 0, no = 0;
        popup.btnYes.Clicked += () =>
        {
            // The handler hides the popup as its owner would, so the later taps arrive while it is
            // closing.
            yes++;
            popup.Hide();
        };
        popup.btnNo.Clicked += () => no++;

        popup.Show();
        Assert.Equal(new[] { "popup" }, sounds);
        Assert.Equal(popup.defY - 1f, popup.body.LocalPosition.Y, 3);
        Run(0.3f);
        Assert.Equal((1f, popup.defY), (popup.Alpha, popup.body.LocalPosition.Y));

        // Three taps in a row with no wait between them: only the first may count, and the other
        // button must not answer either.
        Tap(popup.btnYes.btn);
        Tap(popup.btnYes.btn);
        Tap(popup.btnNo.btn);
        Assert.Equal((1, 0), (yes, no));
        Run(0.2f);
        Assert.False(popup.Active);

        // Showing the popup again has to lift the block that hiding set, so the count rises from 1
        // to 2.
        popup.Show();
        Run(0.3f);
        Tap(popup.btnYes.btn);
        Assert.Equal(2, yes);
    }

    [Fact]
    public void An_open_confirmation_keeps_taps_from_the_screen_beneath()
    {
        var under = Put(new BtnText("Under", "Under"));
        int taps = 0;
        under.Clicked += () => taps++;
        var popup = Put(new PopupConfirm());
        // Moves the yes button away from the middle, where the button beneath lies. The tap then
        // meets the popup itself and not one of its buttons.
        popup.btnYes.LocalPosition = new Vector2(3f, 6f);
        popup.Show();
        Run(0.3f);
        Tap(under.btn);
        Assert.Equal(0, taps);
    }

    // ---- Buttons ----------------------------------------------------------------------------------

    public static TheoryData<bool, bool, ButtonState, bool> SmallButtonStates()
    {
        // Yields three rows for each button state: toggle on, toggle off and plain.
        var data = new TheoryData<bool, bool, ButtonState, bool>();
        foreach (var s in Enum.GetValues<ButtonState>())
        {
            // Toggle on: hover colour everywhere; toggle off: idle everywhere.
            data.Add(true, true, s, true);
            data.Add(true, false, s, false);
            // Plain: hover colour only under the pointer.
            data.Add(false, false, s, s is ButtonState.Highlighted or ButtonState.Pressed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SmallButtonStates))]
    public void A_small_button_shows_the_colour_of_its_state(bool isToggle, bool isOn, ButtonState state, bool hover)
    {
        var b = Put(new BtnSmall("B", "Sprites/UI/sound", isToggle: isToggle));
        b.SetOn(isOn);
        var at = b.btn.WorldPosition;
        // Brings the button into the wanted state through input or its own flags. A state without
        // a case needs no action, as the button starts in it.
        switch (state)
        {
            case ButtonState.Highlighted:
                stage.Input.SetPointer(at, false, false);
                stage.Step(Dt);
                break;
            case ButtonState.Pressed:
                // The pointer hovers for one frame before the press, as a mouse would.
                stage.Input.SetPointer(at, false, false);
                stage.Step(Dt);
                stage.PointerDown(at, Dt);
                break;
            case ButtonState.Selected:
                b.btn.IsSelected = true;
                break;
            case ButtonState.Disabled:
                b.btn.Interactable = false;
                break;
        }
        // Gives the tint time to finish fading, because StateTint moves gradually after a change
        // of state.
        Run(0.2f);
        Assert.Equal(state, b.btn.State);
        Assert.Equal(hover ? theme.iconHoverColor : theme.iconIdleColor, b.icon.StateTint);
    }

    [Fact]
    public void The_badge_pops_in_with_an_overshoot_and_shrinks_away()
    {
        var b = Put(new BtnSmall("B", "Sprites/UI/gift"));
        Assert.False(b.iconNotif.Active);
        Assert.Equal(theme.iconHoverColor, b.iconNotif.Color);

        b.ShowNotif();
        // The largest scale is tracked frame by frame, because the final value of 1 would not
        // reveal an overshoot.
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            stage.Step(Dt);
            peak = Math.Max(peak, b.iconNotif.Scale.X);
        }
        Assert.True(peak > 1.02f, "out-back overshoots");
        Assert.Equal(1f, b.iconNotif.Scale.X);

        b.HideNotif();
        // Shrinking takes more than 0.1 s and at most 0.2 s, and the badge must stay active until
        // it ends or the animation would not be seen.
        Run(0.1f);
        Assert.True(b.iconNotif.Active);
        Run(0.1f);
        Assert.False(b.iconNotif.Active);
        Assert.Equal(0f, b.iconNotif.Scale.X);
    }

    [Fact]
    public void A_text_button_recolours_at_once_and_fades_pointer_feedback_from_a_tenth_of_a_second_on()
    {
        var b = Put(new BtnText("B", "Play"));
        // With a fade of 0 the first theme colours apply without a visible transition. The value
        // is still 0 after 0.05 s and becomes 0.1 after 0.11 s.
        Assert.Equal(0f, b.btn.FadeDuration);
        Assert.Equal(theme.btnIdleColor, b.bg.StateTint);
        Assert.Equal(theme.iconMainColor, b.tmp.Color);
        Assert.Equal(theme.GetSprite("square"), b.bg.TexturePath);
        Run(0.05f);
        Assert.Equal(0f, b.btn.FadeDuration);
        Run(0.06f);
        Assert.Equal(0.1f, b.btn.FadeDuration);

        stage.PointerDown(b.btn.WorldPosition, Dt);
        // One frame into the press the fade has started but not finished, which tells it apart
        // from an instant change.
        Assert.NotEqual(theme.btnHoverColor, b.bg.StateTint);
        Run(0.1f);
        Assert.Equal(theme.btnHoverColor, b.bg.StateTint);
    }

    [Fact]
    public void A_press_button_acts_on_the_press_and_never_when_not_interactable()
    {
        var b = Put(new CButton("C", "Get it"));
        int downs = 0;
        b.onMouseDown += () => downs++;
        var at = b.button.WorldPosition;

        stage.PointerDown(at, Dt);
        Assert.Equal(1, downs);
        // The release must not count as a second press.
        stage.PointerUp(at, Dt);
        Assert.Equal(1, downs);

        b.SetInteractable(false);
        Assert.False(b.button.Interactable);
        stage.PointerDown(at, Dt);
        stage.PointerUp(at, Dt);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void A_link_is_tinted_with_the_hover_colour_only_under_the_pointer_and_keeps_its_label_colour()
    {
        var link = Put(new BtnLink("L", "Privacy Policy"));
        // A colour unlike the theme's, so that a theme update overwriting it would be noticed.
        var own = new Color(10, 20, 30);
        link.tmp.Color = own;
        Run(0.2f);
        Assert.Equal(theme.iconIdleColor, link.tmp.StateTint);
        stage.Input.SetPointer(link.btn.WorldPosition, false, false);
        Run(0.2f);
        Assert.Equal(theme.iconHoverColor, link.tmp.StateTint);
        // Pressing returns the link to the idle tint; the hover colour belongs to the highlighted
        // state alone.
        stage.PointerDown(link.btn.WorldPosition, Dt);
        Run(0.2f);
        Assert.Equal(theme.iconIdleColor, link.tmp.StateTint);
        link.UpdateTheme(ThemeWithoutSprites());
        Run(0.2f);
        Assert.Equal(own, link.tmp.Color);
    }

    // ---- Header, footer, line ---------------------------------------------------------------------

    [Fact]
    public void The_header_title_slides_in_from_the_left_and_out_to_the_right_with_its_line()
    {
        var header = Put(new Header("Select Mode"));
        float x = header.tmpDefX;
        Assert.Equal((0f, x - 1f, 0f), (header.tmp.Alpha, header.tmp.LocalPosition.X, header.line.Scale.X));
        Assert.Equal(theme.textColor, header.tmp.Color);

        header.Show();
        Run(0.2f);
        // Halfway: in-quad alpha 0.25, out-circ position sqrt(0.75) of the way, out-quad line 0.75.
        Assert.Equal(0.25f, header.tmp.Alpha, 2);
        // The square root of 0.75 is about 0.866, so halfway through the title is about 0.134
        // short of its resting place.
        Assert.Equal(x - 1f + MathF.Sqrt(0.75f), header.tmp.LocalPosition.X, 2);
        Assert.Equal(0.75f, header.line.Scale.X, 2);
        Run(0.2f);
        Assert.Equal((1f, x, 1f), (header.tmp.Alpha, header.tmp.LocalPosition.X, header.line.Scale.X));

        header.Hide();
        Run(0.2f);
        // Out-quint: the line is almost gone halfway.
        Assert.Equal(1f / 32f, header.line.Scale.X, 3);
        Run(0.2f);
        Assert.Equal((0f, x + 1f, 0f), (header.tmp.Alpha, header.tmp.LocalPosition.X, header.line.Scale.X));

        // Hiding left the title one unit to the right, so showing it must first put it back on the
        // left, within the same call.
        header.Show();
        Assert.Equal((0f, x - 1f), (header.tmp.Alpha, header.tmp.LocalPosition.X));
    }

    [Fact]
    public void The_footer_waits_below_the_screen_rises_in_four_tenths_and_drops_in_two()
    {
        var footer = Put(new Footer());
        float h = footer.height;
        // Placed lower by its full height, the footer is out of view; a position of 0 is its
        // resting place.
        Assert.Equal(-h, footer.bg.LocalPosition.Y);

        footer.Show();
        Run(0.2f);
        // The margin of 0.01 at both ends proves that the footer is on its way, neither waiting
        // nor already there.
        Assert.InRange(footer.bg.LocalPosition.Y, -h + 0.01f, -0.01f);
        Run(0.2f);
        Assert.Equal(0f, footer.bg.LocalPosition.Y);

        footer.Hide();
        Run(0.1f);
        Assert.InRange(footer.bg.LocalPosition.Y, -h + 0.01f, -0.01f);
        Run(0.1f);
        Assert.Equal(-h, footer.bg.LocalPosition.Y);

        // Without autoHide the footer is in place from the start, with no call to Show.
        var pinned = Put(new Footer("Pinned", autoHide: false));
        Assert.Equal(0f, pinned.bg.LocalPosition.Y);
    }

    // ---- Themes -----------------------------------------------------------------------------------

    [Fact]
    public void A_widget_created_without_its_creation_theme_waits_for_its_owner()
    {
        // The flag is set in the object initialiser, which runs before Put adds the widget to the
        // scene; set afterwards, it would come too late to hold the theme back.
        var waiting = Put(new Icon("Waiting", "Sprites/UI/home") { updateOnAwake = false });
        var themed = Put(new Icon("Themed", "Sprites/UI/home"));

        Assert.Null(waiting.theme);
        Assert.Equal(Color.White, waiting.img.Color);
        Assert.Same(theme, themed.theme);
        Assert.Equal(theme.iconIdleColor, themed.img.Color);

        var other = ThemeWithoutSprites();
        waiting.UpdateTheme(other);
        Assert.Same(other, waiting.theme);
        Assert.Equal(other.iconIdleColor, waiting.img.Color);
    }

    [Theory]
    [InlineData(new[] { 255f, 255f, 255f, 0.5f }, 1f, 1f, 1f, 0.5f)]
    [InlineData(new[] { 12.9f, 0f, 0f, 1f }, 12f / 255f, 0f, 0f, 1f)]
    [InlineData(new[] { 255f, 128f, 0f, 0.3f }, 1f, 128f / 255f, 0f, 0.3f)]
    public void A_theme_colour_truncates_its_channels_and_keeps_its_alpha_as_given(float[] given, float r, float g, float b, float a)
    {
        // The colour channels lose their fraction before division by 255, so 12.9 becomes 12 /
        // 255. Alpha is not rounded to a byte: 0.5 stays 0.5, although it is 128 / 255 when drawn.
        var c = Theme.Convert(given);

        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
        // Drawn, it is the nearest colour of bytes.
        Assert.Equal(new Color((int)given[0], (int)given[1], (int)given[2], (int)MathF.Round(a * 255f)), (Color)c);
    }

    [Fact]
    public void A_theme_without_a_sprite_keeps_the_built_in_one_tinted_with_the_role_colour()
    {
        var bare = ThemeWithoutSprites();
        var footer = Put(new Footer());
        var line = Put(new Line());
        var bg = Put(new Bg());
        // Each row holds the widget, its picture, the built-in sprite, the name looked up in the
        // theme and the colour that stands in when the lookup finds nothing.
        var cases = new (ThemedUI Widget, Sprite Img, string BuiltIn, string SpriteName, Color Role)[]
        {
            (footer, footer.bg, footer.sprite, "footer", bare.bg2Color),
            (line, line.img, line.sprite, "line", bare.lineColor),
            (bg, bg.sr, bg.sprite, "bg", bare.bgColor),
        };
        foreach (var c in cases)
        {
            // Makes sure the normal theme does have this sprite; otherwise the switch to the bare
            // theme would prove nothing.
            Assert.NotNull(theme.GetSprite(c.SpriteName));
            Assert.Equal((theme.GetSprite(c.SpriteName), Color.White), (c.Img.TexturePath, c.Img.Color));
            c.Widget.UpdateTheme(bare);
            Assert.Equal((c.BuiltIn, c.Role), (c.Img.TexturePath!, c.Img.Color));
            // Switching back must also reset the tint to white, or the bare theme's colour would
            // stay on the themed sprite.
            c.Widget.UpdateTheme(theme);
            Assert.Equal((theme.GetSprite(c.SpriteName), Color.White), (c.Img.TexturePath, c.Img.Color));
        }
    }

    // ---- Selection widgets ------------------------------------------------------------------------

    [Fact]
    public void A_big_button_shows_the_selected_face_when_selected_or_under_the_pointer()
    {
        var b = Put(new BtnMain());
        // The null-forgiving operators rely on the loaded theme having both faces.
        string idle = theme.GetSprite("btn_main_0")!, selected = theme.GetSprite("btn_main_1")!;
        Assert.Equal(idle, b.bg.TexturePath);
        Assert.Equal(theme.GetSprite("btn_main_2"), b.bgScore.TexturePath);

        b.SetSelected(true);
        Assert.Equal(selected, b.bg.TexturePath);
        b.SetSelected(false);
        Assert.Equal(idle, b.bg.TexturePath);

        var at = b.btn.WorldPosition;
        stage.Input.SetPointer(at, false, false);
        stage.Step(Dt);
        stage.PointerDown(at, Dt);
        Assert.Equal(selected, b.bg.TexturePath);
        // Moves the pointer away from the button and gives it two frames, after which the face
        // must no longer be the selected one.
        stage.Input.SetPointer(new Vector2(0, -7.5f), false, false);
        stage.Step(Dt);
        stage.Step(Dt);
        Assert.Equal(idle, b.bg.TexturePath);
    }

    [Fact]
    public void A_big_button_shows_its_score_only_with_info_on_a_score_and_no_lock()
    {
        var b = Put(new BtnMain());
        b.tmpName.Text = "Addition";
        b.ShowInfo(true);
        // The score text is still empty here, so asking for info must not bring up an empty score
        // plate.
        Assert.False(b.bgScore.Active);
        b.tmpScore.Text = "Wins:\n12";
        b.ShowInfo(true);
        Assert.True(b.bgScore.Active && b.tmpName.Active);
        b.ShowInfo(false);
        Assert.False(b.bgScore.Active || b.tmpName.Active);

        // The lock takes the place of the score, even though a score text is set.
        b.SetLocked(true);
        b.ShowInfo(true);
        Assert.False(b.bgScore.Active);
        Assert.True(b.iconLock.Active);

        b.SetScorePos(false);
        // The score plate is mirrored about the middle, from defX to -defX, and the lock goes with
        // it because both share one spot.
        Assert.Equal(-b.defX, b.bgScore.LocalPosition.X);
        Assert.Equal(b.bgScore.LocalPosition, b.iconLock.LocalPosition);
        b.SetScorePos(true);
        Assert.Equal(b.defX, b.iconLock.LocalPosition.X);
    }

    [Fact]
    public void The_mode_header_grows_and_shrinks_its_parts_in_a_fifth_of_a_second()
    {
        var mh = Put(new ModeHeader());
        Assert.Equal(Vector2.Zero, mh.iconMath.Size);

        mh.SetMath(2);
        Assert.Equal("Sprites/UI/icon_math_2", mh.iconMath.TexturePath);
        Run(0.1f);
        // Halfway through the growth; the wide band leaves the easing curve open but rules out a
        // jump to either end.
        Assert.InRange(mh.iconMath.Size.X, 0.1f * ModeHeader.UNIT, 0.9f * ModeHeader.UNIT);
        Run(0.1f);
        Assert.Equal(ModeHeader.UNIT, mh.iconMath.Size.X, 4);

        mh.SetMode(3);
        mh.SetSize(new[] { 5, 6 });
        Run(0.1f);
        Assert.InRange(mh.iconMode.Size.X, 0.1f * ModeHeader.UNIT, 0.9f * ModeHeader.UNIT);
        Assert.InRange(mh.sizeBox.X, 0.1f, 1.1f);
        Run(0.1f);
        Assert.Equal("5x6", mh.tmpSize.Text);
        // sizeBox counts in units, so its real width is 1.2 times ModeHeader.UNIT, as the centring
        // check below uses it.
        Assert.Equal(new Vector2(1.2f, 1f), mh.sizeBox);
        // The row is centred: the math icon is as far left as the size box is right.
        Assert.Equal(-mh.iconMath.LocalPosition.X + mh.iconMath.Size.X * 0.5f,
            mh.tmpSize.LocalPosition.X + 1.2f * ModeHeader.UNIT * 0.5f, 3);

        // A negative index or a null size takes the part away. The text clears at once, while the
        // picture and the box shrink over 0.2 s.
        mh.SetMath(-1);
        mh.SetSize(null);
        Assert.Equal("", mh.tmpSize.Text);
        Run(0.2f);
        Assert.Equal(0f, mh.iconMath.Size.X);
        Assert.Equal(Vector2.Zero, mh.sizeBox);
        // The mode icon is the only part left with a width, so the centred row puts it at 0.
        Assert.Equal(0f, mh.iconMode.LocalPosition.X, 3);
    }

    [Fact]
    public void A_mode_panel_fades_in_while_its_grid_spreads_out()
    {
        var panel = Put(new PanelMode());
        var items = Enumerable.Range(0, 3).Select(i => panel.AddItem(new BtnMain("B" + i))).ToList();
        panel.Open();
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(new Vector2(0.2f, 0.2f), panel.spacing);
        // The distance between neighbours is a cell's width plus the spacing. As the spacing grows
        // from 0.2 to 1, the distance must grow by 0.8 whatever the width.
        float tight = items[1].LocalPosition.X - items[0].LocalPosition.X;
        Run(0.4f);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(new Vector2(1f, 1f), panel.spacing);
        Assert.Equal(tight + 0.8f, items[1].LocalPosition.X - items[0].LocalPosition.X, 3);
        // Two in the first row around the centre, the third centred under them.
        Assert.Equal(-items[0].LocalPosition.X, items[1].LocalPosition.X, 3);
        Assert.Equal(0f, items[2].LocalPosition.X, 3);

        panel.Open();
        Run(0.1f);
        // Closed a quarter of the way into opening, the panel must stop its tween, which would
        // otherwise go on changing a hidden panel. The pattern below also accepts a tween that is
        // null.
        panel.Close();
        Assert.False(panel.Active);
        Assert.False(panel.tween is { IsActive: true });
    }
}
