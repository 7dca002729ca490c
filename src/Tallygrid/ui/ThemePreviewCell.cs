using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A cell of the themes screen's board preview: a switched-on or switched-off number, or an edge box
/// (satisfied or not), drawn with the theme's own tile sprites and number colours.
/// </summary>
public sealed class ThemePreviewCell : ThemedUI
{
    public enum Kind
    {
        NodeOn,
        NodeOff,
        Box,
        BoxDone,
    }

    public readonly Kind kind;
    public readonly Sprite img;
    public readonly Label tmp;

    public ThemePreviewCell(string name, Kind kind, string number, float size) : base(name)
    {
        this.kind = kind;
        img = Add(new Sprite("Img", null) { Size = new Vector2(size, size), FillWhenMissing = true });
        tmp = Add(new Label("Tmp", number, size * 0.46f) { LocalPosition = new Vector2(0, size * 0.015f) });
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        (string sprite, Color text) = kind switch
        {
            Kind.NodeOn => ("node_bg_on", theme.nodeOnTextColor),
            Kind.NodeOff => ("node_bg_off", theme.nodeOffTextColor),
            Kind.BoxDone => ("box_highlight", theme.boxTextColor),
            _ => ("box_bg", theme.boxTextColor),
        };
        img.TexturePath = theme.GetSprite(sprite);
        // A theme without the tile sprite still shows a cell: a plain square in a role colour.
        img.Color = img.TexturePath != null ? Color.White : (kind == Kind.NodeOn ? theme.btnIdleColor : theme.bg3Color);
        tmp.Color = text;
    }
}
