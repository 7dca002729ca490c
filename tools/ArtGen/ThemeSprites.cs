/*
 * Draws the images that make up one theme, coloured from a ThemePalette, and hands them to a
 * SpriteSink. Write is the entry: it pairs each sprite name with a size, a painting method and,
 * where the image stretches, the border widths that must keep their shape. Save then creates the
 * surface, runs the painter and passes the result on. The painters work in pixel coordinates laid
 * out for those sizes, so a size, its painter and its slice have to change together. Within a
 * painter the order matters, because later layers cover earlier ones.
 */
using SkiaSharp;
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>
/// Paints one theme's sprite folder. Board pieces are 256x256 with the visible shape centred and a
/// transparent margin for its shadow (see <see cref="CellFace"/> and <see cref="BoxRadius"/>).
/// </summary>
internal static class ThemeSprites
{
    /// <summary>
    /// The tiles, the lock badge and the current badge are laid out for 256 in literal numbers,
    /// while the box circles take their centre from Cell / 2. Changing this value alone would pull
    /// them apart.
    /// </summary>
    public const int Cell = 256;
    /// <summary>The visible tile face of a cell, in texture pixels; centred in the texture.</summary>
    public static readonly SKRect CellFace = new(26, 26, 230, 230);
    public const float CellRadius = 46;
    /// <summary>
    /// The lip ends at 230 + 10 = 240, which leaves 16 of the 256 pixels below it for the shadow.
    /// </summary>
    public const float LipDepth = 10;
    /// <summary>
    /// Around the centre at 128 the circle spans 28 to 228, so 28 pixels remain on each side for
    /// shadow and glow.
    /// </summary>
    public const float BoxRadius = 100;

    /// <summary>
    /// The borders must contain the rounded corners. These end at 10 + 34 = 44 from the left and 8
    /// + 34 = 42 from the top. The bottom border is wider because the face's lower corners already
    /// begin at 140 - 34 = 106, and 160 - 56 = 104 lies just above that.
    /// </summary>
    public static readonly (int L, int T, int R, int B) BtnMainSlice = (48, 46, 48, 56);
    /// <summary>
    /// The lower corners of the score box begin at 88 - 24 = 64 and the bottom border at 96 - 36 =
    /// 60, so the curves stay out of the stretched part.
    /// </summary>
    public static readonly (int L, int T, int R, int B) ScoreSlice = (34, 34, 34, 36);
    public static readonly (int L, int T, int R, int B) SquareSlice = (32, 32, 32, 32);
    /// <summary>
    /// The two lines along the top take up 5 pixels, inside the 16 pixel border, so they keep their
    /// thickness when the footer grows taller.
    /// </summary>
    public static readonly (int L, int T, int R, int B) FooterSlice = (16, 16, 16, 16);
    public static readonly (int L, int T, int R, int B) HowtoSlice = (60, 60, 60, 60);

    public static void Write(ThemePalette t, SpriteSink sink)
    {
        var dir = "Themes/" + t.CodeName + "/";
        Save(sink, dir + "node_bg_on", Cell, Cell, c => NodeOn(c, t));
        Save(sink, dir + "node_bg_off", Cell, Cell, c => NodeOff(c, t));
        // The lock sprites hold only the ring and the badge, with no tile face, so they are meant
        // to lie over the node_bg sprite of the same on or off state.
        Save(sink, dir + "node_lock_on", Cell, Cell, c => Lock(c, t, on: true));
        Save(sink, dir + "node_lock_off", Cell, Cell, c => Lock(c, t, on: false));
        // Round boxes and badges stretch into pills around long texts: only the middle column stretches.
        Save(sink, dir + "box_bg", Cell, Cell, c => BoxBg(c, t), RoundSlice);
        Save(sink, dir + "box_highlight", Cell, Cell, c => BoxHighlight(c, t), RoundSlice);
        Save(sink, dir + "current_bg", Cell, Cell, c => Current(c, t), CurrentSlice);
        Save(sink, dir + "btn_main_0", 160, 160, c => BtnMain(c, t, selected: false), BtnMainSlice);
        Save(sink, dir + "btn_main_1", 160, 160, c => BtnMain(c, t, selected: true), BtnMainSlice);
        Save(sink, dir + "btn_main_2", 96, 96, c => Score(c, t), ScoreSlice);
        Save(sink, dir + "square", 96, 96, Square, SquareSlice);
        Save(sink, dir + "footer", 128, 64, c => Footer(c, t), FooterSlice);
        Save(sink, dir + "line", 512, 8, c => Line(c, t));
        Save(sink, dir + "howto", 180, 180, c => Howto(c, t), HowtoSlice);
        Save(sink, dir + "bg", 720, 1280, c => Background(c, t));
    }

    /// <summary>
    /// The surface is disposed on return, so the sink has to be done with its pixels before
    /// sink.Save ends. A null slice is passed on unchanged, as for the line and the backdrop.
    /// </summary>
    private static void Save(SpriteSink sink, string name, int w, int h, Action<SKCanvas> paint,
        (int, int, int, int)? slice = null)
    {
        using var s = Gfx.Surface(w, h);
        paint(s.Canvas);
        sink.Save(name, s, slice);
    }

    /// <summary>
    /// Dark themes take the second number and light themes the first; each call here gives the dark
    /// one the higher value.
    /// </summary>
    private static SKColor ShadowOf(ThemePalette t, float light, float dark) => A(t.Shadow, t.Dark ? dark : light);

    /// <summary>
    /// Returns a new object on each call because callers shrink theirs with Inflate, which changes
    /// the object itself. A shared one would shift the tile for the next painter.
    /// </summary>
    private static SKRoundRect Face() => new(CellFace, CellRadius, CellRadius);

    private static void NodeOn(SKCanvas c, ThemePalette t)
    {
        var face = Face();
        // The same outline as the face but 10 pixels longer at the bottom. With the face painted
        // on top, only that lower strip stays visible as the tile's thickness.
        var lip = Gfx.RRect(CellFace.Left, CellFace.Top, CellFace.Right, CellFace.Bottom + LipDepth, CellRadius);
        Gfx.Shadow(c, lip, ShadowOf(t, 0.22f, 0.55f), 7, 7);
        using (var p = Gfx.Fill(t.TileLip)) c.DrawRoundRect(lip, p);
        using (var p = Gfx.Vertical(CellFace, t.TileTop, t.TileBottom)) c.DrawRoundRect(face, p);
        // A soft sheen across the upper half makes the tile read as lit.
        c.Save();
        // The sheen is drawn as a plain rectangle, so without this clip it would spill over the
        // rounded corners. The clip has to be lifted again before the rim is drawn.
        c.ClipRoundRect(face, SKClipOperation.Intersect, true);
        using (var sheen = Gfx.Fill(SKColors.White))
        {
            // The centre lies 40 pixels above the face, at y = -14, so with a radius of 190 the
            // sheen has run out at y = 176 on the middle axis.
            sheen.Shader = SKShader.CreateRadialGradient(new SKPoint(CellFace.MidX, CellFace.Top - 40), 190,
                [A(SKColors.White, t.Dark ? 0.16f : 0.22f), A(SKColors.White, 0)], null, SKShaderTileMode.Clamp);
            c.DrawRect(CellFace, sheen);
        }
        c.Restore();
        Gfx.TopRim(c, face, t.Dark ? 0.45f : 0.6f, 5);
    }

    private static void NodeOff(SKCanvas c, ThemePalette t)
    {
        var face = Face();
        using (var p = Gfx.Fill(t.OffFace)) c.DrawRoundRect(face, p);
        Gfx.InnerShadow(c, face, ShadowOf(t, 0.14f, 0.6f), 7, 6);
        var edge = Face();
        // A stroke is centred on its path, so moving in by half of its 4 pixels puts its outer
        // side exactly on the edge of the face.
        edge.Inflate(-2, -2);
        using (var p = Gfx.Stroke(t.OffEdge, 4)) c.DrawRoundRect(edge, p);
    }

    /// <summary>A ring just inside the tile and a padlock badge on its top-right corner.</summary>
    private static void Lock(SKCanvas c, ThemePalette t, bool on)
    {
        var ink = on ? t.LockOn : t.LockOff;
        var under = on ? t.TileBottom : t.OffFace;
        var ring = Face();
        // With a stroke of 7, an inset of 11 puts the ring between 7.5 and 14.5 pixels inside the
        // edge of the tile.
        ring.Inflate(-11, -11);
        using (var p = Gfx.Stroke(A(ink, on ? 0.85f : 1f), 7)) c.DrawRoundRect(ring, p);
        const float bx = 196, by = 60, br = 38;
        using (var p = Gfx.Blurred(ShadowOf(t, 0.25f, 0.5f), 4)) c.DrawCircle(bx, by + 3, br, p);
        // A disc 5 pixels larger in the tile's colour comes first, so a gap separates the badge
        // from the ring running behind it.
        using (var p = Gfx.Fill(under)) c.DrawCircle(bx, by, br + 5, p);
        using (var p = Gfx.Fill(ink)) c.DrawCircle(bx, by, br, p);
        // The padlock is cut out of the badge in the tile colour, its keyhole left in the badge colour.
        var g = new Glyph(c, new SKRect(bx - 25, by - 26, bx + 25, by + 24), under, holeColor: ink);
        Glyph.Padlock(g);
        g.Done();
    }

    private static void BoxBg(SKCanvas c, ThemePalette t)
    {
        const float cx = Cell / 2f, cy = Cell / 2f;
        using (var p = Gfx.Blurred(ShadowOf(t, 0.18f, 0.5f), 7)) c.DrawCircle(cx, cy + 6, BoxRadius, p);
        var r = new SKRect(cx - BoxRadius, cy - BoxRadius, cx + BoxRadius, cy + BoxRadius);
        using (var p = Gfx.Vertical(r, Lighten(t.BoxFill, 0.06f), Mix(t.BoxFill, t.BoxEdge, 0.35f))) c.DrawCircle(cx, cy, BoxRadius, p);
        // The edge covers radius 95 to 100, and the white rim below, at radius 93 and 4 wide,
        // covers 91 to 95, so the two meet without overlapping.
        using (var p = Gfx.Stroke(t.BoxEdge, 5)) c.DrawCircle(cx, cy, BoxRadius - 2.5f, p);
        using var rim = Gfx.Stroke(SKColors.White, 4);
        // The gradient reaches its 0 stop at the centre and Clamp carries that stop on downwards,
        // so the rim shows on the upper half only.
        rim.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, r.Top), new SKPoint(cx, cy),
            [A(SKColors.White, t.Dark ? 0.22f : 0.9f), A(SKColors.White, 0)], null, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, BoxRadius - 7, rim);
    }

    /// <summary>Glowing ring, a faint wash inside (the target stays readable) and a check badge.</summary>
    private static void BoxHighlight(SKCanvas c, ThemePalette t)
    {
        const float cx = Cell / 2f, cy = Cell / 2f;
        using (var p = Gfx.Fill(A(t.Good, 0.16f))) c.DrawCircle(cx, cy, BoxRadius, p);
        using (var glow = Gfx.Stroke(A(t.Good, 0.75f), 14))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawCircle(cx, cy, BoxRadius + 2, glow);
        }
        using (var p = Gfx.Stroke(t.Good, 11)) c.DrawCircle(cx, cy, BoxRadius - 1, p);
        var a = MathF.PI / 4;
        // At 45 degrees, with y growing downwards, the badge sits on the lower right of the ring:
        // 128 + 100 * 0.707 is about 198.7 for both coordinates.
        float bx = cx + BoxRadius * MathF.Cos(a), by = cy + BoxRadius * MathF.Sin(a);
        using (var p = Gfx.Fill(t.Dark ? t.Bg : SKColors.White)) c.DrawCircle(bx, by, 29, p);
        using (var p = Gfx.Fill(t.Good)) c.DrawCircle(bx, by, 24, p);
        var g = new Glyph(c, new SKRect(bx - 17, by - 17, bx + 17, by + 17), t.Dark ? t.Bg : SKColors.White);
        g.Stroke("M5 12.5 L10 17.3 L19 7.5", 3.6f);
        g.Done();
    }

    private static readonly (int, int, int, int) RoundSlice = (127, 127, 127, 127);
    /// <summary>
    /// The corners of the body end at 16 + 60 = 76 across and 44 + 60 = 104 down, inside these
    /// borders. A middle of 56 by 36 pixels is left to stretch both ways.
    /// </summary>
    private static readonly (int, int, int, int) CurrentSlice = (100, 110, 100, 110);

    /// <summary>
    /// The current-value badge: a rounded body centred in the texture, without a tail, so it can turn
    /// and stretch around a long value and sit on any side of its box.
    /// </summary>
    private static void Current(SKCanvas c, ThemePalette t)
    {
        var body = new SKRect(16, 44, 240, 212);
        using var path = new SKPath();
        path.AddRoundRect(body, 60, 60);
        using var shape = path.Simplify() ?? path;
        using (var p = Gfx.Blurred(ShadowOf(t, 0.25f, 0.55f), 6))
        {
            c.Save();
            // Only the shadow moves down by 5; Restore brings the body back to its centred place.
            c.Translate(0, 5);
            c.DrawPath(shape, p);
            c.Restore();
        }
        // The gradient runs from 44 to 240 but the body ends at 212, so its lower edge sits at
        // about 86% of the way, just short of the plain fill colour.
        using (var p = Gfx.Vertical(new SKRect(0, body.Top, 0, 240), Lighten(t.CurrentFill, 0.10f), t.CurrentFill)) c.DrawPath(shape, p);
        Gfx.TopRim(c, new SKRoundRect(body, 60, 60), t.Dark ? 0.5f : 0.3f, 4);
    }

    private static void BtnMain(SKCanvas c, ThemePalette t, bool selected)
    {
        var fill = selected ? t.Select : t.BtnIdle;
        var face = Gfx.RRect(10, 8, 150, 140, 34);
        var lip = Gfx.RRect(10, 8, 150, 148, 34);
        // A selected button gets a glow in its own colour in place of the shadow. Its outline is 3
        // pixels larger all round and its radius 3 larger, 37 against 34, so the corners stay
        // concentric.
        if (selected)
        {
            using var glow = Gfx.Blurred(A(fill, 0.7f), 5);
            var g = Gfx.RRect(7, 5, 153, 151, 37);
            c.DrawRoundRect(g, glow);
        }
        else Gfx.Shadow(c, lip, ShadowOf(t, 0.2f, 0.5f), 4, 4);
        using (var p = Gfx.Fill(Darken(fill, 0.24f))) c.DrawRoundRect(lip, p);
        using (var p = Gfx.Vertical(face.Rect, Lighten(fill, 0.12f), fill)) c.DrawRoundRect(face, p);
        Gfx.TopRim(c, face, t.Dark ? 0.35f : 0.45f, 3);
        if (selected)
        {
            // The ring lies 7 pixels inside the face, and its radius drops by the same 7, from 34
            // to 27, to keep an even gap around the corners.
            var ring = Gfx.RRect(17, 15, 143, 133, 27);
            using var p = Gfx.Stroke(A(t.IconMain, 0.9f), 5);
            c.DrawRoundRect(ring, p);
        }
    }

    private static void Score(SKCanvas c, ThemePalette t)
    {
        var box = Gfx.RRect(6, 6, 90, 88, 24);
        Gfx.Shadow(c, box, ShadowOf(t, 0.16f, 0.45f), 2, 3);
        using (var p = Gfx.Fill(t.ScoreFill)) c.DrawRoundRect(box, p);
        // This changes the box itself, so shadow and fill have to be drawn first. Half of the 3
        // pixel stroke is 1.5, which puts its outer side on the box's edge.
        box.Inflate(-1.5f, -1.5f);
        using (var p = Gfx.Stroke(Mix(t.Line, t.Text2, t.Dark ? 0.2f : 0.1f), 3)) c.DrawRoundRect(box, p);
    }

    /// <summary>White, tinted by code; the bottom 4 px are a slightly darker lip.</summary>
    private static void Square(SKCanvas c)
    {
        // The grey is 222 / 255, about 87% of white, so under a multiplying tint the lip stays
        // darker than the face whatever the colour.
        using (var p = Gfx.Fill(new SKColor(222, 222, 222))) c.DrawRoundRect(Gfx.RRect(0, 0, 96, 96, 24), p);
        using (var p = Gfx.Fill(SKColors.White)) c.DrawRoundRect(Gfx.RRect(0, 0, 96, 92, 24), p);
    }

    private static void Footer(SKCanvas c, ThemePalette t)
    {
        var r = new SKRect(0, 0, 128, 64);
        using (var p = Gfx.Vertical(r, t.Bg2, Mix(t.Bg2, t.Bg3, 0.6f))) c.DrawRect(r, p);
        using (var p = Gfx.Fill(t.Line)) c.DrawRect(0, 0, 128, 3, p);
        using (var p = Gfx.Fill(A(SKColors.White, t.Dark ? 0.05f : 0.7f))) c.DrawRect(0, 3, 128, 2, p);
    }

    private static void Line(SKCanvas c, ThemePalette t)
    {
        using var p = Gfx.Fill(t.Line);
        // The line is solid from 0.18 * 512, about 92, to 0.82 * 512, about 420, and fades towards
        // both ends.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 0),
            [A(t.Line, 0), t.Line, t.Line, A(t.Line, 0)], [0f, 0.18f, 0.82f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 512, 8, p);
    }

    /// <summary>The tutorial frame: a glowing ring that is stretched around the cells it points at.</summary>
    private static void Howto(SKCanvas c, ThemePalette t)
    {
        var ring = Gfx.RRect(18, 18, 162, 162, 38);
        // The blurred stroke goes first and is wider than the sharp ring, 12 against 8, so the
        // glow shows on both sides of it.
        using (var glow = Gfx.Stroke(A(t.Select, 0.8f), 12))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawRoundRect(ring, glow);
        }
        using (var p = Gfx.Stroke(t.Select, 8)) c.DrawRoundRect(ring, p);
    }

    /// <summary>Portrait backdrop: a gentle gradient, two soft glows and a faint dot grid.</summary>
    private static void Background(SKCanvas c, ThemePalette t)
    {
        const int w = 720, h = 1280;
        var r = new SKRect(0, 0, w, h);
        using (var p = Gfx.Vertical(r, t.BgTop, t.BgBottom)) c.DrawRect(r, p);
        Glow(c, 600, 150, 560, t.Glow1, t.Dark ? 0.22f : 0.12f);
        Glow(c, 90, 1150, 620, t.Glow2, t.Dark ? 0.14f : 0.10f);
        using var dot = Gfx.Fill(A(t.Dark ? SKColors.White : t.Text, t.Dark ? 0.035f : 0.045f));
        const int step = 36;
        // Dots start half a step in, at 18, and run to x = 702, which leaves 18 pixels at either
        // side. That gives 20 columns and 36 rows.
        for (var y = step / 2; y < h; y += step)
            for (var x = step / 2; x < w; x += step)
                c.DrawCircle(x, y, 2.2f, dot);
    }

    private static void Glow(SKCanvas c, float x, float y, float radius, SKColor color, float alpha)
    {
        using var p = Gfx.Fill(SKColors.White);
        // The middle stop has 40% of the strength at half the radius, where a straight fade would
        // have 50%, so the light gathers near its centre. Past the radius Clamp repeats the 0
        // stop, so filling the whole backdrop adds nothing there. The 720 by 1280 rectangle has to
        // match Background.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
            [A(color, alpha), A(color, alpha * 0.4f), A(color, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 720, 1280, p);
    }
}
