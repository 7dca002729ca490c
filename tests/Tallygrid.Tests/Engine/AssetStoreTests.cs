/*
 * Lays out a throwaway folder with one sprite inside a content subfolder and three files beside
 * that subfolder, then opens an AssetStore on the subfolder and asks for the files beside it.
 * xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
 * removes it.
 */
using Tallygrid.Engine;
using Xunit;

namespace Tallygrid.Tests.Engine;

/// <summary>Asset paths come from content that remote configuration can replace: none reaches outside the content folder.</summary>
public sealed class AssetStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallygrid-assets-" + Guid.NewGuid().ToString("N"));

    public AssetStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "content", "Sprites"));
        File.WriteAllBytes(Path.Combine(dir, "content", "Sprites", "inside.png"), new byte[] { 1 });
        // These files really exist, so a false or null answer below comes from the refusal and not
        // from a missing file.
        File.WriteAllBytes(Path.Combine(dir, "outside.png"), new byte[] { 1 });
        File.WriteAllText(Path.Combine(dir, "outside.slice"), "1 1 1 1");
        File.WriteAllText(Path.Combine(dir, "outside.txt"), "secret");
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("Sprites/../../outside")]
    [InlineData("../outside")]
    public void A_path_that_climbs_out_of_the_content_folder_finds_nothing(string path)
    {
        var store = new AssetStore(Path.Combine(dir, "content"));
        Assert.True(store.TextureExists("Sprites/inside"));
        Assert.False(store.TextureExists(path));
        Assert.Null(store.GetSlice(path));
        Assert.Null(store.ReadText(path + ".txt"));
        Assert.False(store.TextureExists(Path.Combine(dir, "outside")));
    }
}
