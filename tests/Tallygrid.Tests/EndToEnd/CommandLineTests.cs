/*
 * Checks how the game takes its options, its script and its content files, partly on the built
 * game and partly on the parser alone. The process tests go through RunWithoutDisplay and judge a
 * run by its exit code and streams: 0 for help, 2 for a refused command line or script, 3 for
 * broken content. The parser tests call CommandLine.Parse inside the test process and look at the
 * parsed values or at the message of the UsageException.
 */
using System.Text.RegularExpressions;
using Tallygrid.App;
using Xunit;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>Wrong command lines, scripts and content stop the game with one clear line, before any window.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// With window: false the DisplayServer variables are not applied, so the two set here replace
    /// whatever the child would inherit. Unless args names --data-dir, GameProcess.Run puts a
    /// temporary one in front, and a run past 60 seconds comes back with exit code -1, which none
    /// of these tests accepts.
    /// </summary>
    private static GameRun RunWithoutDisplay(params string[] args) =>
        // No display at all: reaching the window would fail differently, so a clean refusal proves it came first.
        GameProcess.Run(args, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "dummy-none" }, window: false);

    /// <summary>
    /// The expected text comes first because params gathers the rest, and each string reaches the
    /// game as one argument, so an empty value after --data-dir survives.
    /// </summary>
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
        // Trim drops the final newline, so a one-line refusal splits into exactly one element,
        // while a stack trace would give several and fail.
        var lines = run.Error.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        Assert.StartsWith("tallygrid: ", lines[0]);
    }

    [Fact]
    public void Help_prints_every_option_the_readme_documents_and_exits_cleanly()
    {
        var run = RunWithoutDisplay("--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        // The pattern is anchored to the start of an indented line, with an optional short form
        // before the long name, so an option merely mentioned inside a description is not counted.
        var shown = OptionNames(run.Output, @"^\s+(?:-\w, )?(--[a-z-]+)");
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        // The section runs up to the next second-level heading. Both headings must exist: a
        // missing one gives -1 and the slice below throws.
        int start = readme.IndexOf("## Command line", StringComparison.Ordinal);
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        // Every option named in the first cell of the table's rows ("--bench [--frames N] [--empty]" names three).
        var documented = readme[start..end].Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => OptionNames(l.Split('|')[1], @"(--[a-z-]+)")).Distinct().ToList();
        // Guards the comparison below, which would also pass if both patterns matched nothing.
        Assert.Contains("--play", shown);
        Assert.Equal(documented.Order(), shown.Order());
        // The hidden options of the tests and the benchmark stay out of it.
        Assert.DoesNotContain("--save-stress", run.Output);
    }

    // In-process: the parser's own conventions must not change what a command line means.
    [Theory]
    [InlineData("--seed 1 --seed 2", "seed 2")]
    [InlineData("--seed=7", "seed 7")]
    [InlineData("--play 0 0 0 3x3 --play 1 2 0 4x5", "play 1 2 0 4x5")]
    [InlineData("--script @file", "script @file")]
    [InlineData("--script [x]", "script [x]")]
    [InlineData("--data-dir -d", "data -d")]
    [InlineData("--no-vsync --no-vsync", "vsync False")]
    [InlineData("--bench-window", "bench True window True")]
    public void Repeated_options_keep_the_last_value_and_odd_values_stay_values(string args, string expected)
    {
        var c = CommandLine.Parse(args.Split(' '));
        // The first word of expected picks the property to read, and the result is rebuilt in the
        // same form: two --play options ending in 1 2 0 4x5 must give "play 1 2 0 4x5". A "bench"
        // row takes the default arm.
        string got = expected.Split(' ')[0] switch
        {
            "seed" => "seed " + c.Seed,
            "play" => $"play {c.Play!.MathType} {c.Play.ModeType} {c.Play.PoolIdx} {c.Play.Columns}x{c.Play.Rows}",
            "script" => "script " + c.ScriptFile,
            "data" => "data " + c.DataDir,
            "vsync" => "vsync " + c.VSync,
            _ => $"bench {c.Bench} window {c.BenchWindow}",
        };
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Arguments are split at spaces only, so the line break in the last row stays inside the value
    /// of --seed, and the message has to show it escaped to remain one line.
    /// </summary>
    [Theory]
    [InlineData("Tallygrid", "unexpected value \"Tallygrid\"")]
    [InlineData("[diagram]", "unknown option \"[diagram]\"")]
    [InlineData("--", "unknown option \"--\"")]
    [InlineData("--version", "unknown option \"--version\"")]
    [InlineData("--no-vsync true", "unexpected value \"true\"")]
    [InlineData("--play 0 0 --play 0 0", "--play needs 4 values.")]
    [InlineData("--play 0 0 --fly 3", "--play needs 4 values, got the option \"--fly\"")]
    [InlineData("--script --seed", "--script needs 1 value.")]
    [InlineData("--frames 0", "--frames takes a whole number of 1 or more, not \"0\"")]
    [InlineData("--window 300x", "--window takes WIDTHxHEIGHT")]
    [InlineData("--seed a\nb", "--seed takes a whole number of 0 or more, not \"a\\nb\".")]
    public void Stray_tokens_and_missing_values_are_refused_in_one_line(string args, string message)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.StartsWith(message, ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }

    /// <summary>
    /// Each pattern must capture the option name as its first group. Multiline lets ^ match at
    /// every line, and repeated names are returned once.
    /// </summary>
    private static List<string> OptionNames(string text, string pattern) =>
        Regex.Matches(text, pattern, RegexOptions.Multiline).Select(m => m.Groups[1].Value).Distinct().ToList();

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
            // Three spaces and "at" begin a .NET stack frame, so this rejects a raw exception
            // dump.
            Assert.DoesNotContain("   at ", line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create them. It also refuses to
    /// overwrite, so the target must be a new folder.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
