/*
 * Builds one square sprite of the given size and tints it with the theme's idle icon colour in
 * UpdateTheme, leaving the colour alone while theme is null.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>A plain icon in the theme's idle icon colour.</summary>
public sealed class Icon : ThemedUI
{
    public readonly Sprite img;

    public Icon(string name, string path, float size = 0.8f) : base(name)
    {
        img = Add(new Sprite("Img", path) { Size = new Vector2(size, size) });
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        img.Color = theme.iconIdleColor;
    }
}
