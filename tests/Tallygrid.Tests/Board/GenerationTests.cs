/*
 * Draws boards from fixed seeds and checks the solution, the box values of each math type and the
 * position a board opens in. Most tests start a TestApp, call Regenerate with a seed and a size,
 * then read board.answers, board.nodes and board.boxes. Expected line values come from the board's
 * own Calculate methods, which work on the cells that are on at that moment, so the solution must
 * be switched on before a box is compared with its line. The two range tests lay out fixed cells
 * instead, replace board.random and redraw the boxes many times to see which values occur. Because
 * a seed fixes the puzzle, the size and seed in a failure message are enough to draw it again.
 */
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Tallygrid.Session;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>Random puzzles: the solution, the box targets of every math type, and seeding.</summary>
[Collection("Statics")]
public sealed class GenerationTests
{
    /// <summary>
    /// Seeds 1 to 30 are drawn for each size, both in the solution test and in the one by one test.
    /// </summary>
    private const int Seeds = 30;

    /// <summary>
    /// Pairs of math type and number pool index. Binary appears with both of its pools, and
    /// addition with pool 2.
    /// </summary>
    public static TheoryData<int, int> MathTypes => new()
    {
        { Game.MATH_ADD, 2 },
        { Game.MATH_MULTIPLY, 1 },
        { Game.MATH_SUBTRACT, 1 },
        { Game.MATH_DIVIDE, 1 },
        { Game.MATH_COMBO, 1 },
        { Game.MATH_BINARY, 0 },
        { Game.MATH_BINARY, 1 },
    };

    /// <summary>The largest quotient a division line may draw for the product of its solution.</summary>
    private static int MaxQuotient(int product) => product switch
    {
        0 => 20,
        <= 4999 => Math.Clamp(20000 / product, 2, 20),
        <= 9999 => 3,
        _ => 2,
    };

    /// <summary>
    /// Needs answers in the same shape as nodes, indexed row first. Afterwards the line
    /// calculations, which read the on cells, give the results the boxes were drawn for.
    /// </summary>
    private static void SwitchToSolution(Puzzle.Board board)
    {
        for (int r = 0; r < board.nodes.Count; r++)
            for (int c = 0; c < board.nodes[r].Count; c++)
                board.nodes[r][c].SetOn(board.answers[r][c]);
    }

    /// <summary>
    /// Box values are floats, so a value is whole when it equals its floor: 7 passes, 7.5 fails,
    /// and NaN fails because it equals nothing.
    /// </summary>
    private static bool IsWhole(float v) => v == MathF.Floor(v);

    /// <summary>
    /// The order inside the seed loop matters: the start state is checked first, because switching
    /// to the solution overwrites isOn on the same cells.
    /// </summary>
    [Theory]
    [MemberData(nameof(MathTypes))]
    public void Every_generated_puzzle_is_solved_by_its_own_solution(int math, int pool)
    {
        using var app = TestApp.Start(math, 3, 3, pool);
        var board = app.board;
        var numbers = app.game.modeData.numberPool!.numbers!;
        // Sizes come from the game's own data as columns then rows, so a size added there is
        // tested without a change here.
        var sizes = DataMan.ins!.modeDataList.mathList![math].sizes!.Select(s => s.size!).ToList();

        foreach (var size in sizes)
        {
            for (ulong seed = 1; seed <= Seeds; seed++)
            {
                app.Regenerate(seed, size[0], size[1]);
                int cols = size[0], rows = size[1];
                string where = $"{size[0]}x{size[1]} seed {seed}";

                // The player starts from the start state, every cell drawn from the pool.
                Assert.All(board.nodes.SelectMany(r => r), n =>
                {
                    // DefNodeOn is the state cells open in. It may be on or off, so it is read
                    // from the game and not assumed.
                    Assert.Equal(app.game.DefNodeOn, n.isOn);
                    Assert.False(n.isLocked);
                    Assert.Contains(n.value, numbers);
                });
                // Every row and every column of the solution leaves a cell off.
                Assert.Equal(rows, board.answers.Count);
                Assert.All(board.answers, row => Assert.Equal(cols, row.Count));
                for (int r = 0; r < rows; r++)
                    Assert.True(board.answers[r].Contains(false), $"row {r} all on, {where}");
                // Answers are stored by row, so a column is checked by looking for a row that has
                // it off.
                for (int c = 0; c < cols; c++)
                    Assert.True(board.answers.Any(row => !row[c]), $"column {c} all on, {where}");

                SwitchToSolution(board);
                // Check only says whether all lines hold; CheckLine below then compares the
                // values, so a wrong box rule is reported with its line.
                Assert.True(board.Check(), "solution does not satisfy every line, " + where);
                Assert.Empty(board.GetWrongNodes());
                for (int i = 0; i < cols; i++)
                    CheckLine(board, math, true, i, where);
                for (int i = 0; i < rows; i++)
                    CheckLine(board, math, false, i, where);
                if (math == Game.MATH_COMBO)
                    CheckComboOperators(board, where);
            }
        }
    }

    /// <summary>The two boxes of a line against the line's result on the solution (the board shows it).</summary>
    private static void CheckLine(Puzzle.Board board, int math, bool isCol, int i, string where)
    {
        // Dir doubles as the index into boxes. A column runs from North to South and a row from
        // West to East, and i is the line's place along that edge.
        var start = board.boxes[isCol ? (int)Dir.North : (int)Dir.West][i];
        var end = board.boxes[isCol ? (int)Dir.South : (int)Dir.East][i];
        where = $"{(isCol ? "column" : "row")} {i}, {where}";
        switch (math)
        {
            case Game.MATH_ADD:
                Assert.Equal(board.CalculateLineAdd(isCol, i), start.value);
                Assert.Equal(start.value, end.value);
                break;
            case Game.MATH_MULTIPLY:
                Assert.Equal(board.CalculateLineMultiply(isCol, i), start.value);
                Assert.Equal(start.value, end.value);
                break;
            case Game.MATH_SUBTRACT:
            {
                // The start value is drawn from 1 to twice the sum, held between 50 and 9999. A
                // sum of 40 allows 1 to 80; a start of 30 then gives an end of -10, so negative
                // results are valid.
                int a = board.CalculateLineAdd(isCol, i);
                int m = Math.Max(Math.Min(2 * a, 9999), 50);
                Assert.True(IsWhole(start.value) && start.value >= 1 && start.value <= m, $"start {start.value} outside [1, {m}], {where}");
                Assert.Equal(start.value - a, end.value);
                break;
            }
            case Game.MATH_DIVIDE:
            {
                // The quotient is drawn and the start is built from it, so the division comes out
                // whole: product 24 and quotient 5 give a start of 120. A product of 0 counts as
                // 1, which makes start and end equal.
                int a = board.CalculateLineMultiply(isCol, i);
                float q = end.value;
                Assert.True(IsWhole(q) && q >= 2 && q <= MaxQuotient(a), $"quotient {q} for product {a}, {where}");
                Assert.Equal((a == 0 ? 1 : a) * q, start.value);
                break;
            }
            case Game.MATH_COMBO:
                Assert.True(IsWhole(start.value) && start.value >= 1 && start.value <= 20, $"start {start.value}, {where}");
                // The result stays whole although cells may divide, because an on cell divides
                // only where both running values are multiples of it.
                Assert.True(IsWhole(end.value), $"result {end.value} is not whole, {where}");
                Assert.Equal(board.CalculateLineCombo(isCol, i), end.value);
                break;
            case Game.MATH_BINARY:
                // Binary results are compared as the text the boxes show, not as numbers.
                Assert.Equal(board.CalculateLineBinary(isCol, i), start.tmp.Text);
                Assert.Equal(start.tmp.Text, end.tmp.Text);
                break;
        }
        // Holds only because the board stands on its solution here; at the start of a game some
        // lines are not highlighted.
        Assert.True(start.IsHighlighted && end.IsHighlighted, "line not highlighted, " + where);
    }

    /// <summary>Ones add or subtract; an on cell divides exactly when both of its running values are multiples.</summary>
    private static void CheckComboOperators(Puzzle.Board board, string where)
    {
        var nodes = board.nodes;
        for (int r = 0; r < nodes.Count; r++)
        {
            for (int c = 0; c < nodes[r].Count; c++)
            {
                var n = nodes[r][c];
                Assert.InRange(n.symbol, 0, 3);
                // Every whole number is a multiple of 1, so ones would come out as dividers under
                // the rule below. They are held to symbols 0 and 2 and skipped.
                if (n.value == 1)
                {
                    Assert.True(n.symbol is 0 or 2, $"a one got symbol {n.symbol}, {where}");
                    continue;
                }
                // An off cell takes no part in its lines, so its symbol has no running value to be
                // judged by.
                if (!n.isOn)
                    continue;
                // The running value is what the column has reached just before this cell: the
                // North box, then each on cell above, applied in order. The row does the same from
                // its West box.
                float colRun = board.boxes[(int)Dir.North][c].value;
                for (int k = 0; k < r; k++)
                    if (nodes[k][c].isOn)
                        colRun = Puzzle.Board.CalculateSymbol(colRun, nodes[k][c].value, nodes[k][c].symbol);
                float rowRun = board.boxes[(int)Dir.West][r].value;
                for (int k = 0; k < c; k++)
                    if (nodes[r][k].isOn)
                        rowRun = Puzzle.Board.CalculateSymbol(rowRun, nodes[r][k].value, nodes[r][k].symbol);
                // Both lines must divide evenly, as the cell has one symbol for both. A 4 with
                // runs 12 and 8 must divide; with 12 and 6 it must not, since 6 leaves 2. A run of
                // 0 counts as a multiple.
                bool divides = colRun % n.value == 0 && rowRun % n.value == 0;
                Assert.True(divides == (n.symbol == 3), $"cell ({r},{c}) value {n.value} symbol {n.symbol}, runs {colRun}/{rowRun}, {where}");
            }
        }
    }

    [Fact]
    public void Every_cell_is_as_likely_as_any_other_to_be_left_off()
    {
        // Rows and columns pick their off cell uniformly, so no place of the grid is favoured.
        const int draws = 400;
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        var off = new int[9];
        for (ulong seed = 1; seed <= draws; seed++)
        {
            app.Regenerate(seed, 3, 3);
            // Index i counts the grid row by row: 5 is row 1, column 2.
            for (int i = 0; i < 9; i++)
                off[i] += app.board.answers[i / 3][i % 3] ? 0 : 1;
        }

        // The average rate over the nine cells is the yardstick, so no fixed rate is assumed; each
        // cell's share may differ from it by 0.1.
        double mean = off.Average() / draws;
        Assert.All(off, n => Assert.InRange((double)n / draws, mean - 0.1, mean + 0.1));
    }

    [Theory]
    [InlineData(Game.MATH_ADD)]
    [InlineData(Game.MATH_MULTIPLY)]
    [InlineData(Game.MATH_SUBTRACT)]
    [InlineData(Game.MATH_DIVIDE)]
    public void A_one_by_one_puzzle_has_an_empty_solution(int math)
    {
        using var app = TestApp.Start(math, 1, 1);
        for (ulong seed = 1; seed <= Seeds; seed++)
        {
            app.Regenerate(seed, 1, 1);
            // The only cell fills its row and its column, and each must leave a cell off, so it
            // can only be off.
            Assert.False(app.board.answers[0][0]);
            // The column and the row are drawn apart; each pair follows the empty line's rule.
            foreach (var (startDir, endDir) in new[] { (Dir.North, Dir.South), (Dir.West, Dir.East) })
            {
                float start = app.BoxAt(startDir, 0).value, end = app.BoxAt(endDir, 0).value;
                switch (math)
                {
                    case Game.MATH_ADD:
                    case Game.MATH_MULTIPLY:
                        Assert.Equal(0f, start);
                        Assert.Equal(0f, end);
                        break;
                    case Game.MATH_SUBTRACT:
                        // The sum is 0, so the floor of 50 sets the upper limit, and subtracting
                        // nothing leaves end equal to start.
                        Assert.InRange(start, 1f, 50f);
                        Assert.Equal(start, end);
                        break;
                    case Game.MATH_DIVIDE:
                        // The product of an empty line is 0, which allows quotients up to 20 and
                        // counts as 1 in the start value.
                        Assert.InRange(end, 2f, 20f);
                        Assert.Equal(end, start);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The cases sit on both sides of each step. The limit is 20000 divided by the product, kept
    /// within 2 to 20: 1000 gives 20, 1001 gives 19 and 4999 gives 4. From 5000 it is 3, and from
    /// 10000 it is 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 100, 1 }, "###", 2, 20)]
    [InlineData(new[] { 7, 11, 13 }, "###", 2, 19)] // 1001
    [InlineData(new[] { 20, 100, 1 }, "###", 2, 10)]
    [InlineData(new[] { 4999, 1, 1 }, "###", 2, 4)]
    [InlineData(new[] { 50, 100, 1 }, "###", 2, 3)]
    [InlineData(new[] { 99, 101, 1 }, "###", 2, 3)] // 9999
    [InlineData(new[] { 100, 100, 1 }, "###", 2, 2)]
    [InlineData(new[] { 20, 20, 30 }, "###", 2, 2)] // 12000
    [InlineData(new[] { 5, 6, 7 }, "...", 2, 20)] // no on cell
    [InlineData(new[] { 1, 1, 1 }, "###", 2, 20)] // only ones
    public void A_division_line_draws_its_quotient_from_a_range_set_by_the_product(int[] values, string on, int low, int high)
    {
        using var app = TestApp.Start(Game.MATH_DIVIDE, 1, 3);
        var board = app.board;
        // The layout is one column of three rows, so the string is cut into one character per row.
        app.LoadLayout(new[,] { { values[0] }, { values[1] }, { values[2] } }, [on[0..1], on[1..2], on[2..3]]);
        int product = board.CalculateLineMultiply(true, 0);
        // Seeded once before the loop: the draws continue one repeatable sequence, while seeding
        // inside it would repeat a single draw.
        board.random = new Rng(7);

        var drawn = new HashSet<float>();
        for (int i = 0; i < 600; i++)
        {
            board.CalculateBoxesDivide();
            float q = app.BoxAt(Dir.South, 0).value;
            drawn.Add(q);
            Assert.Equal((product == 0 ? 1 : product) * q, app.BoxAt(Dir.North, 0).value);
        }

        // Comparing sets checks both ways: nothing outside the range was drawn, and no value
        // inside it was missed. With at most 19 values, 600 draws are ample.
        Assert.Equal(Enumerable.Range(low, high - low + 1).Select(q => (float)q).ToHashSet(), drawn);
    }

    /// <summary>
    /// The last case shows the upper cap: the sum 6000 doubles to 12000 and is cut to 9999.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 10 }, "###", 80)] // sum 40
    [InlineData(new[] { 4, 6, 9 }, "##.", 50)] // sum 10: the floor of 50 applies
    [InlineData(new[] { 4, 6, 9 }, "...", 50)]
    [InlineData(new[] { 3000, 3000, 1 }, "##.", 9999)]
    public void A_subtraction_start_value_is_drawn_up_to_twice_the_sum(int[] values, string on, int max)
    {
        using var app = TestApp.Start(Game.MATH_SUBTRACT, 1, 3);
        var board = app.board;
        app.LoadLayout(new[,] { { values[0] }, { values[1] }, { values[2] } }, [on[0..1], on[1..2], on[2..3]]);
        int sum = board.CalculateLineAdd(true, 0);
        board.random = new Rng(11);

        // Starting from the opposite extremes lets the first draw replace both.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 3000; i++)
        {
            board.CalculateBoxesSubtract();
            float s = app.BoxAt(Dir.North, 0).value;
            Assert.True(IsWhole(s));
            Assert.Equal(s - sum, app.BoxAt(Dir.South, 0).value);
            lowest = Math.Min(lowest, s);
            highest = Math.Max(highest, s);
        }

        // The third argument is a tolerance. 3000 draws can't hit each of 9999 values, so the
        // extremes need only come close: for a maximum of 80, the lowest may be 2 and the highest
        // must be 79 or 80.
        Assert.Equal(1f, lowest, max / 50f);
        Assert.InRange(highest, max * 0.98f, max);
    }

    public static TheoryData<int, int> AllMathTypes => new()
    {
        { Game.MATH_ADD, 0 }, { Game.MATH_MULTIPLY, 0 }, { Game.MATH_SUBTRACT, 0 },
        { Game.MATH_DIVIDE, 0 }, { Game.MATH_COMBO, 0 }, { Game.MATH_BINARY, 1 },
    };

    [Theory]
    [MemberData(nameof(AllMathTypes))]
    public void The_same_seed_gives_the_same_puzzle_and_other_seeds_another(int math, int pool)
    {
        string first, again, regenerated;
        var others = new List<string>();
        // The first app is disposed before the second starts, so the equal result comes from the
        // seed and not from a board still in place.
        using (var app = TestApp.Start(math, 4, 4, pool, seed: 42))
            first = app.Describe();
        using (var app = TestApp.Start(math, 4, 4, pool, seed: 42))
        {
            again = app.Describe();
            for (ulong seed = 43; seed < 48; seed++)
            {
                app.Regenerate(seed, 4, 4);
                others.Add(app.Describe());
            }
            // Seed 42 is drawn again after five other boards, which shows that nothing left from
            // earlier draws affects the result.
            app.Regenerate(42, 4, 4);
            regenerated = app.Describe();
        }

        Assert.Equal(first, again);
        Assert.Equal(first, regenerated);
        // Five other seeds: at most one may happen to repeat a puzzle.
        Assert.True(others.Append(first).Distinct().Count() >= 5);
    }

    [Fact]
    public void The_reported_binary_board_does_not_open_solved()
    {
        // Binary pool 0 on 3 x 3 with seed 255 used to open with every line satisfied.
        using var app = TestApp.Start(Game.MATH_BINARY, 3, 3, pool: 0, seed: 255);
        app.FinishOpening();

        Assert.False(app.board.Check());
        Assert.False(app.game.ended);
        // One unhighlighted start box is enough, since a single open line keeps the board
        // unsolved. North covers the columns and West the rows.
        Assert.Contains(app.board.boxes[(int)Dir.North].Concat(app.board.boxes[(int)Dir.West]), b => !b.IsHighlighted);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void No_small_binary_board_opens_with_every_line_satisfied(int pool, bool startOn)
    {
        using var app = TestApp.Start(Game.MATH_BINARY, 3, 3, pool);
        // Must be set before Regenerate, which opens the cells in this state. The board drawn by
        // Start is not examined.
        GameMan.ins!.player!.defNodeOn = startOn;
        foreach (var (cols, rows) in new[] { (2, 2), (2, 3), (3, 2), (3, 3), (3, 4) })
        {
            for (ulong seed = 1; seed <= 300; seed++)
            {
                app.Regenerate(seed, cols, rows);
                Assert.False(app.board.Check(), $"{cols}x{rows} seed {seed} opens solved");
                // The start state must stay uniform: an unsolved opening has to come from the
                // puzzle drawn, not from switching some cells.
                Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.Equal(startOn, n.isOn));
            }
        }
    }

    [Fact]
    public void A_board_that_every_draw_solves_keeps_its_last_draw()
    {
        // Only zeros: every line sums to zero whatever is on, so no draw can be unsolved.
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.game.modeData.numberPool = new NumberPool { numbers = [0] };

        // That this call returns is part of the test: redrawing until a board is unsolved, without
        // a limit, would never end here.
        app.Regenerate(3, 2, 2);

        Assert.True(app.board.Check());
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.Equal(0, n.value));
    }

    [Fact]
    public void An_empty_number_pool_gives_every_cell_zero()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        // Unlike a pool holding only 0, this one has nothing to pick from, so the zeros must come
        // from a fallback.
        app.game.modeData.numberPool = new NumberPool { numbers = [] };

        app.Regenerate(5, 3, 3);

        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.Equal(0, n.value));
        Assert.All(app.board.boxes.SelectMany(l => l), b => Assert.Equal(0f, b.value));
    }
}
