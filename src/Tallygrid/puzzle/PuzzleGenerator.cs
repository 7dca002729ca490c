using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// Draws one random puzzle into a <see cref="PuzzleSheet"/>: cell numbers from the pool, a solution that
/// leaves at least one cell off in every row and column, operators for combination and the edge targets.
/// It works on plain values, so a board can be redrawn cheaply before anything is shown; the draws come
/// from the given stream in a fixed order, so a seed gives the same puzzle.
/// </summary>
public static class PuzzleGenerator
{
    /// <summary>Uniform integer in [a, b], both included.</summary>
    private static int RandomRange(Random random, int a, int b) => random.Next(a, b + 1);

    public static void Draw(PuzzleSheet sheet, int mathType, int columns, int rows, int[]? numbers, int binaryLength, Random random)
    {
        sheet.Resize(mathType, columns, rows);
        sheet.binaryLength = binaryLength;
        int n = columns * rows;
        var values = sheet.values;
        var on = sheet.answers;
        for (int i = 0; i < n; i++)
        {
            values[i] = Util.RandomArray(numbers, random);
            sheet.symbols[i] = -1;
            on[i] = true;
        }
        // Leave at least one cell off in every row, then in every column (every cell starts on).
        for (int r = 0; r < rows; r++)
            if (columns > 0)
                on[r * columns + random.Next(columns)] = false;
        for (int c = 0; c < columns; c++)
        {
            int count = 0;
            for (int r = 0; r < rows; r++)
                if (on[r * columns + c])
                    count++;
            if (count == 0)
                continue;
            int pick = random.Next(count);
            for (int r = 0; r < rows; r++)
            {
                if (!on[r * columns + c])
                    continue;
                if (pick-- == 0)
                {
                    on[r * columns + c] = false;
                    break;
                }
            }
        }
        switch (mathType)
        {
            case GameTypes.MATH_ADD: BoxesAdd(sheet); break;
            case GameTypes.MATH_MULTIPLY: BoxesMultiply(sheet); break;
            case GameTypes.MATH_SUBTRACT: BoxesSubtract(sheet, random); break;
            case GameTypes.MATH_DIVIDE: BoxesDivide(sheet, random); break;
            case GameTypes.MATH_COMBO: BoxesCombo(sheet, random); break;
            case GameTypes.MATH_BINARY: BoxesBinary(sheet); break;
        }
        // The player starts from the start state, which the board sets; the position here is the solution.
        Array.Copy(on, sheet.on, n);
        Array.Clear(sheet.locked);
    }

    /// <summary>Draws per board before generation keeps the last one whatever it is (a pool of zeros never opens unsolved).</summary>
    public const int MAX_DRAWS = 100;

    /// <summary>
    /// Draws a puzzle, and draws again from the same stream while its start state (every cell
    /// <paramref name="startOn"/>) already satisfies every line or, with <paramref name="guessFree"/>,
    /// while the solver cannot settle every cell that matters by deduction; at most
    /// <see cref="MAX_DRAWS"/> draws. The first draw is the same with the setting on or off. Returns the
    /// grade of the kept draw and the number of draws.
    /// </summary>
    public static (PuzzleGrade grade, int draws) DrawGraded(PuzzleSheet sheet, int mathType, int columns, int rows, int[]? numbers,
        int binaryLength, Random random, Solver solver, bool guessFree, bool startOn)
    {
        int draws = 0;
        while (true)
        {
            Draw(sheet, mathType, columns, rows, numbers, binaryLength, random);
            draws++;
            var grade = solver.Analyze(sheet);
            bool opensSolved = solver.Supported ? solver.IsSolution(startOn ? solver.AllCells : 0) : sheet.SolvedWithAll(startOn);
            bool kept = !opensSolved && (!guessFree || grade != PuzzleGrade.Hard);
            if (kept || draws >= MAX_DRAWS)
                return (grade, draws);
        }
    }

    private static int LineLength(PuzzleSheet s, bool isCol) => isCol ? s.rows : s.columns;

    private static int Cell(PuzzleSheet s, bool isCol, int idx, int i) => isCol ? i * s.columns + idx : idx * s.columns + i;

    private static int SolutionSum(PuzzleSheet s, bool isCol, int idx)
    {
        int sum = 0;
        for (int i = 0, len = LineLength(s, isCol); i < len; i++)
        {
            int k = Cell(s, isCol, idx, i);
            if (s.answers[k])
                sum = LineMath.AddStep(sum, s.values[k]);
        }
        return sum;
    }

    private static int SolutionProduct(PuzzleSheet s, bool isCol, int idx)
    {
        int product = 1;
        for (int i = 0, len = LineLength(s, isCol); i < len; i++)
        {
            int k = Cell(s, isCol, idx, i);
            if (s.answers[k])
                product = LineMath.MultiplyStep(product, s.values[k]);
        }
        return LineMath.FinishProduct(product);
    }

    private static float SolutionCombo(PuzzleSheet s, bool isCol, int idx, float start)
    {
        float v = start;
        for (int i = 0, len = LineLength(s, isCol); i < len; i++)
        {
            int k = Cell(s, isCol, idx, i);
            if (s.answers[k])
                v = LineMath.CalculateSymbol(v, s.values[k], s.symbols[k]);
        }
        return v;
    }

    private static void SetLine(PuzzleSheet s, bool isCol, int idx, float start, float end)
    {
        if (isCol)
        {
            s.colStart[idx] = start;
            s.colEnd[idx] = end;
        }
        else
        {
            s.rowStart[idx] = start;
            s.rowEnd[idx] = end;
        }
    }

    private static void BoxesAdd(PuzzleSheet s)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool isCol = pass == 0;
            for (int i = 0, count = isCol ? s.columns : s.rows; i < count; i++)
            {
                int a = SolutionSum(s, isCol, i);
                SetLine(s, isCol, i, a, a);
            }
        }
    }

    private static void BoxesMultiply(PuzzleSheet s)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool isCol = pass == 0;
            for (int i = 0, count = isCol ? s.columns : s.rows; i < count; i++)
            {
                int a = SolutionProduct(s, isCol, i);
                SetLine(s, isCol, i, a, a);
            }
        }
    }

    private static void BoxesSubtract(PuzzleSheet s, Random random)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool isCol = pass == 0;
            for (int i = 0, count = isCol ? s.columns : s.rows; i < count; i++)
            {
                int a = SolutionSum(s, isCol, i);
                int m = Math.Max(Math.Min(unchecked(2 * a), 9999), 50);
                int start = RandomRange(random, 1, m);
                SetLine(s, isCol, i, start, unchecked(start - a));
            }
        }
    }

    private static void BoxesDivide(PuzzleSheet s, Random random)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool isCol = pass == 0;
            for (int i = 0, count = isCol ? s.columns : s.rows; i < count; i++)
            {
                int a = SolutionProduct(s, isCol, i);
                int q;
                if (a == 0)
                {
                    q = RandomRange(random, 2, 20);
                    a = 1;
                }
                else if (a <= 4999)
                {
                    q = RandomRange(random, 2, Math.Clamp(20000 / a, 2, 20));
                }
                else if (a <= 9999)
                {
                    q = RandomRange(random, 2, 3);
                }
                else
                {
                    q = 2;
                }
                SetLine(s, isCol, i, unchecked(a * q), q);
            }
        }
    }

    private static void BoxesCombo(PuzzleSheet s, Random random)
    {
        int cols = s.columns;
        for (int c = 0; c < cols; c++)
            s.colStart[c] = RandomRange(random, 1, 20);
        for (int r = 0; r < s.rows; r++)
            s.rowStart[r] = RandomRange(random, 1, 20);
        for (int r = 0; r < s.rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int k = r * cols + c;
                int value = s.values[k];
                int symbol;
                if (value == 1)
                {
                    symbol = random.Next(2) == 0 ? 2 : 0;
                }
                else if (!s.answers[k])
                {
                    symbol = random.Next(4);
                }
                else
                {
                    // Divide only where both running values are whole multiples, so every line ends whole.
                    float colRun = s.colStart[c];
                    for (int i = 0; i < r; i++)
                        if (s.answers[i * cols + c])
                            colRun = LineMath.CalculateSymbol(colRun, s.values[i * cols + c], s.symbols[i * cols + c]);
                    float rowRun = s.rowStart[r];
                    for (int i = 0; i < c; i++)
                        if (s.answers[r * cols + i])
                            rowRun = LineMath.CalculateSymbol(rowRun, s.values[r * cols + i], s.symbols[r * cols + i]);
                    bool divisible = colRun % value == 0 && rowRun % value == 0;
                    symbol = divisible ? 3 : random.Next(3);
                }
                s.symbols[k] = symbol;
            }
        }
        for (int c = 0; c < cols; c++)
            s.colEnd[c] = Board.TruncateCombo(SolutionCombo(s, true, c, s.colStart[c]));
        for (int r = 0; r < s.rows; r++)
            s.rowEnd[r] = Board.TruncateCombo(SolutionCombo(s, false, r, s.rowStart[r]));
    }

    private static void BoxesBinary(PuzzleSheet s)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool isCol = pass == 0;
            for (int i = 0, count = isCol ? s.columns : s.rows; i < count; i++)
            {
                UInt128 acc = 0;
                for (int j = 0, len = LineLength(s, isCol); j < len; j++)
                {
                    int k = Cell(s, isCol, idx: i, j);
                    if (s.answers[k])
                        acc = LineMath.BinaryStep(acc, s.values[k], s.binaryLength);
                }
                string text = LineMath.BinaryText(acc);
                if (isCol)
                    s.colText[i] = text;
                else
                    s.rowText[i] = text;
            }
        }
    }
}
