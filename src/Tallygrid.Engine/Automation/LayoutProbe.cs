using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// Reads a drawn layout back: which texts show and how tall they are on screen, and whether pictures
/// cover texts. Scripts check layouts with it (expect min-text, apart, inside) and so do the tests.
/// </summary>
public static class LayoutProbe
{
    /// <summary>Share of the em that a line's glyphs cover in height (digits and capitals with a little room).</summary>
    public const float GLYPH_HEIGHT = 0.78f;

    /// <summary>Whether a node draws now: active all the way up, not transparent, not scaled to nothing.</summary>
    public static bool IsShown(Entity node)
    {
        if (!node.ActiveInHierarchy || node.WorldAlpha <= 0.001f)
            return false;
        return MathF.Abs(node.WorldTransform.Determinant) > 1e-8f;
    }

    /// <summary>Every shown label with text under <paramref name="root"/> (itself included), in draw order.</summary>
    public static List<Label> ShownLabels(Entity root)
    {
        var list = new List<Label>();
        Walk(root, e =>
        {
            if (e is Label l && l.Text.Length > 0 && l.Color.A > 0)
                list.Add(l);
        });
        return list;
    }

    /// <summary>The smallest text under <paramref name="root"/> in window pixels (its em), and which label it is.</summary>
    public static (float pixels, Label? label) SmallestText(Entity root, float pixelsPerUnit)
    {
        float min = float.MaxValue;
        Label? which = null;
        foreach (var l in ShownLabels(root))
        {
            float px = l.PixelSize(pixelsPerUnit);
            if (px < min)
            {
                min = px;
                which = l;
            }
        }
        return (which == null ? 0 : min, which);
    }

    /// <summary>The four world corners of a label's glyphs (one block for all its lines).</summary>
    public static Vector2[] TextQuad(Label l)
    {
        var size = l.TextSize;
        float h = size.Y / Math.Max(1, l.Lines.Count) * (l.Lines.Count - 1) + l.FontSize * l.FitScale * GLYPH_HEIGHT;
        float x = l.HAlign switch { HAlign.Left => 0, HAlign.Right => -size.X, _ => -size.X * 0.5f };
        float y = l.VAlign switch { VAlign.Top => -h, VAlign.Bottom => 0, _ => -h * 0.5f };
        return Corners(l.WorldTransform, new RectF(x, y, size.X, h));
    }

    /// <summary>The four world corners of the part of a sprite its picture covers.</summary>
    public static Vector2[] SpriteQuad(Sprite s) => Corners(s.WorldTransform, s.LocalContentRect);

    public static Vector2[] Corners(in Affine m, RectF r) => new[]
    {
        m.Apply(new Vector2(r.X, r.Y)),
        m.Apply(new Vector2(r.X + r.Width, r.Y)),
        m.Apply(new Vector2(r.X + r.Width, r.Y + r.Height)),
        m.Apply(new Vector2(r.X, r.Y + r.Height)),
    };

    /// <summary>Whether two convex quads overlap (separating axis test; touching edges do not count).</summary>
    public static bool Overlap(Vector2[] a, Vector2[] b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            var n = new Vector2(-edge.Y, edge.X);
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            foreach (var p in a)
            {
                float d = Vector2.Dot(p, n);
                aMin = Math.Min(aMin, d);
                aMax = Math.Max(aMax, d);
            }
            foreach (var p in b)
            {
                float d = Vector2.Dot(p, n);
                bMin = Math.Min(bMin, d);
                bMax = Math.Max(bMax, d);
            }
            float eps = 1e-4f * n.Length();
            if (aMax <= bMin + eps || bMax <= aMin + eps)
                return true;
        }
        return false;
    }

    /// <summary>The first text under <paramref name="texts"/> that a shown sprite under <paramref name="cover"/> lies over, or null.</summary>
    public static Label? CoveredText(Entity cover, Entity texts)
    {
        var sprites = new List<Vector2[]>();
        Walk(cover, e =>
        {
            if (e is Sprite s && s.Color.A > 0)
                sprites.Add(SpriteQuad(s));
        });
        foreach (var l in ShownLabels(texts))
        {
            var q = TextQuad(l);
            foreach (var s in sprites)
                if (Overlap(s, q))
                    return l;
        }
        return null;
    }

    /// <summary>The first shown sprite or text under <paramref name="root"/> that reaches outside <paramref name="area"/>, or null.</summary>
    public static Entity? Outside(Entity root, in DesignArea area)
    {
        Entity? found = null;
        float hw = area.HalfWidth + 1e-3f, hh = area.HalfHeight + 1e-3f;
        var a = area;
        Walk(root, e =>
        {
            if (found != null)
                return;
            Vector2[]? q = e switch
            {
                Label l when l.Text.Length > 0 => TextQuad(l),
                Sprite s => SpriteQuad(s),
                _ => null,
            };
            if (q == null)
                return;
            foreach (var p in q)
            {
                if (MathF.Abs(p.X) > hw || MathF.Abs(p.Y) > hh)
                {
                    found = e;
                    return;
                }
            }
        });
        return found;
    }

    private static void Walk(Entity root, Action<Entity> visit)
    {
        if (!IsShown(root))
            return;
        visit(root);
        foreach (var c in root.Children)
            Walk(c, visit);
    }
}
