using SkiaSharp;
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>
/// The desktop icon at the usual theme sizes, written as a hicolor tree for the Linux package, and the
/// window icon MonoGame embeds. From 48 pixels up it is the logo itself scaled down; at 16 and 32 the
/// shadows and rims would only smear, so a flat drawing snapped to whole pixels stands in.
/// </summary>
internal static class AppIcon
{
    public const string Name = "tallygrid";
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];
    public const int WindowIconSize = 128;

    public static int Write(string root)
    {
        int written = 0;
        foreach (var size in Sizes)
        {
            using var image = Render(size);
            var file = Path.Combine(root, "packaging", "linux", "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
                File.WriteAllBytes(file, data.ToArray());
            written++;
        }
        using (var image = Render(WindowIconSize))
            File.WriteAllBytes(Path.Combine(root, "src", "Tallygrid", "Icon.bmp"), Bmp(image));
        return written + 1;
    }

    public static SKImage Render(int size)
    {
        using var s = Gfx.Surface(size, size);
        var c = s.Canvas;
        if (size <= 32)
            Flat(c, size);
        else
        {
            c.Scale(size / 256f);
            UiShapes.Logo(c);
        }
        return s.Snapshot();
    }

    /// <summary>The 3x3 board on a 16-unit grid: one-unit margins and gaps, four-unit tiles.</summary>
    private static void Flat(SKCanvas c, int size)
    {
        float u = size / 16f;
        var bg = Gfx.RRect(0, 0, size, size, 3.5f * u);
        using (var p = Gfx.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size),
                [Hex("7B8CFF"), Hex("4C5FE8"), Hex("3A3FC4")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(bg, p);
        }
        bool[,] lit = { { true, false, false }, { false, true, true }, { false, true, false } };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                float x = (1 + col * 5) * u, y = (1 + row * 5) * u, w = 4 * u;
                var face = Gfx.RRect(x, y, x + w, y + w, u);
                if (lit[row, col])
                {
                    using (var p = Gfx.Fill(Hex("E0862A"))) c.DrawRoundRect(face, p);
                    var top = Gfx.RRect(x, y, x + w, y + w - (size >= 32 ? u : 0.75f), u);
                    using (var p = Gfx.Vertical(top.Rect, Hex("FFE08A"), Hex("FFB547"))) c.DrawRoundRect(top, p);
                }
                else
                {
                    using var p = Gfx.Fill(A(SKColors.White, 0.24f));
                    c.DrawRoundRect(face, p);
                }
            }
    }

    /// <summary>
    /// A 32-bit BMP with an alpha mask (BITMAPV4HEADER, BI_BITFIELDS), which SDL reads with its
    /// transparency; the plain 32-bit kind would leave the corners' alpha to guesswork.
    /// </summary>
    public static byte[] Bmp(SKImage image)
    {
        int w = image.Width, h = image.Height;
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!image.ReadPixels(bitmap.PeekPixels()))
            throw new InvalidOperationException("could not read the icon's pixels");
        var pixels = bitmap.Bytes;
        const int fileHeader = 14, infoHeader = 108;
        var bmp = new byte[fileHeader + infoHeader + pixels.Length];
        using var ms = new MemoryStream(bmp);
        using var bw = new BinaryWriter(ms);
        bw.Write((byte)'B'); bw.Write((byte)'M');
        bw.Write(bmp.Length); bw.Write(0); bw.Write(fileHeader + infoHeader);
        bw.Write(infoHeader); bw.Write(w); bw.Write(h); // positive height: rows bottom to top
        bw.Write((short)1); bw.Write((short)32); bw.Write(3); bw.Write(pixels.Length);
        bw.Write(2835); bw.Write(2835); bw.Write(0); bw.Write(0);
        bw.Write(0x00FF0000); bw.Write(0x0000FF00); bw.Write(0x000000FF); unchecked { bw.Write((int)0xFF000000); }
        bw.Write(0x73524742); // 'sRGB'
        bw.Write(new byte[36 + 12]); // endpoints and gamma, unused with sRGB
        for (int row = h - 1; row >= 0; row--)
            bw.Write(pixels, row * w * 4, w * 4);
        return bmp;
    }
}
