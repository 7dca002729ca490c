using Game = Tallygrid.Session.Game;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>"Correct so far?" and "Rewind to the first mistake": what they mark and undo, what they cost, where they are offered.</summary>
[Collection("Statics")]
public sealed class MistakeToolsTests
{
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    // One solution: 1 + 2 in the top row, 7 alone in the bottom one, nothing in the middle row or the right column.
    private static readonly float[] Cols = [8, 2, 0];
    private static readonly float[] Rows = [3, 0, 7];

    private static SessionApp Open(bool startOn, string[] on, AppMan.Host channel = AppMan.Host.GooglePlay)
    {
        var app = new SessionApp(channel: channel);
        app.player.defNodeOn = startOn;
        app.FinishOpening();
        app.LoadLayout(OneToNine, on, Cols, Rows, answers: ["##.", "...", "#.."]);
        return app;
    }

    private static readonly string[] AllOff = ["...", "...", "..."];
    private static readonly string[] AllOn = ["###", "###", "###"];

    [Theory]
    // Cells start off: a good switch, the mistake (5 in a row that makes 0), two good switches after it.
    [InlineData(false, "0,0 1,1 0,1 2,0", 3, "#../.../...")]
    // The mistake is the last move.
    [InlineData(false, "0,0 0,1 1,2", 1, "##./.../...")]
    // Cells start on: switching off a cell the solution needs is the mistake, at the very first move.
    [InlineData(true, "0,0 1,1 1,0", 3, "###/###/###")]
    public void Rewind_undoes_back_to_the_last_position_that_can_still_be_solved(bool startOn, string taps, int undone, string after)
    {
        using var app = Open(startOn, startOn ? AllOn : AllOff);
        foreach (var t in taps.Split(' '))
            app.Tap(app.Cell(t[0] - '0', t[2] - '0'));
        int moves = app.game.moves.Count, hints = app.player.hint;
        app.game.OpenPanelMenu(true);

        app.game.RewindToMistake();

        Assert.Equal(after, app.State());
        Assert.Equal(moves - undone, app.game.moves.Count);
        Assert.Equal(hints - 1, app.player.hint);
        Assert.Equal(1, app.game.hintUsage);
        Assert.False(app.game.panelMenu.isOpen);
        Assert.Single(app.Events(Game.EVENT_REWIND_USE));
    }

    [Fact]
    public void The_rewound_moves_go_back_to_the_pool_and_the_next_taps_reuse_them()
    {
        using var app = Open(false, AllOff);
        foreach (var t in "0,0 1,1 0,1 2,0".Split(' '))
            app.Tap(app.Cell(t[0] - '0', t[2] - '0'));
        var rewound = app.game.moves.Skip(1).ToList();
        app.game.RewindToMistake();
        Assert.Single(app.game.moves);

        // Three taps after the rewind: no move is made new, each comes back from the pool.
        foreach (var t in "1,1 1,2 2,2".Split(' '))
            app.Tap(app.Cell(t[0] - '0', t[2] - '0'));
        var played = app.game.moves.Skip(1).ToList();
        Assert.Equal(3, played.Count);
        Assert.All(played, m => Assert.Contains(m, rewound));
        Assert.All(played, m => Assert.Single(m.nodes));
    }

    [Fact]
    public void A_lock_that_no_solution_keeps_is_a_mistake_the_rewind_takes_back()
    {
        using var app = Open(false, AllOff);
        app.Tap(app.Cell(0, 0));
        // Locked off, but the solution needs 2 on.
        app.RightClick(app.Cell(0, 1));
        app.Tap(app.Cell(2, 0));
        Assert.Equal("#l./.../#..", app.State());

        app.game.RewindToMistake();

        Assert.Equal("#../.../...", app.State());
    }

    [Fact]
    public void A_board_that_can_still_be_solved_has_nothing_to_rewind_and_costs_nothing()
    {
        using var app = Open(false, AllOff);
        app.Tap(app.Cell(0, 0));
        int hints = app.player.hint;

        app.game.RewindToMistake();

        Assert.Equal("#../.../...", app.State());
        Assert.Equal(hints, app.player.hint);
        Assert.Equal(Game.NO_MISTAKE_TEXT, app.Warning);
    }

    [Fact]
    public void A_mistake_older_than_the_moves_is_named_and_nothing_is_undone_or_spent()
    {
        // The mistake (5 on) is part of the loaded position, so no move leads back before it.
        using var app = Open(false, ["...", ".#.", "..."]);
        app.Tap(app.Cell(0, 0));
        int hints = app.player.hint;

        app.game.RewindToMistake();

        Assert.Equal("#../.#./...", app.State());
        Assert.Equal(hints, app.player.hint);
        Assert.Equal(Game.TOO_OLD_TEXT, app.Warning);
    }

    [Fact]
    public void Correct_so_far_marks_the_committed_cells_no_solution_allows_for_two_seconds()
    {
        using var app = Open(false, AllOff);
        app.Tap(app.Cell(0, 0));           // right
        app.Tap(app.Cell(1, 1));           // wrong: the middle row makes 0
        app.RightClick(app.Cell(2, 1));    // locked off: right
        app.RightClick(app.Cell(2, 0));    // locked off: wrong, 7 must be on
        int hints = app.player.hint;

        app.game.CorrectSoFar();

        Assert.Equal(hints - 1, app.player.hint);
        Assert.Equal(2, app.board.MistakeMarkCount);
        var marked = app.board.Children.Where(c => c.Name.StartsWith("MistakeMark_") && c.Active).Select(c => c.LocalPosition).ToHashSet();
        Assert.Equal(new[] { app.Cell(1, 1).LocalPosition, app.Cell(2, 0).LocalPosition }.ToHashSet(), marked);
        app.Run(1.9f);
        Assert.Equal(2, app.board.MistakeMarkCount);
        app.Run(0.2f);
        Assert.Equal(0, app.board.MistakeMarkCount);
    }

    [Fact]
    public void Correct_so_far_with_nothing_to_mark_says_whether_the_cells_fit_together()
    {
        using (var app = Open(false, ["#..", "...", "#.."]))
        {
            app.game.CorrectSoFar();
            Assert.Equal(0, app.board.MistakeMarkCount);
            Assert.Equal(Game.ALL_CORRECT_TEXT, app.Warning);
        }
        // Ones making 1 in every line: either diagonal. Each top cell alone is right, both together are not.
        using (var app = new SessionApp(cols: 2, rows: 2))
        {
            app.player.defNodeOn = false;
            app.FinishOpening();
            app.LoadLayout(new[,] { { 1, 1 }, { 1, 1 } }, ["##", ".."], [1, 1], [1, 1], answers: ["#.", ".#"]);
            app.game.CorrectSoFar();
            Assert.Equal(0, app.board.MistakeMarkCount);
            Assert.Equal(Game.APART_TEXT, app.Warning);
        }
    }

    [Theory]
    [InlineData(AppMan.Host.GooglePlay, true)]
    [InlineData(AppMan.Host.Itchio, false)]
    public void Without_hints_neither_runs_and_the_hint_panel_opens_where_hints_are_sold(AppMan.Host channel, bool panel)
    {
        using var app = Open(false, AllOff, channel);
        app.Tap(app.Cell(1, 1));
        app.player.hint = 0;

        app.game.CorrectSoFar();
        Assert.Equal(0, app.board.MistakeMarkCount);
        Assert.Equal(panel, app.game.panelGetHint.IsShown);
        app.game.RewindToMistake();
        Assert.Equal(".../.#./...", app.State());
        Assert.Equal(0, app.player.hint);
    }

    [Theory]
    [InlineData(Game.MODE_CASUAL, true)]
    [InlineData(Game.MODE_ENDLESS, true)]
    [InlineData(Game.MODE_EXPERT, false)]
    [InlineData(Game.MODE_TIMED, false)]
    public void The_menu_offers_them_in_casual_and_endless_games_and_always_shows_the_code(int mode, bool offered)
    {
        using var app = new SessionApp(mode: mode, cols: 4, rows: 4, seed: 5);
        app.FinishOpening();
        var tools = app.game.panelMenu.tools;
        Assert.Equal(offered, tools.btnCheck.Active);
        Assert.Equal(offered, tools.btnRewind.Active);
        Assert.True(tools.btnCopy.Active);
        Assert.Equal("Code  " + app.game.puzzleCode, tools.tmpCode.Text);
        // The menu waits below the screen deep enough to hide the card.
        Assert.Equal(-app.game.panelMenu.OpenRise, app.game.panelMenu.footer.bg.LocalPosition.Y, 3);
    }
}
