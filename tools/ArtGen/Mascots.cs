using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// The showcase's mascots, white and tintable like the UI icons: a pointing hand (fill and outline as two
/// sprites, so the game colours each from the theme), a round face in three looks, open and closed eyes,
/// two mouths, an eyebrow and a speech balloon whose tail points left, at the face.
/// </summary>
internal static class Mascots
{
    public const int HandSize = 256;

    /// <summary>Where the fingertip sits in the hand sprites (the game puts the hand's origin there).</summary>
    public static readonly SKPoint Tip = new(56, 36);

    public static void Write(SpriteSink sink)
    {
        using (var hand = HandPath())
        {
            Save(sink, "UI/hand_point", HandSize, HandSize, c =>
            {
                using var p = Gfx.Fill(SKColors.White);
                c.DrawPath(hand, p);
            });
            Save(sink, "UI/hand_point_line", HandSize, HandSize, c =>
            {
                using var p = Gfx.Stroke(SKColors.White, 11);
                c.DrawPath(hand, p);
                // Creases between the curled fingers.
                using var crease = Gfx.Stroke(SKColors.White, 7);
                foreach (var (a, b) in Creases())
                    c.DrawLine(a, b, crease);
            });
        }
        for (int i = 0; i < 3; i++)
        {
            int look = i;
            Save(sink, "UI/head_" + i, 256, 256, c => Face(c, look));
        }
        Save(sink, "UI/eye_0", 260, 110, c =>
        {
            using var p = Gfx.Fill(SKColors.White);
            foreach (var x in new[] { 62f, 198f })
            {
                c.DrawOval(x, 55, 27, 33, p);
            }
            // A glint in each eye, cut out so the face shows through.
            using var glint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            foreach (var x in new[] { 70f, 206f })
                c.DrawCircle(x, 43, 8, glint);
        });
        Save(sink, "UI/eye_1", 260, 110, c =>
        {
            using var p = Gfx.Stroke(SKColors.White, 13);
            foreach (var x in new[] { 62f, 198f })
            {
                using var arc = new SKPath();
                arc.MoveTo(x - 30, 50);
                arc.QuadTo(x, 80, x + 30, 50);
                c.DrawPath(arc, p);
            }
        });
        Save(sink, "UI/mouth_0", 160, 80, c =>
        {
            using var p = Gfx.Stroke(SKColors.White, 13);
            using var arc = new SKPath();
            arc.MoveTo(22, 22);
            arc.QuadTo(80, 78, 138, 22);
            c.DrawPath(arc, p);
        });
        Save(sink, "UI/mouth_1", 160, 80, c =>
        {
            using var p = Gfx.Fill(SKColors.White);
            using var open = new SKPath();
            open.MoveTo(30, 14);
            open.LineTo(130, 14);
            open.QuadTo(128, 74, 80, 74);
            open.QuadTo(32, 74, 30, 14);
            open.Close();
            c.DrawPath(open, p);
        });
        Save(sink, "UI/eyebrow", 100, 32, c =>
        {
            using var p = Gfx.Fill(SKColors.White);
            c.DrawRoundRect(new SKRoundRect(new SKRect(4, 4, 96, 28), 12, 12), p);
        });
        Save(sink, "UI/balloon", 720, 300, Balloon);
    }

    private static void Save(SpriteSink sink, string name, int w, int h, Action<SKCanvas> paint)
    {
        using var s = Gfx.Surface(w, h);
        paint(s.Canvas);
        sink.Save(name, s);
    }

    /// <summary>
    /// A hand pointing up and a little to the left: the index finger straight from the tip, three fingers
    /// curled against the palm on its right, the thumb along the left. Drawn upright, then turned about the tip.
    /// </summary>
    private static SKPath HandPath()
    {
        var parts = new List<SKPath>();
        SKPath Round(float l, float t, float r, float b, float rad)
        {
            var p = new SKPath();
            p.AddRoundRect(new SKRect(l, t, r, b), rad, rad);
            parts.Add(p);
            return p;
        }
        // Upright frame: the tip at (0, 0), y down.
        Round(-20, 0, 20, 120, 20);          // index finger
        Round(-26, 92, 96, 188, 34);         // palm
        Round(18, 72, 54, 124, 18);          // middle finger, curled
        Round(48, 80, 82, 130, 17);          // ring finger
        Round(74, 92, 104, 138, 15);         // little finger
        using (var thumbLine = new SKPath())
        {
            thumbLine.MoveTo(-38, 98);
            thumbLine.LineTo(-6, 142);
            using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 34, StrokeCap = SKStrokeCap.Round };
            parts.Add(pen.GetFillPath(thumbLine));
        }
        var all = new SKPath();
        foreach (var p in parts)
        {
            var next = all.Op(p, SKPathOp.Union) ?? all;
            if (next != all)
                all.Dispose();
            all = next;
            p.Dispose();
        }
        var m = SKMatrix.CreateRotationDegrees(-28).PostConcat(SKMatrix.CreateTranslation(Tip.X, Tip.Y + 8));
        all.Transform(m);
        // Leave room for the outline's half width on every side.
        return all;
    }

    private static IEnumerable<(SKPoint, SKPoint)> Creases()
    {
        var m = SKMatrix.CreateRotationDegrees(-28).PostConcat(SKMatrix.CreateTranslation(Tip.X, Tip.Y + 8));
        (float, float, float, float)[] lines = { (20, 96, 20, 122), (50, 104, 50, 128), (76, 112, 76, 134) };
        foreach (var (x1, y1, x2, y2) in lines)
            yield return (m.MapPoint(x1, y1), m.MapPoint(x2, y2));
    }

    /// <summary>A round face shaded a little darker towards the chin; look 1 adds cheeks, look 2 a drop of sweat.</summary>
    private static void Face(SKCanvas c, int look)
    {
        var r = new SKRect(10, 10, 246, 246);
        using (var fill = Gfx.Vertical(r, SKColors.White, new SKColor(214, 214, 214)))
            c.DrawOval(r, fill);
        using (var rim = Gfx.Stroke(new SKColor(255, 255, 255, 150), 6))
            c.DrawArc(new SKRect(26, 22, 230, 226), 200, 80, false, rim);
        if (look == 1)
        {
            using var cheek = Gfx.Fill(new SKColor(190, 190, 190));
            c.DrawOval(54, 160, 24, 14, cheek);
            c.DrawOval(202, 160, 24, 14, cheek);
        }
        else if (look == 2)
        {
            using var drop = Gfx.Fill(new SKColor(236, 236, 236));
            using var path = new SKPath();
            path.MoveTo(214, 70);
            path.QuadTo(236, 104, 226, 116);
            path.QuadTo(214, 128, 202, 116);
            path.QuadTo(194, 104, 214, 70);
            c.DrawPath(path, drop);
            using var edge = Gfx.Stroke(new SKColor(180, 180, 180), 4);
            c.DrawPath(path, edge);
        }
    }

    /// <summary>A rounded speech balloon with a soft tail on the left edge, low down, towards the face.</summary>
    private static void Balloon(SKCanvas c)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(44, 10, 710, 290), 70, 70);
        using var tail = new SKPath();
        tail.MoveTo(70, 170);
        tail.QuadTo(40, 230, 4, 250);
        tail.QuadTo(70, 246, 120, 210);
        tail.Close();
        using var all = body.Op(tail, SKPathOp.Union)!;
        using var p = Gfx.Fill(SKColors.White);
        c.DrawPath(all, p);
    }
}
