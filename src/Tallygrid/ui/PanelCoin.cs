/*
 * Shows the player's coin and hint totals in one pill and keeps both numbers in step with the
 * player's change events. The constructor builds the parts, fills in the current totals,
 * subscribes to the events and lays the pill out. Later events reach OnCoinChanged and
 * OnHintChanged, which start a tween that feeds SetCoin or SetHint, and these redo Layout when the
 * number of digits changes. Show and Hide animate the panel's alpha and the body's x around the
 * shared resting place defX.
 */
using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.Progress;

namespace Tallygrid.UI;

/// <summary>
/// The coin and hint counters in a rounded pill, with a refill button the owning screen binds (usually
/// to the store). Changes to the player's totals pulse the icon and count the number up or down; a new
/// change counts on from whatever number is on display. The panel's own alpha is its group
/// transparency; <see cref="body"/> is the part that slides in and out.
/// </summary>
public sealed class PanelCoin : ThemedUI
{
    public const float TWEEN_DUR = 0.4f;
    public const float HEIGHT = 0.8f;
    public const float TEXT_SIZE = 0.4f;
    public const float ICON_SIZE = 0.5f;

    /// <summary>
    /// When false, the player's events are ignored and both numbers stay blank until a caller uses
    /// SetCoin and SetHint.
    /// </summary>
    public readonly bool autoUpdate;
    public readonly bool autoHide;
    public Player? player;
    /// <summary>
    /// The x at which the body rests when shown; the hidden position is one unit to the right of
    /// it.
    /// </summary>
    public float defX;
    /// <summary>
    /// The number on display, not the total: while a count runs it lags behind player.coin, and the
    /// next count starts from it.
    /// </summary>
    public int coin;
    public int hint;
    public Tween? coinTween;
    public Tween? hintTween;

    /// <summary>Where the pill sits around the panel's origin: its centre, or its left or right edge.</summary>
    public HAlign align;

    public readonly Entity body;
    public readonly Sprite shadow;
    public readonly Sprite box;
    public readonly Sprite iconCoin;
    public readonly Label tmpCoin;
    public readonly Sprite iconHint;
    public readonly Label tmpHint;
    public readonly BtnSmall btnRefill;

    private const float Pad = 0.3f;
    private const float IconGap = 0.14f;
    private const float GroupGap = 0.45f;
    private const float RefillSize = 0.5f;

    private readonly Action onCoinChanged;
    private readonly Action onHintChanged;
    private readonly Action<float> countCoin;
    private readonly Action<float> countHint;
    /// <summary>
    /// The string last written by SetCoin, paired with coinTextValue. It is null until the first
    /// call, so a first value of 0 is still written although coinTextValue already holds 0.
    /// </summary>
    private string? coinText;
    private string? hintText;
    private int coinTextValue;
    private int hintTextValue;

    public PanelCoin(string name = "PanelCoin", bool autoUpdate = true, bool autoHide = true, HAlign align = HAlign.Center) : base(name)
    {
        this.autoUpdate = autoUpdate;
        this.autoHide = autoHide;
        this.align = align;
        body = Add(new Entity("Body"));
        shadow = body.Add(ScrollShadow.Drop("Shadow", 1f, HEIGHT, 0.16f, 0.05f, 0.45f));
        box = body.Add(new Sprite("Box", "Sprites/UI/rounded") { Size = new Vector2(1f, HEIGHT), SliceUnitsPerPixel = HEIGHT * 0.5f / 40f });
        iconCoin = body.Add(new Sprite("IconCoin", "Sprites/UI/coin_white") { Size = new Vector2(ICON_SIZE, ICON_SIZE) });
        tmpCoin = body.Add(new Label("TmpCoin", "", TEXT_SIZE) { HAlign = HAlign.Left });
        iconHint = body.Add(new Sprite("IconHint", "Sprites/UI/hint") { Size = new Vector2(ICON_SIZE, ICON_SIZE) });
        tmpHint = body.Add(new Label("TmpHint", "", TEXT_SIZE) { HAlign = HAlign.Left });
        btnRefill = body.Add(new BtnSmall("BtnRefill", "Sprites/UI/store", RefillSize));
        // Held in fields so that subscribing and unsubscribing use the same delegate, and so that
        // each count reuses one callback.
        onCoinChanged = OnCoinChanged;
        onHintChanged = OnHintChanged;
        countCoin = v => SetCoin((int)MathF.Round(v));
        countHint = v => SetHint((int)MathF.Round(v));

        Awake();
        player = GameMan.ins?.player;
        if (autoUpdate && player != null)
        {
            SetCoin(player.coin);
            SetHint(player.hint);
        }
        if (player != null)
        {
            player.updateCoinEvent.AddListener(onCoinChanged);
            player.updateHintEvent.AddListener(onHintChanged);
        }
        // Needed even after SetCoin and SetHint, since without a player or with autoUpdate off
        // nothing has placed the parts yet.
        Layout();
        // Must be read before the shift below, or Show would slide the body to its hidden
        // position.
        defX = body.LocalPosition.X;
        if (autoHide)
        {
            // The same state that Hide ends in, so the first Show slides and fades in like any
            // later one.
            body.LocalPosition = new Vector2(defX + 1f, body.LocalPosition.Y);
            Alpha = 0f;
        }
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>How long a count from <paramref name="shown"/> to <paramref name="total"/> runs: 0.1 s more per whole 400.</summary>
    public static float CountDuration(int shown, int total) => Math.Abs((long)shown - total) / 400 * 0.1f + 0.6f;

    /// <summary>
    /// Besides comparing the value, the early return checks that the label still holds the very
    /// string written here, so text assigned to the label from elsewhere is replaced at the next
    /// call.
    /// </summary>
    public void SetCoin(int value)
    {
        coin = value;
        // Formats only when the number on display changes (the count calls this every frame).
        if (coinText != null && coinTextValue == value && ReferenceEquals(tmpCoin.Text, coinText))
            return;
        // Taken before the text is replaced. Going from 999 to 1000 lays the pill out again, while
        // 120 to 121 leaves every part where it is.
        int oldLength = tmpCoin.Text.Length;
        coinText = value.ToString(CultureInfo.InvariantCulture);
        coinTextValue = value;
        tmpCoin.Text = coinText;
        if (coinText.Length != oldLength)
            Layout();
    }

    /// <summary>
    /// Works as SetCoin does, with its own cached string and value, so the two counts can run side
    /// by side.
    /// </summary>
    public void SetHint(int value)
    {
        hint = value;
        if (hintText != null && hintTextValue == value && ReferenceEquals(tmpHint.Text, hintText))
            return;
        int oldLength = tmpHint.Text.Length;
        hintText = value.ToString(CultureInfo.InvariantCulture);
        hintTextValue = value;
        tmpHint.Text = hintText;
        if (hintText.Length != oldLength)
            Layout();
    }

    public void Show()
    {
        var tw = Tweens;
        Layout();
        if (tw == null)
        {
            InstantShow();
            return;
        }
        // The fade targets the panel and the slide targets the body, so both are killed; otherwise
        // a Hide still running would pull against this Show.
        tw.Kill(this);
        tw.Kill(body);
        tw.Fade(this, 1f, TWEEN_DUR);
        tw.MoveX(body, defX, TWEEN_DUR);
    }

    public void InstantShow()
    {
        Tweens?.Kill(this);
        Tweens?.Kill(body);
        Alpha = 1f;
        body.LocalPosition = new Vector2(defX, body.LocalPosition.Y);
        Layout();
    }

    public void Hide()
    {
        var tw = Tweens;
        if (tw == null)
            return;
        tw.Kill(this);
        tw.Kill(body);
        tw.Fade(this, 0f, TWEEN_DUR);
        tw.MoveX(body, defX + 1f, TWEEN_DUR);
    }

    private void OnCoinChanged()
    {
        if (!autoUpdate || player == null)
            return;
        var tw = Tweens;
        if (tw == null)
        {
            SetCoin(player.coin);
            return;
        }
        Pulse(tw, iconCoin);
        // The old count stops before coin is read, so the new one carries on from the number it
        // had reached. Interrupted at 300 with a new total of 700, it runs from 300 to 700 in 0.7
        // s.
        coinTween?.Kill();
        int total = player.coin;
        // CountDuration divides whole numbers: 0 to 1000 gives 1000 / 400 = 2 steps, so 0.8 s, and
        // a change below 400 takes 0.6 s.
        coinTween = tw.Value(coin, total, CountDuration(coin, total), countCoin).SetTarget(tmpCoin);
    }

    private void OnHintChanged()
    {
        if (!autoUpdate || player == null)
            return;
        var tw = Tweens;
        if (tw == null)
        {
            SetHint(player.hint);
            return;
        }
        Pulse(tw, iconHint);
        hintTween?.Kill();
        int total = player.hint;
        hintTween = tw.Value(hint, total, CountDuration(hint, total), countHint).SetTarget(tmpHint);
    }

    private static void Pulse(Tweener tw, Sprite icon)
    {
        // Events may arrive faster than the 0.6 s a pulse takes. Dropping the old tweens keeps its
        // delayed shrink from cutting into the new growth.
        tw.Kill(icon);
        tw.Scale(icon, 1.4f, 0.3f);
        tw.Scale(icon, 1f, 0.3f).SetDelay(0.3f);
    }

    /// <summary>Sizes the pill around the two numbers (their widths change with the digits) and places the parts.</summary>
    public void Layout()
    {
        float wc = tmpCoin.TextSize.X, wh = tmpHint.TextSize.X;
        bool refill = btnRefill.Active;
        // With the refill button the fixed parts add up to 3.025 and without it to 2.33. Texts 1
        // and 0.5 wide with the button thus make a pill 4.525 wide, which runs from -2.2625 to
        // 2.2625 when centred.
        float width = Pad + ICON_SIZE + IconGap + wc + GroupGap + ICON_SIZE + IconGap + wh
            + (refill ? GroupGap * 0.7f + RefillSize : 0f) + Pad * (refill ? 0.6f : 1f);
        float left = align switch
        {
            HAlign.Left => 0f,
            HAlign.Right => -width,
            _ => -width * 0.5f,
        };
        float mid = left + width * 0.5f;
        box.Size = new Vector2(width, HEIGHT);
        box.LocalPosition = new Vector2(mid, 0);
        // The extra 0.32 is twice the 0.16 given to ScrollShadow.Drop in the constructor; change
        // the two together.
        shadow.Size = new Vector2(width + 0.32f, HEIGHT + 0.32f);
        shadow.LocalPosition = new Vector2(mid, -0.05f);
        float x = left + Pad;
        iconCoin.LocalPosition = new Vector2(x + ICON_SIZE * 0.5f, 0);
        x += ICON_SIZE + IconGap;
        tmpCoin.LocalPosition = new Vector2(x, 0.02f);
        x += wc + GroupGap;
        iconHint.LocalPosition = new Vector2(x + ICON_SIZE * 0.5f, 0);
        x += ICON_SIZE + IconGap;
        tmpHint.LocalPosition = new Vector2(x, 0.02f);
        // Repeats the gap used in the width sum, which leaves Pad * 0.6 = 0.18 between the button
        // and the pill's right edge. A change to the spacing here has to be made in that sum too.
        x += wh + GroupGap * 0.7f;
        btnRefill.LocalPosition = new Vector2(x + RefillSize * 0.5f, 0);
    }

    public override void UpdateTheme(Theme? t)
    {
        // The colours come from the theme field after the base call, not from t, which may be
        // null.
        base.UpdateTheme(t);
        if (theme == null)
            return;
        box.Color = theme.bg2Color;
        iconCoin.Color = theme.iconIdleColor;
        iconHint.Color = theme.iconIdleColor;
        tmpCoin.Color = theme.textColor;
        tmpHint.Color = theme.textColor;
        btnRefill.UpdateTheme(theme);
    }

    protected override void OnDestroy()
    {
        // Without a player nothing was subscribed. Otherwise the field must still hold the object
        // used in the constructor, or the listeners would stay on that one.
        if (player == null)
            return;
        player.updateCoinEvent.RemoveListener(onCoinChanged);
        player.updateHintEvent.RemoveListener(onHintChanged);
    }
}
