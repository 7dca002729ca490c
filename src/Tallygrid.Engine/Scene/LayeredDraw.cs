using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

/// <summary>
/// Draws a run of sibling tiles that never overlap one another (the cells of a grid) slot by
/// slot: the first picture of every child, then the second of every child, and so on. Each child keeps
/// its own order, and children that do not overlap cannot show a difference, but pictures of one kind
/// now follow one another, so the sprite batch changes texture a few times per grid instead of a few
/// times per cell.
/// </summary>
internal static class LayeredDraw
{
    private struct Item
    {
        public Entity? entity;
        public Affine world;
        public float alpha;
    }

    // One frame draws on one thread, and layered nodes never nest their passes: one buffer serves all.
    private static Item[] items = new Item[256];
    private static int[] starts = new int[64];

    /// <summary>
    /// Draws children <paramref name="from"/> up to <paramref name="to"/> (excluded) slot by slot. False,
    /// having drawn nothing, when one of them clips its own children (they are then drawn the usual way).
    /// </summary>
    public static bool TryDraw(IReadOnlyList<Entity> siblings, int from, int to, Renderer renderer, in Affine world, float alpha)
    {
        int n = to - from;
        if (starts.Length < n + 1)
            starts = new int[Math.Max(n + 1, starts.Length * 2)];
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            starts[i] = count;
            if (!Collect(siblings[from + i], world, alpha, ref count))
                return false;
        }
        starts[n] = count;
        int longest = 0;
        for (int i = 0; i < n; i++)
            longest = Math.Max(longest, starts[i + 1] - starts[i]);
        for (int slot = 0; slot < longest; slot++)
        {
            for (int i = 0; i < n; i++)
            {
                int k = starts[i] + slot;
                if (k >= starts[i + 1])
                    continue;
                ref var item = ref items[k];
                item.entity?.Draw(renderer, item.world, item.alpha);
            }
        }
        return true;
    }

    /// <summary>
    /// Appends the subtree in draw order. A hidden node keeps its slot (as an empty one) so that children
    /// built alike stay aligned slot by slot whichever of their parts are shown.
    /// </summary>
    private static bool Collect(Entity e, in Affine parentWorld, float parentAlpha, ref int count)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        float alpha = parentAlpha * e.Alpha;
        if (!e.Active || alpha <= 0.001f)
        {
            items[count++] = default;
            return true;
        }
        if (e.ClipRect != null)
            return false;
        var world = parentWorld.Multiply(e.LocalTransform);
        items[count++] = new Item { entity = e, world = world, alpha = alpha };
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Collect(children[i], world, alpha, ref count))
                return false;
        return true;
    }
}
