using Microsoft.Xna.Framework;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

/// <summary>
/// The ring the keyboard focus draws round the focused node, over everything else. Its look (a nine-slice
/// outline and a colour) is the game's to set; without a picture it draws a plain frame of
/// <see cref="Thickness"/>.
/// </summary>
public sealed class FocusRing : Entity
{
    /// <summary>Clear space between the node's edge and the ring, per side, in world units.</summary>
    public float Padding { get; set; } = 0.08f;

    public float Thickness { get; set; } = 0.06f;

    public readonly Sprite Ring;

    public FocusRing() : base("FocusRing")
    {
        Ring = Add(new Sprite("Ring") { SliceUnitsPerPixel = 0.004f });
        Active = false;
    }

    public Color Color
    {
        get => Ring.Color;
        set => Ring.Color = value;
    }

    /// <summary>World units per pixel of the ring picture's slices, which sets its corners; the game's look sets it.</summary>
    public float UnitsPerPixel { get; set; } = 0.004f;

    /// <summary>The outline picture, nine-sliced; null draws plain bars.</summary>
    public string? TexturePath { get; set; }

    /// <summary>A round outline (not sliced) for round targets; without one they get the usual ring.</summary>
    public string? RoundTexturePath { get; set; }

    /// <summary>Puts the ring round a world-space box, as a circle when the target is round and a round picture is set.</summary>
    public void Place(Vector2 center, Vector2 size, bool round = false)
    {
        LocalPosition = center;
        var s = size + new Vector2(Padding * 2f, Padding * 2f);
        if (round && RoundTexturePath != null)
        {
            float d = Math.Max(s.X, s.Y);
            Ring.TexturePath = RoundTexturePath;
            Ring.Size = new Vector2(d, d);
            return;
        }
        Ring.TexturePath = TexturePath;
        Ring.SliceUnitsPerPixel = UnitsPerPixel;
        Ring.Size = s;
    }

    public override void Draw(Renderer renderer, in Affine world, float alpha)
    {
        if (Ring.TexturePath != null)
            return;
        // No picture: four bars.
        var tint = Sprite.Premultiply(Ring.Color, alpha);
        var s = Ring.Size;
        float t = Thickness, hx = s.X * 0.5f, hy = s.Y * 0.5f;
        renderer.DrawRect(world, new Vector2(-hx, hy), new Vector2(s.X, t), tint);
        renderer.DrawRect(world, new Vector2(-hx, -hy + t), new Vector2(s.X, t), tint);
        renderer.DrawRect(world, new Vector2(-hx, hy - t), new Vector2(t, s.Y - 2 * t), tint);
        renderer.DrawRect(world, new Vector2(hx - t, hy - t), new Vector2(t, s.Y - 2 * t), tint);
    }

    internal void DrawRing(Renderer renderer) => DrawTree(renderer, Affine.Identity, 1f);
}
