/*
 * Builds a list of key bindings once from a static table, then shows and hides it by fading the
 * whole entity. The constructor creates a heading label for each group and a chip, key label and
 * action label for each row; Layout only moves and sizes them, so it can run again whenever the
 * design area changes. Show lays out, raises and fades in; Hide fades out and deactivates at the
 * end. The dim button's Interactable flag doubles as the "open and not yet closing" state that
 * Hide and Update both test.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// The list of every keyboard shortcut, on a card over a dimmed screen. Any key or click closes it. A
/// portrait window stacks the groups in one column; a wide one sets them side by side.
/// </summary>
public sealed class ShortcutOverlay : ThemedUI
{
    public const float FADE_DUR = 0.15f;
    public const float TEXT_SIZE = 0.3f;
    public const float TITLE_SIZE = 0.46f;
    public const float GROUP_SIZE = 0.32f;
    /// <summary>
    /// Height of one row, used by both Layout and ColumnHeight. A heading takes 1.15 of it, so the
    /// eight-row first group needs 0.575 + 4 + 0.2 = 4.775.
    /// </summary>
    public const float ROW_H = 0.5f;
    /// <summary>
    /// Also limits the key labels' wrap width in the constructor, and with ACTION_W sets the column
    /// width: 2.7 + 0.25 + 3.9 = 6.85.
    /// </summary>
    public const float KEY_W = 2.7f;
    public const float ACTION_W = 3.9f;
    public const float PAD = 0.45f;
    public const string TITLE = "Keyboard";
    public const string CLOSE_TEXT = "Press any key or click to close";

    /// <summary>The groups as shown: a heading, then key and action pairs.</summary>
    public static readonly (string group, (string keys, string action)[] rows)[] Groups =
    {
        ("On the board", new[]
        {
            ("Arrow keys", "Move over cells and boxes"),
            ("Space / Enter", "Switch a cell, tap a box"),
            ("L / Shift+Space", "Lock or unlock a cell"),
            ("Ctrl+Z / Backspace", "Undo"),
            ("H", "Hint"),
            ("M / Tab", "Open or close the menu"),
            ("Esc", "Back"),
            ("F1 / ?", "This list"),
        }),
        ("Menus and panels", new[]
        {
            ("Arrows / Tab", "Move between buttons"),
            ("Shift+Tab", "Back one button"),
            ("Enter / Space", "Press the button"),
            ("Left / Right", "Move a slider"),
        }),
        ("Mouse", new[]
        {
            ("Point at a cell", "Light its row and column"),
            ("Point at a box", "Show the line's value"),
            ("Right click / hold", "Lock a cell"),
        }),
    };

    /// <summary>Dims the screen and catches the click that closes the list.</summary>
    public readonly Button dim;
    public readonly Sprite dimSprite;
    public readonly Entity body;
    public readonly Sprite card;
    public readonly Label tmpTitle;
    public readonly Label tmpClose;
    public readonly List<Label> groupLabels = new();
    /// <summary>
    /// Runs parallel to keyLabels and actionLabels: one entry per row, flattened over the groups in
    /// table order. Layout finds a row by its running index, so the first "Mouse" row is at 8 + 4 =
    /// 12.
    /// </summary>
    public readonly List<Sprite> keyChips = new();
    public readonly List<Label> keyLabels = new();
    public readonly List<Label> actionLabels = new();

    /// <summary>
    /// Made once and handed to each fade-out as its completion step.
    /// </summary>
    private readonly Action deactivate;
    /// <summary>
    /// The area of the last Layout; Update compares against it to notice a resize.
    /// </summary>
    private DesignArea laidOut;

    public ShortcutOverlay(string name = "ShortcutOverlay") : base(name)
    {
        dimSprite = new Sprite("Dim", "Sprites/UI/pixel") { Size = new Vector2(60f, 60f), FillWhenMissing = true };
        dim = Add(new Button("Dim", dimSprite) { HitArea = RectF.Centered(60f, 60f), FadeDuration = 0f });
        dim.Add(dimSprite);
        // One colour for all states, so hovering or pressing does not change the dimming.
        dim.NormalColor = dim.HighlightedColor = dim.PressedColor = dim.SelectedColor = dim.DisabledColor = Color.White;
        body = Add(new Entity("Body"));
        card = body.Add(new Sprite("Card", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.0125f });
        tmpTitle = body.Add(new Label("TmpTitle", TITLE, TITLE_SIZE));
        foreach (var (group, rows) in Groups)
        {
            groupLabels.Add(body.Add(new Label("TmpGroup", group, GROUP_SIZE) { HAlign = HAlign.Left }));
            foreach (var (keys, action) in rows)
            {
                keyChips.Add(body.Add(new Sprite("KeyChip", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.15f / 40f }));
                keyLabels.Add(body.Add(new Label("TmpKeys", keys, TEXT_SIZE) { MaxWidth = KEY_W - 0.2f }));
                actionLabels.Add(body.Add(new Label("TmpAction", action, TEXT_SIZE) { HAlign = HAlign.Left, MaxWidth = ACTION_W }));
            }
        }
        tmpClose = body.Add(new Label("TmpClose", CLOSE_TEXT, TEXT_SIZE));
        dim.Clicked += Hide;
        deactivate = () => Active = false;
        Active = false;
        Awake();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    public bool IsShown => Active;

    /// <summary>
    /// Can be called during a fade-out: the button is made interactable again and the running fade
    /// is killed before the new one starts from zero alpha. Without a stage there is no tweener, so
    /// the list appears at full alpha at once.
    /// </summary>
    public void Show()
    {
        Active = true;
        dim.Interactable = true;
        Layout(Stage.Current?.Area ?? new DesignArea(AppMan.screenW, AppMan.screenH));
        SetAsLastSibling();
        var tw = Tweens;
        tw?.Kill(this);
        if (tw != null)
        {
            Alpha = 0f;
            tw.Fade(this, 1f, FADE_DUR);
        }
        else
        {
            Alpha = 1f;
        }
        SoundMan.ins?.PlaySfx("popup");
    }

    public void Hide()
    {
        // A second call during the fade-out ends here, so the sound and the fade do not start
        // over.
        if (!Active || !dim.Interactable)
            return;
        dim.Interactable = false;
        SoundMan.ins?.PlaySfx("btn_2");
        var tw = Tweens;
        if (tw == null)
        {
            Active = false;
            return;
        }
        tw.Kill(this);
        tw.Fade(this, 0f, FADE_DUR).OnComplete(deactivate);
    }

    public override void Update(float dt)
    {
        // Without a stage the last area stands in for the current one, so no new layout is
        // triggered.
        var area = Stage.Current?.Area ?? laidOut;
        if (area != laidOut)
            Layout(area);
        var input = Stage.Current?.Input;
        // Any key closes, and does nothing else.
        if (input != null && dim.Interactable && input.AnyKeyPressed)
        {
            // Consumed before closing, so the same key press is not also acted on by whatever
            // reads the input next.
            input.ConsumeAllKeys();
            Hide();
        }
    }

    /// <summary>One column of groups in portrait; side by side (the first beside the rest) on a wide window.</summary>
    public void Layout(DesignArea area)
    {
        laidOut = area;
        bool wide = ScreenLayout.IsLandscape(area);
        float colW = KEY_W + 0.25f + ACTION_W;
        float top = TITLE_SIZE + 0.5f;
        // Rows of each column: a heading counts as one row and a little.
        int split = wide ? 1 : Groups.Length;
        // In the wide form the left column holds group 0 (4.775) and the right one the rest (2.775
        // + 2.275 = 5.05); the taller sets the card height. In portrait the left column holds all
        // of them, 9.825.
        float leftH = ColumnHeight(0, split), rightH = wide ? ColumnHeight(split, Groups.Length) : 0f;
        float contentH = Math.Max(leftH, rightH);
        float w = (wide ? colW * 2f + 0.8f : colW) + PAD * 2f;
        float h = PAD + top + contentH + 0.7f + PAD;
        card.Size = new Vector2(w, h);
        float y0 = h * 0.5f - PAD;
        tmpTitle.LocalPosition = new Vector2(0, y0 - TITLE_SIZE * 0.5f);
        tmpClose.LocalPosition = new Vector2(0, -h * 0.5f + PAD + TEXT_SIZE * 0.5f);
        float leftX = -w * 0.5f + PAD;
        float rightX = leftX + colW + 0.8f;
        int row = 0;
        float yLeft = y0 - top, yRight = y0 - top;
        for (int g = 0; g < Groups.Length; g++)
        {
            bool right = wide && g >= split;
            float x = right ? rightX : leftX;
            // A reference, not a copy: each column keeps its own running height, and the
            // subtractions below move the right one. In portrait only yLeft advances.
            ref float y = ref right ? ref yRight : ref yLeft;
            groupLabels[g].LocalPosition = new Vector2(x, y - ROW_H * 0.5f);
            y -= ROW_H * 1.15f;
            foreach (var _ in Groups[g].rows)
            {
                float cy = y - ROW_H * 0.5f;
                keyChips[row].Size = new Vector2(KEY_W, ROW_H - 0.08f);
                keyChips[row].LocalPosition = new Vector2(x + KEY_W * 0.5f, cy);
                keyLabels[row].LocalPosition = new Vector2(x + KEY_W * 0.5f, cy);
                actionLabels[row].LocalPosition = new Vector2(x + KEY_W + 0.25f, cy);
                y -= ROW_H;
                row++;
            }
            y -= 0.2f;
        }
        // A card taller than the window shrinks to fit.
        float fit = Math.Min(1f, Math.Min((area.Width - 0.4f) / w, (area.Height - 0.4f) / h));
        // Width limits the scale as well as height, and it never exceeds 1. A portrait card is
        // 12.385 tall, so an area 10 high gives at most 9.6 / 12.385, about 0.78. The dimming lies
        // outside the body and keeps its size.
        body.ScaleUniform = fit;
    }

    /// <summary>
    /// Must add up the same steps that Layout subtracts, including the 0.2 after the last group, or
    /// the rows no longer fit the card.
    /// </summary>
    private static float ColumnHeight(int from, int to)
    {
        float h = 0f;
        for (int g = from; g < to; g++)
            h += ROW_H * 1.15f + Groups[g].rows.Length * ROW_H + 0.2f;
        return h;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        // With no theme the colours stay as they are.
        if (theme == null)
            return;
        dimSprite.Color = new Color(0, 0, 0, 140);
        card.TexturePath = theme.GetSprite("square") ?? "Sprites/UI/rounded";
        card.Color = theme.bg2Color;
        tmpTitle.Color = theme.textColor;
        tmpClose.Color = theme.text2Color;
        foreach (var l in groupLabels)
            l.Color = theme.iconHoverColor;
        foreach (var c in keyChips)
            c.Color = theme.bg3Color;
        foreach (var l in keyLabels)
            l.Color = theme.textColor;
        foreach (var l in actionLabels)
            l.Color = theme.textColor;
    }
}
