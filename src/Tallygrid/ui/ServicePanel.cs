using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// A modal card over a dimmed screen for the games-service views and the rating popup. It lives on the
/// persistent overlay, so it fades by itself frame by frame rather than with tweens, which every screen
/// change cancels. Escape closes it like its close button.
/// </summary>
public abstract class ServicePanel : ThemedUI
{
    public const float FADE = 0.2f;
    public const float TITLE_SIZE = 0.56f;
    public const float TEXT_SIZE = 0.36f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    protected const float PAD = 0.45f;

    public readonly CRect cover;
    public readonly Entity body;
    public readonly Sprite shadow;
    public readonly Sprite box;
    public readonly Label tmpTitle;
    public readonly BtnText btnClose;

    private float target;
    private Action? closed;
    private Vector2 fittedTo;

    protected ServicePanel(string name, float width, string closeText = "Close") : base(name)
    {
        Width = width;
        cover = Add(new CRect("Cover", collider: true) { autoFullScreen = false });
        cover.SetSize(80f, 80f);
        cover.SetColor(new Color(0, 0, 0, 140));
        body = Add(new Entity("Body"));
        shadow = body.Add(ScrollShadow.Drop("Shadow", width, 4f, 0.4f, 0.12f, 0.7f));
        box = body.Add(new Sprite("Box", BUILTIN_SPRITE) { Size = new Vector2(width, 4f), SliceUnitsPerPixel = 0.0125f });
        tmpTitle = body.Add(new Label("TmpTitle", "", TITLE_SIZE) { MaxWidth = width - PAD * 2f });
        btnClose = body.Add(new BtnText("BtnClose", closeText, 3.0f));
        btnClose.Clicked += OnCloseClicked;
        Active = false;
    }

    public float Width { get; }

    /// <summary>Shown and not yet closing.</summary>
    public bool IsOpen => Active && target > 0f;

    /// <summary>Sets the card's height and places the title at its top and the close button at its bottom.</summary>
    protected float SetHeight(float h)
    {
        fittedTo = Vector2.Zero;
        box.Size = new Vector2(Width, h);
        shadow.Size = new Vector2(Width + 0.8f, h + 0.8f);
        tmpTitle.LocalPosition = new Vector2(0, h * 0.5f - PAD - TITLE_SIZE * 0.5f);
        btnClose.LocalPosition = new Vector2(btnClose.LocalPosition.X, -h * 0.5f + PAD + BtnText.HEIGHT * 0.5f);
        return h;
    }

    /// <summary>Top of the content area, under the title.</summary>
    protected float ContentTop => box.Size.Y * 0.5f - PAD - TITLE_SIZE - 0.35f;

    protected void Open(Action? onClosed = null)
    {
        closed = onClosed;
        UpdateTheme(null);
        Active = true;
        Alpha = 0f;
        target = 1f;
        btnClose.btn.Interactable = true;
        SetAsLastSibling();
        // Under the console, which stays on top of everything.
        if (Parent?.Find("Console") is { } console)
            SetSiblingIndex(console.SiblingIndex);
        SoundMan.ins?.PlaySfx("popup");
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        target = 0f;
        btnClose.btn.Interactable = false;
        var c = closed;
        closed = null;
        c?.Invoke();
    }

    protected virtual void OnCloseClicked()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        Close();
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        if (target > 0f && Stage.Current?.Input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Escape) == true)
            OnCloseClicked();
        FitToScreen();
        float step = dt / FADE;
        Alpha = target > Alpha ? Math.Min(target, Alpha + step) : Math.Max(target, Alpha - step);
        body.LocalPosition = new Vector2(0, (Alpha - 1f) * 0.6f);
        if (target == 0f && Alpha <= 0f)
            Active = false;
    }

    /// <summary>Design height left for the card on the current screen shape.</summary>
    protected static float AvailableHeight => AppMan.screenH - 0.5f;

    /// <summary>Shrinks the card evenly when the window is too short or narrow for it, so nothing leaves the screen.</summary>
    private void FitToScreen()
    {
        var area = new Vector2(AppMan.screenW, AppMan.screenH);
        if (area == fittedTo)
            return;
        fittedTo = area;
        float fit = Math.Min(1f, Math.Min(AvailableHeight / Math.Max(box.Size.Y, 0.01f), (area.X - 0.3f) / Width));
        body.Scale = new Vector2(fit, fit);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        box.TexturePath = theme.GetSprite("square") ?? BUILTIN_SPRITE;
        box.Color = theme.bg2Color;
        tmpTitle.Color = theme.textColor;
        btnClose.UpdateTheme(theme);
    }
}
