using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The in-game menu: a bar that waits just below the screen and slides up <see cref="HEIGHT"/> with
/// the game actions in a row, each with a small label the player can hide (shared with the mode
/// selection through <see cref="Player.showInfo"/>), and the hint count. The Game controller binds the
/// action buttons and opens and closes it; which buttons show is the mode's choice, and the row packs
/// itself around the buttons that are left.
/// </summary>
public sealed class PanelMenu : ThemedUI
{
    public const float TWEEN_DUR = 0.4f;
    public const float HEIGHT = 2.0f;
    public const float HINT_TEXT_SIZE = 0.3f;
    public const float MAX_SPACING = 1.25f;

    /// <summary>Closer than this the buttons shrink with the spacing.</summary>
    public const float MIN_SPACING = 1.1f;

    public bool isOpen;
    public Player? player;

    /// <summary>The bar that slides (its background) and the fade group of what is on it.</summary>
    public readonly Footer footer;
    public readonly Entity cg;

    public readonly BtnSmallText btnVoice;
    public readonly BtnSmallText btnReset;
    public readonly BtnSmallText btnUndo;
    public readonly BtnSmallText btnReroll;
    public readonly BtnSmallText btnHint;
    public readonly BtnSmallText btnSaveState;
    public readonly BtnSmallText btnLoadState;

    /// <summary>A blank slot that keeps the row's spacing when the mode hides buttons.</summary>
    public readonly BtnSmallText btnEmpty;

    /// <summary>The menu gives it no action of its own: the Game controller may bind it.</summary>
    public readonly BtnSmall btnHome;
    public readonly BtnSmall btnInfo;
    public readonly Label tmpHint;

    /// <summary>The card above the bar: checking the board, rewinding to a mistake, the board's code.</summary>
    public readonly MenuTools tools;

    /// <summary>
    /// How far the open menu may reach above the bottom edge: its owner keeps the header's buttons clear. A card
    /// that would reach further is drawn smaller, as a whole, to fit.
    /// </summary>
    public float maxRise = float.MaxValue;

    /// <summary>How far it reaches at most while the card fits there at a readable size: clear of the whole header.</summary>
    public float fullRise = float.MaxValue;

    /// <summary>The card's scale as laid out last (1 unless it had to shrink to fit under <see cref="maxRise"/>).</summary>
    public float CardScale { get; private set; } = 1f;

    /// <summary>A card is never drawn smaller than this share of its size, however little room there is.</summary>
    public const float MIN_CARD_SCALE = 0.5f;

    public BtnText btnCheck => tools.btnCheck;
    public BtnText btnRewind => tools.btnRewind;

    /// <summary>0: voice on, 1: voice off (the same icon, struck through).</summary>
    public readonly string[] voiceIcons = { "Sprites/UI/voice", "Sprites/UI/voice" };

    /// <summary>The stroke over the voice icon while voice is off.</summary>
    public readonly Sprite voiceStrike;

    /// <summary>The row from left to right; hidden buttons give up their slot, the placeholder keeps its own.</summary>
    public readonly Entity[] row;

    private readonly BtnSmallText[] labelled;
    private readonly Action updateHint;
    private readonly Action followBar;
    private int laidOutMask = -1;
    private float laidOutWidth = -1f;
    private int shownHint = int.MinValue;

    public PanelMenu(string name = "PanelMenu") : base(name)
    {
        footer = Add(new Footer("Footer", HEIGHT, autoHide: true));
        // The menu has no way back of its own.
        footer.btnBack.Active = false;
        cg = footer.bg.Add(new Entity("Cg"));

        btnVoice = cg.Add(new BtnSmallText("BtnVoice", voiceIcons[0], "Voice", isToggle: true));
        btnReset = cg.Add(new BtnSmallText("BtnReset", "Sprites/UI/reset", "Reset"));
        btnUndo = cg.Add(new BtnSmallText("BtnUndo", "Sprites/UI/undo", "Undo"));
        btnReroll = cg.Add(new BtnSmallText("BtnReroll", "Sprites/UI/reroll", "Reroll"));
        btnHint = cg.Add(new BtnSmallText("BtnHint", "Sprites/UI/hint", "Hint"));
        btnSaveState = cg.Add(new BtnSmallText("BtnSaveState", "Sprites/UI/save", "Save"));
        btnLoadState = cg.Add(new BtnSmallText("BtnLoadState", "Sprites/UI/load", "Load"));
        btnEmpty = cg.Add(new BtnSmallText("BtnEmpty", "Sprites/UI/pixel", ""));
        // Blank: draws nothing and answers nothing.
        btnEmpty.icon.TexturePath = null;
        btnEmpty.btn.HitArea = null;
        btnHome = cg.Add(new BtnSmall("BtnHome", "Sprites/UI/home"));
        btnInfo = cg.Add(new BtnSmall("BtnInfo", "Sprites/UI/info", isToggle: true));
        tools = cg.Add(new MenuTools());

        voiceStrike = btnVoice.icon.Add(new Sprite("Strike", "Sprites/UI/rounded")
        {
            Size = new Vector2(BtnSmall.SIZE * 1.05f, BtnSmall.SIZE * 0.11f),
            SliceUnitsPerPixel = BtnSmall.SIZE * 0.055f / 40f,
            Rotation = -45f,
            Active = false,
        });
        // The count sits at the top right of the hint icon and hides with the button.
        tmpHint = btnHint.btn.Add(new Label("TmpHint", "", HINT_TEXT_SIZE)
        {
            HAlign = HAlign.Left,
            LocalPosition = btnHint.icon.LocalPosition + new Vector2(BtnSmall.SIZE * 0.36f, BtnSmall.SIZE * 0.36f),
        });

        // As laid out: voice, re-roll and the placeholder wait for a mode to show them.
        btnVoice.Active = false;
        btnReroll.Active = false;
        btnEmpty.Active = false;
        row = new Entity[] { btnInfo, btnVoice, btnReset, btnUndo, btnReroll, btnHint, btnSaveState, btnLoadState, btnEmpty, btnHome };
        labelled = new[] { btnVoice, btnReset, btnUndo, btnReroll, btnHint, btnSaveState, btnLoadState };

        updateHint = UpdateHint;
        followBar = FollowBar;
        Awake();

        player = GameMan.ins?.player;
        player?.updateHintEvent.AddListener(updateHint);
        cg.Alpha = 0f;
        btnVoice.btn.Clicked += ToggleVoice;
        btnInfo.btn.Clicked += ToggleInfo;
        ShowInfo(player?.showInfo ?? true);
        // The look only: the voice setting itself is left alone until the player or a mode sets it.
        ShowVoice(!(SoundMan.ins?.voiceSource.Mute ?? false));
        UpdateHint();
        Relayout();
        footer.bg.LocalPosition = new Vector2(0, -ClosedDepth);
    }

    /// <summary>How far below the screen the bar waits: its height and the card on top of it.</summary>
    public float ClosedDepth => OpenRise;

    /// <summary>How far the menu reaches above the bottom edge when open (the menu button rides up by this).</summary>
    public float OpenRise => HEIGHT + (tools.height > 0 ? tools.height * CardScale + MenuTools.MARGIN : 0f);

    /// <summary>
    /// Where the open menu button docks, from the bar's bottom middle: the free end of the card's last row,
    /// so it sits on the card and never over the board; null when there is no card.
    /// </summary>
    public Vector2? CardSlot => tools.height > 0 ? tools.LocalPosition + tools.slotCenter * CardScale : null;

    /// <summary>Shows the board's code in the card, or none.</summary>
    public void SetCode(Tallygrid.Data.PuzzleCode? code)
    {
        tools.SetCode(code);
        Relayout();
    }

    /// <summary>Whether the card offers "Correct so far?" and the rewind (casual and endless games).</summary>
    public void ShowMistakeTools(bool show)
    {
        tools.showActions = show;
        Relayout();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The bar slides up to its place or back below the screen; its contents fade with it.</summary>
    public void SetOpen(bool open)
    {
        isOpen = open;
        var bg = footer.bg;
        var tw = Tweens;
        if (tw == null)
        {
            bg.LocalPosition = new Vector2(bg.LocalPosition.X, open ? 0f : -ClosedDepth);
            cg.Alpha = open ? 1f : 0f;
            FollowBar();
            return;
        }
        tw.Kill(bg);
        tw.Kill(cg);
        barTween = tw.MoveY(bg, open ? 0f : -ClosedDepth, TWEEN_DUR, barTween).OnUpdate(followBar);
        fadeTween = tw.Fade(cg, open ? 1f : 0f, TWEEN_DUR, fadeTween);
    }

    // Kept to be started again at the next toggle.
    private Tween? barTween, fadeTween;

    /// <summary>Shows or hides the labels under the action buttons and remembers the choice for every screen.</summary>
    public void ShowInfo(bool show)
    {
        if (player != null)
            player.showInfo = show;
        for (int i = 0; i < labelled.Length; i++)
            labelled[i].tmp.Active = show;
        btnInfo.SetOn(show);
    }

    public void ToggleInfo()
    {
        ShowInfo(!btnInfo.isOn);
        SoundMan.ins?.PlaySfx("btn_3");
    }

    public void ToggleVoice()
    {
        SetVoice(SoundMan.ins?.voiceSource.Mute ?? false);
        SoundMan.ins?.PlaySfx("btn_3");
    }

    /// <summary>Switches the voice on or off, saving the choice, and shows it on the voice button.</summary>
    public void SetVoice(bool on)
    {
        ShowVoice(on);
        SoundMan.ins?.Mute(SoundMan.VOICE, !on, true);
    }

    private void ShowVoice(bool on)
    {
        btnVoice.icon.TexturePath = voiceIcons[on ? 0 : 1];
        voiceStrike.Active = !on;
        btnVoice.SetOn(on);
    }

    public void UpdateHint()
    {
        int n = player?.hint ?? 0;
        if (n == shownHint)
            return;
        shownHint = n;
        tmpHint.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Landscape puts the bar in the header's column at the left (<paramref name="width"/> wide) so it never
    /// slides over the board; null spans the screen's width again.
    /// </summary>
    public void SetColumn(float? width)
    {
        footer.barWidth = width;
        footer.Anchor = width == null ? Anchor.Bottom : Anchor.BottomLeft;
        footer.AnchorOffset = width == null ? Vector2.Zero : new Vector2(width.Value * 0.5f, 0f);
        Relayout();
    }

    /// <summary>Spreads the shown buttons (and the placeholder, when shown) evenly across the bar.</summary>
    public void Relayout()
    {
        float width = Math.Min(footer.BarWidth, 9.6f);
        laidOutWidth = footer.BarWidth;
        laidOutMask = ShownMask();
        CardScale = FitCard(Math.Min(footer.BarWidth - 0.3f, 9.3f));
        // Scaled about its bottom middle, so it still stands on the bar.
        tools.Scale = new Vector2(CardScale, CardScale);
        tools.LocalPosition = new Vector2(0, HEIGHT + MenuTools.MARGIN);
        // A closed bar at rest waits deep enough to hide the card too.
        if (!isOpen && footer.bg.LocalPosition.Y <= -HEIGHT + 0.001f)
            footer.bg.LocalPosition = new Vector2(footer.bg.LocalPosition.X, -ClosedDepth);
        int n = 0;
        for (int i = 0; i < row.Length; i++)
            if (row[i].Active)
                n++;
        if (n == 0)
            return;
        float spacing = Math.Min(MAX_SPACING, (width - 0.5f) / n);
        // A narrow bar (the landscape column, a large interface size) makes its buttons a little smaller
        // rather than let them touch.
        float scale = Math.Min(1f, spacing / MIN_SPACING);
        float x = -spacing * (n - 1) * 0.5f;
        float y = HEIGHT * 0.5f;
        for (int i = 0; i < row.Length; i++)
        {
            if (!row[i].Active)
                continue;
            row[i].LocalPosition = new Vector2(x, y);
            row[i].Scale = new Vector2(scale, scale);
            x += spacing;
        }
    }

    /// <summary>
    /// Lays the card out across <paramref name="width"/> and returns the scale it is drawn at: 1 when it fits
    /// under <see cref="fullRise"/>, else the largest that fits there or, failing that, under <see cref="maxRise"/>.
    /// </summary>
    private float FitCard(float width)
    {
        if (tools.Layout(width) <= 0f)
            return 1f;
        if (TryFit(width, fullRise, out float scale) || TryFit(width, maxRise, out scale))
            return scale;
        tools.Layout(width / MIN_CARD_SCALE);
        return MIN_CARD_SCALE;
    }

    private bool TryFit(float width, float rise, out float scale)
    {
        float room = rise - HEIGHT - MenuTools.MARGIN;
        // A smaller card is laid out wider so that it still spans the bar, and its rows may go side by side.
        for (int i = 0; i <= 10; i++)
        {
            scale = 1f - i * (1f - MIN_CARD_SCALE) / 10f;
            if (tools.Layout(width / scale) * scale <= room + 1e-4f)
                return true;
        }
        scale = 1f;
        return false;
    }

    private int ShownMask()
    {
        int mask = 0;
        for (int i = 0; i < row.Length; i++)
            if (row[i].Active)
                mask |= 1 << i;
        return mask | (tools.showActions ? 1 << 30 : 0);
    }

    public override void Update(float dt)
    {
        // A mode shows and hides buttons by their Active flag: the row follows without being told.
        if (ShownMask() != laidOutMask || footer.BarWidth != laidOutWidth)
            Relayout();
    }

    /// <summary>Keeps the bar's shadow with it and out of sight while the bar is below the screen.</summary>
    private void FollowBar()
    {
        float y = footer.bg.LocalPosition.Y;
        footer.shadow.LocalPosition = new Vector2(0, y + HEIGHT * 0.5f);
        footer.shadow.Alpha = Math.Clamp(1f + y / HEIGHT, 0f, 1f);
        tools.shadow.Alpha = Math.Clamp(1f + y / ClosedDepth, 0f, 1f);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        footer.UpdateTheme(theme);
        tmpHint.Color = theme.text2Color;
        for (int i = 0; i < row.Length; i++)
            (row[i] as ThemedUI)?.UpdateTheme(theme);
        voiceStrike.Color = theme.iconIdleColor;
        tools.UpdateTheme(theme);
    }

    protected override void OnDestroy()
    {
        player?.updateHintEvent.RemoveListener(updateHint);
    }
}
