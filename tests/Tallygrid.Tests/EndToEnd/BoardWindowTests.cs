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
    /// <summary>The seed the game gives its next board after one seeded with <paramref name="seed"/>.</summary>
    private static ulong NextSeed(ulong seed) => unchecked(seed * 6364136223846793005UL + 1442695040888963407UL);

    [Theory]
    [InlineData(400, 700, 5, 5, 4, 4, 31UL)]
    [InlineData(540, 960, 3, 3, 5, 5, 32UL)]
    [InlineData(1280, 720, 4, 4, 3, 3, 33UL)]
    public void A_second_game_of_another_size_shows_its_own_board_on_the_first_ones_pieces(int w, int h, int cols1, int rows1, int cols2, int rows2, ulong seed)
    {
        // The second board as a fresh process would build it: its numbers and targets, cell by cell.
        var second = GameProcess.FirstGame(new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, cols2, rows2), NextSeed(seed), game =>
        {
            var texts = new List<(string Path, string Text)>();
            foreach (var row in game.board.nodes)
                foreach (var n in row)
                    texts.Add(("Board/" + n.Name + "/Tmp", n.tmp.Text));
            foreach (var list in game.board.boxes)
                foreach (var b in list)
                    texts.Add(("Board/" + b.Name + "/Face/Tmp", b.tmp.Text));
            return (texts, on: game.board.nodes[0][0].isOn);
        });
        string shot = GameProcess.Shot($"board_second_game_{w}x{h}");
        var s = new StringBuilder();
        s.AppendLine(GameProcess.BoardReady);
        // The first game leaves switched and locked cells, an open bubble and a press on its pieces.
        s.AppendLine("tap @Board/Node_0_0");
        s.AppendLine("tap @Board/Node_1_1");
        s.AppendLine("press @Board/Node_0_1 0.5");
        s.AppendLine("tap @Board/Box_S_1");
        s.AppendLine("wait 0.3");
        s.AppendLine("tap @Header/BtnHome/Btn");
        s.AppendLine("wait 0.5");
        s.AppendLine("tap @PopupSurrender/Body/BtnYes/Btn");
        s.AppendLine("until scene MainMenu");
        s.AppendLine("wait 0.6");
        // The profile's gifts (welcome, two themes) stand over the menu one after another until claimed.
        for (int i = 0; i < 3; i++)
        {
            s.AppendLine("tap @PopupGift/Box/BtnClaim/Btn");
            s.AppendLine("wait 0.8");
        }
        s.AppendLine("tap @Content/PanelPlay/BtnPlay/Btn");
        s.AppendLine("until scene SelectMode");
        s.AppendLine("wait 0.6");
        s.AppendLine("tap @Panels/PanelMath/Group/BtnMath_0/Btn");
        s.AppendLine("wait 0.5");
        s.AppendLine("tap @Panels/PanelMode/Group/BtnMode_0/Btn");
        s.AppendLine("wait 0.5");
        s.AppendLine($"tap @Panels/PanelSize/Group/BtnSize_{cols2}x{rows2}/Btn");
        s.AppendLine(GameProcess.BoardReady);
        s.AppendLine("wait 0.3");
        foreach (var (path, text) in second.texts)
            s.AppendLine($"expect text @{path} {text}");
        for (int r = 0; r < rows2; r++)
        {
            for (int c = 0; c < cols2; c++)
            {
                s.AppendLine($"expect @Board/Node_{r}_{c}/LockOn inactive");
                s.AppendLine($"expect @Board/Node_{r}_{c}/LockOff inactive");
            }
        }
        s.AppendLine($"expect @Board/Box_S_1/Current inactive");
        s.AppendLine($"expect @Board/Node_0_0/{(second.on ? "BgOn" : "BgOff")} active");
        // One bubble, so the picture shows a line's current value on the second board too.
        s.AppendLine("tap @Board/Box_S_0");
        s.AppendLine("wait 0.4");
        s.AppendLine($"shot {shot}");
        s.AppendLine("tap @Board/Node_0_0");
        s.AppendLine("wait 0.1");
        s.AppendLine($"expect @Board/Node_0_0/{(second.on ? "BgOff" : "BgOn")} active");
        s.AppendLine("quit");

        var run = GameProcess.RunScript(output, $"board_second_game_{w}x{h}", s.ToString(), new[]
        {
            "--play", "0", "0", "0", $"{cols1}x{rows1}", "--seed", seed.ToString(), "--window", $"{w}x{h}",
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        GameProcess.AssertShots(new[] { shot });
    }
}
