/*
 * Decodes an image to RGB, weighs each pixel down to one grey byte and writes the result as a PNG
 * by hand. Convert builds the filtered rows, compresses them whole, then has Chunk frame header,
 * data and end marker in the order the format demands. Chunk relies on WriteBig for big-endian
 * numbers and on Crc for the checksum.
 */
using System.IO.Compression;
using StbImageSharp;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>Turns a screenshot into a greyscale PNG (luma of its sRGB values), to judge what shapes alone tell apart.</summary>
internal static class GreyPng
{
    public static void Convert(string source, string target)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(source), ColorComponents.RedGreenBlue);
        var raw = new byte[(img.Width + 1) * img.Height];
        for (int y = 0; y < img.Height; y++)
        {
            int row = y * (img.Width + 1);
            // Each row starts with its filter byte, 0 for none, hence the extra byte in the row
            // width.
            raw[row] = 0;
            for (int x = 0; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 3;
                // The weights add up to 1, so the result stays within a byte: pure red gives
                // 0.2126 * 255 = 54.2, stored as 54.
                raw[row + 1 + x] = (byte)Math.Round(0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2]);
            }
        }
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this must end before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        using var file = File.Create(target);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBig(header, 0, (uint)img.Width);
        WriteBig(header, 4, (uint)img.Height);
        header[8] = 8; // bit depth; colour type 0 (grey), default compression, filter and no interlace
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined first.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
            body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static void WriteBig(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
