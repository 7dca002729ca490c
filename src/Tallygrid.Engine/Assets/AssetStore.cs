using Tallygrid.Engine.Hosting;
using FontStashSharp;
using StbImageSharp;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine;

/// <summary>
/// Assets by path under the content folder: "Sprites/Themes/classic/box_bg" finds
/// content/Sprites/Themes/classic/box_bg.png. A missing asset gives null, never an exception.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextureExtensions = { ".png", ".jpg" };
    private static readonly string[] AnyExtensions = { ".png", ".jpg", ".wav", ".ogg", ".json", ".txt", ".ttf" };

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SliceBorders?> slices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> exists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Microsoft.Xna.Framework.Rectangle>?> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem> fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<ImageResult?>> decoding = new(StringComparer.Ordinal);

    public static AssetStore? Current { get; set; }

    /// <summary>Entries of the caches by path, for the long-run diagnostics (they should stop growing once every screen was seen).</summary>
    public int CachedCount => textures.Count + slices.Count + exists.Count + fonts.Count;

    /// <summary>Textures the cache holds and their bytes (4 a pixel), for the long-run diagnostics.</summary>
    public (int Count, long Bytes) TextureMemory
    {
        get
        {
            int n = 0;
            long bytes = 0;
            foreach (var t in textures.Values)
                if (t is { IsDisposed: false })
                {
                    n++;
                    bytes += Rendering.TextureLedger.Bytes(t);
                }
            return (n, bytes);
        }
    }

    /// <summary>Glyph atlas pages of every font: they grow with each new text size drawn, up to the sizes there are.</summary>
    public int FontPages
    {
        get
        {
            int n = 0;
            foreach (var fs in fonts.Values)
                n += fs.Atlases.Count;
            return n;
        }
    }

    public string Root { get; }

    /// <summary>Null when running headless: textures are then never loaded, only their paths kept.</summary>
    public GraphicsDevice? Device
    {
        get => device;
        set
        {
            device = value;
            DeviceVersion++;
        }
    }

    private GraphicsDevice? device;

    /// <summary>
    /// Counts the devices given: a sprite that looked its picture up before the device came (the first
    /// screen is built and measured before the window is up) looks it up again.
    /// </summary>
    public int DeviceVersion { get; private set; }

    /// <summary>Called once per missing or unreadable asset, so the game can log it.</summary>
    public Action<string>? Warn { get; set; }

    public AssetStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>Full file path of an asset, trying the usual extensions when the path has none.</summary>
    public string? Resolve(string path)
    {
        if (Inside(path) is not { } basePath)
            return null;
        if (Path.HasExtension(path) && File.Exists(basePath))
            return basePath;
        foreach (var ext in AnyExtensions)
        {
            string p = basePath + ext;
            if (File.Exists(p))
                return p;
        }
        return null;
    }

    /// <summary>Whether an asset exists, answered without loading it.</summary>
    public bool Exists(string path)
    {
        if (!exists.TryGetValue(path, out bool found))
        {
            found = Resolve(path) != null;
            exists[path] = found;
        }
        return found;
    }

    /// <summary>
    /// The file path of an asset path under <see cref="Root"/>, or null for one that could leave it
    /// ("..", a rooted path): asset paths are built from content, which remote configuration can replace.
    /// </summary>
    private string? Inside(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            return null;
        return Path.Combine(Root, path);
    }

    public bool TextureExists(string path)
    {
        if (Inside(path) is not { } basePath)
            return false;
        foreach (var ext in TextureExtensions)
            if (File.Exists(basePath + ext))
                return true;
        return false;
    }

    public Texture2D? GetTexture(string? path)
    {
        if (Device == null || string.IsNullOrEmpty(path))
            return null;
        if (textures.TryGetValue(path, out var tex))
            return tex;
        tex = null;
        if (TakeDecoded(path) is { } image)
        {
            using (StartupTimeline.Measure("textures"))
            {
                tex = new Texture2D(Device, image.Width, image.Height, false, SurfaceFormat.Color);
                tex.SetData(image.Data);
            }
            textures[path] = tex;
            return tex;
        }
        string? file = null;
        string? basePath = Inside(path);
        foreach (var ext in basePath == null ? Array.Empty<string>() : TextureExtensions)
        {
            string p = basePath + ext;
            if (File.Exists(p))
            {
                file = p;
                break;
            }
        }
        if (file != null)
        {
            try
            {
                using var timing = StartupTimeline.Measure("textures");
                using var stream = File.OpenRead(file);
                tex = Texture2D.FromStream(Device, stream, DefaultColorProcessors.PremultiplyAlpha);
                tex.Name = path;
            }
            catch (Exception ex)
            {
                Warn?.Invoke($"Texture \"{path}\" could not be read: {ex.Message}");
            }
        }
        textures[path] = tex;
        return tex;
    }

    /// <summary>
    /// Disposes and forgets the cached textures whose paths <paramref name="release"/> picks; a later
    /// request loads them again. Returns how many were released.
    /// </summary>
    public int ReleaseTextures(Func<string, bool> release)
    {
        List<string>? gone = null;
        foreach (var (path, tex) in textures)
        {
            if (!release(path))
                continue;
            (gone ??= new()).Add(path);
            tex?.Dispose();
        }
        if (gone == null)
            return 0;
        foreach (var path in gone)
            textures.Remove(path);
        return gone.Count;
    }

    /// <summary>
    /// The picture of a sprite: its region of its folder's atlas when the folder has one that lists it
    /// ("atlas.png" with "atlas.json" beside it), else its own texture whole. Null when it has none or
    /// when running headless.
    /// </summary>
    public SpriteFrame? GetSprite(string? path)
    {
        if (Device == null || string.IsNullOrEmpty(path))
            return null;
        if (FindRegion(path) is { } region)
        {
            var atlas = GetTexture(region.AtlasPath);
            if (atlas != null && atlas.Bounds.Contains(region.Source))
                return new SpriteFrame(atlas, region.Source);
        }
        var tex = GetTexture(path);
        return tex == null ? null : new SpriteFrame(tex, tex.Bounds);
    }

    /// <summary>The atlas region of a sprite, read from its folder's "atlas.json" (without a device); null when it has none.</summary>
    public AtlasRegion? FindRegion(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash <= 0 || slash == path.Length - 1)
            return null;
        string folder = path[..slash];
        Dictionary<string, Microsoft.Xna.Framework.Rectangle>? regions;
        // Start-up may prefetch from its worker while the first screen is built.
        lock (atlases)
        {
            if (!atlases.TryGetValue(folder, out regions))
            {
                regions = ReadAtlas(folder);
                atlases[folder] = regions;
            }
        }
        return regions != null && regions.TryGetValue(path[(slash + 1)..], out var rect) ? new AtlasRegion(folder + "/atlas", rect) : null;
    }

    /// <summary>The regions of a folder's atlas; null when there is none or it cannot be read (said once).</summary>
    private Dictionary<string, Microsoft.Xna.Framework.Rectangle>? ReadAtlas(string folder)
    {
        string file = Path.Combine(Root, folder, "atlas.json");
        if (!File.Exists(file))
            return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            int width = root.GetProperty("width").GetInt32(), height = root.GetProperty("height").GetInt32();
            var bounds = new Microsoft.Xna.Framework.Rectangle(0, 0, width, height);
            var regions = new Dictionary<string, Microsoft.Xna.Framework.Rectangle>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("regions").EnumerateObject())
            {
                var a = p.Value;
                var rect = new Microsoft.Xna.Framework.Rectangle(a[0].GetInt32(), a[1].GetInt32(), a[2].GetInt32(), a[3].GetInt32());
                // A region outside the atlas is left out: that sprite falls back to its own file.
                if (rect.Width > 0 && rect.Height > 0 && bounds.Contains(rect))
                    regions[p.Name] = rect;
                else
                    Warn?.Invoke($"Atlas \"{folder}\": region \"{p.Name}\" lies outside the atlas; its own file is used.");
            }
            return regions;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException
            or IndexOutOfRangeException or FormatException or IOException or UnauthorizedAccessException)
        {
            Warn?.Invoke($"Atlas \"{folder}\" could not be read ({ex.Message}); its sprites use their own files.");
            return null;
        }
    }

    /// <summary>
    /// Starts decoding a PNG texture on a worker, so that its first <see cref="GetTexture"/> only has to
    /// hand the pixels to the device (any thread; nothing for a texture loaded or decoding already).
    /// </summary>
    public void Prefetch(string? path)
    {
        // A sprite its folder's atlas lists is drawn from the atlas: that is the picture to decode.
        if (!string.IsNullOrEmpty(path) && FindRegion(path) is { } region)
            path = region.AtlasPath;
        if (Inside(path) is not { } basePath)
            return;
        lock (decoding)
        {
            if (decoding.ContainsKey(path!) || textures.ContainsKey(path!))
                return;
            string file = basePath + ".png";
            if (!File.Exists(file))
                return;
            decoding[path!] = Task.Run(() => Decode(file));
        }
    }

    /// <summary>RGBA with the colours premultiplied, as SpriteBatch's default blend expects; null when unreadable.</summary>
    private static ImageResult? Decode(string file)
    {
        try
        {
            using (StartupTimeline.Measure("texture decoding (workers)"))
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
                DefaultColorProcessors.PremultiplyAlpha(image.Data);
                return image;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // Loaded the usual way instead, which reports the problem.
            return null;
        }
    }

    private ImageResult? TakeDecoded(string path)
    {
        Task<ImageResult?>? task;
        lock (decoding)
        {
            if (!decoding.Remove(path, out task))
                return null;
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Nine-slice borders from the optional sidecar "NAME.slice" ("left top right bottom" in pixels).</summary>
    public SliceBorders? GetSlice(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (slices.TryGetValue(path, out var s))
            return s;
        s = null;
        string? file = Inside(path) is { } basePath ? basePath + ".slice" : null;
        if (file != null && File.Exists(file))
            s = SliceBorders.Parse(File.ReadAllText(file));
        slices[path] = s;
        return s;
    }

    public string? ReadText(string path)
    {
        string? file = Resolve(path);
        if (file == null)
            return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A font by its file path under the content folder, e.g. "Fonts/Nunito-Bold.ttf".</summary>
    public FontSystem GetFont(string path)
    {
        if (fonts.TryGetValue(path, out var fs))
            return fs;
        string? file = Resolve(path) ?? throw new FileNotFoundException($"Font \"{path}\" is missing from the content folder.");
        fs = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            TextureWidth = 1024,
            TextureHeight = 1024,
        });
        using (StartupTimeline.Measure("font files"))
            fs.AddFont(File.ReadAllBytes(file));
        fonts[path] = fs;
        return fs;
    }
}
