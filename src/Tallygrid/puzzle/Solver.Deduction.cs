using System.Numerics;

namespace Tallygrid.Puzzle;

// Deduction: one line at a time to a fixed point, two parallel lines together when that stalls, the
// free cells and the grade.
public sealed partial class Solver
{
    /// <summary>Two lines are looked at together only while their candidate pairs stay below this many.</summary>
    public const int MAX_PAIR_WORK = 1 << 14;

    private int[] inQueue = new int[32];
    private int[] queue = new int[33];
    private int qHead, qTail;
    private int[] pairTag = new int[32];
    private bool recordSteps = true;
    private bool usedTwoLines;
    private readonly List<DeductionStep> steps = new();
    private readonly ulong[] members = new ulong[(1 << MAX_LINE) / 64];

    /// <summary>The cells deduction settled, in the order it settled them.</summary>
    public IReadOnlyList<DeductionStep> Steps => steps;

    /// <summary>
    /// Deduces from what is known to a fixed point: one line at a time, then two parallel lines together
    /// when <paramref name="twoLines"/> allows and one line is not enough, until every cell that matters
    /// is known or nothing more follows. Finds the free cells and returns the grade: Unknown when the
    /// board is not supported or has no solution.
    /// </summary>
    public PuzzleGrade Deduce(bool twoLines = true)
    {
        if (!supported)
            return PuzzleGrade.Unknown;
        for (int l = 0; l < lineCount; l++)
            pairTag[l] = -1;
        EnqueueAll();
        while (true)
        {
            Propagate();
            if (contradiction)
                return PuzzleGrade.Unknown;
            FindFree();
            if ((known | free) == AllCells)
                return usedTwoLines ? PuzzleGrade.Medium : PuzzleGrade.Easy;
            if (!twoLines || !TwoLineStep())
                return PuzzleGrade.Hard;
            usedTwoLines = true;
        }
    }

    /// <summary>Grades a board without locks: load, deduce, and the grade.</summary>
    public PuzzleGrade Analyze(PuzzleSheet sheet)
    {
        Load(sheet, useLocks: false);
        return Deduce();
    }

    /// <summary>Whether every cell that matters follows by deduction (grade Easy or Medium).</summary>
    public static bool IsGuessFree(PuzzleGrade grade) => grade is PuzzleGrade.Easy or PuzzleGrade.Medium;

    private void EnqueueAll()
    {
        qHead = qTail = 0;
        for (int l = 0; l < lineCount; l++)
        {
            inQueue[l] = 0;
            Enqueue(l);
        }
    }

    private void Enqueue(int l)
    {
        if (inQueue[l] != 0)
            return;
        inQueue[l] = 1;
        queue[qTail] = l;
        qTail = qTail == lineCount ? 0 : qTail + 1;
    }

    private void Propagate()
    {
        while (qHead != qTail && !contradiction)
        {
            int l = queue[qHead];
            qHead = qHead == lineCount ? 0 : qHead + 1;
            inQueue[l] = 0;
            Revise(l);
        }
        if (contradiction)
        {
            while (qHead != qTail)
            {
                inQueue[queue[qHead]] = 0;
                qHead = qHead == lineCount ? 0 : qHead + 1;
            }
        }
    }

    /// <summary>Drops the line's candidates that clash with known cells and settles the cells they all agree on.</summary>
    private void Revise(int l)
    {
        int len = lineLen[l];
        int b = l * MAX_LINE;
        int km = 0, kv = 0;
        for (int i = 0; i < len; i++)
        {
            int k = lineCell[b + i];
            if ((known >> k & 1) == 0)
                continue;
            km |= 1 << i;
            if ((val >> k & 1) != 0)
                kv |= 1 << i;
        }
        int start = patStart[l], count = patCount[l];
        int full = (1 << len) - 1;
        int and = full, or = 0, w = 0;
        for (int i = 0; i < count; i++)
        {
            int p = pats[start + i];
            if ((p & km) != kv)
                continue;
            if (i != w)
                (pats[start + w], pats[start + i]) = (pats[start + i], pats[start + w]);
            w++;
            and &= p;
            or |= p;
        }
        patCount[l] = w;
        int partner = pairTag[l];
        pairTag[l] = -1;
        if (w == 0)
        {
            contradiction = true;
            return;
        }
        int forced = (and | ~or & full) & ~km;
        while (forced != 0)
        {
            int i = BitOperations.TrailingZeroCount(forced);
            forced &= forced - 1;
            int k = lineCell[b + i];
            bool on = (and >> i & 1) != 0;
            known |= 1UL << k;
            if (on)
                val |= 1UL << k;
            if (recordSteps)
                steps.Add(new DeductionStep(k, on, partner >= 0 ? Math.Min(l, partner) : l, partner >= 0 ? Math.Max(l, partner) : -1));
            Enqueue(l < rows ? ColumnLine(k) : RowLine(k));
        }
    }

    /// <summary>
    /// Marks as free every unknown cell whose two lines keep a candidate when it is flipped in any of
    /// theirs: either state then wins, whatever the other cells do.
    /// </summary>
    private void FindFree()
    {
        ulong unknown = ~known & AllCells;
        ulong rowClosed = 0, colClosed = 0;
        for (int l = 0; l < lineCount; l++)
        {
            int len = lineLen[l];
            int b = l * MAX_LINE;
            int open = 0;
            for (int i = 0; i < len; i++)
                if ((unknown >> lineCell[b + i] & 1) != 0)
                    open |= 1 << i;
            if (open == 0)
                continue;
            int words = Math.Max(1, (1 << len) >> 6);
            Array.Clear(members, 0, words);
            int start = patStart[l], count = patCount[l];
            for (int i = 0; i < count; i++)
                members[pats[start + i] >> 6] |= 1UL << (pats[start + i] & 63);
            int closed = open;
            for (int i = 0; i < count && closed != 0; i++)
            {
                int p = pats[start + i];
                for (int bits = closed; bits != 0; bits &= bits - 1)
                {
                    int bit = bits & -bits;
                    int q = p ^ bit;
                    if ((members[q >> 6] >> (q & 63) & 1) == 0)
                        closed &= ~bit;
                }
            }
            for (int bits = closed; bits != 0; bits &= bits - 1)
            {
                int k = lineCell[b + BitOperations.TrailingZeroCount(bits)];
                if (l < rows)
                    rowClosed |= 1UL << k;
                else
                    colClosed |= 1UL << k;
            }
        }
        free = rowClosed & colClosed;
    }

    /// <summary>
    /// Looks at pairs of parallel lines together: a candidate of one is kept only if some candidate of the
    /// other fits it in every crossing line (as far as that line's candidates allow the two cells it
    /// shares with them). Prunes the first pair that loses a candidate and queues both; false when none.
    /// </summary>
    private bool TwoLineStep()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            int first = pass == 0 ? 0 : rows;
            int last = pass == 0 ? rows : lineCount;
            for (int a = first; a < last; a++)
            {
                if (patCount[a] < 2)
                    continue;
                for (int bLine = a + 1; bLine < last; bLine++)
                {
                    if (patCount[bLine] < 2 || patCount[a] * patCount[bLine] > MAX_PAIR_WORK)
                        continue;
                    if (PrunePair(a, bLine, pass == 0))
                        return true;
                }
            }
        }
        return false;
    }

    private readonly int[] crossAllowed = new int[MAX_LINE];
    private readonly int[] crossBit = new int[MAX_LINE];
    // Scratch of one pruning, shared like the line folds.
    [ThreadStatic]
    private static bool[]? sharedKeepA;
    [ThreadStatic]
    private static bool[]? sharedKeepB;

    private static bool[] KeepA => sharedKeepA ??= new bool[1 << MAX_LINE];
    private static bool[] KeepB => sharedKeepB ??= new bool[1 << MAX_LINE];

    private bool PrunePair(int a, int bLine, bool areRows)
    {
        var keepA = KeepA;
        var keepB = KeepB;
        // Which (cell of a, cell of b) combinations every crossing line still allows.
        int posA = areRows ? a : a - rows;
        int posB = areRows ? bLine : bLine - rows;
        int crossFirst = areRows ? rows : 0;
        int crossCount = areRows ? cols : rows;
        int restricted = 0;
        for (int x = 0; x < crossCount; x++)
        {
            int c = crossFirst + x;
            int allowed = 0;
            for (int i = patStart[c], e = i + patCount[c]; i < e && allowed != 15; i++)
            {
                int p = pats[i];
                allowed |= 1 << ((p >> posA & 1) | (p >> posB & 1) << 1);
            }
            if (allowed != 15)
            {
                crossAllowed[restricted] = allowed;
                crossBit[restricted] = x;
                restricted++;
            }
        }
        if (restricted == 0)
            return false;
        int sa = patStart[a], na = patCount[a], sb = patStart[bLine], nb = patCount[bLine];
        Array.Clear(keepA, 0, na);
        Array.Clear(keepB, 0, nb);
        for (int i = 0; i < na; i++)
        {
            int p = pats[sa + i];
            for (int j = 0; j < nb; j++)
            {
                if (keepA[i] && keepB[j])
                    continue;
                int q = pats[sb + j];
                bool fits = true;
                for (int r = 0; r < restricted && fits; r++)
                {
                    int x = crossBit[r];
                    fits = (crossAllowed[r] >> ((p >> x & 1) | (q >> x & 1) << 1) & 1) != 0;
                }
                if (fits)
                {
                    keepA[i] = true;
                    keepB[j] = true;
                }
            }
        }
        bool pruned = Compact(a, keepA) | Compact(bLine, keepB);
        if (!pruned)
            return false;
        pairTag[a] = bLine;
        pairTag[bLine] = a;
        Enqueue(a);
        Enqueue(bLine);
        return true;
    }

    /// <summary>Moves a line's dropped candidates behind its kept ones; true when any was dropped.</summary>
    private bool Compact(int l, bool[] keep)
    {
        int start = patStart[l], count = patCount[l], w = 0;
        for (int i = 0; i < count; i++)
        {
            if (!keep[i])
                continue;
            if (i != w)
                (pats[start + w], pats[start + i]) = (pats[start + i], pats[start + w]);
            w++;
        }
        patCount[l] = w;
        return w < count;
    }
}
