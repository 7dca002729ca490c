using Console = Tallygrid.UI.Console;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// A headless application with its own data folder, for the service managers: the release status and
/// service switches are set before anything logs, and every manager instance is put back afterwards.
/// </summary>
internal sealed class ServiceApp : IDisposable
{
    private readonly ManagerStatics statics = ManagerStatics.Capture();

    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "tallygrid-services-" + Guid.NewGuid().ToString("N"));
    public readonly Stage Stage;
    public readonly AppMan App;

    public ServiceApp(AppMan.ReleaseStatus status = AppMan.ReleaseStatus.Dev, bool firebase = true, bool analytics = true,
        string? remoteConfig = null, Action<string>? prepare = null, AppMan.Host? channel = null, IGamesService? games = null, bool preloader = false,
        string? remoteConfigFile = null)
    {
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        if (remoteConfig != null)
            File.WriteAllText(Path.Combine(DataDir, LocalRemoteConfig.FILE_NAME), remoteConfig);
        // The store edition has the service; the desktop-store edition has none.
        var config = new AppConfig
        {
            ContentRoot = RepoPaths.Content,
            InMemorySave = true,
            DataDir = DataDir,
            Release = status,
            Channel = channel ?? (firebase ? AppMan.Host.GooglePlay : AppMan.Host.Steam),
            GamesService = games,
            RemoteConfigFile = remoteConfigFile,
            // A board on the command line: the Game screen opens first.
            Play = preloader ? null : new PlayRequest(0, 0, 0, 3, 3),
            Seed = 5,
        };
        // The console starts with what the engine log holds: this application's lines only.
        DevLog.Clear();
        AppBoot.LoadContent(config);
        Stage = AppBoot.CreateStage(config);
        App = AppMan.ins!;
        App.ANAL_ON = analytics;
    }

    public Console Console => Console.ins!;
    public FirebaseMan Firebase => FirebaseMan.ins!;
    public Player Player => GameMan.ins!.player!;
    public DataMan Data => DataMan.ins!;
    public GPGMan Gpg => GPGMan.ins!;
    public AdMan Ads => AdMan.ins!;

    /// <summary>The local games service's folder of this application (when no other service was given).</summary>
    public string CloudDir => Path.Combine(DataDir, "cloud");

    public void Run(float seconds) => Stage.Run(seconds, 0.01f);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/> s of real time), for file work off the main thread.</summary>
    public void RunUntil(Func<bool> done, float limit = 10f)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < limit)
        {
            Stage.Step(0.01f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out waiting");
    }

    public string AnalyticsFile => Path.Combine(DataDir, LocalAnalytics.FILE_NAME);

    /// <summary>The console's lines from <paramref name="from"/> on.</summary>
    public List<string> LogLines(int from = 0) =>
        Console.sb.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(from).ToList();

    public int LogCount => LogLines().Count;

    /// <summary>Lines without the time stamp, in order.</summary>
    public List<string> Messages(int from = 0) =>
        LogLines(from).Select(l => l.Contains("ms | ", StringComparison.Ordinal) ? l[(l.IndexOf("ms | ", StringComparison.Ordinal) + 5)..] : l).ToList();

    /// <summary>Lets the start-up start the service (0.1 s in), then waits for its first fetch to be handled.</summary>
    public void StartFirebase()
    {
        Stage.Run(0.2f);
        Settle();
    }

    /// <summary>Waits for an outstanding fetch and runs the frame that handles its completion.</summary>
    public void Settle()
    {
        if (Firebase.fetchTask is { } t)
        {
            Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "the fetch did not complete");
            Stage.Step(1f / 60);
        }
    }

    /// <summary>The events written to analytics.jsonl (lines with a name), parsed.</summary>
    public List<System.Text.Json.JsonElement> Events() =>
        !File.Exists(AnalyticsFile)
            ? new List<System.Text.Json.JsonElement>()
            : File.ReadAllLines(AnalyticsFile)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone())
                .Where(e => e.TryGetProperty("name", out _))
                .ToList();

    public void Dispose()
    {
        Console.ins?.CloseFile();
        AppClock.Reset();
        statics.Restore();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
