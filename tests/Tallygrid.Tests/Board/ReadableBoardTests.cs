/*
 * Opens whole games at fixed window sizes and measures where text and shapes land. Open builds a
 * seeded casual game and runs its opening animation out, so the tests see settled sizes. InCapsule
 * and TextCorners check text against a shape in that shape's own frame, while LayoutProbe answers
 * for overlap, overflow and text size across the scene. The apps share static managers, so one is
 * disposed before the next opens.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Game = Tallygrid.Session.Game;
using Xunit;

namespace Tallygrid.Tests.Board;

/// <summary>
/// The largest board of every math type, in the smallest portrait window and in landscape: every target
/// inside its drawn box, no bubble over another line's target, and no text under 11 px.
/// </summary>
[Collection("Statics")]
public sealed class ReadableBoardTests
{
    /// <summary>Math type, pool and size of the largest boards, with seeds whose targets are long.</summary>
    public static TheoryData<int, int, int, int, int, int> Boards()
    {
        var data = new TheoryData<int, int, int, int, int, int>();
        // Both windows get the same seven boards. The values go in as width, height, math type,
        // pool, columns, rows, the order of the tests' parameters.
        foreach (var (w, h) in new[] { (400, 700), (1280, 720) })
        {
            data.Add(w, h, Game.MATH_ADD, 2, 7, 8);
            data.Add(w, h, Game.MATH_MULTIPLY, 1, 7, 8);
            data.Add(w, h, Game.MATH_SUBTRACT, 1, 7, 8);
            data.Add(w, h, Game.MATH_DIVIDE, 1, 6, 7);
            data.Add(w, h, Game.MATH_COMBO, 1, 6, 7);
            data.Add(w, h, Game.MATH_BINARY, 1, 5, 5);
            data.Add(w, h, Game.MATH_BINARY, 0, 5, 5);
        }
        return data;
    }

    private static TestApp Open(int w, int h, int math, int pool, int cols, int rows)
    {
        var app = TestApp.InWindow(w, h, math, cols, rows, pool, seed: 7);
        app.FinishOpening();
        return app;
    }

    /// <summary>Whether a point in a capsule's own frame (axis along x) lies inside it.</summary>
    private static bool InCapsule(Vector2 p, float length, float radius)
    {
        // Half the straight part; dx is how far the point lies past its end. With length 4 and
        // radius 1, a is 1: (1.5, 0.8) gives 0.25 + 0.64 = 0.89, inside, and (1.8, 0.8) gives
        // 1.28, outside. A length under twice the radius leaves a circle.
        float a = Math.Max(0f, length * 0.5f - radius);
        float dx = Math.Max(0f, MathF.Abs(p.X) - a);
        return dx * dx + p.Y * p.Y <= radius * radius + 1e-4f;
    }

    /// <summary>The corners of a label's glyphs, in the frame of a shape it shares its turn with.</summary>
    private static IEnumerable<Vector2> TextCorners(Label l, float scale = 1f)
    {
        // Half extents around the origin, so the label must be centred on the shape. Corners are
        // enough because a capsule is convex.
        float w = l.TextSize.X * 0.5f * scale, hh = l.FontSize * l.FitScale * LayoutProbe.GLYPH_HEIGHT * 0.5f * scale;
        return new[] { new Vector2(-w, -hh), new Vector2(w, -hh), new Vector2(w, hh), new Vector2(-w, hh) };
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_target_sits_inside_its_drawn_box_turned_where_long(int w, int h, int math, int pool, int cols, int rows)
    {
        using var app = Open(w, h, math, pool, cols, rows);
        foreach (var list in app.board.boxes)
        {
            foreach (var box in list)
            {
                Assert.Equal(box.bg.Rotation, box.tmp.Rotation);
                // Four characters stay level, five turn. Sharing the turn with the background is
                // what lets the corners be tested unrotated below.
                Assert.Equal(box.tmp.Text.Length > 4 ? -45f : 0f, box.tmp.Rotation);
                // The art fills only part of the box's height. The straight part stays Size.X -
                // Size.Y and the caps shrink to r: a 3 x 1 box with a fill of 0.8 would give r 0.4
                // and length 2.8.
                float r = box.bg.Size.Y * Box.ART_FILL * 0.5f;
                foreach (var corner in TextCorners(box.tmp))
                    Assert.True(InCapsule(corner, box.bg.Size.X - box.bg.Size.Y + 2 * r, r),
                        $"{box.Name} \"{box.tmp.Text}\" spills out of its {box.bg.Size.X:F2} x {box.bg.Size.Y:F2} box");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_bubble_covers_no_target_and_holds_its_value(int w, int h, int math, int pool, int cols, int rows)
    {
        using var app = Open(w, h, math, pool, cols, rows);
        var all = app.board.boxes.SelectMany(l => l).ToList();
        foreach (var box in all.Where(b => !b.hideCurrent))
        {
            box.ShowCurrent(true, false);
            app.Run(0.02f);
            Assert.True(box.IsCurrentShown);
            // The box itself is in the list, so a bubble may not hide its own target either.
            foreach (var other in all)
            {
                var hidden = LayoutProbe.CoveredText(box.bubble, other.face);
                Assert.True(hidden == null, $"the bubble of {box.Name} (\"{box.tmpCurrent.Text}\") covers \"{hidden?.Text}\" of {other.Name}");
            }
            Assert.Null(LayoutProbe.Outside(box.bubble, app.stage.Area));
            // Dividing by the bubble's scale brings the body into the label's units, which
            // TextCorners uses.
            var body = box.BubbleBody / box.bubble.Scale.X;
            foreach (var corner in TextCorners(box.tmpCurrent))
                Assert.True(InCapsule(corner, body.X, body.Y * 0.5f), $"\"{box.tmpCurrent.Text}\" spills out of the bubble of {box.Name}");
            box.ShowCurrent(false, false);
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void No_text_of_the_board_or_the_menu_is_under_eleven_pixels(int w, int h, int math, int pool, int cols, int rows)
    {
        using var app = Open(w, h, math, pool, cols, rows);
        // The menu is opened first so that its labels are measured along with the board's.
        app.game.OpenPanelMenu(true);
        app.Run(0.6f);
        // A bubble of each side, one line at a time.
        foreach (var d in new[] { Dir.North, Dir.South, Dir.West, Dir.East })
        {
            var box = app.BoxAt(d, 1);
            box.ShowCurrent(true, true);
            app.Run(0.02f);
            var (px, label) = LayoutProbe.SmallestText(app.game, app.PixelsPerUnit);
            Assert.True(px >= Puzzle.Board.MIN_TEXT_PX,
                $"\"{label?.Text}\" at {label?.PathFrom(app.game)} is {px:F1} px at {w}x{h}");
            box.ShowCurrent(false, true);
        }
    }

    [Fact]
    public void Landscape_lays_the_game_out_by_its_short_side()
    {
        float TitlePx(TestApp a) => a.game.tmpHeader.PixelSize(a.PixelsPerUnit);
        float TargetPx(TestApp a) => a.BoxAt(Dir.North, 0).tmp.PixelSize(a.PixelsPerUnit);

        // Measures are copied out before the early Dispose, because the landscape app needs the
        // static managers to itself.
        using var portrait = Open(720, 1280, Game.MATH_ADD, 2, 7, 8);
        float portraitTitle = TitlePx(portrait), portraitTarget = TargetPx(portrait);
        float portraitPpu = portrait.PixelsPerUnit;
        portrait.Dispose();

        using var app = Open(1280, 720, Game.MATH_ADD, 2, 7, 8);
        // The window's 720 pixels hold the design's 9 units whichever way the window is turned.
        Assert.Equal(portraitPpu, app.PixelsPerUnit, 2);
        Assert.Equal(portraitTitle, TitlePx(app), 1);
        // Targets may shrink in landscape, by a fifth at most: 20 px in portrait demands 16 px
        // here.
        Assert.True(TargetPx(app) >= portraitTarget * 0.8f, $"targets {TargetPx(app):F1} px in landscape, {portraitTarget:F1} px in portrait");
        // The header keeps to its column at the left; the board has the rest and most of the height.
        var room = app.board.fittedRoom;
        Assert.True(room.X >= -AppMan.screenW * 0.5f + Game.SIDE_COLUMN - 1e-3f);
        float titleRight = LayoutProbe.TextQuad(app.game.tmpHeader).Max(p => p.X);
        Assert.True(titleRight < room.X, $"the title reaches {titleRight:F2}, the board's room starts at {room.X:F2}");
        // halfExtent is in the board's own units, so the scale turns it into world units.
        float boardHeight = app.board.halfExtent.Y * 2 * app.board.Scale.Y;
        Assert.True(boardHeight >= AppMan.screenH * 0.6f, $"the board is {boardHeight:F2} of {AppMan.screenH:F2} units tall");
        Assert.Null(LayoutProbe.Outside(app.board, app.stage.Area));
        Assert.Null(LayoutProbe.Outside(app.game.headerBar, app.stage.Area));
    }

    [Theory]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]
    public void The_timed_bar_and_the_board_keep_apart(int w, int h)
    {
        // Built directly because Open only makes casual games.
        using var app = new TestApp(new Tallygrid.UI.PlayRequest(Game.MATH_MULTIPLY, Game.MODE_TIMED, 1, 7, 8), 7, windowW: w, windowH: h);
        app.FinishOpening();
        // Without a visible bar the overlap checks below would prove nothing.
        Assert.True(app.game.timeBar.Active);
        // CoveredText looks for text of its second argument under its first, so both directions
        // are asked.
        Assert.Null(LayoutProbe.CoveredText(app.game.timeBar, app.board));
        Assert.Null(LayoutProbe.CoveredText(app.board, app.game.timeBar));
        Assert.Null(LayoutProbe.CoveredText(app.game.timeBar, app.game.headerBar));
        Assert.Null(LayoutProbe.Outside(app.game.timeBar, app.stage.Area));
    }
}
