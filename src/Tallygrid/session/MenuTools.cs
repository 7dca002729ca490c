using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The card that rides on top of the in-game menu: "Correct so far?" and "Rewind to the first mistake"
/// (in the modes that allow them) and the board's code with a copy button. Rows stack when the bar is
/// narrow (the landscape column); with nothing to show the card is hidden and takes no room. The right end
/// of its last row stays free for the menu button, which docks there while the menu is open.
/// </summary>
public sealed class MenuTools : ThemedUI
{
    public const float ROW = 0.95f;
    public const float PAD = 0.2f;
    public const float GAP = 0.25f;
    public const float MARGIN = 0.15f;
    public const float BTN_HEIGHT = 0.75f;
    public const float CHECK_WIDTH = 3.3f;
    public const float REWIND_WIDTH = 4.7f;
    public const float COPY_WIDTH = 1.5f;
    public const float CODE_TEXT_SIZE = 0.36f;

    /// <summary>Width kept free inside the last row, before the card's right padding, for the menu button.</summary>
    public const float SLOT = 0.9f;

    public const string CHECK_TEXT = "Correct so far?";
    public const string REWIND_TEXT = "Rewind to the first mistake";
    public const string COPIED_TEXT = "Code copied.";
    public const string COPY_FAILED_TEXT = "The code could not be copied.";

    public readonly Sprite shadow;
    public readonly Sprite card;
    public readonly BtnText btnCheck;
    public readonly BtnText btnRewind;
    public readonly Label tmpCode;
    public readonly BtnText btnCopy;

    /// <summary>The code on show, as written; empty when the board has none.</summary>
    public string code = "";
    public bool showActions;

    /// <summary>Height of the card as laid out last; 0 when hidden.</summary>
    public float height;

    /// <summary>Centre of the menu button's place in the last row, from the card's bottom middle, as laid out last.</summary>
    public Vector2 slotCenter;

    public MenuTools(string name = "MenuTools") : base(name)
    {
        shadow = Add(ScrollShadow.Drop("Shadow", 9f, 1f, 0.25f, 0.05f, 0.35f));
        card = Add(new Sprite("Card", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.5f / 40f, FillWhenMissing = true, Pivot = new Vector2(0.5f, 0f) });
        btnCheck = card.Add(new BtnText("BtnCheck", CHECK_TEXT, CHECK_WIDTH, BTN_HEIGHT));
        btnRewind = card.Add(new BtnText("BtnRewind", REWIND_TEXT, REWIND_WIDTH, BTN_HEIGHT));
        tmpCode = card.Add(new Label("TmpCode", "", CODE_TEXT_SIZE));
        btnCopy = card.Add(new BtnText("BtnCopy", "Copy", COPY_WIDTH, BTN_HEIGHT));
        btnCopy.Clicked += Copy;
        Awake();
    }

    /// <summary>Shows the board's code, or none.</summary>
    public void SetCode(PuzzleCode? value)
    {
        code = value?.ToString() ?? "";
        tmpCode.Text = code.Length > 0 ? "Code  " + code : "";
    }

    /// <summary>Lays the rows out across <paramref name="width"/>; returns the card's height (0 with nothing to show).</summary>
    public float Layout(float width)
    {
        bool hasCode = code.Length > 0;
        btnCheck.Active = btnRewind.Active = showActions;
        tmpCode.Active = btnCopy.Active = hasCode;
        float inner = width - 2 * PAD;
        // The last row gives up its right end to the menu button: the code row when there is one, else the actions.
        bool sideBySide = CHECK_WIDTH + GAP + REWIND_WIDTH + (hasCode ? 0f : SLOT) <= inner;
        // Centre of what is left of the last row beside the slot.
        float lastMid = -SLOT * 0.5f;
        int rows = (showActions ? (sideBySide ? 1 : 2) : 0) + (hasCode ? 1 : 0);
        Active = rows > 0;
        if (rows == 0)
            return height = 0f;
        height = rows * ROW + PAD;
        slotCenter = new Vector2(width * 0.5f - (PAD + SLOT) * 0.5f, PAD * 0.5f + ROW * 0.5f);
        card.Size = new Vector2(width, height);
        // The card keeps taps between its buttons off the board beneath.
        card.HitArea = new RectF(-width * 0.5f, 0f, width, height);
        shadow.Size = new Vector2(width + 0.5f, height + 0.5f);
        shadow.LocalPosition = new Vector2(0, height * 0.5f);
        float y = height - PAD * 0.5f - ROW * 0.5f;
        if (showActions)
        {
            if (sideBySide)
            {
                float left = (hasCode ? 0f : lastMid) - (CHECK_WIDTH + GAP + REWIND_WIDTH) * 0.5f;
                btnCheck.LocalPosition = new Vector2(left + CHECK_WIDTH * 0.5f, y);
                btnRewind.LocalPosition = new Vector2(left + CHECK_WIDTH + GAP + REWIND_WIDTH * 0.5f, y);
                y -= ROW;
            }
            else
            {
                btnCheck.LocalPosition = new Vector2(0, y);
                y -= ROW;
                // Kept clear of the slot when it is the last row, as far as its width allows.
                float x = hasCode ? 0f : Math.Min(0f, inner * 0.5f - SLOT - REWIND_WIDTH * 0.5f);
                btnRewind.LocalPosition = new Vector2(Math.Max(x, REWIND_WIDTH * 0.5f - inner * 0.5f), y);
                y -= ROW;
            }
        }
        if (hasCode)
        {
            // The code and its button centred together as one line.
            tmpCode.MaxWidth = Math.Max(1f, inner - SLOT - COPY_WIDTH - GAP);
            float textWidth = Math.Min(tmpCode.TextSize.X, tmpCode.MaxWidth);
            float left = lastMid - (textWidth + GAP + COPY_WIDTH) * 0.5f;
            tmpCode.LocalPosition = new Vector2(left + textWidth * 0.5f, y);
            btnCopy.LocalPosition = new Vector2(left + textWidth + GAP + COPY_WIDTH * 0.5f, y);
        }
        return height;
    }

    /// <summary>Puts the code on the desktop's clipboard and says so; a failure is logged and told.</summary>
    public void Copy()
    {
        SoundMan.ins?.PlaySfx("btn_3");
        if (code.Length == 0)
            return;
        if (Clipboard.TrySetText(code, out string error))
        {
            PopupWarning.ins?.Show(COPIED_TEXT);
            return;
        }
        DevLog.LogWithTime("Menu - the code " + code + " could not be copied to the clipboard: " + error);
        PopupWarning.ins?.Show(COPY_FAILED_TEXT);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        card.Color = theme.bg2Color;
        tmpCode.Color = theme.textColor;
        btnCheck.UpdateTheme(theme);
        btnRewind.UpdateTheme(theme);
        btnCopy.UpdateTheme(theme);
    }
}
