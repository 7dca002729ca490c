using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// Picks one of a few choices by stepping through them with the arrows at its ends (wrapping round);
/// the choice is shown between them on a panel.
/// </summary>
public sealed class PanelPicker : ThemedUI
{
    public const float WIDTH = 8f;
    public const float HEIGHT = 0.8f;
    public const float TEXT_SIZE = 0.34f;

    public readonly Sprite bg;
    public readonly Label tmp;
    public readonly BtnSmall btnPrev, btnNext;

    /// <summary>Raised with the new index when the player steps to another choice.</summary>
    public event Action<int>? Changed;

    private string[] choices = Array.Empty<string>();
    private int index;

    public PanelPicker(string name, float width = WIDTH, float height = HEIGHT) : base(name)
    {
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(width, height), SliceUnitsPerPixel = height * 0.3f / 40f });
        tmp = Add(new Label("Tmp", "", TEXT_SIZE) { LocalPosition = new Vector2(0, 0.02f), MaxWidth = width - 2.2f });
        float icon = height * 0.62f;
        btnPrev = Add(new BtnSmall("BtnPrev", "Sprites/UI/next", icon) { LocalPosition = new Vector2(-width * 0.5f + height * 0.55f, 0) });
        btnPrev.icon.Rotation = 180f;
        btnNext = Add(new BtnSmall("BtnNext", "Sprites/UI/next", icon) { LocalPosition = new Vector2(width * 0.5f - height * 0.55f, 0) });
        btnPrev.btn.Clicked += () => Step(-1);
        btnNext.btn.Clicked += () => Step(1);
        Awake();
    }

    public int Index => index;

    public int Count => choices.Length;

    /// <summary>Shows <paramref name="items"/> at <paramref name="selected"/> without raising <see cref="Changed"/>.</summary>
    public void SetChoices(string[] items, int selected)
    {
        choices = items;
        index = items.Length == 0 ? 0 : Math.Clamp(selected, 0, items.Length - 1);
        Show();
        bool many = items.Length > 1;
        btnPrev.btn.Interactable = btnNext.btn.Interactable = many;
        btnPrev.icon.Active = btnNext.icon.Active = many;
    }

    public void Step(int delta)
    {
        if (choices.Length < 2)
            return;
        index = ((index + delta) % choices.Length + choices.Length) % choices.Length;
        Show();
        Changed?.Invoke(index);
    }

    private void Show() => tmp.Text = choices.Length == 0 ? "" : choices[index];

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bg2Color;
        tmp.Color = theme.textColor;
        btnPrev.UpdateTheme(theme);
        btnNext.UpdateTheme(theme);
    }
}
