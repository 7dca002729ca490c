using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The empty window the start-up is measured against presents a whole first frame, as the game does:
/// before, its first frame covered only the corner of the window the GL surface was created with.
/// </summary>
[Collection("Statics")]
public sealed class StartupBaselineWindowTests
{
    private readonly ITestOutputHelper output;

    public StartupBaselineWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Theory]
    [InlineData(400, 700)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_empty_windows_first_frame_fills_the_window(int w, int h)
    {
        var run = GameProcess.Run(new[] { "--bench-startup", "--empty", "--window", $"{w}x{h}" },
            TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["TALLYGRID_CHECK_FIRST_FRAME"] = "1" });
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        var m = Regex.Match(run.Output, @"first frame: (\d+) of (\d+) pixels drawn");
        Assert.True(m.Success, run.ToString());
        Assert.Equal(w * h, int.Parse(m.Groups[2].Value));
        Assert.Equal(m.Groups[2].Value, m.Groups[1].Value);
    }
}
