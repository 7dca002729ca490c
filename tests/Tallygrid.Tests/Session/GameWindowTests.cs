/*
 * Drives the game as a separate run and judges it from outside. Each test builds a text script of
 * taps, waits and expectations, hands it with the start arguments to Play, which fails the test
 * unless the run exits with 0, and then passes the screenshot files to AssertShots. The same file
 * strings must go into the script's shot lines and into that last check. The won game also needs
 * to know the board beforehand, so CellsToTap makes the same puzzle from equal settings and seed.
 */
using System.Text;
using Tallygrid.Engine;
using Game = Tallygrid.Session.Game;
using Tallygrid.App;
using Tallygrid.Screens;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit.Abstractions;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>
/// Whole games in the real window: a casual game won to its game-over panel, the expert menu, the open
/// menu with a hint in flight and the leave question, and the hint panel of a player without hints.
/// </summary>
[Collection("Statics")]
public sealed class GameWindowTests
{
    /// <summary>
    /// Ends in a slash, so a button's name is appended directly to form its full path.
    /// </summary>
    private const string Menu = "@PanelMenu/Footer/Bg/Cg/";

    private readonly ITestOutputHelper output;

    public GameWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Takes the same "game_" prefix that Play puts on the run's name, which keeps a run and its
    /// pictures together.
    /// </summary>
    private static string Shot(string name) => GameProcess.Shot("game_" + name);

    /// <summary>The cells that differ from the solution of the first puzzle the game makes with these settings.</summary>
    internal static List<string> CellsToTap(PlayRequest play, ulong seed) =>
        GameProcess.FirstGame(play, seed, game => game.board.GetWrongNodes().Select(n => n.Name).ToList());


    /// <summary>
    /// A non-zero exit code is the sign that the script failed; the run's own text becomes the
    /// assertion message. Screenshots are checked after this returns, so a failed run is reported
    /// as such and not as a missing picture.
    /// </summary>
    private GameRun Play(string name, string script, params string[] args)
    {
        var run = GameProcess.RunScript(output, "game_" + name, script, args);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private static void AssertShots(params string[] files) => GameProcess.AssertShots(files);

    [Fact]
    public void A_casual_game_won_by_tapping_its_wrong_cells_ends_on_the_game_over_panel_with_its_coins()
    {
        // Must describe the same game as the --play arguments below, and seed 21 must match
        // --seed. If either differs, the names in taps belong to another board and the taps do not
        // solve the one in the window.
        var play = new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 1, 5, 5);
        var taps = CellsToTap(play, 21);
        // With no wrong cells the script would tap nothing, and the wait for the game-over panel
        // would have no winning move behind it.
        Assert.NotEmpty(taps);
        string counting = Shot("won_counting"), done = Shot("won");

        var s = new StringBuilder();
        s.AppendLine(GameProcess.BoardReady);
        // Both panels are checked as inactive before the first tap, so finding them active later
        // proves that the win opened them.
        s.AppendLine("expect @PanelGameOver inactive");
        s.AppendLine("expect @PanelCoin inactive");
        foreach (var cell in taps)
        {
            s.AppendLine($"tap @Board/{cell}");
            s.AppendLine("wait 0.05");
        }
        // Waits on the panels, not on a time: a loaded machine may take longer to get there. The totals
        // start counting 0.7 s after the win, with the coin panel.
        s.AppendLine("until @PanelGameOver active");
        s.AppendLine("until @PanelCoin active");
        s.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Solved!");
        s.AppendLine("expect @PanelGameOver/Body/Content/PanelCoin/Body/TmpCoin active");
        s.AppendLine("expect @PanelCoin active");
        // Taken as soon as the coin panel appears, while the totals are still counting; the 1.2 s
        // wait after it separates this picture from the finished one.
        s.AppendLine($"shot {counting}");
        s.AppendLine("wait 1.2");
        s.AppendLine($"shot {done}");
        // Next: a new game of the same kind.
        s.AppendLine("tap @PanelGameOver/Footer/Bg/BtnNext/Btn");
        // The next board is a new Game screen: the old one's panel goes with it.
        s.AppendLine("until @PanelGameOver inactive");
        // Seeing the old panel gone is not enough: the run also has to reach a ready board again
        // before it quits.
        s.AppendLine(GameProcess.BoardReady);
        s.AppendLine("quit");

        Play("won", s.ToString(), "--play", "0", "0", "1", "5x5", "--seed", "21");
        AssertShots(counting, done);
    }

    [Fact]
    public void The_expert_menu_has_no_undo_hint_or_saved_positions()
    {
        string shot = Shot("expert_menu");
        var s = new StringBuilder();
        s.AppendLine(GameProcess.BoardReady);
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        // Checked first to show that the menu is open and the path prefix is right, so the
        // inactive buttons that follow are hidden individually and not merely along with a closed
        // menu.
        s.AppendLine($"expect {Menu}BtnReset active");
        foreach (var hidden in new[] { "BtnUndo", "BtnHint", "BtnSaveState", "BtnLoadState", "BtnReroll" })
            s.AppendLine($"expect {Menu}{hidden} inactive");
        s.AppendLine($"shot {shot}");
        s.AppendLine("quit");

        Play("expert", s.ToString(), "--play", "1", "1", "0", "4x4", "--seed", "3");
        AssertShots(shot);
    }

    [Fact]
    public void The_open_menu_a_hint_in_flight_and_the_leave_question_are_drawn()
    {
        string menu = Shot("menu"), hint = Shot("hint_flight"), leave = Shot("surrender");
        var s = new StringBuilder();
        s.AppendLine(GameProcess.BoardReady);
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        foreach (var shown in new[] { "BtnReset", "BtnUndo", "BtnHint", "BtnSaveState", "BtnLoadState", "BtnHome", "BtnInfo" })
            s.AppendLine($"expect {Menu}{shown} active");
        s.AppendLine($"shot {menu}");
        s.AppendLine($"tap {Menu}BtnHint/Btn");
        // Falls inside the flight, which lasts longer than 0.3 s; a much longer wait would picture
        // the spark after it has landed.
        s.AppendLine("wait 0.3");
        s.AppendLine("expect @HintParticle active");
        s.AppendLine($"shot {hint}");
        s.AppendLine("wait 1.0");
        // One hint spent leaves 4, so the run has to start with 5. The test without hints relies
        // on the same number when it takes 5 away.
        s.AppendLine($"expect text {Menu}BtnHint/Btn/TmpHint 4");
        s.AppendLine("tap @Header/BtnHome/Btn");
        s.AppendLine("wait 0.4");
        s.AppendLine("expect @PopupSurrender active");
        s.AppendLine($"shot {leave}");
        // Answering no must close the question and leave the player in the Game scene, hence the
        // two expectations after the wait.
        s.AppendLine("tap @PopupSurrender/Body/BtnNo/Btn");
        s.AppendLine("wait 0.4");
        s.AppendLine("expect @PopupSurrender inactive");
        s.AppendLine("expect scene Game");
        s.AppendLine("quit");

        Play("menu", s.ToString(), "--play", "0", "0", "1", "5x5", "--seed", "8");
        AssertShots(menu, hint, leave);
    }

    [Fact]
    public void Without_hints_the_hint_button_opens_the_hint_panel()
    {
        string shot = Shot("gethint");
        var s = new StringBuilder();
        s.AppendLine("wait 1.2");
        // Takes away the starting hints before the menu opens; the counter is then read as 0, so
        // the tap on the hint button is known to happen with none left.
        s.AppendLine("console addhint -5");
        s.AppendLine("wait 0.2");
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine($"expect text {Menu}BtnHint/Btn/TmpHint 0");
        s.AppendLine($"tap {Menu}BtnHint/Btn");
        s.AppendLine("wait 0.8");
        s.AppendLine("expect @PanelGetHint active");
        // Opening the panel must replace the hint, not accompany it: no spark may be flying behind
        // it.
        s.AppendLine("expect @HintParticle inactive");
        s.AppendLine($"shot {shot}");
        s.AppendLine("tap @PanelGetHint/Footer/Bg/BtnBack/Btn");
        s.AppendLine("wait 0.5");
        s.AppendLine("expect @PanelGetHint inactive");
        s.AppendLine("quit");

        // Differs from the other runs in passing --release Dev, and it is also the one whose
        // script gives a console command.
        Play("gethint", s.ToString(), "--release", "Dev", "--play", "0", "0", "0", "4x4", "--seed", "5");
        AssertShots(shot);
    }
}
