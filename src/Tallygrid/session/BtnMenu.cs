using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The menu button: a column of dots. Opening draws the outer dots together and shrinks the one
/// between them away, and the button rides up with the menu by <see cref="openOffset"/> (above the bar,
/// or onto the card that rides on it). Its owner anchors it; the moving part is <see cref="rt"/>.
/// </summary>
public sealed class BtnMenu : ThemedUI
{
    public const float TWEEN_DUR = 0.4f;
    public const float HOVER_DUR = 0.1f;
    public const float DOT_SIZE = 0.2f;
    public const float DOT_GAP = 0.3f;
    public const int DOT_COUNT = 3;

    public readonly Button btn;
    public readonly Sprite[] dots = new Sprite[DOT_COUNT];

    /// <summary>The part that moves up and down (the button and its dots).</summary>
    public readonly Entity rt;
    public bool isOpen;
    public Color idleColor = Color.White;
    public Color hoverColor = Color.White;
    public float defY;

    /// <summary>Where the button rides to with the open menu, from its place at rest.</summary>
    public Vector2 openOffset = new(0f, PanelMenu.HEIGHT);

    /// <summary>Its size with the open menu: docked on a card drawn smaller, it is drawn smaller with it.</summary>
    public float openScale = 1f;
    public readonly Vector2[] defDotPos = new Vector2[DOT_COUNT];

    private readonly Tween?[] colorTweens = new Tween?[DOT_COUNT];
    private readonly Tween?[] dotTweens = new Tween?[DOT_COUNT];
    private Tween? moveTween, scaleTween;
    private bool hovered;

    public BtnMenu(string name = "BtnMenu") : base(name)
    {
        rt = Add(new Entity("Rt"));
        btn = rt.Add(new Button("Btn") { HitArea = RectF.Centered(1.1f, 1.3f) });
        for (int i = 0; i < DOT_COUNT; i++)
        {
            dots[i] = btn.Add(new Sprite("Dot" + i.ToString(CultureInfo.InvariantCulture), "Sprites/UI/circle")
            {
                Size = new Vector2(DOT_SIZE, DOT_SIZE),
                LocalPosition = new Vector2(0, (DOT_COUNT - 1) * 0.5f * DOT_GAP - i * DOT_GAP),
            });
        }
        btn.PointerEntered = () => SetHover(true);
        btn.PointerExited = () => SetHover(false);
        btn.PointerReleased = _ =>
        {
            // Touch screens have no hover to end on its own.
            if (AppMan.ins?.platform == AppMan.Platform.Mobile)
                SetHover(false);
        };
        Awake();
        defY = rt.LocalPosition.Y;
        for (int i = 0; i < DOT_COUNT; i++)
            defDotPos[i] = dots[i].LocalPosition;
        SetHover(false);
        for (int i = 0; i < DOT_COUNT; i++)
            dots[i].Color = idleColor;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public bool IsHovered => hovered;

    public void SetHover(bool isHovered)
    {
        hovered = isHovered;
        var c = isHovered ? hoverColor : idleColor;
        var tw = Tweens;
        for (int i = 0; i < DOT_COUNT; i++)
        {
            colorTweens[i]?.Kill();
            if (tw == null)
                dots[i].Color = c;
            else
                colorTweens[i] = tw.ColorTo(dots[i], c, HOVER_DUR, colorTweens[i]);
        }
    }

    public void SetOpen(bool open)
    {
        isOpen = open;
        var tw = Tweens;
        for (int i = 0; i < DOT_COUNT; i += 2)
        {
            var to = open ? defDotPos[i] * 0.75f : defDotPos[i];
            dotTweens[i]?.Kill();
            if (tw == null)
                dots[i].LocalPosition = to;
            else
                dotTweens[i] = tw.Move(dots[i], to, TWEEN_DUR, dotTweens[i]);
            int j = i + 1;
            if (j >= DOT_COUNT)
                continue;
            float s = open ? 0f : 1f;
            dotTweens[j]?.Kill();
            if (tw == null)
                dots[j].ScaleUniform = s;
            else
                dotTweens[j] = tw.Scale(dots[j], s, TWEEN_DUR, dotTweens[j]);
        }
        var at = open ? new Vector2(0f, defY) + openOffset : new Vector2(0f, defY);
        float size = open ? openScale : 1f;
        moveTween?.Kill();
        scaleTween?.Kill();
        if (tw == null)
        {
            rt.LocalPosition = at;
            rt.ScaleUniform = size;
        }
        else
        {
            moveTween = tw.Move(rt, at, TWEEN_DUR, moveTween);
            scaleTween = tw.Scale(rt, size, TWEEN_DUR, scaleTween);
        }
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        idleColor = theme.iconIdleColor;
        hoverColor = theme.iconHoverColor;
        // At rest the dots take the new colour at once; only a hover fades.
        if (!hovered)
            for (int i = 0; i < DOT_COUNT; i++)
                dots[i].Color = idleColor;
        SetHover(hovered);
    }
}
