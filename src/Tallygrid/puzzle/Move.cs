namespace Tallygrid.Puzzle;

/// <summary>One undoable action: its kind and the cells it flipped, in the order they changed.</summary>
public sealed class Move
{
    public readonly MoveType type;
    public readonly List<Node> nodes = new();

    public Move(MoveType type)
    {
        this.type = type;
    }

    public Move AddNode(Node node)
    {
        nodes.Add(node);
        return this;
    }
}
