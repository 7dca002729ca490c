namespace Tallygrid.Puzzle;

/// <summary>What a hint tells the player about its cell.</summary>
public enum HintKind
{
    /// <summary>The cell is in a state no solution keeps with the player's locks: switch it.</summary>
    Mistake,

    /// <summary>No cell is wrong yet: this one is the next that deduction settles, already in its state.</summary>
    Forced,

    /// <summary>Nothing settles the next cell: one solution near the position has it in the other state.</summary>
    Guess,

    /// <summary>The locks cannot all stand: this locked cell is the one to free.</summary>
    BadLock,
}
