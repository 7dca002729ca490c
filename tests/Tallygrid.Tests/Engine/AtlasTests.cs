/*
 * Holds the packed theme atlases against the separate sprite files they were made from, and checks
 * how AssetStore copes with a broken atlas. The first test runs once per theme folder in the real
 * content and compares decoded pixels. The second writes a damaged atlas.json to a temporary
 * folder and collects the store's warnings in a list.
 */
using StbImageSharp;
using Tallygrid.Engine;
using Tallygrid.Tests.Data;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>The theme atlases the art tool packs: every theme sprite resolves to a region that holds exactly its own picture.</summary>
public sealed class AtlasTests
{
    /// <summary>Every theme sprite the game asks for by name.</summary>
    private static readonly string[] ThemeSprites =
    [
        "box_bg", "box_highlight", "current_bg", "node_bg_off", "node_bg_on", "node_lock_off", "node_lock_on",
        "btn_main_0", "btn_main_1", "btn_main_2", "square", "footer", "line", "howto",
    ];

    /// <summary>
    /// Read from disk, so a new theme folder is tested without a change here, and it must hold all
    /// of ThemeSprites.
    /// </summary>
    public static TheoryData<string> Themes()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(ContentFixture.ContentRoot, "Sprites", "Themes")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(dir));
        return data;
    }

    private static ImageResult Load(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_sprite_lies_in_its_atlas_with_its_own_pixels_and_a_border_of_its_edge(string theme)
    {
        var store = new AssetStore(ContentFixture.ContentRoot);
        string folder = "Sprites/Themes/" + theme;
        var atlas = Load(Path.Combine(ContentFixture.ContentRoot, folder, "atlas.png"));
        var seen = new List<Microsoft.Xna.Framework.Rectangle>();
        foreach (var name in ThemeSprites)
        {
            var region = store.FindRegion(folder + "/" + name);
            Assert.True(region.HasValue, $"{theme}/{name} has no atlas region");
            var (atlasPath, r) = region.Value;
            Assert.Equal(folder + "/atlas", atlasPath);
            // Two sprites that look alike would pass the pixel comparison even if they shared a
            // region, so overlap is checked apart.
            Assert.DoesNotContain(seen, s => s.Intersects(r));
            seen.Add(r);
            var own = Load(Path.Combine(ContentFixture.ContentRoot, folder, name + ".png"));
            Assert.Equal((own.Width, own.Height), (r.Width, r.Height));
            // Two pixels beyond each side are compared as well. For a sprite 10 wide, x runs from
            // -2 to 11: -2 and -1 expect column 0, and 10 and 11 expect column 9.
            for (int y = -2; y < own.Height + 2; y++)
            {
                for (int x = -2; x < own.Width + 2; x++)
                {
                    // Inside: the sprite's pixel; in the border: the nearest edge pixel.
                    int sx = Math.Clamp(x, 0, own.Width - 1), sy = Math.Clamp(y, 0, own.Height - 1);
                    // Byte offsets into rows of 4-byte pixels. The border reads need a region to
                    // start at least 2 pixels from the atlas edge, or the offset lands in another
                    // row or before the data.
                    int o = (sy * own.Width + sx) * 4, a = ((r.Y + y) * atlas.Width + r.X + x) * 4;
                    if (own.Data.AsSpan(o, 4).SequenceEqual(atlas.Data.AsSpan(a, 4)))
                        continue;
                    Assert.Fail($"{theme}/{name}: pixel ({x}, {y}) differs in the atlas");
                }
            }
        }
        // The background stays a texture of its own.
        Assert.Null(store.FindRegion(folder + "/bg"));
    }

    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("{\"width\": 64, \"height\": 64, \"regions\": {\"a\": [0, 0, 16, 16], \"b\": [60, 60, 16, 16]}}", "outside")]
    [InlineData("{\"width\": 64, \"regions\": {}}", "could not be read")]
    public void A_damaged_atlas_file_falls_back_to_the_sprites_own_files_and_says_so(string json, string message)
    {
        string root = Path.Combine(Path.GetTempPath(), "tallygrid-atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites", "T"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Sprites", "T", "atlas.json"), json);
            var warnings = new List<string>();
            var store = new AssetStore(root) { Warn = warnings.Add };

            var b = store.FindRegion("Sprites/T/b");
            // Asked twice on purpose: the single warning below shows that a repeated lookup does
            // not repeat it.
            store.FindRegion("Sprites/T/b");

            Assert.Null(b);
            Assert.Single(warnings);
            Assert.Contains(message, warnings[0]);
            // Region b runs from 60 to 76 in an atlas of 64, so only b is refused; a still
            // resolves from the same file.
            if (message == "outside")
                Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, 16, 16), store.FindRegion("Sprites/T/a")!.Value.Source);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
