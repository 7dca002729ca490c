using System.Diagnostics;
using System.Globalization;
using Tallygrid.Session;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// A quick in-process pass over the headless benchmark cases (the benchmark project times the same
/// cases properly): generation of every math type's largest board with guess-free puzzles on and off,
/// the solver, a save against a bare upsert, a profile change and one engine step of the Game screen.
/// </summary>
internal static class BenchHeadless
{
    private const int Warm = 50;

    public static void Run(AppConfig config)
    {
        var inv = CultureInfo.InvariantCulture;
        System.Console.WriteLine("headless set (a quick pass; bench/Tallygrid.Benchmarks times the same cases):");
        double worstGuessFree = 0, p999GuessFree = 0;
        for (int m = 0; m < Game.MATH_COUNT; m++)
        {
            foreach (bool guessFree in new[] { true, false })
            {
                var gen = new BenchCases.Generation(config, m, guessFree);
                var t = Time(gen.Run, 2000, out int drawsMax, () => gen.Draws);
                if (guessFree)
                {
                    worstGuessFree = Math.Max(worstGuessFree, t.Worst);
                    p999GuessFree = Math.Max(p999GuessFree, t.P999);
                }
                if (guessFree)
                    GridLine(gen, m);
                System.Console.WriteLine(string.Format(inv, "  generation {0,-14} {1}x{2}, guess-free {3,-3}: mean {4:F4} ms, median {5:F4} ms, 99.9 % {6:F3} ms, worst {7:F3} ms over {8} boards (most draws {9}), {10:F0} bytes allocated/board",
                    BenchCases.MathName(m), gen.play.Columns, gen.play.Rows, guessFree ? "on" : "off", t.Mean, t.Median, t.P999, t.Worst, t.Count, drawsMax, t.Bytes));
            }
        }
        System.Console.WriteLine(string.Format(inv, "  generation, guess-free on, over every math type: worst {0:F3} ms, 99.9 % {1:F3} ms", worstGuessFree, p999GuessFree));

        for (int m = 0; m < Game.MATH_COUNT; m++)
        {
            var solve = new BenchCases.Solve(m);
            var t = Time(solve.Run, 2000, out _, null);
            System.Console.WriteLine(string.Format(inv, "  solver {0,-14}: median {1:F4} ms, worst {2:F4} ms over {3} boards, {4:F0} bytes allocated/board",
                BenchCases.MathName(m), t.Median, t.Worst, t.Count, t.Bytes));
        }

        using (var store = new BenchCases.Store())
        {
            if (!store.ok)
            {
                System.Console.WriteLine("  save store: could not measure (the store did not open on disk)");
            }
            else
            {
                var save = Time(store.Save, 5000, out _, null);
                var bare = Time(store.BareUpsert, 5000, out _, null);
                var coin = Time(store.AddCoin, 2000, out _, null);
                System.Console.WriteLine(string.Format(inv, "  save store: SaveMan.Save(int) mean {0:F4} ms, bare upsert mean {1:F4} ms, ratio {2:F2}{3}",
                    save.Mean, bare.Mean, save.Mean / bare.Mean, store.WriteFailed ? " (writes failed)" : ""));
                System.Console.WriteLine(string.Format(inv, "  profile: Player.AddCoin mean {0:F4} ms, {1:F2}x a bare upsert ({2:F2}x per each of its four writes)",
                    coin.Mean, coin.Mean / bare.Mean, coin.Mean / bare.Mean / 4));
            }
        }

        var newGame = new BenchCases.NewGame(config);
        var ng = Time(newGame.Run, 100, out _, null);
        System.Console.WriteLine(string.Format(inv, "  new Game screen (built, started, 1.5 s of its opening; 5x5 addition): mean {0:F2} ms, {1:F0} bytes allocated/screen",
            ng.Mean, ng.Bytes));

        var frame = new BenchCases.Frame(config);
        var f = Time(frame.Run, 3000, out _, null);
        System.Console.WriteLine(string.Format(inv, "  frame update (headless engine step, largest board at rest): mean {0:F2} us, median {1:F2} us, {2:F1} bytes allocated/frame",
            f.Mean * 1000, f.Median * 1000, f.Bytes));
    }

    /// <summary>Only the figures of building and filling the largest board of every math type (--bench --bench-grid).</summary>
    public static void RunGrid(AppConfig config)
    {
        System.Console.WriteLine("headless set, grid only:");
        // Run alone, the building code is still being compiled by the runtime for a second or two: a
        // first pass over every case warms it, the second is measured.
        for (int pass = 0; pass < 2; pass++)
            for (int m = 0; m < Game.MATH_COUNT; m++)
                GridLine(new BenchCases.Generation(config, m, true), m, print: pass == 1);
    }

    private static void GridLine(BenchCases.Generation gen, int m, bool print = true)
    {
        // Long enough for the runtime to have compiled the building code fully (tiered compilation
        // waits a while): the figure is a new board in a running game, not the first one.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 300)
            gen.RunWithGrid();
        var g = Time(gen.RunWithGrid, 500, out _, null);
        if (!print)
            return;
        System.Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  grid built and filled {0,-14} {1}x{2}, guess-free on: mean {3:F4} ms, median {4:F4} ms, {5:F0} bytes allocated/board",
            BenchCases.MathName(m), gen.play.Columns, gen.play.Rows, g.Mean, g.Median, g.Bytes));
    }

    /// <summary>Worst is the slowest single call, which on a busy machine may be a moment the process was not running; P999 leaves out the slowest 0.1 %.</summary>
    private readonly record struct Timing(double Mean, double Median, double P999, double Worst, int Count, double Bytes);

    /// <summary>Times <paramref name="run"/> one call at a time after a warm-up; <paramref name="counter"/> reports the largest value it gave.</summary>
    private static Timing Time(Action run, int n, out int counterMax, Func<int>? counter)
    {
        counterMax = 0;
        for (int i = 0; i < Warm; i++)
            run();
        var times = new double[n];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (counter != null)
                counterMax = Math.Max(counterMax, counter());
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)n;
        double mean = times.Average();
        Array.Sort(times);
        return new Timing(mean, times[n / 2], times[Math.Min(n - 1, n * 999 / 1000)], times[^1], n, bytes);
    }
}
