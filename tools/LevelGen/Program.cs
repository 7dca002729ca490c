/*
 * Generates the campaign file from Plan.Levels, or only verifies what is already on disk. Main
 * makes each board with Generator, turns the list into JSON with Writer, writes the file and then
 * runs the same Check that --check runs alone. Check reads the files back, so a normal run also
 * tests the written text. The process exits with 0 when no board fails and 1 when at least one
 * does.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Session;

namespace Tallygrid.LevelGen;

/// <summary>
/// Writes the campaign (content/Data/CampaignData.json) from the plan below, or checks the campaign
/// and the tutorials: every fixed board must have exactly one solution and a stored solution that
/// satisfies every line. Usage: LevelGen ROOT [--check].
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The root counts only as the first argument. "--check" alone therefore works on the
        // current directory.
        string root = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : ".";
        string data = Path.Combine(root, "content", "Data");
        if (args.Contains("--check"))
            return Check(data);
        var sw = Stopwatch.StartNew();
        var levels = new List<ModeData>();
        // Only boards use up a seed; introductions do not. Adding or removing a board in the plan
        // shifts the seed of every later board and so redraws them, while an added introduction
        // leaves them as they were.
        int seed = 1;
        foreach (var step in Plan.Levels)
        {
            if (step.Intro)
            {
                levels.Add(new ModeData { mathType = step.Math, modeType = Game.MODE_HOWTO });
                Console.WriteLine($"level {levels.Count}: introduction of math type {step.Math}");
                continue;
            }
            var md = Generator.Make(step, seed++);
            levels.Add(md);
            Console.WriteLine($"level {levels.Count}: math {step.Math} {step.Cols}x{step.Rows} pool [{string.Join(",", step.Pool)}]");
        }
        File.WriteAllText(Path.Combine(data, "CampaignData.json"), Writer.Campaign(levels));
        Console.WriteLine($"{levels.Count} levels in {sw.Elapsed.TotalSeconds:0.0} s");
        return Check(data);
    }

    /// <summary>Every campaign level and every tutorial board: one solution, and the stored one holds.</summary>
    private static int Check(string data)
    {
        int failures = 0;
        var campaign = ContentJson.Parse<CampaignDataList>(File.ReadAllText(Path.Combine(data, "CampaignData.json")), "Data/CampaignData");
        var howto = ContentJson.Parse<HowtoDataList>(File.ReadAllText(Path.Combine(data, "HowtoData.json")), "Data/HowtoData");
        // Both validations run before the loops below, which read the boards, answers and boxes
        // without null checks.
        ContentValidator.Check(campaign, "Data/CampaignData");
        ContentValidator.Check(howto, "Data/HowtoData");
        var levels = campaign.campaigns!;
        for (int i = 0; i < levels.Length; i++)
        {
            var md = levels[i].modeData!;
            // An introduction holds no board, so there is nothing to solve.
            if (md.modeType == Game.MODE_HOWTO)
                continue;
            string what = $"campaigns[{i}] (level {i + 1})";
            var solver = LevelSolver.For(md);
            int n = solver.Count(2, out _);
            if (n != 1)
            {
                Console.Error.WriteLine($"{what}: {n} solutions, needs exactly one");
                failures++;
            }
            var on = new bool[solver.rows, solver.cols];
            for (int r = 0; r < solver.rows; r++)
                for (int c = 0; c < solver.cols; c++)
                    on[r, c] = md.answers![r].bools![c];
            // Counted apart from the solution count, so one level can add two failures. A board
            // may have a single solution and still store different answers.
            if (!solver.IsSolution(on))
            {
                Console.Error.WriteLine($"{what}: the stored answers do not satisfy every line");
                failures++;
            }
        }
        var list = howto.howtoList!;
        for (int i = 0; i < list.Length; i++)
        {
            var h = list[i];
            // The position in the list is the solver's first argument, so the order of howtoList
            // matters. Tutorials are checked for their solution count only, not for stored
            // answers.
            int n = new LevelSolver(i, h.nodes!, h.boxes!, h.symbols).Count(2, out _);
            if (n != 1)
            {
                Console.Error.WriteLine($"howtoList[{i}]: {n} solutions, needs exactly one");
                failures++;
            }
        }
        Console.WriteLine(failures == 0
            ? $"checked {levels.Length} campaign levels and {list.Length} tutorials: every board has exactly one solution"
            : $"{failures} problem(s)");
        return failures == 0 ? 0 : 1;
    }
}
