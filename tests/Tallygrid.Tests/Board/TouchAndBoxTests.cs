/*
 * Drives a board through simulated presses, holds, drags and right clicks, then checks cell and
 * box state, the recorded moves and the sounds. Open3x3 supplies the board except where a test
 * needs another size or number pool. Tests that check sounds read app.Time into t0 before they
 * act, so ClipsSince(t0) leaves out what the set-up played. The app works with static state such
 * as ObjectMan.ins, and tests in one xUnit collection do not run in parallel with each other, so
 * two apps here do not overlap.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Board;

/// <summary>Tapping, holding and right-clicking cells; tapping boxes; bubbles, highlights and line locks.</summary>
[Collection("Statics")]
public sealed class TouchAndBoxTests
{
    /// <summary>
    /// Indexed row first, so Cell(1, 0) holds 4 and column 0 holds 1, 4, 7.
    /// </summary>
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    /// <summary>An opened 3 x 3 board of 1..9, every cell on, no line reachable unless given.</summary>
    private static TestApp Open3x3(int math = Game.MATH_ADD, string[]? on = null, float[]? north = null, float[]? south = null)
    {
        // The opening has to be finished before the layout is replaced; the check on transCover
        // proves that the cover is gone before a test starts sending input.
        var app = TestApp.Start(math, 3, 3);
        app.FinishOpening();
        Assert.False(app.game.transCover.Active);
        // Each string is one row and each character one cell, '#' for on and '.' for off: ".##" as
        // the third string switches off the 7.
        app.LoadLayout(OneToNine, on ?? ["###", "###", "###"], north, south);
        return app;
    }

    /// <summary>
    /// Compares the nodes as a sequence, so the order in which a move lists its cells matters as
    /// well as which cells it names.
    /// </summary>
    private static void AssertMove(Move move, MoveType type, params Node[] nodes)
    {
        Assert.Equal(type, move.type);
        Assert.Equal(nodes, move.nodes);
    }

    // ---- Cells -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_cell_shows_its_on_and_lock_state(bool on, bool locked)
    {
        using var app = Open3x3();
        var cell = app.Cell(1, 1);

        // The on state is set first because SetLock picks lockOn or lockOff from the state the
        // cell has at that moment.
        cell.SetOn(on);
        cell.SetLock(locked);

        Assert.Equal(on, cell.bgOn.Active);
        Assert.Equal(!on, cell.bgOff.Active);
        Assert.Equal(on ? cell.onTextColor : cell.offTextColor, cell.tmp.Color);
        Assert.Equal(locked && on, cell.lockOn.Active);
        Assert.Equal(locked && !on, cell.lockOff.Active);
        // Switching does not redraw the lock marks; the next SetLock does.
        cell.SetOn(!on);
        // With on and locked both true, lockOn is still active here although the cell has just
        // been switched off.
        Assert.Equal(locked && on, cell.lockOn.Active);
    }

    [Fact]
    public void A_press_released_before_the_lock_time_switches_the_cell()
    {
        using var app = Open3x3();
        var cell = app.Cell(0, 1);
        double t0 = app.Time;

        app.Press(cell);
        app.Hold(0.28f); // held 0.29 s with the press frame
        // The press frame adds 0.01 s to the 0.28 s hold, which leaves the press just short of the
        // 0.30 s lock time.
        Assert.False(cell.isLocked);
        app.Release(cell);

        Assert.False(cell.isOn);
        Assert.False(cell.isLocked);
        // A short press takes effect on release, as one ToggleOn move and no lock move.
        AssertMove(Assert.Single(app.game.moves), MoveType.ToggleOn, cell);
        Assert.Equal(["node_off"], app.ClipsSince(t0));

        app.Tap(cell);
        Assert.True(cell.isOn);
        Assert.Equal(2, app.game.moves.Count);
        // The list since t0 still begins with the earlier node_off, so the last entry is the one
        // to look at.
        Assert.Equal("node_on", app.ClipsSince(t0)[^1]);
    }

    [Fact]
    public void A_press_held_for_the_lock_time_locks_at_that_moment_and_the_release_does_nothing()
    {
        using var app = Open3x3();
        var cell = app.Cell(2, 2);
        double t0 = app.Time;

        app.Press(cell);
        app.Hold(0.28f);
        Assert.False(cell.isLocked);
        app.Hold(0.01f); // 0.30 s
        Assert.True(cell.isLocked);
        Assert.True(cell.lockOn.Active);
        // The time of the sound shows that the lock happens during the hold: 0.01 s press frame +
        // 0.28 s + 0.01 s = 0.30 s after t0, long before the release.
        var lockTimes = app.Played("node_lock", t0);
        Assert.Equal(t0 + 0.30, Assert.Single(lockTimes), 1e-6);

        // Holding on for longer than another lock time must not toggle the lock back; the single
        // move below would become two if it did.
        app.Hold(0.5f);
        app.Release(cell);

        Assert.True(cell.isOn);
        Assert.True(cell.isLocked);
        AssertMove(Assert.Single(app.game.moves), MoveType.ToggleLock, cell);
        Assert.Equal(["node_lock"], app.ClipsSince(t0));
    }

    [Fact]
    public void Sliding_off_a_cell_cancels_the_press()
    {
        using var app = Open3x3();
        var cell = app.Cell(1, 0);
        var next = app.Cell(1, 1);
        double t0 = app.Time;

        app.Press(cell);
        app.Hold(0.1f);
        // Dragging moves the hover to the neighbour but does not hand the press over to it.
        app.Drag(next.WorldPosition);
        Assert.Same(next, app.game.hoveredNode);
        // 0.4 s is longer than the lock time, so a press that was still alive on either cell would
        // lock it here.
        app.Hold(0.4f);
        app.Release(next);

        Assert.True(cell.isOn && next.isOn);
        Assert.False(cell.isLocked || next.isLocked);
        Assert.Empty(app.game.moves);
        Assert.Empty(app.ClipsSince(t0));
    }

    [Fact]
    public void A_locked_cell_ignores_taps_and_a_long_press_unlocks_it()
    {
        using var app = Open3x3();
        var cell = app.Cell(0, 0);
        // Locking by a real press records a move, which is the one that Assert.Single counts after
        // the tap.
        app.Press(cell);
        app.Hold(0.4f);
        app.Release(cell);
        Assert.True(cell.isLocked);
        // Taken after the first lock, so that its node_lock sound stays out of the lists below.
        double t0 = app.Time;

        app.Tap(cell);
        Assert.True(cell.isOn);
        Assert.Single(app.game.moves);
        Assert.Empty(app.ClipsSince(t0));

        app.Press(cell);
        app.Hold(0.3f);
        app.Release(cell);

        Assert.False(cell.isLocked);
        Assert.True(cell.isOn);
        Assert.False(cell.lockOn.Active);
        Assert.Equal(2, app.game.moves.Count);
        AssertMove(app.game.moves[1], MoveType.ToggleLock, cell);
        Assert.Equal(["node_unlock"], app.ClipsSince(t0));
    }

    [Fact]
    public void A_right_click_locks_and_unlocks_the_cell_under_the_pointer()
    {
        using var app = Open3x3();
        var cell = app.Cell(2, 1);

        app.RightClick(cell);
        // The click also moves the hover, and the lock goes to the hovered cell.
        Assert.Same(cell, app.game.hoveredNode);
        Assert.True(cell.isLocked);
        Assert.True(cell.isOn);
        AssertMove(Assert.Single(app.game.moves), MoveType.ToggleLock, cell);
        Assert.Equal("node_lock", app.sounds[^1].Clip);

        app.RightClick(cell);
        Assert.False(cell.isLocked);
        Assert.Equal("node_unlock", app.sounds[^1].Clip);

        // Over no cell, a right click does nothing.
        app.RightClickAt(TestApp.Empty);
        Assert.Null(app.game.hoveredNode);
        Assert.Equal(2, app.game.moves.Count);
    }

    [Fact]
    public void With_input_disabled_nothing_on_the_board_answers_until_it_is_enabled_again()
    {
        using var app = Open3x3();
        var cell = app.Cell(1, 1);
        var box = app.BoxAt(Dir.South, 1);
        double t0 = app.Time;

        app.board.EnableAll(false);
        // EnableAll works through flags on the nodes and boxes themselves, so both sets are
        // checked before input is tried.
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.False(n.enableOn || n.enableLock));
        Assert.All(app.board.boxes.SelectMany(l => l), b => Assert.False(b.enableTap));
        app.Tap(cell);
        app.Press(cell);
        app.Hold(0.5f);
        app.Release(cell);
        app.RightClick(cell);
        app.Tap(box);

        Assert.True(cell.isOn);
        Assert.False(cell.isLocked);
        Assert.False(box.IsCurrentShown);
        Assert.Empty(app.game.moves);
        Assert.Empty(app.ClipsSince(t0));
        Assert.Empty(ObjectMan.ins!.pool);

        // Tap, right click, long press and box tap are each tried again, since they depend on
        // separate flags. The long press uses cell (0, 0) because (1, 1) is already locked by the
        // right click.
        app.board.EnableAll(true);
        app.Tap(cell);
        Assert.False(cell.isOn);
        app.RightClick(cell);
        Assert.True(cell.isLocked);
        app.Press(app.Cell(0, 0));
        app.Hold(0.3f);
        app.Release(app.Cell(0, 0));
        Assert.True(app.Cell(0, 0).isLocked);
        app.Tap(box);
        Assert.True(box.IsCurrentShown);
    }

    // ---- Boxes -----------------------------------------------------------------------------------

    private static List<Box> Shown(TestApp app) =>
        app.board.boxes.SelectMany(l => l).Where(b => b.IsCurrentShown).ToList();

    /// <summary>
    /// In these cases addition and multiplication show a bubble at both ends of the line.
    /// Subtraction, division and combo show one at the South or East end, whichever end was tapped.
    /// </summary>
    public static TheoryData<int, Dir, bool, bool> BubbleCases => new()
    {
        // math, tapped box, its own bubble shows, its partner's bubble shows
        { Game.MATH_ADD, Dir.North, true, true },
        { Game.MATH_ADD, Dir.East, true, true },
        { Game.MATH_MULTIPLY, Dir.West, true, true },
        { Game.MATH_SUBTRACT, Dir.North, false, true },
        { Game.MATH_SUBTRACT, Dir.West, false, true },
        { Game.MATH_SUBTRACT, Dir.South, true, false },
        { Game.MATH_DIVIDE, Dir.North, false, true },
        { Game.MATH_COMBO, Dir.East, true, false },
    };

    [Theory]
    [MemberData(nameof(BubbleCases))]
    public void Tapping_a_box_toggles_the_bubbles_of_its_line_and_hides_every_other(int math, Dir dir, bool own, bool partner)
    {
        using var app = Open3x3(math);
        // South 2 lies on a different line from box 1 of any side, so its bubble is one that the
        // tap must hide.
        var other = app.BoxAt(Dir.South, 2);
        var box = app.BoxAt(dir, 1);
        var mate = app.board.GetPartner(box)!;
        app.Tap(other);
        // Without a bubble open beforehand, the check that others are hidden would prove nothing.
        Assert.Contains(other, Shown(app));
        double t0 = app.Time;

        app.Tap(box);

        var expected = new List<Box>();
        if (own)
            expected.Add(box);
        if (partner)
            expected.Add(mate);
        // Compared as sets, because the order in which the board lists its boxes is of no
        // interest.
        Assert.Equal(expected.ToHashSet(), Shown(app).ToHashSet());
        Assert.Equal(["btn_3"], app.ClipsSince(t0));

        app.Tap(box);
        Assert.Empty(Shown(app));
    }

    [Fact]
    public void The_zoom_display_follows_the_tapped_box()
    {
        using var app = TestApp.Start(Game.MATH_BINARY, 3, 3, pool: 1);
        app.FinishOpening();
        var zoom = app.game.zoomNode;
        var south = app.BoxAt(Dir.South, 0);
        var north = app.BoxAt(Dir.North, 0);

        app.Tap(south);
        Assert.True(south.IsCurrentShown);
        Assert.True(zoom.Active);
        // The display repeats both the target and the current value of the tapped box.
        Assert.Equal(south.tmp.Text, zoom.tmp.Text);
        Assert.Equal(south.tmpCurrent.Text, zoom.tmpCurrent.Text);

        // Closing the bubble closes the display as well, so the North tap below starts with both
        // hidden.
        app.Tap(south);
        Assert.False(zoom.Active);

        // The North box never shows its own bubble; its tap flips the South one and shows the display.
        app.Tap(north);
        Assert.False(north.IsCurrentShown);
        Assert.True(south.IsCurrentShown);
        Assert.True(zoom.Active);
        Assert.Equal(north.tmp.Text, zoom.tmp.Text);
    }

    [Fact]
    public void Tapping_a_satisfied_line_locks_it_then_unlocks_it_when_all_are_locked()
    {
        // Column 0 adds up to 1 + 4 + 7 = 12.
        using var app = Open3x3(north: [12, 999, 999], south: [12, 999, 999]);
        var column = new[] { app.Cell(0, 0), app.Cell(1, 0), app.Cell(2, 0) };
        Assert.True(app.BoxAt(Dir.North, 0).IsHighlighted);
        Assert.True(app.BoxAt(Dir.South, 0).IsHighlighted);
        // Two of the three cells are locked directly, which records no move; the tap then has a
        // single cell left to lock.
        column[0].SetLock(true);
        column[2].SetLock(true);
        double t0 = app.Time;

        app.Tap(app.BoxAt(Dir.North, 0));

        Assert.All(column, n => Assert.True(n.isLocked));
        // The move names just the cell whose lock changed, not the two that were locked before.
        AssertMove(Assert.Single(app.game.moves), MoveType.ToggleLock, column[1]);
        Assert.Equal(["node_lock"], app.ClipsSince(t0));

        // Either end of the line works. With the three cells locked, the tap now unlocks them, and
        // the move lists them from top to bottom.
        app.Tap(app.BoxAt(Dir.South, 0));

        Assert.All(column, n => Assert.False(n.isLocked));
        AssertMove(app.game.moves[1], MoveType.ToggleLock, column);
        Assert.Equal(["node_lock", "node_unlock"], app.ClipsSince(t0));
        // On a satisfied line the tap goes to the locks and opens no bubble.
        Assert.Empty(Shown(app));
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.False(n.isLocked));
    }

    [Fact]
    public void A_shown_bubble_gives_way_to_the_highlight_when_its_line_is_satisfied()
    {
        using var app = Open3x3(on: ["###", "###", ".##"], north: [12, 999, 999], south: [12, 999, 999]);
        var north = app.BoxAt(Dir.North, 0);
        var south = app.BoxAt(Dir.South, 0);
        app.Tap(north);
        Assert.True(south.IsCurrentShown);
        // The 7 is off, so the column stands at 1 + 4 = 5.
        Assert.Equal("5", south.tmpCurrent.Text);

        // Switching the 7 on brings the column to 12, its target.
        app.Tap(app.Cell(2, 0));

        Assert.True(north.IsHighlighted && south.IsHighlighted);
        Assert.False(north.IsCurrentShown || south.IsCurrentShown);
        Assert.Equal("12", south.tmpCurrent.Text);
        // Row 2 also contains the switched cell, but no target was given for it, so it must stay
        // unhighlighted.
        Assert.False(app.BoxAt(Dir.West, 2).IsHighlighted);
    }

    [Fact]
    public void Long_current_texts_get_a_turned_bubble_outside_their_side()
    {
        using var app = TestApp.Start(Game.MATH_DIVIDE, 2, 2);
        app.FinishOpening();
        // Column 0: 10.504 / (no product) = 10.504; column 1: 24 / 2 = 12; row 1: 999 / 1.
        app.LoadLayout(new[,] { { 2, 2 }, { 3, 2 } }, [".#", ".."], north: [10.504f, 24f], south: [1f, 1f]);

        // Opens the bubble directly instead of by a tap, because in division a tap on a North box
        // shows its partner's bubble and not its own.
        void AssertBubble(Box box, string text, bool turned)
        {
            box.ShowCurrent(true, false);
            Assert.Equal(text, box.tmpCurrent.Text);
            Assert.Equal(turned ? -45f : 0f, box.tmpCurrent.Rotation);
            Assert.Equal(turned ? -45f : 0f, box.bgCurrent.Rotation);
            // A short text stays upright at three quarters of the size; a long one is turned by 45
            // degrees at full size.
            Assert.Equal(turned ? Vector2.One : new Vector2(0.75f, 0.75f), box.bubble.Scale);
            // Straight out from the grid, beyond every face of its side.
            var p = box.bubble.LocalPosition;
            var outward = box.Outward;
            // A zero cross product means the bubble lies on the outward axis. That would also hold
            // on the inner side, which the dot product below rules out.
            Assert.Equal(0f, p.X * outward.Y - p.Y * outward.X, 1e-5f);
            Assert.True(Vector2.Dot(p, outward) > box.sideReach);
        }

        AssertBubble(app.BoxAt(Dir.South, 0), "10.5..", true);
        AssertBubble(app.BoxAt(Dir.South, 1), "12", false);
        // The start box counts one more than its value while the line is not reached.
        AssertBubble(app.BoxAt(Dir.North, 0), "11.5..", true);
        // Row 1 has no cell on, so the 999 stays undivided, and three characters still fit
        // upright.
        AssertBubble(app.BoxAt(Dir.East, 1), "999", false);
        // Row 0 has one 2 switched on: 999 / 2 = 499.5, and five characters are enough to turn the
        // bubble.
        AssertBubble(app.BoxAt(Dir.East, 0), "499.5", true);
    }
}
