using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>A thin rule that draws itself out from the centre on Show and pulls back in on Hide.</summary>
public sealed class Line : ThemedUI, IShowHide
{
    public const float TWEEN_DUR = 0.4f;
    public const float THICKNESS = 0.05f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    public readonly Sprite img;

    /// <summary>The sprite the line was built with: the fallback when a theme has no "line".</summary>
    public readonly string sprite;

    public Line(string name = "Line", float width = 8f, float thickness = THICKNESS) : base(name)
    {
        // Corners of half the thickness turn the rounded sprite into a pill.
        img = Add(new Sprite("Img", BUILTIN_SPRITE)
        {
            Size = new Vector2(width, thickness),
            SliceUnitsPerPixel = thickness * 0.5f / 40f,
        });
        sprite = BUILTIN_SPRITE;
        Scale = new Vector2(0f, 1f);
        Awake();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public void Show()
    {
        Tweens?.Kill(this);
        Tweens?.Scale(this, new Vector2(1f, Scale.Y), TWEEN_DUR).SetEase(Ease.OutQuad);
    }

    public void Hide()
    {
        Tweens?.Kill(this);
        Tweens?.Scale(this, new Vector2(0f, Scale.Y), TWEEN_DUR).SetEase(Ease.OutQuint);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        ApplySprite(img, theme, "line", sprite, theme.lineColor);
    }
}
