/*
 * Closes the generic GameEvent over Node, adding nothing; IBoardHost's nodeLockEvent has this
 * type.
 */
using Tallygrid.Data;


namespace Tallygrid.Puzzle;

public sealed class EventNode : GameEvent<Node>
{
}
