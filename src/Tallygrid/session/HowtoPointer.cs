using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// The tutorial's highlight frame around one board element or a run of them: a stretchable theme sprite
/// that pops in and is banished back to the object pool when its step ends.
/// </summary>
public sealed class HowtoPointer : ThemedUI, IPoolable
{
    public const float SHOW_DUR = 0.3f;
    public const float HIDE_DUR = 0.2f;
    public const float START_SCALE = 0.6f;
    public const float BANISH_SCALE = 1.4f;

    /// <summary>The frame's height in world units when its sprite cannot be read.</summary>
    public const float DEFAULT_SIZE = 1.8f;

    public readonly Sprite sr;
    public bool isPoolReady = true;

    /// <summary>The frame sprite's own height in world units, read whenever the theme is applied.</summary>
    public float defSize = DEFAULT_SIZE;

    // Made once: the pool's template call and the end of the banishing fade.
    private static readonly Func<HowtoPointer> FromTemplate = () =>
        ObjectMan.ins?.howtoPointerPre?.Invoke() as HowtoPointer ?? new HowtoPointer();
    private readonly Action free;

    public HowtoPointer() : base("HowtoPointer")
    {
        sr = Add(new Sprite("Sr"));
        free = Free;
        Active = false;
        updateOnAwake = false;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        string? path = theme?.GetSprite("howto");
        sr.TexturePath = path;
        defSize = SpriteHeight(path, sr.SliceUnitsPerPixel) ?? DEFAULT_SIZE;
    }

    public bool IsPoolReady() => isPoolReady;

    /// <summary>
    /// A frame from the pool on <paramref name="parent"/>, reaching from the element at <paramref name="pos1"/>
    /// to the one at <paramref name="pos2"/> (the parent's own coordinates, so it follows the board when the
    /// window changes).
    /// </summary>
    public static HowtoPointer Create(Entity parent, Vector2 pos1, Vector2 pos2)
    {
        var p = ObjectMan.ins?.GetFromPool(FromTemplate) ?? FromTemplate();
        if (p.Parent != parent)
            parent.AddChild(p);
        else
            p.SetAsLastSibling();
        p.UpdateTheme(null);
        p.Active = true;
        p.isPoolReady = false;
        p.sr.Size = new Vector2(MathF.Abs(pos2.X - pos1.X) + p.defSize, MathF.Abs(pos2.Y - pos1.Y) + p.defSize);
        p.LocalPosition = (pos1 + pos2) * 0.5f;
        p.Rotation = 0;
        p.Scale = new Vector2(START_SCALE, START_SCALE);
        p.Alpha = 0;
        var tw = Stage.Current?.Tweens;
        if (tw == null)
        {
            p.Scale = Vector2.One;
            p.Alpha = 1;
        }
        else
        {
            tw.Kill(p);
            tw.Scale(p, 1f, SHOW_DUR).SetEase(Ease.OutBack);
            tw.Fade(p, 1f, SHOW_DUR);
        }
        return p;
    }

    /// <summary>Grows and fades the frame away, then frees it for the pool.</summary>
    public void Banish()
    {
        var tw = Stage.Current?.Tweens;
        if (tw == null)
        {
            Free();
            return;
        }
        tw.Kill(this);
        tw.Scale(this, BANISH_SCALE, HIDE_DUR);
        tw.Fade(this, 0f, HIDE_DUR).OnComplete(free);
    }

    private void Free()
    {
        Active = false;
        isPoolReady = true;
    }

    private static readonly Dictionary<string, float?> Heights = new(StringComparer.Ordinal);

    /// <summary>The height of a PNG sprite in world units, from its header (no texture is loaded).</summary>
    private static float? SpriteHeight(string? path, float unitsPerPixel)
    {
        if (path == null)
            return null;
        if (Heights.TryGetValue(path, out var known))
            return known;
        float? h = null;
        string? file = Stage.Current?.Assets.Resolve(path);
        try
        {
            if (file != null)
            {
                using var s = File.OpenRead(file);
                Span<byte> head = stackalloc byte[24];
                if (s.Read(head) == 24 && head[12] == (byte)'I' && head[13] == (byte)'H')
                    h = ((head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23]) * unitsPerPixel;
            }
        }
        catch (IOException)
        {
        }
        Heights[path] = h;
        return h;
    }
}
