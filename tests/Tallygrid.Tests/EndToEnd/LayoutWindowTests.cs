/*
 * Lays out the widest boards in windows of different sizes and checks them with scripts that the
 * game plays back. Each case becomes a script of taps, expectations and screenshots, and the game
 * processes run several at a time. Their results are judged only after the last one has finished,
 * first by exit code, then by the screenshots' size and the blackness of the first frame. Problems
 * are gathered in one list, so a failing case does not hide the others.
 */
using System.Text;
using StbImageSharp;
using Game = Tallygrid.Session.Game;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The largest board of every math type in real windows of the sizes players use: the first frame is
/// whole, a row's bubble covers no target, every text is at least 11 px and the board stays in the
/// window, with the menu closed and open. The screenshots are kept in artifacts/e2e for a look.
/// </summary>
[Collection("Statics")]
public sealed class LayoutWindowTests
{
    private readonly ITestOutputHelper output;

    public LayoutWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Math, W and H together must be unique among the cases: the name built from them labels the
    /// script and the screenshots, and cases running side by side would otherwise overwrite each
    /// other's files. Pool, Cols and Rows are not part of the name.
    /// </summary>
    private sealed record Case(int Math, int Pool, int Cols, int Rows, int W, int H)
    {
        public string Name => $"layout_math{Math}_{W}x{H}";

        /// <summary>The start and division-like types keep the West bubble hidden.</summary>
        public bool WestShows => Math is Game.MATH_ADD or Game.MATH_MULTIPLY or Game.MATH_BINARY;
    }

    private static readonly Case[] Cases =
    {
        new(Game.MATH_ADD, 2, 7, 8, 400, 700),
        new(Game.MATH_MULTIPLY, 1, 7, 8, 400, 700),
        new(Game.MATH_SUBTRACT, 1, 7, 8, 400, 700),
        new(Game.MATH_DIVIDE, 1, 6, 7, 400, 700),
        new(Game.MATH_COMBO, 1, 6, 7, 400, 700),
        new(Game.MATH_BINARY, 1, 5, 5, 400, 700),
        new(Game.MATH_ADD, 2, 7, 8, 540, 960),
        new(Game.MATH_MULTIPLY, 1, 7, 8, 1280, 720),
        new(Game.MATH_BINARY, 1, 5, 5, 1280, 720),
    };

    private static string Script(Case c, string first, string board, string menu)
    {
        var s = new StringBuilder();
        // Before anything else: the very first frame the window presents.
        s.AppendLine($"shot {first}");
        s.AppendLine("wait 1.5");
        s.AppendLine("expect scene Game");
        s.AppendLine("tap @Board/Box_E_1");
        s.AppendLine("wait 0.3");
        s.AppendLine("expect @Board/Box_E_1/Current active");
        // The East bubble is compared with its own box, the neighbours above and below, and the
        // top and bottom boxes of the last column. With 7 columns those are Box_S_6 and Box_N_6.
        foreach (var other in new[] { "Box_E_0", "Box_E_1", "Box_E_2", "Box_S_" + (c.Cols - 1), "Box_N_" + (c.Cols - 1) })
            s.AppendLine($"expect apart @Board/Box_E_1/Current @Board/{other}/Face");
        if (c.WestShows)
        {
            s.AppendLine("expect @Board/Box_W_1/Current active");
            foreach (var other in new[] { "Box_W_0", "Box_W_1", "Box_W_2", "Box_N_0", "Box_S_0" })
                s.AppendLine($"expect apart @Board/Box_W_1/Current @Board/{other}/Face");
        }
        s.AppendLine("expect inside @Board");
        s.AppendLine("expect min-text 11");
        s.AppendLine($"shot {board}");
        // The text and board checks are repeated after this tap, because the open menu may change
        // the layout.
        s.AppendLine("tap @BtnMenu");
        s.AppendLine("wait 0.6");
        s.AppendLine("expect min-text 11");
        s.AppendLine("expect inside @Board");
        s.AppendLine($"shot {menu}");
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>Share of the top tenth of a screenshot that is black (nothing drawn there).</summary>
    private static double BlackShareOfTop(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        // Integer division: an image 700 pixels high gives 70 rows.
        int rows = img.Height / 10, black = 0;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // Three bytes per pixel, as the RGB format requested above guarantees.
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] < 8 && img.Data[i + 1] < 8 && img.Data[i + 2] < 8)
                    black++;
            }
        return black / (double)(rows * img.Width);
    }

    [Fact]
    public void The_largest_boards_read_well_in_every_window()
    {
        // Half the processors are used, but at least one and no more than there are cases: 8
        // processors give 4 games at once. The results may come back in any order, so each carries
        // its own case and paths.
        var runs = Cases.AsParallel().WithDegreeOfParallelism(Math.Max(1, Math.Min(Environment.ProcessorCount / 2, Cases.Length))).Select(c =>
        {
            string first = Path.Combine(RepoPaths.Artifacts, c.Name + "_first.png");
            string board = Path.Combine(RepoPaths.Artifacts, c.Name + ".png");
            string menu = Path.Combine(RepoPaths.Artifacts, c.Name + "_menu.png");
            // Old screenshots go first, so a file found afterwards must come from this run.
            foreach (var f in new[] { first, board, menu })
                File.Delete(f);
            string file = GameProcess.WriteScript(c.Name, Script(c, first, board, menu));
            var run = GameProcess.Run(new[]
            {
                "--play", c.Math.ToString(), "0", c.Pool.ToString(), $"{c.Cols}x{c.Rows}", "--seed", "7",
                "--window", $"{c.W}x{c.H}", "--script", file,
            }, TimeSpan.FromSeconds(120));
            return (c, run, first, board, menu);
        }).ToList();

        var failures = new List<string>();
        foreach (var (c, run, first, board, menu) in runs)
        {
            output.WriteLine($"{c.Name} on {DisplayServer.Description}: {run}");
            if (run.ExitCode != 0)
            {
                // After a failed run the screenshots are not examined, as the script may have
                // stopped before taking them.
                failures.Add($"{c.Name}: {run}");
                continue;
            }
            foreach (var f in new[] { first, board, menu })
                if (!File.Exists(f) || new FileInfo(f).Length < 10_000)
                    failures.Add($"{c.Name}: screenshot {Path.GetFileName(f)} missing or empty");
            // A missing file is already recorded above, and the loop goes on, so existence is
            // checked again before decoding. In a 400x700 image the top tenth has 28,000 pixels,
            // and more than 1,400 black ones fail the case.
            if (File.Exists(first) && BlackShareOfTop(first) > 0.05)
                failures.Add($"{c.Name}: the first frame is black at the top");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
