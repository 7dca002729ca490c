using System.Numerics;
using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// The board's solver, for all six math types. For every line it lists the on/off patterns that satisfy
/// it, computed with the board's own line arithmetic (<see cref="LineMath"/>); then it deduces cells line
/// by line to a fixed point (and two parallel lines together when one line is not enough), finds the
/// free cells whose state no line depends on, grades the board, and counts solutions exactly up to a
/// limit. It works on plain values and keeps its buffers between boards, so it runs headless and fast;
/// it runs at generation and for a hint, never per frame.
/// </summary>
public sealed partial class Solver
{
    /// <summary>Cells of the largest board the solver takes (one bit each).</summary>
    public const int MAX_CELLS = 64;

    /// <summary>Cells of the longest line the solver takes (its patterns are listed in full).</summary>
    public const int MAX_LINE = 12;

    private int math, cols, rows, lineCount, cellCount;
    private bool supported;

    // Lines: rows first (line r is row r), then columns (line rows + c is column c).
    private int[] lineLen = new int[32];
    private int[] lineCell = new int[32 * MAX_LINE];

    // The satisfying patterns of each line (bit i = the line's i-th cell on), in one buffer; the first
    // patCount[l] of a line's patAll[l] are the candidates still consistent with what is known.
    private ushort[] pats = new ushort[1024];
    private int[] patStart = new int[32];
    private int[] patAll = new int[32];
    private int[] patCount = new int[32];

    private ulong known;
    private ulong val;
    private ulong free;
    private bool contradiction;

    // Scratch folds over every subset of one line, filled and read within one call: shared by the
    // solvers of a thread, so a new board (every game has one) does not make them again.
    [ThreadStatic]
    private static int[]? sharedAccInt;
    [ThreadStatic]
    private static float[]? sharedAccFloat;
    [ThreadStatic]
    private static UInt128[]? sharedAccBin;

    private static int[] AccInt => sharedAccInt ??= new int[1 << MAX_LINE];
    private static float[] AccFloat => sharedAccFloat ??= new float[1 << MAX_LINE];
    private static UInt128[] AccBin => sharedAccBin ??= new UInt128[1 << MAX_LINE];

    /// <summary>Whether the last loaded board fits the solver (at most 64 cells, lines of at most 12).</summary>
    public bool Supported => supported;

    public int Columns => cols;
    public int Rows => rows;
    public int LineCount => lineCount;

    /// <summary>Cells known so far (bit = row × columns + column) and their states.</summary>
    public ulong Known => known;
    public ulong Values => val;

    /// <summary>Cells whose state no line depends on, found by the last <see cref="Deduce"/>.</summary>
    public ulong Free => free;

    /// <summary>Some line has no pattern left: no solution is consistent with what is known.</summary>
    public bool Contradiction => contradiction;

    public ulong AllCells => cellCount == 64 ? ulong.MaxValue : (1UL << cellCount) - 1;

    public bool IsRow(int line) => line < rows;

    /// <summary>The row or column index of a line.</summary>
    public int LineIndex(int line) => line < rows ? line : line - rows;

    public int RowLine(int cell) => cell / cols;

    public int ColumnLine(int cell) => rows + cell % cols;

    /// <summary>Number of satisfying patterns of a line, and of those still candidates.</summary>
    public int PatternCount(int line) => patAll[line];
    public int CandidateCount(int line) => patCount[line];

    /// <summary>
    /// Takes a puzzle: lists every line's satisfying patterns. With <paramref name="useLocks"/> the
    /// locked cells are known in their current state from the start (the player's commitments).
    /// </summary>
    public void Load(PuzzleSheet sheet, bool useLocks)
    {
        math = sheet.mathType;
        cols = sheet.columns;
        rows = sheet.rows;
        cellCount = cols * rows;
        lineCount = cols + rows;
        known = val = free = 0;
        contradiction = false;
        steps.Clear();
        usedTwoLines = false;
        supported = cellCount > 0 && cellCount <= MAX_CELLS && cols <= MAX_LINE && rows <= MAX_LINE;
        if (!supported)
            return;
        Grow(ref lineLen, lineCount);
        Grow(ref lineCell, lineCount * MAX_LINE);
        Grow(ref patStart, lineCount);
        Grow(ref patAll, lineCount);
        Grow(ref patCount, lineCount);
        Grow(ref inQueue, lineCount);
        Grow(ref queue, lineCount + 1);
        Grow(ref pairTag, lineCount);
        for (int r = 0; r < rows; r++)
        {
            lineLen[r] = cols;
            for (int c = 0; c < cols; c++)
                lineCell[r * MAX_LINE + c] = r * cols + c;
        }
        for (int c = 0; c < cols; c++)
        {
            lineLen[rows + c] = rows;
            for (int r = 0; r < rows; r++)
                lineCell[(rows + c) * MAX_LINE + r] = r * cols + c;
        }
        int used = 0;
        for (int l = 0; l < lineCount; l++)
        {
            patStart[l] = used;
            int need = used + (1 << lineLen[l]);
            if (pats.Length < need)
                Array.Resize(ref pats, Math.Max(need, pats.Length * 2));
            int n = ListPatterns(sheet, l, used);
            if (n < 0)
            {
                supported = false;
                return;
            }
            patAll[l] = patCount[l] = n;
            used += n;
        }
        if (useLocks)
        {
            for (int i = 0; i < cellCount; i++)
            {
                if (!sheet.locked[i])
                    continue;
                known |= 1UL << i;
                if (sheet.on[i])
                    val |= 1UL << i;
            }
        }
    }

    private static void Grow(ref int[] array, int n)
    {
        if (array.Length < n)
            array = new int[Math.Max(n, array.Length * 2)];
    }

    /// <summary>
    /// Writes the satisfying patterns of line <paramref name="l"/> at <paramref name="at"/> and returns
    /// their number, or -1 when a binary line is too long to fold. Every subset is folded from the one
    /// without its last cell, which applies the steps in line order exactly as the board does.
    /// </summary>
    private int ListPatterns(PuzzleSheet sheet, int l, int at)
    {
        // Read once: the thread's scratch, not a field lookup in the loops below.
        var accInt = AccInt;
        var accFloat = AccFloat;
        var accBin = AccBin;
        int len = lineLen[l];
        int total = 1 << len;
        bool isRow = l < rows;
        int idx = isRow ? l : l - rows;
        float start = isRow ? sheet.rowStart[idx] : sheet.colStart[idx];
        float end = isRow ? sheet.rowEnd[idx] : sheet.colEnd[idx];
        int baseCell = l * MAX_LINE;
        var values = sheet.values;
        int n = 0;
        switch (math)
        {
            case GameTypes.MATH_ADD:
            case GameTypes.MATH_SUBTRACT:
                accInt[0] = 0;
                for (int m = 0; m < total; m++)
                {
                    if (m > 0)
                    {
                        int hb = 31 - BitOperations.LeadingZeroCount((uint)m);
                        accInt[m] = LineMath.AddStep(accInt[m & ~(1 << hb)], values[lineCell[baseCell + hb]]);
                    }
                    float current = math == GameTypes.MATH_ADD ? accInt[m] : LineMath.Subtract(start, accInt[m]);
                    if (LineMath.IsSatisfied(math, start, end, current))
                        pats[at + n++] = (ushort)m;
                }
                return n;
            case GameTypes.MATH_MULTIPLY:
            case GameTypes.MATH_DIVIDE:
                accInt[0] = 1;
                for (int m = 0; m < total; m++)
                {
                    if (m > 0)
                    {
                        int hb = 31 - BitOperations.LeadingZeroCount((uint)m);
                        accInt[m] = LineMath.MultiplyStep(accInt[m & ~(1 << hb)], values[lineCell[baseCell + hb]]);
                    }
                    int product = LineMath.FinishProduct(accInt[m]);
                    float current = math == GameTypes.MATH_MULTIPLY ? product : LineMath.Divide(start, product);
                    if (LineMath.IsSatisfied(math, start, end, current))
                        pats[at + n++] = (ushort)m;
                }
                return n;
            case GameTypes.MATH_COMBO:
                accFloat[0] = start;
                for (int m = 0; m < total; m++)
                {
                    if (m > 0)
                    {
                        int hb = 31 - BitOperations.LeadingZeroCount((uint)m);
                        int k = lineCell[baseCell + hb];
                        accFloat[m] = LineMath.CalculateSymbol(accFloat[m & ~(1 << hb)], values[k], sheet.symbols[k]);
                    }
                    if (LineMath.IsSatisfied(math, start, end, accFloat[m]))
                        pats[at + n++] = (ushort)m;
                }
                return n;
            case GameTypes.MATH_BINARY:
            {
                int digits = 0;
                for (int i = 0; i < len; i++)
                    digits += LineMath.BinaryDigits(values[lineCell[baseCell + i]], sheet.binaryLength);
                if (digits > 127)
                    return -1;
                string text = isRow ? sheet.rowText[idx] : sheet.colText[idx];
                if (!LineMath.TryParseBinaryTarget(text, out UInt128 target))
                    return 0;
                accBin[0] = 0;
                for (int m = 0; m < total; m++)
                {
                    if (m > 0)
                    {
                        int hb = 31 - BitOperations.LeadingZeroCount((uint)m);
                        accBin[m] = LineMath.BinaryStep(accBin[m & ~(1 << hb)], values[lineCell[baseCell + hb]], sheet.binaryLength);
                    }
                    if (accBin[m] == target)
                        pats[at + n++] = (ushort)m;
                }
                return n;
            }
            default:
                return 0;
        }
    }

    /// <summary>The pattern a line shows for a whole-board state.</summary>
    private int LinePattern(int l, ulong state)
    {
        int p = 0;
        int b = l * MAX_LINE;
        for (int i = 0, len = lineLen[l]; i < len; i++)
            if ((state >> lineCell[b + i] & 1) != 0)
                p |= 1 << i;
        return p;
    }

    /// <summary>Whether the pattern a whole-board state shows on line <paramref name="l"/> is still a candidate.</summary>
    public bool IsCandidate(int l, ulong state)
    {
        int p = LinePattern(l, state);
        for (int i = patStart[l], e = i + patCount[l]; i < e; i++)
            if (pats[i] == p)
                return true;
        return false;
    }

    /// <summary>Whether a whole-board state satisfies line <paramref name="l"/>.</summary>
    public bool LineSatisfied(int l, ulong state)
    {
        int p = LinePattern(l, state);
        for (int i = patStart[l], e = i + patAll[l]; i < e; i++)
            if (pats[i] == p)
                return true;
        return false;
    }

    /// <summary>Whether a whole-board state satisfies every line.</summary>
    public bool IsSolution(ulong state)
    {
        for (int l = 0; l < lineCount; l++)
            if (!LineSatisfied(l, state))
                return false;
        return true;
    }
}
