using System.Globalization;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine.Hosting;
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
            if (config.SaveStressDir != null)
                return SaveStress(config.SaveStressDir);
            if (config.CheckStoreDir != null)
                return CheckStore(config.CheckStoreDir);
            var content = AppBoot.LoadContent(config);
            CommandLine.ValidateCode(config, content.modeDataList);
            if (config.Play != null)
                CommandLine.Validate(config.Play, content.modeDataList);
            if (config.ExportHistoryFile != null)
                return ExportHistory(config, config.ExportHistoryFile);
            if (config.ScriptFile != null)
                script = LoadScript(config.ScriptFile);
        }
        catch (UsageException ex)
        {
            System.Console.Error.WriteLine("tallygrid: " + ex.Message);
            return 2;
        }
        catch (ContentLoadException ex)
        {
            System.Console.Error.WriteLine("tallygrid: " + ex.Message);
            return 3;
        }

        if (config.Bench)
            return Bench.Run(config);

        // Before any clip is loaded: without a sound device the game runs silently and says so once.
        AudioDevice.Open(message =>
        {
            DevLog.Log(message);
            System.Console.Error.WriteLine("tallygrid: " + message);
        });
        var stage = AppBoot.CreateStage(config);
        // From here an exception nobody catches leaves a report in crashes/ before the process ends.
        CrashReporter.ins?.Install();
        // The application manager has asked for the first screen (the --scene one when given); it loads on
        // the window's first frame.
        if (config.Scene != null && !stage.Scenes.IsRegistered(config.Scene))
        {
            System.Console.Error.WriteLine("tallygrid: --scene: no screen is registered as " + CommandLine.Quote(config.Scene) + ".");
            return 2;
        }
        var options = new HostOptions
        {
            Title = "Tallygrid",
            WindowWidth = config.WindowWidth,
            WindowHeight = config.WindowHeight,
            VSync = config.VSync,
            Script = script,
        };
        using var host = new GameHost(stage, options);
        if (AppMan.ins != null)
            AppMan.ins.quit = () => host.Quit(0);
        host.Run();
        // Closing the store folds its journal back into save.db; every write was already durable.
        SaveMan.ins?.Dispose();
        return host.ExitCode;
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
