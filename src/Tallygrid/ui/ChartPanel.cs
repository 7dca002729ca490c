using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// What the charts share: a rounded panel with a title, a plot holding a value axis of three labelled
/// rules, and a message shown instead of the plot when there is nothing to draw. Each chart lays out
/// its own marks over the rules.
/// </summary>
public abstract class ChartPanel : ThemedUI
{
    public const float TITLE_SIZE = 0.32f;
    public const float LABEL_SIZE = 0.26f;
    public const float THICKNESS = 0.06f;
    public const string PIXEL = "Sprites/UI/pixel";

    protected const float Pad = 0.25f, AxisWidth = 0.85f, TitleRoom = 0.6f;
    protected const int Rules = 3;

    public readonly Sprite bg;
    public readonly Label tmpTitle;
    public readonly Label tmpEmpty;
    public readonly Entity plot;
    private readonly Sprite[] rules = new Sprite[Rules];
    private readonly Label[] ruleLabels = new Label[Rules];
    protected Vector2 size;

    /// <summary>Builds the shared pieces; the chart adds its own, then calls <see cref="SetSize"/> and <c>Awake</c>.</summary>
    protected ChartPanel(string name, string title) : base(name)
    {
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.3f / 40f });
        tmpTitle = Add(new Label("TmpTitle", title, TITLE_SIZE) { HAlign = HAlign.Left });
        plot = Add(new Entity("Plot"));
        for (int i = 0; i < Rules; i++)
        {
            rules[i] = plot.Add(new Sprite("Rule_" + i, PIXEL) { Pivot = new Vector2(0f, 0.5f) });
            ruleLabels[i] = plot.Add(new Label("TmpRule_" + i, "", LABEL_SIZE) { HAlign = HAlign.Right });
        }
        tmpEmpty = new Label("TmpEmpty", "", LABEL_SIZE + 0.04f) { Active = false };
    }

    /// <summary>Adds the empty message last, over everything the chart made.</summary>
    protected void AddEmptyText() => Add(tmpEmpty);

    public Vector2 Size => size;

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

    protected abstract void Layout();

    /// <summary>The rules at 0, half and all of <paramref name="top"/>, labelled; with nothing to show the panel holds only its message.</summary>
    protected void LayoutRules(RectF r, float top, bool empty, Func<float, string> label)
    {
        tmpEmpty.Active = empty;
        for (int i = 0; i < Rules; i++)
        {
            float k = i / (float)(Rules - 1);
            float y = r.Y + r.Height * k;
            rules[i].LocalPosition = new Vector2(r.X, y);
            rules[i].Size = new Vector2(r.Width, i == 0 ? THICKNESS * 0.6f : THICKNESS * 0.4f);
            ruleLabels[i].LocalPosition = new Vector2(r.X - 0.12f, y);
            ruleLabels[i].Text = empty ? "" : label(top * k);
            ruleLabels[i].Active = !empty;
            rules[i].Active = !empty;
        }
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bg2Color;
        tmpTitle.Color = theme.textColor;
        tmpEmpty.Color = theme.text2Color;
        for (int i = 0; i < Rules; i++)
        {
            rules[i].Color = theme.lineColor;
            ruleLabels[i].Color = theme.text2Color;
        }
    }
}
