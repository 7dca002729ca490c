/*
 * Gives GameEvent<T> a named type for each payload, adding no behaviour.
 */
using Tallygrid.Puzzle;

namespace Tallygrid.Session;

public sealed class EventNode : GameEvent<Node>
{
}

public sealed class EventBox : GameEvent<Box>
{
}

public sealed class EventBool : GameEvent<bool>
{
}

public sealed class EventString : GameEvent<string>
{
}
