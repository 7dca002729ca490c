using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// Draws line icons designed on a 24x24 grid into any square of a canvas. Strokes are round-capped;
/// "Cut" operations punch holes (or paint them in <see cref="HoleColor"/> when the glyph sits on a badge).
/// </summary>
internal sealed class Glyph
{
    /// <summary>The house stroke weight in grid units: bold enough to read at 32 px.</summary>
    public const float Weight = 2.3f;

    private readonly SKCanvas _c;
    public SKColor Color { get; }
    public SKColor? HoleColor { get; }

    public Glyph(SKCanvas canvas, SKRect target, SKColor color, SKColor? holeColor = null)
    {
        _c = canvas;
        Color = color;
        HoleColor = holeColor;
        _c.Save();
        _c.Translate(target.Left, target.Top);
        _c.Scale(target.Width / 24f, target.Height / 24f);
    }

    public void Done() => _c.Restore();

    public SKCanvas Canvas => _c;

    private SKPaint Ink(bool stroke, float w, bool hole)
    {
        var p = stroke ? Gfx.Stroke(Color, w) : Gfx.Fill(Color);
        if (hole)
        {
            if (HoleColor is { } h) p.Color = h;
            else p.BlendMode = SKBlendMode.Clear;
        }
        return p;
    }

    public void Stroke(string svg, float w = Weight) => Draw(SKPath.ParseSvgPathData(svg), true, w, false);
    public void Fill(string svg) => Draw(SKPath.ParseSvgPathData(svg), false, 0, false);
    /// <summary>Fill with a stroke of the same outline, which rounds every corner.</summary>
    public void FillRound(string svg, float w = 1.6f)
    {
        using var path = SKPath.ParseSvgPathData(svg);
        Draw(path, false, 0, false, dispose: false);
        Draw(path, true, w, false, dispose: false);
    }
    public void Cut(string svg) => Draw(SKPath.ParseSvgPathData(svg), false, 0, true);
    public void CutStroke(string svg, float w = Weight) => Draw(SKPath.ParseSvgPathData(svg), true, w, true);

    public void Path(SKPath path, bool stroke, float w = Weight, bool hole = false) => Draw(path, stroke, w, hole, dispose: false);

    public void Dot(float x, float y, float r, bool hole = false)
    {
        using var p = Ink(false, 0, hole);
        _c.DrawCircle(x, y, r, p);
    }

    public void Ring(float x, float y, float r, float w = Weight)
    {
        using var p = Ink(true, w, false);
        _c.DrawCircle(x, y, r, p);
    }

    public void Box(float l, float t, float r, float b, float radius, bool stroke, float w = Weight, bool hole = false)
    {
        using var p = Ink(stroke, w, hole);
        _c.DrawRoundRect(new SKRect(l, t, r, b), radius, radius, p);
    }

    public void Oval(float cx, float cy, float rx, float ry, float degrees, bool stroke = false, float w = Weight)
    {
        using var p = Ink(stroke, w, false);
        _c.Save();
        _c.RotateDegrees(degrees, cx, cy);
        _c.DrawOval(cx, cy, rx, ry, p);
        _c.Restore();
    }

    public void Arc(float cx, float cy, float r, float start, float sweep, float w = Weight)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        Draw(arc, true, w, false, dispose: false);
    }

    /// <summary>An arc of a circle with an arrow head at its end (angles in degrees, clockwise from +x).</summary>
    public void ArcArrow(float cx, float cy, float r, float start, float sweep, float head = 4.2f, float w = Weight)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        Draw(arc, true, w, false, dispose: false);
        var end = (start + sweep) * MathF.PI / 180f;
        var ex = cx + r * MathF.Cos(end);
        var ey = cy + r * MathF.Sin(end);
        // Tangent in the direction of travel.
        var s = MathF.Sign(sweep);
        var tx = -MathF.Sin(end) * s;
        var ty = MathF.Cos(end) * s;
        // Push the tip a little ahead of the arc end so the head sits on the line.
        var tipX = ex + tx * head * 0.35f;
        var tipY = ey + ty * head * 0.35f;
        Chevron(tipX, tipY, tx, ty, head, w);
    }

    /// <summary>An open arrow head with its tip at (x, y) pointing along (dx, dy).</summary>
    public void Chevron(float x, float y, float dx, float dy, float size, float w = Weight)
    {
        var len = MathF.Sqrt(dx * dx + dy * dy);
        dx /= len; dy /= len;
        float bx = x - dx * size, by = y - dy * size;
        float nx = -dy * size, ny = dx * size;
        using var p = new SKPath();
        p.MoveTo(bx + nx, by + ny);
        p.LineTo(x, y);
        p.LineTo(bx - nx, by - ny);
        Draw(p, true, w, false, dispose: false);
    }

    private void Draw(SKPath path, bool stroke, float w, bool hole, bool dispose = true)
    {
        using var p = Ink(stroke, w, hole);
        _c.DrawPath(path, p);
        if (dispose) path.Dispose();
    }

    /// <summary>The padlock used by the lock icon and the cell lock badges.</summary>
    public static void Padlock(Glyph g)
    {
        g.Stroke("M7.6 11 V8.2 a4.4 4.4 0 0 1 8.8 0 V11");
        g.Box(4.5f, 10.2f, 19.5f, 21f, 3f, stroke: false);
        g.Dot(12, 14.9f, 1.7f, hole: true);
        g.Box(11.15f, 15f, 12.85f, 18.3f, 0.85f, stroke: false, hole: true);
    }
}
