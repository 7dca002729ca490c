namespace Tallygrid.Puzzle;

/// <summary>How much reasoning a board needs, from the solver's deduction.</summary>
public enum PuzzleGrade
{
    /// <summary>The solver could not judge the board (too large, or it has no solution).</summary>
    Unknown = -1,

    /// <summary>Every cell that matters follows from one line at a time.</summary>
    Easy = 0,

    /// <summary>Some cell needs two parallel lines looked at together.</summary>
    Medium = 1,

    /// <summary>Deduction stalls: a guess is needed.</summary>
    Hard = 2,
}
