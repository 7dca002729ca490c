namespace Tallygrid.Engine;

/// <summary>Where a node pins itself on the design area; None leaves its position alone.</summary>
public enum Anchor
{
    None,
    Center,
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
