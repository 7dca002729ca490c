using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A plain sizeable rectangle: a tint, an optional second image and an optional input-blocking area.
/// Covers and dimmers use it; by default it fills the design area the first time it is shown.
/// </summary>
public sealed class CRect : Entity
{
    public readonly Sprite? sr;
    public readonly Sprite? image;

    /// <summary>Whether the rectangle blocks the pointer (its hit area follows the size).</summary>
    public readonly bool coll;

    public bool autoFullScreen = true;

    private bool shown;

    /// <param name="spriteRenderer">A flat rectangle (drawn even without a texture).</param>
    /// <param name="imagePath">An optional second picture stretched over the same rectangle.</param>
    /// <param name="collider">Blocks taps to everything beneath it.</param>
    public CRect(string name = "CRect", bool spriteRenderer = true, string? imagePath = null, bool collider = false) : base(name)
    {
        if (spriteRenderer)
            sr = Add(new Sprite("Sr", "Sprites/UI/pixel") { FillWhenMissing = true });
        if (imagePath != null)
            image = Add(new Sprite("Image", imagePath));
        coll = collider;
        SetSize(0, 0);
    }

    /// <summary>The rectangle's size in world units.</summary>
    public Vector2 size { get; private set; }

    public override void Update(float dt)
    {
        if (shown)
            return;
        shown = true;
        if (autoFullScreen)
            SetSize(AppMan.screenW, AppMan.screenH);
    }

    public void SetSize(float width, float height)
    {
        var s = new Vector2(width, height);
        size = s;
        if (sr != null)
            sr.Size = s;
        if (image != null)
            image.Size = s;
        if (coll)
            HitArea = RectF.Centered(s);
    }

    public void SetColor(Color color)
    {
        if (sr != null)
            sr.Color = color;
        if (image != null)
            image.Color = color;
    }
}
