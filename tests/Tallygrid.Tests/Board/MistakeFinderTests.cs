using Tallygrid.Puzzle;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>"Correct so far?" and the rewind judge a position against every solution, as brute force does.</summary>
public sealed class MistakeFinderTests
{
    /// <summary>What brute force says: the committed cells no solution allows, and whether one solution keeps them all.</summary>
    private static (ulong wrong, bool solvable, int count) Expected(PuzzleSheet sheet, bool startOn)
    {
        int n = sheet.CellCount;
        ulong on = 0, locked = 0;
        for (int i = 0; i < n; i++)
        {
            if (sheet.on[i])
                on |= 1UL << i;
            if (sheet.locked[i])
                locked |= 1UL << i;
        }
        ulong all = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
        ulong committed = ((startOn ? ~on : on) & all) | locked;
        var solutions = BruteForce.Solutions(sheet);
        ulong allowed = 0;
        bool solvable = false;
        foreach (ulong s in solutions)
        {
            allowed |= ~(s ^ on) & committed;
            solvable |= ((s ^ on) & committed) == 0;
        }
        return (committed & ~allowed, solvable, solutions.Count);
    }

    [Theory]
    // Products over many ones have hundreds of solutions, past what is listed: each cell is then proved alone.
    [InlineData(1, new[] { 1, 1, 1, 2 }, 4, 4)]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 }, 4, 4)]
    [InlineData(2, new[] { 1, 2, 3 }, 3, 4)]
    [InlineData(4, new[] { 1, 2, 3 }, 4, 3)]
    [InlineData(5, new[] { 0, 1, 2, 3 }, 3, 3)]
    public void Wrong_cells_and_solvable_positions_match_brute_force_on_random_positions(int math, int[] pool, int cols, int rows)
    {
        var finder = new MistakeFinder();
        var sheet = new PuzzleSheet();
        var random = new Rng(77);
        int checkedWrong = 0, unsolvable = 0, most = 0;
        for (int board = 0; board < 40; board++)
        {
            PuzzleGenerator.Draw(sheet, math, cols, rows, pool, math == 5 ? 2 : 1, new Rng((ulong)board + 1));
            bool startOn = board % 2 == 1;
            for (int i = 0; i < sheet.CellCount; i++)
            {
                // Mostly the start state, with some cells switched and some locked.
                int roll = random.Next(10);
                sheet.on[i] = roll < 2 ? !startOn : roll < 4 ? sheet.answers[i] : startOn;
                sheet.locked[i] = random.Next(6) == 0;
            }
            var (wrong, solvable, count) = Expected(sheet, startOn);
            most = Math.Max(most, count);
            Assert.Equal(wrong, finder.Wrong(sheet, startOn));
            Assert.Equal(solvable, finder.Solvable(sheet, startOn));
            checkedWrong += wrong != 0 ? 1 : 0;
            unsolvable += solvable ? 0 : 1;
        }
        // The positions must test both answers, not only one.
        Assert.InRange(checkedWrong, 1, 39);
        Assert.InRange(unsolvable, 1, 39);
        Assert.True(math != 1 || most > MistakeFinder.SOLUTION_LIMIT, "no board had more solutions than are listed");
    }

    [Fact]
    public void The_position_is_left_as_it_was()
    {
        var sheet = new PuzzleSheet();
        PuzzleGenerator.Draw(sheet, 1, 4, 4, new[] { 1, 1, 1, 2 }, 1, new Rng(3));
        sheet.on[5] = true;
        sheet.locked[2] = true;
        var on = (bool[])sheet.on.Clone();
        var locked = (bool[])sheet.locked.Clone();
        var finder = new MistakeFinder();
        finder.Wrong(sheet, startOn: false);
        finder.Solvable(sheet, startOn: false);
        Assert.Equal(on, sheet.on);
        Assert.Equal(locked, sheet.locked);
    }
}
