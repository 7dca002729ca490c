using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>An axis-aligned rectangle in local units; (X, Y) is the lower-left corner (y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF Centered(float width, float height) => new(-width * 0.5f, -height * 0.5f, width, height);

    public static RectF Centered(Vector2 size) => Centered(size.X, size.Y);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
