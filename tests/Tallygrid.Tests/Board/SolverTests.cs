/*
 * Checks the solver and the puzzle generator against references that reach their results another
 * way: a brute-force enumerator on small boards, the live board's highlights on the largest ones,
 * and hand-built sheets with known solutions. Sets of cells travel as ulong masks in row-major
 * order, bit row * columns + column. A Solver is reused from sheet to sheet, and its Known,
 * Values, Free and Steps describe the sheet it worked on last, so they must be read before the
 * next load.
 */
using CsCheck;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Tallygrid.Tests.Data;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>
/// The solver against the plain enumerator and against the board itself: counts, free cells, sound
/// deduction, the same verdict on every line as the boxes' highlights, and guess-free generation.
/// </summary>
[Collection("Statics")]
public sealed class SolverTests
{
    private static readonly ModeDataList Modes = ContentFixture.Load<ModeDataList>("Data/ModeData");

    private static int[] Pool(int math, int pool) => Modes.mathList![math].numberPools![pool].numbers!;

    /// <summary>
    /// Binary boards take length 2 in any pool but the first; the other math types take 1.
    /// </summary>
    private static int BinaryLength(int math, int pool) => math == Game.MATH_BINARY && pool != 0 ? 2 : 1;

    /// <summary>Every math type with every pool of its content.</summary>
    public static TheoryData<int, int> MathPools()
    {
        // The cases are read from the content, so a pool added there is tested without a change
        // here.
        var data = new TheoryData<int, int>();
        for (int m = 0; m < Game.MATH_COUNT; m++)
            for (int p = 0; p < Modes.mathList![m].numberPools!.Length; p++)
                data.Add(m, p);
        return data;
    }

    private static PuzzleSheet Draw(int math, int pool, int cols, int rows, ulong seed)
    {
        var sheet = new PuzzleSheet();
        PuzzleGenerator.Draw(sheet, math, cols, rows, Pool(math, pool), BinaryLength(math, pool), new Rng(seed));
        return sheet;
    }

    /// <summary>
    /// Cell i becomes bit i, so [true, false, false, true] gives 0b1001. A ulong holds 64 cells; a
    /// shift by 64 or more would wrap round onto the low bits.
    /// </summary>
    private static ulong Bits(bool[] cells)
    {
        ulong s = 0;
        for (int i = 0; i < cells.Length; i++)
            if (cells[i])
                s |= 1UL << i;
        return s;
    }

    [Theory]
    [MemberData(nameof(MathPools))]
    public void Counts_free_cells_and_deduction_agree_with_the_enumerator_on_every_board_up_to_4x4(int math, int pool)
    {
        var solver = new Solver();
        for (int cols = 1; cols <= 4; cols++)
        {
            for (int rows = 1; rows <= 4; rows++)
            {
                for (ulong seed = 1; seed <= 25; seed++)
                {
                    // Gives each size its own seeds: 2x3 with seed 1 draws from 7919 + 23 = 7942.
                    // The size part stays between 11 and 44, far below 7919, so no two cases share
                    // a seed.
                    var sheet = Draw(math, pool, cols, rows, seed * 7919 + (ulong)(cols * 10 + rows));
                    string where = $"{cols}x{rows} seed {seed}";
                    var all = BruteForce.Solutions(sheet);
                    // Also proves the list is not empty, without which the loop over the solutions
                    // would pass unchecked.
                    Assert.Contains(Bits(sheet.answers), all);

                    var grade = solver.Analyze(sheet);
                    Assert.NotEqual(PuzzleGrade.Unknown, grade);
                    // Deduction is sound: every solution keeps its pattern on every line, and agrees with every settled cell.
                    foreach (ulong s in all)
                    {
                        // Values has bits only where Known has them. With Known 0b1100 and Values
                        // 0b0100, the solution 0b0110 masks to 0b0100 and agrees.
                        Assert.True((s & solver.Known) == solver.Values, where);
                        for (int l = 0; l < solver.LineCount; l++)
                            Assert.True(solver.IsCandidate(l, s), where + " line " + l);
                    }
                    // Counting stops at the limit it is given, so the enumerator's count is capped
                    // the same way.
                    Assert.Equal(Math.Min(all.Count, 5000), solver.CountSolutions(5000));

                    ulong free = BruteForce.FreeCells(sheet, all);
                    // One direction only: when deduction stalls the solver may miss a free cell,
                    // but may not name a wrong one.
                    Assert.True((solver.Free & ~free) == 0, where + ": a cell called free is not");
                    if (Solver.IsGuessFree(grade))
                    {
                        // Settled up to its free cells: the solutions are the answer with any of them flipped.
                        Assert.Equal(free, solver.Free);
                        // Each free cell doubles the count, so three of them mean eight solutions.
                        Assert.Equal(1 << System.Numerics.BitOperations.PopCount(free), all.Count);
                    }
                }
            }
        }
    }

    [Fact]
    public void Locks_restrict_the_solutions_and_a_free_cell_never_decides_anything()
    {
        // Addition 2x2, every cell 1, targets 1: two solutions (a diagonal each) that only a guess tells apart.
        var sheet = new PuzzleSheet();
        sheet.Resize(Game.MATH_ADD, 2, 2);
        Array.Fill(sheet.values, 1);
        Array.Fill(sheet.colStart, 1f);
        Array.Fill(sheet.rowStart, 1f);
        var solver = new Solver();
        // Each line needs exactly one cell on, which leaves 0b1001 and 0b0110. They differ in
        // every cell, so no cell is free.
        Assert.Equal(PuzzleGrade.Hard, solver.Analyze(sheet));
        Assert.Equal(2, solver.CountSolutions(10));
        Assert.Equal(0UL, solver.Free);

        // Cell 0 held on fills row 0 and column 0, which turns cells 1 and 2 off and forces cell 3
        // on: 0b1001.
        sheet.locked[0] = sheet.on[0] = true;
        solver.Load(sheet, useLocks: true);
        Assert.Equal(PuzzleGrade.Easy, solver.Deduce());
        Assert.Equal(1, solver.CountSolutions(10));
        Assert.Equal(0b1001UL, solver.Values);
        Assert.Equal(BruteForce.Solutions(sheet, useLocks: true), new List<ulong> { solver.Values });

        // Multiplication: a cell of 1 never changes a product, so it is free and the board still easy.
        sheet.mathType = Game.MATH_MULTIPLY;
        // Column 1 needs 3 * 5 and row 1 needs 2 * 5, so cells 1 to 3 are on and only the 1 in
        // cell 0 is open. The sheet still has its lock on cell 0; the two solutions expected below
        // show that Analyze does not apply it.
        sheet.values = [1, 3, 2, 5];
        sheet.colStart = [2, 15];
        sheet.rowStart = [3, 10];
        Assert.Equal(PuzzleGrade.Easy, solver.Analyze(sheet));
        Assert.Equal(1UL, solver.Free);
        Assert.Equal(0b1110UL, solver.Known & solver.Values);
        Assert.Equal(2, solver.CountSolutions(10));
    }

    [Fact]
    public void Two_lines_together_settle_what_one_line_at_a_time_cannot()
    {
        // Addition 4x4 with one solution that single lines cannot reach (rare among drawn boards: every
        // drawn board that stalled so far had two real solutions).
        var sheet = new PuzzleSheet();
        sheet.Resize(Game.MATH_ADD, 4, 4);
        // Counting from 0, the solution has columns 1 and 2 on in row 0, 0 and 2 in row 1, 1 and 2
        // in row 2, 0 and 3 in row 3. The rows then sum to 3, 3, 5, 2 and the columns to 2, 4, 6,
        // 1.
        sheet.values = [2, 2, 1, 1, 1, 3, 2, 1, 2, 2, 3, 2, 1, 1, 2, 1];
        sheet.colStart = [2, 4, 6, 1];
        sheet.rowStart = [3, 3, 5, 2];
        var all = BruteForce.Solutions(sheet);
        Assert.Single(all);

        var solver = new Solver();
        solver.Load(sheet, useLocks: false);
        // With pairs of lines switched off deduction stalls; Analyze then starts afresh on the
        // same sheet and gets through with them.
        Assert.Equal(PuzzleGrade.Hard, solver.Deduce(twoLines: false));
        Assert.Equal(PuzzleGrade.Medium, solver.Analyze(sheet));
        Assert.Equal(solver.AllCells, solver.Known);
        Assert.Equal(all[0], solver.Values);
        var pair = solver.Steps.First(s => s.IsTwoLines);
        // The two lines of the step run the same way, both rows or both columns.
        Assert.Equal(solver.IsRow(pair.lineA), solver.IsRow(pair.lineB));
    }

    [Theory]
    [MemberData(nameof(MathPools))]
    public void The_solver_judges_every_line_as_the_boxes_do(int math, int pool)
    {
        var sizes = Modes.mathList![math].sizes!.Select(s => s.size!).ToList();
        var largest = sizes[^1];
        using var app = TestApp.Start(math, largest[0], largest[1], pool);
        var board = app.board;
        var solver = new Solver();
        int cells = largest[0] * largest[1];
        // Shifting a ulong by 64 wraps to a shift by 0 and would leave an empty mask, so a full
        // 64-cell board is a case of its own.
        ulong all = cells == 64 ? ulong.MaxValue : (1UL << cells) - 1;
        // Random positions, and near-solutions (a few cells off the answer), where lines are satisfied often.
        var position = Gen.Select(Gen.ULong[1, 6], Gen.Bool, Gen.ULong, Gen.Int[0, cells - 1].Array[0, 3],
            (seed, near, bits, flips) => (seed, near, bits: bits & all, flips));
        // Drawn seeds run from 1 to 6, so 0 forces a build on the first sample. Later samples
        // rebuild only when the seed changes.
        ulong loaded = 0;
        position.Sample(p =>
        {
            if (loaded != p.seed)
            {
                app.Regenerate(p.seed, largest[0], largest[1]);
                solver.Load(PuzzleSheet.FromBoard(board, app.game.binaryLength), useLocks: false);
                loaded = p.seed;
            }
            // Flips are toggles: the same cell drawn twice cancels out, and an empty list leaves
            // the answer itself, so solved boards are covered too.
            ulong state = p.near ? Bits(board.answers.SelectMany(r => r).ToArray()) : p.bits;
            if (p.near)
                foreach (int f in p.flips)
                    state ^= 1UL << f;
            for (int r = 0; r < board.Rows; r++)
                for (int c = 0; c < board.Columns; c++)
                    board.nodes[r][c].SetOn((state >> (r * board.Columns + c) & 1) != 0);
            for (int r = 0; r < board.Rows; r++)
                Assert.Equal(board.boxes[(int)Dir.West][r].IsHighlighted, solver.LineSatisfied(r, state));
            for (int c = 0; c < board.Columns; c++)
                Assert.Equal(board.boxes[(int)Dir.North][c].IsHighlighted, solver.LineSatisfied(board.Rows + c, state));
            Assert.Equal(board.Check(), solver.IsSolution(state));
        }, iter: 360, threads: 1, print: p => $"seed {p.seed}, {(p.near ? "answer with cells " + string.Join(",", p.flips) + " flipped" : $"cells {p.bits:x}")}");
    }

    [Theory]
    [MemberData(nameof(MathPools))]
    public void Guess_free_boards_are_settled_by_deduction_up_to_their_free_cells(int math, int pool)
    {
        var solver = new Solver();
        var check = new Solver();
        var sheet = new PuzzleSheet();
        foreach (var size in Modes.mathList![math].sizes!.Select(s => s.size!))
        {
            for (ulong seed = 1; seed <= 1000; seed++)
            {
                // Even seeds open with the cells on, odd ones with them off, and SolvedWithAll
                // below must be asked about the same opening state.
                var (grade, _) = PuzzleGenerator.DrawGraded(sheet, math, size[0], size[1], Pool(math, pool), BinaryLength(math, pool),
                    new Rng(seed), solver, guessFree: true, startOn: seed % 2 == 0);
                string where = $"{size[0]}x{size[1]} seed {seed}";
                Assert.True(Solver.IsGuessFree(grade), where + " kept a board that needs a guess");
                Assert.False(sheet.SolvedWithAll(seed % 2 == 0), where + " opens solved");
                ulong answers = Bits(sheet.answers);
                Assert.Equal(answers & solver.Known, solver.Values);
                // A search that knows nothing of deduction: with the free cells as in the answer, one solution only.
                for (int i = 0; i < sheet.CellCount; i++)
                {
                    // Written for every cell because the sheet is reused, and a lock left from the
                    // previous board would narrow the count.
                    sheet.locked[i] = (solver.Free >> i & 1) != 0;
                    sheet.on[i] = sheet.answers[i];
                }
                // Loaded without deducing, in a second solver, so the count owes nothing to the
                // first one's findings. A limit of 2 is enough to tell one solution from several.
                check.Load(sheet, useLocks: true);
                Assert.True(check.CountSolutions(2) == 1, where);
            }
        }
    }

    [Theory]
    [MemberData(nameof(MathPools))]
    public void A_seed_gives_one_puzzle_per_setting_and_guess_free_only_ever_redraws(int math, int pool)
    {
        var size = Modes.mathList![math].sizes!.Select(s => s.size!).Last();
        var solver = new Solver();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var off = new PuzzleSheet();
            // Each run gets a new Rng, since drawing advances it and a shared one would start the
            // next run further along.
            var (_, offDraws) = PuzzleGenerator.DrawGraded(off, math, size[0], size[1], Pool(math, pool), BinaryLength(math, pool), new Rng(seed), solver, false, true);
            var on = new PuzzleSheet();
            var (_, onDraws) = PuzzleGenerator.DrawGraded(on, math, size[0], size[1], Pool(math, pool), BinaryLength(math, pool), new Rng(seed), solver, true, true);
            var again = new PuzzleSheet();
            PuzzleGenerator.DrawGraded(again, math, size[0], size[1], Pool(math, pool), BinaryLength(math, pool), new Rng(seed), solver, true, true);
            Assert.Equal(Describe(on), Describe(again));
            // Both walk the same stream of draws; guess-free may only walk further along it.
            Assert.True(onDraws >= offDraws);
            // Equal draw counts must mean the same puzzle, and a longer walk a different one.
            Assert.Equal(onDraws == offDraws, Describe(on) == Describe(off));
        }
    }

    /// <summary>
    /// The bars keep the fields apart, so values moving from one list to the next still change the
    /// text.
    /// </summary>
    private static string Describe(PuzzleSheet s) =>
        string.Join(",", s.values) + "|" + string.Join(",", s.symbols) + "|" + Bits(s.answers) + "|" + string.Join(",", s.colStart)
        + "|" + string.Join(",", s.colEnd) + "|" + string.Join(",", s.rowStart) + "|" + string.Join(",", s.rowEnd)
        + "|" + string.Join(",", s.colText) + "|" + string.Join(",", s.rowText);
}
