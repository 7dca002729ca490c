using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.Session;

// The board and the shared holders reach the game through these small views of it.
public sealed partial class Game : IBoardHost, IOpenGame
{
    ModeData IBoardHost.modeData => modeData;
    Board IBoardHost.board => board;
    List<Move> IBoardHost.moves => moves;
    int IBoardHost.binaryLength => binaryLength;
    bool IBoardHost.enableZoomNode => enableZoomNode;
    ZoomNode IBoardHost.zoomNode => zoomNode;
    Node? IBoardHost.hoveredNode { get => hoveredNode; set => hoveredNode = value; }
    EventBox IBoardHost.boxCurrentEvent => boxCurrentEvent;
    GameEvent IBoardHost.nodeSwitchEvent => nodeSwitchEvent;
    EventNode IBoardHost.nodeLockEvent => nodeLockEvent;
    ModeData IOpenGame.modeData => modeData;

    /// <summary>The open game, if any.</summary>
    public static Game? Current => GameMan.ins?.game as Game;
}
