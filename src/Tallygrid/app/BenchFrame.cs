using Microsoft.Xna.Framework.Graphics;
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Engine.Rendering;
using Tallygrid.Session;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The Game screen's frame against a bare baseline in the same window: one frame's sprite-batch calls
/// are recorded, then blocks of real frames (update and draw through the scene graph) alternate with
/// blocks that replay the recording with a bare SpriteBatch (same textures, same quads and texts, no
/// scene graph), so drift hits both alike. Also the draw calls and texture switches of each.
/// </summary>
internal static class BenchFrame
{
    /// <summary>Set for the window child that measures against the baseline.</summary>
    public const string ENV = "TALLYGRID_BENCH_BASELINE";

    private const int BLOCK = 60;
    private const int SKIP = 3;

    /// <summary>Runs the child in a window and prints its figures; a line saying so when it cannot.</summary>
    public static void Report(AppConfig config, PlayRequest play)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = RunChild(config, play);
        if (lines == null || !lines.TryGetValue("frame", out var ours) || !lines.TryGetValue("baseline", out var bare))
        {
            System.Console.WriteLine("window, frame against a bare SpriteBatch: could not measure (no display or GL)");
            return;
        }
        double o = double.Parse(ours, inv), b = double.Parse(bare, inv);
        System.Console.WriteLine(string.Format(inv, "window {0}x{1}, Game screen against a bare SpriteBatch drawing the same sprites and texts: median frame {2:F3} ms, baseline {3:F3} ms, ratio {4:F2}",
            config.WindowWidth, config.WindowHeight, o, b, o / b));
        if (lines.TryGetValue("calls", out var calls))
            System.Console.WriteLine("window, per frame: " + calls);
    }

    private static Dictionary<string, string>? RunChild(AppConfig config, PlayRequest play)
    {
        string exe = Environment.ProcessPath ?? "Tallygrid";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchFrame).Assembly.GetName().Name + ".dll"));
        var inv = CultureInfo.InvariantCulture;
        foreach (var a in new[] { "--bench-window", "--frames", config.BenchFrames.ToString(inv),
                     "--window", config.WindowWidth + "x" + config.WindowHeight, "--no-vsync", "--seed", "1",
                     "--play", play.MathType.ToString(inv), play.ModeType.ToString(inv), play.PoolIdx.ToString(inv), play.Columns + "x" + play.Rows })
            psi.ArgumentList.Add(a);
        psi.Environment[ENV] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(120_000);
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var line in output.Split('\n'))
            {
                int sp = line.IndexOf(' ');
                if (sp > 0)
                    result[line[..sp]] = line[(sp + 1)..].Trim();
            }
            return result;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            System.Console.Error.WriteLine("bench: " + ex.Message);
            return null;
        }
    }

    /// <summary>The child: the Game screen in a real window, alternating with its bare replay.</summary>
    public static int RunWindow(AppConfig config)
    {
        var stage = AppBoot.CreateStage(config);
        stage.Scenes.LoadScene("Game", async: true);
        var options = new HostOptions
        {
            Title = "Tallygrid bench",
            WindowWidth = config.WindowWidth,
            WindowHeight = config.WindowHeight,
            VSync = false,
            CapFrameRate = false,
            // Every frame is drawn: a frame at rest is what is measured.
            SkipUnchangedFrames = false,
        };
        GameHost? host = null;
        var recording = new DrawRecording();
        SpriteBatch? bare = null;
        Action<GraphicsDevice>? replay = null;
        var ours = new List<double>();
        var baseline = new List<double>();
        RenderStats stats = default;
        GraphicsMetrics oursMetrics = default, bareMetrics = default;
        // Warm-up: the opening animation ends and every glyph is in the atlas before anything counts.
        const double WARM = 3;
        int phase = 0, inBlock = 0;
        bool recorded = false;
        var clock = Stopwatch.StartNew();
        double last = 0;
        options.FrameDrawn = _ =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double dt = now - last;
            last = now;
            var gd = host!.GraphicsDevice;
            if (stage.Time < WARM)
            {
                if (host.Renderer is { } r && stage.Time > WARM - 0.5)
                    r.RecordNext = recording;
                return;
            }
            if (!recorded)
            {
                // The frame just drawn was recorded; its figures are those of every frame at rest.
                recorded = true;
                stats = host.Renderer!.Stats;
                oursMetrics = gd.Metrics;
                bare = new SpriteBatch(gd);
                replay = _ => recording.Replay(bare);
                return;
            }
            bool isBaseline = phase % 2 == 1;
            if (inBlock >= SKIP)
                (isBaseline ? baseline : ours).Add(dt);
            if (isBaseline && inBlock == SKIP)
                bareMetrics = gd.Metrics;
            if (++inBlock >= BLOCK)
            {
                inBlock = 0;
                phase++;
                options.DrawInstead = phase % 2 == 1 ? replay : null;
            }
            if (ours.Count >= config.BenchFrames && baseline.Count >= config.BenchFrames)
                host.Quit(0);
        };
        using (host = new GameHost(stage, options))
            host.Run();
        if (ours.Count == 0 || baseline.Count == 0)
            return 1;
        var inv = CultureInfo.InvariantCulture;
        System.Console.WriteLine("frame " + Median(ours).ToString("F4", inv));
        System.Console.WriteLine("baseline " + Median(baseline).ToString("F4", inv));
        System.Console.WriteLine(string.Format(inv,
            "calls ours {0} quads and {1} texts in {2} batch(es), {3} texture switches, {4} GPU draw calls, {5} texture binds; baseline {6} GPU draw calls, {7} texture binds ({8} recorded calls)",
            stats.Quads, stats.Texts, stats.Batches, stats.TextureSwitches, oursMetrics.DrawCount, oursMetrics.TextureCount,
            bareMetrics.DrawCount, bareMetrics.TextureCount, recording.Count));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
