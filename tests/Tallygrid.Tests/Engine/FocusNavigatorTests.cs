/*
 * Drives a Stage with simulated keys, taps and time steps and checks which node its Focus holds.
 * Screen and Grid build a fresh stage for each test, and Focused gives the result as a name. The
 * first navigation key on a fresh stage only shows the ring on the first button, so tests spend
 * one key before they measure movement. When a test changes the tree without pressing a key, it
 * calls Step so the focus can settle. The typing field is static state in TextField, and the
 * "Statics" collection keeps these tests from running in parallel with others in it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The keyboard focus over a screen's buttons: direction, wrapping, reading order, layers and acting.</summary>
[Collection("Statics")]
public sealed class FocusNavigatorTests
{
    /// <summary>A fresh stage fitted to a 540x960 window, with an empty screen on its scene layer.</summary>
    private static (Stage stage, Entity screen) Screen()
    {
        // The stage is given a temporary folder as its root, so these tests don't depend on the
        // game's content.
        var stage = new Stage(Path.GetTempPath());
        stage.FitWindow(540, 960);
        var screen = new Entity("Screen");
        stage.SceneLayer.AddChild(screen);
        return (stage, screen);
    }

    /// <summary>A 3 x 2 grid of buttons named by their place ("B10" is row 1, column 0), 2 units apart, on a fresh stage.</summary>
    private static (Stage stage, Entity screen, Dictionary<string, Button> buttons, List<string> clicks) Grid()
    {
        var (stage, screen) = Screen();
        var buttons = new Dictionary<string, Button>();
        var clicks = new List<string>();
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                string name = "B" + r + c;
                // Y grows upwards, so row 0 is at y 2 and row 1 at y 0: B00 sits at (-2, 2) and
                // B12 at (2, 0). The tests of direction depend on these places.
                var b = screen.Add(new Button(name) { HitArea = RectF.Centered(1.5f, 1f), LocalPosition = new Vector2((c - 1) * 2f, 2f - r * 2f) });
                // The name is declared inside the loop, so each handler keeps its own and the list
                // tells which button was clicked, in order.
                b.Clicked += () => clicks.Add(name);
                buttons[name] = b;
            }
        }
        return (stage, screen, buttons, clicks);
    }

    /// <summary>
    /// A dash stands for no focus, so a failed comparison shows it plainly.
    /// </summary>
    private static string Focused(Stage s) => s.Focus.Focused?.Name ?? "-";

    [Fact]
    public void The_first_key_shows_the_ring_on_the_first_button_and_arrows_then_move_and_wrap()
    {
        var (stage, _, _, _) = Grid();
        Assert.False(stage.Focus.Ring.Active);
        // This Right is used up by showing the ring; had it moved as well, the focus would be on
        // B01.
        stage.PressKey(Keys.Right);
        Assert.Equal("B00", Focused(stage));
        Assert.True(stage.Focus.Ring.Active);

        // Each step: the key, then where the focus is.
        (Keys key, string at)[] path =
        {
            (Keys.Right, "B01"), (Keys.Right, "B02"), (Keys.Right, "B00"),
            (Keys.Down, "B10"), (Keys.Down, "B00"), (Keys.Up, "B10"),
            (Keys.Left, "B12"), (Keys.Up, "B02"),
        };
        // Wrapping stays in the row or column it started in: Left from B10 goes to B12, not to the
        // end of the row above, and Up from there goes to B02.
        foreach (var (key, at) in path)
        {
            stage.PressKey(key);
            Assert.Equal(at, Focused(stage));
        }
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_shift_tab_back_both_wrapping()
    {
        var (stage, _, _, _) = Grid();
        stage.PressKey(Keys.Tab);
        var seen = new List<string> { Focused(stage) };
        // The first Tab landed on B00, so six more visit the other five buttons and wrap to B00
        // again.
        for (int i = 0; i < 6; i++)
        {
            stage.PressKey(Keys.Tab);
            seen.Add(Focused(stage));
        }
        Assert.Equal(["B00", "B01", "B02", "B10", "B11", "B12", "B00"], seen);
        stage.PressKey(Keys.Tab, shift: true);
        Assert.Equal("B12", Focused(stage));
    }

    [Fact]
    public void Hidden_disabled_and_faded_buttons_are_skipped_and_a_lost_focus_moves_on()
    {
        var (stage, _, b, _) = Grid();
        b["B01"].Interactable = false;
        b["B02"].Alpha = 0f;
        b["B11"].Active = false;
        stage.PressKey(Keys.Right);
        // Nothing left in its row: the nearest button ahead within 45 degrees.
        stage.PressKey(Keys.Right);
        // B12 is 4 units right and 2 down from B00, about 27 degrees off the direction, so it is
        // within reach. B10 is straight below and does not count as ahead.
        Assert.Equal("B12", Focused(stage));
        stage.PressKey(Keys.Left);
        Assert.Equal("B10", Focused(stage));
        // B11 lies between the two but is inactive, so the move passes over it.
        stage.PressKey(Keys.Right);
        Assert.Equal("B12", Focused(stage));

        // The focused button goes away: the ring lands on the first one left.
        b["B12"].Destroy();
        // The focus falls back to the first button in reading order, not to the nearest: B10
        // shares the row of the destroyed B12, yet B00 gets it.
        stage.Step(1f / 60);
        Assert.Equal("B00", Focused(stage));
    }

    [Fact]
    public void Enter_and_space_click_the_focused_button_as_a_tap_does()
    {
        var (stage, _, b, clicks) = Grid();
        stage.PressKey(Keys.Enter);
        // The first key only showed the ring.
        Assert.Empty(clicks);
        stage.PressKey(Keys.Enter);
        stage.PressKey(Keys.Right);
        stage.PressKey(Keys.Space);
        Assert.Equal(["B00", "B01"], clicks);
        b["B01"].Interactable = false;
        // Neither the disabled B01 nor a button the focus might fall back to may be clicked by
        // this key.
        stage.PressKey(Keys.Space);
        Assert.Equal(["B00", "B01"], clicks);
    }

    [Fact]
    public void A_popup_with_a_full_screen_cover_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (stage, screen, _, clicks) = Grid();
        stage.PressKey(Keys.Right);
        // The focus is taken off the first button so that its return to B10 at the end can't be
        // mistaken for a fallback to B00.
        stage.PressKey(Keys.Down);
        Assert.Equal("B10", Focused(stage));

        var popup = screen.Add(new Entity("Popup"));
        // A plain entity with a hit area much larger than the grid. Nothing else marks the popup
        // as a layer; FocusLayer is not set here.
        popup.Add(new Entity("Cover") { HitArea = RectF.Centered(60f, 60f) });
        var yes = popup.Add(new Button("Yes") { HitArea = RectF.Centered(2f, 1f), LocalPosition = new Vector2(1.5f, 0) });
        // No is added after Yes but stands to its left, so the focus landing on No shows that
        // reading order goes by position and not by order of adding.
        var no = popup.Add(new Button("No") { HitArea = RectF.Centered(2f, 1f), LocalPosition = new Vector2(-1.5f, 0) });
        yes.Clicked += () => clicks.Add("Yes");
        stage.Step(1f / 60);
        // The popup's first button in reading order, and nothing beneath the cover is in reach.
        Assert.Equal("No", Focused(stage));
        // There is no other row in the popup, so Down leaves the focus on No; only then does the
        // next Right end on Yes.
        stage.PressKey(Keys.Down);
        stage.PressKey(Keys.Right);
        Assert.Equal("Yes", Focused(stage));
        stage.PressKey(Keys.Right);
        Assert.Equal("No", Focused(stage));
        // With two buttons in the row, Left from No wraps round to Yes, which Enter then clicks.
        stage.PressKey(Keys.Left);
        stage.PressKey(Keys.Enter);
        Assert.Equal(["Yes"], clicks);

        popup.Active = false;
        stage.Step(1f / 60);
        Assert.Equal("B10", Focused(stage));
        _ = no;
    }

    [Fact]
    public void A_focus_layer_panel_holds_the_keys_only_while_it_shows_something_to_focus()
    {
        var (stage, screen, _, _) = Grid();
        // The panel has no cover, so FocusLayer alone must claim the keys. It starts fully faded,
        // and while it does, the arrows below still walk the grid.
        var panel = screen.Add(new Entity("Panel") { FocusLayer = true, Alpha = 0f });
        panel.Add(new Button("P0") { HitArea = RectF.Centered(1f, 1f), LocalPosition = new Vector2(-1, -5) });
        panel.Add(new Button("P1") { HitArea = RectF.Centered(1f, 1f), LocalPosition = new Vector2(1, -5) });
        stage.PressKey(Keys.Right);
        stage.PressKey(Keys.Right);
        Assert.Equal("B01", Focused(stage));

        panel.Alpha = 1f;
        // The fade-in sends no key; the step is what lets the focus move into the panel.
        stage.Step(1f / 60);
        Assert.Equal("P0", Focused(stage));
        // The grid lies above the panel, at y 0 and 2 against -5, so without the layer this key
        // would have buttons to go to.
        stage.PressKey(Keys.Up);
        // Up wraps inside the panel's row rather than leaving it.
        Assert.StartsWith("P", Focused(stage));

        panel.Alpha = 0f;
        // The focus returns to B01, where it was before the panel showed, and not to the first
        // button.
        stage.Step(1f / 60);
        Assert.Equal("B01", Focused(stage));
    }

    [Fact]
    public void A_focused_row_of_a_scroll_view_is_scrolled_into_view_and_the_scrollbar_is_never_focused()
    {
        var (stage, screen) = Screen();
        var view = screen.Add(new ScrollView("List", new Vector2(6f, 4f)));
        for (int i = 0; i < 10; i++)
            view.Content.Add(new Button("Row" + i) { HitArea = RectF.Centered(5f, 0.8f), LocalPosition = new Vector2(0, -0.5f - i) });
        // Ten rows of 1 unit in a view 4 high leave 10 - 4 = 6 units to scroll, which is the upper
        // bound checked below.
        view.ContentHeight = 10f;
        stage.PressKey(Keys.Down);
        Assert.Equal("Row0", Focused(stage));
        // The first Down only showed the ring on Row0, so seven more reach Row7.
        for (int i = 0; i < 7; i++)
            stage.PressKey(Keys.Down);
        Assert.Equal("Row7", Focused(stage));
        // Row 7 spans 7.1 to 7.9 below the top: the view shows 4 units, so it scrolled at least 3.9.
        Assert.InRange(view.ContentY, 3.9f, 6f);
        var ring = stage.Focus.Ring.LocalPosition;
        // The ring must be placed where the row appears after scrolling: within 2 units of the
        // view's centre, half its height.
        Assert.InRange(ring.Y, view.WorldPosition.Y - 2f, view.WorldPosition.Y + 2f);
        // Collect is called first so that the candidates read below belong to the tree as it now
        // stands.
        stage.Focus.Collect();
        for (int i = 0; i < stage.Focus.CandidateCount; i++)
            Assert.NotSame(view.Scrollbar, stage.Focus.CandidateAt(i));
    }

    [Fact]
    public void Keys_a_screen_takes_first_do_not_move_the_focus_and_the_pointer_hides_the_ring()
    {
        var (stage, screen, _, _) = Grid();
        stage.PressKey(Keys.Right);
        Assert.Equal("B00", Focused(stage));
        // The handler takes the key during the stage's update, before the navigator acts on it. It
        // stays attached, so Right moves nothing for the rest of this test.
        stage.Updated += _ => stage.Input.ConsumeKey(Keys.Right);
        stage.PressKey(Keys.Right);
        Assert.Equal("B00", Focused(stage));
        stage.Input.SetPointer(new Vector2(3f, 3f), false, false);
        // The new pointer position takes effect in a step, which hides the ring and also ends
        // keyboard mode.
        stage.Step(1f / 60);
        Assert.False(stage.Focus.Ring.Active);
        Assert.False(stage.Focus.KeyboardMode);
        _ = screen;
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_text_field_keeps_its_typing_keys()
    {
        var (stage, screen) = Screen();
        var slider = screen.Add(new Slider("Volume", 4f, 0.8f, 0, 10) { LocalPosition = new Vector2(0, 2) });
        slider.Value = 5;
        var field = screen.Add(new TextField("Name", new Vector2(4f, 0.8f), 0.3f) { LocalPosition = new Vector2(0, 0) });
        // The slider is the higher of the two, so the first key puts the ring on it. Two Rights
        // and a Left then take its value from 5 to 6 instead of moving the focus.
        stage.PressKey(Keys.Down);
        Assert.Same(slider, stage.Focus.Focused);
        stage.PressKey(Keys.Right);
        stage.PressKey(Keys.Right);
        stage.PressKey(Keys.Left);
        Assert.Equal(6, slider.Value);

        stage.PressKey(Keys.Down);
        Assert.Same(field, stage.Focus.Focused);
        // Reaching the field by key is enough to start typing; no Enter is needed.
        Assert.True(field.IsFocused);
        stage.Input.TypeChar('a');
        stage.Input.TypeChar(' ');
        // While it takes typing the field keeps Space, Enter (it submits) and Left and Right; Tab, Up and Down leave it.
        foreach (var k in new[] { Keys.Space, Keys.Left, Keys.Right })
            stage.PressKey(k);
        Assert.Same(field, stage.Focus.Focused);
        // Characters come through TypeChar and keys through PressKey. The Space key adds nothing
        // of its own, so the value holds one space and not two.
        Assert.Equal("a ", field.Value);
        stage.PressKey(Keys.Tab, shift: true);
        Assert.Same(slider, stage.Focus.Focused);
        Assert.False(field.IsFocused);
        stage.PressKey(Keys.Down);
        Assert.True(field.IsFocused);
        stage.PressKey(Keys.Up);
        Assert.Same(slider, stage.Focus.Focused);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_field_tapped_into_is_where_keys_go_on_from_and_only_one_field_types_at_a_time()
    {
        var (stage, screen) = Screen();
        var top = screen.Add(new TextField("Top", new Vector2(4f, 0.8f), 0.3f) { LocalPosition = new Vector2(0, 2) });
        var bottom = screen.Add(new TextField("Bottom", new Vector2(4f, 0.8f), 0.3f) { LocalPosition = new Vector2(0, 0) });
        var seen = new List<string>();
        // Both fields write to one list, so it shows the order between them as well as the events
        // of each.
        top.FocusChanged += f => seen.Add("top " + f);
        bottom.FocusChanged += f => seen.Add("bottom " + f);

        stage.Tap(bottom.WorldPosition);
        Assert.True(bottom.IsFocused);
        // The first key after the tap acts from the field the caret is in, not from the screen's first node.
        stage.Input.TypeChar('x');
        stage.PressKey(Keys.Up);
        Assert.Same(top, stage.Focus.Focused);
        Assert.Equal("x", bottom.Value);
        Assert.False(bottom.IsFocused);
        Assert.True(top.IsFocused);

        // Focusing from code must release the other field just as a key does, because Typing holds
        // a single field for the whole program.
        bottom.Focus();
        Assert.False(top.IsFocused);
        Assert.Same(bottom, TextField.Typing);
        // The tap gives "bottom True", Up gives the next two and the Focus call the last two: the
        // old field lets go before the new one starts.
        Assert.Equal(["bottom True", "bottom False", "top True", "top False", "bottom True"], seen);
    }

    [Fact]
    public void A_press_off_the_typing_field_ends_its_typing_and_still_does_its_own_work()
    {
        var (stage, screen) = Screen();
        var field = screen.Add(new TextField("Name", new Vector2(4f, 0.8f), 0.3f) { LocalPosition = new Vector2(0, 2) });
        var side = screen.Add(new Button("Side") { HitArea = RectF.Centered(1f, 0.8f), LocalPosition = new Vector2(3.5f, 2) });
        var ok = screen.Add(new Button("Ok") { HitArea = RectF.Centered(2f, 1f), LocalPosition = new Vector2(0, 0) });
        var clicks = new List<string>();
        side.Clicked += () => clicks.Add("side");
        ok.Clicked += () => clicks.Add("ok");
        var seen = new List<bool>();
        field.FocusChanged += seen.Add;
        var nothing = new Vector2(0, -3);
        // Makes sure the point is truly empty, or the taps on it below would test something else.
        Assert.Null(stage.Root.HitTest(nothing));

        // Inside, off its centre: the field keeps the focus.
        stage.Tap(field.WorldPosition);
        // The field reaches 2 units sideways and 0.4 up from its centre, so this offset is just
        // inside. The second tap raises no second event.
        stage.Tap(field.WorldPosition + new Vector2(1.8f, 0.3f));
        Assert.True(field.IsFocused);
        Assert.Equal([true], seen);

        // On nothing, and with the other button: the typing ends.
        stage.Tap(nothing);
        Assert.False(field.IsFocused);
        Assert.False(TextField.IsTyping);
        stage.Tap(field.WorldPosition);
        stage.RightClick(nothing);
        Assert.False(field.IsFocused);

        // On a button: the typing ends and the button clicks, once.
        stage.Tap(field.WorldPosition);
        stage.Tap(ok.WorldPosition);
        Assert.False(field.IsFocused);
        Assert.Equal(["ok"], clicks);
        // Three taps into the field, ended in turn by a tap on nothing, a right click and a tap on
        // Ok. Each gives one gain and one loss, with no repeats.
        Assert.Equal([true, false, true, false, true, false], seen);

        // Reached by keys, then tapped off: Right and Space, the field's while it typed, move and act again.
        stage.PressKey(Keys.Up);
        Assert.Same(field, stage.Focus.Focused);
        Assert.True(field.IsFocused);
        stage.Tap(nothing);
        Assert.False(field.IsFocused);
        // The field stops typing but stays the place keys start from, so Right finds Side, which
        // is level with it.
        stage.PressKey(Keys.Right);
        Assert.Same(side, stage.Focus.Focused);
        stage.PressKey(Keys.Space);
        Assert.Equal(["ok", "side"], clicks);
    }

    [Fact]
    public void A_held_arrow_walks_on_after_a_pause()
    {
        var (stage, _, _, _) = Grid();
        stage.PressKey(Keys.Right);
        // Held 0.62 s: the press, then repeats at 0.40, 0.49 and 0.58 s.
        stage.Input.SetKey(Keys.Right, true);
        // The run ends between the repeat at 0.58 s and the next one, due at 0.67 s, so a small
        // rounding of the steps does not change the count.
        stage.Run(0.62f, 0.01f);
        stage.Input.SetKey(Keys.Right, false);
        // The release needs a step to be seen; the PressKey below then counts as a new press.
        stage.Step(0.01f);
        // The press and three repeats make four moves from B00: B01, B02, B00 by wrapping, and
        // B01.
        Assert.Equal("B01", Focused(stage));
        stage.PressKey(Keys.Right);
        Assert.Equal("B02", Focused(stage));
    }
}
