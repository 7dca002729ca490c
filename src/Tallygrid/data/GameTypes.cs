namespace Tallygrid.Data;

/// <summary>The math types and game modes by number, as the content and the saves store them.</summary>
public static class GameTypes
{
    public const int MATH_NONE = -1;
    public const int MATH_ADD = 0;
    public const int MATH_MULTIPLY = 1;
    public const int MATH_SUBTRACT = 2;
    public const int MATH_DIVIDE = 3;
    public const int MATH_COMBO = 4;
    public const int MATH_BINARY = 5;

    public const int MODE_CASUAL = 0;
    public const int MODE_EXPERT = 1;
    public const int MODE_TIMED = 2;
    public const int MODE_ENDLESS = 3;
    public const int MODE_HOWTO = 4;
    public const int MODE_CUSTOM = 5;
    public const int MODE_FANCYAD = 99;

    /// <summary>Number of math types the content describes (ids 0..MATH_COUNT-1).</summary>
    public const int MATH_COUNT = 6;

    /// <summary>The largest board the game plays, in either direction.</summary>
    public const int MAX_BOARD_SIDE = 12;
}
