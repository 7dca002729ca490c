using System.Diagnostics;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// Caps the frame rate by sleeping out the rest of each frame. Where vsync is honoured the wait is
/// already over when it is asked for; where it is not (virtual displays, some drivers) an idle screen
/// would otherwise redraw as fast as the cores allow.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate assumed when the display does not say.</summary>
    public const int DEFAULT_RATE = 60;

    private readonly Func<double> now;
    private readonly Action<double> sleep;
    private double next = double.NaN;

    /// <param name="rate">Frames per second to cap at; 0 or less for the default.</param>
    /// <param name="now">Seconds on a monotonic clock (tests hand in their own).</param>
    /// <param name="sleep">Sleeps the given seconds.</param>
    public FramePacer(int rate, Func<double>? now = null, Action<double>? sleep = null)
    {
        Rate = RateOrDefault(rate);
        Interval = 1.0 / Rate;
        if (now == null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        this.now = now;
        this.sleep = sleep ?? (s => Thread.Sleep(TimeSpan.FromSeconds(s)));
    }

    public int Rate { get; }
    public double Interval { get; }

    /// <summary>A display's refresh rate as a cap: truncated to whole frames, the default when unknown or absurd.</summary>
    public static int RateOrDefault(double hz) => hz >= 20 && hz <= 1000 ? (int)hz : DEFAULT_RATE;

    /// <summary>Called once a frame: waits until the frame's slot has passed.</summary>
    public void Wait()
    {
        double t = now();
        if (double.IsNaN(next))
        {
            next = t + Interval;
            return;
        }
        double left = next - t;
        // Sleep a little short of the deadline: the scheduler wakes late more often than early.
        if (left > 0.0015)
            sleep(left - 0.001);
        // The next frame is due one interval after this one starts; a frame that ran long starts a new
        // schedule instead of racing to catch up.
        next = Math.Max(next, now()) + Interval;
    }
}
