using Microsoft.Xna.Framework;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

/// <summary>
/// A node of the scene graph: a transform (world units, y up, rotation in degrees counter-clockwise),
/// a group alpha that multiplies down the tree, ordered children (draw order = child order),
/// an optional hit area with pointer callbacks, and an optional anchor to the design area.
/// </summary>
public class Entity
{
    private readonly List<Entity> children = new();
    private Entity? parent;

    public string Name { get; set; }
    public bool Active { get; set; } = true;
    public Vector2 LocalPosition { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// Local-space rectangle that receives pointer events; null for none. A hit area always stops the
    /// pointer from reaching anything beneath it, so a full-screen one is a touch-blocking cover.
    /// </summary>
    public RectF? HitArea { get; set; }

    /// <summary>
    /// Local-space rectangle that clips this node's children: they are drawn only inside it, and the
    /// pointer reaches them only inside it (a scrolled-away row cannot be tapped). Null for no clipping.
    /// </summary>
    public RectF? ClipRect { get; set; }

    /// <summary>
    /// Set on a node whose <see cref="IsTile"/> children never overlap one another (the cells of a grid):
    /// each run of such children is drawn slot by slot, which keeps pictures of one kind together in the
    /// sprite batch and looks the same. Other children are drawn in their place as usual.
    /// </summary>
    public bool DrawChildrenInLayers { get; set; }

    /// <summary>A piece of a grid that never overlaps its sibling pieces (see <see cref="DrawChildrenInLayers"/>).</summary>
    public bool IsTile { get; set; }

    /// <summary>Whether keys may move the focus onto this node (a button, slider, text field or key target); a scrollbar or a full-screen catcher says no.</summary>
    public bool KeyboardFocusable { get; set; } = true;

    /// <summary>
    /// A panel that takes the keyboard focus while it shows something to focus, like a popup does with its
    /// full-screen cover: what lies beneath it is out of reach of the keys until it goes.
    /// </summary>
    public bool FocusLayer { get; set; }

    /// <summary>The local rectangle the focus ring goes round; the hit area when null (a wide touch area may reach under its neighbours).</summary>
    public RectF? FocusArea { get; set; }

    /// <summary>Where the focus lands when a layer opens: the highest value wins, then reading order.</summary>
    public int FocusPriority { get; set; }

    public Anchor Anchor { get; set; }
    public Vector2 AnchorOffset { get; set; }

    public Action<PointerEvent>? PointerPressed;
    public Action<PointerEvent>? PointerReleased;
    public Action? PointerEntered;
    public Action? PointerExited;

    public bool IsDestroyed { get; private set; }

    /// <summary>Arbitrary game data attached by the owner (e.g. the controller of a widget).</summary>
    public object? Tag { get; set; }

    public Entity(string name = "")
    {
        Name = name;
    }

    public Entity? Parent => parent;
    public IReadOnlyList<Entity> Children => children;

    public float ScaleUniform
    {
        set => Scale = new Vector2(value, value);
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (Entity? e = this; e != null; e = e.parent)
                if (!e.Active || e.IsDestroyed)
                    return false;
            return true;
        }
    }

    /// <summary>Alpha times every ancestor's alpha.</summary>
    public float WorldAlpha
    {
        get
        {
            float a = 1f;
            for (Entity? e = this; e != null; e = e.parent)
                a *= e.Alpha;
            return a;
        }
    }

    public T Add<T>(T child) where T : Entity
    {
        AddChild(child);
        return child;
    }

    public void AddChild(Entity child, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this)
            throw new InvalidOperationException("A node cannot be its own child.");
        child.parent?.children.Remove(child);
        child.parent = this;
        if (index < 0 || index > children.Count)
            children.Add(child);
        else
            children.Insert(index, child);
        child.OnAttached();
    }

    /// <summary>Called each time the node is given a parent: by then its creator's settings are all made.</summary>
    protected virtual void OnAttached()
    {
    }

    public void RemoveChild(Entity child)
    {
        if (child.parent != this)
            return;
        children.Remove(child);
        child.parent = null;
    }

    /// <summary>Moves this node to position <paramref name="index"/> among its siblings (draw order).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
            return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Removes the node and its subtree for good; <see cref="OnDestroy"/> runs for each, deepest first.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        parent?.RemoveChild(this);
        DestroyTree();
    }

    private void DestroyTree()
    {
        OnDestroying();
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            c.parent = null;
            c.DestroyTree();
        }
        children.Clear();
        IsDestroyed = true;
        OnDestroy();
    }

    /// <summary>
    /// Called once when the node's destruction begins, before its children go: a node that keeps some
    /// of its children for later use takes them out here, and they survive.
    /// </summary>
    protected virtual void OnDestroying()
    {
    }

    /// <summary>Called once when the node is destroyed; unsubscribe from events here.</summary>
    protected virtual void OnDestroy()
    {
    }

    public void DestroyChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].Destroy();
    }

    /// <summary>Finds a descendant by a path of names joined by "/".</summary>
    /// <summary>
    /// The node at <paramref name="path"/>: child names joined by "/". A path that begins with "**/"
    /// names the first active node of that name at any depth below this one, in draw order, so a
    /// script survives changes of layout; the rest of the path is then followed from it.
    /// </summary>
    public Entity? Find(string path)
    {
        if (path.StartsWith("**/", StringComparison.Ordinal))
            return FindAnywhere(path.Substring(3));
        Entity? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Entity? next = null;
                foreach (var c in current.children)
                {
                    if (part.SequenceEqual(c.Name))
                    {
                        next = c;
                        break;
                    }
                }
                current = next;
            }
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    private Entity? FindAnywhere(string path)
    {
        int slash = path.IndexOf('/');
        string name = slash < 0 ? path : path.Substring(0, slash);
        string? rest = slash < 0 ? null : path.Substring(slash + 1);
        // Draw order: a node before its children, children in order.
        var stack = new Stack<Entity>();
        for (int i = children.Count - 1; i >= 0; i--)
            stack.Push(children[i]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.Active)
                continue;
            if (node.Name == name)
            {
                var found = rest == null ? node : node.Find(rest);
                if (found != null)
                    return found;
            }
            for (int i = node.children.Count - 1; i >= 0; i--)
                stack.Push(node.children[i]);
        }
        return null;
    }

    public T? FindChild<T>() where T : Entity
    {
        foreach (var c in children)
            if (c is T t)
                return t;
        return null;
    }

    /// <summary>The path of names from <paramref name="root"/> (exclusive) down to this node.</summary>
    public string PathFrom(Entity root)
    {
        var names = new List<string>();
        for (Entity? e = this; e != null && e != root; e = e.parent)
            names.Add(e.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public Affine LocalTransform => Affine.FromTrs(LocalPosition, Rotation, Scale);

    public Affine WorldTransform
    {
        get
        {
            var m = LocalTransform;
            for (Entity? e = parent; e != null; e = e.parent)
                m = e.LocalTransform.Multiply(m);
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => parent == null ? LocalPosition : parent.WorldTransform.Apply(LocalPosition);
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = parent.WorldTransform.TryInvert(out var inv) ? inv.Apply(value) : value;
        }
    }

    /// <summary>Per-frame logic; called parent first, then children in order.</summary>
    public virtual void Update(float dt)
    {
    }

    internal void UpdateTree(float dt, in DesignArea area)
    {
        if (!Active || IsDestroyed)
            return;
        if (Anchor != Anchor.None)
            LocalPosition = area.AnchorPoint(Anchor) + AnchorOffset;
        Update(dt);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.UpdateTree(dt, area);
            // A child that removed itself shifts the rest down by one.
            if (i < children.Count && children[i] != c)
                i--;
        }
    }

    /// <summary>Draws this node alone; children are drawn by the renderer afterwards.</summary>
    public virtual void Draw(Renderer renderer, in Affine world, float alpha)
    {
    }

    internal void DrawTree(Renderer renderer, in Affine parentWorld, float parentAlpha)
    {
        if (!Active)
            return;
        float alpha = parentAlpha * Alpha;
        if (alpha <= 0.001f)
            return;
        var world = parentWorld.Multiply(LocalTransform);
        Draw(renderer, world, alpha);
        bool clipped = ClipRect is { } clip && renderer.PushClip(world, clip);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (DrawChildrenInLayers && child.IsTile)
            {
                int end = i + 1;
                while (end < children.Count && children[end].IsTile)
                    end++;
                if (end - i > 1 && LayeredDraw.TryDraw(children, i, end, renderer, world, alpha))
                {
                    i = end - 1;
                    continue;
                }
            }
            child.DrawTree(renderer, world, alpha);
        }
        if (clipped)
            renderer.PopClip();
    }

    public virtual void OnPointerPressed(in PointerEvent e) => PointerPressed?.Invoke(e);
    public virtual void OnPointerReleased(in PointerEvent e) => PointerReleased?.Invoke(e);
    public virtual void OnPointerEntered() => PointerEntered?.Invoke();
    public virtual void OnPointerExited() => PointerExited?.Invoke();

    /// <summary>
    /// The topmost active node under <paramref name="worldPoint"/> with a hit area, searching children
    /// last-first (they are drawn on top). Null when nothing is hit.
    /// </summary>
    public Entity? HitTest(Vector2 worldPoint) => HitTest(worldPoint, Affine.Identity);

    internal Entity? HitTest(Vector2 worldPoint, in Affine parentWorld)
    {
        if (!Active || IsDestroyed)
            return null;
        var world = parentWorld.Multiply(LocalTransform);
        bool inside = true;
        if (ClipRect is { } clip)
            inside = world.TryInvert(out var toLocal) && clip.Contains(toLocal.Apply(worldPoint));
        for (int i = inside ? children.Count - 1 : -1; i >= 0; i--)
        {
            var hit = children[i].HitTest(worldPoint, world);
            if (hit != null)
                return hit;
        }
        if (HitArea is { } area && world.TryInvert(out var inv) && area.Contains(inv.Apply(worldPoint)))
            return this;
        return null;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
