namespace Tallygrid.Puzzle;

public enum MoveType
{
    /// <summary>On-states were flipped.</summary>
    ToggleOn = 0,

    /// <summary>Lock states were flipped.</summary>
    ToggleLock = 1,
}
