using System.Diagnostics;
using System.Globalization;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The statistics screen over a long history: 10 000 finished games of one kind in a store on disk, then
/// the screen opened again and again (built, started, its figures and charts filled, one frame stepped),
/// against the budget of one frame at 60 Hz. The statistics query alone is timed as well.
/// </summary>
internal static class BenchHistory
{
    public const int GAMES = 10_000;
    private const double FrameBudgetMs = 1000.0 / 60;

    public static void Run(AppConfig config)
    {
        var inv = CultureInfo.InvariantCulture;
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-bench-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var benchConfig = new AppConfig
            {
                ContentRoot = config.ContentRoot,
                DataDir = dir,
                WindowWidth = config.WindowWidth,
                WindowHeight = config.WindowHeight,
                Seed = 1,
            };
            var stage = AppBoot.CreateStage(benchConfig);
            stage.FitWindow(config.WindowWidth, config.WindowHeight);
            var save = SaveMan.ins;
            if (save?.Backend is not SqliteSaveBackend)
            {
                System.Console.WriteLine("statistics screen: could not measure (the store did not open on disk)");
                return;
            }
            var now = DateTime.Now;
            var rng = new Random(3);
            // All of one kind, the worst case for one selection: every row is read.
            for (int i = GAMES - 1; i >= 0; i--)
            {
                save.history.Add(new GameRecord
                {
                    playedAt = now.AddMinutes(-i * 7),
                    mathType = 0, modeType = 0, poolIdx = 1, width = 4, height = 4,
                    code = "BENCH", result = rng.Next(3) == 0 ? GameResult.Lost : GameResult.Won,
                    time = TimeSpan.FromSeconds(20 + rng.Next(400)), hints = rng.Next(3), moves = 20, undos = 2,
                });
            }
            var filter = new HistoryFilter(0, 0, 4, 4);
            var queries = new List<double>();
            for (int i = 0; i < 100; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                save.history.Stats(filter, now);
                queries.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var opens = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                stage.Scenes.LoadScene(Statistics.SCENE_NAME);
                stage.Step(1f / 60);
                opens.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (stage.Scenes.Current is not Statistics { stats.played: GAMES })
                {
                    System.Console.WriteLine("statistics screen: could not measure (the screen did not show the games)");
                    return;
                }
            }
            // The first openings warm the code up (the runtime recompiles what runs often); the rest are what a player meets.
            opens.RemoveRange(0, 20);
            queries.RemoveRange(0, 5);
            opens.Sort();
            queries.Sort();
            double median = opens[opens.Count / 2], p90 = opens[(int)(opens.Count * 0.9)];
            System.Console.WriteLine(string.Format(inv,
                "statistics screen over {0} games: opens in median {1:F2} ms, 90th percentile {2:F2} ms, worst {3:F2} ms (one frame: {4:F1} ms, {5}); the statistics query alone median {6:F2} ms",
                GAMES, median, p90, opens[^1], FrameBudgetMs, p90 < FrameBudgetMs ? "within" : "OVER", queries[queries.Count / 2]));
            save.Dispose();
        }
        finally
        {
            try
            {
                if (Directory.Exists(dir))
                    Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }
}
