using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A themed bar chart on a panel: a title, a value axis with three labelled rules, one bar per value
/// (an empty one a short stub, so every slot can be told apart) and a label under each end. Bars are
/// made once and reused; with every value 0 it shows its empty text instead.
/// </summary>
public sealed class BarChart : ChartPanel
{
    public const float STUB = 0.04f;
    public const float BAR_FILL = 0.68f;

    private const float BottomRoom = 0.42f;

    public readonly Label tmpFirst, tmpLast;
    private readonly List<Sprite> bars = new();
    private readonly List<int> values = new();

    public BarChart(string name, string title, Vector2 size) : base(name, title)
    {
        tmpFirst = Add(new Label("TmpFirst", "", LABEL_SIZE) { HAlign = HAlign.Left });
        tmpLast = Add(new Label("TmpLast", "", LABEL_SIZE) { HAlign = HAlign.Right });
        AddEmptyText();
        SetSize(size);
        Awake();
    }

    public int BarCount => values.Count;

    /// <summary>The bar of value <paramref name="i"/>.</summary>
    public Sprite Bar(int i) => bars[i];

    /// <summary>Shows the counts (oldest first) with a label under the first and the last; all 0 shows <paramref name="emptyText"/>.</summary>
    public void SetValues(IReadOnlyList<int> data, string firstLabel, string lastLabel, string emptyText)
    {
        values.Clear();
        for (int i = 0; i < data.Count; i++)
            values.Add(Math.Max(0, data[i]));
        tmpFirst.Text = firstLabel;
        tmpLast.Text = lastLabel;
        tmpEmpty.Text = emptyText;
        Layout();
    }

    public RectF PlotRect => new(-size.X * 0.5f + Pad + AxisWidth, -size.Y * 0.5f + Pad + BottomRoom,
        size.X - Pad * 2f - AxisWidth - 0.1f, size.Y - Pad - TitleRoom - BottomRoom - Pad * 0.5f);

    protected override void Layout()
    {
        var r = PlotRect;
        int max = 0;
        foreach (int v in values)
            max = Math.Max(max, v);
        bool empty = max == 0;
        // Whole games only: the axis runs to an even number, so its middle rule is whole too.
        int top = Math.Max(2, (int)ChartAxis.NiceCeiling(max));
        if (top % 2 == 1)
            top++;
        LayoutRules(r, top, empty, WholeLabel);
        float labelY = r.Y - BottomRoom * 0.5f - 0.02f;
        tmpFirst.LocalPosition = new Vector2(r.X, labelY);
        tmpLast.LocalPosition = new Vector2(r.X + r.Width, labelY);
        tmpFirst.Active = tmpLast.Active = !empty;
        int n = values.Count;
        while (bars.Count < n)
        {
            var bar = plot.Add(new Sprite("Bar_" + bars.Count, "Sprites/UI/rounded") { Pivot = new Vector2(0.5f, 0f) });
            bars.Add(bar);
            Recolour(bar, 0);
        }
        float slot = n > 0 ? r.Width / n : 0f;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            bar.Active = i < n && !empty;
            if (!bar.Active)
                continue;
            float w = slot * BAR_FILL;
            float h = values[i] == 0 ? STUB : r.Height * values[i] / top;
            bar.Size = new Vector2(w, h);
            // Rounded corners no larger than half the bar's width.
            bar.SliceUnitsPerPixel = Math.Min(w, h) * 0.35f / 40f;
            bar.LocalPosition = new Vector2(r.X + slot * (i + 0.5f), r.Y);
            Recolour(bar, values[i]);
        }
    }

    private static readonly Func<float, string> WholeLabel = v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private void Recolour(Sprite bar, int value)
    {
        if (theme != null)
            bar.Color = value == 0 ? theme.lineColor : theme.iconHoverColor;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        tmpFirst.Color = theme.text2Color;
        tmpLast.Color = theme.text2Color;
        for (int i = 0; i < bars.Count && i < values.Count; i++)
            Recolour(bars[i], values[i]);
    }
}
