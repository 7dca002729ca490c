using System.Buffers.Binary;
using Tallygrid.Tests.EndToEnd;
using Xunit;

namespace Tallygrid.Tests.Packaging;

/// <summary>
/// What a Linux desktop needs to list and show the game: the desktop entry, its icon at every theme
/// size, and the window icon baked into the executable. (tools/publish-check.sh runs the published build.)
/// </summary>
public class DesktopPackageTests
{
    private static string Linux => Path.Combine(RepoPaths.Root, "packaging", "linux");

    public static TheoryData<int> IconSizes => new() { 16, 32, 48, 64, 128, 256, 512 };

    [Fact]
    public void DesktopEntryIsWellFormedAndNamesTheGameAndItsIcon()
    {
        var lines = File.ReadAllLines(Path.Combine(Linux, "tallygrid.desktop"));
        var entry = new Dictionary<string, string>(StringComparer.Ordinal);
        string? group = null;
        foreach (var (line, n) in lines.Select((l, i) => (l, i + 1)))
        {
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                group = line[1..^1];
                continue;
            }
            int eq = line.IndexOf('=');
            Assert.True(eq > 0 && group != null, $"line {n} is neither a group, a comment nor key=value: {line}");
            string key = line[..eq].TrimEnd(), value = line[(eq + 1)..].TrimStart();
            Assert.Matches("^[A-Za-z0-9-]+(\\[[^\\]]+\\])?$", key);
            if (group == "Desktop Entry")
                Assert.True(entry.TryAdd(key, value), $"line {n}: {key} given twice");
        }
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tallygrid", entry["Name"]);
        Assert.Equal("tallygrid", entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        // The window's class is the executable's name; docks match the running window to the entry by it.
        Assert.Equal("Tallygrid", entry["StartupWMClass"]);
        Assert.Equal("Tallygrid", entry["Exec"].Split(' ')[0]);
        foreach (var list in new[] { "Categories", "Keywords" })
            Assert.EndsWith(";", entry[list]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }

    [Theory]
    [MemberData(nameof(IconSizes))]
    public void IconIsASquareRgbaPngOfItsFolder(int size)
    {
        var png = File.ReadAllBytes(Path.Combine(Linux, "icons", "hicolor", $"{size}x{size}", "apps", "tallygrid.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]); // bit depth
        Assert.Equal(6, png[25]); // RGBA: the rounded corners are transparent
    }

    [Fact]
    public void WindowIconIsEmbeddedAsABitmapWithAlpha()
    {
        // MonoGame looks for exactly this resource name in the entry assembly.
        using var stream = typeof(Tallygrid.AppClock).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        var bmp = new byte[stream.Length];
        stream.ReadExactly(bmp);
        var s = bmp.AsSpan();
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
        Assert.Equal(bmp.Length, BinaryPrimitives.ReadInt32LittleEndian(s[2..]));
        int header = BinaryPrimitives.ReadInt32LittleEndian(s[14..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(s[18..]), h = BinaryPrimitives.ReadInt32LittleEndian(s[22..]);
        Assert.True(header >= 108, "needs a V4 header or later to carry an alpha mask");
        Assert.True(w >= 64 && w == h, $"icon is {w}x{h}");
        Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(s[28..]));
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(s[30..])); // bit fields
        Assert.Equal(unchecked((int)0xFF000000), BinaryPrimitives.ReadInt32LittleEndian(s[66..]));
        Assert.Equal(BinaryPrimitives.ReadInt32LittleEndian(s[10..]) + w * h * 4, bmp.Length);
        // The bottom-left pixel lies outside the rounded plate: clear, not black.
        Assert.Equal(0, bmp[BinaryPrimitives.ReadInt32LittleEndian(s[10..]) + 3]);
    }
}
