/*
 * Times the puzzle solver and the board generator and prints one-line summaries to the console.
 * Run takes the math types in turn: it draws sheets from a seeded Rng, times the solver on them,
 * then times BruteForce on sheets drawn from the same seed. Generation does the same kind of
 * measurement on a Board handed in by the caller, which must have guess-free puzzles switched on
 * beforehand. Both drop their first 50 rounds as warm-up and reduce the times through Median.
 */
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The solver's part of --bench: on the largest board of every math type, the solver's time (deduction,
/// free cells, grade and a count of up to two solutions) against the same answers found by brute force;
/// the share of freshly drawn boards per grade; and the cost of generating with guess-free puzzles on.
/// </summary>
internal static class BenchSolver
{
    private const int Boards = 2000;
    private const int BruteBoards = 100;

    public static void Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var list = DataMan.ins!.modeDataList.mathList!;
        var solver = new Solver();
        for (int m = 0; m < list.Length && m < GameTypes.MATH_COUNT; m++)
        {
            var md = list[m];
            var size = md.sizes![^1].size!;
            int pool = md.numberPools!.Length - 1;
            int[] numbers = md.numberPools[pool].numbers!;
            // Two-digit binary numbers go with the binary type's pools after the first; pool 0 and
            // the other math types draw with length 1.
            int binaryLength = m == GameTypes.MATH_BINARY && pool != 0 ? 2 : 1;
            var sheet = new PuzzleSheet();
            var rng = new Rng(11);
            var times = new List<double>(Boards);
            var grades = new int[3];
            int unsupported = 0;
            for (int i = 0; i < Boards + 50; i++)
            {
                PuzzleGenerator.Draw(sheet, m, size[0], size[1], numbers, binaryLength, rng);
                long t0 = Stopwatch.GetTimestamp();
                var grade = solver.Analyze(sheet);
                // CountSolutions takes no sheet, so it relies on what Analyze has just loaded into
                // the solver; keep this order.
                solver.CountSolutions(2);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i < 50)
                    continue;
                times.Add(ms);
                // Unknown is kept out of grades, whose three slots are printed as easy, medium and
                // hard. The shares still divide by Boards: with 100 of 2000 boards ungraded, the
                // three add up to 95%.
                if (grade == PuzzleGrade.Unknown)
                    unsupported++;
                else
                    grades[(int)grade]++;
            }
            var brute = new List<double>(BruteBoards);
            // Starting again from seed 11 gives brute force the same random sequence the solver's
            // draws began with.
            rng = new Rng(11);
            for (int i = 0; i < BruteBoards; i++)
            {
                PuzzleGenerator.Draw(sheet, m, size[0], size[1], numbers, binaryLength, rng);
                long t0 = Stopwatch.GetTimestamp();
                var all = BruteForce.Solutions(sheet);
                BruteForce.FreeCells(sheet, all);
                brute.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            System.Console.WriteLine(string.Format(inv,
                "solver {0,-14} {1}x{2} pool {3}: median {4:F4} ms, worst {5:F4} ms over {6} boards; brute force median {7:F3} ms, worst {8:F3} ms over {9}",
                md.mathName, size[0], size[1], pool, Median(times), times.Max(), times.Count, Median(brute), brute.Max(), brute.Count));
            System.Console.WriteLine(string.Format(inv,
                "grades {0,-14} {1}x{2} pool {3}, fresh draws: easy {4:P1}, medium {5:P1}, hard (needs a guess) {6:P1}{7}",
                md.mathName, size[0], size[1], pool, grades[0] / (double)Boards, grades[1] / (double)Boards, grades[2] / (double)Boards,
                unsupported > 0 ? ", not graded " + unsupported.ToString(inv) : ""));
        }
    }

    /// <summary>Generation of one board with guess-free puzzles on: median and worst of InitRandomValues, and the redraws it took.</summary>
    public static void Generation(Puzzle.Board board, string name, int columns, int rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var times = new List<double>(Boards);
        long drawsTotal = 0;
        int drawsMax = 0;
        var rng = new Rng(5);
        for (int i = 0; i < Boards + 50; i++)
        {
            // The one Rng is handed over again every round, so its sequence runs on and the boards
            // differ, while a new run repeats them.
            board.random = rng;
            board.Init();
            // The clock starts after Init, so the figure covers InitRandomValues alone.
            long t0 = Stopwatch.GetTimestamp();
            board.InitRandomValues();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i < 50)
                continue;
            times.Add(ms);
            drawsTotal += board.draws;
            drawsMax = Math.Max(drawsMax, board.draws);
        }
        System.Console.WriteLine(string.Format(inv,
            "generation, guess-free on, {0,-14} {1}x{2}: median {3:F3} ms, worst {4:F3} ms over {5} boards; draws per board mean {6:F2}, most {7}",
            name, columns, rows, Median(times), times.Max(), times.Count, drawsTotal / (double)times.Count, drawsMax));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // For an even count this is the upper of the two middle values: index 1000 of 2000. An
        // empty list would throw here.
        return sorted[sorted.Length / 2];
    }
}
