using System.Globalization;
using System.Text;
using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// An exact solver for hand-made levels, over the same line rules the board applies (the same float
/// arithmetic, the same binary text). Each line's satisfying on/off patterns are listed first (every
/// subset of its cells: lines are short); the search then picks a row pattern top to bottom and keeps,
/// for every column, only the column patterns that agree with the rows chosen so far, backing up as
/// soon as a column has none left. It counts solutions up to a limit.
/// </summary>
public sealed class LevelSolver
{
    public readonly int mathType;
    public readonly int cols, rows;
    private readonly int[,] values;
    private readonly int[,] symbols;
    private readonly int[] start = Array.Empty<int>(), end = Array.Empty<int>();

    // Satisfying patterns per line: bit i = cell i of the line (left to right, top to bottom) is on.
    private readonly List<int>[] rowPatterns;
    private readonly List<int>[] colPatterns;

    public LevelSolver(int mathType, IntList[] nodes, IntList[] boxes, IntList[]? symbols)
    {
        this.mathType = mathType;
        rows = nodes.Length;
        cols = nodes[0].ints!.Length;
        values = new int[rows, cols];
        this.symbols = new int[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                values[r, c] = nodes[r].ints![c];
                this.symbols[r, c] = symbols?[r].ints?[c] ?? -1;
            }
        // Lines in board order: the columns, then the rows; a start and an end target each.
        start = new int[cols + rows];
        end = new int[cols + rows];
        for (int i = 0; i < cols; i++)
        {
            start[i] = boxes[0].ints![i];
            end[i] = boxes[boxes.Length == 4 ? 1 : 0].ints![i];
        }
        for (int i = 0; i < rows; i++)
        {
            start[cols + i] = boxes[boxes.Length == 4 ? 2 : 1].ints![i];
            end[cols + i] = boxes[boxes.Length == 4 ? 3 : 1].ints![i];
        }
        rowPatterns = new List<int>[rows];
        colPatterns = new List<int>[cols];
        for (int r = 0; r < rows; r++)
            rowPatterns[r] = Patterns(false, r);
        for (int c = 0; c < cols; c++)
            colPatterns[c] = Patterns(true, c);
    }

    public static LevelSolver For(ModeData md) => new(md.mathType, md.nodes!, md.boxes!, md.symbols);

    private List<int> Patterns(bool isCol, int idx)
    {
        int len = isCol ? rows : cols;
        var list = new List<int>();
        for (int mask = 0; mask < 1 << len; mask++)
            if (LineSatisfied(isCol, idx, mask))
                list.Add(mask);
        return list;
    }

    private int Value(bool isCol, int idx, int i) => isCol ? values[i, idx] : values[idx, i];

    private int Symbol(bool isCol, int idx, int i) => isCol ? symbols[i, idx] : symbols[idx, i];

    /// <summary>Whether the line's boxes are satisfied with the cells of <paramref name="mask"/> switched on.</summary>
    public bool LineSatisfied(bool isCol, int idx, int mask)
    {
        int len = isCol ? rows : cols;
        int line = isCol ? idx : cols + idx;
        float target = end[line];
        float first = start[line];
        switch (mathType)
        {
            case GameTypes.MATH_ADD:
            case GameTypes.MATH_SUBTRACT:
            {
                int sum = 0;
                for (int i = 0; i < len; i++)
                    if ((mask >> i & 1) != 0)
                        sum = unchecked(sum + Value(isCol, idx, i));
                float current = mathType == GameTypes.MATH_ADD ? sum : first - sum;
                return current == target;
            }
            case GameTypes.MATH_MULTIPLY:
            case GameTypes.MATH_DIVIDE:
            {
                int product = 1;
                for (int i = 0; i < len; i++)
                    if ((mask >> i & 1) != 0)
                        product = unchecked(product * Value(isCol, idx, i));
                int p = product == 1 ? 0 : product;
                float current = mathType == GameTypes.MATH_MULTIPLY ? p : first / (p == 0 ? 1 : p);
                return current == target;
            }
            case GameTypes.MATH_COMBO:
            {
                float v = first;
                for (int i = 0; i < len; i++)
                    if ((mask >> i & 1) != 0)
                        v = Board.CalculateSymbol(v, Value(isCol, idx, i), Symbol(isCol, idx, i));
                return v == target;
            }
            case GameTypes.MATH_BINARY:
            {
                var sb = new StringBuilder();
                for (int i = 0; i < len; i++)
                    if ((mask >> i & 1) != 0)
                        sb.Append(Util.ToBinary(Value(isCol, idx, i), 1));
                string text = sb.Length == 0 ? "0" : Util.RemoveLeadingZeros(sb.ToString());
                return text == end[line].ToString(CultureInfo.InvariantCulture);
            }
            default:
                return false;
        }
    }

    /// <summary>Whether the on-state <paramref name="on"/> (row by row) satisfies every line.</summary>
    public bool IsSolution(bool[,] on)
    {
        for (int r = 0; r < rows; r++)
            if (!LineSatisfied(false, r, RowMask(on, r)))
                return false;
        for (int c = 0; c < cols; c++)
            if (!LineSatisfied(true, c, ColMask(on, c)))
                return false;
        return true;
    }

    public static int RowMask(bool[,] on, int r)
    {
        int m = 0;
        for (int c = 0; c < on.GetLength(1); c++)
            if (on[r, c])
                m |= 1 << c;
        return m;
    }

    public static int ColMask(bool[,] on, int c)
    {
        int m = 0;
        for (int r = 0; r < on.GetLength(0); r++)
            if (on[r, c])
                m |= 1 << r;
        return m;
    }

    /// <summary>Counts the solutions, stopping at <paramref name="limit"/>; the first one found is kept.</summary>
    public int Count(int limit, out bool[,]? first)
    {
        first = null;
        var chosen = new int[rows];
        var alive = new List<int>[cols];
        for (int c = 0; c < cols; c++)
            alive[c] = colPatterns[c];
        int found = 0;
        bool[,]? keep = null;
        Search(0, chosen, alive, ref found, limit, ref keep);
        first = keep;
        return found;
    }

    private void Search(int r, int[] chosen, List<int>[] alive, ref int found, int limit, ref bool[,]? keep)
    {
        if (found >= limit)
            return;
        if (r == rows)
        {
            found++;
            if (keep == null)
            {
                keep = new bool[rows, cols];
                for (int i = 0; i < rows; i++)
                    for (int c = 0; c < cols; c++)
                        keep[i, c] = (chosen[i] >> c & 1) != 0;
            }
            return;
        }
        foreach (int pattern in rowPatterns[r])
        {
            var next = new List<int>[cols];
            bool dead = false;
            for (int c = 0; c < cols && !dead; c++)
            {
                int bit = pattern >> c & 1;
                var kept = new List<int>();
                foreach (int cp in alive[c])
                    if ((cp >> r & 1) == bit)
                        kept.Add(cp);
                next[c] = kept;
                dead = kept.Count == 0;
            }
            if (dead)
                continue;
            chosen[r] = pattern;
            Search(r + 1, chosen, next, ref found, limit, ref keep);
            if (found >= limit)
                return;
        }
    }
}
