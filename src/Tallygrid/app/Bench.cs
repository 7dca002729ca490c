using Microsoft.Data.Sqlite;
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine.Hosting;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The --bench mode: headless frame cost and allocations of the Game screen on the largest board (at
/// rest, with its menu sliding open and shut, and as a timed game with its clock running), generation
/// cost per math type, the cost of one save against a bare SQLite upsert, and, in a real window, the median frame time against an empty window
/// of the same size, with the menu animating and in a timed game.
/// </summary>
internal static class Bench
{
    public static int Run(AppConfig config)
    {
        // Measuring must never touch the player's save: every stage here keeps its store in memory.
        config.InMemorySave = true;
        if (config.BenchWindow)
            return RunWindow(config);
        if (config.BenchGrid)
        {
            BenchHeadless.RunGrid(config);
            return 0;
        }

        var inv = CultureInfo.InvariantCulture;
        // First, while nothing else of the benchmark has warmed the machine.
        BenchStartup.Run(config);
        var largest = LargestPlay();
        System.Console.WriteLine($"largest board: math {largest.MathType} pool {largest.PoolIdx} size {largest.Columns}x{largest.Rows}");

        // Headless steady-state frames on the largest board, after the opening animation has finished.
        config.Play = largest;
        config.Seed ??= 1;
        var stage = AppBoot.CreateStage(config);
        stage.FitWindow(config.WindowWidth, config.WindowHeight);
        stage.Scenes.LoadScene("Game");
        stage.Run(2f);
        const float dt = 1f / 60;
        for (int i = 0; i < 120; i++)
            stage.Step(dt);
        int frames = config.BenchFrames * 10;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            stage.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        System.Console.WriteLine(string.Format(inv, "headless update: {0:F2} us/frame, {1:F1} bytes allocated/frame over {2} frames",
            sw.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, frames));

        // The same Game screen while its menu slides open and shut every 0.5 s (the tweens are made per toggle).
        MenuFrames(stage, frames, dt, out double menuUs, out double menuBytes);
        System.Console.WriteLine(string.Format(inv, "headless update, menu toggling every {0:F1} s: {1:F2} us/frame, {2:F1} bytes allocated/frame over {3} frames",
            MENU_TOGGLE, menuUs, menuBytes, frames));

        // The same Game screen played with keys: the ring is placed and the top layer found every frame.
        BenchKeys.Frames(stage, frames, dt, out double keyUs, out double keyBytes);
        System.Console.WriteLine(string.Format(inv, "headless update, keys in use (the cursor moving every {0:F1} s): {1:F2} us/frame, {2:F1} bytes allocated/frame over {3} frames",
            BenchKeys.STEP_EVERY, keyUs, keyBytes, frames));

        // The same Game screen while the achievement check runs without pause (restarted as it ends).
        CheckFrames(stage, frames, dt, out double checkUs, out double checkBytes, out int inPlay);
        System.Console.WriteLine(string.Format(inv, "headless update, achievement check running ({0} in play): {1:F2} us/frame, {2:F1} bytes allocated/frame over {3} frames",
            inPlay, checkUs, checkBytes, frames));

        // A timed game on the largest board with its clock running: the bar shrinks every frame and the
        // elapsed time changes every second.
        TimedFrames(config, largest, frames, dt, out double timedUs, out double timedBytes, out float clock);
        System.Console.WriteLine(string.Format(inv, "headless update, timed game with its clock running ({0:F0} s to {1:F0} s): {2:F2} us/frame, {3:F1} bytes allocated/frame over {4} frames",
            clock - frames * dt, clock, timedUs, timedBytes, frames));

        // Generation: build and fill the largest board of every math type.
        var modes = DataMan.ins!.modeDataList;
        for (int m = 0; m < Game.MATH_COUNT; m++)
        {
            var play = LargestPlay(m);
            config.Play = play;
            var s = AppBoot.CreateStage(config);
            s.FitWindow(config.WindowWidth, config.WindowHeight);
            s.Scenes.LoadScene("Game");
            var game = (Game)s.Scenes.Current!;
            game.EnsureStarted();
            int n = 200;
            var rng = new Rng(7);
            // Long enough for the runtime to have compiled the building code fully: the figure is a new
            // board in a running game, not one of the first.
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < 20 || warm.ElapsedMilliseconds < 300; i++)
            {
                game.board.random = rng;
                game.board.Init();
                game.board.InitRandomValues();
            }
            var t = Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
            {
                game.board.random = rng;
                game.board.Init();
                game.board.InitRandomValues();
            }
            t.Stop();
            System.Console.WriteLine(string.Format(inv, "generation {0,-14} {1}x{2}: {3:F3} ms/board",
                modes.mathList![m].mathName, play.Columns, play.Rows, t.Elapsed.TotalMilliseconds / n));
            // The player's setting decides; the bench player is new, so it is on.
            BenchSolver.Generation(game.board, modes.mathList![m].mathName, play.Columns, play.Rows);
        }
        BenchSolver.Run();

        SaveStore();
        BenchHistory.Run(config);
        BenchHeadless.Run(config);

        // The window figures need a window per process: run ourselves twice.
        double? game1 = ChildMedian(config, largest, empty: false, menu: false, out _);
        double? empty1 = ChildMedian(config, largest, empty: true, menu: false, out _);
        if (game1 is double g && empty1 is double e)
            System.Console.WriteLine(string.Format(inv, "window {0}x{1}: median frame {2:F3} ms (empty window {3:F3} ms, ratio {4:F2})",
                config.WindowWidth, config.WindowHeight, g, e, g / e));
        else
            System.Console.WriteLine("window: could not measure (no display or GL)");
        BenchFrame.Report(config, largest);
        double? menu1 = ChildMedian(config, largest, empty: false, menu: true, out double? menuAlloc);
        if (menu1 is double mm)
            System.Console.WriteLine(string.Format(inv, "window {0}x{1}, Game screen with the menu toggling every {2:F1} s: median frame (update + draw) {3:F3} ms, {4:F1} bytes allocated/frame",
                config.WindowWidth, config.WindowHeight, MENU_TOGGLE, mm, menuAlloc ?? double.NaN));
        else
            System.Console.WriteLine("window, menu animating: could not measure (no display or GL)");
        double? timed1 = ChildMedian(config, largest with { ModeType = Game.MODE_TIMED }, empty: false, menu: false, out double? timedAlloc);
        if (timed1 is double tt)
            System.Console.WriteLine(string.Format(inv, "window {0}x{1}, timed game with its clock running: median frame (update + draw) {2:F3} ms, {3:F1} bytes allocated/frame",
                config.WindowWidth, config.WindowHeight, tt, timedAlloc ?? double.NaN));
        else
            System.Console.WriteLine("window, timed game: could not measure (no display or GL)");
        BenchIdle.Run(config, largest);
        return 0;
    }

    /// <summary>
    /// One SaveMan.Save of an int (codec, cipher, upsert) against the bare upsert transaction it rests on,
    /// on the same file with the same journal settings, in alternating blocks so drift hits both alike.
    /// </summary>
    private static void SaveStore()
    {
        var inv = CultureInfo.InvariantCulture;
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-bench-" + Guid.NewGuid().ToString("N"));
        var savedIns = SaveMan.ins;
        try
        {
            var backend = SqliteSaveBackend.Open(dir);
            if (backend is not SqliteSaveBackend sqlite)
            {
                System.Console.WriteLine("save store: could not measure (the store did not open on disk)");
                return;
            }
            string password = SaveSettings.Password;
            using var save = new SaveMan(backend, AesGcmSaveCipher.For(password), password);
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlite.FilePath, Pooling = false }.ToString());
            raw.Open();
            using (var pragma = raw.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
                pragma.ExecuteNonQuery();
            }
            using var upsert = raw.CreateCommand();
            upsert.CommandText = "INSERT INTO save (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var pValue = upsert.Parameters.Add("$value", SqliteType.Blob);
            upsert.Prepare();
            pKey.Value = "bench_raw";
            // A blob of the size an int has once sealed, so both write the same amount.
            var blob = new byte[AesGcmSaveCipher.HeaderSize + 5];

            const int block = 1000, blocks = 10;
            var saveTimes = new List<double>(block * blocks);
            var rawTimes = new List<double>(block * blocks);
            for (int i = 0; i < 500; i++)
            {
                save.Save("coin", i);
                pValue.Value = blob;
                upsert.ExecuteNonQuery();
            }
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    save.Save("coin", i);
                    saveTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    blob[^1] = (byte)i;
                    pValue.Value = blob;
                    upsert.ExecuteNonQuery();
                    rawTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            if (save.WriteFailed)
            {
                System.Console.WriteLine("save store: could not measure (writes failed)");
                return;
            }
            double saveMean = saveTimes.Average(), rawMean = rawTimes.Average();
            System.Console.WriteLine(string.Format(inv,
                "save store: SaveMan.Save(int) mean {0:F4} ms (median {1:F4}), bare upsert transaction mean {2:F4} ms (median {3:F4}), ratio {4:F2}, {5} of each",
                saveMean, Median(saveTimes), rawMean, Median(rawTimes), saveMean / rawMean, saveTimes.Count));

            // Adding coins writes "coin", the counter, the statistic and the counter again.
            var player = new Player(save, DataMan.ins!);
            var addTimes = new List<double>(block * blocks);
            rawTimes.Clear();
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    player.AddCoin(1);
                    addTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    blob[^1] = (byte)i;
                    pValue.Value = blob;
                    upsert.ExecuteNonQuery();
                    rawTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            double addMean = addTimes.Average();
            rawMean = rawTimes.Average();
            System.Console.WriteLine(string.Format(inv,
                "profile: Player.AddCoin mean {0:F4} ms (median {1:F4}), {2:F2}x a bare upsert ({3:F2}x per each of its four writes)",
                addMean, Median(addTimes), addMean / rawMean, addMean / rawMean / 4));
        }
        finally
        {
            SaveMan.ins = savedIns;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static PlayRequest LargestPlay(int math = -1)
    {
        var list = DataMan.ins!.modeDataList.mathList!;
        PlayRequest best = new(0, 0, 0, 1, 1);
        int bestArea = 0;
        for (int m = 0; m < list.Length; m++)
        {
            if (math >= 0 && m != math)
                continue;
            var sizes = list[m].sizes ?? Array.Empty<BoardSize>();
            foreach (var s in sizes)
            {
                if (s.size is not { Length: 2 } sz)
                    continue;
                int area = sz[0] * sz[1];
                if (area > bestArea)
                {
                    bestArea = area;
                    int pools = list[m].numberPools?.Length ?? 1;
                    best = new PlayRequest(m, Game.MODE_CASUAL, pools - 1, sz[0], sz[1]);
                }
            }
        }
        return best;
    }

    /// <summary>Stage seconds a timed game runs before its window frames are measured: its clock has shown every digit by then.</summary>
    private const double TIMED_WARM = 12;

    /// <summary>Stage seconds any game runs before its window frames are measured: the start's service calls have answered by then.</summary>
    private const double SERVICES_WARM = 3;

    /// <summary>Seconds between two toggles of the in-game menu in the menu figures.</summary>
    private const float MENU_TOGGLE = 0.5f;

    /// <summary>Set for the window child that toggles the Game screen's menu while it measures.</summary>
    private const string MENU_ENV = "TALLYGRID_BENCH_MENU";

    /// <summary>Opens the menu if it is shut and shuts it if it is open, on the current Game screen.</summary>
    private static void ToggleMenu()
    {
        if (Game.Current is { IsDestroyed: false } game)
            game.OpenPanelMenu(!game.btnMenu.isOpen);
    }

    /// <summary>Headless frames with the achievement check measuring one achievement each frame, started again whenever it ends.</summary>
    private static void CheckFrames(Stage stage, int frames, float dt, out double usPerFrame, out double bytesPerFrame, out int inPlay)
    {
        var am = AchieveMan.ins;
        inPlay = am?.achievements.Count ?? 0;
        // One full pass first, so every score it reads is in the profile's map.
        am?.Check();
        for (int i = 0; i <= inPlay; i++)
            stage.Step(dt);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (am is { isChecking: false })
                am.Check();
            stage.Step(dt);
        }
        sw.Stop();
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }

    /// <summary>Headless frames of the current stage with the menu toggled every <see cref="MENU_TOGGLE"/> seconds.</summary>
    private static void MenuFrames(Stage stage, int frames, float dt, out double usPerFrame, out double bytesPerFrame)
    {
        int every = Math.Max(1, (int)MathF.Round(MENU_TOGGLE / dt));
        for (int i = 0; i < every * 4; i++)
        {
            if (i % every == 0)
                ToggleMenu();
            stage.Step(dt);
        }
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (i % every == 0)
                ToggleMenu();
            stage.Step(dt);
        }
        sw.Stop();
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }

    /// <summary>Headless frames of a timed game of <paramref name="play"/>'s board after its opening, its clock running throughout.</summary>
    private static void TimedFrames(AppConfig config, PlayRequest play, int frames, float dt, out double usPerFrame, out double bytesPerFrame, out float clock)
    {
        config.Play = play with { ModeType = Game.MODE_TIMED };
        var stage = AppBoot.CreateStage(config);
        stage.FitWindow(config.WindowWidth, config.WindowHeight);
        stage.Scenes.LoadScene("Game");
        stage.Run(2f);
        for (int i = 0; i < 120; i++)
            stage.Step(dt);
        var bar = ((Game)stage.Scenes.Current!).timeBar;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            stage.Step(dt);
        sw.Stop();
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        clock = bar.curTime;
        if (!bar.isRunning)
            System.Console.WriteLine("bench: the timed game's clock stopped while it was measured");
    }

    private static double? ChildMedian(AppConfig config, PlayRequest play, bool empty, bool menu, out double? allocPerFrame)
    {
        allocPerFrame = null;
        string exe = Environment.ProcessPath ?? "Tallygrid";
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Tallygrid.dll": the child needs the game's assembly too. (A single-file build
        // has no assembly path, but then the process itself is the game.)
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(Bench).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[] { "--bench-window", "--frames", config.BenchFrames.ToString(CultureInfo.InvariantCulture),
                     "--window", config.WindowWidth + "x" + config.WindowHeight, "--no-vsync", "--seed", "1",
                     "--play", play.MathType.ToString(CultureInfo.InvariantCulture), play.ModeType.ToString(CultureInfo.InvariantCulture), play.PoolIdx.ToString(CultureInfo.InvariantCulture), play.Columns + "x" + play.Rows })
            psi.ArgumentList.Add(a);
        if (empty)
            psi.ArgumentList.Add("--empty");
        if (menu)
            psi.Environment[MENU_ENV] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(120_000);
            double? median = null;
            foreach (var line in output.Split('\n'))
            {
                if (line.StartsWith("median ", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(7), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                    median = ms;
                if (line.StartsWith("alloc ", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out double b))
                    allocPerFrame = b;
            }
            return median;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            System.Console.Error.WriteLine("bench: " + ex.Message);
        }
        return null;
    }

    /// <summary>Runs frames in a real window and prints "median MS" (the game's board, or an empty stage).</summary>
    private static int RunWindow(AppConfig config)
    {
        if (!config.BenchEmpty && Environment.GetEnvironmentVariable(BenchFrame.ENV) == "1")
            return BenchFrame.RunWindow(config);
        Stage stage;
        if (config.BenchEmpty)
        {
            stage = new Stage(config.ContentRoot);
        }
        else
        {
            stage = AppBoot.CreateStage(config);
            stage.Scenes.LoadScene("Game", async: true);
        }
        var times = new List<double>(config.BenchFrames);
        int warm = 120;
        GameHost? hostRef = null;
        var options = new HostOptions
        {
            Title = "Tallygrid bench",
            WindowWidth = config.WindowWidth,
            WindowHeight = config.WindowHeight,
            VSync = false,
            CapFrameRate = false,
            SkipUnchangedFrames = false,
        };
        var clock = Stopwatch.StartNew();
        double last = 0;
        // The menu child toggles the Game screen's menu every half second of stage time while it measures.
        bool menu = !config.BenchEmpty && Environment.GetEnvironmentVariable(MENU_ENV) == "1";
        double nextToggle = 0;
        if (menu)
        {
            stage.Updated += _ =>
            {
                if (stage.Time < nextToggle)
                    return;
                nextToggle = stage.Time + MENU_TOGGLE;
                ToggleMenu();
            };
        }
        long bytes0 = 0;
        // A timed game draws new digits during its first seconds: measure once each has been drawn (and cached).
        // Any game measures after the start's service calls (sign-in, cloud sync, advertising) have answered.
        double warmUntil = config.BenchEmpty ? 0 : config.Play?.ModeType == Game.MODE_TIMED ? TIMED_WARM : SERVICES_WARM;
        options.FrameDrawn = _ =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (warm > 0 || stage.Time < warmUntil)
            {
                warm = Math.Max(0, warm - 1);
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            else
            {
                times.Add(now - last);
            }
            last = now;
            if (times.Count >= config.BenchFrames)
                hostRef?.Quit(0);
        };
        using var host = new GameHost(stage, options);
        hostRef = host;
        host.Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int measured = times.Count;
        times.Sort();
        double median = times.Count == 0 ? 0 : times[times.Count / 2];
        System.Console.WriteLine("median " + median.ToString("F4", CultureInfo.InvariantCulture));
        if (measured > 0)
            System.Console.WriteLine("alloc " + (allocated / (double)measured).ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }
}
