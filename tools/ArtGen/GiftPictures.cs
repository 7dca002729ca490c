/*
 * Composes three cards of 640 by 400 from sprites already in the SpriteSink and stores them back
 * there under "News/" keys. Write chooses a theme for each card, and Save gives the painter a
 * fresh transparent surface and hands the result to the sink. The painters begin with Card, place
 * theme sprites through Image, and add numbers, stars and glints on top, so call order decides
 * what covers what. Theme sprites must be saved before Write runs, because Image silently skips a
 * missing one.
 */
using SkiaSharp;
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>
/// The pictures of the gift popup ("News/gift_" + the gift's image name), full colour because the
/// popup shows them as painted: a welcome board in the default theme, the theme gift in the colours of
/// the theme it grants, and the campaign's trophy in the colours of the campaign's reward theme.
/// Each one reuses the theme's own tiles, so the pictures always match what the player gets.
/// </summary>
internal static class GiftPictures
{
    public const int W = 640;
    public const int H = 400;

    public static void Write(SpriteSink sink, SKTypeface font)
    {
        // Themes are picked by position, so the catalogue needs at least three entries, and
        // reordering it changes which colours a gift picture shows.
        var themes = ThemeCatalog.All;
        Save(sink, "welcome", c => Welcome(c, sink, themes[0], font));
        Save(sink, "theme", c => ThemeGift(c, sink, themes[2], font));
        Save(sink, "campaign", c => Campaign(c, sink, themes[1]));
    }

    private static void Save(SpriteSink sink, string name, Action<SKCanvas> paint)
    {
        using var s = Gfx.Surface(W, H);
        paint(s.Canvas);
        sink.Save("News/gift_" + name, s);
    }

    /// <summary>The card every picture sits on: the theme's background with two soft glows.</summary>
    private static void Card(SKCanvas c, ThemePalette t)
    {
        var rr = Gfx.RRect(8, 8, W - 8, H - 8, 44);
        // The clip keeps the glows, whose circles reach past the card, inside its rounded corners.
        // Restore lifts it again, so what the painters add later is not cut. The 8 pixels around
        // the card stay transparent.
        c.Save();
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        using (var bg = Gfx.Vertical(rr.Rect, t.BgTop, t.BgBottom))
            c.DrawRect(rr.Rect, bg);
        Glow(c, W * 0.18f, H * 0.2f, 260, t.Glow1, t.Dark ? 0.35f : 0.22f);
        Glow(c, W * 0.86f, H * 0.9f, 240, t.Glow2, t.Dark ? 0.3f : 0.2f);
        c.Restore();
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float alpha)
    {
        using var p = Gfx.Fill(SKColors.White);
        // Alpha falls to zero exactly at r, the edge of the circle drawn below, so no rim is
        // visible. The paint itself is opaque white because its alpha would otherwise weaken the
        // gradient.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [A(color, alpha), A(color, 0)], null, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    private static void Image(SKCanvas c, SpriteSink sink, string path, float cx, float cy, float size, float rotation = 0)
    {
        // A missing sprite leaves a gap in the picture and raises no error, so a misspelt name
        // shows only when the picture is looked at.
        if (!sink.Images.TryGetValue(path, out var img))
            return;
        c.Save();
        // Moving the origin to the centre before rotating makes the image turn about its own
        // middle. The target rectangle is therefore centred on zero, and positive angles turn
        // clockwise.
        c.Translate(cx, cy);
        c.RotateDegrees(rotation);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, new SKRect(-size / 2, -size / 2, size / 2, size / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
    }

    private static void Number(SKCanvas c, SKTypeface typeface, string text, float cx, float cy, float size, SKColor color)
    {
        using var f = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var p = Gfx.Fill(color);
        // The bounds are relative to the drawing origin, so subtracting their middle centres the
        // visible digits on (cx, cy) in both directions, whatever side bearings the font has.
        f.MeasureText(text, out var b);
        c.DrawText(text, cx - b.MidX, cy - b.MidY, f, p);
    }

    /// <summary>A small solved board: three rows of tiles with their targets in the edge boxes.</summary>
    private static void Welcome(SKCanvas c, SpriteSink sink, ThemePalette t, SKTypeface font)
    {
        Card(c, t);
        string dir = "Themes/" + t.CodeName + "/";
        int[,] values = { { 3, 1, 4 }, { 2, 5, 1 }, { 6, 2, 3 } };
        // Marks the tiles that count towards the targets. The sums are computed from it, so the
        // board stays solved if values change: rows give 7, 6 and 8, columns 9, 7 and 5.
        bool[,] on = { { true, false, true }, { false, true, true }, { true, true, false } };
        const float cell = 76, gap = 8;
        // Three rows under a row of column targets, three columns beside the row targets: centred as a 4 x 4 block.
        float x0 = W * 0.5f - 1.5f * (cell + gap), y0 = H * 0.5f - 0.5f * (cell + gap);
        for (int r = 0; r < 3; r++)
        {
            int sum = 0;
            for (int col = 0; col < 3; col++)
            {
                float cx = x0 + col * (cell + gap), cy = y0 + r * (cell + gap);
                // The image is 96 wide on a pitch of 84, so neighbouring sprite rectangles overlap
                // by 12 pixels and later tiles are drawn over earlier ones.
                Image(c, sink, dir + (on[r, col] ? "node_bg_on" : "node_bg_off"), cx, cy, cell + 20);
                Number(c, font, values[r, col].ToString(System.Globalization.CultureInfo.InvariantCulture), cx, cy, 40, on[r, col] ? t.NodeOnText : t.NodeOffText);
                if (on[r, col])
                    sum += values[r, col];
            }
            float bx = x0 + 3 * (cell + gap);
            float by = y0 + r * (cell + gap);
            Image(c, sink, dir + "box_highlight", bx, by, cell + 6);
            Number(c, font, sum.ToString(System.Globalization.CultureInfo.InvariantCulture), bx, by, 38, t.BoxText);
        }
        for (int col = 0; col < 3; col++)
        {
            int sum = 0;
            for (int r = 0; r < 3; r++)
                if (on[r, col])
                    sum += values[r, col];
            float bx = x0 + col * (cell + gap), by = y0 - cell - gap;
            Image(c, sink, dir + "box_highlight", bx, by, cell + 6);
            Number(c, font, sum.ToString(System.Globalization.CultureInfo.InvariantCulture), bx, by, 38, t.BoxText);
        }
        Sparkle(c, W * 0.16f, H * 0.3f, 26, t.Glow2);
        Sparkle(c, W * 0.84f, H * 0.22f, 18, t.Glow1);
        Sparkle(c, W * 0.13f, H * 0.74f, 14, t.Glow1);
    }

    /// <summary>The granted theme's tiles fanned out like cards, with its colour swatches.</summary>
    private static void ThemeGift(SKCanvas c, SpriteSink sink, ThemePalette t, SKTypeface font)
    {
        Card(c, t);
        string dir = "Themes/" + t.CodeName + "/";
        // The outer two go down first so that the upright middle tile, drawn last and larger,
        // overlaps them.
        Image(c, sink, dir + "node_bg_off", W * 0.5f - 130, H * 0.46f + 20, 170, -14);
        Image(c, sink, dir + "box_highlight", W * 0.5f + 130, H * 0.46f + 20, 170, 14);
        Image(c, sink, dir + "node_bg_on", W * 0.5f, H * 0.46f, 200);
        Number(c, font, "7", W * 0.5f, H * 0.46f, 90, t.NodeOnText);
        SKColor[] swatches = { t.TileTop, t.BtnIdle, t.Bg3, t.Text, t.Glow2 };
        // Centres the row for a spacing of 52, half of which is 26: five swatches start at 320 - 4
        // * 26 = 216 and end at 424. Keep the 26 at half the step added in the loop.
        float sx = W * 0.5f - (swatches.Length - 1) * 26;
        foreach (var s in swatches)
        {
            using (var shadow = Gfx.Blurred(A(t.Shadow, 0.25f), 4))
                c.DrawCircle(sx, H - 62 + 3, 19, shadow);
            using (var p = Gfx.Fill(s))
                c.DrawCircle(sx, H - 62, 19, p);
            using (var ring = Gfx.Stroke(A(SKColors.White, 0.9f), 4))
                c.DrawCircle(sx, H - 62, 19, ring);
            sx += 52;
        }
        Sparkle(c, W * 0.2f, H * 0.24f, 22, t.Glow1);
        Sparkle(c, W * 0.82f, H * 0.26f, 16, t.Glow2);
    }

    /// <summary>A golden trophy between the reward theme's tiles, under a row of stars.</summary>
    private static void Campaign(SKCanvas c, SpriteSink sink, ThemePalette t)
    {
        Card(c, t);
        string dir = "Themes/" + t.CodeName + "/";
        Image(c, sink, dir + "node_bg_on", W * 0.5f - 190, H * 0.6f, 120, -10);
        Image(c, sink, dir + "node_bg_off", W * 0.5f + 190, H * 0.6f, 120, 10);
        Trophy(c, W * 0.5f, H * 0.55f, 1.15f);
        // Stars further from the middle sit 10 pixels lower per step, at y 84, 74, 64, 74 and 84,
        // which bends the row into an arch.
        for (int i = -2; i <= 2; i++)
            Star(c, W * 0.5f + i * 58, H * 0.16f + Math.Abs(i) * 10, i == 0 ? 24 : 18, Hex("FFC94A"));
        Sparkle(c, W * 0.14f, H * 0.3f, 18, t.Glow2);
        Sparkle(c, W * 0.88f, H * 0.8f, 16, t.Glow1);
    }

    private static void Trophy(SKCanvas c, float cx, float cy, float s)
    {
        SKColor gold = Hex("FFC94A"), deep = Hex("E09A1A"), light = Hex("FFE9A6");
        using var shadow = Gfx.Blurred(A(SKColors.Black, 0.35f), 10);
        using var body = new SKPath();
        // The cup's outline is measured from (cx, cy) in units of s, with a flat rim at -95 and
        // the lowest point at 30. The second curve mirrors the first, so change both together to
        // keep the cup symmetrical.
        body.MoveTo(cx - 70 * s, cy - 95 * s);
        body.LineTo(cx + 70 * s, cy - 95 * s);
        body.CubicTo(cx + 70 * s, cy - 10 * s, cx + 40 * s, cy + 25 * s, cx, cy + 30 * s);
        body.CubicTo(cx - 40 * s, cy + 25 * s, cx - 70 * s, cy - 10 * s, cx - 70 * s, cy - 95 * s);
        body.Close();
        c.Save();
        // The shadow's offset and blur are fixed in pixels and do not grow with s. Only the cup
        // casts it.
        c.Translate(0, 8);
        c.DrawPath(body, shadow);
        c.Restore();
        using (var handles = Gfx.Stroke(deep, 14 * s))
        {
            // Angles start at three o'clock and run clockwise, so 90 with a sweep of 180 draws the
            // left half of the oval and -90 the right half. Both handles open towards the cup.
            c.DrawArc(new SKRect(cx - 112 * s, cy - 88 * s, cx - 40 * s, cy - 10 * s), 90, 180, false, handles);
            c.DrawArc(new SKRect(cx + 40 * s, cy - 88 * s, cx + 112 * s, cy - 10 * s), -90, 180, false, handles);
        }
        using (var p = Gfx.Vertical(new SKRect(cx - 70 * s, cy - 95 * s, cx + 70 * s, cy + 30 * s), light, gold))
            c.DrawPath(body, p);
        using (var stem = Gfx.Fill(deep))
        {
            // The stem starts 4 units above the cup's lowest point and runs 2 units into the foot,
            // so no gap shows at either joint.
            c.DrawRect(cx - 14 * s, cy + 26 * s, 28 * s, 34 * s, stem);
            c.DrawRoundRect(Gfx.RRect(cx - 58 * s, cy + 58 * s, cx + 58 * s, cy + 86 * s, 10 * s), stem);
        }
        // Painted last of the base parts, this lighter band hides the seam between stem and foot.
        using (var top = Gfx.Fill(gold))
            c.DrawRoundRect(Gfx.RRect(cx - 48 * s, cy + 52 * s, cx + 48 * s, cy + 64 * s, 6 * s), top);
        Star(c, cx, cy - 42 * s, 26 * s, SKColors.White);
    }

    private static void Star(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius and odd ones at 0.45 of it, which makes five
            // tips. Points are 36 degrees apart, and starting at -90 degrees turns the first tip
            // upward.
            float rad = i % 2 == 0 ? r : r * 0.45f;
            float a = MathF.PI * (i / 5f) - MathF.PI / 2;
            var pt = new SKPoint(cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a));
            if (i == 0)
                path.MoveTo(pt);
            else
                path.LineTo(pt);
        }
        path.Close();
        using var p = Gfx.Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>A four-pointed glint.</summary>
    private static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy - r);
        // With the control point at the centre, the sides curve inward between neighbouring tips
        // and leave four thin points.
        path.QuadTo(cx, cy, cx + r, cy);
        path.QuadTo(cx, cy, cx, cy + r);
        path.QuadTo(cx, cy, cx - r, cy);
        path.QuadTo(cx, cy, cx, cy - r);
        path.Close();
        using var p = Gfx.Fill(A(color, 0.85f));
        c.DrawPath(path, p);
    }
}
