using System.Globalization;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine.Hosting;
using Tallygrid.Engine.Rendering;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupTimeline.Main();
        // Every number the game shows, saves or exchanges uses "." whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        AppConfig config;
        AutomationScript? script = null;
        try
        {
            config = CommandLine.Parse(args);
            if (config.ShowHelp)
            {
                CommandLine.WriteHelp(System.Console.Out);
                return 0;
            }
            // The empty window the start-up is measured against goes no further than a player's start would before its window.
            if (config.BenchStartup && config.BenchEmpty)
                return BenchStartup.RunEmpty(config);
            if (config.SaveStressDir != null)
                return SaveStress(config.SaveStressDir);
            if (config.CheckStoreDir != null)
                return CheckStore(config.CheckStoreDir);
            if (config.ExportHistoryFile != null)
            {
                // Only for the names of the math types and modes.
                LoadContent(config);
                return ExportHistory(config, config.ExportHistoryFile);
            }
            if (config.ScriptFile != null)
                script = LoadScript(config.ScriptFile);
            if (config.Bench && !config.BenchStartup && !config.BenchIdle)
            {
                LoadContent(config);
                return Bench.Run(config);
            }
        }
        catch (UsageException ex)
        {
            return Refuse(2, ex.Message);
        }
        catch (ContentLoadException ex)
        {
            return Refuse(3, ex.Message);
        }

        // Before the GL driver allocates anything: its texture buffers must not fragment the C heap.
        Tallygrid.Engine.Diagnostics.NativeHeap.KeepLargeBlocksMapped();

        // The game is built on a worker while this thread brings up SDL, the window and the GL device; the
        // window waits for it before it is shown, so a refused start never shows one.
        var boot = Task.Factory.StartNew(() => Boot(config), TaskCreationOptions.LongRunning);
        var options = new HostOptions
        {
            Title = "Tallygrid",
            WindowWidth = config.WindowWidth,
            WindowHeight = config.WindowHeight,
            VSync = config.VSync,
            Script = script,
        };
        GameHost? hostRef = null;
        Stage StageSource()
        {
            var booted = boot.GetAwaiter().GetResult();
            if (booted.Stage is not { } stage)
            {
                // Nothing has been shown, so there is nothing to close: leave at once. Tearing SDL down
                // from here now and then never returns on a busy X server.
                Environment.Exit(Refuse(booted.ExitCode, booted.Error ?? "the game could not start."));
                throw new StartRefusedException();
            }
            // From here an exception nobody catches leaves a report in crashes/ before the process ends.
            CrashReporter.ins?.Install();
            if (AppMan.ins != null)
                AppMan.ins.quit = () => hostRef?.Quit(0);
            if (config.BenchIdle)
                BenchIdle.MeasureThenQuit(hostRef!, stage);
            return stage;
        }
        try
        {
            using var host = new GameHost(StageSource, options);
            hostRef = host;
            if (config.BenchStartup)
                BenchStartup.QuitAtFirstFrame(host);
            host.Run();
            // For the window tests: how many frames were drawn and how many were left as they were.
            if (Environment.GetEnvironmentVariable(FRAME_STATS_VARIABLE) == "1")
                System.Console.WriteLine("frames drawn " + host.DrawnFrames.ToString(CultureInfo.InvariantCulture) + ", undrawn " + host.SkippedFrames.ToString(CultureInfo.InvariantCulture));
            // Closing the store folds its journal back into save.db; every write was already durable.
            SaveMan.ins?.Dispose();
            return host.ExitCode;
        }
        catch (Exception)
        {
            // A refused start (bad content, a wrong option) is told as such, even when the window failed too.
            var booted = boot.GetAwaiter().GetResult();
            if (booted.Stage == null)
                return Refuse(booted.ExitCode, booted.Error ?? "the game could not start.");
            throw;
        }
    }

    public const string FRAME_STATS_VARIABLE = "TALLYGRID_FRAME_STATS";

    private static int Refuse(int exitCode, string message)
    {
        System.Console.Error.WriteLine("tallygrid: " + message);
        return exitCode;
    }

    /// <summary>What the worker built: the stage, or why the start was refused and its exit code.</summary>
    private sealed record Booted(Stage? Stage, int ExitCode, string? Error);

    private sealed class StartRefusedException : Exception
    {
    }

    private static DataMan LoadContent(AppConfig config)
    {
        var content = AppBoot.LoadContent(config);
        CommandLine.ValidateCode(config, content.modeDataList);
        if (config.Play != null)
            CommandLine.Validate(config.Play, content.modeDataList);
        return content;
    }

    /// <summary>On the worker: content, sound device, store, profile, managers and screens.</summary>
    private static Booted Boot(AppConfig config)
    {
        StartupTimeline.BeginWorker();
        // The slowest single step of the start, and needed only once the store opens: it runs beside the
        // content, started here so the window's thread goes straight to the window.
        AppBoot.BeginKeyDerivation();
        try
        {
            LoadContent(config);
            StartupTimeline.Mark("content");
            // Before any clip is loaded: without a sound device the game runs silently and says so once.
            AudioDevice.Open(message =>
            {
                DevLog.Log(message);
                System.Console.Error.WriteLine("tallygrid: " + message);
            });
            StartupTimeline.Mark("audio device");
            var stage = AppBoot.CreateStage(config);
            // The application manager has asked for the first screen (the --scene one when given); it loads on
            // the window's first frame.
            if (config.Scene != null && !stage.Scenes.IsRegistered(config.Scene))
                return new Booted(null, 2, "--scene: no screen is registered as " + CommandLine.Quote(config.Scene) + ".");
            // The window's first frame is stepped without time passing anyway: stepping it here builds the
            // first screen while the window comes up, and its pictures decode meanwhile. The window opens at
            // the configured size, so the screen is laid out for it, and one pass over what the first frame
            // will draw measures its texts here instead of on the window's thread (a window that comes up
            // at another size lays out again, as on any resize).
            stage.FitWindow(config.WindowWidth, config.WindowHeight);
            stage.Step(0f);
            stage.Signature(Renderer.SignatureOnly());
            stage.PrefetchTextures();
            StartupTimeline.Mark("first screen");
            return new Booted(stage, 0, null);
        }
        catch (UsageException ex)
        {
            return new Booted(null, 2, ex.Message);
        }
        catch (ContentLoadException ex)
        {
            return new Booted(null, 3, ex.Message);
        }
    }

    /// <summary>Writes "k0" = 0, "k1" = 1, ... until killed, printing "saved N" once each write has returned.</summary>
    private static int SaveStress(string dir)
    {
        DevLog.Echo = true;
        using var save = AppBoot.OpenSaveStore(new AppConfig { DataDir = dir });
        if (save.Backend is not SqliteSaveBackend { ReadOnly: false })
        {
            System.Console.Error.WriteLine("tallygrid: the save store in \"" + dir + "\" could not be opened");
            return 4;
        }
        var stdout = System.Console.Out;
        for (int i = 0; ; i++)
        {
            save.Save("k" + i.ToString(CultureInfo.InvariantCulture), i);
            if (save.WriteFailed)
                return 4;
            stdout.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    /// <summary>Opens the store in DIR as the game does, prints what it found and exits.</summary>
    private static int CheckStore(string dir)
    {
        DevLog.Echo = true;
        using var save = AppBoot.OpenSaveStore(new AppConfig { DataDir = dir });
        System.Console.WriteLine("store " + save.Backend switch
        {
            SqliteSaveBackend { ReadOnly: true } => "sqlite read-only",
            SqliteSaveBackend => "sqlite",
            _ => "memory",
        });
        System.Console.WriteLine("keys " + save.Backend.Keys().Count.ToString(CultureInfo.InvariantCulture));
        System.Console.WriteLine("counter " + save.counter.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Writes the data folder's game history as CSV; 0 when written, 2 with one line when not.</summary>
    private static int ExportHistory(AppConfig config, string file)
    {
        try
        {
            var games = HistoryFile.ReadAll(config.ResolveDataDir(), out int skipped);
            HistoryCsv.Write(file, games);
            string note = skipped > 0 ? $" ({skipped} damaged rows left out)" : "";
            System.Console.WriteLine($"tallygrid: wrote {games.Count} games to \"{Path.GetFullPath(file)}\"{note}");
            return 0;
        }
        catch (SaveStoreException ex)
        {
            System.Console.Error.WriteLine("tallygrid: --export-history: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            System.Console.Error.WriteLine($"tallygrid: --export-history: cannot write \"{file}\": {ex.Message}");
        }
        return 2;
    }

    private static AutomationScript LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"script {CommandLine.Quote(file)} cannot be read: {ex.Message}");
        }
        try
        {
            return AutomationScript.Parse(text);
        }
        catch (ScriptException ex)
        {
            throw new UsageException($"script {CommandLine.Quote(file)} {ex.Message}");
        }
    }
}
