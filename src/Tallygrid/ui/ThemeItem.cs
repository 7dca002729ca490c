/*
 * Builds one row of the themes list in its constructor: a full-width button with the row
 * background, four sample tiles, name and requirement texts, and a block on the right for price,
 * lock, check and buy button. Colours and sprites arrive later through UpdateTheme, either from
 * Init with a given theme or from the creation hook when the row is placed under a parent.
 * UpdateTheme ends in SetCost, and SetCost ends in Refresh, which derives what is visible from the
 * selected, locked and used flags and the cost. The setters store one flag each and go through
 * Refresh as well.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// One theme of the themes list, drawn in that theme's own colours with a small board of its tiles.
/// Locked themes show their price (or, when they cannot be bought, what unlocks them); the theme in
/// use shows a check. Selected and locked, it offers its buy button. Its origin is the middle of the row.
/// </summary>
public sealed class ThemeItem : ThemedUI
{
    public const float HEIGHT = 1.75f;
    public const float TILE = 0.78f;
    public const string BUY_TEXT = "Buy";

    /// <summary>
    /// These flags and the cost only take effect through Refresh, so change them with their
    /// setters; a direct write leaves the old parts on screen until the next refresh.
    /// </summary>
    public bool isSelected;
    public bool isLocked;
    public bool isUsed;
    public int cost;
    /// <summary>
    /// Stays -1 until Init; UpdateTheme alone changes the look but not this id.
    /// </summary>
    public int themeId = -1;

    public readonly Sprite selection;
    public readonly Sprite bg;
    public readonly Sprite nodeOn;
    public readonly Sprite nodeOff;
    public readonly Sprite box;
    public readonly Sprite current;
    public readonly Label tmpOn;
    public readonly Label tmpOff;
    public readonly Label tmpBox;

    /// <summary>The switched-off tile's outline, shown with "Shapes for states" as the board shows it.</summary>
    public readonly Sprite markOff;
    public readonly Label tmpCurrent;
    public readonly Label tmpName;
    public readonly Label tmpReq;
    public readonly Entity panelCost;
    public readonly Sprite panelCostBg;
    public readonly Sprite iconCostCoin;
    public readonly Label tmpCost;
    public readonly Sprite iconLock;
    public readonly Sprite iconUsed;
    public readonly Button btn;
    public readonly BtnText btnUnlock;
    public readonly BtnText btnUse;

    public readonly float width;

    public ThemeItem(string name, float width) : base(name)
    {
        this.width = width;
        float left = -width * 0.5f, right = width * 0.5f;
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(width, HEIGHT), FadeDuration = 0.1f });
        // Added before the background and 0.08 larger on each side, so that only a rim of it shows
        // around the row.
        selection = btn.Add(new Sprite("Selection", "Sprites/UI/rounded") { Size = new Vector2(width + 0.16f, HEIGHT + 0.16f), SliceUnitsPerPixel = 0.36f / 40f });
        bg = btn.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(width, HEIGHT), SliceUnitsPerPixel = 0.3f / 40f });
        btn.Graphic = bg;

        float x = left + 0.3f + TILE * 0.5f;
        (nodeOn, tmpOn) = Tile("NodeOn", "7", x, 0.2f);
        (nodeOff, tmpOff) = Tile("NodeOff", "3", x + TILE + 0.06f, 0.2f);
        (box, tmpBox) = Tile("Box", "7", x + 2f * (TILE + 0.06f), 0.2f);
        // A child of the off tile and of the same size, so it needs no position. It stays hidden
        // until UpdateTheme reads the option.
        markOff = nodeOff.Add(new Sprite("MarkOff", StateMarks.OFF_RING) { Size = new Vector2(TILE, TILE), Active = false });
        // Under the number, as on the board.
        markOff.SetSiblingIndex(0);
        (current, tmpCurrent) = Tile("Current", "7", x + 2f * (TILE + 0.06f) + TILE * 0.33f, 0.2f - TILE * 0.42f, 0.5f);
        // At this size the bubble's number would be too small to read: the bubble shows its colour alone.
        tmpCurrent.Active = false;

        // Three tiles at a step of 0.84 end before this point, and 2.3 is kept free on the right
        // for the price block. The text width comes to width - 5.56: a row 10 wide leaves 4.44,
        // and one of 5.56 or less leaves nothing.
        float textLeft = x + 3f * (TILE + 0.06f) + 0.05f;
        float textW = right - 2.3f - textLeft;
        tmpName = Add(new Label("TmpName", "", 0.44f) { HAlign = HAlign.Left, MaxWidth = textW, LocalPosition = new Vector2(textLeft, 0.3f) });
        tmpReq = Add(new Label("TmpReq", "", 0.3f) { HAlign = HAlign.Left, VAlign = VAlign.Top, WrapWidth = textW, LocalPosition = new Vector2(textLeft, -0.05f) });

        // Centre of the right-hand block: 1.15 from the edge leaves a 1.9 wide button a margin of
        // 0.2. The lock and the buy button share one spot under the price, so Refresh must not
        // show both.
        float blockX = right - 1.15f;
        panelCost = Add(new Entity("PanelCost") { LocalPosition = new Vector2(blockX, 0.35f) });
        panelCostBg = panelCost.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(1.9f, 0.62f), SliceUnitsPerPixel = 0.31f / 40f });
        iconCostCoin = panelCost.Add(new Sprite("IconCoin", "Sprites/UI/coin_white") { Size = new Vector2(0.42f, 0.42f) });
        tmpCost = panelCost.Add(new Label("TmpCost", "", 0.36f) { HAlign = HAlign.Left });
        iconLock = Add(new Sprite("IconLock", "Sprites/UI/lock") { Size = new Vector2(0.5f, 0.5f), LocalPosition = new Vector2(blockX, -0.4f) });
        iconUsed = Add(new Sprite("IconUsed", "Sprites/UI/check") { Size = new Vector2(0.62f, 0.62f), LocalPosition = new Vector2(blockX, 0f) });
        btnUnlock = Add(new BtnText("BtnUnlock", BUY_TEXT, 1.9f, 0.66f));
        btnUnlock.LocalPosition = new Vector2(blockX, -0.4f);
        btnUse = Add(new BtnText("BtnUse", "Use", 1.9f, 0.66f));
        btnUse.LocalPosition = new Vector2(blockX, -0.4f);
        btnUse.Active = false;

        // Must follow the creation of the parts, because the hook leads to UpdateTheme, which
        // touches nearly all of them.
        Awake();
        isSelected = false;
        isLocked = true;
        isUsed = false;
        Refresh();
    }

    private (Sprite, Label) Tile(string name, string number, float x, float y, float scale = 1f)
    {
        // The texture stays empty until UpdateTheme supplies the theme's sprite. The scale shrinks
        // tile and number together: 0.5 gives a 0.39 tile with 0.18 text.
        var s = Add(new Sprite(name, null) { Size = new Vector2(TILE * scale, TILE * scale), LocalPosition = new Vector2(x, y) });
        var l = s.Add(new Label("Tmp", number, 0.36f * scale) { LocalPosition = new Vector2(0, 0.01f) });
        return (s, l);
    }

    /// <summary>Draws the item in theme <paramref name="id"/>'s own colours.</summary>
    public void Init(int id)
    {
        themeId = id;
        // Applying a theme here also cancels the pending creation hook, so placing the row
        // afterwards does not replace it with the current theme. An id outside the theme list
        // throws.
        UpdateTheme(new Theme(id));
    }

    public void SetSelected(bool b)
    {
        isSelected = b;
        Refresh();
    }

    public void SetLocked(bool b)
    {
        isLocked = b;
        Refresh();
    }

    public void SetUsed(bool b)
    {
        isUsed = b;
        Refresh();
    }

    /// <summary>The price to show, and the requirement text for a theme that is not for sale.</summary>
    public void SetCost(int c)
    {
        cost = c;
        // Set before TextSize is read below, since the width of the price decides the layout.
        tmpCost.Text = c.ToString(CultureInfo.InvariantCulture);
        tmpReq.Text = theme?.data.req ?? "";
        // Coin, gap and text are centred as one group. A text 0.9 wide gives w = 1.42: the coin's
        // centre is at -0.5, the text starts at -0.19 and the panel is 1.92 wide. The panel never
        // gets narrower than 1.4.
        float w = 0.42f + 0.1f + tmpCost.TextSize.X;
        iconCostCoin.LocalPosition = new Vector2(-w * 0.5f + 0.21f, 0);
        tmpCost.LocalPosition = new Vector2(-w * 0.5f + 0.52f, 0.01f);
        panelCostBg.Size = new Vector2(Math.Max(1.4f, w + 0.5f), 0.62f);
        Refresh();
    }

    /// <summary>The theme cannot be bought with coins: it comes as a gift or reward.</summary>
    public bool IsSpecial => cost >= (int)Theme.SPECIAL_COST;

    private void Refresh()
    {
        // The lock gives way to the buy button when a theme for sale is selected; a special theme
        // has no buy button and keeps its lock.
        iconLock.Active = isLocked && !(isSelected && !IsSpecial);
        iconUsed.Active = isUsed;
        panelCost.Active = isLocked && !IsSpecial;
        tmpReq.Active = isLocked && IsSpecial;
        btnUnlock.Active = isSelected && isLocked && !IsSpecial;
        selection.Active = isSelected;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        // Neither an argument nor a current theme exists: the row keeps the look it has.
        if (theme == null)
            return;
        bg.Color = theme.bgColor;
        BtnSmall.SetTints(btn, Color.White, new Color(242, 242, 242), new Color(225, 225, 225), Color.White, Color.White);
        selection.Color = theme.iconHoverColor;
        // GetSprite returns null for a sprite the theme lacks, which leaves that tile without a
        // texture.
        nodeOn.TexturePath = theme.GetSprite("node_bg_on");
        nodeOff.TexturePath = theme.GetSprite("node_bg_off");
        box.TexturePath = theme.GetSprite("box_bg");
        current.TexturePath = theme.GetSprite("current_bg");
        tmpOn.Color = theme.nodeOnTextColor;
        tmpOff.Color = theme.nodeOffTextColor;
        // The option is read only here, so a change to it shows after the next UpdateTheme.
        markOff.Active = StateMarks.Shown;
        markOff.Color = theme.nodeOffTextColor;
        tmpBox.Color = theme.boxTextColor;
        tmpCurrent.Color = theme.currentTextColor;
        tmpName.Text = theme.data.displayName;
        tmpName.Color = theme.textColor;
        tmpReq.Color = theme.text2Color;
        panelCostBg.Color = theme.bg2Color;
        iconCostCoin.Color = theme.iconIdleColor;
        tmpCost.Color = theme.textColor;
        // Handed on explicitly so that the buttons wear this row's theme and not the one in use.
        btnUnlock.UpdateTheme(theme);
        btnUse.UpdateTheme(theme);
        iconLock.Color = theme.iconIdleColor;
        iconUsed.Color = theme.iconHoverColor;
        // Comes last because it reads the requirement text from the theme set above, and its
        // Refresh brings visibility in line with the new cost. It replaces any cost set earlier.
        SetCost(theme.data.cost);
    }
}
