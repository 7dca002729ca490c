using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// A still screen in a real window leaves its frames undrawn, yet every tap, resize and focus change
/// shows at once; screenshots taken in between are whole. They are kept in artifacts/e2e for a look.
/// </summary>
[Collection("Statics")]
public sealed class IdleWindowTests
{
    private readonly ITestOutputHelper output;

    public IdleWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static (int W, int H) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    [Fact]
    public void A_still_Game_screen_is_not_redrawn_but_a_tap_a_resize_and_the_focus_are()
    {
        string dir = RepoPaths.Artifacts;
        string Shot(string name) => Path.Combine(dir, "idle_" + name + ".png");
        string script = string.Join('\n',
            "wait 3",
            "shot " + Shot("still"),
            "tap @Board/Node_0_0",
            "wait 0.6",
            "shot " + Shot("tapped"),
            "wait 2",
            "resize 400 700",
            "wait 1.5",
            "shot " + Shot("400x700"),
            "resize 1280 720",
            "wait 1.5",
            "shot " + Shot("1280x720"),
            "focus off",
            "wait 0.5",
            "focus on",
            "wait 0.5",
            "resize 540 960",
            "wait 1.5",
            "shot " + Shot("540x960"),
            "quit",
            "");
        var run = GameProcess.Run(
            ["--play", "0", "0", "2", "7x8", "--seed", "1", "--script", GameProcess.WriteScript("idle_window", script)],
            TimeSpan.FromSeconds(90), new Dictionary<string, string> { [Program.FRAME_STATS_VARIABLE] = "1" });
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);

        var stats = run.Output.Split('\n').Single(l => l.StartsWith("frames drawn ", StringComparison.Ordinal));
        var numbers = stats.Replace(",", "").Split(' ');
        long drawn = long.Parse(numbers[2]), undrawn = long.Parse(numbers[4]);
        // About 15 s at 60 frames a second, most of them still: far more left undrawn than drawn.
        Assert.True(undrawn > drawn, stats);
        Assert.True(drawn >= 5, stats);

        Assert.NotEqual(File.ReadAllBytes(Shot("still")), File.ReadAllBytes(Shot("tapped")));
        Assert.Equal((540, 960), PngSize(Shot("still")));
        Assert.Equal((400, 700), PngSize(Shot("400x700")));
        Assert.Equal((1280, 720), PngSize(Shot("1280x720")));
        Assert.Equal((540, 960), PngSize(Shot("540x960")));
    }
}
