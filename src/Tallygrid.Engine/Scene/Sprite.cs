using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

/// <summary>
/// A textured rectangle of <see cref="Size"/> world units around its <see cref="Pivot"/>, tinted by
/// <see cref="Color"/> times <see cref="StateTint"/>. Textures with a ".slice" sidecar are drawn nine-sliced.
/// </summary>
public class Sprite : Entity, IColored
{
    private string? texturePath;
    private Texture2D? texture;
    private Rectangle source;
    // The asset store's device version the picture was looked up for; -1 before the first look-up.
    private int resolvedFor = -1;
    private SliceBorders? slice;

    public Color Color { get; set; } = Color.White;

    /// <summary>A second tint multiplied in, used by buttons for their state colours.</summary>
    public Color StateTint { get; set; } = Color.White;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Pivot in 0..1 of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>World units per texture pixel for the nine-slice borders.</summary>
    public float SliceUnitsPerPixel { get; set; } = 0.01f;

    /// <summary>When set, a sprite without a texture (none given, or missing) draws as a plain tinted rectangle.</summary>
    public bool FillWhenMissing { get; set; }

    public Sprite(string name = "", string? path = null) : base(name)
    {
        texturePath = path;
    }

    /// <summary>The asset path of the texture, e.g. "Sprites/Themes/classic/box_bg"; null for none.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            if (texturePath == value)
                return;
            texturePath = value;
            resolvedFor = -1;
            texture = null;
        }
    }

    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>
    /// Transparent margin of the picture inside the rectangle (its soft shadow, its rounding), per side in
    /// local units. Drawing ignores it; layout checks use <see cref="LocalContentRect"/>.
    /// </summary>
    public Vector2 ContentMargin { get; set; }

    /// <summary>The part of the rectangle the picture actually covers.</summary>
    public RectF LocalContentRect
    {
        get
        {
            var r = LocalRect;
            float mx = Math.Min(ContentMargin.X, r.Width * 0.5f), my = Math.Min(ContentMargin.Y, r.Height * 0.5f);
            return new RectF(r.X + mx, r.Y + my, r.Width - 2 * mx, r.Height - 2 * my);
        }
    }

    /// <summary>Gives the sprite a hit area equal to its rectangle.</summary>
    public Sprite WithHitArea()
    {
        HitArea = LocalRect;
        return this;
    }

    private void Resolve(AssetStore? assets)
    {
        resolvedFor = assets?.DeviceVersion ?? 0;
        var frame = assets?.GetSprite(texturePath);
        texture = frame?.Texture;
        source = frame?.Source ?? default;
        slice = assets?.GetSlice(texturePath);
    }

    public override void Draw(Renderer renderer, in Affine world, float alpha)
    {
        // A texture released from the cache (another theme's, after a screen change) is loaded again.
        var store = AssetStore.Current;
        if (resolvedFor != (store?.DeviceVersion ?? 0) || texture is { IsDisposed: true })
            Resolve(store);
        var tint = Premultiply(Multiply(Color, StateTint), alpha);
        if (tint.A == 0)
            return;
        var r = LocalRect;
        var topLeft = new Vector2(r.X, r.Y + r.Height);
        if (texture == null)
        {
            if (FillWhenMissing)
                renderer.DrawRect(world, topLeft, Size, tint);
            return;
        }
        if (slice is { } s)
            DrawSliced(renderer, texture, s, world, r, tint);
        else
            renderer.DrawQuad(texture, source, world, topLeft, Size, tint);
    }

    private void DrawSliced(Renderer renderer, Texture2D tex, SliceBorders s, in Affine world, RectF r, Color tint)
    {
        float u = SliceUnitsPerPixel;
        float l = s.Left * u, t = s.Top * u, rt = s.Right * u, b = s.Bottom * u;
        // Borders shrink together, by the same factor both ways, when the sprite is smaller than its
        // corners: round corners stay round, so a round box stretched sideways becomes a pill.
        float fx = l + rt > r.Width ? r.Width / (l + rt) : 1f;
        float fy = t + b > r.Height ? r.Height / (t + b) : 1f;
        float f = Math.Min(fx, fy);
        l *= f; rt *= f; t *= f; b *= f;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.X + r.Width - rt, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y + r.Height, r.Y + r.Height - t, r.Y + b, r.Y };
        // The borders count from the edges of the sprite's own picture, wherever it lies in its texture.
        int x0 = source.X, y0 = source.Y, x1 = source.Right, y1 = source.Bottom;
        Span<int> us = stackalloc int[] { x0, x0 + s.Left, x1 - s.Right, x1 };
        Span<int> vs = stackalloc int[] { y0, y0 + s.Top, y1 - s.Bottom, y1 };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                var size = new Vector2(xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                renderer.DrawQuad(tex, src, world, new Vector2(xs[col], ys[row]), size, tint);
            }
        }
    }

    /// <summary>Straight-alpha colour times a group alpha, premultiplied as the sprite batch expects.</summary>
    public static Color Premultiply(Color c, float alpha)
    {
        float a = c.A / 255f * alpha;
        return new Color((byte)(c.R * a + 0.5f), (byte)(c.G * a + 0.5f), (byte)(c.B * a + 0.5f), (byte)(255 * a + 0.5f));
    }

    internal static Color Multiply(Color a, Color b)
    {
        if (b == Color.White)
            return a;
        return new Color(a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255, a.A * b.A / 255);
    }
}
