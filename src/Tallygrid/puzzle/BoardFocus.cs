using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// The board's keyboard cursor and its lights. The cursor walks the grid of cells and edge boxes with
/// the arrow keys, wrapping round at the edges; Enter and Space tap what it is on, Shift+Space locks.
/// The cell under the cursor (or under the pointer while the mouse is in use) is lit with the boxes of
/// its row and column, and a box there shows its line's current value as a tap would. It lies over the
/// board with the board's own transform, so its lights follow every tween of the cells.
/// </summary>
public sealed class BoardFocus : ThemedUI, IKeyFocusTarget
{
    /// <summary>The light round a cell and round a lit box, in board units.</summary>
    public const float CELL_LIGHT = 1.5f;
    public const float BOX_LIGHT = Box.SIZE * Box.ART_FILL + 0.16f;
    public const float LIGHT_ALPHA = 0.75f;

    public readonly Board board;

    /// <summary>Light round the cell and round the four boxes of its lines (the two of a box's line).</summary>
    public readonly Sprite cellLight;
    public readonly Sprite[] boxLights = new Sprite[4];

    /// <summary>The cursor in grid slots: row 0 and column 0 are the North and West boxes, cells from 1.</summary>
    public int cursorRow = 1, cursorCol = 1;

    private readonly Action<Box> onBoxEvent;
    private IBoardHost? subscribed;
    private bool hasFocus;
    private Entity? lit;

    /// <summary>The box whose bubble the light opened, while no tap has changed it since.</summary>
    private Box? bubbleOwner;
    private bool raising;
    private Box? reshow;
    private int seenBuild;

    public BoardFocus(Board board) : base("BoardFocus")
    {
        this.board = board;
        cellLight = Add(new Sprite("CellLight", FocusLook.RING_SPRITE) { Active = false });
        for (int i = 0; i < boxLights.Length; i++)
            boxLights[i] = Add(new Sprite("BoxLight" + "NSWE"[i], FocusLook.ROUND_RING_SPRITE) { Active = false });
        onBoxEvent = OnBoxEvent;
        // Drawn over the board when it has the keys.
        FocusPriority = 10;
        Awake();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        var c = theme?.iconHoverColor ?? Color.White;
        cellLight.Color = c;
        foreach (var s in boxLights)
            s.Color = c;
    }

    /// <summary>What the cursor is on, or null for a corner or a board without that slot.</summary>
    public Entity? ElementAt(int row, int col)
    {
        int rows = board.nodes.Count, cols = rows > 0 ? board.nodes[0].Count : 0;
        if (rows == 0 || cols == 0 || row < 0 || col < 0 || row > rows + 1 || col > cols + 1)
            return null;
        bool rowInside = row >= 1 && row <= rows, colInside = col >= 1 && col <= cols;
        Entity? e = null;
        if (rowInside && colInside)
            e = board.nodes[row - 1][col - 1];
        else if (colInside && row == 0)
            e = BoxAt(Dir.North, col - 1);
        else if (colInside && row == rows + 1)
            e = BoxAt(Dir.South, col - 1);
        else if (rowInside && col == 0)
            e = BoxAt(Dir.West, row - 1);
        else if (rowInside && col == cols + 1)
            e = BoxAt(Dir.East, row - 1);
        return e != null && e.Active && !e.IsDestroyed ? e : null;
    }

    private Box? BoxAt(Dir d, int i) => (int)d < board.boxes.Count && i < board.boxes[(int)d].Count ? board.boxes[(int)d][i] : null;

    /// <summary>The element under the cursor (the first cell when the cursor is on nothing).</summary>
    public Entity? Cursor
    {
        get
        {
            var e = ElementAt(cursorRow, cursorCol);
            if (e == null && ElementAt(1, 1) is { } first)
            {
                cursorRow = cursorCol = 1;
                e = first;
            }
            return e;
        }
    }

    /// <summary>Moves the cursor one slot, skipping corners and missing slots, wrapping round at the edges.</summary>
    public bool MoveCursor(int dRow, int dCol)
    {
        int rows = board.nodes.Count + 2, cols = (board.nodes.Count > 0 ? board.nodes[0].Count : 0) + 2;
        if (rows <= 2 || cols <= 2 || Cursor == null)
            return false;
        int r = cursorRow, c = cursorCol;
        for (int i = 0; i < rows * cols; i++)
        {
            r = (r + dRow + rows) % rows;
            c = (c + dCol + cols) % cols;
            if (ElementAt(r, c) == null)
                continue;
            cursorRow = r;
            cursorCol = c;
            return true;
        }
        return false;
    }

    /// <summary>Puts the cursor on a cell or a box of this board; false for anything else.</summary>
    public bool MoveCursorTo(Entity element)
    {
        if (element is Node n)
        {
            for (int r = 0; r < board.nodes.Count; r++)
            {
                int c = board.nodes[r].IndexOf(n);
                if (c < 0)
                    continue;
                cursorRow = r + 1;
                cursorCol = c + 1;
                return true;
            }
            return false;
        }
        if (element is Box b && BoxAt(b.dir, b.idx) == b)
        {
            int rows = board.nodes.Count, cols = rows > 0 ? board.nodes[0].Count : 0;
            (cursorRow, cursorCol) = b.dir switch
            {
                Dir.North => (0, b.idx + 1),
                Dir.South => (rows + 1, b.idx + 1),
                Dir.West => (b.idx + 1, 0),
                _ => (b.idx + 1, cols + 1),
            };
            return true;
        }
        return false;
    }

    // ---- Acting as a tap does -------------------------------------------------------------------

    /// <summary>
    /// Taps the cursor's element where it is drawn: whatever the pointer would hit there gets the tap, so a
    /// tutorial's cover over the board takes it as it takes a tap.
    /// </summary>
    public bool TapCursor()
    {
        var e = Cursor;
        if (e == null || Stage.Current is not { } stage)
            return false;
        var hit = stage.Root.HitTest(TapPoint(e));
        return hit != null && FocusNavigator.Tap(hit);
    }

    /// <summary>Locks or unlocks the lit cell as a long press does; on a box it taps it (a satisfied line locks whole).</summary>
    public bool LockLit()
    {
        var e = LitElement();
        if (e == null || Stage.Current is not { } stage || stage.Root.HitTest(TapPoint(e)) != e)
            return false;
        switch (e)
        {
            case Node { enableLock: true } n:
                n.ActionLock();
                return true;
            case Box { IsHighlighted: true } b:
                return FocusNavigator.Tap(b);
        }
        return false;
    }

    /// <summary>Where a tap on the element lands: the middle of its hit area (a box's face may sit off its origin).</summary>
    public static Vector2 TapPoint(Entity e) => e.HitArea is { } h ? e.WorldTransform.Apply(h.Center) : e.WorldPosition;

    // ---- The focus model's side -----------------------------------------------------------------

    public bool CanTakeFocus => Cursor != null;

    public bool TryGetFocusBounds(out Vector2 center, out Vector2 size)
    {
        var e = Cursor;
        if (e == null)
        {
            center = size = Vector2.Zero;
            return false;
        }
        float s = MathF.Abs(e.WorldTransform.ScaleX);
        center = TapPoint(e);
        float side = e is Box ? BOX_LIGHT : CELL_LIGHT;
        size = new Vector2(side * s, side * s);
        return s > 0.01f;
    }

    /// <summary>Boxes are discs: the ring round one is a circle.</summary>
    public bool FocusRound => Cursor is Box;

    public bool HandleKey(Keys key, bool shift)
    {
        switch (key)
        {
            case Keys.Up:
                return MoveCursor(-1, 0);
            case Keys.Down:
                return MoveCursor(1, 0);
            case Keys.Left:
                return MoveCursor(0, -1);
            case Keys.Right:
                return MoveCursor(0, 1);
            case Keys.Space when shift:
                LockLit();
                return true;
            case Keys.Space:
            case Keys.Enter:
                TapCursor();
                return true;
        }
        return false;
    }

    public void FocusChanged(bool focused) => hasFocus = focused;

    // ---- Lights ---------------------------------------------------------------------------------

    /// <summary>The cursor while keys are in use; the cell or box under the pointer otherwise.</summary>
    public Entity? LitElement()
    {
        var focus = Stage.Current?.Focus;
        if (focus != null && focus.KeyboardMode)
            return hasFocus && focus.Focused == this ? Cursor : null;
        return Hovered();
    }

    private Entity? Hovered()
    {
        var hovered = Stage.Current?.Input.Hovered;
        return hovered is Node or Box && hovered.Parent == board ? hovered : null;
    }

    public override void Update(float dt)
    {
        Subscribe();
        if (seenBuild != board.builds)
        {
            // A new grid: its pieces may be the last grid's, but nothing lit or opened there carries over.
            seenBuild = board.builds;
            lit = null;
            bubbleOwner = null;
            reshow = null;
        }
        LocalPosition = board.LocalPosition;
        Scale = board.Scale;
        // The pointer moves the cursor too, so keys go on from where the player looked.
        if (Stage.Current?.Focus.KeyboardMode != true && Hovered() is { } h)
            MoveCursorTo(h);
        if (reshow is { IsDestroyed: false } again)
        {
            var partner = board.GetPartner(again);
            if (!again.IsCurrentShown && partner?.IsCurrentShown != true && !again.IsHighlighted)
                Raise(again, true);
        }
        reshow = null;
        var e = LitElement();
        if (e != lit)
        {
            LightBubble(lit as Box, false);
            lit = e;
            LightBubble(e as Box, true);
        }
        PlaceLights(e);
    }

    private void PlaceLights(Entity? e)
    {
        cellLight.Active = false;
        foreach (var s in boxLights)
            s.Active = false;
        if (e == null)
            return;
        if (e is Node n)
        {
            Light(cellLight, n, CELL_LIGHT);
            for (int r = 0; r < board.nodes.Count; r++)
            {
                int c = board.nodes[r].IndexOf(n);
                if (c < 0)
                    continue;
                LightBox(Dir.North, c);
                LightBox(Dir.South, c);
                LightBox(Dir.West, r);
                LightBox(Dir.East, r);
                break;
            }
            return;
        }
        if (e is Box b)
        {
            LightBox(b.dir, b.idx);
            LightBox((Dir)((int)b.dir ^ 1), b.idx);
        }
    }

    private void LightBox(Dir d, int i)
    {
        if (BoxAt(d, i) is { Active: true } b)
            Light(boxLights[(int)d], b, BOX_LIGHT);
    }

    private void Light(Sprite light, Entity target, float side)
    {
        float s = target.Scale.X;
        if (s <= 0.01f)
            return;
        light.Active = true;
        light.LocalPosition = target.LocalPosition + (target.HitArea?.Center ?? Vector2.Zero) * s;
        light.Size = new Vector2(side * s, side * s);
        // A cell is a rounded tile (the sliced ring); a box is a disc (the round one, not sliced).
        light.SliceUnitsPerPixel = FocusLook.RING_UNITS_PER_PIXEL * 1.6f;
        light.Alpha = LIGHT_ALPHA;
    }

    /// <summary>A lit box shows its line's value as a tap does; the light takes it away again unless a tap changed it since.</summary>
    private void LightBubble(Box? b, bool on)
    {
        if (b == null || b.IsDestroyed || !b.enableTap || b.game == null)
            return;
        var partner = board.GetPartner(b);
        bool shown = b.IsCurrentShown || partner?.IsCurrentShown == true;
        if (on)
        {
            if (shown || b.IsHighlighted)
                return;
            Raise(b, true);
            bubbleOwner = b;
            return;
        }
        if (bubbleOwner == b && shown)
            Raise(b, false);
        bubbleOwner = null;
    }

    private void Raise(Box b, bool show)
    {
        raising = true;
        try
        {
            b.ShowCurrent(show, true);
        }
        finally
        {
            raising = false;
        }
    }

    /// <summary>
    /// A tap on a box: the player takes the bubble over and the light leaves it as it is from then on. A tap
    /// on the box whose value the light already shows keeps it shown (the tap asked to see it), instead of
    /// toggling it away under the pointer.
    /// </summary>
    private void OnBoxEvent(Box b)
    {
        if (raising)
            return;
        if (bubbleOwner != null && b == bubbleOwner)
            reshow = b;
        bubbleOwner = null;
    }

    private void Subscribe()
    {
        var g = board.game;
        if (g == subscribed)
            return;
        Unsubscribe();
        g?.boxCurrentEvent.AddListener(onBoxEvent);
        subscribed = g;
    }

    private void Unsubscribe()
    {
        subscribed?.boxCurrentEvent.RemoveListener(onBoxEvent);
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
