using System.Numerics;

namespace Tallygrid.Puzzle;

/// <summary>
/// Judges a position against every solution of its puzzle, for "Correct so far?" and the rewind to the
/// first mistake. The player commits to a cell by switching it away from the start state (on, when cells
/// start off; off, when they start on) or by locking it. A committed cell is wrong when no solution has
/// it in that state; a position is still solvable when one solution keeps every committed cell at once.
/// Pure logic over a <see cref="PuzzleSheet"/>, whose position it puts back as it found it.
/// </summary>
public sealed class MistakeFinder
{
    /// <summary>Solutions listed before each remaining cell is proved on its own.</summary>
    public const int SOLUTION_LIMIT = 64;

    private readonly Solver solver = new();
    private bool[] keptLocks = Array.Empty<bool>();

    /// <summary>
    /// The committed cells (bit = row × columns + column) in a state no solution of the puzzle has; null
    /// when the solver cannot judge the board.
    /// </summary>
    public ulong? Wrong(PuzzleSheet sheet, bool startOn)
    {
        int n = sheet.CellCount;
        ulong on = Bits(sheet.on, n), locked = Bits(sheet.locked, n);
        solver.Load(sheet, useLocks: false);
        if (!solver.Supported)
            return null;
        ulong committed = (startOn ? ~on & solver.AllCells : on) | locked;
        solver.Deduce();
        int found = solver.Contradiction ? 0 : solver.FindSolutions(SOLUTION_LIMIT, on);
        // Cells some listed solution already shows in the committed state.
        ulong fine = 0;
        for (int i = 0; i < found; i++)
            fine |= ~(solver.Solution(i) ^ on);
        fine &= committed;
        ulong open = committed & ~fine;
        if (found < SOLUTION_LIMIT || open == 0)
            return open;
        // Too many solutions to list: each doubtful cell alone, held in its state, must leave one.
        Keep(sheet.locked, n);
        try
        {
            ulong wrong = 0;
            for (ulong rest = open; rest != 0; rest &= rest - 1)
            {
                int cell = BitOperations.TrailingZeroCount(rest);
                Array.Clear(sheet.locked, 0, n);
                sheet.locked[cell] = true;
                solver.Load(sheet, useLocks: true);
                solver.Deduce();
                if (solver.Contradiction || solver.CountSolutions(1) == 0)
                    wrong |= 1UL << cell;
            }
            return wrong;
        }
        finally
        {
            Array.Copy(keptLocks, sheet.locked, n);
        }
    }

    /// <summary>
    /// Whether one solution keeps every committed cell as it is; null when the solver cannot judge the board.
    /// </summary>
    public bool? Solvable(PuzzleSheet sheet, bool startOn)
    {
        int n = sheet.CellCount;
        Keep(sheet.locked, n);
        try
        {
            for (int i = 0; i < n; i++)
                sheet.locked[i] |= sheet.on[i] != startOn;
            solver.Load(sheet, useLocks: true);
            if (!solver.Supported)
                return null;
            solver.Deduce();
            return !solver.Contradiction && solver.CountSolutions(1) > 0;
        }
        finally
        {
            Array.Copy(keptLocks, sheet.locked, n);
        }
    }

    private void Keep(bool[] locks, int n)
    {
        if (keptLocks.Length < n)
            keptLocks = new bool[n];
        Array.Copy(locks, keptLocks, n);
    }

    private static ulong Bits(bool[] cells, int n)
    {
        ulong b = 0;
        for (int i = 0; i < n && i < 64; i++)
            if (cells[i])
                b |= 1UL << i;
        return b;
    }
}
