/*
 * Closes the generic GameEvent over Box, adding nothing; IBoardHost's boxCurrentEvent has this
 * type.
 */
using Tallygrid.Data;


namespace Tallygrid.Puzzle;

public sealed class EventBox : GameEvent<Box>
{
}
