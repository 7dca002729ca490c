using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

// Finding the top layer and its focusable nodes, in the order the pointer sees them.
public sealed partial class FocusNavigator
{
    /// <summary>The world-space box of a node's hit area (or what a key target says), and its centre.</summary>
    private static Vector2 BoundsOf(Entity node, out Vector2 size)
    {
        if (node is IKeyFocusTarget t)
        {
            if (t.TryGetFocusBounds(out var c, out size))
                return c;
            size = Vector2.Zero;
            return node.WorldPosition;
        }
        return WorldBox(node.WorldTransform, node.FocusArea ?? node.HitArea ?? new RectF(0, 0, 0, 0), out size);
    }

    private static Vector2 WorldBox(in Affine world, RectF r, out Vector2 size)
    {
        var a = world.Apply(new Vector2(r.X, r.Y));
        var b = world.Apply(new Vector2(r.X + r.Width, r.Y));
        var c = world.Apply(new Vector2(r.X, r.Y + r.Height));
        var d = world.Apply(new Vector2(r.X + r.Width, r.Y + r.Height));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        size = max - min;
        return (min + max) * 0.5f;
    }

    /// <summary>Draw order, as the pointer sees it: a cover drops everything found before it.</summary>
    /// <param name="clip">The world box (min x, min y, max x, max y) that clipping ancestors other than scroll views leave visible.</param>
    private void Visit(Entity e, in Affine parentWorld, float parentAlpha, bool inScroll, Vector4 clip)
    {
        if (!e.Active || e.IsDestroyed || !e.KeyboardFocusable)
            return;
        var world = parentWorld.Multiply(e.LocalTransform);
        float alpha = parentAlpha * e.Alpha;
        if (e.HitArea is { } hit && Covers(world, hit))
        {
            // A full-screen hit area (a popup's dimming, a transition cover) shuts off everything beneath.
            candidates.Clear();
            collectedLayer = e;
        }
        else if (alpha > MIN_ALPHA && IsFocusable(e))
        {
            Vector2 center, size;
            if (e is IKeyFocusTarget t)
            {
                if (!t.TryGetFocusBounds(out center, out size))
                    size = Vector2.Zero;
            }
            else
            {
                center = WorldBox(world, e.FocusArea ?? e.HitArea ?? default, out size);
            }
            bool onScreen = inScroll || (MathF.Abs(center.X) <= area.HalfWidth + 0.01f && MathF.Abs(center.Y) <= area.HalfHeight + 0.01f);
            bool unclipped = center.X >= clip.X && center.Y >= clip.Y && center.X <= clip.Z && center.Y <= clip.W;
            if (onScreen && unclipped && size.X > 0f && size.Y > 0f)
                candidates.Add(new Candidate { node = e, center = center, size = size });
        }
        int start = candidates.Count;
        if (e.ClipRect is { } rect)
        {
            // A scroll view's hidden rows stay reachable: moving onto one scrolls it into view.
            if (e is ScrollView)
            {
                inScroll = true;
            }
            else
            {
                var c = WorldBox(world, rect, out var s);
                clip = new Vector4(Math.Max(clip.X, c.X - s.X * 0.5f), Math.Max(clip.Y, c.Y - s.Y * 0.5f),
                    Math.Min(clip.Z, c.X + s.X * 0.5f), Math.Min(clip.W, c.Y + s.Y * 0.5f));
            }
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], world, alpha, inScroll, clip);
        if (e.FocusLayer && candidates.Count > start)
        {
            // The panel has something to focus: what lay beneath it is out of reach.
            candidates.RemoveRange(0, start);
            collectedLayer = e;
        }
    }

    private static bool IsFocusable(Entity e) => e switch
    {
        Button b => b.Interactable && b.HitArea != null,
        Slider s => s.Interactable,
        TextField => true,
        IKeyFocusTarget t => t.CanTakeFocus,
        _ => false,
    };

    /// <summary>Whether the hit area covers the whole visible design area.</summary>
    private bool Covers(in Affine world, RectF hit)
    {
        var center = WorldBox(world, hit, out var size);
        float w = area.Width * 0.98f, h = area.Height * 0.98f;
        return size.X >= w && size.Y >= h && MathF.Abs(center.X) * 2f <= size.X - w + 0.01f && MathF.Abs(center.Y) * 2f <= size.Y - h + 0.01f;
    }
}
