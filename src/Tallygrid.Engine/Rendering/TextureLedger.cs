using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Rendering;

/// <summary>
/// Every texture the device still holds (ours, the glyph atlases', a screenshot's), for the long-run
/// figures. The device keeps a private list of its resources and no public count of them; reading
/// that list is for diagnostics only and yields zeros if a later framework renames it.
/// </summary>
public static class TextureLedger
{
    private static readonly FieldInfo? ResourcesField = typeof(GraphicsDevice).GetField("_resources", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? LockField = typeof(GraphicsDevice).GetField("_resourcesLock", BindingFlags.Instance | BindingFlags.NonPublic);

    private static GraphicsDevice? watched;

    public static void Watch(GraphicsDevice device) => watched = device;

    /// <summary>Graphics resources of every kind alive on the device, its textures among them, and their bytes (4 a pixel, mipmaps counted).</summary>
    public static (int Resources, int Textures, long Bytes) Alive()
    {
        if (watched is not { } device || ResourcesField?.GetValue(device) is not IEnumerable list)
            return default;
        object gate = LockField?.GetValue(device) ?? list;
        int resources = 0, textures = 0;
        long bytes = 0;
        lock (gate)
        {
            foreach (var item in list)
            {
                if (item is not WeakReference { Target: GraphicsResource r } || r.IsDisposed)
                    continue;
                resources++;
                if (r is Texture2D t)
                {
                    textures++;
                    bytes += Bytes(t);
                }
            }
        }
        return (resources, textures, bytes);
    }

    public static long Bytes(Texture2D t)
    {
        long bytes = 0;
        for (int level = 0, w = t.Width, h = t.Height; level < Math.Max(1, t.LevelCount); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * 4;
        return bytes;
    }
}
