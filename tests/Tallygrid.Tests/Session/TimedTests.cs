/*
 * Checks the timed rules in a SessionApp without a window, stepping frames of 0.01 s so that a
 * change can be pinned to the frame in which a threshold is crossed. Timed writes its limits into
 * the loaded content before the Game screen exists; RunClockTo and RunUntil then step the game to
 * a time or a change, and the assertions read the bar, the rules, the result panel and the
 * analytics. The clock starts only after the opening, so a test has to get past that before it
 * calls RunClockTo. The managers are static instances, so tests that open an application dispose
 * it, and the shared collection keeps them from running in parallel.
 */
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The timed mode: thresholds from the content, the clock and its stars, the loss when the last star
/// runs out, scoring a win, the best times on the selection screen and the pause while the window has
/// no focus.
/// </summary>
[Collection("Statics")]
public sealed class TimedTests
{
    /// <summary>A timed addition game on the first pool and size (3 x 3) with L and I as given.</summary>
    private static SessionApp Timed(int l = 20, int i = 10, int cols = 3, int rows = 3) =>
        new(mode: Game.MODE_TIMED, cols: cols, rows: rows, beforeGame: a => SetLimits(a, 0, 0, l, i));

    /// <summary>
    /// Changes the loaded content in place, so it belongs in beforeGame: the content exists by then
    /// and the Game screen has not read it yet. The entries of timeIncList hold increments,
    /// although their field is called timeLimits too.
    /// </summary>
    private static void SetLimits(SessionApp app, int pool, int size, int l, int i)
    {
        var m = app.data.modeDataList.mathList![Game.MATH_ADD];
        m.timeLimitList![pool].timeLimits![size] = l;
        m.timeIncList![pool].timeLimits![size] = i;
    }

    /// <summary>Frames until the clock has reached <paramref name="seconds"/>.</summary>
    private static void RunClockTo(SessionApp app, float seconds)
    {
        // Stops at the first frame at or past the wanted time, so it overshoots by less than about
        // 0.01 s. If the clock is not running it returns at once without a step, and it also ends
        // when the time runs out first.
        var bar = app.game.timeBar;
        while (bar.isRunning && bar.curTime < seconds)
            app.Step();
    }

    /// <summary>Frames until <paramref name="changed"/> holds; the clock of the frame before and of the frame it happened in.</summary>
    private static (float before, float at) RunUntil(SessionApp app, Func<bool> changed)
    {
        // Gives up silently after 100,000 frames, about 1000 s of game time, so the caller has to
        // assert the result. If the condition already holds, no frame is stepped and both values
        // are the same.
        var bar = app.game.timeBar;
        float before = bar.curTime;
        for (int i = 0; i < 100_000 && !changed(); i++)
        {
            before = bar.curTime;
            app.Step();
        }
        return (before, bar.curTime);
    }

    [Fact]
    public void The_thresholds_are_L_plus_two_increments_L_plus_one_and_L_and_the_game_shows_them()
    {
        using var app = Timed(l: 20, i: 10);

        // The longest limit comes first: 20 + 2 * 10, 20 + 10, 20. The index is therefore the
        // number of stars minus one.
        Assert.Equal([40, 30, 20], MD_2.GetTimeLimits(Game.MATH_ADD, 0, 0));
        // The content's own table: pool 1, size 2 of addition.
        Assert.Equal([80 + 50, 80 + 25, 80], MD_2.GetTimeLimits(Game.MATH_ADD, 1, 2));

        var bar = app.game.timeBar;
        Assert.True(bar.Active);
        Assert.False(app.game.panelMenu.btnHint.Active);
        Assert.Equal(["0:40", "0:30", "0:20"], bar.tmps.Select(t => t.Text));
        Assert.Equal(40f, bar.maxTime);
        // Two-star and three-star markers where the bar ends when their time is up; the one-star marker stays put.
        float w = AppMan.screenW, left = -w * 0.5f;
        // The bar shrinks towards its left end, its scale being 1 - time / 40. At 30 s a quarter
        // is left, so this marker sits a quarter of the width from the left; the one for 20 s sits
        // in the middle.
        Assert.Equal(left + (1f - 30f / 40f) * w, bar.dots[1].LocalPosition.X, 3);
        Assert.Equal(left + (1f - 20f / 40f) * w, bar.dots[2].LocalPosition.X, 3);
        Assert.Equal(left + TimeBar.FIRST_DOT_X, bar.dots[0].LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(6f)]
    // The header column of a landscape window.
    [InlineData(Game.SIDE_COLUMN - 0.8f)]
    public void Threshold_labels_never_overlap_each_other_or_the_stars_on_a_narrow_bar(float width)
    {
        using var app = Timed(l: 20, i: 5);
        var bar = app.game.timeBar;
        // The width must be set before SetTimeLimits, which lays out the labels again. It is given
        // a copy of the limits the bar already has, so nothing but the width changes.
        bar.barWidth = width;
        bar.SetTimeLimits(bar.timeLimits.ToArray());
        // A label's position is its middle, so its edges lie half the text width to either side.
        float Right(int i) => bar.tmps[i].LocalPosition.X + bar.tmps[i].TextSize.X * 0.5f;
        float Left(int i) => bar.tmps[i].LocalPosition.X - bar.tmps[i].TextSize.X * 0.5f;
        for (int i = 1; i < 3; i++)
            Assert.True(Left(i) >= Right(i - 1), $"label {i} starts at {Left(i)}, the one before ends at {Right(i - 1)}");
        float stars = bar.iconStar.LocalPosition.X - bar.iconStar.HalfWidth;
        // The whole text width is subtracted here because this text is positioned by its right
        // end, unlike the threshold labels.
        float paused = bar.tmpPaused.LocalPosition.X - bar.tmpPaused.TextSize.X;
        // Clear by a tenth of a unit at least: touching reads as one word ("0:20" and the first star).
        Assert.True(Right(2) + 0.1f <= stars, $"the last label ends at {Right(2)}, the stars start at {stars}");
        Assert.True(Right(2) + 0.1f <= paused, $"the last label ends at {Right(2)}, \"Paused\" starts at {paused}");
        Assert.True(Left(0) >= -width * 0.5f, $"the first label starts at {Left(0)}, left of the bar");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(20, 3)]
    [InlineData(21, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 0)]
    [InlineData(-5, 0)]
    public void Stars_of_a_time_follow_the_thresholds(int time, int stars)
    {
        // Limits are inclusive: 20 s still earns three stars and 21 s two. Zero and negative times
        // earn none, like times over the last limit.
        Assert.Equal(stars, MD_2.GetStar(time, [40, 30, 20]));
    }

    [Fact]
    public void Other_modes_keep_the_bar_hidden()
    {
        using var app = new SessionApp(mode: Game.MODE_CASUAL);
        app.FinishOpening();
        Assert.False(app.game.timeBar.Active);
        Assert.True(app.game.panelMenu.btnHint.Active);
    }

    [Fact]
    public void The_clock_runs_from_the_start_shows_whole_seconds_and_loses_a_star_at_each_threshold()
    {
        using var app = Timed(l: 20, i: 10);
        var bar = app.game.timeBar;
        Assert.False(bar.isRunning);
        // The clock waits for the opening to finish, and by the time it runs the cover must be
        // gone.
        RunUntil(app, () => bar.isRunning);
        Assert.False(app.game.transCover.Active);

        Assert.Equal("0:00", bar.tmpCur.Text);
        var (before, at) = RunUntil(app, () => bar.tmpCur.Text != "0:00");
        // The frame before is still under one second and this one is not, so the text changed
        // exactly on the crossing frame.
        Assert.True(before < 1f && at >= 1f, $"{before} -> {at}");
        Assert.Equal("0:01", bar.tmpCur.Text);
        Assert.Equal(1f - bar.curTime / 40f, bar.bar.Scale.X, 4);

        // Taken before the first star goes, so the two node_zoom clips counted below are one for
        // each of the two stars lost.
        int mark = app.Mark;
        (before, at) = RunUntil(app, () => bar.star != 3);
        Assert.True(before < 20f && at >= 20f, $"{before} -> {at}");
        Assert.Equal(2, bar.star);
        // Re-theming a running bar keeps the stars that are left.
        bar.UpdateTheme(null);
        Assert.Equal(2, bar.star);
        // Index 2 belongs to the three-star limit, which has passed, so its marker and label take
        // text2Color; the two-star marker is still ahead and keeps the idle colour.
        Assert.Equal(app.game.theme!.text2Color, bar.dots[2].Color);
        Assert.Equal(app.game.theme.text2Color, bar.tmps[2].Color);
        Assert.Equal(app.game.theme.iconIdleColor, bar.dots[1].Color);

        // The extra 0.005 s is half a frame, so rounding in the summed frame times cannot stop the
        // loop just short of 30 s.
        RunClockTo(app, 30.005f);
        Assert.Equal(1, bar.star);
        Assert.Equal(2, app.Played("node_zoom", mark).Count);
        Assert.Equal(1, bar.iconStar.star);
    }

    [Fact]
    public void The_game_is_lost_on_the_first_frame_at_40_s_and_the_board_takes_no_taps_after()
    {
        using var app = Timed(l: 20, i: 10);
        app.FinishOpening();
        var bar = app.game.timeBar;
        RunClockTo(app, 38f);
        // The leave question open as the time runs out: it goes, so it never stands over the result.
        app.game.OnBtnHomeClick();
        Assert.True(app.game.popupSurrender.Active);

        // The open question does not stop the clock: it runs on from 38 s and halts on the frame
        // that reaches 40 s.
        var (before, at) = RunUntil(app, () => !bar.isRunning);
        Assert.True(before < 40f && at >= 40f, $"{before} -> {at}");
        Assert.Equal(0, bar.star);
        Assert.False(bar.iconStar.Active);
        Assert.True(app.game.transCover.Active);
        Assert.Equal(TimeBar.TIME_UP_TEXT, app.Warning);
        app.Run(0.5f);
        Assert.False(app.game.popupSurrender.Active);

        // Kept as text to compare after each tap, first under the cover and then behind the result
        // panel.
        string cells = app.State();
        app.Tap(app.Cell(0, 0));
        Assert.Equal(cells, app.State());
        Assert.False(app.game.ended);

        // With the 0.5 s above and the frames of the tap, this is just over 1.5 s after time up.
        // The loss is therefore declared with a delay, and ended was still false before it.
        app.Run(1.05f);
        Assert.True(app.game.ended);
        Assert.False(app.game.win);
        Assert.True(app.game.panelGameOver.IsShown);
        Assert.False(app.game.transCover.Active);
        app.Tap(app.Cell(0, 0));
        Assert.Equal(cells, app.State());
        // A score of 0 means that no best time was stored for this board.
        Assert.Equal(0, app.player.LoadScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_TIMED, 0, 0)));
        Assert.Equal("Sprites/UI/reset", app.game.panelGameOver.btnNext.icon.TexturePath);
        Assert.Single(app.Events("c_game_finish"), e => e.Contains("win='lose'") && e.Contains("reward_coin=0"));
        Assert.Empty(app.Events(MD_2.EVENT_TIMED_STAR));
    }

    [Fact]
    public void A_game_ended_as_lost_from_the_console_stops_the_clock_behind_the_panel()
    {
        using var app = Timed(l: 20, i: 10);
        app.FinishOpening();
        RunClockTo(app, 5f);

        // Ends at about 5 s. The 45 s that follow are more than the 35 s left, so a clock still
        // running would reach 40 s and bring up the time-up warning.
        app.game.End(false);
        app.Run(45f);

        Assert.False(app.game.timeBar.isRunning);
        Assert.True(app.game.timeBar.curTime < 6f);
        Assert.NotEqual(TimeBar.TIME_UP_TEXT, app.Warning);
        Assert.False(app.game.transCover.Active);
    }

    [Theory]
    // Game time is the whole seconds: 20.9 s is 20 s, still three stars.
    [InlineData(20.9f, 3, 20)]
    [InlineData(21f, 2, 21)]
    [InlineData(39.9f, 1, 39)]
    // A win within the first second counts one second, so it earns its stars and is kept as a best time.
    [InlineData(0.4f, 3, 1)]
    public void A_win_earns_the_stars_of_its_whole_seconds_and_their_coins(float at, int stars, int time)
    {
        using var app = Timed(l: 20, i: 10);
        app.FinishOpening();
        var rules = (MD_2)app.game.mod!;
        // Fixes the random draws and sets hintChance to 0 before End works out the reward, so the
        // coins can be compared with a formula.
        rules.random = new Rng(5);
        app.data.appData.hintChance = 0;
        RunClockTo(app, at);

        app.game.End(true);

        // The bar drops its third star at 20 s, yet a win at 20.9 s scores three, because the
        // result is rated by its whole seconds: 20 is still within the limit.
        Assert.Equal((stars, time), (rules.star, rules.gameTime));
        Assert.Equal(time, app.player.LoadScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_TIMED, 0, 0)));
        Assert.False(app.game.timeBar.isRunning);
        var panel = app.game.panelGameOver;
        Assert.True(panel.iconStar.Active);
        Assert.Equal(stars, panel.iconStar.star);
        Assert.Equal(Util.FormatTime(time), panel.tmpTime.Text);
        Assert.True(panel.tmpTime.Active);
        // The casual reward of the board with the timed bonus of the stars on top.
        var m = rules.mathData!;
        // The size term is columns plus rows minus 8, which is -2 for 3 x 3, so a small board
        // takes two coinInc off the base.
        int baseCoin = m.baseCoin + m.coinInc * (3 + 3 - 8) + m.poolCoin![0];
        // With the bonus for the stars taken off, the rest may be the base reward or one coin
        // less; both are accepted.
        Assert.Contains(app.game.rewardCoin - m.timedCoin![stars - 1], new[] { baseCoin - 1, baseCoin });
        Assert.Equal([$"c_timed_star(math='add', mode=2, pool_idx=0, size='3x3', star={stars})"], app.Events(MD_2.EVENT_TIMED_STAR));
    }

    [Fact]
    public void Only_a_better_time_replaces_the_best()
    {
        string key = Player.GetScoreKey(Game.MATH_ADD, Game.MODE_TIMED, 0, 0);
        using var app = Timed(l: 20, i: 10);
        // The first win stores 25; 30 is worse and 25 only equal, so both leave it alone; 12.2
        // counts as 12 and replaces it.
        foreach (var (at, best) in new[] { (25.5f, 25), (30f, 25), (25f, 25), (12.2f, 12) })
        {
            app.FinishOpening();
            // Sets the clock directly instead of stepping up to 30 s of frames in each round.
            app.game.timeBar.curTime = at;
            app.game.End(true);
            Assert.Equal(best, app.player.LoadScore(key));
            // The next game is a new Game screen, so app.game has to be read again afterwards, and
            // the opening has to be played again at the top of the loop.
            app.game.GoNext();
            app.RunUntilScene("Game");
            Assert.Equal(best, app.game.savedScore);
        }
    }

    [Fact]
    public void With_no_increment_the_stars_go_one_second_apart_and_a_win_keeps_the_stars_the_bar_showed()
    {
        using var app = Timed(l: 10, i: 0);
        app.FinishOpening();
        var bar = app.game.timeBar;
        // All three limits would fall on 10 s without an increment. The stars go at 10 s and 11 s
        // instead, each checked half a frame later.
        RunClockTo(app, 10.005f);
        Assert.Equal(2, bar.star);
        RunClockTo(app, 11.005f);
        Assert.Equal(1, bar.star);
        RunClockTo(app, 11.5f);

        app.game.End(true);

        // At 11.5 s the bar shows one star, and the rules and the panel must agree with it even
        // though the time is past the plain limit of 10 s.
        Assert.Equal(1, ((MD_2)app.game.mod!).star);
        Assert.Equal(1, app.game.panelGameOver.iconStar.star);
    }

    [Fact]
    public void The_clock_stands_still_while_the_window_has_no_focus()
    {
        using var app = Timed(l: 20, i: 10);
        app.FinishOpening();
        var bar = app.game.timeBar;
        app.Run(2f);
        float t = bar.curTime;

        app.stage.SetFocus(false);
        app.Run(30f);

        // Compared exactly, not within a tolerance: not one of the 3000 unfocused frames may add
        // to the clock.
        Assert.Equal(t, bar.curTime);
        Assert.Equal(3, bar.star);
        Assert.True(bar.tmpPaused.Active);
        Assert.False(bar.tmpCur.Active);
        Assert.False(bar.iconStar.Active);
        Assert.Equal(TimeBar.PAUSED_TEXT, bar.tmpPaused.Text);

        app.stage.SetFocus(true);
        app.Run(1f);
        // The clock goes on from where it stopped, with none of the lost time added; two decimals
        // allow for rounding over 100 frames.
        Assert.Equal(t + 1f, bar.curTime, 2);
        Assert.False(bar.tmpPaused.Active);
        Assert.True(bar.tmpCur.Active);
        Assert.True(bar.iconStar.Active);
    }

    /// <summary>The selection screen as the rules see it: a choice and its size buttons.</summary>
    private sealed class Selection : IModeSelection
    {
        public int selectedMath { get; init; }
        public int selectedMode { get; init; } = Game.MODE_TIMED;
        public int poolIdx { get; init; }
        public List<BtnMain> buttons { get; } = new();
        /// <summary>
        /// Hands out the list itself, so buttons added after construction are visible to the rules.
        /// </summary>
        public IReadOnlyList<BtnMain> sizeButtons => buttons;
    }

    [Fact]
    public void The_selection_screen_shows_each_size_s_best_time_and_its_stars()
    {
        using var app = new SessionApp(beforeGame: a => SetLimits(a, 1, 5, 400, 10));
        var sel = new Selection { selectedMath = Game.MATH_ADD, poolIdx = 1 };
        for (int i = 0; i < 6; i++)
            sel.buttons.Add(new BtnMain("Size" + i));
        // Pool 1 limits of addition: 25/35/45 s for 3x3, 50/65/80 s for 4x4; the last size here 400/410/420.
        int[] best = [0, 50, 130, 400, 500, 380];
        // A 0 stands for a size never won, so nothing is saved for it and the screen has to cope
        // with a missing score.
        for (int i = 0; i < best.Length; i++)
            if (best[i] > 0)
                app.player.SaveScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_TIMED, 1, i), best[i]);

        // The rules are created without a running game; SelectPool needs only the selection, the
        // saved scores and the limits, and writes its result into the buttons.
        Modifier.Create(Game.MODE_TIMED).SelectPool(sel);

        // Text and stars are checked separately: 380 s on the last size shows a dash here, yet
        // earns three stars below because it is within that size's 400 s limit.
        Assert.Equal(["Your best:\n-", "Your best:\n0:50", "Your best:\n2:10", "Your best:\n-", "Your best:\n-", "Your best:\n-"],
            sel.buttons.Select(b => b.tmpScore.Text));
        // 50 s meets the 50 s limit of 4x4 exactly and gives three stars; 130 s meets the last
        // limit of the next size, 80 + 2 * 25, and gives one.
        int[] stars = [0, 3, 1, 0, 0, 3];
        for (int i = 0; i < stars.Length; i++)
        {
            // Without stars the icon is hidden, and its texture is not checked because STAR_TAGS
            // starts at one star.
            Assert.Equal(stars[i] > 0, sel.buttons[i].iconScore.Active);
            if (stars[i] > 0)
                Assert.Equal(MD_2.STAR_TAGS[stars[i] - 1], sel.buttons[i].iconScore.TexturePath);
        }
    }
}
