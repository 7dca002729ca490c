using SkiaSharp;
using Tallygrid.ArtGen;

// Regenerates every sprite under content/Sprites (with each theme's atlas), content/Data/ThemeData.json and the application icons.
// Usage: dotnet run --project tools/ArtGen -- <repo-root> [--sheet <png>] [--contrast] [--contrast-only]
// --contrast prints the contrast of every text pair of every theme; --contrast-only does that and writes nothing.
if (args.Length >= 1 && args.Contains("--contrast-only"))
{
    var report = ContrastReport.Check(ThemeCatalog.All, all: true);
    foreach (var line in report)
        Console.WriteLine(line);
    return ContrastReport.Check(ThemeCatalog.All).Count > 0 ? 3 : 0;
}
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ArtGen <repo-root> [--sheet <png>] [--contrast]");
    return 2;
}
var root = Path.GetFullPath(args[0]);
string? sheet = null;
for (var i = 1; i < args.Length; i++)
    if (args[i] == "--sheet" && i + 1 < args.Length) sheet = args[++i];

var content = Path.Combine(root, "content");
var fontPath = Path.Combine(content, "Fonts", "Quicksand-Bold.ttf");
if (!File.Exists(fontPath))
{
    Console.Error.WriteLine($"missing UI font: {fontPath}");
    return 1;
}
using var font = SKTypeface.FromFile(fontPath) ?? throw new InvalidOperationException("unreadable font " + fontPath);

var themes = ThemeCatalog.All;
var dataDir = Path.Combine(content, "Data");
Directory.CreateDirectory(dataDir);
File.WriteAllText(Path.Combine(dataDir, "ThemeData.json"), ThemeDataWriter.Build(themes));

var sink = new SpriteSink(Path.Combine(content, "Sprites"));
foreach (var t in themes)
{
    ThemeSprites.Write(t, sink);
    // The full-screen background stays a texture of its own: it would fill most of an atlas alone.
    var dir = "Themes/" + t.CodeName;
    AtlasPacker.Write(Path.Combine(content, "Sprites"), sink, dir,
        sink.Images.Keys.Where(k => k.StartsWith(dir + "/", StringComparison.Ordinal) && k != dir + "/bg").ToList());
}
UiShapes.Write(sink, font);
GiftPictures.Write(sink, font);
Mascots.Write(sink);
var icons = AppIcon.Write(root);
Console.WriteLine($"wrote {icons} application icons (packaging/linux/icons, src/Tallygrid/Icon.bmp)");
Console.WriteLine($"wrote {sink.Written} sprites and ThemeData.json ({themes.Length} themes)");

// A palette edit that makes some text hard to read fails the run (after writing, so it can be inspected).
var weak = ContrastReport.Check(themes);
foreach (var line in args.Contains("--contrast") ? ContrastReport.Check(themes, all: true) : weak)
    Console.WriteLine("contrast: " + line);

if (sheet != null)
{
    ContactSheet.Write(sheet, themes, sink, font);
    Console.WriteLine("contact sheet: " + sheet);
}
if (weak.Count > 0)
{
    Console.Error.WriteLine($"{weak.Count} colour pair(s) below their contrast minimum");
    return 3;
}
return 0;
