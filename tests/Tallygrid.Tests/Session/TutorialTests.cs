/*
 * Drives introduction levels through a SessionApp by running frames and sending taps, then
 * compares text snapshots of the board taken before and after. Tests that walk the tutorial first
 * call FinishOpening, then UntilStep before an action, because a tap counts for a step once that
 * step is active. TargetOf reads the step's own element from its data, while Others and Bubbles
 * help show that wrong taps leave no trace. WinBySolution goes around the taps and sets the
 * solver's answer directly, for the test that cares about rewards and saving.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Services;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>
/// The tutorial overlay on the introduction levels: each step waits for its one action, everything else
/// is ignored, the frames come from the pool, and the last action wins the level.
/// </summary>
[Collection("Statics")]
public sealed class TutorialTests
{
    /// <summary>
    /// The math value does double duty: it selects the level here and serves as the index into
    /// howtoList when a test reads the expected steps.
    /// </summary>
    private static SessionApp Intro(int math) => new(mode: Game.MODE_HOWTO, math: math);

    /// <summary>Runs frames until step <paramref name="i"/> is shown and waiting.</summary>
    private static void UntilStep(SessionApp app, int i)
    {
        // Both conditions matter: after an action isActive is false until a later step shows, and
        // idx alone does not say that the step is waiting. If the step is already up, no frame
        // runs.
        var h = app.game.howto;
        for (int k = 0; k < 300 && !(h.isActive && h.idx == i); k++)
            app.Step();
        // The loop ends either on success or after 300 frames, so the condition is tested again
        // here; a stuck tutorial fails with its position instead of hanging.
        Assert.True(h.isActive && h.idx == i, $"step {i} never showed (at {h.idx}, active {h.isActive})");
    }

    /// <summary>
    /// The first two ints address the element for howto.Element, so a step needs at least one
    /// pointer with two numbers. The walking loops call this for TARGET_ANY steps too, although
    /// they then tap the cover.
    /// </summary>
    private static int[] TargetOf(HowtoStep step) => step.pointers![0].ints!;

    /// <summary>Every cell and box but the step's target: taps on them must change nothing.</summary>
    private static IEnumerable<Entity> Others(SessionApp app, Entity? target)
    {
        // Elements are yielded lazily, so the caller's taps happen while these lists are being
        // walked. A null target would leave nothing out.
        foreach (var row in app.board.nodes)
            foreach (var n in row)
                if (n != target)
                    yield return n;
        foreach (var list in app.board.boxes)
            foreach (var b in list)
                if (b != target)
                    yield return b;
    }

    /// <summary>
    /// One character per box in list order, '1' where the bubble is shown. It is compared alongside
    /// State so that a stray tap on a box is noticed as well as one on a cell.
    /// </summary>
    private static string Bubbles(SessionApp app) =>
        string.Concat(app.board.boxes.SelectMany(l => l).Select(b => b.IsCurrentShown ? '1' : '0'));

    [Theory]
    [InlineData(Game.MATH_ADD)]
    [InlineData(Game.MATH_MULTIPLY)]
    [InlineData(Game.MATH_SUBTRACT)]
    [InlineData(Game.MATH_DIVIDE)]
    [InlineData(Game.MATH_COMBO)]
    [InlineData(Game.MATH_BINARY)]
    public void Each_tutorial_is_won_by_its_expected_actions_while_every_other_tap_is_ignored(int math)
    {
        using var app = Intro(math);
        app.FinishOpening();
        var howto = app.game.howto;
        var steps = app.data.howtoDataList.howtoList![math].steps!;
        Assert.NotEmpty(steps);
        for (int i = 0; i < steps.Length; i++)
        {
            // The snapshots below must be taken after the step is up, so that they describe the
            // board the wrong taps will meet.
            UntilStep(app, i);
            var step = steps[i];
            Assert.Equal(step.text, howto.tmp.Text);
            Assert.Equal(step.voice, SoundMan.ins!.voiceSource.Clip?.Name);
            Assert.Equal(step.pointers!.Length, howto.pointers.Count);
            string state = app.State(), bubbles = Bubbles(app);

            if (step.target == Howto.TARGET_ANY)
            {
                // The cover is over the board: a tap on a cell advances the step and switches nothing.
                app.Tap(app.Cell(0, 0));
                // There is no wrong tap to try on such a step, since a tap on the cover ends it;
                // hence the continue.
                Assert.Equal(state, app.State());
                Assert.False(howto.isActive);
                continue;
            }

            var p = TargetOf(step);
            var target = howto.Element(p[0], p[1])!;
            // Wrong taps come before the right one, while the step is still waiting; after the
            // right one there would be no step left to ignore them.
            foreach (var other in Others(app, target))
                app.Tap(other);
            Assert.Equal(state, app.State());
            Assert.Equal(bubbles, Bubbles(app));
            Assert.True(howto.isActive && howto.idx == i, $"step {i} moved on without its action");

            app.Tap(target);
            Assert.False(howto.isActive);
            // A cell target must change the board text. For a box target, apart from the lock
            // check below, closing the step is the whole proof.
            if (target is Node)
                Assert.NotEqual(state, app.State());
            if (step.target == Howto.TARGET_LOCK)
                Assert.Contains('L', app.State());
        }
        app.Run(1f);
        Assert.True(app.game.ended && app.game.win, "the last action of the tutorial wins the level");
        // After the last step the board is the player's again.
        Assert.False(howto.cover.Active);
        Assert.All(app.board.nodes.SelectMany(r => r), c => Assert.True(c.enableOn && c.enableLock));
    }

    /// <summary>
    /// Starts a long press on the switching step, finishes that step by letting go, then plays on
    /// to the lock step and taps the cells there.
    /// </summary>
    [Fact]
    public void A_long_press_on_a_cell_to_switch_never_locks_it_and_a_lock_step_ignores_switching()
    {
        using var app = Intro(Game.MATH_ADD);
        app.FinishOpening();
        var howto = app.game.howto;
        var steps = app.data.howtoDataList.howtoList![0].steps!;
        // The first number being below 10 selects a cell, since top boxes are addressed with 10;
        // the cast to Node further down depends on it.
        int on = Array.FindIndex(steps, s => s.target == Howto.TARGET_ON && TargetOf(s)[0] < 10);
        // This index has to be greater than the one above, because the held cell is released
        // inside the loop that runs from one to the other.
        int lockStep = Array.FindIndex(steps, s => s.target == Howto.TARGET_LOCK);
        for (int i = 0; i < on; i++)
        {
            UntilStep(app, i);
            var p = TargetOf(steps[i]);
            app.Tap(steps[i].target == Howto.TARGET_ANY ? howto.cover : howto.Element(p[0], p[1])!);
        }
        UntilStep(app, on);
        var t = TargetOf(steps[on]);
        var cell = (Node)howto.Element(t[0], t[1])!;
        // The cell stays pressed for 0.2 s beyond LOCK_TIME and is not released yet, so both the
        // missing lock and the still waiting step are checked in mid-press.
        app.Press(cell);
        app.Run(Node.LOCK_TIME + 0.2f);
        Assert.False(cell.isLocked);
        Assert.True(howto.isActive, "holding the cell is not the step's action yet");

        // The loop begins at the step already on screen, so UntilStep is skipped for it, and
        // releasing the held cell is what completes it.
        for (int i = on; i < lockStep; i++)
        {
            if (i > on)
                UntilStep(app, i);
            var p = TargetOf(steps[i]);
            if (i == on)
                app.Release(cell);
            else
                app.Tap(steps[i].target == Howto.TARGET_ANY ? howto.cover : howto.Element(p[0], p[1])!);
        }
        UntilStep(app, lockStep);
        string state = app.State();
        var lt = TargetOf(steps[lockStep]);
        var lockTarget = howto.Element(lt[0], lt[1])!;
        // Every cell is tapped without effect, so the lock step's target has to be something other
        // than a cell; a single tap on it then produces the 'L'.
        foreach (var n in app.board.nodes.SelectMany(r => r))
            app.Tap(n);
        Assert.Equal(state, app.State());
        app.Tap(lockTarget);
        Assert.False(howto.isActive);
        Assert.Contains('L', app.State());
    }

    [Fact]
    public void The_frames_come_from_the_pool_span_their_elements_and_go_back_when_the_step_ends()
    {
        using var app = Intro(Game.MATH_ADD);
        app.FinishOpening();
        var howto = app.game.howto;
        UntilStep(app, 0);
        // A copy is needed because the step's end empties howto.pointers, and these same frames
        // are examined afterwards.
        var frames = howto.pointers.ToList();
        Assert.All(frames, f => Assert.Contains(f, ObjectMan.ins!.pool));

        // [10, 2, 10, 2] frames the third top box alone; [0, 0, 0, 2] the first three cells of the top row.
        var single = HowtoPointer.Create(app.board, howto.Element(10, 2)!.LocalPosition, howto.Element(10, 2)!.LocalPosition);
        var run = HowtoPointer.Create(app.board, howto.Element(0, 0)!.LocalPosition, howto.Element(0, 2)!.LocalPosition);
        // The size, scale and alpha below are the settled values, so the frames get 0.4 s to reach
        // them.
        app.Run(0.4f);
        Assert.Equal(howto.Element(10, 2)!.LocalPosition, single.LocalPosition);
        Assert.Equal(new Vector2(single.defSize, single.defSize), single.sr.Size);
        // A frame sits midway between its two end elements: cells 0 and 2 put it on cell 1. Its
        // width is the two cell distances between the end centres plus one defSize, and its height
        // stays defSize.
        Assert.Equal(howto.Element(0, 1)!.LocalPosition, run.LocalPosition);
        Assert.Equal(new Vector2(2 * Tallygrid.Puzzle.Board.NODE_DIST + run.defSize, run.defSize), run.sr.Size);
        Assert.Equal((1f, 1f), (run.Scale.X, run.Alpha));
        Assert.Equal(1.8f, run.defSize, 3);

        app.Tap(howto.cover);
        Assert.Empty(howto.pointers);
        app.Run(0.3f);
        // The pool keeps frames in use as well as free ones; isPoolReady marks those that may be
        // handed out again.
        Assert.All(frames, f => Assert.True(f.isPoolReady && !f.Active));
        // A flash request passes the free frames over and makes a flash; a frame request takes a free frame again.
        int before = ObjectMan.ins!.pool.Count;
        var fx = VFX.Create(null, app.Cell(0, 0))!;
        Assert.Equal(before + 1, ObjectMan.ins.pool.Count);
        // The frames made by hand above were never released, so the reused one must come from the
        // finished step, and the pool must not grow.
        var again = HowtoPointer.Create(app.board, Vector2.Zero, Vector2.Zero);
        Assert.Contains(again, frames);
        Assert.Equal(before + 1, ObjectMan.ins.pool.Count);
    }

    [Fact]
    public void A_reset_closes_the_menu_forgets_the_moves_and_starts_the_tutorial_over_after_0_4_s()
    {
        using var app = Intro(Game.MATH_ADD);
        app.FinishOpening();
        var howto = app.game.howto;
        var steps = app.data.howtoDataList.howtoList![0].steps!;
        // Four steps are played so that there are moves to forget and a position other than zero
        // to return from.
        for (int i = 0; i < 4; i++)
        {
            UntilStep(app, i);
            var p = TargetOf(steps[i]);
            app.Tap(steps[i].target == Howto.TARGET_ANY ? howto.cover : howto.Element(p[0], p[1])!);
        }
        UntilStep(app, 4);
        Assert.NotEmpty(app.game.moves);
        app.game.OpenPanelMenu(true);

        app.game.Reset();

        Assert.False(howto.isActive);
        Assert.False(app.game.btnMenu.isOpen);
        Assert.Empty(app.game.moves);
        Assert.Equal("###/###", app.State());
        // The two runs bracket the delay: at 0.35 s nothing shows yet, at 0.45 s the first step is
        // up.
        app.Run(0.35f);
        Assert.False(howto.isActive);
        app.Run(0.1f);
        Assert.True(howto.isActive && howto.idx == 0);
    }

    [Fact]
    public void The_introduction_shows_the_voice_switch_hides_the_other_tools_and_pays_nothing()
    {
        using var app = Intro(Game.MATH_SUBTRACT);
        var menu = app.game.panelMenu;
        Assert.True(menu.btnVoice.Active && menu.btnEmpty.Active);
        Assert.False(menu.btnUndo.Active || menu.btnHint.Active || menu.btnSaveState.Active || menu.btnLoadState.Active || menu.btnInfo.Active);
        Assert.False(app.game.panelGameOver.btnNext.Active);
        Assert.Equal(MD_4.SURRENDER_TEXT, app.game.popupSurrender.tmp.Text);
        // The size follows from the boxes: three columns, two rows; every cell starts switched on.
        Assert.Equal(new[] { 3, 2 }, app.game.modeData.size);
        Assert.Equal("###/###", app.State());
        app.Run(1f);
        Assert.Equal("", app.game.modeHeader.tmpSize.Text);
    }

    [Fact]
    public void Finishing_an_introduction_is_recorded_once_and_earns_nothing()
    {
        using var app = Intro(Game.MATH_MULTIPLY);
        app.FinishOpening();
        string key = MD_4.ScoreKey(Game.MATH_MULTIPLY);
        Assert.Equal(0, app.player.LoadScore(key));
        int coin = app.player.coin, hint = app.player.hint;
        ulong counter = Tallygrid.Progress.SaveMan.ins!.counter;

        WinBySolution(app);
        // The rise of the save counter during the first win is kept as the yardstick for the
        // replay.
        ulong firstWin = Tallygrid.Progress.SaveMan.ins.counter - counter;

        Assert.True(app.game.win);
        Assert.Equal(1, app.player.LoadScore(key));
        Assert.Equal((0, 0), (app.game.rewardCoin, app.game.rewardHint));
        Assert.Equal((coin, hint), (app.player.coin, app.player.hint));
        for (int m = 0; m < 3; m++)
            Assert.Equal(0, app.player.GetStat("req_" + m));

        // A replay starts with the introduction marked done and writes nothing new.
        app.stage.Scenes.LoadScene("Game");
        app.Screen.EnsureStarted();
        app.FinishOpening();
        Assert.Equal(1, app.game.savedScore);
        // The baseline is taken again after loading, so saves made while the scene starts do not
        // count towards the replay.
        counter = Tallygrid.Progress.SaveMan.ins.counter;
        WinBySolution(app);
        Assert.True(app.game.win);
        Assert.Equal(1, app.player.LoadScore(key));
        Assert.Equal((0, 0), (app.game.rewardCoin, app.game.rewardHint));
        // Only the play times are saved again; the score is not.
        Assert.Equal(firstWin - 1, Tallygrid.Progress.SaveMan.ins.counter - counter);
    }

    /// <summary>Sets the one solution on the board, as taps would.</summary>
    internal static void WinBySolution(SessionApp app)
    {
        var md = app.game.modeData;
        int math = md.mathType;
        LevelSolver solver;
        // Without nodes in the mode data, as an introduction may have it, the puzzle is built from
        // the tutorial data for the same math type.
        if (md.nodes != null)
            solver = LevelSolver.For(md);
        else
        {
            var h = app.data.howtoDataList.howtoList![math];
            solver = new LevelSolver(math, h.nodes!, h.boxes!, h.symbols);
        }
        // A puzzle with no solution or several fails here, before the board is touched.
        Assert.Equal(1, solver.Count(2, out var on));
        for (int r = 0; r < solver.rows; r++)
            for (int c = 0; c < solver.cols; c++)
                if (app.Cell(r, c).isOn != on![r, c])
                    app.Cell(r, c).SetOn(on[r, c]);
        // Callers check the win straight after this, so the frame that lets the game notice the
        // finished board is run here.
        app.Step();
    }
}
