using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A soft band in the panel colour laid over the edge of a scroll area, so rows fade out instead of
/// being cut. Also the home of the game's soft drop shadow, which is the same blurred sprite.
/// </summary>
public sealed class ScrollShadow : ThemedUI
{
    public const string SPRITE = "Sprites/UI/shadow";
    public const string FADE_SPRITE = "Sprites/UI/fade";

    // The shadow texture is a blurred rounded square: 40 px of blur around the core, 56 px slices.
    private const float BlurPixels = 40f;

    public readonly Sprite img;

    /// <param name="width">Width of the band, usually the width of the scroll area.</param>
    /// <param name="height">Depth of the fade in world units; the band is opaque at its top edge (rotate it for a bottom edge).</param>
    public ScrollShadow(string name, float width, float height) : base(name)
    {
        img = Add(new Sprite("Img", FADE_SPRITE) { Size = new Vector2(width, height) });
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        img.Color = theme.bg2Color;
    }

    /// <summary>
    /// A blurred drop shadow for a rounded box of <paramref name="width"/> x <paramref name="height"/>,
    /// spreading <paramref name="spread"/> units around it and offset <paramref name="drop"/> units downwards.
    /// Shadows are neutral: the same dark blur reads on light and dark themes alike.
    /// </summary>
    public static Sprite Drop(string name, float width, float height, float spread, float drop, float opacity)
    {
        return new Sprite(name, SPRITE)
        {
            Size = new Vector2(width + spread * 2f, height + spread * 2f),
            LocalPosition = new Vector2(0, -drop),
            SliceUnitsPerPixel = spread / BlurPixels,
            Color = new Color(255, 255, 255, (int)(Math.Clamp(opacity, 0f, 1f) * 255f + 0.5f)),
        };
    }
}
