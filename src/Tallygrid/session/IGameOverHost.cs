using Tallygrid.Data;

namespace Tallygrid.Session;

/// <summary>
/// What the game-over panel needs of the game it ends: what was played, the rewards the mode computed
/// (the panel caps them and writes back what it paid), the hints used, and the three ways on.
/// The Game controller implements it; tests and the panel gallery use small stand-ins.
/// </summary>
public interface IGameOverHost
{
    /// <summary>The game that was played (math type, mode type, pool index).</summary>
    ModeData modeData { get; }

    /// <summary>The board's columns and rows as played (the endless mode grows them).</summary>
    int[] boardSize { get; }

    /// <summary>Coins the mode awarded for the win; the panel sets it to what was actually paid.</summary>
    int rewardCoin { get; set; }

    /// <summary>Hints the mode awarded for the win; the panel sets it to what was actually paid.</summary>
    int rewardHint { get; set; }

    /// <summary>Hints used during this game.</summary>
    int hintUsage { get; }

    /// <summary>The Game screen is open and takes input (not closing).</summary>
    bool IsActive { get; }

    /// <summary>Content of the game's math type; null falls back to the content list.</summary>
    MathData? mathData { get; }

    void GoBack();

    void GoHome();

    void GoNext();
}
