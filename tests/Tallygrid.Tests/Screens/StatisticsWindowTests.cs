using System.Text;
using Tallygrid.Progress;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.Tests.Progress;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.Screens;

/// <summary>
/// The statistics screen in real windows: reached from the main menu's button, both charts drawn from a
/// history of recent games at the three window shapes, the empty screen of a new player, and the CSV
/// saved from its button. Every text at least 11 px and everything inside the window; the screenshots
/// are kept in artifacts/e2e for a look.
/// </summary>
[Collection("Statics")]
public sealed class StatisticsWindowTests
{
    private readonly ITestOutputHelper output;

    public StatisticsWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string NewDataDir(int games, int themeId = 0)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-stats-" + Guid.NewGuid().ToString("N"));
        GameProcess.SeedReturningPlayer(dir);
        var saved = SaveMan.ins;
        try
        {
            using var store = Tallygrid.App.AppBoot.OpenSaveStore(new Tallygrid.UI.AppConfig { DataDir = dir });
            // Every gift and the themes they bring already claimed: the menu opens without a popup over it.
            var gifts = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.GiftDataList>("Data/GiftData");
            var themes = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.ThemeDataList>("Data/ThemeData");
            store.Save("gifts", Enumerable.Range(0, gifts.gifts!.Length).ToList());
            store.Save("themes", Enumerable.Range(0, themes.themes!.Length).ToList());
            store.Save("themeId", themeId);
            // Recent games, the last of them casual addition on 4 x 4, which the screen opens on.
            foreach (var g in HistoryFixture.Many(games, DateTime.Now.AddMinutes(-1), w: 4, h: 4))
                store.history.Add(g);
        }
        finally
        {
            SaveMan.ins = saved;
        }
        return dir;
    }

    private static string Shot(string name)
    {
        string file = Path.Combine(RepoPaths.Artifacts, "statistics_" + name + ".png");
        File.Delete(file);
        return file;
    }

    private GameRun Run(string name, string dataDir, string script, params string[] args)
    {
        string file = GameProcess.WriteScript("statistics_" + name, script);
        var run = GameProcess.Run(args.Concat(new[] { "--data-dir", dataDir, "--script", file }));
        output.WriteLine($"{DisplayServer.Description}: {run}");
        return run;
    }

    [Theory]
    [InlineData(400, 700, 0)]
    [InlineData(540, 960, 0)]
    // A dark theme: every part of the charts takes its colour from it.
    [InlineData(1280, 720, 1)]
    public void Both_charts_show_a_history_readably_at_every_window_shape(int w, int h, int themeId)
    {
        string data = NewDataDir(300, themeId);
        try
        {
            string shot = Shot($"charts_{w}x{h}");
            var s = new StringBuilder();
            s.AppendLine("wait 1.5");
            s.AppendLine("expect scene Statistics");
            s.AppendLine("expect text @**/PickMath/Tmp Addition");
            s.AppendLine("expect text @**/PickSize/Tmp 4 x 4");
            s.AppendLine("expect text @**/FigPlayed/TmpValue 300");
            s.AppendLine("expect @**/ChartTimes/Plot/Dot_49 active");
            s.AppendLine("expect @**/ChartDays/Plot/Bar_29 active");
            s.AppendLine("expect @**/ChartTimes/TmpEmpty inactive");
            s.AppendLine("expect min-text 11");
            s.AppendLine("expect inside @Content");
            s.AppendLine($"shot {shot}");
            s.AppendLine("quit");
            var run = Run($"charts_{w}x{h}", data, s.ToString(), "--scene", "Statistics", "--window", $"{w}x{h}");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(File.Exists(shot));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void From_the_menu_a_new_players_screen_reads_well_empty_and_the_history_is_saved_as_csv()
    {
        string data = NewDataDir(0);
        try
        {
            string shot = Shot("empty_540x960");
            string script = string.Join('\n',
                "wait 3.5",
                "expect scene MainMenu",
                "tap @**/BtnStatistics/Btn",
                "wait 1",
                "expect scene Statistics",
                "expect text @**/FigPlayed/TmpValue 0",
                "expect text @**/FigBest/TmpValue -",
                "expect @**/ChartTimes/TmpEmpty active",
                "expect @**/ChartDays/TmpEmpty active",
                "expect min-text 11",
                "expect inside @Content",
                $"shot {shot}",
                "tap @**/BtnExport/Btn",
                "wait 0.5",
                "expect @PopupWarning active",
                "key Escape",
                "wait 1",
                "expect scene MainMenu",
                "quit", "");
            var run = Run("empty", data, script, "--window", "540x960");
            Assert.True(run.ExitCode == 0, run.ToString());
            string csv = File.ReadAllText(Path.Combine(data, HistoryCsv.FILE_NAME));
            Assert.Equal(string.Join(',', HistoryCsv.Header) + "\r\n", csv);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
