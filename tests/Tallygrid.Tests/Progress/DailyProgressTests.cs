using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>The profile's daily puzzles: days done, the streak, and a clock that moves.</summary>
[Collection("Statics")]
public sealed class DailyProgressTests : IDisposable
{
    private static readonly DataMan Content = AppBoot.LoadContent(new AppConfig { ContentRoot = RepoPaths.Content });
    private readonly DataMan? savedData = DataMan.ins;
    private readonly SaveMan? savedSave = SaveMan.ins;

    public DailyProgressTests() => DataMan.ins = Content;

    public void Dispose()
    {
        DataMan.ins = savedData;
        SaveMan.ins = savedSave;
    }

    private static SaveMan NewStore()
    {
        ManagerRegistry.BeginApplication();
        var store = new SaveMan(new MemorySaveBackend(), null, "testsaveswords");
        store.Init();
        return store;
    }

    private static int Day(int y, int m, int d) => new DateOnly(y, m, d).DayNumber;

    [Theory]
    // Across a month's end and a year's end; today still open keeps yesterday's streak.
    [InlineData("2026-01-30 2026-01-31 2026-02-01", "2026-02-01", 3)]
    [InlineData("2026-12-30 2026-12-31 2027-01-01 2027-01-02", "2027-01-02", 4)]
    [InlineData("2026-12-30 2026-12-31 2027-01-01", "2027-01-02", 3)]
    // Leap day, and a gap that breaks the run.
    [InlineData("2028-02-28 2028-02-29 2028-03-01", "2028-03-01", 3)]
    [InlineData("2026-03-01 2026-03-03", "2026-03-03", 1)]
    [InlineData("2026-03-01", "2026-03-03", 0)]
    [InlineData("", "2026-03-03", 0)]
    public void The_streak_counts_days_in_a_row_up_to_today(string done, string today, int streak)
    {
        var player = new Player(NewStore(), Content);
        foreach (var d in done.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(player.MarkDailyDone(GameTypes.MATH_ADD, DateOnly.Parse(d).DayNumber));
        Assert.Equal(streak, player.DailyStreak(GameTypes.MATH_ADD, DateOnly.Parse(today).DayNumber));
        // Another math type keeps its own days.
        Assert.Equal(0, player.DailyStreak(GameTypes.MATH_MULTIPLY, DateOnly.Parse(today).DayNumber));
    }

    [Fact]
    public void A_day_counts_once_and_is_still_done_in_the_next_run_and_after_the_clock_goes_back()
    {
        var store = NewStore();
        var player = new Player(store, Content);
        Assert.Equal(Day(2026, 5, 10), player.SeeDay(Day(2026, 5, 10)));
        // Finished late: the puzzle of the 8th counts for the 8th.
        Assert.True(player.MarkDailyDone(GameTypes.MATH_COMBO, Day(2026, 5, 8)));
        Assert.False(player.MarkDailyDone(GameTypes.MATH_COMBO, Day(2026, 5, 8)));
        Assert.True(player.MarkDailyDone(GameTypes.MATH_COMBO, Day(2026, 5, 10)));

        var next = new Player(store, Content);
        Assert.Equal(new[] { Day(2026, 5, 8), Day(2026, 5, 10) }, next.DailyDone(GameTypes.MATH_COMBO));
        // The clock set back two days: today stays the latest day seen, the days stay done and count once.
        Assert.Equal(Day(2026, 5, 10), next.SeeDay(Day(2026, 5, 8)));
        Assert.False(next.MarkDailyDone(GameTypes.MATH_COMBO, Day(2026, 5, 8)));
        Assert.Equal(1, next.DailyStreak(GameTypes.MATH_COMBO, next.SeeDay(Day(2026, 5, 8))));
        // And forward again: a later day is the new latest.
        Assert.Equal(Day(2026, 5, 12), next.SeeDay(Day(2026, 5, 12)));
    }

    [Fact]
    public void A_damaged_list_of_days_is_read_sorted_and_without_repeats()
    {
        var store = NewStore();
        store.Save(Player.DAILY_DONE_KEY + "0", new[] { 30, 10, 20, 10 });
        var player = new Player(store, Content);
        Assert.Equal(new[] { 10, 20, 30 }, player.DailyDone(0));
        Assert.False(player.MarkDailyDone(0, 20));
    }

    [Fact]
    public void A_day_gives_each_math_type_one_board_and_the_size_grows_through_the_week()
    {
        var modes = Content.modeDataList;
        var monday = new DateOnly(2026, 12, 21);
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
        var codes = Enumerable.Range(0, GameTypes.MATH_COUNT).Select(m => DailyPuzzle.For(monday, m, modes)!.Value).ToList();
        Assert.Equal(codes.Count, codes.Select(c => c.seed).Distinct().Count());
        Assert.All(codes, c => Assert.Null(c.CheckContent(modes)));
        Assert.All(codes, c => Assert.True(c.guessFree && !c.startOn && c.modeType == GameTypes.MODE_CASUAL));
        // The same day always maps alike; the next day to another board.
        Assert.Equal(codes[0], DailyPuzzle.For(monday, 0, modes));
        Assert.NotEqual(codes[0].seed, DailyPuzzle.For(monday.AddDays(1), 0, modes)!.Value.seed);
        var sizes = modes.mathList![0].sizes!;
        int Cells(DateOnly d) => DailyPuzzle.For(d, 0, modes)!.Value.columns * DailyPuzzle.For(d, 0, modes)!.Value.rows;
        Assert.Equal(sizes[1].size![0] * sizes[1].size![1], Cells(monday));
        Assert.True(Cells(monday.AddDays(6)) > Cells(monday));
        Assert.Equal(monday.DayNumber, DailyPuzzle.Game(monday, 0, modes)!.dailyDay);
        Assert.Null(DailyPuzzle.For(monday, 9, modes));
    }
}
