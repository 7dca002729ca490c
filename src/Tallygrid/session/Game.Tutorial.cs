using Tallygrid.Engine;

namespace Tallygrid.Session;

// The tutorial overlay and the showcase's mascots: made when a mode first asks for them, so the other
// modes carry none of their nodes.
public sealed partial class Game
{
    private Howto? howtoNode;
    private Hand? handNode;
    private Head? headNode;

    /// <summary>The tutorial overlay: above the board, under the header, the menu and every panel.</summary>
    public Howto howto => howtoNode ??= UnderHeader(new Howto());

    public Hand hand => handNode ??= UnderHeader(new Hand());

    public Head head => headNode ??= UnderHeader(new Head());

    private T UnderHeader<T>(T e) where T : Entity
    {
        AddChild(e, headerBar.SiblingIndex);
        return e;
    }
}
