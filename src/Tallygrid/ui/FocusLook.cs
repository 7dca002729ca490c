using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// Dresses the keyboard focus ring in the current theme: the outline sprite in the body text's colour,
/// which every theme keeps readable on its backgrounds.
/// </summary>
public static class FocusLook
{
    public const string RING_SPRITE = "Sprites/UI/focus_ring";
    public const string ROUND_RING_SPRITE = "Sprites/UI/focus_ring_round";

    /// <summary>World units per pixel of the ring's slices: a stroke of 0.06 and corners of 0.18.</summary>
    public const float RING_UNITS_PER_PIXEL = 0.006f;

    private static Theme? applied;
    private static FocusRing? appliedTo;

    /// <summary>Applies <paramref name="theme"/> to the stage's ring when it is not dressed in it yet.</summary>
    public static void Apply(Theme? theme)
    {
        var ring = Stage.Current?.Focus.Ring;
        if (ring == null || theme == null || (theme == applied && ring == appliedTo))
            return;
        applied = theme;
        appliedTo = ring;
        ring.TexturePath = RING_SPRITE;
        ring.RoundTexturePath = ROUND_RING_SPRITE;
        ring.UnitsPerPixel = RING_UNITS_PER_PIXEL;
        ring.Padding = 0.07f;
        ring.Color = theme.textColor;
    }
}
