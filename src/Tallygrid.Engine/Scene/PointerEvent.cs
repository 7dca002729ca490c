using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

public enum PointerButton
{
    Left,
    Right,
}

/// <summary>What a pointer callback learns: where (world units) and which button.</summary>
public readonly record struct PointerEvent(Vector2 WorldPosition, PointerButton Button);
