using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A button that acts the moment it is pressed, not on release (store badges, hold-style controls).
/// Not themed: it looks like a dark store badge unless its owner recolours it.
/// </summary>
public sealed class CButton : Entity
{
    public const float WIDTH = 3.2f;
    public const float HEIGHT = 0.9f;

    public readonly Button button;
    public readonly Label label;
    public bool interactable = true;

    /// <summary>Raised on the press of the left button while <see cref="interactable"/>.</summary>
    public event Action? onMouseDown;

    public readonly Sprite bg;

    public CButton(string name, string text, float width = WIDTH, float height = HEIGHT) : base(name)
    {
        bg = new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(width, height), Color = new Color(24, 24, 28) };
        button = Add(new Button("Button", bg) { HitArea = RectF.Centered(width, height) });
        button.Add(ScrollShadow.Drop("Shadow", width, height, 0.18f, 0.07f, 0.5f));
        // A hairline rim keeps the dark badge apart from dark backgrounds.
        button.Add(new Sprite("Rim", "Sprites/UI/rounded") { Size = new Vector2(width + 0.06f, height + 0.06f), Color = new Color(110, 110, 120) });
        button.Add(bg);
        label = button.Add(new Label("Label", text, 0.38f) { MaxWidth = width - 0.4f, LocalPosition = new Vector2(0, 0.02f) });
        button.HighlightedColor = new Color(235, 235, 235);
        button.PressedColor = new Color(190, 190, 190);
        button.PointerPressed = OnPressed;
    }

    private void OnPressed(PointerEvent e)
    {
        if (e.Button == PointerButton.Left && interactable)
            onMouseDown?.Invoke();
    }

    public void SetInteractable(bool value)
    {
        interactable = value;
        button.Interactable = value;
    }
}
