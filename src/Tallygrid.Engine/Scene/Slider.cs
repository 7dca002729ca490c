using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// A horizontal slider of whole steps from <see cref="MinValue"/> to <see cref="MaxValue"/>. A press on
/// the track jumps the handle there and dragging moves it while the button is held; the handle tints by
/// state like a button. <see cref="ValueChanged"/> is raised only when the value really changes.
/// </summary>
public class Slider : Entity
{
    private float value;
    private bool dragging;
    private bool hovered;
    private bool interactable = true;

    /// <summary>Width of the track in local units; the hit area is this wide and <see cref="TouchHeight"/> high.</summary>
    public float Width { get; private set; }
    public float TouchHeight { get; private set; }

    public float MinValue { get; }
    public float MaxValue { get; }

    /// <summary>The part tinted by state (usually the handle).</summary>
    public Sprite? Graphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(245, 245, 245);
    public Color PressedColor { get; set; } = new(200, 200, 200);
    public Color SelectedColor { get; set; } = new(245, 245, 245);
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);
    public float ColorMultiplier { get; set; } = 1f;

    public event Action<float>? ValueChanged;

    public Slider(string name, float width, float touchHeight, float minValue = 0f, float maxValue = 1f) : base(name)
    {
        MinValue = minValue;
        MaxValue = Math.Max(minValue, maxValue);
        value = minValue;
        SetWidth(width, touchHeight);
        PointerPressed = OnPressed;
        PointerEntered = () =>
        {
            hovered = true;
            RefreshTint();
        };
        PointerExited = () =>
        {
            hovered = false;
            RefreshTint();
        };
    }

    public void SetWidth(float width, float touchHeight)
    {
        Width = Math.Max(0.01f, width);
        TouchHeight = touchHeight;
        HitArea = RectF.Centered(Width, touchHeight);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
                dragging = false;
            RefreshTint();
        }
    }

    public bool IsDragging => dragging;

    /// <summary>The current value; setting rounds to a whole step, clamps, and raises <see cref="ValueChanged"/> on a change.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Local x of the handle's centre.</summary>
    public float HandleX => -Width * 0.5f + NormalizedValue * Width;

    /// <summary>The local x of the step <paramref name="v"/> on the track.</summary>
    public float XOf(float v) => MaxValue > MinValue ? -Width * 0.5f + (v - MinValue) / (MaxValue - MinValue) * Width : 0f;

    public ButtonState State => !interactable ? ButtonState.Disabled
        : dragging ? ButtonState.Pressed
        : hovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    private void Set(float v, bool notify)
    {
        float next = Math.Clamp(MathF.Round(v), MinValue, MaxValue);
        if (next == value)
            return;
        value = next;
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void OnPressed(PointerEvent e)
    {
        if (!interactable || e.Button != PointerButton.Left)
            return;
        dragging = true;
        MoveTo(e.WorldPosition);
        RefreshTint();
    }

    public override void Update(float dt)
    {
        if (!dragging)
            return;
        var input = Stage.Current?.Input;
        if (input == null || !input.LeftDown)
        {
            dragging = false;
            RefreshTint();
            return;
        }
        MoveTo(input.PointerWorld);
    }

    private void MoveTo(Vector2 world)
    {
        if (!WorldTransform.TryInvert(out var inverse))
            return;
        var local = inverse.Apply(world);
        float t = Math.Clamp((local.X + Width * 0.5f) / Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    public void RefreshTint()
    {
        if (Graphic == null)
            return;
        var c = State switch
        {
            ButtonState.Highlighted => HighlightedColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        Graphic.StateTint = c * ColorMultiplier;
    }
}
