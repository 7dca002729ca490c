using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// Writes sprites under content/Sprites and keeps a copy of each in memory for the contact sheet.
/// Nine-slice sprites get a "name.slice" file beside them: "left top right bottom" in texture pixels.
/// </summary>
internal sealed class SpriteSink(string spritesDir)
{
    public readonly Dictionary<string, SKImage> Images = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (int L, int T, int R, int B)> Slices = new(StringComparer.Ordinal);
    public int Written { get; private set; }

    /// <summary>Saves the surface as "relPath.png" (relPath like "UI/coin").</summary>
    public void Save(string relPath, SKSurface surface, (int L, int T, int R, int B)? slice = null)
    {
        var image = surface.Snapshot();
        var file = Path.Combine(spritesDir, relPath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(file, data.ToArray());
        Images[relPath] = image;
        Written++;
        if (slice is { } s)
        {
            if (s.L + s.R >= image.Width || s.T + s.B >= image.Height)
                throw new InvalidOperationException($"{relPath}: slice {s} leaves no centre in {image.Width}x{image.Height}");
            File.WriteAllText(Path.Combine(spritesDir, relPath + ".slice"), $"{s.L} {s.T} {s.R} {s.B}\n");
            Slices[relPath] = s;
        }
    }
}
