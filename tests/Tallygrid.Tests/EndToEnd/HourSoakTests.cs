using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// An hour of random play in one window (tools/soak-hour.sh): resident memory sampled from outside
/// every few seconds, and the game's own figures (entities, tweens, listeners) every round. After the
/// warm-up, memory must stay flat and no list may keep growing.
/// </summary>
[Collection("Statics")]
public sealed class HourSoakTests
{
    public const string MINUTES = "TALLYGRID_SOAK_MINUTES";

    private readonly ITestOutputHelper output;

    public HourSoakTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [LongRunFact(MINUTES, "tools/soak-hour.sh")]
    public void An_hour_of_play_keeps_memory_and_lists_flat()
    {
        double minutes = double.Parse(Environment.GetEnvironmentVariable(MINUTES)!, CultureInfo.InvariantCulture);
        double warmUp = Math.Min(5, minutes / 4);
        string log = Environment.GetEnvironmentVariable("TALLYGRID_SOAK_LOG") ?? Path.Combine(RepoPaths.Artifacts, "soak-hour.log");
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TALLYGRID_SOAK_SEED"), out int given) ? given : Environment.TickCount;
        using var writer = new StreamWriter(log, append: false) { AutoFlush = true };
        void Note(string line)
        {
            writer.WriteLine(line);
            output.WriteLine(line);
        }

        // A named data folder is kept afterwards, for a look at what the run left.
        string? keep = Environment.GetEnvironmentVariable("TALLYGRID_SOAK_DATA");
        string data = keep ?? Path.Combine(Path.GetTempPath(), "tallygrid-soak-" + Guid.NewGuid().ToString("N"));
        if (!File.Exists(Path.Combine(data, "save.db")))
            GameProcess.SeedReturningPlayer(data);
        // Rounds last 10 to 30 seconds: enough for the longest run, the clock ends it before the script does.
        string script = GameProcess.WriteScript("soak_hour", new SoakPlay(seed) { Reports = true, ShotDir = Path.Combine(RepoPaths.Artifacts, "soak") }.Script((int)(minutes * 8) + 20));
        Note($"seed {seed}, {minutes} minutes, data {data}, {DisplayServer.Description}");

        var samples = new List<(double Minute, long Kb)>();
        var reports = new List<(double Minute, string Scene, Dictionary<string, long> Figures)>();
        var start = DateTime.UtcNow;
        double Now() => (DateTime.UtcNow - start).TotalMinutes;
        int restarts = 0;
        try
        {
            while (Now() < minutes)
            {
                using var game = GameProcess.Launch(new[] { "--data-dir", data, "--release", "Dev", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", script });
                game.OnOutput = line =>
                {
                    if (!line.StartsWith("soak ", StringComparison.Ordinal))
                        return;
                    var figures = Parse(line);
                    string scene = line.Split(' ').FirstOrDefault(p => p.StartsWith("scene=", StringComparison.Ordinal))?[6..] ?? "";
                    lock (reports)
                        reports.Add((Now(), scene, figures));
                    Note($"{Now():F2} min {line}");
                };
                while (!game.HasExited && Now() < minutes)
                {
                    long kb = game.ResidentKb();
                    if (kb > 0)
                    {
                        samples.Add((Now(), kb));
                        if (samples.Count % 12 == 0)
                            Note($"{Now():F2} min rss {kb} kB");
                    }
                    Thread.Sleep(5000);
                }
                if (game.HasExited)
                {
                    // A random tap can leave the game (the exit popup): play on in a new process, and say so.
                    restarts++;
                    var run = game.Result();
                    Note($"{Now():F2} min the game ended by itself (exit {run.ExitCode}); restarting\n{Tail(run.Error, 2000)}");
                    Assert.DoesNotContain("Unhandled exception", run.Error);
                    samples.Clear();
                }
                else
                {
                    var run = game.Kill();
                    Assert.DoesNotContain("Unhandled exception", run.Error);
                }
            }
        }
        finally
        {
            if (keep == null && Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }

        Assert.True(samples.Count > 10, "too few memory samples");
        long At(double minute) => samples.MinBy(p => Math.Abs(p.Minute - minute)).Kb;
        var steady = samples.Where(p => p.Minute >= warmUp).ToList();
        double slope = Slope(steady);
        Note($"rss at {warmUp:F0} min {At(warmUp)} kB, at {minutes:F0} min {At(minutes)} kB, growth {slope:F1} kB/min after warm-up, restarts {restarts}");
        List<(double Minute, string Scene, Dictionary<string, long> Figures)> seen;
        lock (reports)
            seen = reports.Where(r => r.Minute >= warmUp).ToList();
        if (seen.Count > 1)
        {
            var first = seen[0].Figures;
            var last = seen[^1].Figures;
            foreach (var key in first.Keys)
            {
                long max = seen.Max(r => r.Figures.GetValueOrDefault(key));
                Note($"  {key}: {first[key]} at {seen[0].Minute:F1} min, {last.GetValueOrDefault(key)} at {seen[^1].Minute:F1} min, at most {max}");
            }
        }
        // Memory may wander with what the current screen holds; a steady climb is a leak.
        Assert.True(slope < 200, $"resident memory grows {slope:F0} kB a minute after the warm-up");
        var grown = GrowingLists(seen);
        Assert.True(grown.Count == 0, string.Join("\n", grown));
    }

    /// <summary>
    /// Listeners on events that outlive screens: on the same screen they come back to the same count. (Tweens
    /// and the pool follow what is moving at the moment; the log shows them.)
    /// </summary>
    private static readonly string[] Lasting =
    {
        "on_update", "on_area", "on_focus", "on_scene", "on_coin", "on_hint", "on_cloud", "on_portal", "on_signin",
        "on_sync", "on_aderr", "on_sound", "on_log",
    };

    /// <summary>Each lasting figure, screen by screen: its largest value in the last third of the run above its largest in the first.</summary>
    private static List<string> GrowingLists(List<(double Minute, string Scene, Dictionary<string, long> Figures)> reports)
    {
        var grown = new List<string>();
        if (reports.Count < 6)
            return grown;
        double from = reports[0].Minute, to = reports[^1].Minute, third = (to - from) / 3;
        foreach (var scene in reports.GroupBy(r => r.Scene))
        {
            var early = scene.Where(r => r.Minute <= from + third).ToList();
            var late = scene.Where(r => r.Minute >= to - third).ToList();
            if (early.Count == 0 || late.Count == 0)
                continue;
            foreach (var key in Lasting)
            {
                long before = early.Max(r => r.Figures.GetValueOrDefault(key)), after = late.Max(r => r.Figures.GetValueOrDefault(key));
                if (after > before)
                    grown.Add($"{key} on screen {scene.Key}: at most {before} early, {after} late");
            }
        }
        return grown;
    }

    private static Dictionary<string, long> Parse(string line)
    {
        var figures = new Dictionary<string, long>();
        foreach (var piece in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            int eq = piece.IndexOf('=');
            if (eq > 0 && long.TryParse(piece.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                figures[piece[..eq]] = v;
        }
        return figures;
    }

    /// <summary>Least-squares growth in kB a minute.</summary>
    private static double Slope(List<(double Minute, long Kb)> points)
    {
        if (points.Count < 2)
            return 0;
        double mx = points.Average(p => p.Minute), my = points.Average(p => (double)p.Kb);
        double num = points.Sum(p => (p.Minute - mx) * (p.Kb - my)), den = points.Sum(p => (p.Minute - mx) * (p.Minute - mx));
        return den == 0 ? 0 : num / den;
    }

    private static string Tail(string text, int chars) => text.Length <= chars ? text : text[^chars..];
}
