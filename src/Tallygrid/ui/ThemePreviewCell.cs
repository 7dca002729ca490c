using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A cell of the themes screen's board preview: a switched-on, switched-off or locked number, or an edge
/// box (satisfied or not), drawn with the theme's own tile sprites and number colours, and with the shape
/// marks of its state when the player has "Shapes for states" on, as the board draws them.
/// </summary>
public sealed class ThemePreviewCell : ThemedUI
{
    public enum Kind
    {
        NodeOn,
        NodeOff,
        Box,
        BoxDone,
        NodeLocked,
    }

    public readonly Kind kind;
    public readonly Sprite img;
    public readonly Label tmp;

    /// <summary>The theme's lock art over a locked cell (inactive for the other kinds).</summary>
    public readonly Sprite lockImg;

    public readonly Sprite markOff;
    public readonly Sprite markLock;
    public readonly Entity markDone;
    public readonly Sprite markBadge;
    public readonly Sprite markTick;

    /// <summary>Whether the shape marks show (the option as it was when the theme was last applied).</summary>
    public bool showShapes;

    public ThemePreviewCell(string name, Kind kind, string number, float size) : base(name)
    {
        this.kind = kind;
        var full = new Vector2(size, size);
        img = Add(new Sprite("Img", null) { Size = full, FillWhenMissing = true });
        markOff = Add(new Sprite("MarkOff", StateMarks.OFF_RING) { Size = full, Active = false });
        tmp = Add(new Label("Tmp", number, size * 0.46f) { LocalPosition = new Vector2(0, size * 0.015f) });
        lockImg = Add(new Sprite("LockImg", null) { Size = full, Active = false });
        markLock = Add(new Sprite("MarkLock", StateMarks.LOCK_NOTCH) { Size = full, Active = false });
        markDone = Add(new Entity("MarkDone") { LocalPosition = StateMarks.BadgeAt * size, Active = false });
        float badge = StateMarks.BADGE_SIZE * size;
        markBadge = markDone.Add(new Sprite("Badge", StateMarks.TICK_BADGE) { Size = new Vector2(badge, badge) });
        markTick = markDone.Add(new Sprite("Tick", StateMarks.TICK) { Size = new Vector2(badge * StateMarks.TICK_SHARE, badge * StateMarks.TICK_SHARE) });
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        (string sprite, Color text) = kind switch
        {
            Kind.NodeOn or Kind.NodeLocked => ("node_bg_on", theme.nodeOnTextColor),
            Kind.NodeOff => ("node_bg_off", theme.nodeOffTextColor),
            Kind.BoxDone => ("box_highlight", theme.boxTextColor),
            _ => ("box_bg", theme.boxTextColor),
        };
        img.TexturePath = theme.GetSprite(sprite);
        // A theme without the tile sprite still shows a cell: a plain square in a role colour.
        bool on = kind is Kind.NodeOn or Kind.NodeLocked;
        img.Color = img.TexturePath != null ? Color.White : (on ? theme.btnIdleColor : theme.bg3Color);
        tmp.Color = text;
        lockImg.Active = kind == Kind.NodeLocked;
        lockImg.TexturePath = lockImg.Active ? theme.GetSprite("node_lock_on") : null;

        showShapes = StateMarks.Shown;
        markOff.Active = showShapes && kind == Kind.NodeOff;
        markOff.Color = theme.nodeOffTextColor;
        markLock.Active = showShapes && kind == Kind.NodeLocked;
        markLock.Color = theme.nodeOnTextColor;
        markDone.Active = showShapes && kind == Kind.BoxDone;
        markBadge.Color = theme.boxTextColor;
        markTick.Color = theme.bgColor;
    }
}
