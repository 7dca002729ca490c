using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// A panel of selection buttons in a centred grid. Opening fades it in while the grid spreads from
/// tight to its full spacing. The panel's own alpha is its fade group.
/// </summary>
public sealed class PanelMode : Entity
{
    public const float TWEEN_DUR = 0.4f;
    public const float SPACING_FROM = 0.2f;
    public const float SPACING_TO = 1f;

    public Tween? tween;

    /// <summary>Holds the buttons; add them here (or with <see cref="AddItem"/>) and call <see cref="Layout"/>.</summary>
    public readonly Entity group;

    public int columns;
    public Vector2 cellSize;

    /// <summary>The gap between cells at full spacing; the opening animation scales it by <see cref="spacing"/>.</summary>
    public Vector2 gap = new(1f, 1f);
    public Vector2 spacing = new(SPACING_TO, SPACING_TO);

    private readonly Action<float> setSpacing;

    public PanelMode(string name = "PanelMode", int columns = 2, float cellWidth = BtnMain.SIZE, float cellHeight = BtnMain.SIZE + 0.6f) : base(name)
    {
        this.columns = Math.Max(1, columns);
        cellSize = new Vector2(cellWidth, cellHeight);
        group = Add(new Entity("Group"));
        setSpacing = s =>
        {
            spacing = new Vector2(s, s);
            Layout();
        };
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public T AddItem<T>(T item) where T : Entity
    {
        group.AddChild(item);
        Layout();
        return item;
    }

    public void Open()
    {
        Active = true;
        var tw = Tweens;
        if (tw == null)
        {
            Alpha = 1f;
            Layout();
            return;
        }
        tw.Kill(this);
        Alpha = 0f;
        tw.Fade(this, 1f, TWEEN_DUR);
        tween?.Kill();
        setSpacing(SPACING_FROM);
        tween = tw.Value(SPACING_FROM, SPACING_TO, TWEEN_DUR, setSpacing).SetTarget(group).SetMotion();
    }

    public void Close()
    {
        if (tween is { IsActive: true })
            tween.Kill();
        tween = null;
        Active = false;
    }

    /// <summary>Rows of <see cref="columns"/> cells, centred on the panel; a short last row is centred too.</summary>
    public void Layout()
    {
        var items = group.Children;
        int n = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Active)
                n++;
        if (n == 0)
            return;
        int rows = (n + columns - 1) / columns;
        float stepX = cellSize.X + gap.X * spacing.X, stepY = cellSize.Y + gap.Y * spacing.Y;
        int k = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Active)
                continue;
            int row = k / columns, col = k % columns;
            int inRow = Math.Min(columns, n - row * columns);
            item.LocalPosition = new Vector2((col - (inRow - 1) * 0.5f) * stepX, ((rows - 1) * 0.5f - row) * stepY);
            k++;
        }
    }
}
