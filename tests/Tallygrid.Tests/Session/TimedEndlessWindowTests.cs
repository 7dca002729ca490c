/*
 * Plays text scripts of waits, taps and expectations in a separate game process, then judges the
 * run by its exit code, its screenshots and, for the lost game, the analytics file. Each test
 * collects its lines in a StringBuilder and hands them to Play; only the run that must be killed
 * goes through GameProcess.RunAndKill instead. Waits add up along a script, so changing one moves
 * the later checks to another moment of the game clock. Where cells or numbers are worked out
 * beforehand, the PlayRequest and seed used for that have to match the --play and --seed arguments
 * of the run.
 */
using System.Globalization;
using System.Text;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;
using Tallygrid.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// Timed and endless games in the real window: a timed game left to run out, a timed game won by
/// taps, and an endless level that survives the game being killed.
/// </summary>
[Collection("Statics")]
public sealed class TimedEndlessWindowTests
{
    private const string Bar = "@TimeBar/";

    private readonly ITestOutputHelper output;

    public TimedEndlessWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Puts the same modes_ prefix on a shot that Play puts on a run, so timed_won is
    /// modes_timed_won in both places.
    /// </summary>
    private static string Shot(string name) => GameProcess.Shot("modes_" + name);

    /// <summary>
    /// Only makes up the path and creates nothing. The GUID keeps a run from finding another run's
    /// save, and the caller has to delete the folder.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "tallygrid-modes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The numbers after --play are math, mode, pool and size: "0", "2", "1", "4x4" stands for
    /// PlayRequest(Game.MATH_ADD, Game.MODE_TIMED, 1, 4, 4). A nonzero exit code fails the test
    /// with the run's own text as the message.
    /// </summary>
    private GameRun Play(string name, string script, params string[] args)
    {
        var run = GameProcess.RunScript(output, "modes_" + name, script, args);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private static void AssertShots(params string[] files) => GameProcess.AssertShots(files);

    [Fact]
    public void A_timed_game_left_alone_loses_its_stars_and_ends_with_times_up_as_a_loss()
    {
        // Addition, first pool, 3 x 3: stars at 20 s and 25 s, time up at 30 s of the clock, which starts
        // once the board has opened (well within the first second) and stands still for the ten seconds
        // the window is in the background.
        string three = Shot("timed_three"), threeSmall = Shot("timed_three_400x700"), threeWide = Shot("timed_three_1280x720");
        string one = Shot("timed_one"), up = Shot("timed_up"), lost = Shot("timed_lost"), paused = Shot("timed_paused");
        string dir = NewDataDir();
        var s = new StringBuilder();
        s.AppendLine("wait 4");
        s.AppendLine("expect scene Game");
        s.AppendLine($"expect {Bar}IconStar active");
        // The labels go from the last limit to the first: with 20 s and an increment of 5 s, Tmp0
        // is 20 + 2 * 5 = 30, Tmp1 is 25 and Tmp2 is 20.
        s.AppendLine($"expect text {Bar}Tmp0 0:30");
        s.AppendLine($"expect text {Bar}Tmp1 0:25");
        s.AppendLine($"expect text {Bar}Tmp2 0:20");
        s.AppendLine($"shot {three}");
        s.AppendLine("resize 400 700");
        s.AppendLine("wait 0.2");
        s.AppendLine($"shot {threeSmall}");
        s.AppendLine("resize 1280 720");
        s.AppendLine("wait 0.2");
        // In the narrow header column the last threshold label keeps clear of the stars.
        s.AppendLine($"expect apart {Bar}Tmp2 {Bar}IconStar");
        s.AppendLine($"shot {threeWide}");
        s.AppendLine("resize 540 960");
        // In the background for ten seconds: the clock stands still and says so.
        s.AppendLine("focus off");
        s.AppendLine("wait 0.3");
        s.AppendLine($"expect {Bar}TmpPaused active");
        s.AppendLine($"expect {Bar}TmpCur inactive");
        s.AppendLine($"shot {paused}");
        s.AppendLine("wait 9.7");
        s.AppendLine("focus on");
        // Focused waits now come to 4 + 0.2 + 0.2 + 22.6 = 27 s. Less the opening, the clock is
        // past 25 s and short of 30 s, which leaves one star and no result yet. Had the ten
        // unfocused seconds counted, the time would already be up.
        s.AppendLine("wait 22.6");
        s.AppendLine($"shot {one}");
        s.AppendLine("expect @PanelGameOver inactive");
        // Just past 30 s of the clock: the warning is up and the panel still a second away.
        s.AppendLine("wait 3.7");
        s.AppendLine("expect @PanelGameOver inactive");
        s.AppendLine($"expect {Bar}IconStar inactive");
        s.AppendLine("expect @TransCover active");
        s.AppendLine($"shot {up}");
        // This tap falls between time up and the panel, while the cover is active; the game must
        // still end as one loss.
        s.AppendLine("tap @Board/Node_1_1");
        s.AppendLine("wait 1.6");
        s.AppendLine("expect @PanelGameOver active");
        s.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Game Over");
        s.AppendLine($"shot {lost}");
        s.AppendLine("quit");
        try
        {
            Play("timed_up", s.ToString(), "--data-dir", dir, "--play", "0", "2", "0", "3x3", "--seed", "5");
            AssertShots(three, threeSmall, threeWide, paused, one, up, lost);
            // The quotes are part of the search, so the event name has to match as a whole JSON
            // string. A single line is expected, which also catches a finish reported twice.
            var finish = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FILE_NAME)).Where(l => l.Contains("\"c_game_finish\"", StringComparison.Ordinal)).ToList();
            Assert.Single(finish);
            Assert.Contains("\"lose\"", finish[0], StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too, so the folder does not stay behind.
            SessionApp.DeleteData(dir);
        }
    }

    [Fact]
    public void A_timed_game_won_by_taps_shows_its_stars_and_time()
    {
        var play = new PlayRequest(Game.MATH_ADD, Game.MODE_TIMED, 1, 4, 4);
        // The cells are worked out for the board of seed 21 and this request. The run below has to
        // repeat both, or the taps would be aimed at a different board.
        var taps = GameWindowTests.CellsToTap(play, 21);
        // Without this check an empty list would give a script that taps nothing and fails later
        // at the panel, far from the cause.
        Assert.NotEmpty(taps);
        string won = Shot("timed_won");
        var s = new StringBuilder();
        s.AppendLine("wait 1.2");
        foreach (var cell in taps)
        {
            s.AppendLine($"tap @Board/{cell}");
            s.AppendLine("wait 0.05");
        }
        s.AppendLine("wait 1.6");
        s.AppendLine("expect @PanelGameOver active");
        s.AppendLine("expect @PanelGameOver/Body/Content/IconStar active");
        s.AppendLine("expect @PanelGameOver/Body/Content/TmpTime active");
        s.AppendLine($"shot {won}");
        s.AppendLine("quit");

        Play("timed_won", s.ToString(), "--play", "0", "2", "1", "4x4", "--seed", "21");
        AssertShots(won);
    }

    [Fact]
    public void A_won_endless_level_shows_the_level_reached_and_the_leaderboard()
    {
        var play = new PlayRequest(Game.MATH_MULTIPLY, Game.MODE_ENDLESS, 0, 3, 3);
        var taps = GameWindowTests.CellsToTap(play, 11);
        Assert.NotEmpty(taps);
        string won = Shot("endless_won"), menu = Shot("endless_menu");
        var s = new StringBuilder();
        s.AppendLine("wait 2");
        s.AppendLine("expect text @Header/ModeHeader/TmpSize 1");
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect @PanelMenu/Footer/Bg/Cg/BtnReroll active");
        s.AppendLine("expect @PanelMenu/Footer/Bg/Cg/BtnHint active");
        s.AppendLine($"shot {menu}");
        // The second tap on the same button puts the menu away again, so the following taps go to
        // the board.
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        foreach (var cell in taps)
        {
            s.AppendLine($"tap @Board/{cell}");
            s.AppendLine("wait 0.05");
        }
        s.AppendLine("wait 1.8");
        s.AppendLine("expect @PanelGameOver active");
        s.AppendLine("expect @PanelGameOver/Body/Content/ModeHeader active");
        // The panel names the level just won, still 1, the same number the header showed at the
        // start.
        s.AppendLine("expect text @PanelGameOver/Body/Content/ModeHeader/TmpSize 1");
        s.AppendLine("expect @PanelGameOver/Body/Content/BtnLeaderboard active");
        s.AppendLine($"shot {won}");
        s.AppendLine("quit");

        Play("endless_won", s.ToString(), "--play", "1", "3", "0", "3x3", "--seed", "11");
        AssertShots(won, menu);
    }

    [Fact]
    public void An_endless_level_comes_back_with_its_cells_and_marks_after_the_game_is_killed()
    {
        var play = new PlayRequest(Game.MATH_ADD, Game.MODE_ENDLESS, 0, 3, 3);
        // The first level a fresh game draws with this seed: every cell's number, row by row.
        var values = GameProcess.FirstGame(play, 7, g => g.board.nodes.Select(r => r.Select(n => n.tmp.Text).ToList()).ToList());
        string before = Shot("endless_before_kill"), after = Shot("endless_resumed");
        string dir = NewDataDir();
        try
        {
            var s = new StringBuilder();
            s.AppendLine("wait 2");
            // Cells start on, so a tap turns them off: Node_0_0 and Node_1_1 must come back off,
            // while the untouched Node_1_0 must come back on and unlocked.
            s.AppendLine("tap @Board/Node_0_0");
            s.AppendLine("wait 0.1");
            s.AppendLine("tap @Board/Node_1_1");
            s.AppendLine("wait 0.1");
            // Holding for 0.6 s locks the cell instead of switching it, so Node_0_1 is expected as
            // locked on after the restart.
            s.AppendLine("press @Board/Node_0_1 0.6");
            s.AppendLine("wait 0.1");
            // The pointer leaves the board, so no cell is drawn highlighted.
            s.AppendLine("tap 20 700");
            s.AppendLine("wait 0.8");
            s.AppendLine($"shot {before}");
            // Keeps the process alive for a minute after the shot, so that the kill comes before
            // the regular quit.
            s.AppendLine("wait 60");
            s.AppendLine("quit");
            string file = GameProcess.WriteScript("modes_endless_kill", s.ToString());
            // The shot is taken after the marks are made, so its presence shows that they are in
            // place. Its size is tested as well because a file can exist before it is fully
            // written.
            var killed = GameProcess.RunAndKill(new[] { "--play", "0", "3", "0", "3x3", "--seed", "7", "--script", file }, dir,
                () => File.Exists(before) && new FileInfo(before).Length > 10_000);
            output.WriteLine($"{DisplayServer.Description}: {killed}");
            // 137 is 128 + 9, the usual exit code of a process ended by SIGKILL; it shows that the
            // game did not reach its own quit.
            Assert.Equal(137, killed.ExitCode);

            // Another seed: a new level would look different; the saved one must come back as it was.
            var r = new StringBuilder();
            r.AppendLine("wait 1.5");
            r.AppendLine("expect text @Header/ModeHeader/TmpSize 1");
            r.AppendLine("expect @Board/Node_0_0/BgOff active");
            r.AppendLine("expect @Board/Node_1_1/BgOff active");
            r.AppendLine("expect @Board/Node_0_1/LockOn active");
            r.AppendLine("expect @Board/Node_1_0/BgOn active");
            r.AppendLine("expect @Board/Node_1_0/LockOn inactive");
            // Adds one expectation per cell, nine for a 3 x 3 board, comparing with the numbers
            // drawn from seed 7.
            for (int row = 0; row < values.Count; row++)
                for (int c = 0; c < values[row].Count; c++)
                    r.AppendLine($"expect text @Board/Node_{row}_{c}/Tmp {values[row][c]}");
            r.AppendLine($"shot {after}");
            r.AppendLine("quit");
            // The same folder and the same --play values lead to the saved level; only the seed
            // differs.
            Play("endless_resume", r.ToString(), "--data-dir", dir, "--play", "0", "3", "0", "3x3", "--seed", "8");
            AssertShots(before, after);
        }
        finally
        {
            SessionApp.DeleteData(dir);
        }
    }
}
