using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A themed line chart on a panel: a title, a value axis with three labelled rules, and the values
/// joined left to right by a line with a dot at each. Its pieces are made once and reused when the
/// values change; with no values it shows its empty text instead.
/// </summary>
public sealed class LineChart : ChartPanel
{
    public const float DOT = 0.14f;

    private const float BottomRoom = 0.3f;

    private readonly List<Sprite> segments = new();
    private readonly List<Sprite> dots = new();
    private readonly List<float> values = new();
    private Func<float, string> format = v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    private Func<float, float> ceiling = ChartAxis.NiceCeiling;

    public LineChart(string name, string title, Vector2 size) : base(name, title)
    {
        AddEmptyText();
        SetSize(size);
        Awake();
    }

    /// <summary>How the value axis labels its numbers, and how it rounds the largest value up.</summary>
    public void SetAxis(Func<float, string> labelFormat, Func<float, float> axisCeiling)
    {
        format = labelFormat;
        ceiling = axisCeiling;
        Layout();
    }

    /// <summary>Shows <paramref name="data"/> (oldest first); none shows <paramref name="emptyText"/>.</summary>
    public void SetValues(IReadOnlyList<float> data, string emptyText)
    {
        values.Clear();
        for (int i = 0; i < data.Count; i++)
            values.Add(data[i]);
        tmpEmpty.Text = emptyText;
        Layout();
    }

    /// <summary>The plot's rectangle in the chart's space: right of the axis labels, under the title.</summary>
    public RectF PlotRect => new(-size.X * 0.5f + Pad + AxisWidth, -size.Y * 0.5f + Pad + BottomRoom * 0.5f,
        size.X - Pad * 2f - AxisWidth - 0.1f, size.Y - Pad - TitleRoom - BottomRoom * 0.5f - Pad * 0.5f);

    public int PointCount => values.Count;

    protected override void Layout()
    {
        var r = PlotRect;
        bool empty = values.Count == 0;
        float max = 0f;
        foreach (float v in values)
            max = Math.Max(max, v);
        float top = ceiling(max);
        LayoutRules(r, top, empty, format);
        int n = values.Count;
        EnsurePieces(n);
        for (int i = 0; i < dots.Count; i++)
        {
            dots[i].Active = i < n;
            segments[i].Active = i < n - 1;
        }
        if (empty)
            return;
        for (int i = 0; i < n; i++)
        {
            var p = PointAt(r, i, n, top);
            dots[i].LocalPosition = p;
            if (i == n - 1)
                continue;
            var d = PointAt(r, i + 1, n, top) - p;
            var seg = segments[i];
            seg.LocalPosition = p;
            seg.Size = new Vector2(d.Length(), THICKNESS);
            seg.Rotation = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
        }
    }

    /// <summary>Where value <paramref name="i"/> of <paramref name="n"/> sits: spread evenly, a single one in the middle.</summary>
    public Vector2 PointAt(RectF r, int i, int n, float top)
    {
        float x = n == 1 ? r.X + r.Width * 0.5f : r.X + r.Width * i / (n - 1);
        float y = r.Y + r.Height * Math.Clamp(values[i] / top, 0f, 1f);
        return new Vector2(x, y);
    }

    private void EnsurePieces(int n)
    {
        while (dots.Count < n)
        {
            int i = dots.Count;
            var seg = plot.Add(new Sprite("Segment_" + i, PIXEL) { Pivot = new Vector2(0f, 0.5f) });
            var dot = plot.Add(new Sprite("Dot_" + i, "Sprites/UI/circle") { Size = new Vector2(DOT, DOT) });
            segments.Add(seg);
            dots.Add(dot);
            Recolour(seg, dot);
        }
        // Dots over every segment, whatever order they were made in.
        foreach (var d in dots)
            d.SetAsLastSibling();
    }

    private void Recolour(Sprite seg, Sprite dot)
    {
        if (theme == null)
            return;
        seg.Color = theme.iconHoverColor;
        dot.Color = theme.iconHoverColor;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        for (int i = 0; i < dots.Count; i++)
            Recolour(segments[i], dots[i]);
    }
}
