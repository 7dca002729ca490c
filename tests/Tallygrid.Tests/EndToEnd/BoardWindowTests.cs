using System.Text;
using Tallygrid.App;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit.Abstractions;
using Xunit;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The real game in a window: a seeded board of every math type, solved by tapping exactly the cells
/// that differ from the solution computed here with the same seed.
/// </summary>
[Collection("Statics")]
public sealed class BoardWindowTests
{
    private readonly ITestOutputHelper output;

    public BoardWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>The cells to tap, by name, for the puzzle the game will generate with these settings.</summary>
    private static List<string> CellsToTap(PlayRequest play, ulong seed) =>
        WrongCells(play, seed).Select(rc => $"Node_{rc.row}_{rc.col}").ToList();

    /// <summary>
    /// The cells that differ from the solution, row by row, for the puzzle the game will generate with these
    /// settings; with <paramref name="untilSolved"/> only as many as it takes to win (a free cell may be left).
    /// </summary>
    internal static List<(int row, int col)> WrongCells(PlayRequest play, ulong seed, bool untilSolved = false) =>
        GameProcess.FirstGame(play, seed, game =>
        {
            var board = game.board;
            var taps = new List<(int row, int col)>();
            for (int r = 0; r < board.nodes.Count; r++)
                for (int c = 0; c < board.nodes[r].Count; c++)
                    if (board.nodes[r][c].isOn != board.answers[r][c])
                        taps.Add((r, c));
            if (!untilSolved)
                return taps;
            for (int i = 0; i < taps.Count; i++)
            {
                var n = board.nodes[taps[i].row][taps[i].col];
                n.SetOn(!n.isOn);
                if (board.Check())
                    return taps.GetRange(0, i + 1);
            }
            return taps;
        });

    [Theory]
    [InlineData(Game.MATH_ADD, 0, 5, 5, 11UL)]
    [InlineData(Game.MATH_MULTIPLY, 1, 4, 4, 12UL)]
    [InlineData(Game.MATH_SUBTRACT, 1, 5, 6, 13UL)]
    [InlineData(Game.MATH_DIVIDE, 1, 4, 4, 14UL)]
    [InlineData(Game.MATH_COMBO, 1, 4, 5, 15UL)]
    [InlineData(Game.MATH_BINARY, 1, 4, 4, 16UL)]
    public void A_seeded_board_is_solved_by_tapping_its_wrong_cells(int math, int pool, int cols, int rows, ulong seed)
    {
        var play = new PlayRequest(math, Game.MODE_CASUAL, pool, cols, rows);
        var taps = CellsToTap(play, seed);
        Assert.NotEmpty(taps);

        string name = $"board_math{math}";
        string before = Path.Combine(RepoPaths.Artifacts, name + "_start.png");
        string after = Path.Combine(RepoPaths.Artifacts, name + "_solved.png");
        File.Delete(before);
        File.Delete(after);
        var script = new StringBuilder();
        script.AppendLine(GameProcess.BoardReady);
        script.AppendLine("expect @PanelGameOver inactive");
        // A box's bubble, so the screenshot shows one line's current value.
        script.AppendLine("tap @Board/Box_S_0");
        script.AppendLine("wait 0.4");
        script.AppendLine($"shot {before}");
        foreach (var cell in taps)
        {
            script.AppendLine($"tap @Board/{cell}");
            script.AppendLine("wait 0.05");
        }
        script.AppendLine("until @PanelGameOver active");
        script.AppendLine("wait 0.8");
        script.AppendLine("expect text @PanelGameOver/Body/Content/TmpResult Solved!");
        script.AppendLine($"shot {after}");
        script.AppendLine("quit");
        string file = GameProcess.WriteScript(name, script.ToString());

        var run = GameProcess.Run(new[]
        {
            "--play", math.ToString(), "0", pool.ToString(), $"{cols}x{rows}", "--seed", seed.ToString(),
            "--script", file,
        });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(before).Length > 10_000, "start screenshot missing or empty");
        Assert.True(new FileInfo(after).Length > 10_000, "solved screenshot missing or empty");
    }
}
