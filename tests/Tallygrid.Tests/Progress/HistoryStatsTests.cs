/*
 * Tests the statistics builder on its own, with no store behind it. Fold feeds finished games to a
 * HistoryStatsBuilder in time order and returns the built HistoryStats, which the tests compare
 * with values worked out by hand. The time passed as now decides which days count as today and
 * yesterday for the streak, and where the thirty daily bars begin, so the tests use fixed dates
 * instead of the system clock.
 */
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>The statistics of a selection, folded from its games in time order.</summary>
public sealed class HistoryStatsTests
{
    /// <summary>
    /// Sorts by playedAt before adding, so tests may list games in any order while the builder
    /// still receives them oldest first.
    /// </summary>
    private static HistoryStats Fold(DateTime now, params GameRecord[] games)
    {
        var b = new HistoryStatsBuilder(now);
        foreach (var g in games.OrderBy(g => g.playedAt))
            b.Add(g.playedAt, g.result, g.time, g.hints);
        return b.Build();
    }

    private static readonly DateTime Now = HistoryFixture.Now;

    private static GameRecord Won(DateTime at, int seconds = 60) => HistoryFixture.Game(at, GameResult.Won, seconds);

    /// <summary>
    /// The 200 seconds differ from the times of the wins, so a loss that slipped into the best,
    /// median or recent times would show up.
    /// </summary>
    private static GameRecord Lost(DateTime at) => HistoryFixture.Game(at, GameResult.Lost, 200);

    [Fact]
    public void Counts_rate_best_and_median_come_from_the_won_games()
    {
        var s = Fold(Now,
            Won(Now.AddHours(-5), 90), Lost(Now.AddHours(-4)), Won(Now.AddHours(-3), 30),
            HistoryFixture.Game(Now.AddHours(-2), GameResult.Surrendered, 5, hints: 3), Won(Now.AddHours(-1), 45));
        Assert.Equal(5, s.played);
        Assert.Equal(3, s.won);
        Assert.Equal(0.6, s.winRate, 6);
        Assert.Equal(TimeSpan.FromSeconds(30), s.bestTime);
        // Losses and surrenders have no solve time: 30, 45, 90.
        Assert.Equal(TimeSpan.FromSeconds(45), s.medianTime);
        // The three hints of the surrendered game are spread over all five games, not just the
        // wins: 3 / 5 = 0.6.
        Assert.Equal(0.6, s.hintsPerGame, 6);
    }

    [Fact]
    public void An_even_number_of_wins_takes_the_middle_two_for_the_median()
    {
        var s = Fold(Now, Won(Now.AddHours(-4), 10), Won(Now.AddHours(-3), 40), Won(Now.AddHours(-2), 20), Won(Now.AddHours(-1), 100));
        // Sorted, the times are 10, 20, 40 and 100, so the median is (20 + 40) / 2 = 30.
        Assert.Equal(TimeSpan.FromSeconds(30), s.medianTime);
    }

    [Fact]
    public void Nothing_played_has_no_times_and_a_rate_of_zero()
    {
        var s = Fold(Now);
        Assert.Equal(0, s.played);
        // With no games the rate must be a plain 0 and not the NaN that 0 / 0 gives in floating
        // point.
        Assert.Equal(0, s.winRate);
        Assert.Null(s.bestTime);
        Assert.Null(s.medianTime);
        Assert.Equal(0, s.currentStreak);
        Assert.Empty(s.recentTimes);
        Assert.All(s.perDay, n => Assert.Equal(0, n));
    }

    public static TheoryData<string, DateTime, string[], int, int> Streaks => new()
    {
        // name, now, days with a game (W won, L only lost), current, best
        { "three days up to today", new DateTime(2026, 3, 10, 20, 0, 0), new[] { "2026-03-08 W", "2026-03-09 W", "2026-03-10 W" }, 3, 3 },
        { "still alive when the last win was yesterday", new DateTime(2026, 3, 10, 8, 0, 0), new[] { "2026-03-08 W", "2026-03-09 W" }, 2, 2 },
        { "broken by a day without a win", new DateTime(2026, 3, 10, 20, 0, 0), new[] { "2026-03-05 W", "2026-03-06 W", "2026-03-07 W", "2026-03-08 L", "2026-03-09 W", "2026-03-10 W" }, 2, 3 },
        { "over, two days after the last win", new DateTime(2026, 3, 12, 9, 0, 0), new[] { "2026-03-09 W", "2026-03-10 W" }, 0, 2 },
        { "across the end of a month", new DateTime(2026, 3, 1, 9, 0, 0), new[] { "2026-02-27 W", "2026-02-28 W", "2026-03-01 W" }, 3, 3 },
        { "across the end of a year", new DateTime(2027, 1, 1, 9, 0, 0), new[] { "2026-12-30 W", "2026-12-31 W", "2027-01-01 W" }, 3, 3 },
        { "across a leap day", new DateTime(2028, 3, 1, 9, 0, 0), new[] { "2028-02-28 W", "2028-02-29 W", "2028-03-01 W" }, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_day_streak_counts_days_in_a_row_with_a_win(string name, DateTime now, string[] days, int current, int best)
    {
        var games = new List<GameRecord>();
        foreach (string d in days)
        {
            var day = DateTime.ParseExact(d[..10], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            // Two games a day: the order within a day must not matter.
            games.Add(d.EndsWith('W') ? Won(day.AddHours(9)) : Lost(day.AddHours(9)));
            // A loss after the win must not end the day's streak, and an L day has two losses and
            // so no win at all.
            games.Add(Lost(day.AddHours(21)));
        }
        // Leaves out games later than now. With now at 20:00 on 10 March, that day's 09:00 win
        // stays and its 21:00 loss is dropped.
        var s = Fold(now, games.Where(g => g.playedAt <= now).ToArray());
        // Assert.True is used so that a failure names the case along with the value found.
        Assert.True(current == s.currentStreak, name + ": current " + s.currentStreak);
        Assert.True(best == s.bestStreak, name + ": best " + s.bestStreak);
    }

    [Fact]
    public void The_bars_count_every_game_of_the_last_thirty_days_and_the_line_the_last_fifty_wins()
    {
        var games = new List<GameRecord>
        {
            Won(Now.AddDays(-30)), // a day before the first bar
            Won(Now.AddDays(-29).Date.AddMinutes(1)),
            Lost(Now.AddDays(-3)),
            Won(Now.AddDays(-3).AddHours(-1)),
            Won(Now.Date),
        };
        for (int i = 0; i < 60; i++)
            games.Add(Won(Now.AddDays(-40).AddMinutes(i), seconds: i + 1));
        var s = Fold(Now, games.ToArray());
        // Thirty bars including today start 29 days back: 10 March gives 9 February.
        Assert.Equal(Now.Date.AddDays(-29), s.firstDay);
        Assert.Equal(1, s.perDay[0]);
        // The index is days since firstDay, so three days ago is 29 - 3 = 26. The loss and the win
        // of that day both count.
        Assert.Equal(2, s.perDay[26]);
        Assert.Equal(1, s.perDay[29]);
        // Of the five games listed first, the one 30 days back has no bar, and neither do the
        // sixty from 40 days back.
        Assert.Equal(4, s.perDay.Sum());
        Assert.Equal(HistoryStats.RECENT_GAMES, s.recentTimes.Count);
        // Oldest first, the last fifty wins: ten of the early run dropped, then the four recent wins.
        Assert.Equal(TimeSpan.FromSeconds(15), s.recentTimes[0]);
        // There are 60 early wins and 4 later ones, 64 in all. Keeping 50 drops the first 14, so
        // the list starts at 15 seconds and ends with today's 60-second win.
        Assert.Equal(TimeSpan.FromSeconds(60), s.recentTimes[^1]);
    }
}
