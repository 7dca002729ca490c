/*
 * Drives the real program as a separate process: each test writes a script of waits, taps and
 * expectations line by line, Play runs it and requires exit code 0, and AssertShots then checks
 * the screenshots the script asked for. Expected values such as cell texts, the code and the daily
 * size are worked out in the test process first and written into the script. The scripts address
 * elements by path, so renaming a node in the screens breaks them. Each test runs at a narrow, a
 * medium and a wide window.
 */
using System.Text;
using Game = Tallygrid.Session.Game;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit.Abstractions;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>
/// In the real window at the three shapes: a board opened with --code shows its cells, its menu shows
/// the code and copies it, "Correct so far?" rings a mistake; the daily calendar; the code field's answer to a typo, and a tap beside it ending the typing.
/// </summary>
[Collection("Statics")]
public sealed class CodeWindowTests
{
    private readonly ITestOutputHelper output;

    public CodeWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Removes the picture of an earlier run, so a file found afterwards must come from this one.
    /// Deleting an absent file does nothing, but the folder has to exist.
    /// </summary>
    private static string Shot(string name)
    {
        string file = Path.Combine(RepoPaths.Artifacts, "codes_" + name + ".png");
        File.Delete(file);
        return file;
    }

    private void Play(string name, string script, params string[] args)
    {
        // The script's file name comes from the test name and window size, which keeps the runs of
        // one theory apart.
        string file = GameProcess.WriteScript("codes_" + name, script);
        var run = GameProcess.Run(args.Concat(new[] { "--script", file }));
        // Written before the assertion, so the run's output is in the test log when the exit code
        // is wrong.
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    /// <summary>
    /// A size above 10,000 bytes stands in for a picture with content; what it shows is not
    /// examined here.
    /// </summary>
    private static void AssertShots(params string[] files)
    {
        foreach (var f in files)
            Assert.True(File.Exists(f) && new FileInfo(f).Length > 10_000, "screenshot missing or empty: " + f);
    }

    [Theory]
    [InlineData("400x700")]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void A_code_opens_its_board_and_the_menu_shows_copies_and_checks_it(string window)
    {
        var play = new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 1, 5, 5);
        // The board a seeded game draws, its code, and a cell the solution needs on (every cell starts on).
        var (code, texts, needed, spare) = GameProcess.FirstGame(play, 31, g =>
        {
            var nodes = g.board.nodes;
            // Finds the first cell, row by row, that the solution needs on; the next line finds
            // the first it needs off.
            var on = nodes.SelectMany((row, r) => row.Select((n, c) => (r, c))).First(p => g.board.answers[p.r][p.c]);
            var off = nodes.SelectMany((row, r) => row.Select((n, c) => (r, c))).First(p => !g.board.answers[p.r][p.c]);
            return (g.puzzleCode!.Value.ToString(), nodes.Select(row => row.Select(n => n.tmp.Text).ToList()).ToList(), on, off);
        });
        string menu = Shot("menu_" + window), marks = Shot("marks_" + window);
        var s = new StringBuilder();
        s.AppendLine("wait 1.5");
        s.AppendLine("expect scene Game");
        // Ties the window to the in-process game: every cell, by zero-based row and column, must
        // show the text drawn from seed 31.
        for (int r = 0; r < texts.Count; r++)
            for (int c = 0; c < texts[r].Count; c++)
                s.AppendLine($"expect text @Board/Node_{r}_{c}/Tmp {texts[r][c]}");
        // All cells start on, so this tap switches a needed cell off and makes the board's one
        // mistake.
        s.AppendLine($"tap @Board/Node_{needed.r}_{needed.c}");
        s.AppendLine("wait 0.1");
        // Switches off a cell the solution wants off. This is a correct move, so the check should
        // not ring it.
        s.AppendLine($"tap @Board/Node_{spare.r}_{spare.c}");
        s.AppendLine("wait 0.1");
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        // The menu shows the code in its full written form, although the program was started with
        // a stripped one.
        s.AppendLine($"expect text @**/TmpCode Code  {code}");
        s.AppendLine("expect @**/BtnCheck active");
        s.AppendLine("expect @**/BtnRewind active");
        s.AppendLine("expect min-text 11");
        s.AppendLine("expect inside @**/MenuTools/Card");
        s.AppendLine($"shot {menu}");
        s.AppendLine("tap @**/BtnCopy/Btn");
        s.AppendLine("wait 0.3");
        s.AppendLine($"expect text @PopupWarning/Body/Tmp {MenuTools.COPIED_TEXT}");
        s.AppendLine("wait 1.8");
        s.AppendLine("tap @**/BtnCheck/Btn");
        s.AppendLine("wait 0.7");
        s.AppendLine("expect @Board/MistakeMark_0 active");
        s.AppendLine($"shot {marks}");
        // The ring is only temporary: present 0.7 seconds after the tap on the check button, gone
        // 1.6 seconds later.
        s.AppendLine("wait 1.6");
        s.AppendLine("expect @Board/MistakeMark_0 inactive");
        s.AppendLine("quit");

        // Passed without dashes and in lower case, so opening the board also proves that the
        // parser accepts a carelessly typed code.
        Play("code_" + window, s.ToString(), "--window", window, "--code", code.Replace("-", "").ToLowerInvariant());
        AssertShots(menu, marks);
    }

    [Theory]
    [InlineData("400x700")]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void The_daily_calendar_and_the_code_field_read_well_at_every_shape(string window)
    {
        string calendar = Shot("daily_" + window), field = Shot("field_" + window), focused = Shot("focused_" + window);
        string left = Shot("left_" + window);
        var s = new StringBuilder();
        s.AppendLine("wait 1.2");
        s.AppendLine("expect scene Daily");
        s.AppendLine("expect @**/BtnMath_0 active");
        s.AppendLine("expect min-text 11");
        s.AppendLine("expect inside @Content");
        s.AppendLine($"shot {calendar}");
        s.AppendLine("tap @**/BtnPlay/Btn");
        s.AppendLine("wait 1.5");
        s.AppendLine("expect scene Game");
        // Compares the header with a size computed from the content here, so the window must have
        // picked today's addition puzzle.
        s.AppendLine("expect text @Header/ModeHeader/TmpSize " + DailySize());
        s.AppendLine("quit");
        Play("daily_" + window, s.ToString(), "--window", window, "--scene", Daily.SCENE_NAME);

        // A second script and process, starting on the mode selection, because the first one has
        // already left for the game.
        var f = new StringBuilder();
        f.AppendLine("wait 1.2");
        f.AppendLine("tap @**/CodeField");
        f.AppendLine("wait 0.1");
        f.AppendLine("expect @**/CodeFieldEdge active");
        f.AppendLine($"shot {focused}");
        // A tap on the title ends the typing: the outline goes, the typed text stays; emptied, the placeholder returns.
        f.AppendLine("type 29");
        f.AppendLine("tap @Header/Tmp");
        f.AppendLine("expect @CodeRow/CodeFieldEdge inactive");
        f.AppendLine("expect @CodeRow/CodePlaceholder inactive");
        f.AppendLine("expect text @**/CodeField/Text 29");
        f.AppendLine($"shot {left}");
        f.AppendLine("tap @**/CodeField");
        // Two presses remove the two characters typed above, which leaves the field empty for the
        // placeholder check.
        f.AppendLine("key Back");
        f.AppendLine("key Back");
        f.AppendLine("tap @Header/Tmp");
        f.AppendLine("expect @**/CodePlaceholder active");
        f.AppendLine("expect @CodeRow/CodeFieldEdge inactive");
        f.AppendLine("tap @**/CodeField");
        // A code that must be refused: the popup shows the check text and the scene stays on the
        // selection instead of opening a game.
        f.AppendLine("type 2977-2222-2AB");
        f.AppendLine("tap @**/BtnPlayCode/Btn");
        f.AppendLine("wait 0.4");
        f.AppendLine($"expect text @PopupWarning/Body/Tmp {PuzzleCode.CHECK_TEXT}");
        f.AppendLine("expect scene SelectMode");
        f.AppendLine("expect min-text 11");
        f.AppendLine($"shot {field}");
        f.AppendLine("quit");
        Play("field_" + window, f.ToString(), "--window", window, "--scene", SelectMode.SCENE_NAME);
        // Checked only after both runs, since the calendar picture comes from the first and the
        // other three from the second.
        AssertShots(calendar, field, focused, left);
    }

    /// <summary>Today's addition board size, as the header writes it.</summary>
    private static string DailySize()
    {
        // Reads the mode content straight from the data files, as no game runs in this process. A
        // board of 5 columns and 6 rows gives "5x6".
        var modes = Tallygrid.Tests.Data.ContentFixture.Load<ModeDataList>("Data/ModeData");
        var code = DailyPuzzle.For(DateOnly.FromDateTime(DateTime.Now), Game.MATH_ADD, modes)!.Value;
        return code.columns + "x" + code.rows;
    }
}
