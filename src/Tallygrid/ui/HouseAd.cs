using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The house ad: a full-screen card for one of the game's own modes, shown in place of an outside ad.
/// A countdown in the corner turns into the close button when it runs out; a rewarded ad may be skipped
/// at any time but pays only when watched to the end. It counts down in its own frames, since a screen
/// change under it cancels every tween.
/// </summary>
public sealed class HouseAd : ThemedUI, IHouseAdPresenter
{
    public const float COUNTDOWN = 5f;
    public const float CARD_W = 7.2f;
    public const string PILL_TEXT = "Play · Timed";

    public readonly CRect cover;
    public readonly Label tmpTag;
    public readonly Entity corner;
    public readonly Sprite ring;
    public readonly Label tmpCount;
    public readonly BtnSmall btnClose;
    public readonly Entity card;
    public readonly Sprite cardBg;
    public readonly Sprite icon;
    public readonly Label tmpTitle;
    public readonly Label tmpText;
    public readonly Sprite pill;
    public readonly Label tmpPill;

    /// <summary>Seconds before the ad can be closed (or pays, for a rewarded one).</summary>
    public float countdown = COUNTDOWN;

    private float left;
    private bool rewarded;
    private bool showing;
    private Action? onClosed;
    private Action<bool>? onFinished;
    private int shownSecond = -1;

    public HouseAd() : base("HouseAd")
    {
        cover = Add(new CRect("Cover", collider: true) { autoFullScreen = false });
        cover.SetSize(80f, 80f);
        tmpTag = Add(new Label("TmpTag", "Ad · from Tallygrid", 0.3f) { Anchor = Anchor.TopLeft, AnchorOffset = new Vector2(1.55f, -0.6f) });
        corner = Add(new Entity("Corner") { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.75f, -0.75f) });
        ring = corner.Add(new Sprite("Ring", "Sprites/UI/circle") { Size = new Vector2(0.9f, 0.9f) });
        tmpCount = corner.Add(new Label("TmpCount", "5", 0.42f));
        btnClose = corner.Add(new BtnSmall("BtnClose", "Sprites/UI/close", 0.62f));
        btnClose.btn.Clicked += OnClose;
        card = Add(new Entity("Card") { Anchor = Anchor.Center });
        cardBg = card.Add(new Sprite("CardBg", "Sprites/UI/rounded") { Size = new Vector2(CARD_W, 8.4f), SliceUnitsPerPixel = 0.0125f });
        icon = card.Add(new Sprite("Icon", "Sprites/UI/timer") { Size = new Vector2(2.2f, 2.2f), LocalPosition = new Vector2(0, 2.3f) });
        tmpTitle = card.Add(new Label("TmpTitle", "Try the timed mode", 0.62f) { MaxWidth = CARD_W - 0.8f, LocalPosition = new Vector2(0, 0.4f) });
        tmpText = card.Add(new Label("TmpText", "Race the clock on every board. Finish fast for three stars, and earn extra coins for each one.", 0.36f)
        {
            WrapWidth = CARD_W - 1.2f,
            LocalPosition = new Vector2(0, -0.95f),
        });
        pill = card.Add(new Sprite("Pill", "Sprites/UI/rounded") { Size = new Vector2(4.6f, 0.9f), LocalPosition = new Vector2(0, -2.75f) });
        tmpPill = card.Add(new Label("TmpPill", PILL_TEXT, 0.36f) { LocalPosition = new Vector2(0, -2.73f) });
        Active = false;
        Awake();
    }

    public bool IsShowing => showing;

    /// <summary>Seconds until the close button appears.</summary>
    public float TimeLeft => left;

    public void ShowInterstitial(Action closed, Action? clicked = null)
    {
        rewarded = false;
        onClosed = closed;
        onFinished = null;
        Begin(PILL_TEXT);
    }

    public void ShowRewarded(Action<bool> finished)
    {
        rewarded = true;
        onClosed = null;
        onFinished = finished;
        Begin("Reward in " + Seconds(countdown));
    }

    private void Begin(string pillText)
    {
        showing = true;
        left = countdown;
        shownSecond = -1;
        tmpPill.Text = pillText;
        UpdateTheme(null);
        Active = true;
        SetAsLastSibling();
        if (Parent?.Find("Console") is { } console)
            SetSiblingIndex(console.SiblingIndex);
        Refresh();
        SoundMan.ins?.PlaySfx("swoosh");
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        card.Scale = AreaFit.Card(CARD_W, cardBg.Size.Y);
        if (!showing)
            return;
        if (left > 0f)
        {
            left = Math.Max(0f, left - dt);
            Refresh();
        }
    }

    /// <summary>The countdown digit, or the close button once it has run out (a rewarded ad may be skipped sooner).</summary>
    private void Refresh()
    {
        int second = (int)Math.Ceiling(left);
        if (second == shownSecond)
            return;
        shownSecond = second;
        bool done = left <= 0f;
        tmpCount.Text = Seconds(left);
        tmpCount.Active = !done;
        ring.Active = !done;
        btnClose.Active = done || rewarded;
        // While a rewarded ad counts, its skip button sits beside the digit.
        btnClose.LocalPosition = done ? Vector2.Zero : new Vector2(-1.1f, 0);
        if (rewarded)
            tmpPill.Text = done ? "Reward earned" : "Reward in " + Seconds(left);
    }

    private static string Seconds(float s) => ((int)Math.Ceiling(s)).ToString(CultureInfo.InvariantCulture);

    private void OnClose()
    {
        if (!showing)
            return;
        SoundMan.ins?.PlaySfx("btn_2");
        showing = false;
        Active = false;
        bool watched = left <= 0f;
        var closed = onClosed;
        var finished = onFinished;
        onClosed = null;
        onFinished = null;
        closed?.Invoke();
        finished?.Invoke(watched);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        cover.SetColor(theme.bgColor);
        tmpTag.Color = theme.text2Color;
        ring.Color = theme.bg3Color;
        tmpCount.Color = theme.textColor;
        btnClose.UpdateTheme(theme);
        cardBg.TexturePath = theme.GetSprite("square") ?? "Sprites/UI/rounded";
        cardBg.Color = theme.bg2Color;
        icon.Color = theme.iconHoverColor;
        tmpTitle.Color = theme.textColor;
        tmpText.Color = theme.text2Color;
        // A chip, not a button: the ad tells where to find the mode and takes no tap.
        pill.Color = theme.bg3Color;
        tmpPill.Color = theme.textColor;
    }
}
