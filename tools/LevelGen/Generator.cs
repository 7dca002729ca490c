using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Session;

namespace Tallygrid.LevelGen;

/// <summary>
/// Makes one board: random numbers from the pool and a random solution (at least one cell off and one on
/// in every line), the targets that solution gives, then keeps it only when the exact solver finds no
/// other solution. Each level has its own seed, so the campaign comes out the same on every run.
/// </summary>
internal static class Generator
{
    public const int MaxAttempts = 200000;

    // Targets above these read badly in a box; such boards are drawn again.
    private const int MaxTarget = 99999;

    /// <summary>Products of eight cells need one more digit or two; the box turns long numbers to fit.</summary>
    private const int MaxProduct = 999999;
    private const float MaxCombo = 999f;

    public static ModeData Make(Step step, int seed)
    {
        var random = new Random(seed * 7919 + 17);
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var md = TryMake(step, random);
            if (md == null)
                continue;
            if (LevelSolver.For(md).Count(2, out _) == 1)
                return md;
        }
        throw new InvalidOperationException($"no board with exactly one solution for math {step.Math} {step.Cols}x{step.Rows} after {MaxAttempts} attempts");
    }

    private static ModeData? TryMake(Step step, Random random)
    {
        int cols = step.Cols, rows = step.Rows;
        var values = new int[rows, cols];
        // A 1 never changes a product, so a board that multiplies or divides by one has a second solution.
        var pool = step.Math is Game.MATH_MULTIPLY or Game.MATH_DIVIDE ? step.Pool.Where(v => v != 1).ToArray() : step.Pool;
        var on = new bool[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                values[r, c] = pool[random.Next(pool.Length)];
                on[r, c] = random.NextDouble() < 0.55;
            }
        for (int r = 0; r < rows; r++)
            if (!HasBoth(on, r, true))
                return null;
        for (int c = 0; c < cols; c++)
            if (!HasBoth(on, c, false))
                return null;

        var symbols = step.Math == Game.MATH_COMBO ? new int[rows, cols] : null;
        var start = new int[cols + rows];
        var end = new int[cols + rows];
        switch (step.Math)
        {
            case Game.MATH_ADD:
            case Game.MATH_MULTIPLY:
            case Game.MATH_BINARY:
                for (int line = 0; line < cols + rows; line++)
                {
                    long v = step.Math switch
                    {
                        Game.MATH_ADD => Fold(values, on, line, cols, 0L, (a, x) => a + x),
                        Game.MATH_MULTIPLY => Product(values, on, line, cols),
                        _ => BinaryText(values, on, line, cols),
                    };
                    if (v > step.Math switch { Game.MATH_BINARY => int.MaxValue, Game.MATH_MULTIPLY => MaxProduct, _ => MaxTarget })
                        return null;
                    start[line] = end[line] = (int)v;
                }
                break;
            case Game.MATH_SUBTRACT:
                for (int line = 0; line < cols + rows; line++)
                {
                    int sum = (int)Fold(values, on, line, cols, 0L, (a, x) => a + x);
                    // The line starts above its sum, so what is left stays a plain positive number.
                    start[line] = sum + 1 + random.Next(Math.Max(sum, 9));
                    end[line] = start[line] - sum;
                }
                break;
            case Game.MATH_DIVIDE:
                for (int line = 0; line < cols + rows; line++)
                {
                    long p = Product(values, on, line, cols);
                    long q = random.Next(2, p <= 100 ? 13 : 6);
                    if (p == 0)
                        p = 1;
                    if (p * q > MaxTarget)
                        return null;
                    start[line] = (int)(p * q);
                    end[line] = (int)q;
                }
                break;
            case Game.MATH_COMBO:
                if (!MakeCombo(values, on, symbols!, start, end, cols, rows, random))
                    return null;
                break;
        }

        var md = new ModeData
        {
            mathType = step.Math,
            modeType = Game.MODE_CUSTOM,
            nodes = new IntList[rows],
            answers = new BoolList[rows],
        };
        for (int r = 0; r < rows; r++)
        {
            md.nodes[r] = new IntList { ints = new int[cols] };
            md.answers[r] = new BoolList { bools = new bool[cols] };
            for (int c = 0; c < cols; c++)
            {
                md.nodes[r].ints![c] = values[r, c];
                md.answers[r].bools![c] = on[r, c];
            }
        }
        if (symbols != null)
        {
            md.symbols = new IntList[rows];
            for (int r = 0; r < rows; r++)
            {
                md.symbols[r] = new IntList { ints = new int[cols] };
                for (int c = 0; c < cols; c++)
                    md.symbols[r].ints![c] = symbols[r, c];
            }
        }
        bool twoEnds = step.Math is Game.MATH_SUBTRACT or Game.MATH_DIVIDE or Game.MATH_COMBO;
        md.boxes = twoEnds
            ? new[] { List(start, 0, cols), List(end, 0, cols), List(start, cols, rows), List(end, cols, rows) }
            : new[] { List(end, 0, cols), List(end, cols, rows) };
        return md;
    }

    private static IntList List(int[] a, int from, int count) => new() { ints = a.Skip(from).Take(count).ToArray() };

    private static bool HasBoth(bool[,] on, int idx, bool isRow)
    {
        int len = isRow ? on.GetLength(1) : on.GetLength(0);
        bool any = false, none = false;
        for (int i = 0; i < len; i++)
        {
            bool v = isRow ? on[idx, i] : on[i, idx];
            any |= v;
            none |= !v;
        }
        return any && none;
    }

    /// <summary>Line indexes as the board has them: the columns first, then the rows.</summary>
    private static IEnumerable<(int r, int c)> Cells(int line, int cols, int rows)
    {
        if (line < cols)
            for (int r = 0; r < rows; r++)
                yield return (r, line);
        else
            for (int c = 0; c < cols; c++)
                yield return (line - cols, c);
    }

    private static long Fold(int[,] values, bool[,] on, int line, int cols, long seed, Func<long, int, long> f)
    {
        long a = seed;
        foreach (var (r, c) in Cells(line, cols, values.GetLength(0)))
            if (on[r, c])
                a = f(a, values[r, c]);
        return a;
    }

    private static long Product(int[,] values, bool[,] on, int line, int cols)
    {
        long p = Fold(values, on, line, cols, 1L, (a, x) => a * x);
        return p == 1 ? 0 : p;
    }

    private static long BinaryText(int[,] values, bool[,] on, int line, int cols)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (r, c) in Cells(line, cols, values.GetLength(0)))
            if (on[r, c])
                sb.Append(Util.ToBinary(values[r, c], 1));
        string t = sb.Length == 0 ? "0" : Util.RemoveLeadingZeros(sb.ToString());
        return t.Length > 10 ? long.MaxValue : long.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Operators as the game's generator picks them: a 1 adds or takes away, an off cell any operator, an
    /// on cell divides only where both its running column and row values divide evenly. The ends must be
    /// whole numbers of a readable size.
    /// </summary>
    private static bool MakeCombo(int[,] values, bool[,] on, int[,] symbols, int[] start, int[] end, int cols, int rows, Random random)
    {
        for (int i = 0; i < cols + rows; i++)
            start[i] = random.Next(1, 21);
        var colRun = new float[cols];
        var rowRun = new float[rows];
        for (int c = 0; c < cols; c++)
            colRun[c] = start[c];
        for (int r = 0; r < rows; r++)
            rowRun[r] = start[cols + r];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int v = values[r, c];
                int s;
                if (v == 1)
                    s = random.Next(2) == 0 ? 2 : 0;
                else if (!on[r, c])
                    s = random.Next(4);
                else
                    s = colRun[c] % v == 0 && rowRun[r] % v == 0 ? 3 : random.Next(3);
                symbols[r, c] = s;
                if (on[r, c])
                {
                    colRun[c] = Board.CalculateSymbol(colRun[c], v, s);
                    rowRun[r] = Board.CalculateSymbol(rowRun[r], v, s);
                    if (MathF.Abs(colRun[c]) > MaxCombo || MathF.Abs(rowRun[r]) > MaxCombo)
                        return false;
                }
            }
        for (int c = 0; c < cols; c++)
        {
            if (colRun[c] != MathF.Truncate(colRun[c]))
                return false;
            end[c] = (int)colRun[c];
        }
        for (int r = 0; r < rows; r++)
        {
            if (rowRun[r] != MathF.Truncate(rowRun[r]))
                return false;
            end[cols + r] = (int)rowRun[r];
        }
        return true;
    }
}
