using Game = Tallygrid.Session.Game;
using Tallygrid.Progress;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>Where a game ends, it becomes a row of the history: won, or given up where that loses the board.</summary>
[Collection("Statics")]
public sealed class HistoryRecordTests
{
    private static List<GameRecord> Rows() => SaveMan.ins!.history.All(out _);

    [Fact]
    public void A_won_game_is_written_with_its_code_time_moves_undos_and_hints_including_the_winning_move()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        AppClock.Now = () => now;
        using var app = new SessionApp(math: Game.MATH_ADD, pool: 0, cols: 4, rows: 3);
        app.FinishOpening();
        var wrong = app.board.GetWrongNodes();
        Assert.NotEmpty(wrong);
        // One move taken back, then the way to the solution.
        app.Tap(wrong[0]);
        app.game.Undo();
        now += TimeSpan.FromSeconds(83);
        int taps = 0;
        foreach (var n in app.board.GetWrongNodes())
        {
            if (app.game.ended)
                break;
            app.Tap(n);
            taps++;
        }
        Assert.True(app.game.ended && app.game.win);
        app.Step();

        var row = Assert.Single(Rows());
        Assert.Equal(GameResult.Won, row.result);
        Assert.Equal((Game.MATH_ADD, Game.MODE_CASUAL, 0, 4, 3), (row.mathType, row.modeType, row.poolIdx, row.width, row.height));
        Assert.Equal(now, row.playedAt);
        Assert.Equal(TimeSpan.FromSeconds(83), row.time);
        Assert.Equal(1 + taps, row.moves);
        Assert.Equal(1, row.undos);
        Assert.Equal(0, row.hints);
        // The board's share code, which plays this very board.
        Assert.True(Tallygrid.Data.PuzzleCode.TryParse(row.code, out var code, out string why), why);
        Assert.Equal(app.game.puzzleCode, code);
        // The next frames and leaving write nothing more.
        app.Run(0.5f);
        app.game.GoHome();
        app.RunUntilScene("MainMenu");
        Assert.Single(Rows());
    }

    [Theory]
    [InlineData(Game.MODE_CASUAL, 1, true)]
    [InlineData(Game.MODE_EXPERT, 1, true)]
    // Leaving an endless level keeps it to come back to: no game has ended.
    [InlineData(Game.MODE_ENDLESS, 1, false)]
    // Left before a single move: nothing was played.
    [InlineData(Game.MODE_CASUAL, 0, false)]
    public void Giving_up_is_a_surrendered_game_only_where_it_loses_the_board(int mode, int moves, bool kept)
    {
        using var app = new SessionApp(mode: mode, cols: 4, rows: 3);
        app.FinishOpening();
        for (int i = 0; i < moves; i++)
            app.Tap(app.board.nodes[0][0]);
        app.game.Surrender();
        app.RunUntilScene("MainMenu");

        var rows = Rows();
        Assert.Equal(kept ? 1 : 0, rows.Count);
        if (kept)
            Assert.Equal((GameResult.Surrendered, mode, moves), (rows[0].result, rows[0].modeType, rows[0].moves));
    }
}
