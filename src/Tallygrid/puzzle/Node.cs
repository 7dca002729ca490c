using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// One number cell. A short tap switches it on or off, a press of <see cref="LOCK_TIME"/> locks or
/// unlocks it; the lock marks show over either state. With the player's "Shapes for states" a
/// switched-off cell is drawn hollow (an outline) and a locked one carries a corner notch, so the
/// states differ by shape as well as by colour.
/// </summary>
public sealed class Node : ThemedUI
{
    public const float LOCK_TIME = 0.3f;
    public const float SPRITE_SIZE = 1.5f;
    public const float TEXT_SIZE = 0.66f;
    public const string MARK_OFF = "Sprites/UI/state_ring";
    public const string MARK_LOCK = "Sprites/UI/state_notch";

    public int value;
    public int symbol = -1;
    public bool isOn = true;
    public bool isLocked;
    public bool isMouseDown;
    public bool enableOn = true;
    public bool enableLock = true;
    public float lockTimer;
    public Color onTextColor = Color.White;
    public Color offTextColor = Color.Gray;
    public IBoardHost? game;

    public readonly Sprite bgOn;
    public readonly Sprite bgOff;
    public readonly Sprite lockOn;
    public readonly Sprite lockOff;
    public readonly Label tmp;

    /// <summary>The shape marks: the outline of a switched-off cell and the notch of a locked one.</summary>
    public readonly Sprite markOff;
    public readonly Sprite markLock;

    /// <summary>States are shown by shape as well as colour (read from the profile when the cell is set up).</summary>
    public bool showShapes;

    /// <summary>How many children a cell has of its own; anything beyond them was put on it during a game.</summary>
    internal const int PARTS = 7;

    public Node(string name = "Node") : base(name)
    {
        bgOff = Add(new Sprite("BgOff"));
        bgOn = Add(new Sprite("BgOn"));
        markOff = Add(new Sprite("MarkOff", MARK_OFF));
        tmp = Add(new Label("Tmp", "", TEXT_SIZE));
        lockOn = Add(new Sprite("LockOn"));
        lockOff = Add(new Sprite("LockOff"));
        markLock = Add(new Sprite("MarkLock", MARK_LOCK));
        updateOnAwake = false;
        IsTile = true;
        ResetParts();
    }

    /// <summary>
    /// The cell as it is made: every field, the cell's own transform and each of its parts. A cell taken
    /// back for a new board goes through here too, so nothing of its last game stays on it.
    /// </summary>
    private void ResetParts()
    {
        value = 0;
        symbol = -1;
        isOn = true;
        isLocked = false;
        isMouseDown = false;
        enableOn = true;
        enableLock = true;
        lockTimer = 0;
        onTextColor = Color.White;
        offTextColor = Color.Gray;
        showShapes = false;
        Active = true;
        LocalPosition = Vector2.Zero;
        Scale = Vector2.One;
        Rotation = 0;
        Alpha = 1;
        HitArea = RectF.Centered(Board.NODE_DIST, Board.NODE_DIST);
        var size = new Vector2(SPRITE_SIZE, SPRITE_SIZE);
        BoardPieces.ResetSprite(bgOff, size, true);
        BoardPieces.ResetSprite(bgOn, size, true);
        BoardPieces.ResetSprite(markOff, size, false);
        BoardPieces.ResetSprite(lockOn, size, false);
        BoardPieces.ResetSprite(lockOff, size, false);
        BoardPieces.ResetSprite(markLock, size, false);
        BoardPieces.ResetLabel(tmp, TEXT_SIZE, 1.22f);
    }

    /// <summary>
    /// Binds to the board's game, applies the theme, sets the value and shows the cell on and unlocked.
    /// It raises no event: the board reports the whole grid at once when it has been filled. A cell of
    /// an earlier board is first put back as it was made (flashes, tweens and marks of its game gone).
    /// </summary>
    public void Init(int v, IBoardHost? host)
    {
        if (Children.Count > PARTS)
            BoardPieces.RemoveForeignChildren(this, PARTS);
        Forget();
        ResetParts();
        game = host;
        showShapes = GameMan.ins?.player?.stateShapes ?? false;
        UpdateTheme(null);
        value = v;
        UpdateTmp();
        SetStateQuiet(true, false);
        UpdateMarks();
    }

    /// <summary>Lets go of the game: no longer hovered or pressed there (the cell is kept for a later board).</summary>
    internal void Forget()
    {
        if (game != null && game.hoveredNode == this)
            game.hoveredNode = null;
        Stage.Current?.Input.Forget(this);
        game = null;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        var th = theme;
        if (th != pathsOf)
        {
            // Every cell of a board asks for the same four: looked up once per theme.
            pathsOf = th;
            pathOn = th?.GetSprite("node_bg_on");
            pathOff = th?.GetSprite("node_bg_off");
            pathLockOn = th?.GetSprite("node_lock_on");
            pathLockOff = th?.GetSprite("node_lock_off");
        }
        bgOn.TexturePath = pathOn;
        bgOff.TexturePath = pathOff;
        lockOn.TexturePath = pathLockOn;
        lockOff.TexturePath = pathLockOff;
        if (th != null)
        {
            onTextColor = th.nodeOnTextColor;
            offTextColor = th.nodeOffTextColor;
        }
        tmp.Color = isOn ? onTextColor : offTextColor;
        UpdateMarks();
    }

    [ThreadStatic]
    private static Theme? pathsOf;
    [ThreadStatic]
    private static string? pathOn, pathOff, pathLockOn, pathLockOff;

    /// <summary>Shows the shape marks of the current state: an outline when off, a notch when locked.</summary>
    public void UpdateMarks()
    {
        markOff.Active = showShapes && !isOn;
        markLock.Active = showShapes && isLocked;
        markOff.Color = offTextColor;
        markLock.Color = isOn ? onTextColor : offTextColor;
    }

    public void SetValue(int v)
    {
        value = v;
        UpdateTmp();
    }

    public void SetSymbol(int s)
    {
        symbol = s;
        UpdateTmp();
    }

    /// <summary>The operators as the header's icons draw them; the shipped font has × and ÷.</summary>
    public static string SymbolText(int s) => s switch
    {
        0 => "+",
        1 => "\u00D7",
        2 => "-",
        3 => "\u00F7",
        _ => "",
    };

    /// <summary>Binary cells show their digits; the others their operator and decimal value.</summary>
    public void UpdateTmp()
    {
        if (game?.modeData.mathType == GameTypes.MATH_BINARY)
            tmp.Text = BinaryText(value, game.binaryLength);
        else
            tmp.Text = CellText(symbol, value);
    }

    // Every new board writes every cell's text: the common ones are made once per run.
    private const int CACHED_VALUES = 1024;
    private static readonly string?[] cellTexts = new string?[5 * CACHED_VALUES];
    private static readonly string?[] binaryTexts = new string?[2 * CACHED_VALUES];

    private static string CellText(int symbol, int value)
    {
        if (symbol < -1 || symbol > 3 || value < 0 || value >= CACHED_VALUES)
            return SymbolText(symbol) + value.ToString(CultureInfo.InvariantCulture);
        int k = (symbol + 1) * CACHED_VALUES + value;
        return cellTexts[k] ??= SymbolText(symbol) + value.ToString(CultureInfo.InvariantCulture);
    }

    private static string BinaryText(int value, int length)
    {
        if (length < 1 || length > 2 || value < 0 || value >= CACHED_VALUES)
            return Util.ToBinary(value, length);
        int k = (length - 1) * CACHED_VALUES + value;
        return binaryTexts[k] ??= Util.ToBinary(value, length);
    }

    public void SetOn(bool on)
    {
        isOn = on;
        bgOn.Active = on;
        bgOff.Active = !on;
        tmp.Color = on ? onTextColor : offTextColor;
        UpdateMarks();
        game?.nodeSwitchEvent.Invoke();
    }

    /// <summary>
    /// Sets on and lock state without raising the board's events: a freshly filled board shows its start
    /// state this way and raises one switch event for the whole grid afterwards.
    /// </summary>
    internal void SetStateQuiet(bool on, bool locked)
    {
        isOn = on;
        bgOn.Active = on;
        bgOff.Active = !on;
        tmp.Color = on ? onTextColor : offTextColor;
        isLocked = locked;
        lockOn.Active = locked && on;
        lockOff.Active = locked && !on;
    }

    public void SetLock(bool locked)
    {
        isLocked = locked;
        lockOn.Active = locked && isOn;
        lockOff.Active = locked && !isOn;
        UpdateMarks();
        game?.nodeLockEvent.Invoke(this);
    }

    public void ActionLock()
    {
        SetLock(!isLocked);
        game?.moves.Add(Move.Take(MoveType.ToggleLock).AddNode(this));
        isMouseDown = false;
        VFX.Create(theme?.GetSprite(isLocked ? "node_lock_on" : "node_lock_off"), this, new Vector2(SPRITE_SIZE, SPRITE_SIZE));
        SoundMan.ins?.PlaySfx(isLocked ? "node_lock" : "node_unlock");
    }

    public void TouchEffect()
    {
        VFX.Create(theme?.GetSprite(isOn ? "node_bg_on" : "node_bg_off"), this, new Vector2(SPRITE_SIZE, SPRITE_SIZE));
        SoundMan.ins?.PlaySfx(isOn ? "node_on" : "node_off");
    }

    public override void OnPointerPressed(in PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (e.Button != PointerButton.Left)
            return;
        isMouseDown = true;
        lockTimer = 0;
    }

    public override void Update(float dt)
    {
        if (!isMouseDown || !enableLock)
            return;
        lockTimer += dt;
        if (lockTimer >= LOCK_TIME - 1e-5f)
            ActionLock();
    }

    public override void OnPointerReleased(in PointerEvent e)
    {
        base.OnPointerReleased(e);
        if (e.Button != PointerButton.Left)
            return;
        if (isMouseDown && !isLocked && enableOn)
        {
            SetOn(!isOn);
            game?.moves.Add(Move.Take(MoveType.ToggleOn).AddNode(this));
            TouchEffect();
        }
        isMouseDown = false;
    }

    public override void OnPointerEntered()
    {
        base.OnPointerEntered();
        if (game != null)
            game.hoveredNode = this;
    }

    public override void OnPointerExited()
    {
        base.OnPointerExited();
        if (game != null && game.hoveredNode == this)
            game.hoveredNode = null;
        isMouseDown = false;
    }

    protected override void OnDestroy()
    {
        if (game != null && game.hoveredNode == this)
            game.hoveredNode = null;
    }
}
