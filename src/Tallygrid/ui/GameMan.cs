using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>The session holder: what one screen hands to the next (theme, the next game, the open game).</summary>
public sealed class GameMan
{
    public static GameMan? ins;

    /// <summary>The Game screen's controller while a game is open; set by that screen.</summary>
    public IOpenGame? game;
    public Player? player;
    public Theme? theme;

    /// <summary>What the next Game screen plays; emptied when the player leaves a game for the main menu.</summary>
    public ModeData? modeData;

    /// <summary>Developer option: the board solves itself from the top once the game starts.</summary>
    public bool autoSolveFromTop;

    /// <summary>The campaign level being played or about to be played; 0 for none.</summary>
    public int campaignLevel;

    /// <summary>Main-menu openings left before the next check for the review prompt.</summary>
    public int reviewCheckCounter;

    /// <summary>The mode selection screen reopens at the previous choice.</summary>
    public bool autoSelectMode;

    /// <summary>Seed for the next generated puzzle; null draws one from the clock.</summary>
    public ulong? nextSeed;

    /// <summary>The first one made in an application becomes <see cref="ins"/>; later ones are refused.</summary>
    public GameMan()
    {
        ManagerRegistry.Claim(ref ins, this);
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
        ApplyAccessOptions();
    }

    /// <summary>Hands the profile's interface size and motion choice to the engine; the settings call it on every change.</summary>
    public void ApplyAccessOptions()
    {
        var stage = Stage.Current;
        if (stage == null || player == null)
            return;
        stage.UiScale = player.uiScale / 100f;
        stage.Tweens.ReducedMotion = player.reducedMotion;
    }

    /// <summary>The seed of the next puzzle: the one given, else one drawn from the clock that fits a short code.</summary>
    public ulong TakePuzzleSeed() => nextSeed ?? NewSeed(Rng.FromTime());

    /// <summary>A seed for a puzzle drawn from <paramref name="random"/>, within the short code's seeds.</summary>
    public static ulong NewSeed(Rng random) => (((ulong)random.NextUInt() << 32) | random.NextUInt()) % PuzzleCode.SHORT_SEEDS;
}
