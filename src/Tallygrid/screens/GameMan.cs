using Tallygrid.Data;
using Tallygrid.Session;

namespace Tallygrid.Screens;

/// <summary>The session holder: what one screen hands to the next (theme, the next game, the open game).</summary>
public sealed class GameMan
{
    public static GameMan? ins;

    public Theme? theme;
    public ModeData? modeData;
    public Game? game;

    /// <summary>Developer option: the board solves itself from the top once the game starts.</summary>
    public bool autoSolveFromTop;

    /// <summary>The mode selection screen reopens at the previous choice.</summary>
    public bool autoSelectMode;

    /// <summary>Seed for the next generated puzzle; null draws one from the clock.</summary>
    public ulong? nextSeed;

    public GameMan()
    {
        ins = this;
    }

    /// <summary>The generator for the next puzzle: seeded when a seed was given, else from the clock.</summary>
    public Rng TakePuzzleRng()
    {
        var rng = nextSeed is ulong s ? new Rng(s) : Rng.FromTime();
        return rng;
    }
}
