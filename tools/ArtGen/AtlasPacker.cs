using System.Text;
using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// Packs the sprites of one folder into "atlas.png" with "atlas.json" beside it (the atlas's size and
/// each sprite's region in pixels), so a screen that draws them changes texture rarely. Every region
/// has a border of <see cref="Pad"/> pixels repeating its edge pixels, so linear filtering at an edge
/// reads what it read in the sprite's own texture. The sprites' own files stay as they are.
/// </summary>
internal static class AtlasPacker
{
    public const int Pad = 2;

    /// <summary>The widest atlas tried; the packer keeps the width that gives the smallest atlas.</summary>
    public const int MaxWidth = 2048;

    /// <summary>Packs <paramref name="names"/> (paths under content/Sprites, all in one folder) into that folder's atlas.</summary>
    public static void Write(string spritesDir, SpriteSink sink, string folder, IEnumerable<string> names)
    {
        // Tallest first, on shelves: the sprites are few and mostly square, so this wastes little.
        var items = names.Select(n => (Name: n, Image: sink.Images[n]))
            .OrderByDescending(i => i.Image.Height).ThenByDescending(i => i.Image.Width).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        int widest = items.Max(i => i.Image.Width) + 2 * Pad;
        if (widest > MaxWidth)
            throw new InvalidOperationException($"{folder}: a sprite is wider than an atlas of {MaxWidth} pixels");
        // Fewer pixels load faster: every width from the widest sprite up is tried, the smallest atlas kept.
        int width = (widest + 3) / 4 * 4;
        var places = Shelve(items, width, out int height);
        for (int tryWidth = width + 4; tryWidth <= MaxWidth; tryWidth += 4)
        {
            var tryPlaces = Shelve(items, tryWidth, out int tryHeight);
            if ((long)tryWidth * tryHeight < (long)width * height)
                (places, width, height) = (tryPlaces, tryWidth, tryHeight);
        }
        using var surface = Gfx.Surface(width, height);
        var canvas = surface.Canvas;
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        var nearest = new SKSamplingOptions(SKFilterMode.Nearest);
        var json = new StringBuilder();
        json.Append("{\n  \"width\": ").Append(width).Append(",\n  \"height\": ").Append(height).Append(",\n  \"regions\": {\n");
        for (int i = 0; i < places.Count; i++)
        {
            var (name, image, px, py) = places[i];
            int w = image.Width, h = image.Height;
            canvas.DrawImage(image, SKRect.Create(px, py, w, h), nearest, paint);
            // Edge rows and columns stretched outward, and the corner pixels into the corners.
            Strip(canvas, image, SKRectI.Create(0, 0, w, 1), SKRect.Create(px, py - Pad, w, Pad), nearest, paint);
            Strip(canvas, image, SKRectI.Create(0, h - 1, w, 1), SKRect.Create(px, py + h, w, Pad), nearest, paint);
            Strip(canvas, image, SKRectI.Create(0, 0, 1, h), SKRect.Create(px - Pad, py, Pad, h), nearest, paint);
            Strip(canvas, image, SKRectI.Create(w - 1, 0, 1, h), SKRect.Create(px + w, py, Pad, h), nearest, paint);
            Strip(canvas, image, SKRectI.Create(0, 0, 1, 1), SKRect.Create(px - Pad, py - Pad, Pad, Pad), nearest, paint);
            Strip(canvas, image, SKRectI.Create(w - 1, 0, 1, 1), SKRect.Create(px + w, py - Pad, Pad, Pad), nearest, paint);
            Strip(canvas, image, SKRectI.Create(0, h - 1, 1, 1), SKRect.Create(px - Pad, py + h, Pad, Pad), nearest, paint);
            Strip(canvas, image, SKRectI.Create(w - 1, h - 1, 1, 1), SKRect.Create(px + w, py + h, Pad, Pad), nearest, paint);
            string key = name[(name.LastIndexOf('/') + 1)..];
            json.Append("    \"").Append(key).Append("\": [").Append(px).Append(", ").Append(py).Append(", ").Append(w).Append(", ").Append(h).Append(']')
                .Append(i + 1 < places.Count ? ",\n" : "\n");
        }
        json.Append("  }\n}\n");
        var dir = Path.Combine(spritesDir, folder);
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(dir, "atlas.png"), data.ToArray());
        File.WriteAllText(Path.Combine(dir, "atlas.json"), json.ToString());
    }

    /// <summary>Places the sprites on shelves in an atlas <paramref name="width"/> wide; the height is a multiple of four.</summary>
    private static List<(string Name, SKImage Image, int X, int Y)> Shelve(List<(string Name, SKImage Image)> items, int width, out int height)
    {
        var places = new List<(string Name, SKImage Image, int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach (var (name, image) in items)
        {
            int w = image.Width + 2 * Pad, h = image.Height + 2 * Pad;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places.Add((name, image, x + Pad, y + Pad));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = (y + shelf + 3) / 4 * 4;
        return places;
    }

    private static void Strip(SKCanvas canvas, SKImage image, SKRectI src, SKRect dst, SKSamplingOptions sampling, SKPaint paint)
    {
        using var part = image.Subset(src);
        canvas.DrawImage(part, dst, sampling, paint);
    }
}
