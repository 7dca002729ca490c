/*
 * Stacks a large value over a small caption on a rounded background, all sized from the width and
 * height given to the constructor. The caption is set once there, while the owner changes the
 * figure through Value, and UpdateTheme recolours the three parts.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>One figure of a statistics board: its value large, what it counts small beneath, on a panel.</summary>
public sealed class PanelFigure : ThemedUI
{
    public const float WIDTH = 2.05f;
    public const float HEIGHT = 1.25f;
    public const float VALUE_SIZE = 0.5f;
    public const float CAPTION_SIZE = 0.26f;

    public readonly Sprite bg;
    public readonly Label tmpValue;
    public readonly Label tmpCaption;

    public PanelFigure(string name, string caption, float width = WIDTH, float height = HEIGHT) : base(name)
    {
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(width, height), SliceUnitsPerPixel = 0.25f / 40f });
        // Offsets scale with the height: at 1.25 the value sits 0.175 above the centre and the
        // caption 0.3375 below it. The dash shows until Value is set.
        tmpValue = Add(new Label("TmpValue", "-", VALUE_SIZE) { LocalPosition = new Vector2(0, height * 0.14f), MaxWidth = width - 0.2f });
        tmpCaption = Add(new Label("TmpCaption", caption, CAPTION_SIZE) { LocalPosition = new Vector2(0, -height * 0.27f), MaxWidth = width - 0.16f });
        Awake();
    }

    public string Value
    {
        get => tmpValue.Text;
        set => tmpValue.Text = value;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bg2Color;
        tmpValue.Color = theme.textColor;
        tmpCaption.Color = theme.text2Color;
    }
}
