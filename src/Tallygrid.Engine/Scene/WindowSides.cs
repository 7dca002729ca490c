namespace Tallygrid.Engine;

/// <summary>
/// The window sizes the game may be asked for, on the command line or by a script: each side from 200 to
/// 8192 pixels. Far larger sizes fail inside the GL driver, which cannot make a surface that big.
/// </summary>
public static class WindowSides
{
    public const int MIN = 200;
    public const int MAX = 8192;

    public static bool Allow(int width, int height) => width >= MIN && height >= MIN && width <= MAX && height <= MAX;
}
