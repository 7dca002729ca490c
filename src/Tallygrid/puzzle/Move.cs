namespace Tallygrid.Puzzle;

/// <summary>
/// One undoable action: its kind and the cells it flipped, in the order they changed. Moves taken back
/// or forgotten go back to a pool and are handed out again, so play makes no garbage; a game reserves
/// some when it starts (<see cref="Reserve"/>), so taps allocate nothing until its history outgrows them.
/// </summary>
public sealed class Move
{
    // One pool per thread: games run on the main thread, but tests and tools may play boards elsewhere.
    [ThreadStatic]
    private static Stack<Move>? pool;

    private static Stack<Move> free => pool ??= new Stack<Move>();

    public MoveType type;
    public readonly List<Node> nodes = new(4);

    public Move(MoveType type)
    {
        this.type = type;
    }

    /// <summary>A move from the pool (or a new one), empty, of <paramref name="type"/>.</summary>
    public static Move Take(MoveType type)
    {
        if (!free.TryPop(out var move))
            return new Move(type);
        move.type = type;
        return move;
    }

    /// <summary>Gives a move that nothing refers to any more back to the pool.</summary>
    public static void Release(Move move)
    {
        move.nodes.Clear();
        free.Push(move);
    }

    /// <summary>Releases every move of <paramref name="moves"/> and empties it.</summary>
    public static void ReleaseAll(List<Move> moves)
    {
        for (int i = 0; i < moves.Count; i++)
            Release(moves[i]);
        moves.Clear();
    }

    /// <summary>Makes sure the pool holds at least <paramref name="count"/> moves.</summary>
    public static void Reserve(int count)
    {
        while (free.Count < count)
            free.Push(new Move(MoveType.ToggleOn));
    }

    public Move AddNode(Node node)
    {
        nodes.Add(node);
        return this;
    }
}
