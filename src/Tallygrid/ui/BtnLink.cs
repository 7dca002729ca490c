using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A text link with a thin underline. The button tints the underline by state and the label takes the
/// same tint over its own colour, which the theme never changes: the owner's colour stays.
/// </summary>
public sealed class BtnLink : ThemedUI
{
    public const float TEXT_SIZE = 0.36f;
    private const float Thickness = 0.035f;

    public readonly Button btn;
    public readonly Label tmp;
    public readonly Sprite underline;

    public BtnLink(string name, string text, float fontSize = TEXT_SIZE) : base(name)
    {
        btn = Add(new Button("Btn"));
        tmp = btn.Add(new Label("Tmp", text, fontSize));
        underline = btn.Add(new Sprite("Underline", "Sprites/UI/rounded")
        {
            SliceUnitsPerPixel = Thickness * 0.5f / 40f,
            Color = new Color(255, 255, 255, 140),
        });
        btn.Graphic = underline;
        Layout();
        Awake();
        btn.RefreshTint();
        tmp.StateTint = underline.StateTint;
    }

    public event Action? Clicked
    {
        add => btn.Clicked += value;
        remove => btn.Clicked -= value;
    }

    public void SetText(string text)
    {
        tmp.Text = text;
        Layout();
    }

    private void Layout()
    {
        var size = tmp.TextSize;
        underline.Size = new Vector2(size.X, Thickness);
        underline.LocalPosition = new Vector2(0, -tmp.FontSize * 0.42f);
        btn.HitArea = RectF.Centered(size.X + 0.4f, Math.Max(size.Y, tmp.FontSize) + 0.3f);
    }

    public override void Update(float dt)
    {
        // The label is the link's face: it is tinted by whatever the button's state tint is right now.
        tmp.StateTint = underline.StateTint;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        Color idle = theme.iconIdleColor;
        BtnSmall.SetTints(btn, idle, theme.iconHoverColor, idle, idle, idle);
    }
}
