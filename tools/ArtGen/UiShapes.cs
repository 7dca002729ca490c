/*
 * Draws UI sprites with Skia and hands each one to a SpriteSink under a "UI/" name. Write is the
 * entry point: it runs the icon list, the coin, badge and fill sprites, the logo and, through
 * StateMarks, the board marks. Each sprite goes through Save, which makes a surface of the given
 * size, lets a callback paint it and passes it on with optional slice borders. Sizes and positions
 * are pixels with y growing downwards, so a change to a sprite's size means reworking the numbers
 * in its callback.
 */
using SkiaSharp;
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>The UI sprites that are not plain line icons: coin, logo, soft shapes and fills.</summary>
internal static class UiShapes
{
    /// <summary>
    /// The corners of "rounded" have a radius of 32, so a border of 40 holds the whole curve and
    /// leaves 128 - 2 * 40 = 48 px of plain middle to stretch.
    /// </summary>
    public static readonly (int L, int T, int R, int B) RoundedSlice = (40, 40, 40, 40);
    /// <summary>
    /// Borders of 56 leave 160 - 2 * 56 = 48 px in the middle. They reach 16 px inside the shadow's
    /// rectangle, which starts at 40.
    /// </summary>
    public static readonly (int L, int T, int R, int B) ShadowSlice = (56, 56, 56, 56);

    public static void Write(SpriteSink sink, SKTypeface font)
    {
        foreach (var (name, draw) in UiIcons.All())
            Save(sink, name, UiIcons.Size, UiIcons.Size, c =>
            {
                // The glyph spans the whole sprite. Done has to follow the icon's own draw call
                // and come before Save passes the surface on.
                var g = new Glyph(c, new SKRect(0, 0, UiIcons.Size, UiIcons.Size), SKColors.White);
                draw(g);
                g.Done();
            });
        Save(sink, "icon_math_5", 256, 256, c => Binary(c, font));
        Save(sink, "coin", 256, 256, c => Coin(c, white: false));
        Save(sink, "coin_white", 256, 256, c => Coin(c, white: true));
        Save(sink, "badge", 128, 128, c => { using var p = Gfx.Fill(SKColors.White); c.DrawCircle(64, 64, 60, p); });
        // Radius 63 on a centre of 64 leaves 1 px free on each side, so the bitmap's border does
        // not cut the edge; "badge" leaves 4 px.
        Save(sink, "circle", 128, 128, c => { using var p = Gfx.Fill(SKColors.White); c.DrawCircle(64, 64, 63, p); });
        Save(sink, "pixel", 1, 1, c => c.Clear(SKColors.White));
        Save(sink, "rounded", 128, 128, c => { using var p = Gfx.Fill(SKColors.White); c.DrawRoundRect(Gfx.RRect(0, 0, 128, 128, 32), p); }, RoundedSlice);
        Save(sink, "shadow", 160, 160, c =>
        {
            // The rectangle keeps 40 px clear on every side as room for the blur to fade out. A
            // larger rectangle or blur needs a larger sprite, or the shadow ends in a hard line.
            using var p = Gfx.Blurred(A(SKColors.Black, 0.5f), 12);
            c.DrawRoundRect(Gfx.RRect(40, 40, 120, 120, 20), p);
        }, ShadowSlice);
        Save(sink, "particle", 64, 64, c =>
        {
            using var p = Gfx.Fill(SKColors.White);
            // The radius is half the sprite, so alpha reaches 0 at the middle of each side, and
            // Clamp keeps the corners beyond it clear. The colour stays white throughout and only
            // alpha falls, so the glow can be tinted without a dark fringe.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 32,
                [SKColors.White, A(SKColors.White, 0.55f), A(SKColors.White, 0.18f), A(SKColors.White, 0)],
                [0f, 0.3f, 0.62f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 64, 64, p);
        });
        Save(sink, "logo", 256, 256, Logo);
        StateMarks(sink);
        // The edge fade of scroll lists: opaque at the top edge, clear at the bottom, tinted with the panel colour.
        Save(sink, "fade", 8, 64, c =>
        {
            using var p = Gfx.Vertical(new SKRect(0, 0, 8, 64), SKColors.White, A(SKColors.White, 0));
            c.DrawRect(0, 0, 8, 64, p);
        });
    }

    /// <summary>
    /// Marks that tell the board's states apart by shape (the "Shapes for states" option), drawn on the
    /// cell's own face so they line up with every theme's tiles: an outline that makes a switched-off
    /// cell hollow, and a corner notch for a locked one. White, tinted by the game.
    /// </summary>
    private static void StateMarks(SpriteSink sink)
    {
        var face = ThemeSprites.CellFace;
        float r = ThemeSprites.CellRadius;
        Save(sink, "state_ring", ThemeSprites.Cell, ThemeSprites.Cell, c =>
        {
            const float W = 14f;
            using var p = Gfx.Stroke(SKColors.White, W);
            // A stroke is centred on its path, so the path is inset by half the width, 7 px. The
            // outer edge then lies exactly on the cell's face, and the radius shrinks by the same
            // 7 px to keep the outer corner at r.
            c.DrawRoundRect(Gfx.RRect(face.Left + W / 2, face.Top + W / 2, face.Right - W / 2, face.Bottom - W / 2, r - W / 2), p);
        });
        Save(sink, "state_notch", ThemeSprites.Cell, ThemeSprites.Cell, c =>
        {
            const float N = 92f;
            c.Save();
            // The triangle below has a square corner at the bottom left of the face. Clipping to
            // the rounded face trims it to the tile's curve, and the Save and Restore pair limits
            // the clip to this drawing.
            c.ClipRoundRect(new SKRoundRect(face, r, r), SKClipOperation.Intersect, true);
            using var path = new SKPath();
            path.MoveTo(face.Left, face.Bottom - N);
            path.LineTo(face.Left, face.Bottom);
            path.LineTo(face.Left + N, face.Bottom);
            path.Close();
            using var p = Gfx.Fill(SKColors.White);
            c.DrawPath(path, p);
            c.Restore();
        });
    }

    private static void Save(SpriteSink sink, string name, int w, int h, Action<SKCanvas> paint,
        (int, int, int, int)? slice = null)
    {
        // The surface is disposed when this method returns, so the sink must take what it needs
        // from it during its Save call.
        using var s = Gfx.Surface(w, h);
        paint(s.Canvas);
        sink.Save("UI/" + name, s, slice);
    }

    /// <summary>"01" over "10", set in the UI font.</summary>
    private static void Binary(SKCanvas c, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, 120) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        using var p = Gfx.Fill(SKColors.White);
        foreach (var (text, cy) in new[] { ("01", 74f), ("10", 184f) })
        {
            font.MeasureText(text, out var bounds);
            // MeasureText gives the ink bounds relative to the text origin on the baseline.
            // Subtracting their middle centres the visible digits rather than the advance width.
            // If the bounds ran from -86 to 0, MidY would be -43 and the first baseline would land
            // at 74 + 43 = 117.
            var x = 128 - bounds.MidX;
            var y = cy - bounds.MidY;
            c.DrawText(text, x, y, font, p);
        }
    }

    private static void Coin(SKCanvas c, bool white)
    {
        // The centre sits 6 px above the sprite's middle to make room for the coin's edge, which
        // is drawn 10 px lower and ends at 122 + 10 + 108 = 240 of 256.
        const float cx = 128, cy = 122, r = 108;
        if (white)
        {
            using (var p = Gfx.Fill(SKColors.White)) c.DrawCircle(cx, cy + 6, r, p);
            // A single colour has no shading to show the relief, so the ring and the star are cut
            // out as transparent gaps. Clear erases what is already there, so the disc must be
            // painted first.
            using (var p = Gfx.Stroke(SKColors.White, 7)) { p.BlendMode = SKBlendMode.Clear; c.DrawCircle(cx, cy, 80, p); }
            using (var p = Gfx.Fill(SKColors.White)) { p.BlendMode = SKBlendMode.Clear; DrawStar(c, cx, cy, 48, p); }
            return;
        }
        SKColor edge = Hex("C9820F"), faceTop = Hex("FFE07A"), faceBottom = Hex("F4A91F"), emblem = Hex("D38A12");
        // The face drawn next covers all of this disc but a crescent at the bottom, which gives
        // the coin its thickness.
        using (var p = Gfx.Fill(edge)) c.DrawCircle(cx, cy + 10, r, p);
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using (var p = Gfx.Vertical(rect, faceTop, faceBottom)) c.DrawCircle(cx, cy, r, p);
        // Raised inner disc with a fine groove around it.
        var inner = new SKRect(cx - 80, cy - 80, cx + 80, cy + 80);
        using (var p = Gfx.Vertical(inner, Hex("F6B636"), Hex("FFD968"))) c.DrawCircle(cx, cy, 80, p);
        using (var p = Gfx.Stroke(A(Hex("B87409"), 0.55f), 5)) c.DrawCircle(cx, cy, 82, p);
        using (var p = Gfx.Stroke(A(SKColors.White, 0.55f), 3)) c.DrawCircle(cx, cy + 2, 86, p);
        // Embossed star: dark body, light bevel on the upper left.
        using (var p = Gfx.Fill(A(SKColors.White, 0.7f))) DrawStar(c, cx - 2, cy - 3, 48, p);
        using (var p = Gfx.Fill(emblem)) DrawStar(c, cx, cy, 48, p);
        // Shine.
        using (var p = Gfx.Stroke(A(SKColors.White, 0.75f), 9))
            c.DrawArc(new SKRect(cx - 94, cy - 94, cx + 94, cy + 94), 200, 50, false, p);
    }

    private static void DrawStar(SKCanvas c, float cx, float cy, float outer, SKPaint p)
    {
        using var path = SKPath.ParseSvgPathData(UiIcons.Star(cx, cy, outer, outer * 0.48f));
        c.DrawPath(path, p);
        // Stroking the same path thickens the star and softens its points. For an outer radius of
        // 48 the stroke is 7.68 px wide and adds about 3.8 px outside the path. Only the colour of
        // p is carried over, so a shader on p would not reach the outline.
        using var round = Gfx.Stroke(p.Color, outer * 0.16f);
        // The white coin passes a Clear paint; without the same mode here the outline would be
        // painted white instead of cut out.
        round.BlendMode = p.BlendMode;
        c.DrawPath(path, round);
    }

    /// <summary>The app icon: a little 3x3 board with a few tiles switched on.</summary>
    internal static void Logo(SKCanvas c)
    {
        var bg = Gfx.RRect(8, 8, 248, 248, 58);
        using (var p = Gfx.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(8, 8), new SKPoint(248, 248),
                [Hex("7B8CFF"), Hex("4C5FE8"), Hex("3A3FC4")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(bg, p);
        }
        Gfx.TopRim(c, bg, 0.35f, 4);
        bool[,] lit = { { true, false, false }, { false, true, true }, { false, true, false } };
        // The grid is 3 * 50 + 2 * 12 = 174 px wide, so x0 = 128 - 87 = 41. It starts 4 px higher
        // than centred, at 37, which balances the 5 px lip below the lit tiles.
        const float size = 50, gap = 12, x0 = 128 - (3 * size + 2 * gap) / 2, y0 = x0 - 4;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                float x = x0 + col * (size + gap), y = y0 + row * (size + gap);
                var face = Gfx.RRect(x, y, x + size, y + size, 13);
                var lip = Gfx.RRect(x, y, x + size, y + size + 5, 13);
                if (lit[row, col])
                {
                    // The order builds the depth: shadow, then the lip that reaches 5 px below the
                    // face, then the face over it, then the light rim.
                    Gfx.Shadow(c, lip, A(Hex("1A1F6B"), 0.35f), 4, 3);
                    using (var p = Gfx.Fill(Hex("E0862A"))) c.DrawRoundRect(lip, p);
                    using (var p = Gfx.Vertical(face.Rect, Hex("FFE08A"), Hex("FFB547"))) c.DrawRoundRect(face, p);
                    Gfx.TopRim(c, face, 0.7f, 2.5f);
                }
                else
                {
                    using var p = Gfx.Fill(A(SKColors.White, 0.2f));
                    c.DrawRoundRect(face, p);
                }
            }
    }
}
