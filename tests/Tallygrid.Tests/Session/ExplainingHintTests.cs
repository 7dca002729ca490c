using Game = Tallygrid.Session.Game;
using Tallygrid.Puzzle;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The explaining hint: it never sends a player on another valid path back to the stored solution, it
/// names the line that decides its cell, lights that line and says why in one sentence.
/// </summary>
[Collection("Statics")]
public sealed class ExplainingHintTests
{
    private static Node CellOf(SessionApp app, int cell) => app.board.nodes[cell / app.board.Columns][cell % app.board.Columns];

    private static bool[] Answers(Puzzle.Board b) => b.answers.SelectMany(r => r).ToArray();

    [Theory]
    [InlineData(Game.MATH_MULTIPLY, 1)]
    [InlineData(Game.MATH_DIVIDE, 1)]
    [InlineData(Game.MATH_BINARY, 1)]
    public void A_player_on_another_valid_solution_is_only_ever_pointed_along_it(int math, int pool)
    {
        using var app = new SessionApp(math: math, pool: pool, cols: 5, rows: 5);
        app.FinishOpening();
        var board = app.board;
        // A board with free cells: flipping every one of them is another solution, unlike the stored one.
        ulong free = 0;
        for (ulong seed = 1; seed < 200 && free == 0; seed++)
        {
            board.random = new Rng(seed);
            board.Init();
            board.InitRandomValues();
            free = board.Solver.Free;
        }
        Assert.NotEqual(0UL, free);
        var answers = Answers(board);
        int n = answers.Length;
        var other = new bool[n];
        for (int i = 0; i < n; i++)
            other[i] = answers[i] ^ ((free >> i & 1) != 0);
        // The player has the other solution everywhere but in a few cells, and its free cells locked.
        var rng = new Rng(3);
        for (int i = 0; i < n; i++)
        {
            bool isFree = (free >> i & 1) != 0;
            CellOf(app, i).SetOn(isFree || rng.Next(3) != 0 ? other[i] : !other[i]);
            CellOf(app, i).SetLock(isFree);
        }
        Assert.Contains(CellOf(app, System.Numerics.BitOperations.TrailingZeroCount(free)), board.GetWrongNodes());

        app.player.hint = 99;
        // The board was rebuilt under a running game, so its check no longer follows the boxes: the
        // position is compared with the other solution instead.
        int Left() => Enumerable.Range(0, n).Count(i => CellOf(app, i).isOn != other[i]);
        for (int guard = 0; guard < n && Left() > 0; guard++)
        {
            app.game.Hint();
            app.Run(Game.HINT_FLIGHT + 0.05f);
            var advice = app.game.LastHint!;
            var node = CellOf(app, advice.cell);
            Assert.Equal(HintKind.Mistake, advice.kind);
            Assert.Equal(other[advice.cell], advice.on);
            Assert.NotEqual(other[advice.cell], node.isOn);
            node.SetOn(advice.on);
        }
        Assert.Equal(0, Left());
        Assert.True(board.Check());
    }

    [Fact]
    public void A_hint_names_its_line_lights_it_and_says_why_until_a_cell_is_switched()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        // Row 1 (1 2 3) must make 6: all on; rows 2 and 3 make 0: all off. The middle of row 1 is off.
        app.LoadLayout(new[,] { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } }, ["#.#", "...", "..."], cols: [1, 2, 3], rows: [6, 0, 0],
            answers: ["###", "...", "..."]);
        app.player.hint = 5;

        app.game.Hint();
        app.Run(Game.HINT_FLIGHT - 0.1f);
        // Nothing is lit while the spark flies.
        Assert.False(app.game.tmpHintReason.Active);

        app.Run(0.15f);
        var advice = app.game.LastHint!;
        Assert.Equal((1, true, HintKind.Mistake), (advice.cell, advice.on, advice.kind));
        Assert.Equal("Row 1 can only make 6 with this cell on.", app.game.tmpHintReason.Text);
        Assert.True(app.game.tmpHintReason.Active);
        var bar = app.board.HintLineA!;
        Assert.True(bar.Active);
        Assert.False(app.board.HintLineB?.Active ?? false);
        // The band runs along row 1, from its West box to its East box.
        Assert.Equal(app.BoxAt(Dir.West, 0).LocalPosition.Y, bar.LocalPosition.Y, 3);
        Assert.True(bar.Size.X > app.BoxAt(Dir.East, 0).LocalPosition.X - app.BoxAt(Dir.West, 0).LocalPosition.X);

        // Switching any cell changes the position the sentence spoke of: it goes, and so does the band.
        app.Cell(2, 2).SetOn(true);
        Assert.False(app.game.tmpHintReason.Active);
        Assert.False(bar.Active);
        app.Cell(2, 2).SetOn(false);

        // Left alone, the sentence stays its time and then goes.
        app.game.Hint();
        app.Run(Game.HINT_FLIGHT + 0.05f);
        Assert.True(app.game.tmpHintReason.Active);
        app.Run(Game.HINT_TEXT_TIME + 0.1f);
        Assert.False(app.game.tmpHintReason.Active);
    }

    [Fact]
    public void With_no_cell_wrong_the_hint_shows_the_next_settled_cell_then_a_guess_once_none_is_left()
    {
        using var app = new SessionApp(cols: 3, rows: 2);
        app.FinishOpening();
        // Column 3 settles 5 on and 7 off; the ones on the left solve it on either diagonal, which no line decides.
        app.LoadLayout(new[,] { { 1, 1, 5 }, { 1, 1, 7 } }, [".##", "..."], cols: [1, 1, 5], rows: [6, 1], answers: ["#.#", ".#."]);
        app.player.hint = 5;

        // (0, 1) is right on one diagonal, so nothing is wrong: the first settled cell is shown, already on.
        app.game.Hint();
        app.Run(Game.HINT_FLIGHT + 0.05f);
        var next = app.game.LastHint!;
        Assert.Equal((2, true, HintKind.Forced), (next.cell, next.on, next.kind));
        Assert.Equal("Row 1 can only make 6 with this cell on.", next.text);

        // Once the settled cells are locked only a guess is left: the diagonal nearest the position.
        app.Cell(0, 2).SetLock(true);
        app.Cell(1, 2).SetLock(true);
        app.game.Hint();
        app.Run(Game.HINT_FLIGHT + 0.05f);
        var guess = app.game.LastHint!;
        Assert.Equal((3, true, HintKind.Guess), (guess.cell, guess.on, guess.kind));
        Assert.Null(app.board.HintLineA is { Active: true } ? app.board.HintLineA : null);
        // The stored answer is the other diagonal: the old hint would have sent the player back to it.
        Assert.Contains(app.Cell(0, 1), app.board.GetWrongNodes());
    }

    [Fact]
    public void Locks_that_no_solution_keeps_are_pointed_out()
    {
        using var app = new SessionApp();
        app.FinishOpening();
        app.LoadLayout(new[,] { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } }, ["##.", "...", "..."], cols: [1, 2, 3], rows: [6, 0, 0],
            answers: ["###", "...", "..."]);
        // (2, 2) locked on: row 3 must make 0, so it cannot stay.
        app.Cell(2, 2).SetOn(true);
        app.Cell(2, 2).SetLock(true);
        app.player.hint = 5;

        app.game.Hint();
        app.Run(Game.HINT_FLIGHT + 0.05f);
        var advice = app.game.LastHint!;
        Assert.Equal((8, false, HintKind.BadLock), (advice.cell, advice.on, advice.kind));
        Assert.Equal("Unlock this cell: row 3 can only make 0 with this cell off.", advice.text);
    }
}
