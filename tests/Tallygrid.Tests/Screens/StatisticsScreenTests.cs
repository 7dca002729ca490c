/*
 * Drives the statistics screen in a windowless app, from the menu button to the figures, charts
 * and CSV export. Each test seeds the saved history through OpenWith, runs frames until the screen
 * is open, then reads its widgets directly. Clock, save store and warning popup are static state,
 * so the class joins the collection whose tests do not run in parallel with each other.
 */
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Tests.Progress;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Screens;

/// <summary>The statistics screen without a window: what it opens on, what the pickers change, the export.</summary>
[Collection("Statics")]
public sealed class StatisticsScreenTests
{
    private static readonly DateTime Now = HistoryFixture.Now;

    /// <summary>
    /// Returns right after the tap, with the screen still on its way: callers need RunUntilOpen
    /// before they touch it.
    /// </summary>
    private static ScreenApp OpenWith(params GameRecord[] games)
    {
        // Pinned before the app starts, so the screen counts its days back from the moment the
        // games are dated by.
        AppClock.Now = () => Now;
        var t = new ScreenApp(scene: MainMenu.SCENE_NAME);
        foreach (var g in games)
            SaveMan.ins!.history.Add(g);
        t.RunUntilOpen<MainMenu>();
        t.Tap(((MainMenu)t.Current!).btnStatistics.btn);
        return t;
    }

    [Fact]
    public void It_opens_from_the_menu_on_the_kind_played_last_and_the_pickers_choose_what_counts()
    {
        using var t = OpenWith(
            HistoryFixture.Game(Now.AddDays(-2), GameResult.Won, 100, math: 1, mode: 2, w: 5, h: 5),
            HistoryFixture.Game(Now.AddDays(-1), GameResult.Lost, 100, math: 1, mode: 2, w: 4, h: 4),
            HistoryFixture.Game(Now.AddHours(-2), GameResult.Won, 40, math: 1, mode: 2, w: 5, h: 5, hints: 3),
            HistoryFixture.Game(Now.AddHours(-1), GameResult.Won, 70, math: 1, mode: 2, w: 5, h: 5));
        var s = t.RunUntilOpen<Statistics>();

        // The last game played was a 5 x 5, so the filter leaves the lost 4 x 4 out: three games,
        // all won.
        Assert.Equal(new HistoryFilter(1, 2, 5, 5), s.Filter);
        Assert.Equal(("Multiplication", "Timed", "5 x 5"), (s.pickMath.tmp.Text, s.pickMode.tmp.Text, s.pickSize.tmp.Text));
        Assert.Equal(("3", "3", "100%", "1"), (s.figPlayed.Value, s.figWon.Value, s.figWinRate.Value, s.figHints.Value));
        // Wins of 40, 70 and 100 seconds give a median of 1:10. The streak counts days, not games:
        // with no win yesterday, three wins in a row still make 1.
        Assert.Equal(("0:40", "1:10", "1", "1"), (s.figBest.Value, s.figMedian.Value, s.figStreak.Value, s.figBestStreak.Value));
        Assert.Equal(3, s.chartTimes.PointCount);
        Assert.Equal(HistoryStats.DAYS, s.chartDays.BarCount);
        // Index 29 is today, with two games; index 27 is two days earlier, with one.
        Assert.Equal((1, 2), (s.stats!.perDay[27], s.stats.perDay[29]));

        // Every size: the lost 4 x 4 game counts too; its day has no win, so no run is longer than a day.
        int fiveByFive = s.pickSize.Index;
        s.pickSize.Step(-fiveByFive);
        Assert.Equal(Statistics.ALL_SIZES, s.pickSize.tmp.Text);
        Assert.Equal(("4", "75%", "1"), (s.figPlayed.Value, s.figWinRate.Value, s.figBestStreak.Value));

        // Another math type keeps the choice of size and has nothing yet.
        s.pickSize.Step(fiveByFive);
        s.pickMath.Step(-1);
        Assert.Equal(("Addition", "5 x 5"), (s.pickMath.tmp.Text, s.pickSize.tmp.Text));
        // With no games played the rate has nothing to divide by, so it reads as a dash and not as
        // 0%.
        Assert.Equal(("0", "-", "-"), (s.figPlayed.Value, s.figWinRate.Value, s.figBest.Value));
        Assert.True(s.chartTimes.tmpEmpty.Active);
        Assert.True(s.chartDays.tmpEmpty.Active);
    }

    [Fact]
    public void Export_writes_the_csv_into_the_data_folder_and_says_where_or_why_not()
    {
        // The comma in the code forces the export to quote that field.
        using var t = OpenWith(HistoryFixture.Game(Now, code: "a,b"));
        var s = t.RunUntilOpen<Statistics>();

        s.Export();
        Assert.Equal(Statistics.NO_FOLDER, PopupWarning.ins!.tmp.Text);

        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so the export has to create it.
            t.app.dataDir = dir;
            t.Tap(s.btnExport.btn);
            string file = Path.Combine(dir, HistoryCsv.FILE_NAME);
            Assert.Equal(Statistics.EXPORTED + file, PopupWarning.ins.tmp.Text);
            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Contains(",\"a,b\",won,", lines[1]);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
