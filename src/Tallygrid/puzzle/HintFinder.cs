using System.Globalization;
using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>
/// Chooses what a hint shows. First a mistake: a cell whose state no solution keeps with the player's
/// locks (never a cell that is merely unlike the stored solution, so a player on another valid path is
/// not misled), preferring the one deduction reaches first so a single line explains it. With no mistake,
/// the next cell deduction settles; when nothing settles, a cell of the solution nearest the position.
/// Locks that no solution keeps are pointed out first. Pure logic over a <see cref="PuzzleSheet"/>.
/// </summary>
public sealed class HintFinder
{
    /// <summary>Solutions looked at to prove a cell wrong in every one of them; more leaves only what deduction proves.</summary>
    public const int SOLUTION_LIMIT = 64;

    private readonly Solver solver = new();

    public Solver Solver => solver;

    /// <summary>The hint for a position, or null when the solver cannot judge the board or it has no solution.</summary>
    public HintAdvice? Find(PuzzleSheet sheet, Random random)
    {
        solver.Load(sheet, useLocks: true);
        if (!solver.Supported)
            return null;
        ulong current = Bits(sheet.on, sheet.CellCount), locked = Bits(sheet.locked, sheet.CellCount);
        solver.Deduce();
        int found = solver.Contradiction ? 0 : solver.FindSolutions(SOLUTION_LIMIT, current);
        if (found == 0)
            return BadLock(sheet, current, locked);

        ulong wrong = (solver.Known & ~locked) & (solver.Values ^ current);
        if (found < SOLUTION_LIMIT)
        {
            // Every solution is known: wrong is where all of them differ from the position.
            ulong all = solver.AllCells;
            for (int i = 0; i < found; i++)
                all &= solver.Solution(i) ^ current;
            wrong = all & ~locked;
        }
        if (wrong != 0)
        {
            foreach (var step in solver.Steps)
                if ((wrong >> step.cell & 1) != 0)
                    return FromStep(sheet, step, HintKind.Mistake);
            int pick = random.Next(System.Numerics.BitOperations.PopCount(wrong));
            int cell = NthBit(wrong, pick);
            bool on = (current >> cell & 1) == 0;
            return new HintAdvice { cell = cell, on = on, kind = HintKind.Mistake, text = "Every way to finish with your locks has this cell " + State(on) + "." };
        }
        foreach (var step in solver.Steps)
            if ((locked >> step.cell & 1) == 0)
                return FromStep(sheet, step, HintKind.Forced);
        ulong near = solver.Solution(0);
        ulong differs = (near ^ current) & ~solver.Free & ~locked;
        if (differs == 0)
            return null;
        int guess = System.Numerics.BitOperations.TrailingZeroCount(differs);
        bool guessOn = (near >> guess & 1) != 0;
        return new HintAdvice { cell = guess, on = guessOn, kind = HintKind.Guess, text = "No line settles this yet: one way to solve it has this cell " + State(guessOn) + "." };
    }

    /// <summary>The locks admit no solution: a locked cell that deduction proves wrong, else one the nearest solution frees.</summary>
    private HintAdvice? BadLock(PuzzleSheet sheet, ulong current, ulong locked)
    {
        solver.Load(sheet, useLocks: false);
        solver.Deduce();
        if (solver.Contradiction || solver.FindSolutions(1, current) == 0)
            return null;
        foreach (var step in solver.Steps)
        {
            if ((locked >> step.cell & 1) == 0 || (current >> step.cell & 1) == (step.on ? 1UL : 0UL))
                continue;
            var advice = FromStep(sheet, step, HintKind.BadLock);
            advice.text = "Unlock this cell: " + Lowered(advice.text);
            return advice;
        }
        ulong differs = (solver.Solution(0) ^ current) & locked;
        if (differs == 0)
            return null;
        int cell = System.Numerics.BitOperations.TrailingZeroCount(differs);
        return new HintAdvice { cell = cell, on = (current >> cell & 1) == 0, kind = HintKind.BadLock, text = "Your locks don't fit together: unlock this cell." };
    }

    private HintAdvice FromStep(PuzzleSheet sheet, DeductionStep step, HintKind kind)
    {
        var advice = new HintAdvice { cell = step.cell, on = step.on, kind = kind, lineA = step.lineA, lineB = step.lineB };
        advice.text = step.IsTwoLines
            ? LinePair(sheet, step.lineA, step.lineB) + " together only work with this cell " + State(step.on) + "."
            : LineName(sheet, step.lineA) + " can only make " + Target(sheet, step.lineA) + " with this cell " + State(step.on) + ".";
        return advice;
    }

    private static string State(bool on) => on ? "on" : "off";

    private static string Lowered(string text) => text.Length == 0 ? text : char.ToLowerInvariant(text[0]) + text[1..];

    /// <summary>"Row 3" or "Column 2", counted from 1 at the top and at the left.</summary>
    public static string LineName(PuzzleSheet sheet, int line) =>
        line < sheet.rows ? "Row " + (line + 1).ToString(CultureInfo.InvariantCulture) : "Column " + (line - sheet.rows + 1).ToString(CultureInfo.InvariantCulture);

    private static string LinePair(PuzzleSheet sheet, int a, int b)
    {
        bool rows = a < sheet.rows;
        int i = rows ? a : a - sheet.rows, j = rows ? b : b - sheet.rows;
        return (rows ? "Rows " : "Columns ") + (i + 1).ToString(CultureInfo.InvariantCulture) + " and " + (j + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the line must show, as its box shows it: the target, or the result for start-and-result types.</summary>
    public static string Target(PuzzleSheet sheet, int line)
    {
        bool isRow = line < sheet.rows;
        int idx = isRow ? line : line - sheet.rows;
        switch (sheet.mathType)
        {
            case GameTypes.MATH_BINARY:
                return isRow ? sheet.rowText[idx] : sheet.colText[idx];
            case GameTypes.MATH_SUBTRACT:
            case GameTypes.MATH_DIVIDE:
            case GameTypes.MATH_COMBO:
                return Box.FormatNumber(isRow ? sheet.rowEnd[idx] : sheet.colEnd[idx], sheet.mathType);
            default:
                return Box.FormatNumber(isRow ? sheet.rowStart[idx] : sheet.colStart[idx], sheet.mathType);
        }
    }

    private static ulong Bits(bool[] cells, int n)
    {
        ulong s = 0;
        for (int i = 0; i < n && i < cells.Length; i++)
            if (cells[i])
                s |= 1UL << i;
        return s;
    }

    private static int NthBit(ulong bits, int n)
    {
        for (int i = 0; i < n; i++)
            bits &= bits - 1;
        return System.Numerics.BitOperations.TrailingZeroCount(bits);
    }
}
