using System.Diagnostics;
using Tallygrid.App;
using Tallygrid.Engine;
using Tallygrid.UI;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>The result of one run of the real game as a child process.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>
/// Starts the built game in its own process (one window per process) and waits for it. Unless the
/// caller names a data folder, every run gets a fresh one that is deleted afterwards, so no run
/// touches the real user's save or sees another run's.
/// </summary>
internal static class GameProcess
{
    /// <summary>
    /// Script lines that wait until the Game screen is up and its board takes taps (the cover over the
    /// board's opening has gone), however long a busy machine takes.
    /// </summary>
    public const string BoardReady = "until scene Game\nuntil @TransCover inactive";

    /// <summary>Reads the first Game screen a fresh game process would open with these settings, built here without a window.</summary>
    public static T FirstGame<T>(PlayRequest play, ulong seed, Func<Tallygrid.Session.Game, T> read)
    {
        var config = new AppConfig { ContentRoot = RepoPaths.Content, Play = play, Seed = seed, InMemorySave = true };
        var statics = ManagerStatics.Capture();
        try
        {
            AppBoot.LoadContent(config);
            var stage = AppBoot.CreateStage(config);
            stage.FitWindow(540, 960);
            stage.Scenes.LoadScene("Game");
            var game = (Tallygrid.Session.Game)stage.Scenes.Current!;
            game.EnsureStarted();
            return read(game);
        }
        finally
        {
            Stage.Current?.Tweens.KillAll();
            statics.Restore();
        }
    }

    /// <param name="firstRun">
    /// A new player's very first start in the fresh data folder (the menu then hands over to campaign level 1);
    /// otherwise the fresh folder holds the store of a returning player, who starts on the menu.
    /// </param>
    public static GameRun Run(IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? extraEnv = null, bool window = true,
        bool firstRun = false)
    {
        var list = args.ToList();
        string? tempData = null;
        if (!list.Contains("--data-dir"))
        {
            tempData = Path.Combine(Path.GetTempPath(), "tallygrid-data-" + Guid.NewGuid().ToString("N"));
            // In front, so a test of a malformed command line still sees its own arguments last.
            list.InsertRange(0, new[] { "--data-dir", tempData });
            if (!firstRun)
                SeedReturningPlayer(tempData);
        }
        var psi = NewStartInfo(list, window, extraEnv);
        try
        {
            return Start(psi, timeout);
        }
        finally
        {
            if (tempData != null && Directory.Exists(tempData))
                Directory.Delete(tempData, recursive: true);
        }
    }

    /// <summary>
    /// Runs the game in the data folder <paramref name="dataDir"/> (kept afterwards) and kills it with
    /// SIGKILL, without any chance to save, as soon as <paramref name="killWhen"/> holds.
    /// </summary>
    public static GameRun RunAndKill(IEnumerable<string> args, string dataDir, Func<bool> killWhen, TimeSpan? timeout = null)
    {
        using var game = Launch(new[] { "--data-dir", dataDir }.Concat(args));
        var limit = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(90));
        while (!game.HasExited && !killWhen() && DateTime.UtcNow < limit)
            Thread.Sleep(50);
        return game.Kill();
    }

    /// <summary>
    /// Starts the game in a window and returns at once, for runs that watch it while it plays (its
    /// memory, its output) and end it themselves. The caller names the data folder.
    /// </summary>
    public static RunningGame Launch(IEnumerable<string> args, IReadOnlyDictionary<string, string>? extraEnv = null) =>
        new(NewStartInfo(args, window: true, extraEnv));

    private static ProcessStartInfo NewStartInfo(IEnumerable<string> args, bool window, IReadOnlyDictionary<string, string>? extraEnv)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = RepoPaths.Root,
        };
        if (window)
            foreach (var kv in DisplayServer.Environment)
                psi.Environment[kv.Key] = kv.Value;
        if (extraEnv != null)
            foreach (var kv in extraEnv)
                psi.Environment[kv.Key] = kv.Value;
        psi.ArgumentList.Add(RepoPaths.GameDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// A save store of a player who has been here before and finished the campaign: not a first run, and the
    /// menu's play button is open, as every test that does not play the campaign itself expects.
    /// </summary>
    public static void SeedReturningPlayer(string dataDir)
    {
        int levels = Tallygrid.Tests.Data.ContentFixture.Load<Tallygrid.Data.CampaignDataList>("Data/CampaignData").campaigns!.Length;
        WriteStore(dataDir, store =>
        {
            store.Save(Tallygrid.Progress.SaveMan.COUNTER, 1UL);
            store.Save("campaignLevel", levels);
        });
    }

    private static GameRun Start(ProcessStartInfo psi, TimeSpan? timeout)
    {
        using var game = new RunningGame(psi);
        if (game.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
            return game.Result();
        var run = game.Kill();
        return run with { ExitCode = -1, Error = run.Error + "\n(timed out and was killed)" };
    }

    /// <summary>
    /// Writes the script under <paramref name="name"/>, runs the game with <paramref name="args"/> and the
    /// script, and puts the whole run (display, exit, output) in the test's output.
    /// </summary>
    public static GameRun RunScript(ITestOutputHelper output, string name, string script, IEnumerable<string> args, bool firstRun = false,
        IReadOnlyDictionary<string, string>? extraEnv = null, TimeSpan? timeout = null)
    {
        string file = WriteScript(name, script);
        var run = Run(args.Concat(new[] { "--script", file }), timeout, extraEnv, firstRun: firstRun);
        output.WriteLine($"{DisplayServer.Description}: {run}");
        return run;
    }

    /// <summary>The path of a screenshot in the artifacts folder, with any earlier one removed so a stale file never passes.</summary>
    public static string Shot(string name)
    {
        string file = Path.Combine(RepoPaths.Artifacts, name + ".png");
        File.Delete(file);
        return file;
    }

    /// <summary>Every screenshot was written and holds a picture.</summary>
    public static void AssertShots(IEnumerable<string> files)
    {
        foreach (var f in files)
            Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
    }

    /// <summary>Writes into the save store of <paramref name="dataDir"/> as the game will read it, leaving the test's own store in place.</summary>
    public static void WriteStore(string dataDir, Action<Tallygrid.Progress.SaveMan> write)
    {
        // Tests that start several games at once seed their stores from several threads; the store
        // manager's static instance is swapped here, so one seeding runs at a time.
        lock (StoreWriting)
        {
            var saved = Tallygrid.Progress.SaveMan.ins;
            try
            {
                using var store = Tallygrid.App.AppBoot.OpenSaveStore(new Tallygrid.UI.AppConfig { DataDir = dataDir });
                write(store);
            }
            finally
            {
                Tallygrid.Progress.SaveMan.ins = saved;
            }
        }
    }

    private static readonly object StoreWriting = new();

    /// <summary>Writes a script file into the artifacts folder and returns its path.</summary>
    public static string WriteScript(string name, string text)
    {
        string file = Path.Combine(RepoPaths.Artifacts, name + ".script");
        File.WriteAllText(file, text);
        return file;
    }
}
