/*
 * Drives the real game window through text scripts and checks its exit code and the screenshots it
 * leaves behind. The hint test first runs the same seeded game through a callback in the test
 * process, to learn which grade and sentence to expect, and writes both into the script. Each test
 * builds its script line by line and hands it to Play together with the window's arguments.
 */
using System.Text;
using Game = Tallygrid.Session.Game;
using Tallygrid.UI;
using Tallygrid.Puzzle;
using Tallygrid.Tests.EndToEnd;
using Xunit.Abstractions;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>
/// In the real window at the smallest supported size: the board's grade in the mode header, and a hint
/// that lights its line and says why; then the guess-free option on the settings screen.
/// </summary>
[Collection("Statics")]
public sealed class ExplainingHintWindowTests
{
    private const string Menu = "@PanelMenu/Footer/Bg/Cg/";

    private readonly ITestOutputHelper output;

    public ExplainingHintWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static string Shot(string name) => GameProcess.Shot("solver_" + name);

    /// <summary>
    /// The exit code is the verdict on the whole script; when it is not zero, the run's own text
    /// becomes the assertion message.
    /// </summary>
    private void Play(string name, string script, params string[] args)
    {
        var run = GameProcess.RunScript(output, "solver_" + name, script, args);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void The_grade_shows_in_the_header_and_a_hint_lights_its_line_and_says_why()
    {
        // This request and seed 3 must stay in step with the --play and --seed arguments below:
        // with another board in the window, the grade and sentence worked out here would no longer
        // be the ones to expect.
        var play = new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 2, 7, 8);
        var (grade, sentence) = GameProcess.FirstGame(play, 3, g =>
        {
            g.Hint();
            return (GradeText.Word(g.board.grade), g.LastHint!.text);
        });
        Assert.Equal(GradeText.EASY, grade);
        string header = Shot("header"), hint = Shot("hint");
        var s = new StringBuilder();
        s.AppendLine("wait 1.5");
        s.AppendLine($"expect text @Header/ModeHeader/TmpGrade {grade}");
        s.AppendLine($"shot {header}");
        // The hint button sits in the menu panel, so the menu is opened, the hint tapped and the
        // menu shut again before the board is checked.
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.6");
        s.AppendLine($"tap {Menu}BtnHint/Btn");
        s.AppendLine("wait 0.3");
        s.AppendLine("tap @BtnMenu/Rt/Btn");
        s.AppendLine("wait 0.8");
        s.AppendLine("expect @Board/HintLineA active");
        s.AppendLine($"expect text @TmpHintReason {sentence}");
        s.AppendLine($"shot {hint}");
        s.AppendLine("quit");

        Play("hint", s.ToString(), "--window", "400x700", "--play", "0", "0", "2", "7x8", "--seed", "3");
        Assert.True(File.Exists(header) && File.Exists(hint));
    }

    [Fact]
    public void The_settings_screen_offers_guess_free_puzzles()
    {
        string shot = Shot("settings");
        var s = new StringBuilder();
        s.AppendLine("wait 1.2");
        s.AppendLine("expect @**/OptionGuessFree active");
        s.AppendLine($"shot {shot}");
        s.AppendLine("quit");

        Play("settings", s.ToString(), "--window", "400x700", "--scene", "Settings");
        Assert.True(File.Exists(shot));
    }
}
