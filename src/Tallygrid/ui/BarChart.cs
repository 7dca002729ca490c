using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A themed bar chart on a panel: a title, a value axis with three labelled rules, one bar per value
/// (an empty one a short stub, so every slot can be told apart) and a label under each end. Bars are
/// made once and reused; with every value 0 it shows its empty text instead.
/// </summary>
public sealed class BarChart : ThemedUI
{
    public const float TITLE_SIZE = LineChart.TITLE_SIZE;
    public const float LABEL_SIZE = LineChart.LABEL_SIZE;
    public const float STUB = 0.04f;
    public const float BAR_FILL = 0.68f;

    private const float Pad = 0.25f, AxisWidth = 0.85f, TitleRoom = 0.6f, BottomRoom = 0.42f;
    private const int Rules = 3;

    public readonly Sprite bg;
    public readonly Label tmpTitle;
    public readonly Label tmpEmpty;
    public readonly Label tmpFirst, tmpLast;
    public readonly Entity plot;
    private readonly Sprite[] rules = new Sprite[Rules];
    private readonly Label[] ruleLabels = new Label[Rules];
    private readonly List<Sprite> bars = new();
    private readonly List<int> values = new();
    private Vector2 size;

    public BarChart(string name, string title, Vector2 size) : base(name)
    {
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.3f / 40f });
        tmpTitle = Add(new Label("TmpTitle", title, TITLE_SIZE) { HAlign = HAlign.Left });
        plot = Add(new Entity("Plot"));
        for (int i = 0; i < Rules; i++)
        {
            rules[i] = plot.Add(new Sprite("Rule_" + i, LineChart.PIXEL) { Pivot = new Vector2(0f, 0.5f) });
            ruleLabels[i] = plot.Add(new Label("TmpRule_" + i, "", LABEL_SIZE) { HAlign = HAlign.Right });
        }
        tmpFirst = Add(new Label("TmpFirst", "", LABEL_SIZE) { HAlign = HAlign.Left });
        tmpLast = Add(new Label("TmpLast", "", LABEL_SIZE) { HAlign = HAlign.Right });
        tmpEmpty = Add(new Label("TmpEmpty", "", LABEL_SIZE + 0.04f) { Active = false });
        SetSize(size);
        Awake();
    }

    public Vector2 Size => size;

    public int BarCount => values.Count;

    /// <summary>The bar of value <paramref name="i"/>.</summary>
    public Sprite Bar(int i) => bars[i];

    public void SetSize(Vector2 s)
    {
        size = s;
        bg.Size = s;
        tmpTitle.LocalPosition = new Vector2(-s.X * 0.5f + Pad, s.Y * 0.5f - TitleRoom * 0.5f - 0.04f);
        tmpTitle.MaxWidth = s.X - Pad * 2f;
        tmpEmpty.WrapWidth = s.X - Pad * 4f;
        tmpEmpty.LocalPosition = new Vector2(0, -TitleRoom * 0.25f);
        Layout();
    }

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

    private void Layout()
    {
        var r = PlotRect;
        int max = 0;
        foreach (int v in values)
            max = Math.Max(max, v);
        bool empty = max == 0;
        tmpEmpty.Active = empty;
        // Whole games only: the axis runs to an even number, so its middle rule is whole too.
        int top = Math.Max(2, (int)ChartAxis.NiceCeiling(max));
        if (top % 2 == 1)
            top++;
        for (int i = 0; i < Rules; i++)
        {
            float k = i / (float)(Rules - 1);
            float y = r.Y + r.Height * k;
            rules[i].LocalPosition = new Vector2(r.X, y);
            rules[i].Size = new Vector2(r.Width, i == 0 ? LineChart.THICKNESS * 0.6f : LineChart.THICKNESS * 0.4f);
            ruleLabels[i].LocalPosition = new Vector2(r.X - 0.12f, y);
            ruleLabels[i].Text = ((int)MathF.Round(top * k)).ToString(CultureInfo.InvariantCulture);
            ruleLabels[i].Active = !empty;
            // With nothing to show the panel holds only its message.
            rules[i].Active = !empty;
        }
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
        bg.Color = theme.bg2Color;
        tmpTitle.Color = theme.textColor;
        tmpEmpty.Color = theme.text2Color;
        tmpFirst.Color = theme.text2Color;
        tmpLast.Color = theme.text2Color;
        for (int i = 0; i < Rules; i++)
        {
            rules[i].Color = theme.lineColor;
            ruleLabels[i].Color = theme.text2Color;
        }
        for (int i = 0; i < bars.Count && i < values.Count; i++)
            Recolour(bars[i], values[i]);
    }
}
