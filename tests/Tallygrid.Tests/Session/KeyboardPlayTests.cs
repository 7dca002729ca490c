using Microsoft.Xna.Framework.Input;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>The Game screen with keys: the board cursor, the shortcuts against their taps, the menu and popups, hover.</summary>
[Collection("Statics")]
public sealed class KeyboardPlayTests
{
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    /// <summary>A 3 x 3 board after its opening with row 0 satisfied by "##." and no other line.</summary>
    private static SessionApp Open(int mode = Game.MODE_CASUAL)
    {
        var app = new SessionApp(mode: mode);
        app.FinishOpening();
        app.LoadLayout(OneToNine, ["##.", "#.#", "..."], rows: [3, SessionApp.Unreached, SessionApp.Unreached], answers: ["##.", "...", "#.."]);
        app.player.hint = 5;
        return app;
    }

    private static string CursorName(SessionApp app) => app.game.boardFocus.Cursor?.Name ?? "-";

    [Fact]
    public void Arrows_walk_cells_and_boxes_and_wrap_round_the_board()
    {
        using var app = Open();
        // The first arrow shows the cursor on the first cell without moving it.
        app.Key(Keys.Down);
        Assert.Same(app.game.boardFocus, app.stage.Focus.Focused);
        Assert.Equal("Node_0_0", CursorName(app));
        Assert.True(app.stage.Focus.Ring.Active);

        (Keys key, string at)[] path =
        {
            (Keys.Left, "Box_W_0"), (Keys.Left, "Box_E_0"), (Keys.Right, "Box_W_0"), (Keys.Right, "Node_0_0"),
            (Keys.Up, "Box_N_0"), (Keys.Up, "Box_S_0"), (Keys.Down, "Box_N_0"), (Keys.Down, "Node_0_0"),
            (Keys.Right, "Node_0_1"), (Keys.Down, "Node_1_1"), (Keys.Down, "Node_2_1"), (Keys.Down, "Box_S_1"),
            // From a box column the corner is skipped: up from the first West box wraps to the last one.
            (Keys.Left, "Box_S_0"), (Keys.Up, "Node_2_0"), (Keys.Left, "Box_W_2"), (Keys.Down, "Box_W_0"), (Keys.Up, "Box_W_2"),
        };
        foreach (var (key, at) in path)
        {
            app.Key(key);
            Assert.Equal(at, CursorName(app));
        }
        // The ring sits on the element the cursor is on.
        Assert.Equal(BoardFocus.TapPoint(app.BoxAt(Dir.West, 2)), app.stage.Focus.Ring.LocalPosition);
    }

    /// <summary>Plays the same actions once by taps and once by keys: the boards, moves, sounds and counts must agree.</summary>
    [Fact]
    public void Every_game_key_does_what_its_tap_does()
    {
        var byTap = Play(app =>
        {
            app.Tap(app.Cell(1, 1));
            app.RightClick(app.Cell(0, 2));
            app.Tap(app.BoxAt(Dir.South, 2));
            app.Tap(app.BoxAt(Dir.West, 0));
            app.game.ToggleMenu();
            app.Run(0.5f);
            app.Tap(app.game.panelMenu.btnUndo);
            app.Tap(app.game.panelMenu.btnUndo);
            app.Tap(app.game.panelMenu.btnHint);
            app.Run(0.5f);
            app.Tap(app.game.btnMenu.btn);
        });
        var byKey = Play(app =>
        {
            app.Key(Keys.Right);
            app.Key(Keys.Down);
            app.Key(Keys.Right);
            app.Key(Keys.Space);
            app.Key(Keys.Up);
            app.Key(Keys.Right);
            app.Key(Keys.L);
            app.Key(Keys.Down);
            app.Key(Keys.Down);
            app.Key(Keys.Down);
            app.Key(Keys.Enter);
            // Up, up, up, left, left, left: the West box of row 0 (a satisfied line).
            foreach (var k in new[] { Keys.Up, Keys.Up, Keys.Up, Keys.Left, Keys.Left, Keys.Left })
                app.Key(k);
            Assert.Equal("Box_W_0", CursorName(app));
            app.Key(Keys.Space, shift: true);
            app.Key(Keys.M);
            app.Run(0.5f);
            app.Key(Keys.Z, ctrl: true);
            app.Key(Keys.Back);
            app.Key(Keys.H);
            app.Run(0.5f);
            app.Key(Keys.M);
        });
        Assert.Equal(byTap.state, byKey.state);
        Assert.Equal(byTap.moves, byKey.moves);
        Assert.Equal(byTap.hints, byKey.hints);
        Assert.Equal(byTap.menuOpen, byKey.menuOpen);
        Assert.Equal(byTap.clips, byKey.clips);
        Assert.Equal(byTap.events, byKey.events);
    }

    private static (string state, int moves, int hints, bool menuOpen, List<string> clips, List<string> events) Play(Action<SessionApp> act)
    {
        using var app = Open();
        int mark = app.Mark;
        act(app);
        app.Run(0.5f);
        // Hover and focus sounds aside, the clips of the actions themselves.
        var clips = app.ClipsSince(mark);
        return (app.State(), app.game.moves.Count, app.player.hint, app.game.btnMenu.isOpen, clips,
            app.Events().Where(e => e.StartsWith("c_", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void Expert_rules_hold_for_keys_no_undo_and_no_hint()
    {
        using var app = Open(Game.MODE_EXPERT);
        app.Key(Keys.Down);
        app.Key(Keys.Space);
        string after = app.State();
        int hints = app.player.hint;
        app.Key(Keys.Z, ctrl: true);
        app.Key(Keys.Back);
        app.Key(Keys.H);
        app.Run(0.5f);
        Assert.Equal(after, app.State());
        Assert.Equal(hints, app.player.hint);
        Assert.Single(app.game.moves);
    }

    [Fact]
    public void The_menu_and_a_popup_take_the_focus_and_give_the_board_cursor_back()
    {
        using var app = Open();
        app.Key(Keys.Down);
        app.Key(Keys.Right);
        Assert.Equal("Node_0_1", CursorName(app));

        app.Key(Keys.Tab);
        app.Run(0.2f);
        Assert.True(app.game.btnMenu.isOpen);
        var inMenu = app.stage.Focus.Focused;
        Assert.NotNull(inMenu);
        Assert.True(IsUnder(inMenu!, app.game.panelMenu), inMenu.Name);
        // Arrows move between the menu's buttons, not over the board.
        app.Key(Keys.Right);
        Assert.NotSame(inMenu, app.stage.Focus.Focused);
        Assert.Equal("Node_0_1", CursorName(app));

        app.Key(Keys.M);
        app.Run(0.1f);
        Assert.Same(app.game.boardFocus, app.stage.Focus.Focused);

        // Escape asks before leaving; its "No" has the focus, and Enter answers it.
        app.Key(Keys.Escape);
        app.Run(0.4f);
        Assert.True(app.game.popupSurrender.IsOpen);
        Assert.Same(app.game.popupSurrender.btnNo.btn, app.stage.Focus.Focused);
        string before = app.State();
        app.Key(Keys.Enter);
        app.Run(0.4f);
        Assert.False(app.game.popupSurrender.Active);
        Assert.Equal("Game", app.SceneName);
        Assert.Same(app.game.boardFocus, app.stage.Focus.Focused);
        Assert.Equal("Node_0_1", CursorName(app));
        Assert.Equal(before, app.State());
    }

    [Fact]
    public void F1_and_question_mark_show_the_shortcut_list_and_any_key_or_click_closes_it_doing_nothing_else()
    {
        using var app = Open();
        var overlay = app.game.shortcutOverlay;
        app.Key(Keys.F1);
        Assert.True(overlay.IsShown);
        string state = app.State();
        // Escape only closes the list: no question about leaving.
        app.Key(Keys.Escape);
        app.Run(0.3f);
        Assert.False(overlay.IsShown);
        Assert.False(app.game.popupSurrender.Active);

        app.stage.Input.TypeChar('?');
        app.Step();
        Assert.True(overlay.IsShown);
        app.Key(Keys.Space);
        app.Run(0.3f);
        Assert.False(overlay.IsShown);
        Assert.Equal(state, app.State());

        app.Key(Keys.OemQuestion, shift: true);
        Assert.True(overlay.IsShown);
        app.Tap(app.Cell(1, 1));
        app.Run(0.3f);
        Assert.False(overlay.IsShown);
        Assert.Equal(state, app.State());
        // Every group has its rows on the card.
        Assert.Equal(ShortcutOverlay.Groups.Sum(g => g.rows.Length), overlay.keyLabels.Count);
    }

    [Fact]
    public void Hovering_a_cell_lights_its_lines_boxes_and_hovering_a_box_shows_its_value_until_the_pointer_leaves()
    {
        using var app = Open();
        var focus = app.game.boardFocus;
        app.Hover(app.Cell(1, 2));
        Assert.True(focus.cellLight.Active);
        Assert.All(focus.boxLights, l => Assert.True(l.Active));
        Assert.Equal(app.BoxAt(Dir.North, 2).LocalPosition + app.BoxAt(Dir.North, 2).HitArea!.Value.Center, focus.boxLights[(int)Dir.North].LocalPosition);
        Assert.Equal(app.BoxAt(Dir.West, 1).LocalPosition + app.BoxAt(Dir.West, 1).HitArea!.Value.Center, focus.boxLights[(int)Dir.West].LocalPosition);

        var south = app.BoxAt(Dir.South, 0);
        app.Hover(south);
        Assert.True(south.IsCurrentShown);
        Assert.False(focus.cellLight.Active);
        Assert.True(focus.boxLights[(int)Dir.North].Active && focus.boxLights[(int)Dir.South].Active);
        // Column 0 has 1 and 4 on.
        Assert.Equal("5", south.tmpCurrent.Text);

        app.Hover(app.Cell(2, 2));
        Assert.False(south.IsCurrentShown);

        // A tap on a box the light opened keeps the value shown, and it is the player's from then on:
        // it stays when the pointer leaves, and the next tap hides it as taps always did.
        var east = app.BoxAt(Dir.East, 2);
        app.Hover(east);
        Assert.True(east.IsCurrentShown);
        app.Tap(east);
        Assert.True(east.IsCurrentShown);
        app.Hover(app.Cell(0, 0));
        Assert.True(east.IsCurrentShown);
        app.Tap(east);
        Assert.False(east.IsCurrentShown);
        app.Hover(app.Cell(0, 0));
        Assert.False(east.IsCurrentShown);
    }

    [Fact]
    public void Shortcuts_are_letters_again_while_the_console_takes_typing()
    {
        using var app = Open();
        app.Key(Keys.F10);
        app.Step();
        Assert.True(TextFieldTyping());
        int hints = app.player.hint;
        app.Key(Keys.H);
        app.Key(Keys.M);
        Assert.Equal(hints, app.player.hint);
        Assert.False(app.game.btnMenu.isOpen);
    }

    [Fact]
    public void A_tap_on_the_board_takes_the_typing_from_the_console_and_switches_the_cell_at_once()
    {
        using var app = Open();
        app.Key(Keys.F10);
        app.Step();
        var cell = app.Cell(2, 2);
        Assert.False(cell.isOn);
        app.Tap(cell);
        Assert.True(cell.isOn);
        Assert.False(TextFieldTyping());
        var console = Tallygrid.UI.Console.ins!;
        Assert.True(console.isOpen);
        // Letters typed now are not the console's (its layer still holds the game's shortcuts while it is open).
        app.stage.Input.TypeChar('h');
        app.Step();
        Assert.Equal("", console.inputField.Value);
        Assert.True(cell.isOn);
    }

    private static bool IsUnder(Tallygrid.Engine.Entity e, Tallygrid.Engine.Entity root)
    {
        for (var p = e; p != null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    private static bool TextFieldTyping() => Tallygrid.Engine.TextField.IsTyping;
}
