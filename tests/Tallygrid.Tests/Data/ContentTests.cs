/*
 * Checks the real content files against the rules of the game. Campaign levels and introductions
 * must have exactly one solution, the campaign must introduce each math type before using it, and
 * the generated sizes, number pools and time limits must stay small enough to display. FixedBoard
 * recomputes the line arithmetic on its own, so stored answers are not judged by LevelSolver
 * alone. Campaign levels are counted with that solver, whereas the introductions are searched
 * exhaustively by FixedBoard.
 */
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Session;
using Xunit;

namespace Tallygrid.Tests.Data;

/// <summary>The shipped content is playable: fixed levels are consistent and generated boards stay readable.</summary>
public class ContentTests
{
    static readonly ModeDataList Modes = ContentFixture.Load<ModeDataList>("Data/ModeData");

    [Fact]
    public void CampaignAnswers_SatisfyEveryLine_AndAreTheOnlySolution()
    {
        var campaigns = ContentFixture.Load<CampaignDataList>("Data/CampaignData").campaigns!;
        Assert.NotEmpty(campaigns);
        foreach (CampaignData level in campaigns)
        {
            ModeData md = level.modeData!;
            // Introduction levels are passed over here; the boards in the how-to data have their
            // own test below.
            if (md.modeType == Game.MODE_HOWTO)
                continue;
            Assert.Equal(Game.MODE_CUSTOM, md.modeType);
            var board = new FixedBoard(md.mathType, md.nodes!, md.boxes!, md.symbols);
            bool[][] answers = md.answers!.Select(a => a.bools!).ToArray();
            Assert.True(board.Solves(answers), $"campaign level {level.id + 1}: the answers do not satisfy the boxes");

            // Hints and the solver point at the stored answer, so it must be the only one.
            var solver = LevelSolver.For(md);
            Assert.True(solver.Count(2, out var only) == 1, $"campaign level {level.id + 1} has more than one solution");
            // A sole solution that differed from the stored answers would mean that the solver and
            // FixedBoard disagree on the arithmetic, so the cells are compared too.
            for (int r = 0; r < answers.Length; r++)
                for (int c = 0; c < answers[r].Length; c++)
                    Assert.Equal(answers[r][c], only![r, c]);
        }
    }

    /// <summary>The campaign opens with the addition introduction, introduces every math type and grows to the largest boards.</summary>
    [Fact]
    public void Campaign_TeachesEveryMathType_AndRampsUpToTheLargestBoards()
    {
        var levels = ContentFixture.Load<CampaignDataList>("Data/CampaignData").campaigns!.Select(c => c.modeData!).ToList();
        Assert.True(levels.Count >= 60, $"{levels.Count} levels");
        Assert.Equal((Game.MATH_ADD, Game.MODE_HOWTO), (levels[0].mathType, levels[0].modeType));
        for (int math = 0; math < Game.MATH_COUNT; math++)
        {
            int intro = levels.FindIndex(l => l.mathType == math && l.modeType == Game.MODE_HOWTO);
            int first = levels.FindIndex(l => l.mathType == math && l.modeType == Game.MODE_CUSTOM);
            // FindIndex gives -1 when nothing matches. The second comparison therefore also fails
            // if a math type has an introduction but no board, since no index from 0 up is below
            // -1.
            Assert.True(intro >= 0 && intro < first, $"math type {math}: its introduction comes before its first board");
            var largest = Modes.mathList![math].sizes!.Select(s => s.size![0] * s.size[1]).Max();
            int biggest = levels.Where(l => l.mathType == math && l.nodes != null).Max(l => l.nodes!.Length * l.nodes[0].ints!.Length);
            // Whole-number arithmetic rounds the bound down: for a largest size of 25 cells, 25 *
            // 3 / 4 asks for 18.
            Assert.True(biggest >= largest * 3 / 4, $"math type {math}: the largest board has {biggest} cells of {largest}");
        }
    }

    [Fact]
    public void Introductions_HaveOneSolution_ThatTheTutorialLeadsTowards()
    {
        var howtos = ContentFixture.Load<HowtoDataList>("Data/HowtoData").howtoList!;
        for (int math = 0; math < Game.MATH_COUNT; math++)
        {
            // The list is indexed by math type, so its order in the file must follow the MATH_
            // constants.
            HowtoData h = howtos[math];
            var board = new FixedBoard(math, h.nodes!, h.boxes!, h.symbols);
            // Single fails both for a board without a solution and for one with several.
            bool[][] solution = Assert.Single(board.Solutions());

            // Cells start switched on, so a step that asks to switch a cell must name one the solution has off.
            foreach (HowtoStep step in h.steps!.Where(s => s.target == HowtoStep.TARGET_ON))
            {
                int[] p = step.pointers![0].ints!;
                // The pair is read as row and column when the first number is below 10; other
                // pointers do not index the solution and are skipped.
                if (p[0] < 10)
                    Assert.False(solution[p[0]][p[1]], $"introduction {math}: the step \"{step.text}\" switches off a cell the solution needs");
            }
        }
    }

    [Fact]
    public void GeneratedBoards_StayReadable()
    {
        foreach (MathData m in Modes.mathList!)
        {
            // Sizes are stored as columns, then rows. The last two numbers of endlessSize are
            // taken the same way, so endless boards obey the same limits.
            var sizes = m.sizes!.Select(s => (cols: s.size![0], rows: s.size[1]))
                .Append((cols: m.endlessSize![2], rows: m.endlessSize[3])).ToList();
            foreach ((int cols, int rows) in sizes)
            {
                Assert.InRange(cols, 1, 8);
                Assert.InRange(rows, 1, 10);
            }

            // Every line keeps at least one cell off, so at most (longest line - 1) numbers meet in a target.
            int most = sizes.Max(s => Math.Max(s.cols, s.rows)) - 1;
            long top = m.numberPools!.Max(p => p.numbers!.Max());
            // An upper bound that pairs the highest number of any pool with the longest line of
            // any size, even if the two do not occur together. A top of 9 with six numbers would
            // give 9^6 = 531441.
            long product = (long)Math.Pow(top, most);
            if (m.id == Game.MATH_MULTIPLY)
                Assert.True(product < 10_000_000, $"{m.codeName}: products up to {product} are too long to show");
            if (m.id == Game.MATH_DIVIDE)
                Assert.True(2 * product < 10_000_000, $"{m.codeName}: start values up to {2 * product} are too long to show");

            // The selection screen shows best times up to 5:59 only.
            for (int p = 0; p < m.numberPools!.Length; p++)
            {
                for (int s = 0; s < m.sizes!.Length; s++)
                {
                    // The lists are indexed by pool, then size. The one-star limit is the base
                    // time plus two steps, so 120 s with steps of 100 s gives 320 s; the bound of
                    // 359 s is 5:59.
                    int oneStar = m.timeLimitList![p].timeLimits![s] + 2 * m.timeIncList![p].timeLimits![s];
                    Assert.True(oneStar <= 359, $"{m.codeName} pool {p} size {s}: one-star limit {oneStar} s");
                }
            }
        }
    }

    /// <summary>A small oracle for the line arithmetic of fixed levels (one binary digit per cell, as fixed levels show).</summary>
    sealed class FixedBoard(int math, IntList[] nodes, IntList[] boxes, IntList[]? symbols)
    {
        readonly int rows = nodes.Length;
        /// <summary>
        /// Taken from the first row, so the rows must have equal length.
        /// </summary>
        readonly int cols = nodes[0].ints!.Length;

        /// <summary>
        /// With four lists, each side has its own: 0 and 1 are the start and end of the columns, 2
        /// and 3 those of the rows. Otherwise dir / 2 maps both ends of a line to one shared list,
        /// the first for columns and the second for rows.
        /// </summary>
        int[] Ends(int dir) => boxes.Length == 4 ? boxes[dir].ints! : boxes[dir / 2].ints!;

        public bool Solves(bool[][] on)
        {
            for (int c = 0; c < cols; c++)
            {
                // Cells are listed from top to bottom, and rows from left to right, since combo
                // and binary lines depend on the order.
                var line = Enumerable.Range(0, rows).Select(r => (r, c));
                if (!LineHolds(line, on, Ends(0)[c], Ends(1)[c]))
                    return false;
            }
            for (int r = 0; r < rows; r++)
            {
                var line = Enumerable.Range(0, cols).Select(c => (r, c));
                if (!LineHolds(line, on, Ends(2)[r], Ends(3)[r]))
                    return false;
            }
            return true;
        }

        bool LineHolds(IEnumerable<(int r, int c)> line, bool[][] on, int start, int end)
        {
            // Cells that are off drop out while the rest keep their order. Without symbols each
            // cell gets -1, which the arithmetic below, apart from combo, does not look at.
            var cells = line.Where(p => on[p.r][p.c]).Select(p => (value: nodes[p.r].ints![p.c], symbol: symbols?[p.r].ints![p.c] ?? -1)).ToList();
            int sum = cells.Sum(x => x.value);
            int product = cells.Aggregate(1, (a, x) => a * x.value);
            // A line with nothing on, or with ones alone, counts as product 0, so its
            // multiplication target is 0. Division turns that 0 back into 1 and leaves the start
            // value as it is.
            if (product == 1)
                product = 0;
            switch (math)
            {
                case Game.MATH_ADD:
                    return sum == end;
                case Game.MATH_MULTIPLY:
                    return product == end;
                case Game.MATH_SUBTRACT:
                    return (float)start - sum == end;
                case Game.MATH_DIVIDE:
                    // Dividing as float keeps fractions: 7 / 2 is 3.5 and does not match a target
                    // of 3, as whole-number division would.
                    return (float)start / (product == 0 ? 1 : product) == end;
                case Game.MATH_COMBO:
                    // Symbols apply strictly in cell order, with no precedence: from 10, minus 2
                    // and then times 3 gives 24. An unknown symbol sets the running value to 0.
                    float v = start;
                    foreach (var (value, symbol) in cells)
                        v = symbol switch { 0 => v + value, 1 => v * value, 2 => v - value, 3 => v / value, _ => 0f };
                    return v == end;
                default:
                    string text = string.Concat(cells.Select(x => Util.ToBinary(x.value, 1)));
                    // The target is a decimal number whose digits are read as binary ones: cells
                    // 0, 1, 0, 1 join to "0101", which matches 101. A line with nothing on counts
                    // as "0".
                    return Util.RemoveLeadingZeros(text.Length == 0 ? "0" : text) == end.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        public List<bool[][]> Solutions()
        {
            var found = new List<bool[][]>();
            int count = rows * cols;
            // Tries each on/off pattern, 512 for a 3 x 3 board, and the number doubles with each
            // further cell, so this suits small boards.
            for (long bits = 0; bits < 1L << count; bits++)
            {
                // Cell (r, c) is bit r * cols + c of the pattern; with three columns, cell (1, 2)
                // is bit 5.
                bool[][] on = Enumerable.Range(0, rows)
                    .Select(r => Enumerable.Range(0, cols).Select(c => (bits >> (r * cols + c) & 1) == 1).ToArray())
                    .ToArray();
                if (Solves(on))
                    found.Add(on);
            }
            return found;
        }
    }
}
