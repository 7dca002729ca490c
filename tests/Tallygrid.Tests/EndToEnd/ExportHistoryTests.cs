/*
 * Runs --export-history on a data folder filled with generated games and checks the exit code, the
 * messages and the CSV. DataWithGames writes and closes the store in the test process before Run
 * starts the child that reads it. xUnit builds a new instance for each test, so each has its own
 * folder, which Dispose removes.
 */
using Tallygrid.Progress;
using Tallygrid.Tests.Progress;
using Xunit;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>--export-history writes the data folder's games as CSV and exits without a window; a file it cannot write is one line and exit 2.</summary>
[Collection("Statics")]
public sealed class ExportHistoryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallygrid-exportcli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Both tests pass --data-dir, so GameProcess.Run neither seeds a store nor deletes the folder
    /// afterwards.
    /// </summary>
    private static GameRun Run(params string[] args) =>
        GameProcess.Run(args, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "dummy-none" }, window: false);

    private string DataWithGames(int n)
    {
        string data = Path.Combine(dir, "data");
        // Opening a store replaces the static SaveMan.ins, so the previous one is put back even if
        // writing fails. The using sits inside the try, so the store is disposed before that
        // happens.
        var saved = SaveMan.ins;
        try
        {
            using var store = Tallygrid.App.AppBoot.OpenSaveStore(new Tallygrid.UI.AppConfig { DataDir = data });
            foreach (var g in HistoryFixture.Many(n, HistoryFixture.Now))
                store.history.Add(g);
        }
        finally
        {
            SaveMan.ins = saved;
        }
        return data;
    }

    [Fact]
    public void The_games_are_written_and_the_game_exits_at_once()
    {
        string data = DataWithGames(12);
        // The "out" folder does not exist yet, so the export has to create it.
        string file = Path.Combine(dir, "out", "games.csv");
        var run = Run("--data-dir", data, "--export-history", file);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("wrote 12 games to", run.Output);
        var lines = File.ReadAllLines(file);
        // One header line plus 12 games.
        Assert.Equal(13, lines.Length);
        Assert.Equal(string.Join(',', HistoryCsv.Header), lines[0]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_one_line_and_exit_2()
    {
        string data = DataWithGames(1);
        // A folder stands where the file should go.
        string file = Path.Combine(dir, "taken");
        Directory.CreateDirectory(file);
        var run = Run("--data-dir", data, "--export-history", file);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Trim().Split('\n'));
        Assert.StartsWith("tallygrid: --export-history: cannot write", line);
    }
}
