using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The coin-to-hint exchange: a preview box (coins to pay, an arrow, hints to get), minus and plus
/// around the amount, and the redeem button. The amount always stays within what the player can pay;
/// a player who cannot pay for one hint sees the price of one. The store and the in-game hint panel
/// each hold one. Its origin is the middle of the block, <see cref="HEIGHT"/> tall.
/// </summary>
public sealed class StoreSectionHint : ThemedUI
{
    public const string NOT_ENOUGH_COINS = "Not enough Coins!";
    public const string EVENT_HINT_REDEEM = "c_hint_redeem";
    public const string TITLE = "Get Hints";

    public const float WIDTH = 8f;
    public const float HEIGHT = 4.7f;
    public const float HEADER_Y = 1.95f;
    public const float BOX_Y = 0.75f;
    public const float BOX_HEIGHT = 1.4f;
    public const float ROW_Y = -0.75f;
    public const float REDEEM_Y = -1.9f;
    public const float TEXT_SIZE = 0.5f;
    public const float ICON_SIZE = 0.7f;
    public const int MAX_DIGITS = 6;

    public Player? player;
    public int coinToHint;
    public int amount;
    public AudioClip? sfxBtn2;
    public AudioClip? sfxBtn3;

    public readonly Label tmpHeader;
    public readonly Sprite boxPreview;
    public readonly Sprite iconCoin;
    public readonly Sprite iconHint;
    public readonly Sprite iconTo;
    public readonly Label tmpCoin;
    public readonly Label tmpHint;
    public readonly BtnSmall btnMinus;
    public readonly BtnSmall btnPlus;

    /// <summary>Shows the amount; digits typed into it set the amount, held within the bounds.</summary>
    public readonly TextField inputField;
    public readonly Sprite inputFieldBg;
    public readonly FieldEdge inputFieldEdge;
    public readonly BtnText btnRedeem;

    private bool writingField;
    private int shownCoin = -1;
    private int shownHint = -1;
    private readonly List<Sprite> bars = new();

    public StoreSectionHint(string name = "StoreSectionHint", string title = TITLE) : base(name)
    {
        tmpHeader = Add(new Label("TmpHeader", title, 0.46f)
        {
            HAlign = HAlign.Left,
            LocalPosition = new Vector2(-WIDTH * 0.5f + 0.15f, HEADER_Y),
            MaxWidth = WIDTH * 0.6f,
        });
        Add(ScrollShadow.Drop("BoxShadow", WIDTH, BOX_HEIGHT, 0.2f, 0.06f, 0.35f)).LocalPosition = new Vector2(0, BOX_Y - 0.06f);
        boxPreview = Add(new Sprite("BoxPreview", "Sprites/UI/rounded")
        {
            Size = new Vector2(WIDTH, BOX_HEIGHT),
            SliceUnitsPerPixel = 0.0125f,
            LocalPosition = new Vector2(0, BOX_Y),
        });
        iconCoin = Add(new Sprite("IconCoin", "Sprites/UI/coin_white") { Size = new Vector2(ICON_SIZE, ICON_SIZE) });
        tmpCoin = Add(new Label("TmpCoin", "", TEXT_SIZE) { HAlign = HAlign.Left });
        iconTo = Add(new Sprite("IconTo", "Sprites/UI/next") { Size = new Vector2(0.6f, 0.6f), LocalPosition = new Vector2(0, BOX_Y) });
        iconHint = Add(new Sprite("IconHint", "Sprites/UI/hint") { Size = new Vector2(ICON_SIZE, ICON_SIZE) });
        tmpHint = Add(new Label("TmpHint", "", TEXT_SIZE) { HAlign = HAlign.Left });

        btnMinus = Add(new BtnSmall("BtnMinus", "Sprites/UI/minus", 0.8f));
        btnMinus.LocalPosition = new Vector2(-2.1f, ROW_Y);
        btnPlus = Add(new BtnSmall("BtnPlus", "Sprites/UI/plus", 0.8f));
        btnPlus.LocalPosition = new Vector2(2.1f, ROW_Y);
        var fieldSize = new Vector2(2.6f, 0.95f);
        inputFieldBg = Add(new Sprite("InputFieldBg", "Sprites/UI/rounded")
        {
            Size = fieldSize,
            SliceUnitsPerPixel = 0.01f,
            LocalPosition = new Vector2(0, ROW_Y),
        });
        inputField = Add(new TextField("InputField", fieldSize, TEXT_SIZE) { MaxLength = MAX_DIGITS });
        inputField.LocalPosition = new Vector2(0, ROW_Y);
        // The field's own plain background gives way to the rounded one under it.
        inputField.Background.Color = Color.Transparent;
        inputFieldEdge = Add(new FieldEdge("InputFieldEdge", fieldSize, inputField) { LocalPosition = new Vector2(0, ROW_Y) });
        btnRedeem = Add(new BtnText("BtnRedeem", "Redeem", 3.4f));
        btnRedeem.LocalPosition = new Vector2(0, REDEEM_Y);

        DrawSigns();
        btnPlus.btn.Clicked += PlusAmount;
        btnMinus.btn.Clicked += MinusAmount;
        btnRedeem.Clicked += BtnRedeemClick;
        inputField.Changed += OnTyped;
        inputField.Submitted += OnSubmitted;
        // Left empty (a tap elsewhere, Tab), the field shows the amount it stands at again.
        inputField.FocusChanged += focused =>
        {
            if (!focused && inputField.Value.Length == 0)
                RewriteField();
        };

        Awake();
        player = GameMan.ins?.player;
        coinToHint = DataMan.ins?.appData.coinToHint ?? 0;
        sfxBtn2 = SoundMan.ins?.GetAudioClip("btn_2");
        sfxBtn3 = SoundMan.ins?.GetAudioClip("btn_3");
        Refresh();
    }

    /// <summary>The lower bound of the amount: 1 when the player can pay for one hint, else 0.</summary>
    public int MinAmount => player != null && player.coin >= coinToHint ? 1 : 0;

    /// <summary>The upper bound: as many hints as the coins pay for (0 when hints cost nothing).</summary>
    public int MaxAmount => player == null || coinToHint <= 0 ? 0 : Math.Max(0, player.coin / coinToHint);

    /// <summary>Starts over at one hint, or none when the player cannot pay for one (each opening does).</summary>
    public void Refresh()
    {
        coinToHint = DataMan.ins?.appData.coinToHint ?? coinToHint;
        SetAmount(player != null && player.coin >= coinToHint ? 1 : 0);
    }

    /// <summary>Holds <paramref name="n"/> within the bounds (raised to the lower first, then lowered to the upper) and shows it.</summary>
    public void SetAmount(int n)
    {
        int lo = MinAmount, hi = MaxAmount;
        if (n < lo)
            n = lo;
        if (n > hi)
            n = hi;
        amount = n;
        int one = Math.Max(amount, 1);
        var inv = CultureInfo.InvariantCulture;
        string amountText = amount.ToString(inv);
        if (!string.Equals(inputField.Value, amountText, StringComparison.Ordinal))
        {
            writingField = true;
            inputField.Value = amountText;
            writingField = false;
        }
        long price = (long)coinToHint * one;
        if (shownHint != one || shownCoin != price)
        {
            tmpHint.Text = one.ToString(inv);
            tmpCoin.Text = price.ToString(inv);
            shownHint = one;
            shownCoin = (int)Math.Min(price, int.MaxValue);
            LayoutPreview();
        }
    }

    public void PlusAmount()
    {
        SetAmount(amount + 1);
        Play(sfxBtn3, "btn_3");
    }

    public void MinusAmount()
    {
        SetAmount(amount - 1);
        Play(sfxBtn3, "btn_3");
    }

    public void BtnRedeemClick()
    {
        inputField.Blur();
        if (player == null || player.coin < coinToHint)
        {
            PopupWarning.ins?.Show(NOT_ENOUGH_COINS);
            return;
        }
        if (amount <= 0)
            return;
        int n = amount;
        player.AddCoin(-coinToHint * n);
        player.AddHint(n);
        FirebaseMan.ins?.LogEvent(EVENT_HINT_REDEEM, new FbParam("amount", (long)n));
        SetAmount(amount);
        Play(sfxBtn2, "btn_2");
    }

    /// <summary>Typed digits set the amount at once; an emptied field waits for the next digit.</summary>
    private void OnTyped(string text)
    {
        if (writingField)
            return;
        if (!TryParseDigits(text, out int n))
        {
            // Anything but digits is put back to the amount.
            if (text.Length > 0)
                RewriteField();
            return;
        }
        SetAmount(n);
    }

    /// <summary>Enter empties the field; it shows the amount again.</summary>
    private void OnSubmitted(string text)
    {
        if (TryParseDigits(text, out int n))
            SetAmount(n);
        RewriteField();
    }

    private void RewriteField()
    {
        writingField = true;
        inputField.Value = amount.ToString(CultureInfo.InvariantCulture);
        writingField = false;
    }

    private static bool TryParseDigits(string text, out int n)
    {
        n = 0;
        if (text.Length == 0)
            return false;
        long v = 0;
        foreach (char c in text)
        {
            if (c < '0' || c > '9')
                return false;
            v = Math.Min(v * 10 + (c - '0'), int.MaxValue);
        }
        n = (int)v;
        return true;
    }

    private static void Play(AudioClip? clip, string fallback)
    {
        var sm = SoundMan.ins;
        if (sm == null)
            return;
        if (clip != null)
            sm.PlaySfx(clip);
        else
            sm.PlaySfx(fallback);
    }

    /// <summary>Coins on the left half, hints on the right, each pair centred in its half around the arrow.</summary>
    private void LayoutPreview()
    {
        const float gap = 0.16f;
        float half = WIDTH * 0.25f;
        float wc = ICON_SIZE + gap + tmpCoin.TextSize.X;
        float xc = -half - wc * 0.5f;
        iconCoin.LocalPosition = new Vector2(xc + ICON_SIZE * 0.5f, BOX_Y);
        tmpCoin.LocalPosition = new Vector2(xc + ICON_SIZE + gap, BOX_Y + 0.02f);
        float wh = ICON_SIZE + gap + tmpHint.TextSize.X;
        float xh = half - wh * 0.5f;
        iconHint.LocalPosition = new Vector2(xh + ICON_SIZE * 0.5f, BOX_Y);
        tmpHint.LocalPosition = new Vector2(xh + ICON_SIZE + gap, BOX_Y + 0.02f);
    }

    /// <summary>Minus and plus have no icon files: each draws its signs from bars.</summary>
    private void DrawSigns()
    {
        foreach (var b in new[] { btnMinus, btnPlus })
        {
            b.icon.TexturePath = null;
            b.icon.FillWhenMissing = false;
        }
        AddBar(btnMinus, 0f);
        AddBar(btnPlus, 0f);
        AddBar(btnPlus, 90f);
    }

    private void AddBar(BtnSmall b, float rotation)
    {
        float s = b.icon.Size.X;
        bars.Add(b.icon.Add(new Sprite("Bar", "Sprites/UI/rounded")
        {
            Size = new Vector2(s * 0.62f, s * 0.16f),
            SliceUnitsPerPixel = s * 0.08f / 40f,
            Rotation = rotation,
        }));
    }

    public override void Update(float dt)
    {
        // The bars follow their button's state tint, as an icon does.
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.Parent is Sprite icon)
                bar.StateTint = icon.StateTint;
        }
        // The amount stays centred in its field with the caret right after it.
        var text = inputField.Text;
        text.LocalPosition = new Vector2(-text.TextSize.X * 0.5f, 0.02f);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        boxPreview.TexturePath = theme.GetSprite("square") ?? "Sprites/UI/rounded";
        boxPreview.Color = theme.bg3Color;
        iconCoin.Color = theme.iconIdleColor;
        iconHint.Color = theme.iconIdleColor;
        iconTo.Color = theme.iconIdleColor;
        tmpCoin.Color = theme.textColor;
        tmpHint.Color = theme.textColor;
        tmpHeader.Color = theme.textColor;
        inputField.Text.Color = theme.textColor;
        inputField.CaretColor = theme.textColor;
        inputFieldBg.Color = theme.bg3Color;
        inputFieldEdge.UpdateTheme(theme);
        btnMinus.UpdateTheme(theme);
        btnPlus.UpdateTheme(theme);
        btnRedeem.UpdateTheme(theme);
    }
}
