using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// The screen title pinned to the top of the design area, with a rule under it. The title slides in
/// from the left on Show and out to the right on Hide; it stays hidden until the screen opens.
/// </summary>
public sealed class Header : ThemedUI, IShowHide
{
    public const float TWEEN_DUR = 0.4f;
    public const float HEIGHT = 2.3f;
    public const float TITLE_SIZE = 0.6f;
    public const float TITLE_Y = -1.45f;
    public const float LINE_Y = -2.15f;

    public float tmpDefX;

    /// <summary>The header's band; draws nothing and only gives the header its extent.</summary>
    public readonly Sprite bg;
    public readonly Line line;
    public readonly Label tmp;

    public Header(string title = "", string name = "Header") : base(name)
    {
        Anchor = Anchor.Top;
        bg = Add(new Sprite("Bg") { Size = new Vector2(9f, HEIGHT), Pivot = new Vector2(0.5f, 1f) });
        tmp = Add(new Label("Tmp", title, TITLE_SIZE) { LocalPosition = new Vector2(0, TITLE_Y), MaxWidth = 8f });
        line = Add(new Line("Line", 8f));
        line.LocalPosition = new Vector2(0, LINE_Y);
        Awake();
        tmpDefX = tmp.LocalPosition.X;
        HideTitle();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>Puts the title out of sight at once: transparent, one unit left of its place.</summary>
    public void HideTitle()
    {
        Tweens?.Kill(tmp);
        tmp.Alpha = 0f;
        tmp.LocalPosition = new Vector2(tmpDefX - 1f, tmp.LocalPosition.Y);
    }

    public void Show()
    {
        HideTitle();
        var tw = Tweens;
        if (tw != null)
        {
            tw.Fade(tmp, 1f, TWEEN_DUR).SetEase(Ease.InQuad);
            tw.MoveX(tmp, tmpDefX, TWEEN_DUR).SetEase(Ease.OutCirc);
        }
        line.Show();
    }

    public void Hide()
    {
        var tw = Tweens;
        if (tw != null)
        {
            tw.Kill(tmp);
            tw.Fade(tmp, 0f, TWEEN_DUR);
            tw.MoveX(tmp, tmpDefX + 1f, TWEEN_DUR);
        }
        line.Hide();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        tmp.Color = theme.textColor;
        line.UpdateTheme(theme);
    }
}
