/*
 * Plays on a fixed 3 x 3 board and follows its cells through undo, reset, save and load.
 * app.State() writes them row by row, with "/" between rows: "#" is on, "." off, "L" locked on and
 * "l" locked off. Each switch or lock adds one move to game.moves; undo takes the last one back,
 * while reset and load empty the list. The sounds tell a working action (btn_2) from one with
 * nothing to do (btn_3), and app.Mark with ClipsSince picks out those made after a given point.
 */
using Tallygrid.Puzzle;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>Undo of every kind of move, reset, and the saved position of the menu.</summary>
[Collection("Statics")]
public sealed class MovesAndPositionTests
{
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    /// <summary>A 3 x 3 board after its opening, with row 0 satisfied by "##." (1 + 2) and no other line.</summary>
    private static SessionApp Open()
    {
        // Rows 1 and 2 are given targets they do not reach, because a solved board ends the game
        // and would cut a test short.
        var app = new SessionApp();
        app.FinishOpening();
        app.LoadLayout(OneToNine, ["##.", "#.#", "..."], rows: [3, SessionApp.Unreached, SessionApp.Unreached], answers: ["##.", "...", "#.."]);
        return app;
    }

    [Fact]
    public void Undo_takes_back_a_switch_a_hold_lock_and_a_right_click_lock_one_at_a_time()
    {
        using var app = Open();
        string start = app.State();

        app.Tap(app.Cell(2, 2));
        app.Press(app.Cell(1, 0));
        // Holding the press for 0.35 s makes it a lock instead of a switch: the cell stays on and
        // turns from "#" to "L".
        app.Run(0.35f);
        app.Release(app.Cell(1, 0));
        app.RightClick(app.Cell(2, 1));
        Assert.Equal("##./L.#/.l#", app.State());
        Assert.Equal(3, app.game.moves.Count);

        // Marked after the three moves, so the list of clips below holds the undo sounds alone.
        int t0 = app.Mark;
        app.game.Undo();
        Assert.Equal("##./L.#/..#", app.State());
        app.game.Undo();
        Assert.Equal("##./#.#/..#", app.State());
        app.game.Undo();
        Assert.Equal(start, app.State());
        Assert.Equal(["btn_2", "btn_2", "btn_2"], app.ClipsSince(t0));

        // Nothing left: only the minor tap sound.
        app.game.Undo();
        Assert.Equal(start, app.State());
        Assert.Equal("btn_3", app.sounds[^1].Clip);
    }

    [Fact]
    public void The_moves_of_a_game_left_go_back_to_the_pool_for_the_next_game()
    {
        using var app = Open();
        app.Tap(app.Cell(2, 2));
        app.Tap(app.Cell(2, 1));
        // ToList keeps hold of the move objects themselves, so they can be recognised after the
        // game has given them up.
        var made = app.game.moves.ToList();

        app.stage.Scenes.LoadScene("Game");
        ((Tallygrid.Session.Game)app.stage.Scenes.Current!).EnsureStarted();
        app.FinishOpening();
        app.Tap(app.Cell(0, 0));
        app.Tap(app.Cell(1, 1));
        Assert.Equal(2, app.game.moves.Count);
        // Two moves were made before and two are needed now, so both must come from the pool; the
        // order in which they return does not matter.
        Assert.All(app.game.moves, m => Assert.Contains(m, made));
    }

    [Fact]
    public void One_undo_takes_back_a_whole_line_lock_and_leaves_earlier_locks_alone()
    {
        using var app = Open();
        app.RightClick(app.Cell(0, 0));
        var rowBox = app.BoxAt(Dir.West, 0);
        // Locking cell (0, 0) leaves it on, so the row still makes 1 + 2 = 3 and its box stays
        // lit.
        Assert.True(rowBox.IsHighlighted);

        // The box locks the two cells of the row still free, each in the state it has: "L#."
        // becomes "LLl". That counts as one move, so a single undo frees both and keeps the
        // earlier lock.
        app.Tap(rowBox);
        Assert.Equal("LLl/#.#/...", app.State());
        Assert.Equal(2, app.game.moves.Count);

        app.game.Undo();
        Assert.Equal("L#./#.#/...", app.State());
        Assert.Single(app.game.moves);
    }

    [Fact]
    public void Undo_checks_the_board_like_a_tap_and_can_complete_it()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        app.LoadLayout(OneToNine, ["##.", "...", "..."]);
        app.Tap(app.Cell(1, 1));
        // Targets that the position before the tap satisfies (they show once a cell switches).
        float[] cols = [1, 2, 0], rows = [3, 0, 0];
        // A line has a box at each end, and both get the same target. With "##." on, column 0
        // makes 1, column 1 makes 2 and row 0 makes 3.
        for (int i = 0; i < 3; i++)
        {
            app.BoxAt(Dir.North, i).SetValue(cols[i]);
            app.BoxAt(Dir.South, i).SetValue(cols[i]);
            app.BoxAt(Dir.West, i).SetValue(rows[i]);
            app.BoxAt(Dir.East, i).SetValue(rows[i]);
        }
        // Setting targets does not check the board, and the 5 switched on in row 1, where 0 is
        // wanted, still spoils it. Undo switches that 5 off and must run the check itself.
        Assert.False(app.game.ended);

        app.game.Undo();

        Assert.True(app.game.ended && app.game.win);
        Assert.True(app.game.panelGameOver.IsShown);
    }

    [Fact]
    public void Reset_returns_to_the_start_position_forgets_the_moves_and_keeps_the_saved_position()
    {
        using var app = Open();
        app.game.SaveState();
        app.Tap(app.Cell(2, 0));
        app.RightClick(app.Cell(0, 1));
        int t0 = app.Mark;

        app.game.Reset();

        // The player's setting starts boards switched on.
        Assert.Equal("###/###/###", app.State());
        Assert.Empty(app.game.moves);
        // One sound for the whole board, not one for each cell that changes.
        Assert.Equal(["btn_2"], app.ClipsSince(t0));
        Assert.Equal(3, app.game.savedState.Count);
        Assert.False(app.game.ended);
    }

    [Fact]
    public void Loading_after_a_reset_restores_the_saved_position_and_undo_then_has_nothing()
    {
        using var app = Open();
        // The saved position includes a lock, so loading has to restore locks as well as switches.
        app.RightClick(app.Cell(1, 2));
        app.game.SaveState();
        string saved = app.State();
        app.Tap(app.Cell(2, 0));
        app.game.Reset();
        // A move made after the reset gives the load something to forget. If it stayed in the
        // list, undo would apply it to a position it was not made in.
        app.Tap(app.Cell(0, 0));

        int t0 = app.Mark;
        app.game.LoadState();

        Assert.Equal(saved, app.State());
        Assert.Empty(app.game.moves);
        app.game.Undo();
        Assert.Equal(saved, app.State());
        Assert.Equal(["btn_2", "btn_3"], app.ClipsSince(t0));
    }

    [Fact]
    public void Loading_with_nothing_saved_only_answers_with_the_minor_sound()
    {
        using var app = Open();
        app.Tap(app.Cell(2, 0));
        string state = app.State();
        int t0 = app.Mark;

        app.game.LoadState();

        Assert.Equal(state, app.State());
        // A load with nothing saved must leave the move list alone too, so the earlier tap can
        // still be undone.
        Assert.Single(app.game.moves);
        Assert.Equal(["btn_3"], app.ClipsSince(t0));
    }

    [Fact]
    public void The_menu_buttons_reach_the_actions()
    {
        using var app = Open();
        var menu = app.game.panelMenu;
        int t0 = app.Mark;
        app.Tap(app.game.btnMenu.btn);
        Assert.Equal(["btn_2", "swoosh"], app.ClipsSince(t0));
        app.Run(0.5f);
        Assert.True(menu.isOpen && app.game.btnMenu.isOpen);

        // Saved here is "##./#.#/...", and the load below must return to it after two taps and an
        // undo. The cells still take taps while the menu is open.
        app.Tap(menu.btnSaveState);
        app.Tap(app.Cell(2, 2));
        app.Tap(menu.btnUndo);
        Assert.Empty(app.game.moves);
        app.Tap(app.Cell(2, 0));
        app.Tap(menu.btnLoadState);
        Assert.Equal("##./#.#/...", app.State());
        app.Tap(menu.btnReset);
        Assert.Equal("###/###/###", app.State());

        app.Tap(app.game.btnMenu.btn);
        app.Run(0.5f);
        Assert.False(menu.isOpen);
        Assert.False(app.game.btnMenu.isOpen);
    }
}
