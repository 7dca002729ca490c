using Xunit;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>Wrong command lines, scripts and content stop the game with one clear line, before any window.</summary>
public sealed class CommandLineTests
{
    private static GameRun RunWithoutDisplay(params string[] args) =>
        // No display at all: reaching the window would fail differently, so a clean refusal proves it came first.
        GameProcess.Run(args, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "dummy-none" }, window: false);

    [Theory]
    [InlineData("unknown math type 9", "--play", "9", "0", "0", "5x5")]
    [InlineData("at least one column and one row", "--play", "0", "0", "0", "0x3")]
    [InlineData("has pools 0 to 2, not 7", "--play", "0", "0", "7", "5x5")]
    [InlineData("must be COLSxROWS", "--play", "0", "0", "0", "five")]
    [InlineData("unknown mode type 42", "--play", "0", "42", "0", "5x5")]
    [InlineData("custom levels are the campaign's boards", "--play", "0", "5", "0", "3x3")]
    [InlineData("needs 4 values", "--play", "0", "0")]
    [InlineData("--seed takes a whole number", "--play", "0", "0", "0", "3x3", "--seed", "-1")]
    [InlineData("unknown option \"--fly\"", "--fly")]
    [InlineData("--data-dir takes a folder, not an empty text", "--data-dir", "")]
    [InlineData("A check letter doesn't match: a character is mistyped.", "--code", "2977-2222-2AB")]
    [InlineData("A code has 11 or 18 letters and digits, not 3.", "--code", "ABC")]
    // A well-formed code of division (math 3) at 7x8, a size division does not have.
    [InlineData("The size part is wrong.", "--code", "E39A-2222-27U")]
    [InlineData("--code and --play both name a board", "--code", "2977-2222-2AA", "--play", "0", "0", "0", "3x3")]
    public void Wrong_values_are_refused_with_one_line(string expected, params string[] args)
    {
        var run = RunWithoutDisplay(args);
        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("tallygrid: ", lines[0]);
    }

    [Fact]
    public void A_malformed_script_is_refused_with_its_line_number()
    {
        string file = GameProcess.WriteScript("malformed", "wait 1\n# fine\ntap 10\nquit\n");
        var run = RunWithoutDisplay("--script", file);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 3: a target is X Y in window pixels or @PATH", run.Error);
    }

    [Fact]
    public void A_broken_content_file_stops_start_up_with_its_name_and_position()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDir(RepoPaths.Content, dir);
            File.WriteAllText(Path.Combine(dir, "Data", "GiftData.json"), "{\n  \"activeGifts\": [1,\n  \"gifts\" [] }");
            var run = RunWithoutDisplay("--content", dir);
            Assert.Equal(3, run.ExitCode);
            string line = run.Error.Trim();
            Assert.DoesNotContain("\n", line);
            Assert.Contains("\"Data/GiftData.json\"", line);
            Assert.Contains("line 3", line);
            Assert.DoesNotContain("   at ", line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
