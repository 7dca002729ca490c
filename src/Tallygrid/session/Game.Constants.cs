using Tallygrid.Data;

namespace Tallygrid.Session;

// The game's own names for the type numbers, so the session and the screens read as before.
public sealed partial class Game
{
    /// <summary>The scene a game leaves to; the development menu serves under this name until the main menu exists.</summary>
    public const string MENU_SCENE = "MainMenu";

    public const int MATH_NONE = GameTypes.MATH_NONE;
    public const int MATH_ADD = GameTypes.MATH_ADD;
    public const int MATH_MULTIPLY = GameTypes.MATH_MULTIPLY;
    public const int MATH_SUBTRACT = GameTypes.MATH_SUBTRACT;
    public const int MATH_DIVIDE = GameTypes.MATH_DIVIDE;
    public const int MATH_COMBO = GameTypes.MATH_COMBO;
    public const int MATH_BINARY = GameTypes.MATH_BINARY;

    public const int MODE_CASUAL = GameTypes.MODE_CASUAL;
    public const int MODE_EXPERT = GameTypes.MODE_EXPERT;
    public const int MODE_TIMED = GameTypes.MODE_TIMED;
    public const int MODE_ENDLESS = GameTypes.MODE_ENDLESS;
    public const int MODE_HOWTO = GameTypes.MODE_HOWTO;
    public const int MODE_CUSTOM = GameTypes.MODE_CUSTOM;
    public const int MODE_FANCYAD = GameTypes.MODE_FANCYAD;

    /// <summary>Number of math types the content describes (ids 0..MATH_COUNT-1).</summary>
    public const int MATH_COUNT = GameTypes.MATH_COUNT;
}
