using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// The layout rule every screen shares. The fitted area always holds the design's short side (9 units
/// for the 9 x 16 design) across the window's short side, so sizes in world units read the same in both
/// orientations; what changes is where things go. Portrait stacks a header band, the main room and a
/// footer band; landscape moves the header into a side column at the left and gives the main room the
/// full height between the bands it keeps.
/// </summary>
public static class ScreenLayout
{
    public static bool IsLandscape(in DesignArea area) => area.Width > area.Height;

    /// <summary>The uniform scale that fits something of <paramref name="natural"/> size into <paramref name="room"/>, never above <paramref name="max"/>.</summary>
    public static float FitScale(Vector2 natural, Vector2 room, float max = 1f)
    {
        if (natural.X <= 0 || natural.Y <= 0)
            return max;
        float s = Math.Min(room.X / natural.X, room.Y / natural.Y);
        return Math.Clamp(s, 0f, max);
    }

    /// <summary>
    /// The room left for a screen's main content (world units, centred on the origin like the area).
    /// Portrait: the full width between <paramref name="top"/> (the header's depth) and
    /// <paramref name="bottom"/> (the footer's). Landscape: right of a side column of
    /// <paramref name="sideWidth"/> that takes the header, between the footer and the top edge, with
    /// <paramref name="landscapeTop"/> kept free at the top.
    /// </summary>
    public static RectF MainRoom(in DesignArea area, float top, float bottom, float sideWidth, float landscapeTop = 0f)
    {
        float l = -area.HalfWidth, r = area.HalfWidth, b = -area.HalfHeight + bottom, t = area.HalfHeight - top;
        if (IsLandscape(area))
        {
            l += sideWidth;
            t = area.HalfHeight - landscapeTop;
        }
        return new RectF(l, b, Math.Max(0f, r - l), Math.Max(0f, t - b));
    }

    /// <summary>The side column of a landscape layout (the header's place); in portrait the header band across the top.</summary>
    public static RectF HeaderRoom(in DesignArea area, float top, float sideWidth)
    {
        if (IsLandscape(area))
            return new RectF(-area.HalfWidth, -area.HalfHeight, sideWidth, area.Height);
        return new RectF(-area.HalfWidth, area.HalfHeight - top, area.Width, top);
    }

    /// <summary>
    /// For content built for a portrait column of <paramref name="natural"/> size (say a menu of 14 units'
    /// height): the scale that keeps it inside the visible area with <paramref name="margin"/> all round.
    /// 1 in portrait windows of the design's shape; below 1 only when the area is too short.
    /// </summary>
    public static float ColumnScale(in DesignArea area, Vector2 natural, float margin = 0.3f) =>
        FitScale(natural, new Vector2(area.Width - 2 * margin, area.Height - 2 * margin));
}
