namespace Tallygrid.Puzzle;

/// <summary>
/// The plain way to solve a board, kept as the yardstick for the solver: every row's satisfying
/// patterns found by trying each one as the board would compute it (binary lines as joined texts), every
/// combination of them tried against every column. Exhaustive and slow; for tests and the benchmark.
/// </summary>
public static class BruteForce
{
    /// <summary>
    /// Every solution (bit = row × columns + column), at most <paramref name="limit"/>; with
    /// <paramref name="useLocks"/> only those that keep the locked cells in their current state.
    /// </summary>
    public static List<ulong> Solutions(PuzzleSheet sheet, bool useLocks = false, int limit = int.MaxValue)
    {
        int cols = sheet.columns, rows = sheet.rows;
        if (cols * rows > 64 || cols > 16)
            throw new ArgumentException("The board is too large to enumerate.");
        var rowPatterns = new List<int>[rows];
        for (int r = 0; r < rows; r++)
        {
            rowPatterns[r] = new List<int>();
            for (int p = 0; p < 1 << cols; p++)
            {
                ulong state = (ulong)p << (r * cols);
                if (useLocks && !KeepsLocks(sheet, r, p))
                    continue;
                if (sheet.LineSatisfied(isRow: true, r, state))
                    rowPatterns[r].Add(p);
            }
        }
        var found = new List<ulong>();
        Combine(sheet, rowPatterns, 0, 0, found, limit);
        return found;
    }

    private static bool KeepsLocks(PuzzleSheet sheet, int r, int p)
    {
        for (int c = 0; c < sheet.columns; c++)
        {
            int k = r * sheet.columns + c;
            if (sheet.locked[k] && sheet.on[k] != ((p >> c & 1) != 0))
                return false;
        }
        return true;
    }

    private static void Combine(PuzzleSheet sheet, List<int>[] rowPatterns, int r, ulong state, List<ulong> found, int limit)
    {
        if (found.Count >= limit)
            return;
        if (r == sheet.rows)
        {
            for (int c = 0; c < sheet.columns; c++)
                if (!sheet.LineSatisfied(isRow: false, c, state))
                    return;
            found.Add(state);
            return;
        }
        foreach (int p in rowPatterns[r])
            Combine(sheet, rowPatterns, r + 1, state | (ulong)p << (r * sheet.columns), found, limit);
    }

    /// <summary>Cells whose flip turns every solution into another one: either state wins.</summary>
    public static ulong FreeCells(PuzzleSheet sheet, List<ulong> solutions)
    {
        if (solutions.Count == 0)
            return 0;
        var set = new HashSet<ulong>(solutions);
        ulong free = 0;
        for (int k = 0; k < sheet.CellCount; k++)
        {
            bool all = true;
            foreach (ulong s in solutions)
            {
                if (!set.Contains(s ^ (1UL << k)))
                {
                    all = false;
                    break;
                }
            }
            if (all)
                free |= 1UL << k;
        }
        return free;
    }
}
