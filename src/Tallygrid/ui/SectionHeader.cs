/*
 * Draws a heading whose size and title are set in the constructor; UpdateTheme only recolours the
 * two parts.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>A rounded band in the panel colour with a left-aligned title, heading a group of rows.</summary>
public sealed class SectionHeader : ThemedUI
{
    public const float WIDTH = 8f;
    public const float HEIGHT = 0.8f;
    public const float TEXT_SIZE = 0.38f;

    public readonly Sprite bg;
    public readonly Label tmp;

    public SectionHeader(string name, string title, float width = WIDTH, float height = HEIGHT) : base(name)
    {
        // The slice scale follows the height, so the corners keep their proportion to the band:
        // 0.8 gives 0.006 units per pixel.
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded")
        {
            Size = new Vector2(width, height),
            SliceUnitsPerPixel = height * 0.3f / 40f,
        });
        // Leaves 0.35 free at both ends: a width of 8 starts the text at -3.65 and limits it to
        // 7.3.
        tmp = Add(new Label("Tmp", title, TEXT_SIZE)
        {
            HAlign = HAlign.Left,
            LocalPosition = new Vector2(-width * 0.5f + 0.35f, 0.02f),
            MaxWidth = width - 0.7f,
        });
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bg2Color;
        tmp.Color = theme.textColor;
    }
}
