using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The sheet that slides up over the Game screen when the player asks for a hint with none left: it
/// turns coins into hints with the store's exchange section. A tap outside the sheet, the footer's back
/// button or the back key closes it; while it closes, none of them answers again.
/// </summary>
public sealed class PanelGetHint : ThemedUI
{
    public const float OPEN_DUR = 0.3f;
    public const float CLOSE_DUR = 0.2f;
    public const float TMP_DUR = 0.3f;
    public const float TMP_DELAY = 0.1f;
    public const float FOOTER_DELAY = 0.16f;
    public const float SHEET_HEIGHT = 7.1f;

    /// <summary>Opacity of the dimming behind the sheet.</summary>
    public const float DIM_ALPHA = 0.45f;

    public float height;
    public float tmpDefX;

    /// <summary>The sliding sheet; 0 is open, −<see cref="height"/> is out of sight below the screen.</summary>
    public readonly Sprite bg;

    /// <summary>Full-screen, behind the sheet: a tap on it closes the panel. Answers only while open.</summary>
    public readonly Button btn;
    public readonly StoreSectionHint sectionHint;
    public readonly PanelCoin panelCoin;
    public readonly Footer footer;

    /// <summary>The dimming drawn by <see cref="btn"/>.</summary>
    public readonly Sprite dim;

    private readonly Entity body;
    private readonly Sprite shadow;
    private readonly Action showDelayed;
    private readonly Action showFooter;
    private readonly Action hidePanel;
    private readonly Action followSheet;

    public PanelGetHint(string name = "PanelGetHint") : base(name)
    {
        // Larger than any window, so no resize ever uncovers the screen beneath.
        dim = new Sprite("Dim", "Sprites/UI/pixel") { Size = new Vector2(60f, 60f), FillWhenMissing = true };
        btn = Add(new Button("Btn", dim) { HitArea = RectF.Centered(60f, 60f), FadeDuration = 0f });
        btn.Add(dim);
        // Its colour is the theme's; no state tint.
        btn.NormalColor = btn.HighlightedColor = btn.PressedColor = btn.SelectedColor = btn.DisabledColor = Color.White;

        // The sheet rises from the bottom edge of the design area.
        body = Add(new Entity("Body") { Anchor = Anchor.Bottom });
        shadow = body.Add(ScrollShadow.Drop("Shadow", 9f, SHEET_HEIGHT, 0.4f, 0f, 0.45f));
        bg = body.Add(new Sprite("Bg", "Sprites/UI/rounded")
        {
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(9f, SHEET_HEIGHT),
            SliceUnitsPerPixel = 0.0125f,
        });
        // The sheet stops touches that miss its buttons, so they do not close it.
        bg.HitArea = bg.LocalRect;
        height = bg.Size.Y;

        sectionHint = bg.Add(new StoreSectionHint());
        float contentMid = Footer.HEIGHT + (height - Footer.HEIGHT) * 0.5f;
        sectionHint.LocalPosition = new Vector2(0, contentMid - 0.1f);
        panelCoin = bg.Add(new PanelCoin("PanelCoin", autoUpdate: true, autoHide: true, align: HAlign.Right));
        panelCoin.LocalPosition = new Vector2(StoreSectionHint.WIDTH * 0.5f, sectionHint.LocalPosition.Y + StoreSectionHint.HEADER_Y);
        panelCoin.btnRefill.Active = CanRefill;
        panelCoin.btnRefill.btn.Clicked += OpenStore;
        panelCoin.Layout();

        footer = Add(new Footer("Footer"));

        showDelayed = () =>
        {
            ShowTmp();
            panelCoin.Show();
        };
        showFooter = footer.Show;
        hidePanel = () => Active = false;
        followSheet = FollowSheet;

        Awake();
        tmpDefX = sectionHint.tmpHeader.LocalPosition.X;
        HideTmp();
        btn.Clicked += Close;
        // While closing, the back button (like the key and the cover) does not close again.
        footer.btnBack.btn.Clicked += () =>
        {
            if (btn.Interactable)
                Close();
        };
        bg.LocalPosition = new Vector2(0, -height);
        FollowSheet();
        Active = false;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The refill button is offered on the channel that sells coins, once the store screen exists.</summary>
    public static bool CanRefill => AppMan.ins is { host: AppMan.Host.GooglePlay } app && app.HasScene("Store");

    /// <summary>The refill button: more coins-to-hints in the store, which returns to this game when left.</summary>
    private void OpenStore()
    {
        if (!IsOpen)
            return;
        SoundMan.ins?.PlaySfx("btn_2");
        AppMan.ins?.curScene?.OpenScene("Store", Cover.DEFAULT_DURATION);
    }

    /// <summary>Shown, opening or closing.</summary>
    public bool IsShown => Active;

    /// <summary>Open and answering: not hidden and not closing.</summary>
    public bool IsOpen => Active && btn.Interactable;

    public void Open()
    {
        btn.Interactable = true;
        Active = true;
        panelCoin.btnRefill.Active = CanRefill;
        // The amount starts over from what the player can pay now.
        sectionHint.Refresh();
        var tw = Tweens;
        if (tw == null)
        {
            bg.LocalPosition = new Vector2(0, 0);
            dim.Alpha = 1f;
            showDelayed();
            footer.Show();
            FollowSheet();
            return;
        }
        tw.DelayedCall(TMP_DELAY, showDelayed).SetTarget(this);
        tw.DelayedCall(FOOTER_DELAY, showFooter).SetTarget(this);
        tw.Kill(bg);
        bg.LocalPosition = new Vector2(0, -height);
        tw.MoveY(bg, 0f, OPEN_DUR).OnUpdate(followSheet);
        tw.Kill(dim);
        tw.Fade(dim, 1f, OPEN_DUR);
    }

    public void Close()
    {
        btn.Interactable = false;
        HideTmp();
        panelCoin.Hide();
        footer.Hide();
        var tw = Tweens;
        if (tw == null)
        {
            bg.LocalPosition = new Vector2(0, -height);
            Active = false;
        }
        else
        {
            // A show still pending from a quick open-and-close must not bring the parts back.
            tw.Kill(this);
            tw.Kill(bg);
            tw.MoveY(bg, -height, CLOSE_DUR).OnUpdate(followSheet).OnComplete(hidePanel);
            tw.Kill(dim);
            tw.Fade(dim, 0f, CLOSE_DUR);
        }
        SoundMan.ins?.PlaySfx("btn_2");
    }

    public void ShowTmp()
    {
        var tmp = sectionHint.tmpHeader;
        var tw = Tweens;
        if (tw == null)
        {
            tmp.Alpha = 1f;
            tmp.LocalPosition = new Vector2(tmpDefX, tmp.LocalPosition.Y);
            return;
        }
        tw.Kill(tmp);
        tw.Fade(tmp, 1f, TMP_DUR);
        tw.MoveX(tmp, tmpDefX, TMP_DUR);
    }

    public void HideTmp()
    {
        var tmp = sectionHint.tmpHeader;
        var tw = Tweens;
        if (tw == null)
        {
            tmp.Alpha = 0f;
            tmp.LocalPosition = new Vector2(tmpDefX - 1f, tmp.LocalPosition.Y);
            return;
        }
        tw.Kill(tmp);
        tw.Fade(tmp, 0f, TMP_DUR);
        tw.MoveX(tmp, tmpDefX - 1f, TMP_DUR);
    }

    public override void Update(float dt)
    {
        if (btn.Interactable && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Close();
    }

    private void FollowSheet()
    {
        float y = bg.LocalPosition.Y;
        shadow.LocalPosition = new Vector2(0, y + height * 0.5f);
        shadow.Alpha = height > 0 ? Math.Clamp(1f + y / height, 0f, 1f) : 1f;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        var c = theme.bgColor;
        // The dim is a darker wash of the background colour, so light and dark themes both read.
        dim.Color = new Color((byte)(c.R * 0.25f), (byte)(c.G * 0.25f), (byte)(c.B * 0.3f), (byte)(DIM_ALPHA * 255f));
        bg.TexturePath = theme.GetSprite("square") ?? "Sprites/UI/rounded";
        bg.Color = theme.bgColor;
        sectionHint.UpdateTheme(theme);
        panelCoin.UpdateTheme(theme);
        footer.UpdateTheme(theme);
    }
}
