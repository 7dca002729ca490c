using System.Diagnostics;
using System.Globalization;
using Tallygrid.Engine.Hosting;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The start-up figures of --bench: the game started as a player starts it (its own process, a store
/// on disk of a returning player, a sound device) to its first complete frame, phase by phase, against
/// an empty window of the same size started the same way, in alternating runs so drift hits both alike.
/// </summary>
internal static class BenchStartup
{
    /// <summary>
    /// Counted pairs of runs (after one pair that warms the disk cache and makes the store). A shared
    /// machine moves single starts by a fifth either way; 21 pairs steady the median ratio (with 11 it
    /// moved by up to 0.08 between runs).
    /// </summary>
    private const int PAIRS = 21;

    private const string MAIN = "startup-main ";
    private const string FRAME = "startup-frame ";
    private const string PHASE = "startup-phase ";

    /// <summary>Child: an empty window that presents one frame, prints its timeline and exits.</summary>
    public static int RunEmpty(AppConfig config)
    {
        using (var window = new EmptyWindow(config.WindowWidth, config.WindowHeight, config.VSync, quitAtFirstFrame: true))
            window.Run();
        PrintTimeline();
        return 0;
    }

    /// <summary>Child: the game's window prints its timeline and quits once its first frame was presented.</summary>
    public static void QuitAtFirstFrame(GameHost host)
    {
        StartupTimeline.FirstFramePresented += () =>
        {
            PrintTimeline();
            host.Quit(0);
        };
    }

    private static void PrintTimeline()
    {
        var inv = CultureInfo.InvariantCulture;
        var output = System.Console.Out;
        output.WriteLine(MAIN + StartupTimeline.MainUtcTicks.ToString(inv));
        output.WriteLine(FRAME + StartupTimeline.FirstFrameUtcTicks.ToString(inv));
        foreach (var (name, ms, count, part) in StartupTimeline.Phases())
            output.WriteLine(string.Format(inv, "{0}{1:F3} {2} {3} {4}", PHASE, ms, count, part ? 1 : 0, name));
        output.Flush();
    }

    /// <summary>One child run: milliseconds from spawning it to its Main and to its first frame, and its phases.</summary>
    private sealed record Sample(double RuntimeMs, double FrameMs, List<(string Name, double Ms, bool Part)> Phases);

    /// <summary>Parent: prints the medians of each phase and the whole against the empty window.</summary>
    public static void Run(AppConfig config)
    {
        var inv = CultureInfo.InvariantCulture;
        string dataDir = Path.Combine(Path.GetTempPath(), "tallygrid-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = new List<Sample>();
            var empty = new List<Sample>();
            for (int i = 0; i <= PAIRS; i++)
            {
                var g = Child(config, dataDir, emptyWindow: false);
                var e = Child(config, dataDir, emptyWindow: true);
                if (g == null || e == null)
                {
                    System.Console.WriteLine("start-up: could not measure (no display or GL)");
                    return;
                }
                // The first pair warms the disk cache and makes the returning player's store.
                if (i == 0)
                    continue;
                game.Add(g);
                empty.Add(e);
            }
            var ratios = game.Select((g, i) => g.FrameMs / empty[i].FrameMs).ToList();
            System.Console.WriteLine(string.Format(inv,
                "start-up {0}x{1}, process start to first complete frame: median {2:F1} ms (empty window {3:F1} ms, ratio {4:F2}, paired median of {5})",
                config.WindowWidth, config.WindowHeight, Median(game.Select(s => s.FrameMs)), Median(empty.Select(s => s.FrameMs)), Median(ratios), PAIRS));
            System.Console.WriteLine(string.Format(inv, "start-up phase {0,-24} {1,8:F1} ms (empty window {2:F1} ms)",
                "runtime start", Median(game.Select(s => s.RuntimeMs)), Median(empty.Select(s => s.RuntimeMs))));
            foreach (var (name, _, part) in game[0].Phases)
            {
                double ms = Median(game.Select(s => s.Phases.FirstOrDefault(p => p.Name == name && p.Part == part).Ms));
                var inEmpty = empty.Select(s => s.Phases.FirstOrDefault(p => p.Name == name && p.Part == part)).ToList();
                string beside = inEmpty.All(p => p.Name == null) ? "" : string.Format(inv, " (empty window {0:F1} ms)", Median(inEmpty.Select(p => p.Ms)));
                System.Console.WriteLine(string.Format(inv, "start-up {0} {1,-24} {2,8:F1} ms{3}",
                    part ? "  part " : "phase", name, ms, beside));
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static Sample? Child(AppConfig config, string dataDir, bool emptyWindow)
    {
        string exe = Environment.ProcessPath ?? "Tallygrid";
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchStartup).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[] { "--bench-startup", "--data-dir", dataDir, "--window", config.WindowWidth + "x" + config.WindowHeight })
            psi.ArgumentList.Add(a);
        if (emptyWindow)
            psi.ArgumentList.Add("--empty");
        // A player has a sound device: the null one of OpenAL Soft plays in real time like a real one.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null)
            psi.Environment["ALSOFT_DRIVERS"] = "null";
        try
        {
            long spawned = DateTime.UtcNow.Ticks;
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            long main = 0, frame = 0;
            var phases = new List<(string, double, bool)>();
            foreach (var raw in output.Split('\n'))
            {
                string line = raw.TrimEnd('\r');
                if (line.StartsWith(MAIN, StringComparison.Ordinal))
                    long.TryParse(line.AsSpan(MAIN.Length), NumberStyles.None, CultureInfo.InvariantCulture, out main);
                else if (line.StartsWith(FRAME, StringComparison.Ordinal))
                    long.TryParse(line.AsSpan(FRAME.Length), NumberStyles.None, CultureInfo.InvariantCulture, out frame);
                else if (line.StartsWith(PHASE, StringComparison.Ordinal))
                {
                    var parts = line.Substring(PHASE.Length).Split(' ', 4);
                    if (parts.Length == 4 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                        phases.Add((parts[3], ms, parts[2] == "1"));
                }
            }
            if (main == 0 || frame == 0)
                return null;
            return new Sample((main - spawned) / 10_000.0, (frame - spawned) / 10_000.0, phases);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            System.Console.Error.WriteLine("bench: " + ex.Message);
            return null;
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
