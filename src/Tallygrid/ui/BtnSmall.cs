using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// A round-touch icon button with an optional notification badge. As a toggle it shows the "on" colour
/// in every state, so a switched-on toggle never flickers back to idle under the finger.
/// </summary>
public class BtnSmall : ThemedUI
{
    public const float SIZE = 0.9f;
    public const string BADGE_SPRITE = "Sprites/UI/badge";

    public readonly Sprite icon;
    public readonly Sprite iconNotif;
    public readonly Button btn;
    public bool isOn;
    public bool isToggle;

    private readonly Action hideNotifDone;

    /// <param name="iconPath">A white icon, e.g. "Sprites/UI/back".</param>
    /// <param name="size">Icon size in world units; the touch area is a little larger.</param>
    public BtnSmall(string name, string iconPath, float size = SIZE, bool isToggle = false)
        : this(name, iconPath, size, isToggle, awake: true)
    {
    }

    /// <summary>For subclasses that add parts first and then call <see cref="Finish"/>.</summary>
    protected BtnSmall(string name, string iconPath, float size, bool isToggle, bool awake) : base(name)
    {
        this.isToggle = isToggle;
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(size * 1.3f, size * 1.3f) });
        icon = btn.Add(new Sprite("Icon", iconPath) { Size = new Vector2(size, size) });
        btn.Graphic = icon;
        float badge = size * 0.32f;
        iconNotif = btn.Add(new Sprite("Notif", BADGE_SPRITE)
        {
            Size = new Vector2(badge, badge),
            LocalPosition = new Vector2(size * 0.4f, size * 0.4f),
            Scale = Vector2.Zero,
            Active = false,
        });
        hideNotifDone = () => iconNotif.Active = false;
        if (awake)
            Finish();
    }

    /// <summary>Applies the theme (creation hook) and snaps the icon to its state colour without a fade.</summary>
    protected void Finish()
    {
        Awake();
        btn.RefreshTint();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public bool IsNotifShown => iconNotif.Active;

    public void SetOn(bool on)
    {
        isOn = on;
        UpdateTheme(theme);
    }

    public void ShowNotif()
    {
        iconNotif.Active = true;
        Tweens?.Kill(iconNotif);
        iconNotif.Scale = Vector2.Zero;
        Tweens?.Scale(iconNotif, 1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void HideNotif()
    {
        var tw = Tweens;
        if (tw == null)
        {
            iconNotif.Scale = Vector2.Zero;
            iconNotif.Active = false;
            return;
        }
        tw.Kill(iconNotif);
        tw.Scale(iconNotif, 0f, 0.2f).OnComplete(hideNotifDone);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        Color idle = theme.iconIdleColor, hover = theme.iconHoverColor;
        if (isToggle)
        {
            var c = isOn ? hover : idle;
            SetTints(btn, c, c, c, c, c);
        }
        else
        {
            SetTints(btn, idle, hover, hover, idle, idle);
        }
        iconNotif.Color = hover;
    }

    /// <summary>Sets the five state colours and fades to the current one with the button's own fade duration.</summary>
    internal static void SetTints(Button b, Color normal, Color highlighted, Color pressed, Color selected, Color disabled)
    {
        b.NormalColor = normal;
        b.HighlightedColor = highlighted;
        b.PressedColor = pressed;
        b.SelectedColor = selected;
        b.DisabledColor = disabled;
        b.RefreshTint(false);
    }
}
