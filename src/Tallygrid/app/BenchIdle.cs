using System.Diagnostics;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Screens;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The idle figures of --bench: a screen where nothing moves, in a real window as a player has it (frame
/// cap, unchanged frames left undrawn), and the share of one core the whole process uses over 10 s.
/// </summary>
internal static class BenchIdle
{
    /// <summary>Seconds after the first frame before measuring: every opening animation is over by then.</summary>
    private const double SETTLE = 4;

    /// <summary>Seconds measured.</summary>
    private const double SPAN = 10;

    private const string RESULT = "idle-cpu ";

    /// <summary>Child: measures the process's own processor time over <see cref="SPAN"/> once the screen has settled, prints it and quits.</summary>
    public static void MeasureThenQuit(GameHost host, Stage stage)
    {
        var wall = new Stopwatch();
        TimeSpan cpu0 = TimeSpan.Zero;
        long skipped0 = 0;
        double settleAt = -1;
        stage.Updated += _ =>
        {
            if (!StartupTimeline.Done)
                return;
            if (settleAt < 0)
                settleAt = stage.Time + SETTLE;
            if (!wall.IsRunning)
            {
                if (stage.Time < settleAt)
                    return;
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                skipped0 = host.SkippedFrames;
                wall.Start();
                return;
            }
            if (wall.Elapsed.TotalSeconds < SPAN)
                return;
            wall.Stop();
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            System.Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1:F4} {2:F4} {3}", RESULT, cpu, wall.Elapsed.TotalSeconds, host.SkippedFrames - skipped0));
            System.Console.Out.Flush();
            host.Quit(0);
        };
    }

    /// <summary>Parent: the Game screen at rest on the largest board, and the main menu, each in its own process.</summary>
    public static void Run(AppConfig config, PlayRequest largest)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tallygrid-bench-idle-" + Guid.NewGuid().ToString("N"));
        try
        {
            var inv = CultureInfo.InvariantCulture;
            string play = string.Format(inv, "{0} {1} {2} {3}x{4}", largest.MathType, Game.MODE_CASUAL, largest.PoolIdx, largest.Columns, largest.Rows);
            Report(config, "Game screen at rest", dataDir, "--play", play, "--seed", "1");
            Report(config, "main menu", dataDir, "--scene", MainMenu.SCENE_NAME);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static void Report(AppConfig config, string what, string dataDir, params string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        string exe = Environment.ProcessPath ?? "Tallygrid";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchIdle).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[] { "--bench-idle", "--data-dir", dataDir, "--window", config.WindowWidth + "x" + config.WindowHeight })
            psi.ArgumentList.Add(a);
        foreach (var a in args)
            foreach (var part in a.Split(' '))
                psi.ArgumentList.Add(part);
        try
        {
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(60_000);
            foreach (var line in output.Split('\n'))
            {
                if (!line.StartsWith(RESULT, StringComparison.Ordinal))
                    continue;
                var v = line.Substring(RESULT.Length).Trim().Split(' ');
                if (v.Length == 3 && double.TryParse(v[0], NumberStyles.Float, inv, out double cpu) && double.TryParse(v[1], NumberStyles.Float, inv, out double wall))
                {
                    System.Console.WriteLine(string.Format(inv, "idle {0}x{1}, {2}: {3:F1} % of a core over {4:F1} s ({5} of {6:F0} frames left undrawn)",
                        config.WindowWidth, config.WindowHeight, what, cpu / wall * 100, wall, v[2], wall * 60));
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            System.Console.Error.WriteLine("bench: " + ex.Message);
        }
        System.Console.WriteLine("idle, " + what + ": could not measure (no display or GL)");
    }
}
