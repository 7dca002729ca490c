using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// The screen background: the theme's "bg" picture, or a flat fill in the bg colour. It covers the whole
/// visible area and keeps the picture's proportions when the window is wider or taller than the design.
/// </summary>
public sealed class Bg : ThemedUI
{
    public const string BUILTIN_SPRITE = "Sprites/UI/pixel";

    // The theme pictures are painted for the 9 x 16 design area.
    private const float PictureAspect = 9f / 16f;

    public readonly Sprite sr;

    /// <summary>The sprite the background was built with, taken before any theme touches it.</summary>
    public readonly string sprite;

    private Vector2 fittedArea;

    public Bg(string name = "Bg") : base(name)
    {
        sr = Add(new Sprite("Sr", BUILTIN_SPRITE) { FillWhenMissing = true });
        sprite = sr.TexturePath!;
        Fit();
        Awake();
    }

    public override void Update(float dt)
    {
        if (fittedArea.X != AppMan.screenW || fittedArea.Y != AppMan.screenH)
            Fit();
    }

    private void Fit()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        fittedArea = new Vector2(w, h);
        // Cover: the smallest picture of the design's proportions that fills the area.
        float coverH = Math.Max(h, w / PictureAspect);
        sr.Size = new Vector2(coverH * PictureAspect, coverH);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        ApplySprite(sr, theme, "bg", sprite, theme.bgColor);
    }
}
