/*
 * Plays the endless mode through SessionApp and checks its whole life: a level is drawn or
 * restored on start, saved after moves, and cleared and counted when won. The stored score is the
 * number of levels won, so the level on show is that score plus one; tests set a score in
 * beforeGame to begin at a chosen level. Describe writes a board as text, so that restored and
 * fresh boards can be compared in one assertion. Sessions given the same dataDir act as restarts
 * of one installation, and the second gets another seed so that a match can't come from a repeated
 * draw.
 */
using System.Text;
using Tallygrid.App;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The endless mode: levels counted per math type, pool and size drawn per level, the unfinished level
/// kept across visits and restarts, a refused snapshot, re-roll, surrender, and the win's record,
/// leaderboard submission and panel.
/// </summary>
[Collection("Statics")]
public sealed class EndlessTests
{
    /// <summary>
    /// Fixes the mode and leaves the rest to the caller. The beforeGame callback is the place to
    /// store a score or spoil data, as it runs before the level is set up.
    /// </summary>
    private static SessionApp Endless(int math = Game.MATH_ADD, ulong seed = 1, string? dataDir = null, Action<SessionApp>? beforeGame = null) =>
        new(mode: Game.MODE_ENDLESS, math: math, seed: seed, dataDir: dataDir, beforeGame: beforeGame);

    /// <summary>Every cell (value, symbol, text, on, lock), every box text and the solution: what a resumed level must bring back.</summary>
    private static string Describe(Puzzle.Board board)
    {
        // Unlike a plain comparison of puzzles, this includes the player's marks: a cell that is
        // on and locked ends in "#L", one that is off and unlocked in ".-".
        var sb = new StringBuilder();
        sb.Append(board.size[0]).Append('x').Append(board.size[1]).Append('\n');
        for (int r = 0; r < board.nodes.Count; r++)
        {
            foreach (var n in board.nodes[r])
                sb.Append(n.value).Append('|').Append(n.symbol).Append('|').Append(n.tmp.Text).Append('|')
                    .Append(n.isOn ? '#' : '.').Append(n.isLocked ? 'L' : '-').Append(' ');
            sb.Append(string.Concat(board.answers[r].Select(a => a ? '#' : '.'))).Append('\n');
        }
        foreach (var list in board.boxes)
            sb.AppendJoin(' ', list.Select(b => b.tmp.Text)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Pool and size are zero in the key because both change from level to level, while the count
    /// belongs to the math type alone.
    /// </summary>
    private static string Key(int math) => Player.GetScoreKey(math, Game.MODE_ENDLESS, 0, 0);

    [Fact]
    public void A_new_player_starts_at_level_1_and_each_win_counts_one_level()
    {
        using var app = Endless();
        var rules = (MD_3)app.game.mod!;
        // No stored score counts as 0 levels won, which gives level 1.
        Assert.Equal(1, rules.level);
        Assert.True(app.game.panelMenu.btnReroll.Active);
        Assert.True(app.game.panelMenu.btnHint.Active);
        Assert.Equal(MD_3.SURRENDER_TEXT, app.game.popupSurrender.tmp.Text);
        // The header fills in late: the number is not there after 0.35 seconds and is there after
        // 0.45.
        app.Run(0.35f);
        Assert.NotEqual("1", app.game.modeHeader.tmpSize.Text);
        app.Run(0.1f);
        Assert.Equal("1", app.game.modeHeader.tmpSize.Text);
        app.FinishOpening();
        // Cloned so that the event check below compares with the size as played, even if the
        // board's array is changed in place later.
        var size = (int[])app.board.size.Clone();
        int pool = app.game.modeData.poolIdx;

        // Ends the game as won directly; the board need not be solved for the win's bookkeeping to
        // run.
        app.game.End(true);

        Assert.Equal(1, app.player.LoadScore(Key(Game.MATH_ADD)));
        // A won level must not stay saved, or the next visit would resume it instead of drawing
        // level 2.
        Assert.False(app.game.savedData!.Exists());
        // The event names the level just won, 1, not the one that comes next.
        Assert.Equal([$"c_endless_level(math='add', mode=3, pool_idx={pool}, size='{size[0]}x{size[1]}', level=1)"], app.Events(MD_3.EVENT_ENDLESS_LEVEL));
        var header = app.game.panelGameOver.modeHeader;
        Assert.True(header.Active);
        app.Run(0.8f);
        Assert.Equal("1", header.tmpSize.Text);

        app.game.GoNext();
        app.RunUntilScene("Game");
        Assert.Equal(2, ((MD_3)app.game.mod!).level);
        app.Run(0.5f);
        Assert.Equal("2", app.game.modeHeader.tmpSize.Text);
    }

    [Fact]
    public void Every_level_draws_its_pool_and_its_size_from_the_endless_ranges()
    {
        using var app = Endless();
        var m = app.data.modeDataList.mathList![Game.MATH_ADD];
        // The order is smallest columns, smallest rows, largest columns, largest rows: here 4 to 6
        // columns and 4 to 7 rows, 12 sizes in all.
        m.endlessSize = [4, 4, 6, 7];
        var sizes = new HashSet<string>();
        var pools = new HashSet<int>();
        // Enough draws for each of the 12 sizes to come up about 25 times if they are equally
        // likely, so a missing one means the range is wrong.
        for (int i = 0; i < 300; i++)
        {
            // Without this, InitBoard would find the saved level and restore it, and no new draw
            // would take place.
            app.game.savedData!.Clear();
            app.game.mod!.InitBoard();
            sizes.Add(app.board.size[0] + "x" + app.board.size[1]);
            pools.Add(app.game.modeData.poolIdx);
            // Index and pool object must move together, since a board built from one pool but
            // saved under another index could not be restored.
            Assert.Same(m.numberPools![app.game.modeData.poolIdx], app.game.modeData.numberPool);
        }
        var expected = from c in Enumerable.Range(4, 3) from r in Enumerable.Range(4, 4) select c + "x" + r;
        // Sets have no order, so both sides are sorted as text before comparing; equality shows
        // that no size is missing and none lies outside the ranges.
        Assert.Equal(expected.OrderBy(s => s), sizes.OrderBy(s => s));
        Assert.Equal(Enumerable.Range(0, m.numberPools!.Length), pools.OrderBy(p => p));
    }

    [Theory]
    [InlineData(Game.MATH_ADD)]
    [InlineData(Game.MATH_MULTIPLY)]
    [InlineData(Game.MATH_SUBTRACT)]
    [InlineData(Game.MATH_DIVIDE)]
    [InlineData(Game.MATH_COMBO)]
    [InlineData(Game.MATH_BINARY)]
    public void An_unfinished_level_comes_back_after_a_restart_with_its_marks_and_level(int math)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-endless-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // Six levels won puts this session on level 7, which the restart must show again.
            using (var app = Endless(math, seed: 3, dataDir: dir, beforeGame: a => a.player.SaveScore(Key(math), 6)))
            {
                app.FinishOpening();
                Assert.Equal(7, ((MD_3)app.game.mod!).level);
                app.Tap(app.Cell(0, 0));
                app.Tap(app.Cell(1, 1));
                // A right click locks the cell, so the saved marks include a lock as well as two
                // toggled cells.
                app.RightClick(app.Cell(1, 0));
                // Saving waits SAVE_DELAY after a move; running just past it gets the marks
                // written before the session goes away.
                app.Run(MD_3.SAVE_DELAY + 0.05f);
                Assert.True(app.Cell(1, 0).isLocked);
                first = Describe(app.board);
                // Killed here: nothing more is written.
            }

            using var again = Endless(math, seed: 99, dataDir: dir);
            Assert.Equal(first, Describe(again.board));
            // The marks come back but the move history does not, so nothing done before the
            // restart can be undone.
            Assert.Empty(again.game.moves);
            Assert.Equal(7, ((MD_3)again.game.mod!).level);
            again.Run(0.5f);
            Assert.Equal("7", again.game.modeHeader.tmpSize.Text);
            // The binary settings follow from the restored pool: pool 0 gives length 1 without
            // zoom, any other pool length 2 with zoom.
            if (math == Game.MATH_BINARY)
            {
                int pool = again.game.modeData.poolIdx;
                Assert.Equal((pool != 0 ? 2 : 1, pool != 0), (again.game.binaryLength, again.game.enableZoomNode));
            }
        }
        finally
        {
            SessionApp.DeleteData(dir);
        }
    }

    /// <summary>Spoils the saved level (or the content) in one of the ways a snapshot can stop fitting.</summary>
    private static void Spoil(SessionApp app, string why)
    {
        // The keys follow the pattern board, math type, mode, field; 0 is addition and 3 is
        // endless, so only the level of the test below is touched.
        var store = SaveMan.ins!;
        switch (why)
        {
            case "pool gone":
                store.Save("board_0_3_poolIdx", 9);
                break;
            case "size outside the endless sizes":
                // Leaves the snapshot alone and narrows the content to 3 by 3, so a saved level of
                // another size no longer fits.
                app.data.modeDataList.mathList![0].endlessSize = [3, 3, 3, 3];
                break;
            case "damaged row":
                // The two rows have one and two cells, so they cannot form a rectangular board.
                store.Save("board_0_3_values", new[] { new[] { 1 }, new[] { 2, 3 } });
                break;
            case "lock marks missing":
                store.Delete("board_0_3_lockStates");
                break;
            default:
                // An unknown reason throws, so a misspelt test case fails instead of passing with
                // nothing spoiled.
                throw new ArgumentException(why);
        }
    }

    [Theory]
    [InlineData("pool gone")]
    [InlineData("size outside the endless sizes")]
    [InlineData("damaged row")]
    [InlineData("lock marks missing")]
    public void A_snapshot_that_does_not_fit_starts_a_new_level_with_one_log_line(string why)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallygrid-endless-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // Two levels won means level 3, and a refused snapshot must not change that number.
            using (var app = Endless(seed: 3, dataDir: dir, beforeGame: a => a.player.SaveScore(Key(Game.MATH_ADD), 2)))
            {
                app.FinishOpening();
                app.Tap(app.Cell(0, 0));
                app.Run(MD_3.SAVE_DELAY + 0.05f);
                first = Describe(app.board);
            }

            var lines = new List<string>();
            // Kept in a variable so that the finally block removes the very delegate that was
            // added; the event is static and would otherwise hold on to it after the test.
            Action<string> log = lines.Add;
            DevLog.Written += log;
            try
            {
                // The damage is done between opening the data and setting up the level, so the
                // game meets it on its first read.
                using var again = Endless(seed: 5, dataDir: dir, beforeGame: a => Spoil(a, why));
                Assert.Equal(1, lines.Count(l => l.Contains("Endless - the saved Addition level is not restored", StringComparison.Ordinal)));
                Assert.Equal(3, ((MD_3)again.game.mod!).level);
                string fresh = Describe(again.board);
                Assert.NotEqual(first, fresh);
                // The new level is whole: its own snapshot restores it exactly.
                Assert.True(again.game.savedData!.Exists(), why);
                // Reads the new snapshot back over the live board through a second object, with a
                // copy of the mode data. LoadConfig comes before Load, as pool and size have to be
                // settled before the cells.
                var check = new BoardSavedData(again.board, again.game.modeData.Copy());
                Assert.True(check.LoadConfig(), why);
                Assert.True(check.Load(), why);
                Assert.Equal(fresh, Describe(again.board));
                Assert.DoesNotContain(again.board.nodes.SelectMany(r => r), n => n.isLocked);
            }
            finally
            {
                DevLog.Written -= log;
            }
        }
        finally
        {
            SessionApp.DeleteData(dir);
        }
    }

    [Fact]
    public void Home_keeps_the_level_as_it_stands_and_the_next_visit_resumes_it()
    {
        using var app = Endless();
        app.FinishOpening();
        // With the question switched off, the tap on Home leaves without a dialog to answer.
        app.player.confirmQuit = false;
        app.Tap(app.Cell(0, 1));
        // Nothing runs past SAVE_DELAY between the move and Home, so leaving has to save the board
        // by itself.
        string left = Describe(app.board);

        app.Tap(app.game.btnHome);
        app.RunUntilScene(DevMenu.SCENE_NAME);

        // The mode data must be set before the scene loads. The 3 by 3 size is only part of the
        // request; the board is expected to come from the saved level.
        GameMan.ins!.modeData = AppBoot.ModeDataFor(new PlayRequest(Game.MATH_ADD, Game.MODE_ENDLESS, 0, 3, 3));
        app.stage.Scenes.LoadScene("Game");
        app.game.EnsureStarted();
        Assert.Equal(left, Describe(app.board));
    }

    [Fact]
    public void A_reroll_keeps_the_level_and_the_old_board_is_gone_for_good()
    {
        using var app = Endless(seed: 4, beforeGame: a => a.player.SaveScore(Key(Game.MATH_ADD), 4));
        // Grants the price first, so that the re-roll can be paid for.
        app.player.AddCoin(app.game.rerollCost);
        app.FinishOpening();
        string old = Describe(app.board);

        app.game.Reroll();
        app.RunUntilScene("Game");

        Assert.Equal(5, ((MD_3)app.game.mod!).level);
        Assert.NotEqual(old, Describe(app.board));
        // The new board is saved at once, before any move, so leaving now cannot bring the old one
        // back.
        Assert.True(app.game.savedData!.Exists());
        // Exactly one re-roll event may carry level 5, the level reached with four wins.
        Assert.Single(app.Events(Game.EVENT_REROLL), e => e.Contains("level=5"));
    }

    /// <summary>Remembers what reaches the leaderboards.</summary>
    private sealed class Sink : ILeaderboardSink
    {
        public readonly List<string> scores = new();

        /// <summary>
        /// Joins the arguments into one string, score@leaderboard#tag, so a single comparison
        /// covers them all.
        /// </summary>
        public void SubmitScore(long score, string leaderboardId, string tag) => scores.Add(score + "@" + leaderboardId + "#" + tag);
    }

    /// <summary>
    /// Submission needs both conditions: the service on and a release build. Each of the last two
    /// rows takes one of them away.
    /// </summary>
    [Theory]
    [InlineData(true, AppMan.ReleaseStatus.Release, true)]
    [InlineData(true, AppMan.ReleaseStatus.Beta, false)]
    [InlineData(false, AppMan.ReleaseStatus.Release, false)]
    public void A_won_level_goes_to_the_leaderboard_only_with_the_games_service_in_a_release_build(bool gpg, AppMan.ReleaseStatus status, bool submitted)
    {
        using var app = Endless(math: Game.MATH_MULTIPLY, beforeGame: a => a.player.SaveScore(Key(Game.MATH_MULTIPLY), 6));
        var sink = new Sink();
        // Replaced after the session is up, because starting it installs GPGMan as the sink, as
        // the next test shows.
        Leaderboards.sink = sink;
        app.FinishOpening();
        AppMan.ins!.GPG_ON = gpg;
        AppMan.ins.releaseStatus = status;

        app.game.End(true);

        // The win is counted locally in all three cases; only the submission depends on service
        // and build.
        Assert.Equal(7, app.player.LoadScore(Key(Game.MATH_MULTIPLY)));
        Assert.Equal(submitted ? ["7@leaderboard_endless_multiplication#"] : Array.Empty<string>(), sink.scores);
        // The button follows the service alone, so in a beta build it is visible although no score
        // was sent.
        Assert.Equal(gpg, app.game.panelGameOver.btnLeaderboard.Active);
    }

    [Fact]
    public void The_games_service_takes_the_submitted_levels()
    {
        using var app = Endless();
        Assert.NotNull(GPGMan.ins);
        // Compares identity, so wins reach the same GPGMan instance that the rest of the game
        // uses.
        Assert.Same(GPGMan.ins, Leaderboards.sink);
    }

    [Fact]
    public void A_loss_keeps_the_level_saved_and_counts_nothing()
    {
        using var app = Endless();
        app.FinishOpening();
        app.game.End(false);
        // The loss leaves the snapshot in place, so the same level can be resumed; the score stays
        // at 0 and the panel shows no level header.
        Assert.True(app.game.savedData!.Exists());
        Assert.Equal(0, app.player.LoadScore(Key(Game.MATH_ADD)));
        Assert.False(app.game.panelGameOver.modeHeader.Active);
    }

    private sealed class Selection : IModeSelection
    {
        public int selectedMath { get; init; }
        public int selectedMode => Game.MODE_ENDLESS;
        public int poolIdx => 0;
        public IReadOnlyList<BtnMain> sizeButtons => Array.Empty<BtnMain>();
    }

    /// <summary>
    /// The button shows the level to play next, so 12 levels won gives 13.
    /// </summary>
    [Theory]
    [InlineData(0, "Level:\n1")]
    [InlineData(12, "Level:\n13")]
    public void The_selection_button_names_the_next_level(int done, string text)
    {
        // The session supplies the player whose stored score the button reads; its own board plays
        // no part here.
        using var app = Endless(math: Game.MATH_SUBTRACT);
        app.player.SaveScore(Key(Game.MATH_SUBTRACT), done);
        var btn = new BtnMain("BtnEndless");
        // The caption is set beforehand, and the expected text is this caption followed by the
        // number.
        btn.tmpScore.Text = "Level:\n";

        Modifier.Create(Game.MODE_ENDLESS).InitBtnMode(new Selection { selectedMath = Game.MATH_SUBTRACT }, btn);

        Assert.Equal(text, btn.tmpScore.Text);
    }
}
