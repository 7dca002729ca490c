namespace Tallygrid.Progress;

/// <summary>
/// Folds the games of one selection, fed oldest first, into <see cref="HistoryStats"/> in one pass:
/// counts, the per-day bars and the day streak as rows arrive, the median from the won times at the end.
/// </summary>
public sealed class HistoryStatsBuilder
{
    private readonly HistoryStats stats = new();
    private readonly List<long> wonTicks = new();
    private readonly TimeSpan[] recent = new TimeSpan[HistoryStats.RECENT_GAMES];
    private readonly long today;
    private int recentCount, recentNext;
    private long lastWinDay = long.MinValue;
    private int run;

    /// <param name="now">The local time now: its date is the last bar and decides whether the streak still runs.</param>
    public HistoryStatsBuilder(DateTime now)
    {
        today = DayOf(now);
        stats.firstDay = now.Date.AddDays(1 - HistoryStats.DAYS);
    }

    private static long DayOf(DateTime t) => t.Ticks / TimeSpan.TicksPerDay;

    public void Add(DateTime playedAt, GameResult result, TimeSpan time, int hints)
    {
        stats.played++;
        stats.hintsUsed += hints;
        long day = DayOf(playedAt);
        long bar = day - (today - HistoryStats.DAYS + 1);
        if (bar >= 0 && bar < HistoryStats.DAYS)
            stats.perDay[bar]++;
        if (result != GameResult.Won)
            return;
        stats.won++;
        wonTicks.Add(time.Ticks);
        recent[recentNext] = time;
        recentNext = (recentNext + 1) % recent.Length;
        recentCount = Math.Min(recentCount + 1, recent.Length);
        // Rows come in time order, so a win's day is never before the last one.
        if (day == lastWinDay)
            return;
        run = day == lastWinDay + 1 ? run + 1 : 1;
        lastWinDay = day;
        stats.bestStreak = Math.Max(stats.bestStreak, run);
    }

    public void Skipped() => stats.skipped++;

    public HistoryStats Build()
    {
        // A day without a win breaks the run; today may still bring one, so yesterday's run is still alive.
        stats.currentStreak = lastWinDay >= today - 1 ? run : 0;
        if (wonTicks.Count > 0)
        {
            wonTicks.Sort();
            int n = wonTicks.Count;
            stats.bestTime = new TimeSpan(wonTicks[0]);
            stats.medianTime = n % 2 == 1
                ? new TimeSpan(wonTicks[n / 2])
                : new TimeSpan((wonTicks[n / 2 - 1] + wonTicks[n / 2]) / 2);
        }
        int start = recentCount < recent.Length ? 0 : recentNext;
        for (int i = 0; i < recentCount; i++)
            stats.recentTimes.Add(recent[(start + i) % recent.Length]);
        return stats;
    }
}
