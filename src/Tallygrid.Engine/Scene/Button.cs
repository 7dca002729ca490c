/*
 * Turns pointer events into clicks and a tint on a target sprite. The pointer handlers and the
 * Interactable and IsSelected setters change flags, from which State is worked out on demand, then
 * call RefreshTint to start a fade. Update, run per frame by the scene tree, carries the fade
 * forward and writes the graphic's StateTint. Clicked is raised by a left release that follows a
 * press, or directly by Click.
 */
using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// A clickable node: a press and a release over it make a click. Its target graphic takes one of five
/// state tints (times <see cref="ColorMultiplier"/>), cross-fading over <see cref="FadeDuration"/> seconds.
/// </summary>
public class Button : Entity
{
    private bool pressed;
    private bool hovered;
    private Color fromTint = Color.White;
    private Color toTint = Color.White;
    private float fadeElapsed;
    private bool interactable = true;
    private bool selected;

    public Sprite? Graphic { get; set; }

    /// <summary>
    /// Setting a colour or the multiplier leaves the graphic as it is; the new value is read at the
    /// next RefreshTint.
    /// </summary>
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(245, 245, 245);
    public Color PressedColor { get; set; } = new(200, 200, 200);
    public Color SelectedColor { get; set; } = new(245, 245, 245);
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);
    public float ColorMultiplier { get; set; } = 1f;
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Raised on a click; the sound and action belong to whoever subscribes.</summary>
    public event Action? Clicked;

    public Button(string name = "", Sprite? graphic = null) : base(name)
    {
        Graphic = graphic;
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            // Drops a press in progress, so enabling the button again before the release gives no
            // click.
            if (!value)
                pressed = false;
            RefreshTint(false);
        }
    }

    public bool IsSelected
    {
        get => selected;
        set
        {
            selected = value;
            RefreshTint(false);
        }
    }

    /// <summary>
    /// The first match wins: a selected button under the pointer shows Highlighted, and a disabled
    /// one shows Disabled whatever else holds.
    /// </summary>
    public ButtonState State => !interactable ? ButtonState.Disabled
        : pressed ? ButtonState.Pressed
        : hovered ? ButtonState.Highlighted
        : selected ? ButtonState.Selected
        : ButtonState.Normal;

    public Color TintFor(ButtonState s) => s switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Selected => SelectedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Re-applies the state tint, at once or with the fade.</summary>
    public void RefreshTint(bool instant = true)
    {
        // The multiplier leaves alpha alone. With 1.5, a channel of 200 becomes about 1.18 and is
        // clamped to 1.
        var c = TintFor(State).ToVector4() * new Vector4(ColorMultiplier, ColorMultiplier, ColorMultiplier, 1);
        var target = new Color(Vector4.Clamp(c, Vector4.Zero, Vector4.One));
        if (instant || FadeDuration <= 0)
        {
            fromTint = toTint = target;
            // Marks the fade as finished, so Update does not overwrite the tint.
            fadeElapsed = FadeDuration;
            if (Graphic != null)
                Graphic.StateTint = target;
            return;
        }
        // Starts from the tint now showing, so a change in mid-fade carries on without a jump.
        fromTint = Graphic?.StateTint ?? target;
        toTint = target;
        fadeElapsed = 0;
    }

    public override void Update(float dt)
    {
        if (Graphic == null || fadeElapsed >= FadeDuration)
            return;
        fadeElapsed += dt;
        // The clamp makes a frame that overshoots the duration land exactly on the target tint.
        float t = FadeDuration <= 0 ? 1 : Math.Clamp(fadeElapsed / FadeDuration, 0, 1);
        Graphic.StateTint = Color.Lerp(fromTint, toTint, t);
    }

    /// <summary>Clicks the button from code, as if tapped (ignored when not interactable).</summary>
    public void Click()
    {
        if (interactable && ActiveInHierarchy)
            Clicked?.Invoke();
    }

    public override void OnPointerPressed(in PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (e.Button != PointerButton.Left || !interactable)
            return;
        pressed = true;
        RefreshTint(false);
    }

    public override void OnPointerReleased(in PointerEvent e)
    {
        base.OnPointerReleased(e);
        if (e.Button != PointerButton.Left)
            return;
        bool wasPressed = pressed;
        // Cleared before the tint and the event, so subscribers already see the released state.
        pressed = false;
        RefreshTint(false);
        if (wasPressed && interactable)
            Clicked?.Invoke();
    }

    public override void OnPointerEntered()
    {
        base.OnPointerEntered();
        hovered = true;
        RefreshTint(false);
    }

    public override void OnPointerExited()
    {
        base.OnPointerExited();
        hovered = false;
        // Leaving cancels the press: a release after dragging off, or after coming back, does not
        // click.
        pressed = false;
        RefreshTint(false);
    }
}
