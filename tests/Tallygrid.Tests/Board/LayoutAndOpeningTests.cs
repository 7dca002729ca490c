using Microsoft.Xna.Framework;
using Game = Tallygrid.Session.Game;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>Building the grid and its boxes, fitting it to the screen, and the opening animation.</summary>
[Collection("Statics")]
public sealed class LayoutAndOpeningTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
    }

    [Fact]
    public void A_one_by_one_board_has_one_cell_and_four_boxes_around_it()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 1, 1);
        var board = app.board;

        Assert.Equal(new[] { 1, 1 }, board.size);
        Near(new Vector2(3.2f, 3.2f), board.displaySize);
        var cell = Assert.Single(Assert.Single(board.nodes));
        Near(new Vector2(1.6f, -1.6f), cell.LocalPosition);
        Assert.Equal(4, board.boxes.Count);
        Near(new Vector2(1.6f, 0f), Assert.Single(board.boxes[(int)Dir.North]).LocalPosition);
        Near(new Vector2(1.6f, -3.2f), Assert.Single(board.boxes[(int)Dir.South]).LocalPosition);
        Near(new Vector2(0f, -1.6f), Assert.Single(board.boxes[(int)Dir.West]).LocalPosition);
        Near(new Vector2(3.2f, -1.6f), Assert.Single(board.boxes[(int)Dir.East]).LocalPosition);
        // The small board keeps its natural size and its only cell sits at the centre of the board's room.
        Assert.Equal(Vector2.One, board.Scale);
        Near(board.fittedRoom.Center, cell.WorldPosition);
    }

    [Fact]
    public void Boxes_know_their_edge_line_and_partner()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 2);
        var board = app.board;

        Assert.Equal(new[] { 3, 3, 2, 2 }, board.boxes.Select(l => l.Count));
        for (int d = 0; d < 4; d++)
        {
            for (int i = 0; i < board.boxes[d].Count; i++)
            {
                var b = board.boxes[d][i];
                Assert.Equal((Dir)d, b.dir);
                Assert.Equal(i, b.idx);
                Assert.Equal(d < 2, b.isCol);
                Assert.Same(board.boxes[d ^ 1][i], board.GetPartner(b));
            }
        }
        Assert.Equal(2, board.nodes.Count);
        Assert.All(board.nodes, row => Assert.Equal(3, row.Count));
        Near(new Vector2(3 * 1.6f, -2 * 1.6f), board.nodes[1][2].LocalPosition);
    }

    [Theory]
    [InlineData(540, 960, 7, 8)]
    [InlineData(540, 960, 5, 4)]
    [InlineData(400, 700, 4, 4)]
    [InlineData(1280, 720, 7, 8)]
    public void A_board_too_big_for_its_room_shrinks_to_fill_it_and_stays_centred(int w, int h, int cols, int rows)
    {
        using var app = TestApp.InWindow(w, h, Game.MATH_ADD, cols, rows);
        var board = app.board;
        var room = board.fittedRoom;
        float s = board.Scale.X;

        Assert.True(s < 1f);
        Assert.Equal(s, board.Scale.Y, Eps);
        // Everything the board draws fits, touching the room on one side: it is as big as it can be.
        var size = board.halfExtent * 2f * s;
        Assert.True(size.X <= room.Width + Eps && size.Y <= room.Height + Eps);
        Assert.True(MathF.Abs(size.X - room.Width) < 0.02f || MathF.Abs(size.Y - room.Height) < 0.02f || s * app.PixelsPerUnit * Box.TEXT_SIZE >= Puzzle.Board.MIN_TEXT_PX);
        var west = app.BoxAt(Dir.West, 0).WorldPosition;
        var east = app.BoxAt(Dir.East, 0).WorldPosition;
        var north = app.BoxAt(Dir.North, 0).WorldPosition;
        var south = app.BoxAt(Dir.South, 0).WorldPosition;
        // The grid's centre on the room's centre.
        Assert.Equal(room.Center.X, (east.X + west.X) / 2, Eps);
        Assert.Equal(room.Center.Y, (north.Y + south.Y) / 2, Eps);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(1, 1)]
    public void A_board_with_room_to_spare_keeps_exactly_its_natural_size(int cols, int rows)
    {
        // A squarish window: room for the grid, its boxes and their bubbles at natural size.
        using var app = TestApp.InWindow(900, 1000, Game.MATH_ADD, cols, rows);
        var board = app.board;

        Assert.Equal(Vector2.One, board.Scale);
        Near(board.fittedRoom.Center + new Vector2(-board.displaySize.X / 2, board.displaySize.Y / 2), board.LocalPosition);
    }

    [Fact]
    public void The_zoom_display_sits_above_the_fitted_board_and_below_the_header()
    {
        using var app = TestApp.Start(Game.MATH_BINARY, 5, 5, pool: 1);
        var board = app.board;

        Assert.True(app.game.enableZoomNode);
        float s = board.Scale.Y;
        Assert.True(s < 1f);
        float top = board.fittedRoom.Center.Y + s * board.halfExtent.Y;
        Assert.Equal(top + Puzzle.Board.ZOOM_GAP, app.game.zoomNode.WorldPosition.Y, Eps);
        float zoomTop = app.game.zoomNode.WorldPosition.Y + app.game.zoomNode.bg.Size.Y * 0.5f;
        Assert.True(zoomTop <= AppMan.screenH * 0.5f - Game.HEADER_DEPTH + Eps);
    }

    [Fact]
    public void Rebuilding_with_another_size_leaves_nothing_of_the_old_grid()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 5, 4);
        var board = app.board;
        var oldCells = board.nodes.SelectMany(r => r).ToList();
        var oldBoxes = board.boxes.SelectMany(l => l).ToList();
        var events = app.game;
        // Listeners other than the boxes' (the controller's own) must survive the rebuild.
        int others = events.boxCurrentEvent.Count - 18, otherSwitch = events.nodeSwitchEvent.Count - 18;
        int lockListeners = events.nodeLockEvent.Count;
        Assert.True(others >= 0 && otherSwitch >= 1);

        app.game.modeData.size[0] = 2;
        app.game.modeData.size[1] = 3;
        board.Init();

        Assert.Equal(new[] { 2, 3 }, board.size);
        Assert.Empty(board.answers);
        var cells = board.nodes.SelectMany(r => r).ToList();
        var boxes = board.boxes.SelectMany(l => l).ToList();
        Assert.Equal(6, cells.Count);
        Assert.Equal(10, boxes.Count);
        // The board's children are exactly the new cells and boxes.
        Assert.Equal(cells.Cast<Entity>().Concat(boxes).ToHashSet(), board.Children.ToHashSet());
        Assert.Equal(16, board.Children.Count);
        // Each new box listens once to each of its two events; no old box listens any more.
        Assert.Equal(10 + others, events.boxCurrentEvent.Count);
        Assert.Equal(10 + otherSwitch, events.nodeSwitchEvent.Count);
        Assert.Equal(lockListeners, events.nodeLockEvent.Count);
        // The pieces the smaller grid does not use are kept off the scene for a later board, bound to no game.
        var spare = oldCells.Except(cells).ToList();
        var spareBoxes = oldBoxes.Except(boxes).ToList();
        Assert.Equal(14, spare.Count);
        Assert.Equal(8, spareBoxes.Count);
        Assert.All(spare, n => Assert.True(n.Parent == null && n.game == null && !n.IsDestroyed));
        Assert.All(spareBoxes, b => Assert.True(b.Parent == null && b.game == null && !b.IsDestroyed));
        Assert.Equal(14, BoardPieces.NodeCount);
        Assert.Equal(8, BoardPieces.BoxCount);
    }

    [Fact]
    public void Cells_and_boxes_take_their_sprites_and_colours_from_the_theme()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 2, 2);
        var theme = app.game.theme!;
        var cell = app.Cell(0, 0);
        var box = app.BoxAt(Dir.South, 1);

        Assert.Equal(theme.GetSprite("node_bg_on"), cell.bgOn.TexturePath);
        Assert.Equal(theme.GetSprite("node_bg_off"), cell.bgOff.TexturePath);
        Assert.Equal(theme.GetSprite("node_lock_on"), cell.lockOn.TexturePath);
        Assert.Equal(theme.GetSprite("node_lock_off"), cell.lockOff.TexturePath);
        Assert.Equal(theme.nodeOnTextColor, cell.onTextColor);
        Assert.Equal(theme.nodeOffTextColor, cell.offTextColor);
        Assert.Equal(theme.GetSprite("box_bg"), box.bg.TexturePath);
        Assert.Equal(theme.GetSprite("current_bg"), box.bgCurrent.TexturePath);
        Assert.Equal(theme.GetSprite("box_highlight"), box.highlight.TexturePath);
        Assert.Equal(theme.boxTextColor, box.tmp.Color);
        Assert.Equal(theme.currentTextColor, box.tmpCurrent.Color);
        Assert.NotNull(box.bgCurrent.TexturePath);
    }

    public static TheoryData<int, int, bool, bool> HideCurrentCases => new()
    {
        // math, pool, North boxes hide, West boxes hide
        { Game.MATH_ADD, 0, false, false },
        { Game.MATH_MULTIPLY, 0, false, false },
        { Game.MATH_SUBTRACT, 0, true, true },
        { Game.MATH_DIVIDE, 0, true, true },
        { Game.MATH_COMBO, 0, true, true },
        { Game.MATH_BINARY, 0, false, false },
        // The zoom display (binary with the longer pool) hides every North bubble.
        { Game.MATH_BINARY, 1, true, false },
    };

    [Theory]
    [MemberData(nameof(HideCurrentCases))]
    public void Only_start_boxes_and_zoomed_north_boxes_hide_their_bubble(int math, int pool, bool north, bool west)
    {
        using var app = TestApp.Start(math, 3, 4, pool);
        var boxes = app.board.boxes;

        Assert.Equal(pool != 0 && math == Game.MATH_BINARY, app.game.enableZoomNode);
        Assert.All(boxes[(int)Dir.North], b => Assert.Equal(north, b.hideCurrent));
        Assert.All(boxes[(int)Dir.West], b => Assert.Equal(west, b.hideCurrent));
        Assert.All(boxes[(int)Dir.South], b => Assert.False(b.hideCurrent));
        Assert.All(boxes[(int)Dir.East], b => Assert.False(b.hideCurrent));
    }

    [Fact]
    public void Opening_a_five_by_four_board_grows_two_picks_per_step()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 5, 4);
        var board = app.board;
        var cells = board.nodes.SelectMany(r => r).ToList();
        var north = board.boxes[(int)Dir.North];

        // Before the first frame only the cells and North boxes are at zero size.
        Assert.All(cells, n => Assert.Equal(Vector2.Zero, n.Scale));
        Assert.All(north, b => Assert.Equal(Vector2.Zero, b.Scale));
        Assert.All(board.boxes[(int)Dir.South], b => Assert.Equal(Vector2.One, b.Scale));
        Assert.All(board.boxes[(int)Dir.West], b => Assert.Equal(Vector2.One, b.Scale));
        Assert.True(app.game.transCover.Active);

        // Half a frame first, so no frame lands exactly on a start delay (multiples of 0.02 s).
        app.stage.Step(TestApp.Dt / 2);
        var started = new Dictionary<Entity, double>();
        double coverGone = -1;
        while (app.Time < 1.0)
        {
            foreach (var e in cells.Cast<Entity>().Concat(north))
                if (!started.ContainsKey(e) && e.Scale.X != 0f)
                    started[e] = app.Time - TestApp.Dt / 2;
            if (coverGone < 0 && !app.game.transCover.Active)
                coverGone = app.Time;
            app.stage.Step(TestApp.Dt);
        }

        // Cells start at 0, 0, 0.02, 0.02, ... 0.18, 0.18: twenty picks, two per 0.02 s step.
        var cellDelays = cells.Select(n => Math.Round(started[n], 2)).OrderBy(t => t).ToList();
        var expected = Enumerable.Range(0, 20).Select(i => Math.Round(i / 2 * 0.02, 2)).ToList();
        Assert.Equal(expected, cellDelays);
        // The nine North and West boxes are picked beside the first nine cells: all start by 0.08 s.
        Assert.All(north, b => Assert.True(started[b] < 0.09));
        Assert.All(cells.Cast<Entity>().Concat(board.boxes.SelectMany(l => l)), e => Assert.Equal(Vector2.One, e.Scale));

        // "node_zoom" every eight picks, and the game starts after the last pick's delay.
        var zooms = app.Played("node_zoom");
        Assert.Equal(2, zooms.Count);
        Assert.Equal(0.08, zooms[0], 0.011);
        Assert.Equal(0.16, zooms[1], 0.011);
        Assert.Equal(0.18, coverGone, 0.011);
        Assert.Equal(0.18f, board.Open(), 1e-5f);
    }
}
