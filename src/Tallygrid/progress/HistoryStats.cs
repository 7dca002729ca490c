namespace Tallygrid.Progress;

/// <summary>What the statistics screen shows for one selection of games.</summary>
public sealed class HistoryStats
{
    public const int RECENT_GAMES = 50;
    public const int DAYS = 30;

    public int played;
    public int won;

    /// <summary>Won games over played ones, 0 to 1; 0 with nothing played.</summary>
    public double winRate => played == 0 ? 0 : won / (double)played;

    /// <summary>The fastest and the median solve time of the won games; null with no win.</summary>
    public TimeSpan? bestTime;
    public TimeSpan? medianTime;

    public int hintsUsed;
    public double hintsPerGame => played == 0 ? 0 : hintsUsed / (double)played;

    /// <summary>Days in a row with at least one win: the run that reaches today or yesterday, and the longest.</summary>
    public int currentStreak;
    public int bestStreak;

    /// <summary>Solve times of the last won games, oldest first (at most <see cref="RECENT_GAMES"/>).</summary>
    public readonly List<TimeSpan> recentTimes = new(RECENT_GAMES);

    /// <summary>Games finished on each of the last <see cref="DAYS"/> days; the last is today.</summary>
    public readonly int[] perDay = new int[DAYS];

    /// <summary>The day of <c>perDay[0]</c>.</summary>
    public DateTime firstDay;

    /// <summary>Rows of the selection that could not be read and were left out.</summary>
    public int skipped;
}
