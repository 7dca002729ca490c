using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>Small drawing helpers shared by the sprite painters.</summary>
internal static class Gfx
{
    public static SKSurface Surface(int w, int h)
    {
        var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("could not create a drawing surface");
        s.Canvas.Clear(SKColors.Transparent);
        return s;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill running from <paramref name="top"/> to <paramref name="bottom"/> over the rect.</summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom)
    {
        var p = Fill(SKColors.White);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp);
        return p;
    }

    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        if (sigma > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static SKRoundRect RRect(float l, float t, float r, float b, float radius) =>
        new(new SKRect(l, t, r, b), radius, radius);

    /// <summary>Soft drop shadow of a rounded rect, offset downward.</summary>
    public static void Shadow(SKCanvas c, SKRoundRect rr, SKColor color, float dy, float sigma)
    {
        using var p = Blurred(color, sigma);
        c.Save();
        c.Translate(0, dy);
        c.DrawRoundRect(rr, p);
        c.Restore();
    }

    /// <summary>A light rim along the top edge of a shape that fades out halfway down.</summary>
    public static void TopRim(SKCanvas c, SKRoundRect rr, float alpha, float width)
    {
        var r = rr.Rect;
        using var p = Stroke(SKColors.White, width);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Top + r.Height * 0.55f),
            [Col.A(SKColors.White, alpha), Col.A(SKColors.White, 0)], null, SKShaderTileMode.Clamp);
        var inner = new SKRoundRect(rr.Rect, rr.Radii[0].X, rr.Radii[0].Y);
        inner.Inflate(-width / 2, -width / 2);
        c.DrawRoundRect(inner, p);
    }

    /// <summary>A dark band inside the top edge, so a flat face reads as set into the board.</summary>
    public static void InnerShadow(SKCanvas c, SKRoundRect rr, SKColor color, float dy, float sigma)
    {
        c.Save();
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        using var path = new SKPath();
        var outer = rr.Rect;
        outer.Inflate(sigma * 4, sigma * 4);
        path.AddRect(outer);
        var hole = new SKRoundRect(rr.Rect, rr.Radii[0].X, rr.Radii[0].Y);
        hole.Offset(0, dy);
        path.AddRoundRect(hole, SKPathDirection.CounterClockwise);
        path.FillType = SKPathFillType.EvenOdd;
        using var p = Blurred(color, sigma);
        c.DrawPath(path, p);
        c.Restore();
    }
}
