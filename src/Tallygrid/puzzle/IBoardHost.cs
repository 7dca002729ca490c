using Tallygrid.Data;

namespace Tallygrid.Puzzle;

/// <summary>What the board, its cells and its boxes need of the game that holds them.</summary>
public interface IBoardHost
{
    ModeData modeData { get; }
    Board board { get; }
    List<Move> moves { get; }
    int binaryLength { get; }
    bool enableZoomNode { get; }
    ZoomNode zoomNode { get; }
    Node? hoveredNode { get; set; }
    EventBox boxCurrentEvent { get; }
    GameEvent nodeSwitchEvent { get; }
    EventNode nodeLockEvent { get; }

    /// <summary>Whether new cells start switched on (the player's setting).</summary>
    bool DefNodeOn { get; }

    /// <summary>Whether generated puzzles must be solvable by deduction alone (the player's setting).</summary>
    bool GuessFree { get; }
}
