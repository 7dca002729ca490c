namespace Tallygrid.Progress;

/// <summary>How a finished game ended, as the history table stores it.</summary>
public enum GameResult
{
    Lost = 0,
    Won = 1,
    Surrendered = 2,
}
