using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// An edge box: the target of its line, a bubble with the line's current value, and a highlight when
/// the line is satisfied. Tapping it shows the bubble, or locks the whole satisfied line.
/// </summary>
public sealed partial class Box : ThemedUI
{
    public const float SIZE = 1.2f;
    public const float CURRENT_SIZE = 1.6f;
    public const float TEXT_SIZE = 0.5f;

    /// <summary>The bubble's text as laid out inside its node: the same size as the target once the bubble is scaled.</summary>
    public const float CURRENT_TEXT_SIZE = TEXT_SIZE / 0.75f;

    /// <summary>The share of the box art's size that its drawn disc covers (the rest is its soft shadow).</summary>
    public const float ART_FILL = 0.78f;

    /// <summary>The widest text the round box holds (a chord of its disc at the text's height); used to wrap words.</summary>
    public const float TEXT_WIDTH = 0.84f;

    /// <summary>Clear space between a text and the edge of its pill or bubble.</summary>
    public const float TEXT_MARGIN = 0.05f;

    /// <summary>Thickness of a turned pill: thinner than the round box, so turned neighbours at the line spacing never touch.</summary>
    public const float TURNED_THICKNESS = 1.0f;

    /// <summary>An upright pill between two boxes of a row is never longer than this: the drawn pills keep a gap.</summary>
    public const float MAX_UPRIGHT = Board.NODE_DIST + (1f - ART_FILL) * SIZE - 0.1f;

    /// <summary>Clear space kept between a box's face and the cells, and between a face and its bubble.</summary>
    public const float GAP = 0.08f;

    public float value;
    public float current;
    public int idx;
    public Dir dir;
    public bool isCol;
    public bool hideCurrent;
    public bool enableTap = true;
    public IBoardHost? game;

    /// <summary>The target's face: background, highlight and text, moved outward together when a side needs room.</summary>
    public readonly Entity face;
    public readonly Sprite bg;
    public readonly Sprite highlight;
    public readonly Label tmp;
    /// <summary>The bubble: its sprite and text are children of this node, which carries its offset and scale.</summary>
    public readonly Entity bubble;
    public readonly Sprite bgCurrent;
    public readonly Label tmpCurrent;

    private readonly Action onNodeSwitch;
    private readonly Action<Box> onShowOtherCurrent;
    private IBoardHost? subscribed;
    private float shownCurrent;
    private bool currentShown;

    /// <summary>How many children a box has of its own (face and bubble); anything beyond them was put on it during a game.</summary>
    internal const int PARTS = 2;

    public Box(string name = "Box") : base(name)
    {
        face = Add(new Entity("Face"));
        bg = face.Add(new Sprite("Bg"));
        highlight = face.Add(new Sprite("Highlight"));
        tmp = face.Add(new Label("Tmp", "", TEXT_SIZE));
        bubble = Add(new Entity("Current"));
        bgCurrent = bubble.Add(new Sprite("BgCurrent"));
        tmpCurrent = bubble.Add(new Label("TmpCurrent", "", CURRENT_TEXT_SIZE));
        onNodeSwitch = OnNodeSwitch;
        onShowOtherCurrent = OnShowOtherCurrent;
        updateOnAwake = false;
        IsTile = true;
        ResetParts();
    }

    /// <summary>
    /// The box as it is made: every field, its transform and each part. A box taken back for a new board
    /// goes through here too, so no target, bubble, highlight or layout of its last game stays on it.
    /// </summary>
    private void ResetParts()
    {
        value = 0;
        current = 0;
        idx = 0;
        dir = Dir.North;
        isCol = false;
        hideCurrent = false;
        enableTap = true;
        shownCurrent = 0;
        currentShown = false;
        Active = true;
        BoardPieces.ResetTransform(this);
        HitArea = RectF.Centered(SIZE * 1.15f, SIZE * 1.15f);
        BoardPieces.ResetTransform(face);
        face.Active = true;
        BoardPieces.ResetSprite(bg, new Vector2(SIZE, SIZE), true);
        BoardPieces.ResetSprite(highlight, new Vector2(SIZE * 1.25f, SIZE * 1.25f), false);
        BoardPieces.ResetLabel(tmp, TEXT_SIZE);
        BoardPieces.ResetTransform(bubble);
        bubble.Active = false;
        bubble.Scale = new Vector2(0.75f, 0.75f);
        BoardPieces.ResetSprite(bgCurrent, new Vector2(CURRENT_SIZE, CURRENT_SIZE), true);
        BoardPieces.ResetLabel(tmpCurrent, CURRENT_TEXT_SIZE);
        ResetLayout();
        ResetMarks();
    }

    /// <summary>Whether the current-value bubble is shown.</summary>
    public bool IsCurrentShown => bubble.Active;

    public bool IsHighlighted => highlight.Active;

    /// <summary>
    /// Sets the box's line and binds it to the game: theme, shape marks and the two events it listens to.
    /// A box of an earlier board is first put back as it was made; one that already listens to this
    /// game keeps its place among the listeners.
    /// </summary>
    public void Init(Dir d, int index, IBoardHost? host)
    {
        if (Children.Count > PARTS)
            BoardPieces.RemoveForeignChildren(this, PARTS);
        ResetParts();
        idx = index;
        dir = d;
        isCol = d == Dir.North || d == Dir.South;
        game = host;
        if (game != null && game.enableZoomNode)
        {
            tmp.WrapWidth = TEXT_WIDTH;
            tmpCurrent.WrapWidth = CURRENT_SIZE * 0.8f;
            if (d == Dir.North)
                hideCurrent = true;
        }
        InitMarks();
        UpdateTheme(null);
        if (subscribed == game)
            return;
        Unsubscribe();
        if (game != null)
        {
            game.boxCurrentEvent.AddListener(onShowOtherCurrent);
            game.nodeSwitchEvent.AddListener(onNodeSwitch);
            subscribed = game;
        }
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        var th = theme;
        if (th != pathsOf)
        {
            // Every box of a board asks for the same three: looked up once per theme.
            pathsOf = th;
            pathBg = th?.GetSprite("box_bg");
            pathCurrent = th?.GetSprite("current_bg");
            pathHighlight = th?.GetSprite("box_highlight");
        }
        bg.TexturePath = pathBg;
        bgCurrent.TexturePath = pathCurrent;
        highlight.TexturePath = pathHighlight;
        if (th != null)
        {
            tmp.Color = th.boxTextColor;
            tmpCurrent.Color = th.currentTextColor;
            ThemeMarks(th);
        }
    }

    [ThreadStatic]
    private static Theme? pathsOf;
    [ThreadStatic]
    private static string? pathBg, pathCurrent, pathHighlight;

    private void Unsubscribe()
    {
        if (subscribed == null)
            return;
        subscribed.boxCurrentEvent.RemoveListener(onShowOtherCurrent);
        subscribed.nodeSwitchEvent.RemoveListener(onNodeSwitch);
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Lets go of the game: no longer listening to it (the box is kept for a later board).</summary>
    internal void Forget()
    {
        Unsubscribe();
        Stage.Current?.Input.Forget(this);
        game = null;
    }

    /// <summary>Texts of five or more characters are turned by −45°; the face stretches into a pill around the text.</summary>
    private void TurnIfLong()
    {
        if (tmp.Text.Length > 4)
            tmp.Rotation = -45f;
        LayoutFace();
        game?.board.MarkLayoutDirty();
    }

    public void SetValue(float v)
    {
        value = v;
        tmp.Text = FormatNumber(v, game?.modeData.mathType ?? GameTypes.MATH_ADD);
        TurnIfLong();
    }

    /// <summary>Binary boxes hold their target as text; <see cref="value"/> is left as it is.</summary>
    public void SetValue(string text)
    {
        tmp.Text = text;
        TurnIfLong();
    }

    public void ShowCurrent(bool show, bool invokeEvent)
    {
        bubble.Active = show && !hideCurrent;
        if (invokeEvent)
            game?.boxCurrentEvent.Invoke(this);
        if (game != null && game.enableZoomNode && game.zoomNode != null)
        {
            if (show)
                game.zoomNode.Show(tmp.Text, tmpCurrent.Text);
            else
                game.zoomNode.Hide();
        }
    }

    public void ShowHighlight(bool show)
    {
        bool wasShown = highlight.Active;
        highlight.Active = show;
        UpdateMark();
        if (show && !wasShown && bubble.Active)
            ShowCurrent(false, false);
    }

    public void OnNodeSwitch() => UpdateCurrent();

    public void UpdateCurrent()
    {
        var g = game;
        if (g == null)
            return;
        var board = g.board;
        int math = g.modeData.mathType;
        switch (math)
        {
            case GameTypes.MATH_ADD:
                current = board.CalculateLineAdd(isCol, idx);
                break;
            case GameTypes.MATH_MULTIPLY:
                current = board.CalculateLineMultiply(isCol, idx);
                break;
            case GameTypes.MATH_SUBTRACT:
                current = board.CalculateLineSub(isCol, idx);
                break;
            case GameTypes.MATH_DIVIDE:
                current = board.CalculateLineDivide(isCol, idx);
                break;
            case GameTypes.MATH_COMBO:
                current = board.CalculateLineCombo(isCol, idx);
                break;
            case GameTypes.MATH_BINARY:
                tmpCurrent.Text = board.CalculateLineBinary(isCol, idx);
                break;
        }
        if (hideCurrent && (math == GameTypes.MATH_SUBTRACT || math == GameTypes.MATH_DIVIDE || math == GameTypes.MATH_COMBO))
        {
            var partner = board.GetPartner(this);
            // The start box counts as satisfied exactly when its partner's result is reached.
            current = partner != null ? LineMath.StartBoxCurrent(value, partner.value, current) : value + 1;
        }
        // Formatting allocates: only a changed value is written again (every switch updates every box).
        if (math != GameTypes.MATH_BINARY && (!currentShown || BitConverter.SingleToInt32Bits(current) != BitConverter.SingleToInt32Bits(shownCurrent)))
        {
            tmpCurrent.Text = CachedNumber(current, math);
            shownCurrent = current;
            currentShown = true;
        }
        if (g.enableZoomNode && bubble.Active && g.zoomNode != null)
            g.zoomNode.SetCurrent(tmpCurrent.Text);
        LayoutBubble();
        if (math == GameTypes.MATH_BINARY)
            ShowHighlight(tmp.Text == tmpCurrent.Text);
        else
            ShowHighlight(current == value);
    }

    private void LayoutBubble() => LayoutBubble(tmpCurrent.Text.Length > 4);

    public void OnShowOtherCurrent(Box b)
    {
        if (b == this)
            return;
        if (b.idx == idx && b.isCol == isCol)
        {
            bool show = b.hideCurrent ? !bubble.Active : b.bubble.Active;
            ShowCurrent(show, false);
            return;
        }
        ShowCurrent(false, false);
    }

    public override void OnPointerPressed(in PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (e.Button != PointerButton.Left || !enableTap || game == null)
            return;
        if (highlight.Active)
        {
            bool locked = game.board.ToggleLockLine(isCol, idx);
            SoundMan.ins?.PlaySfx(locked ? "node_lock" : "node_unlock");
            VFX.Create(theme?.GetSprite("box_highlight"), this, new Vector2(SIZE, SIZE));
        }
        else
        {
            ShowCurrent(!bubble.Active, true);
            SoundMan.ins?.PlaySfx("btn_3");
            VFX.Create(theme?.GetSprite("box_bg"), this, new Vector2(SIZE, SIZE));
        }
    }

    // The texts of line values already shown, so switching cells back and forth formats nothing again.
    // Bounded: a board's lines reach few distinct values, and the cache starts over if ever it is full.
    private const int NUMBER_CACHE_LIMIT = 4096;
    // One cache per thread: boards are built on the main thread, but tests and tools may build them elsewhere.
    [ThreadStatic]
    private static Dictionary<long, string>? numberCache;

    /// <summary><see cref="FormatNumber"/>, each distinct value formatted once.</summary>
    public static string CachedNumber(float x, int mathType)
    {
        bool decimals = mathType == GameTypes.MATH_DIVIDE || mathType == GameTypes.MATH_COMBO;
        long key = (decimals ? 1L << 32 : 0L) | (uint)BitConverter.SingleToInt32Bits(x);
        var numberCache = Box.numberCache ??= new Dictionary<long, string>();
        if (numberCache.TryGetValue(key, out var text))
            return text;
        if (numberCache.Count >= NUMBER_CACHE_LIMIT)
            numberCache.Clear();
        text = FormatNumber(x, mathType);
        numberCache[key] = text;
        return text;
    }

    /// <summary>Division and combination show rounded decimals; the other types the plain float text.</summary>
    public static string FormatNumber(float x, int mathType) =>
        mathType == GameTypes.MATH_DIVIDE || mathType == GameTypes.MATH_COMBO ? FormatDecimal(x) : FloatText(x);

    /// <summary>General form with at most 7 significant digits, "." as the decimal point.</summary>
    public static string FloatText(float x)
    {
        if (x == 0)
            return "0";
        if (x == MathF.Floor(x) && MathF.Abs(x) < 1e6f)
            return WholeText((int)x);
        return x.ToString("G7", CultureInfo.InvariantCulture);
    }

    // Targets and line values are mostly small whole numbers, and every new board writes sixty of
    // them: those are made once per run, the rest as needed.
    private const int WHOLE_LOW = -1024, WHOLE_HIGH = 10000;
    private static readonly string?[] wholeTexts = new string?[WHOLE_HIGH - WHOLE_LOW];

    private static string WholeText(int v)
    {
        if (v < WHOLE_LOW || v >= WHOLE_HIGH)
            return v.ToString(CultureInfo.InvariantCulture);
        return wholeTexts[v - WHOLE_LOW] ??= v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A value rounded to two decimals, with ".." when more decimals were dropped; a value just above a
    /// whole number never shows as that whole number.
    /// </summary>
    public static string FormatDecimal(float x)
    {
        if (float.IsNaN(x) || float.IsInfinity(x))
            return FloatText(x);
        float f = MathF.Floor(x);
        if (x - f < 0.0001f)
            return f == 0 ? "0" : MathF.Abs(f) < 1e6f ? WholeText((int)f) : ((long)f).ToString(CultureInfo.InvariantCulture);
        string t = FloatText(x);
        if (t.Contains('E', StringComparison.Ordinal))
            t = x.ToString("0.##########", CultureInfo.InvariantCulture);
        int p = t.IndexOf('.');
        string decimals = p < 0 ? "" : t[(p + 1)..];
        bool isLong = decimals.Length > 2;
        float r = MathF.Round(x * 100f, MidpointRounding.ToEven) / 100f;
        string u = FloatText(r);
        if (!u.Contains('.', StringComparison.Ordinal) && decimals.StartsWith("00", StringComparison.Ordinal))
            u += ".01";
        if (isLong)
            u += "..";
        return u;
    }
}
