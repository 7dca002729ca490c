using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.Puzzle;

/// <summary>
/// Cells and boxes kept between boards. A board whose screen goes leaves its pieces here and the next
/// board takes them back, so a new game resets pieces instead of building every sprite and text anew.
/// The pieces belong to the stage they were drawn on: another stage (a new application) starts with none.
/// </summary>
public static class BoardPieces
{
    /// <summary>At most a board of the largest size is kept; beyond it pieces are let go.</summary>
    public const int MAX_NODES = GameTypes.MAX_BOARD_SIDE * GameTypes.MAX_BOARD_SIDE;
    public const int MAX_BOXES = 4 * GameTypes.MAX_BOARD_SIDE;

    // One store per thread: boards are built on the main thread, but tests and tools may build them elsewhere.
    [ThreadStatic]
    private static Store? store;

    private sealed class Store
    {
        public readonly WeakReference<Stage> owner;
        public readonly List<Node> nodes = new();
        public readonly List<Box> boxes = new();

        public Store(Stage stage) => owner = new WeakReference<Stage>(stage);
    }

    /// <summary>The store of the current stage; null without a stage (nothing is kept then).</summary>
    private static Store? Current
    {
        get
        {
            var stage = Stage.Current;
            if (stage == null)
                return null;
            if (store == null || !store.owner.TryGetTarget(out var owner) || owner != stage)
                store = new Store(stage);
            return store;
        }
    }

    /// <summary>Pieces waiting for a board, for tests and the long-run diagnostics.</summary>
    public static int NodeCount => Current?.nodes.Count ?? 0;
    public static int BoxCount => Current?.boxes.Count ?? 0;

    /// <summary>A kept cell (detached, bound to no game), or null when none is left.</summary>
    public static Node? TakeNode() => Take(Current?.nodes);

    /// <summary>A kept box (detached, bound to no game), or null when none is left.</summary>
    public static Box? TakeBox() => Take(Current?.boxes);

    private static T? Take<T>(List<T>? list) where T : Entity
    {
        while (list is { Count: > 0 })
        {
            var piece = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!piece.IsDestroyed)
                return piece;
        }
        return null;
    }

    /// <summary>Keeps a cell that has left its board; it must have no parent any more.</summary>
    public static void Give(Node node)
    {
        // Flashes belong to the screen that played them and go with it.
        DestroyForeignChildren(node, Node.PARTS);
        node.Forget();
        Keep(Current?.nodes, node, MAX_NODES);
    }

    /// <summary>Keeps a box that has left its board; it stops listening to its game.</summary>
    public static void Give(Box box)
    {
        DestroyForeignChildren(box, Box.PARTS);
        box.Forget();
        Keep(Current?.boxes, box, MAX_BOXES);
    }

    private static void Keep<T>(List<T>? list, T piece, int most) where T : Entity
    {
        if (list == null || list.Count >= most || piece.IsDestroyed)
        {
            piece.Destroy();
            return;
        }
        list.Add(piece);
    }

    /// <summary>Forgets every kept piece (a test that wants a board built from nothing).</summary>
    public static void Clear()
    {
        store?.nodes.Clear();
        store?.boxes.Clear();
    }

    // ---- Putting a piece's parts back as they were made ------------------------------------------

    /// <summary>A part sprite as its piece makes it: untinted, untransformed, no margin, of <paramref name="size"/>.</summary>
    internal static void ResetSprite(Sprite s, Vector2 size, bool active)
    {
        s.Active = active;
        s.Size = size;
        s.Color = Color.White;
        s.ContentMargin = Vector2.Zero;
        ResetTransform(s);
    }

    /// <summary>A part text as its piece makes it: empty, white, unturned, neither wrapped nor shrunk unless <paramref name="maxWidth"/>.</summary>
    internal static void ResetLabel(Label l, float fontSize, float maxWidth = 0f)
    {
        l.Active = true;
        l.Text = "";
        l.FontSize = fontSize;
        l.MaxWidth = maxWidth;
        l.WrapWidth = 0f;
        l.Color = Color.White;
        ResetTransform(l);
    }

    internal static void ResetTransform(Entity e)
    {
        e.LocalPosition = Vector2.Zero;
        e.Scale = Vector2.One;
        e.Rotation = 0;
        e.Alpha = 1;
    }

    private static void DestroyForeignChildren(Entity piece, int parts)
    {
        var children = piece.Children;
        for (int i = children.Count - 1; i >= parts; i--)
            children[i].Destroy();
    }

    /// <summary>
    /// Takes off a piece everything put on it during a game (touch flashes go back to their pool, anything
    /// else is destroyed): children from index <paramref name="parts"/> on.
    /// </summary>
    internal static void RemoveForeignChildren(Entity piece, int parts)
    {
        var children = piece.Children;
        for (int i = children.Count - 1; i >= parts; i--)
        {
            var c = children[i];
            if (c is VFX fx)
            {
                fx.Banish();
                piece.RemoveChild(fx);
            }
            else
            {
                c.Destroy();
            }
        }
    }
}
