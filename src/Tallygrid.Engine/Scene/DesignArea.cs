/*
 * Turns the visible area's size into a world point for each anchor; Entity.UpdateTree adds the
 * node's AnchorOffset to it on each update, so anchored nodes follow a change of size.
 */
using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>The visible design area in world units, centred on the origin.</summary>
public readonly record struct DesignArea(float Width, float Height)
{
    public float HalfWidth => Width * 0.5f;
    public float HalfHeight => Height * 0.5f;

    /// <summary>
    /// In a 10 by 6 area, TopLeft is (-5, 3); Center and None both give the origin.
    /// </summary>
    public Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.Top => new Vector2(0, HalfHeight),
        Anchor.Bottom => new Vector2(0, -HalfHeight),
        Anchor.Left => new Vector2(-HalfWidth, 0),
        Anchor.Right => new Vector2(HalfWidth, 0),
        Anchor.TopLeft => new Vector2(-HalfWidth, HalfHeight),
        Anchor.TopRight => new Vector2(HalfWidth, HalfHeight),
        Anchor.BottomLeft => new Vector2(-HalfWidth, -HalfHeight),
        Anchor.BottomRight => new Vector2(HalfWidth, -HalfHeight),
        _ => Vector2.Zero,
    };
}
