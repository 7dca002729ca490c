using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

public enum ScriptOp
{
    Wait,
    Tap,
    Press,
    RightTap,
    Key,
    Type,
    Console,
    Shot,
    ExpectActive,
    ExpectInactive,
    ExpectScene,
    ExpectText,
    ExpectMinText,
    ExpectApart,
    ExpectInside,
    UntilActive,
    UntilInactive,
    UntilScene,
    Resize,
    Wheel,
    Drag,
    Focus,
    Quit,
}

/// <summary>A pointer target: a window pixel, or the centre of a node's hit area by path.</summary>
public readonly record struct ScriptTarget(Vector2 Pixel, string? Path)
{
    public override string ToString() => Path != null ? "@" + Path : $"{Pixel.X} {Pixel.Y}";
}

/// <summary>One parsed line of an automation script.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, ScriptTarget Target = default, float Seconds = 0, string Text = "", int Width = 0, int Height = 0, Vector2 Offset = default);
