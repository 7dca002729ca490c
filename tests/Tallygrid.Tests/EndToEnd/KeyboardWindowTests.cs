/*
 * Plays the game in its own process from key scripts and judges it by what comes back. Each test
 * writes a script of waits, keys, expectations and shots, hands it to GameProcess and requires
 * exit code 0; the expect lines are checked while the game runs. The board test works out its keys
 * beforehand with Walk, from the cells that BoardWindowTests.WrongCells gives for the same seed.
 * The other two use fixed scripts.
 */
using System.Text;
using Tallygrid.App;
using Tallygrid.UI;
using Tallygrid.Session;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The real game in a window played with keys alone: a seeded board of every math type won by walking the
/// cursor to each wrong cell and switching it, and the shortcut list and the menu's focus ring at three sizes.
/// </summary>
[Collection("Statics")]
public sealed class KeyboardWindowTests
{
    private readonly ITestOutputHelper output;

    public KeyboardWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>Key lines that walk the cursor from <paramref name="from"/> through <paramref name="cells"/> (in reading order), switching each.</summary>
    private static string Walk((int row, int col) from, IEnumerable<(int row, int col)> cells, ref int switches)
    {
        // The position carries over from cell to cell, so only the difference is walked. From
        // (0,0) through (0,2) and (1,1) this gives Right, Right, Space, Down, Left, Enter. There
        // is no way up: rows must never decrease, though columns may go either way.
        var sb = new StringBuilder();
        var (r, c) = from;
        foreach (var (row, col) in cells)
        {
            for (; r < row; r++)
                sb.AppendLine("key Down");
            for (; c < col; c++)
                sb.AppendLine("key Right");
            for (; c > col; c--)
                sb.AppendLine("key Left");
            // Both switch keys, turn about.
            sb.AppendLine(switches++ % 2 == 0 ? "key Space" : "key Enter");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(Game.MATH_ADD, 0, 5, 5, 21UL, "540x960")]
    [InlineData(Game.MATH_MULTIPLY, 1, 4, 4, 22UL, "400x700")]
    [InlineData(Game.MATH_SUBTRACT, 1, 5, 6, 23UL, "1280x720")]
    [InlineData(Game.MATH_DIVIDE, 1, 4, 4, 24UL, "540x960")]
    [InlineData(Game.MATH_COMBO, 1, 4, 5, 25UL, "400x700")]
    [InlineData(Game.MATH_BINARY, 1, 4, 4, 26UL, "1280x720")]
    public void A_seeded_board_of_every_math_type_is_won_with_keys_only(int math, int pool, int cols, int rows, ulong seed, string window)
    {
        var play = new PlayRequest(math, Game.MODE_CASUAL, pool, cols, rows);
        // The cells hold only for the board the game deals, so request and seed here must match
        // the --play and --seed arguments below.
        var cells = BoardWindowTests.WrongCells(play, seed, untilSolved: true);
        Assert.NotEmpty(cells);
        // The last switch wins: the cursor shot is taken one cell before it.
        var last = cells[^1];
        cells.RemoveAt(cells.Count - 1);

        // The math type differs in each case, which keeps scripts and screenshots of one case from
        // overwriting another's.
        string name = $"keys_math{math}";
        string playing = Path.Combine(RepoPaths.Artifacts, name + "_cursor.png");
        string won = Path.Combine(RepoPaths.Artifacts, name + "_won.png");
        // Shots of an earlier run would satisfy the size checks at the end, so they go first.
        File.Delete(playing);
        File.Delete(won);
        var script = new StringBuilder();
        script.AppendLine("wait 1.2");
        script.AppendLine("expect scene Game");
        // The first arrow only shows the cursor, on the first cell.
        script.AppendLine("key Down");
        // Shared by both walks, so the turn of Space and Enter runs on into the winning switch:
        // after three cells the last one gets Enter.
        int switches = 0;
        script.Append(Walk((0, 0), cells, ref switches));
        script.AppendLine("wait 0.3");
        // With one wrong cell left the panel must still be hidden, which ties the win to the final
        // switch alone.
        script.AppendLine("expect @PanelGameOver inactive");
        script.AppendLine($"shot {playing}");
        // Starts where the first walk stopped, or on the first cell if the last wrong cell was the
        // only one.
        script.Append(Walk(cells.Count > 0 ? cells[^1] : (0, 0), [last], ref switches));
        script.AppendLine("wait 1.5");
        script.AppendLine("expect @PanelGameOver active");
        script.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Solved!");
        script.AppendLine($"shot {won}");
        script.AppendLine("quit");
        string file = GameProcess.WriteScript(name, script.ToString());

        // The size goes in as columns by rows, 5x6 for the subtraction case, while the cells above
        // are row first.
        var run = GameProcess.Run(new[]
        {
            "--play", math.ToString(), "0", pool.ToString(), $"{cols}x{rows}", "--seed", seed.ToString(),
            "--window", window, "--script", file,
        });
        // Logged before the asserts, so a failed run still shows what the game printed.
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(playing).Length > 10_000, "cursor screenshot missing or empty");
        Assert.True(new FileInfo(won).Length > 10_000, "won screenshot missing or empty");
    }

    [Theory]
    [InlineData("400x700")]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void The_shortcut_list_and_the_menu_focus_ring_fit_the_window(string window)
    {
        string menuShot = Path.Combine(RepoPaths.Artifacts, $"keys_menu_{window}.png");
        string listShot = Path.Combine(RepoPaths.Artifacts, $"keys_shortcuts_{window}.png");
        string hoverShot = Path.Combine(RepoPaths.Artifacts, $"keys_hover_{window}.png");
        foreach (var f in new[] { menuShot, listShot, hoverShot })
            File.Delete(f);
        // The closing quotes set the margin that is stripped, so every script line reaches the
        // game without indentation. Escape must close the shortcut list and stop there: the
        // surrender popup is checked as well, since the same key press must not open it. The taps
        // that follow bring the pointer into play after the keys, and the box tapped first must
        // show its Current mark.
        string script = $"""
            wait 1.2
            expect scene Game
            key Down
            key Tab
            wait 0.6
            key Right
            wait 0.3
            expect @**/PanelMenu active
            shot {menuShot}
            key M
            wait 0.5
            key F1
            wait 0.4
            expect @**/ShortcutOverlay active
            expect min-text 11
            expect inside @**/ShortcutOverlay/Body
            shot {listShot}
            key Escape
            wait 0.4
            expect @ShortcutOverlay inactive
            expect @PopupSurrender inactive
            tap @Board/Node_1_1
            wait 0.2
            tap @Board/Node_1_1
            wait 0.2
            tap @Board/Box_S_2
            wait 0.3
            expect @Board/Box_S_2/Current active
            tap @Board/Box_E_1
            wait 0.3
            shot {hoverShot}
            quit
            """;
        // The window size in the name gives each case a script of its own.
        string file = GameProcess.WriteScript($"keys_menu_{window}", script);
        var run = GameProcess.Run(new[] { "--play", "0", "0", "0", "4x4", "--seed", "31", "--window", window, "--script", file });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var f in new[] { menuShot, listShot, hoverShot })
            Assert.True(new FileInfo(f).Length > 10_000, f + " missing or empty");
    }

    [Fact]
    public void The_main_menu_is_played_with_arrows_and_enter()
    {
        // These pictures are only for a look; the exit code alone decides this test.
        string first = Path.Combine(RepoPaths.Artifacts, "keys_mainmenu_first.png");
        string moved = Path.Combine(RepoPaths.Artifacts, "keys_mainmenu_moved.png");
        File.Delete(first);
        File.Delete(moved);
        // The start-up gifts come first, each popup taking the focus; Enter claims them one by one.
        string script = $"""
            wait 1.5
            expect scene MainMenu
            key Down
            wait 0.2
            shot {first}
            key Enter
            wait 0.8
            key Enter
            wait 0.8
            key Enter
            wait 0.8
            expect @PopupGift inactive
            shot {moved}
            key Down
            key Right
            wait 0.2
            shot {moved.Replace(".png", "_2.png", StringComparison.Ordinal)}
            key Up
            key Enter
            wait 1.2
            expect scene SelectMode
            quit
            """;
        string file = GameProcess.WriteScript("keys_mainmenu", script);
        // Without --play the game starts on the main menu, which the script expects first.
        var run = GameProcess.Run(new[] { "--script", file, "--channel", "Steam" });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
