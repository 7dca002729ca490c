/*
 * Exercises the board's two separate judgements: Check decides from the highlights of the boxes
 * around the grid, while GetWrongNodes compares the cells with the recorded answers. Every test
 * starts a TestApp and finishes its opening before it touches the board, then sets up a position
 * by hand or plays the generated one. Timed behaviour is observed by stepping the stage and
 * reading the app's clock relative to a start time taken just before the action. The shared
 * collection keeps xUnit from running these tests in parallel with others that use the same static
 * state.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Board;

/// <summary>Deciding that the board is solved, listing wrong cells, the solver, and winning.</summary>
[Collection("Statics")]
public sealed class CheckSolveFinishTests
{
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    // The solution of the 3 x 3 fixture and its line sums over 1..9.
    private static readonly string[] Answers = ["##.", ".##", "#.#"];
    /// <summary>
    /// Column 0 has rows 0 and 2 on, so it adds 1 + 7 = 8; row 1 has its last two cells on, so it
    /// adds 5 + 6 = 11. Changing the grid or the answers means working these sums out again.
    /// </summary>
    private static readonly float[] ColumnSums = [8, 7, 15];
    private static readonly float[] RowSums = [3, 11, 16];

    /// <summary>
    /// The same sums go to both boxes of a line, so a satisfied line lights two boxes. The argument
    /// only sets which cells start on; the recorded solution stays the same.
    /// </summary>
    private static TestApp OpenSolvable(string[] on)
    {
        var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.FinishOpening();
        app.LoadLayout(OneToNine, on, ColumnSums, ColumnSums, RowSums, RowSums, Answers);
        return app;
    }

    [Fact]
    public void Another_set_of_on_cells_that_satisfies_every_line_solves_the_board()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 2, 2);
        app.FinishOpening();
        float[] ones = [1, 1];

        // The on cells lie on one diagonal and the answers on the other. With ones everywhere,
        // each row and column still adds up to 1.
        app.LoadLayout(new[,] { { 1, 1 }, { 1, 1 } }, [".#", "#."], ones, ones, ones, ones, answers: ["#.", ".#"]);

        Assert.True(app.board.Check());
        // All four cells differ from the recorded answers although the board is solved, so an
        // empty wrong list must not be used as the test for winning.
        Assert.Equal(app.board.nodes.SelectMany(r => r), app.board.GetWrongNodes());
        Assert.True(app.game.ended);
        Assert.True(app.game.win);
    }

    [Fact]
    public void A_board_without_cells_is_never_solved()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 2, 2);
        app.FinishOpening();

        // Init builds the grid from modeData.size, so both entries must be zero before it runs.
        app.game.modeData.size[0] = 0;
        app.game.modeData.size[1] = 0;
        app.board.Init();

        Assert.Empty(app.board.nodes);
        // With no box left unlit, a bare "all are highlighted" test would be true here; the empty
        // board has to be ruled out explicitly.
        Assert.False(app.board.Check());
    }

    [Theory]
    [InlineData(Dir.North)]
    [InlineData(Dir.West)]
    public void A_board_whose_box_list_is_shorter_than_its_size_is_not_solved(Dir dir)
    {
        using var app = TestApp.Start(Game.MATH_ADD, 2, 2);
        app.FinishOpening();
        float[] ones = [1, 1];
        app.LoadLayout(new[,] { { 1, 1 }, { 1, 1 } }, ["#.", ".#"], ones, ones, ones, ones, answers: ["#.", ".#"]);
        // Establishes that the position is solved, so the later false can only come from the
        // removed box.
        Assert.True(app.board.Check());

        // As in the middle of a rebuild: every box present so far shows its highlight.
        var list = app.board.boxes[(int)dir];
        list.RemoveAt(list.Count - 1);

        Assert.False(app.board.Check());
    }

    [Fact]
    public void The_board_is_unsolved_while_any_start_box_lacks_its_highlight()
    {
        // Every line but row 2 is satisfied: cell (2, 1) is on and should be off.
        using var app = OpenSolvable(["##.", ".##", "###"]);

        // Cell (2, 1) holds 8, so row 2 adds up to 24 against 16 and column 1 to 15 against 7.
        Assert.False(app.board.Check());
        Assert.False(app.game.ended);
        Assert.Equal([app.Cell(2, 1)], app.board.GetWrongNodes());

        // Without a recorded solution no cell counts as wrong.
        app.board.answers.Clear();
        Assert.Empty(app.board.GetWrongNodes());
    }

    [Theory]
    [InlineData(Dir.North, 1)]
    [InlineData(Dir.West, 2)]
    public void One_unreached_start_box_keeps_the_board_unsolved(Dir dir, int idx)
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.FinishOpening();
        // Spreading makes copies, because the next statement overwrites one entry and the static
        // arrays serve other tests too.
        float[] cols = [.. ColumnSums], rows = [.. RowSums];
        (dir == Dir.North ? cols : rows)[idx] = TestApp.Unreached;

        app.LoadLayout(OneToNine, Answers, cols, cols, rows, rows, Answers);

        Assert.False(app.board.Check());
        Assert.False(app.game.ended);
        // Only the changed line misses its highlight, on both of its boxes.
        Assert.Equal(2, app.board.boxes.SelectMany(l => l).Count(b => !b.IsHighlighted));
        // The cells match the answers exactly, so nothing is wrong by that measure even though
        // Check refuses the board.
        Assert.Empty(app.board.GetWrongNodes());
    }

    [Fact]
    public void Wrong_cells_are_listed_row_by_row()
    {
        using var app = OpenSolvable(["###", "...", "#.#"]);

        // Both kinds of error count: (0, 2) is on and should be off, while (1, 1) and (1, 2) are
        // off and should be on.
        Assert.Equal([app.Cell(0, 2), app.Cell(1, 1), app.Cell(1, 2)], app.board.GetWrongNodes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_solver_flips_each_wrong_cell_in_turn_ignoring_locks(bool fromTop)
    {
        // All on: the wrong cells are the solution's three off cells, one of them locked.
        using var app = OpenSolvable(["###", "###", "###"]);
        var wrong = new[] { app.Cell(0, 2), app.Cell(1, 0), app.Cell(2, 1) };
        wrong[1].SetLock(true);
        app.board.visualRandom = new Rng(3);
        double t0 = app.Time;

        app.board.Solve(fromTop);

        var flipped = new Dictionary<Node, double>();
        // Flips are due at 0, 1.2 and 2.4 s, so three seconds cover the last one.
        while (app.Time - t0 < 3.0)
        {
            app.stage.Step(TestApp.Dt);
            foreach (var n in wrong)
                if (!n.isOn && !flipped.ContainsKey(n))
                    flipped[n] = app.Time - t0;
        }

        Assert.Equal(3, flipped.Count);
        var times = flipped.Values.OrderBy(t => t).ToList();
        // A flip is noticed only after the step that made it, hence up to one frame of lateness;
        // 1e-4 absorbs rounding.
        for (int i = 0; i < 3; i++)
            Assert.InRange(times[i], 1.2 * i - 1e-4, 1.2 * i + TestApp.Dt + 1e-4);
        // Only the top-down run promises an order; the other is held to the same times and the
        // same set of cells.
        if (fromTop)
            Assert.Equal(wrong, flipped.OrderBy(p => p.Value).Select(p => p.Key));
        Assert.True(wrong[1].isLocked);
        // The solver's flips leave no undo steps behind.
        Assert.Empty(app.game.moves);
        Assert.Equal(3, app.Played("node_off", t0).Count);
        Assert.Empty(app.board.GetWrongNodes());
        // The last flip completes the board.
        Assert.True(app.game.ended && app.game.win);
    }

    [Fact]
    public void The_win_animation_pulses_the_on_cells_in_steps_of_a_few_picks()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 6, 6);
        app.FinishOpening();
        // 25 cells on among 36; no line is reached.
        string[] on = ["######", "######", "######", "######", "#.....", "......"];
        app.LoadLayout(new int[6, 6], on);
        var cells = app.board.nodes.SelectMany(r => r).ToList();
        Assert.Equal(25, cells.Count(n => n.isOn));
        app.board.visualRandom = new Rng(9);
        double t0 = app.Time;

        app.board.AnimateFinish();

        // Half a frame first, so no frame lands on a start delay (multiples of 0.05 s).
        app.stage.Step(TestApp.Dt / 2);
        var started = new Dictionary<Node, double>();
        var peak = cells.ToDictionary(n => n, _ => 0f);
        while (app.Time - t0 < 1.5)
        {
            foreach (var n in cells)
            {
                // Sampling comes before the step, so the state after the initial half frame is
                // included.
                peak[n] = Math.Max(peak[n], n.Scale.X);
                if (n.Scale.X > 1.0001f && !started.ContainsKey(n))
                    started[n] = app.Time - t0;
            }
            app.stage.Step(TestApp.Dt);
        }

        foreach (var n in cells)
        {
            Assert.Equal(Vector2.One, n.Scale);
            if (n.isOn)
                Assert.Equal(1.25f, peak[n], 0.01f);
            else
                Assert.Equal(1f, peak[n]);
        }
        // b = 3: the delay grows by 0.05 s after every third pick, so at most three pulses share a
        // start and the last ones start at 0.55 s.
        var steps = started.Values.Select(t => (int)Math.Floor(t / 0.05)).ToList();
        // Flooring turns the moment a pulse is first seen back into its delay step: one seen at
        // 0.11 s belongs to step 2. All 25 on cells must have pulsed.
        Assert.Equal(25, steps.Count);
        Assert.All(steps, s => Assert.InRange(s, 0, 11));
        Assert.All(steps.GroupBy(s => s), g => Assert.True(g.Count() <= 3));
        // "node_zoom" after every sixth pick: six times, at 0.1 s to 0.6 s.
        var zooms = app.Played("node_zoom", t0).Select(t => t - t0).ToList();
        // Six sounds at one per six picks make 36 picks, the number of all cells and not of the 25
        // on ones. The same 36 in threes give the twelve steps 0 to 11.
        Assert.Equal(6, zooms.Count);
        for (int i = 0; i < 6; i++)
            Assert.Equal(0.1 * (i + 1), zooms[i], TestApp.Dt);
    }

    [Fact]
    public void With_no_on_cell_the_win_animation_does_nothing()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.FinishOpening();
        app.LoadLayout(OneToNine, ["...", "...", "..."]);
        double t0 = app.Time;

        app.board.AnimateFinish();
        app.Run(1f);

        Assert.Empty(app.ClipsSince(t0));
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.Equal(Vector2.One, n.Scale));
    }

    [Fact]
    public void Tapping_the_last_wrong_cell_wins_and_the_finished_board_takes_no_more_input()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 4, 4, seed: 3);
        app.FinishOpening();
        var board = app.board;
        // The game must still be running before each tap. Since any set of on cells that satisfies
        // every line wins, another seed could end the game early and fail here.
        foreach (var n in board.GetWrongNodes())
        {
            Assert.False(app.game.ended);
            app.Tap(n);
        }
        Assert.True(app.game.ended);
        Assert.True(app.game.win);
        Assert.True(app.game.panelGameOver.IsShown);
        double won = app.Time;

        var onCells = board.nodes.SelectMany(r => r).Where(n => n.isOn).ToList();
        float peak = 0;
        for (int i = 0; i < 100; i++)
        {
            app.stage.Step(TestApp.Dt);
            peak = Math.Max(peak, onCells.Max(n => n.Scale.X));
        }
        Assert.True(peak > 1.2f);
        Assert.NotEmpty(app.Played("node_zoom", won));
        Assert.Equal(Vector2.One, app.game.panelGameOver.iconWin.Scale);

        int moves = app.game.moves.Count;
        // Copies the flags as value tuples, because the nodes themselves are live and would
        // compare equal to themselves after any change.
        var state = board.nodes.SelectMany(r => r).Select(n => (n.isOn, n.isLocked)).ToList();
        // Taken after the win animation has been stepped through, so its sounds do not count
        // against the ignored input.
        double t0 = app.Time;
        app.Tap(board.nodes[0][0]);
        app.Press(board.nodes[1][1]);
        app.Hold(0.5f);
        app.Release(board.nodes[1][1]);
        app.RightClick(board.nodes[2][2]);
        app.Tap(app.BoxAt(Dir.South, 0));

        Assert.Equal(state, board.nodes.SelectMany(r => r).Select(n => (n.isOn, n.isLocked)));
        Assert.Equal(moves, app.game.moves.Count);
        Assert.False(app.BoxAt(Dir.South, 0).IsCurrentShown);
        Assert.Empty(app.ClipsSince(t0));
    }
}
