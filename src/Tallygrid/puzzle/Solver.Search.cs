using System.Numerics;

namespace Tallygrid.Puzzle;

// Search: exact solution counts up to a limit, and solutions near a given position.
public sealed partial class Solver
{
    private int[] savedCounts = new int[64];
    private ulong[] found = new ulong[16];
    private int foundCount;
    private int searchLimit;
    private ulong prefer;

    /// <summary>
    /// The exact number of solutions consistent with what is known, counting up to <paramref name="limit"/>
    /// (a result equal to the limit means at least that many). Leaves the solver's state as it was.
    /// </summary>
    public int CountSolutions(int limit) => Search(limit, 0, keep: false);

    /// <summary>
    /// Up to <paramref name="limit"/> solutions consistent with what is known, the ones closest to
    /// <paramref name="near"/> first (each open cell is tried in its state there first). Their number is
    /// returned; read them with <see cref="Solution"/>. Leaves the solver's state as it was.
    /// </summary>
    public int FindSolutions(int limit, ulong near) => Search(limit, near, keep: true);

    public ulong Solution(int i) => found[i];

    private int Search(int limit, ulong near, bool keep)
    {
        foundCount = 0;
        if (!supported || limit <= 0 || contradiction)
            return 0;
        searchLimit = limit;
        prefer = near;
        if (keep && found.Length < limit)
            found = new ulong[limit];
        bool wasRecording = recordSteps;
        recordSteps = false;
        int depth0 = Save(0);
        EnqueueAll();
        Propagate();
        int count = 0;
        if (!contradiction)
            Branch(1, keep, ref count);
        Restore(depth0);
        recordSteps = wasRecording;
        return count;
    }

    private void Branch(int depth, bool keep, ref int count)
    {
        int cell = PickCell();
        if (cell < 0)
        {
            if (keep)
                found[foundCount++] = val;
            count++;
            return;
        }
        bool first = (prefer >> cell & 1) != 0;
        for (int t = 0; t < 2 && count < searchLimit; t++)
        {
            bool on = t == 0 ? first : !first;
            int saved = Save(depth);
            known |= 1UL << cell;
            if (on)
                val |= 1UL << cell;
            Enqueue(RowLine(cell));
            Enqueue(ColumnLine(cell));
            Propagate();
            if (!contradiction)
                Branch(depth + 1, keep, ref count);
            Restore(saved);
        }
    }

    /// <summary>An open cell of the line with the fewest candidates left, or -1 when every cell is known.</summary>
    private int PickCell()
    {
        ulong unknown = ~known & AllCells;
        if (unknown == 0)
            return -1;
        int best = -1, bestCount = int.MaxValue;
        for (int l = 0; l < lineCount; l++)
        {
            int count = patCount[l];
            if (count >= bestCount)
                continue;
            int b = l * MAX_LINE;
            for (int i = 0, len = lineLen[l]; i < len; i++)
            {
                int k = lineCell[b + i];
                if ((unknown >> k & 1) != 0)
                {
                    best = k;
                    bestCount = count;
                    break;
                }
            }
        }
        return best >= 0 ? best : BitOperations.TrailingZeroCount(unknown);
    }

    // Saved states: the known cells, their values and every line's candidate count, one slot per depth.
    private ulong[] savedKnown = new ulong[64];
    private ulong[] savedVal = new ulong[64];

    private int Save(int depth)
    {
        if (savedKnown.Length <= depth)
        {
            Array.Resize(ref savedKnown, depth * 2 + 1);
            Array.Resize(ref savedVal, depth * 2 + 1);
        }
        if (savedCounts.Length < (depth + 1) * lineCount)
            Array.Resize(ref savedCounts, (depth + 1) * lineCount * 2);
        savedKnown[depth] = known;
        savedVal[depth] = val;
        Array.Copy(patCount, 0, savedCounts, depth * lineCount, lineCount);
        return depth;
    }

    private void Restore(int depth)
    {
        known = savedKnown[depth];
        val = savedVal[depth];
        Array.Copy(savedCounts, depth * lineCount, patCount, 0, lineCount);
        contradiction = false;
    }
}
