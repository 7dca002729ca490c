/*
 * Drives FramePacer on a clock moved by hand, so the frame cap is checked in simulated seconds.
 * The pacer reads the time through one delegate and sleeps through the other, and FakeClock backs
 * both: Sleep moves Now forward, just as a real sleep would. Between calls to Wait, the timing
 * tests add to Now themselves to stand for the work of a frame.
 */
using Tallygrid.Engine.Hosting;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The frame cap for displays that do not honour vsync, on a clock the test moves by hand.</summary>
public sealed class FramePacerTests
{
    private sealed class FakeClock
    {
        public double Now;
        public double Slept;

        public void Sleep(double s)
        {
            Slept += s;
            Now += s;
        }
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(59.94, 59)]
    [InlineData(144, 144)]
    [InlineData(100000, 60)]
    public void The_cap_is_the_display_rate_or_sixty_when_unknown(double hz, int rate)
    {
        Assert.Equal(rate, FramePacer.RateOrDefault(hz));
        // The cast drops the fraction, so 59.94 arrives as 59. The constructor must fall back to
        // 60 for the same inputs as RateOrDefault.
        Assert.Equal(rate, new FramePacer((int)hz).Rate);
    }

    [Fact]
    public void An_idle_loop_runs_at_the_cap_and_sleeps_the_rest_of_each_frame()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        for (int i = 0; i < 121; i++)
        {
            pacer.Wait();
            clock.Now += 0.002;
        }
        // 120 frames after the first take two seconds, nearly all of it asleep.
        Assert.InRange(clock.Now, 1.98, 2.05);
        Assert.True(clock.Slept > 1.7, $"slept only {clock.Slept:F2} s");
    }

    [Fact]
    public void A_long_frame_is_not_made_up_for_by_a_burst_of_short_ones()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        pacer.Wait();
        clock.Now += 0.2;
        pacer.Wait();
        double after = clock.Now;
        pacer.Wait();
        // The 0.2 s stall spans twelve frames of 1/60 s, yet the next Wait must still take at
        // least 0.0147 s.
        Assert.True(clock.Now - after >= 1.0 / 60 - 0.002, "the frame after a stall ran without waiting");
    }
}
