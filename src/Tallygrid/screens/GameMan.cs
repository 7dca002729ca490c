using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.Session;

namespace Tallygrid.Screens;

/// <summary>The session holder: what one screen hands to the next (theme, the next game, the open game).</summary>
public sealed class GameMan
{
    public static GameMan? ins;

    public Player? player;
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

    /// <summary>
    /// Loads the profile (the save store and the content must be ready), then the theme it names. A saved
    /// theme id that the installed content does not have opens the default theme; the saved choice is
    /// kept, so content that has it again shows it again.
    /// </summary>
    public void Init()
    {
        player = new Player();
        var themes = DataMan.ins?.themeDataList;
        int id = player.themeId;
        if (themes?.themes is not { } list || id < 0 || id >= list.Length || list[id] == null)
        {
            int fallback = themes?.defaultTheme ?? 0;
            DevLog.LogWithTime("GameMan: the saved theme " + id + " is not installed; using theme " + fallback);
            id = fallback;
        }
        theme = new Theme(id);
    }

    /// <summary>The generator for the next puzzle: seeded when a seed was given, else from the clock.</summary>
    public Rng TakePuzzleRng()
    {
        var rng = nextSeed is ulong s ? new Rng(s) : Rng.FromTime();
        return rng;
    }
}
