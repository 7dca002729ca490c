namespace Tallygrid.Progress;

/// <summary>One finished game: a row of the history table.</summary>
public sealed class GameRecord
{
    /// <summary>The row's id in the table; 0 until it is stored.</summary>
    public long id;

    /// <summary>When the game ended, on the local clock.</summary>
    public DateTime playedAt;
    public int mathType;
    public int modeType;
    public int poolIdx;
    public int width;
    public int height;

    /// <summary>The puzzle's share code; empty for boards that have none (fixed levels).</summary>
    public string code = "";
    public GameResult result;
    public TimeSpan time;
    public int hints;
    public int moves;
    public int undos;

    public bool won => result == GameResult.Won;
}
