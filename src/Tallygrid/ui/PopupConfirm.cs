using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// A modal yes/no box over a dimmed screen. The owner sets the message and binds both buttons. On Hide
/// the buttons stop answering at once, so a second quick tap on "yes" lands on a closing popup and does
/// nothing. The popup's own alpha is its group transparency; <see cref="body"/> carries the box.
/// </summary>
public sealed class PopupConfirm : ThemedUI
{
    public const float SHOW_DUR = 0.3f;
    public const float HIDE_DUR = 0.2f;
    public const float WIDTH = 7.4f;
    public const float MIN_HEIGHT = 3.2f;
    public const float TEXT_SIZE = 0.44f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    private const float ButtonWidth = 3.0f;
    private const float PadTop = 0.8f;
    private const float PadBottom = 0.6f;
    private const float TextGap = 0.75f;
    private const float ShadowSpread = 0.4f;

    public float defY;

    /// <summary>Dims and blocks the screen under the box.</summary>
    public readonly CRect cover;
    public readonly Entity body;
    public readonly Sprite shadow;
    public readonly Sprite box;
    public readonly Label tmp;
    public readonly BtnText btnYes;
    public readonly BtnText btnNo;

    private readonly Action deactivate;

    public PopupConfirm(string name = "PopupConfirm", string message = "", string yes = "Yes", string no = "No") : base(name)
    {
        // Larger than any window, so no resize ever uncovers the screen beneath.
        cover = Add(new CRect("Cover", collider: true) { autoFullScreen = false });
        cover.SetSize(60f, 60f);
        cover.SetColor(new Color(0, 0, 0, 120));
        body = Add(new Entity("Body"));
        shadow = body.Add(ScrollShadow.Drop("Shadow", WIDTH, MIN_HEIGHT, ShadowSpread, 0.12f, 0.7f));
        box = body.Add(new Sprite("Box", BUILTIN_SPRITE) { Size = new Vector2(WIDTH, MIN_HEIGHT), SliceUnitsPerPixel = 0.0125f });
        tmp = body.Add(new Label("Tmp", message, TEXT_SIZE) { WrapWidth = WIDTH - 1.2f });
        btnNo = body.Add(new BtnText("BtnNo", no, ButtonWidth));
        btnYes = body.Add(new BtnText("BtnYes", yes, ButtonWidth));
        deactivate = () => Active = false;
        Active = false;
        Layout();
        Awake();
        defY = body.LocalPosition.Y;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>Whether the buttons answer (shown, and not yet hiding).</summary>
    public bool IsOpen => Active && btnYes.btn.Interactable;

    public void Show()
    {
        Active = true;
        btnYes.btn.Interactable = true;
        btnNo.btn.Interactable = true;
        Layout();
        var tw = Tweens;
        if (tw != null)
        {
            tw.Kill(this);
            Alpha = 0f;
            fadeTween = tw.Fade(this, 1f, SHOW_DUR, fadeTween);
            tw.Kill(body);
            body.LocalPosition = new Vector2(body.LocalPosition.X, defY - 1f);
            moveTween = tw.MoveY(body, defY, SHOW_DUR, moveTween);
        }
        SoundMan.ins?.PlaySfx("popup");
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        body.Scale = AreaFit.Card(WIDTH, box.Size.Y);
    }

    public void Hide()
    {
        btnYes.btn.Interactable = false;
        btnNo.btn.Interactable = false;
        var tw = Tweens;
        if (tw == null)
        {
            Active = false;
            return;
        }
        tw.Kill(this);
        fadeTween = tw.Fade(this, 0f, HIDE_DUR, fadeTween);
        tw.Kill(body);
        moveTween = tw.MoveY(body, defY - 1f, HIDE_DUR, moveTween).OnComplete(deactivate);
    }

    // Started again at every showing rather than made anew.
    private Tween? fadeTween, moveTween;

    /// <summary>
    /// Fits the box to the message (the owner sets it before Show): the text on top, the buttons under it,
    /// "no" on the left and "yes" on the right; a lone button (the owner hid the other) is centred.
    /// </summary>
    private void Layout()
    {
        float textH = Math.Max(tmp.TextSize.Y, TEXT_SIZE);
        float h = Math.Max(MIN_HEIGHT, PadTop + textH + TextGap + BtnText.HEIGHT + PadBottom);
        box.Size = new Vector2(WIDTH, h);
        shadow.Size = new Vector2(WIDTH + ShadowSpread * 2f, h + ShadowSpread * 2f);
        float buttonY = -h * 0.5f + PadBottom + BtnText.HEIGHT * 0.5f;
        float textTop = h * 0.5f - PadTop, textBottom = buttonY + BtnText.HEIGHT * 0.5f + TextGap;
        tmp.LocalPosition = new Vector2(0, (textTop + textBottom) * 0.5f + 0.03f);
        float x = ButtonWidth * 0.5f + 0.2f;
        bool both = btnYes.Active && btnNo.Active;
        btnNo.LocalPosition = new Vector2(both ? -x : 0f, buttonY);
        btnYes.LocalPosition = new Vector2(both ? x : 0f, buttonY);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        box.TexturePath = theme.GetSprite("square") ?? BUILTIN_SPRITE;
        box.Color = theme.bg2Color;
        tmp.Color = theme.textColor;
        btnYes.UpdateTheme(theme);
        btnNo.UpdateTheme(theme);
    }
}
