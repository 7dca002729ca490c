using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// A settings row with a label and an on/off switch: a pill with a sliding handle, "Off" and "On" at its
/// ends. The whole row is the button. <see cref="onSwitch"/> is raised on every switch, also the
/// screen's own first one, so the screen listens only after it has set the saved state.
/// </summary>
public sealed class OptionToggle : ThemedUI
{
    public const float WIDTH = 7.6f;
    public const float HEIGHT = 1.1f;
    public const float TEXT_SIZE = 0.4f;
    public const float SWITCH_DUR = 0.2f;

    private const float PillW = 1.5f;
    private const float PillH = 0.7f;
    private const float HandleSize = 0.56f;

    public bool isOn;
    public readonly Label tmpLabel;
    public readonly Label tmpOn;
    public readonly Label tmpOff;
    public readonly Button btn;
    public readonly Sprite toggleBg;
    public readonly Sprite handle;
    public Color offColor = Color.Gray;
    public Color onColor = Color.White;

    /// <summary>Raised with the new state on every switch.</summary>
    public event Action<bool>? onSwitch;

    /// <summary>The handle's place: 0 at the off end, 0.5 at the on end.</summary>
    public float handleAnchorX;

    private readonly Action<float> setAnchor;

    public OptionToggle(string name, string label, float width = WIDTH) : base(name)
    {
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(width, HEIGHT) });
        tmpLabel = btn.Add(new Label("TmpLabel", label, TEXT_SIZE) { HAlign = HAlign.Left, MaxWidth = width - PillW - 1.8f, LocalPosition = new Vector2(-width * 0.5f, 0.02f) });
        float pillX = width * 0.5f - PillW * 0.5f - 0.55f;
        toggleBg = btn.Add(new Sprite("ToggleBg", "Sprites/UI/rounded") { Size = new Vector2(PillW, PillH), SliceUnitsPerPixel = PillH * 0.5f / 40f, LocalPosition = new Vector2(pillX, 0) });
        handle = toggleBg.Add(new Sprite("Handle", "Sprites/UI/circle") { Size = new Vector2(HandleSize, HandleSize) });
        tmpOff = btn.Add(new Label("TmpOff", "Off", 0.34f) { HAlign = HAlign.Right, LocalPosition = new Vector2(pillX - PillW * 0.5f - 0.15f, 0.02f) });
        tmpOn = btn.Add(new Label("TmpOn", "On", 0.34f) { HAlign = HAlign.Left, LocalPosition = new Vector2(pillX + PillW * 0.5f + 0.15f, 0.02f) });
        setAnchor = a =>
        {
            handleAnchorX = a;
            PlaceHandle();
        };
        btn.Clicked += Switch;
        Awake();
        PlaceHandle();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The other state, animated, with "btn_2" when now on and "btn_3" when now off.</summary>
    public void Switch()
    {
        SwitchTo(!isOn, true);
        SoundMan.ins?.PlaySfx(isOn ? "btn_2" : "btn_3");
    }

    public void SwitchTo(bool on, bool animate)
    {
        isOn = on;
        var tw = Tweens;
        tw?.Kill(handle);
        handle.Color = on ? onColor : offColor;
        float to = on ? 0.5f : 0f;
        if (animate && tw != null)
            tw.Value(handleAnchorX, to, SWITCH_DUR, setAnchor).SetTarget(handle).SetMotion();
        else
            setAnchor(to);
        // The words at the ends say the state: the current one is bright.
        tmpOn.Alpha = on ? 1f : 0.45f;
        tmpOff.Alpha = on ? 0.45f : 1f;
        onSwitch?.Invoke(isOn);
    }

    private void PlaceHandle()
    {
        float travel = PillW - PillH;
        handle.LocalPosition = new Vector2(-travel * 0.5f + handleAnchorX * 2f * travel, 0);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        tmpLabel.Color = theme.textColor;
        tmpOn.Color = theme.textColor;
        tmpOff.Color = theme.textColor;
        toggleBg.Color = theme.bg2Color;
        onColor = theme.iconHoverColor;
        offColor = theme.iconIdleColor;
        handle.Color = isOn ? onColor : offColor;
    }
}
