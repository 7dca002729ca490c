using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Puzzle;

/// <summary>
/// The play field: a grid of cells framed by edge boxes, its generation and line arithmetic, checking,
/// solving and the opening and finishing animations.
/// </summary>
public sealed partial class Board : Entity
{
    public const float NODE_DIST = 1.6f;

    public IBoardHost? game;
    public readonly int[] size = new int[2];
    public Vector2 displaySize;
    public readonly List<List<Node>> nodes = new();
    public readonly List<List<Box>> boxes = new();
    public readonly List<List<bool>> answers = new();

    /// <summary>Draws for the puzzle itself; seeded so a seed gives the same puzzle.</summary>
    public Random random = Rng.FromTime();

    /// <summary>Draws for animations and the random solver order, kept apart so they never shift the puzzle.</summary>
    public Random visualRandom = Rng.FromTime();

    public Func<Node> nodePre = () => new Node();
    public Func<Box> boxPre = () => new Box();

    private readonly Action playZoom;

    public Board() : base("Board")
    {
        playZoom = () => SoundMan.ins?.PlaySfx("node_zoom");
        isPiece = t => t is Node or Box && ((Entity)t).Parent == this;
        // Cells and boxes sit apart on their grid: drawn part by part, a whole board takes a few batches.
        DrawChildrenInLayers = true;
    }

    private Tweener? Tweens => Stage.Current?.Tweens;

    public int Columns => size[0];
    public int Rows => size[1];

    /// <summary>Grids built so far: work scheduled for one grid (a solver's flips) never touches the next.</summary>
    public int builds;

    // Whether a tween's target is a cell or box of this board, for the one pass that stops their last game's tweens.
    private readonly Func<object, bool> isPiece;
    private readonly List<Node> spareNodes = new();
    private readonly List<Box> spareBoxes = new();

    /// <summary>
    /// (Re)builds the grid for the game's size. The cells and boxes of the last grid are used again, and
    /// when the size changes the missing ones come from the pieces kept between boards (or are made) and
    /// the extra ones are kept there; every piece is then set up as a new one would be. Building raises
    /// no board event: filling the grid reports it once.
    /// </summary>
    public void Init()
    {
        var g = game ?? throw new InvalidOperationException("The board has no game.");
        int cols = g.modeData.size[0], rows = g.modeData.size[1];
        builds++;
        // What the last puzzle left on the board and in the game's history.
        HideHintLines();
        HideMistakeMarks();
        Move.ReleaseAll(g.moves);
        answers.Clear();
        // A new grid has no puzzle yet, so no grade.
        grade = PuzzleGrade.Unknown;
        draws = 0;
        if (cols != size[0] || rows != size[1] || boxes.Count != 4 || nodes.Count != Math.Max(0, rows))
            Regrid(Math.Max(0, cols), Math.Max(0, rows));
        size[0] = cols;
        size[1] = rows;
        StopTweensOfPieces();

        for (int r = 0; r < nodes.Count; r++)
        {
            var row = nodes[r];
            for (int c = 0; c < row.Count; c++)
            {
                var n = row[c];
                n.Name = NodeName(r, c);
                n.Init(0, game);
                n.LocalPosition = new Vector2((c + 1) * NODE_DIST, -(r + 1) * NODE_DIST);
                n.Scale = Vector2.Zero;
            }
        }

        int math = g.modeData.mathType;
        bool startBoxes = math == GameTypes.MATH_SUBTRACT || math == GameTypes.MATH_DIVIDE || math == GameTypes.MATH_COMBO;
        int colCount = nodes.Count > 0 ? nodes[0].Count : Math.Max(0, cols);
        for (int i = 0; i < boxes[(int)Dir.North].Count; i++)
        {
            var b = SetUpBox(Dir.North, i, new Vector2((i + 1) * NODE_DIST, 0));
            b.Scale = Vector2.Zero;
            if (startBoxes)
                b.hideCurrent = true;
        }
        for (int i = 0; i < boxes[(int)Dir.South].Count; i++)
            SetUpBox(Dir.South, i, new Vector2((i + 1) * NODE_DIST, -(nodes.Count + 1) * NODE_DIST));
        for (int i = 0; i < boxes[(int)Dir.West].Count; i++)
        {
            var b = SetUpBox(Dir.West, i, new Vector2(0, -(i + 1) * NODE_DIST));
            if (startBoxes)
                b.hideCurrent = true;
        }
        for (int i = 0; i < boxes[(int)Dir.East].Count; i++)
            SetUpBox(Dir.East, i, new Vector2((colCount + 1) * NODE_DIST, -(i + 1) * NODE_DIST));

        displaySize = new Vector2((size[0] + 1) * NODE_DIST, (size[1] + 1) * NODE_DIST);
        Fit();
    }

    private Box SetUpBox(Dir d, int i, Vector2 position)
    {
        var b = boxes[(int)d][i];
        b.Name = BoxName(d, i);
        b.Init(d, i, game);
        b.LocalPosition = position;
        return b;
    }

    /// <summary>
    /// Gives the grid another shape: every piece leaves the board, then cells row by row and boxes North,
    /// South, West and East come back in that order (as a new board adds them), the old ones first.
    /// </summary>
    private void Regrid(int cols, int rows)
    {
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                RemoveChild(n);
                spareNodes.Add(n);
            }
        }
        foreach (var list in boxes)
        {
            foreach (var b in list)
            {
                RemoveChild(b);
                spareBoxes.Add(b);
            }
        }
        // The lists themselves are kept for the next shape.
        while (nodes.Count > rows)
            nodes.RemoveAt(nodes.Count - 1);
        while (nodes.Count < rows)
            nodes.Add(new List<Node>(cols));
        while (boxes.Count < 4)
            boxes.Add(new List<Box>());
        int spare = 0;
        foreach (var row in nodes)
        {
            row.Clear();
            for (int c = 0; c < cols; c++)
            {
                var n = spare < spareNodes.Count ? spareNodes[spare++] : BoardPieces.TakeNode() ?? nodePre();
                AddChild(n);
                row.Add(n);
            }
        }
        for (int i = spare; i < spareNodes.Count; i++)
            BoardPieces.Give(spareNodes[i]);
        spareNodes.Clear();
        spare = 0;
        for (int d = 0; d < 4; d++)
        {
            var list = boxes[d];
            list.Clear();
            int count = d < 2 ? cols : rows;
            for (int i = 0; i < count; i++)
            {
                var b = spare < spareBoxes.Count ? spareBoxes[spare++] : BoardPieces.TakeBox() ?? boxPre();
                AddChild(b);
                list.Add(b);
            }
        }
        for (int i = spare; i < spareBoxes.Count; i++)
            BoardPieces.Give(spareBoxes[i]);
        spareBoxes.Clear();
    }

    /// <summary>Stops every tween still running on a piece of the grid (a pulse, a zoom, an opening), in one pass.</summary>
    private void StopTweensOfPieces()
    {
        var tweens = Tweens;
        if (tweens == null || tweens.ActiveCount == 0)
            return;
        tweens.KillTargets(isPiece);
    }

    /// <summary>The screen goes, the pieces stay: the next board takes them back.</summary>
    protected override void OnDestroying()
    {
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                RemoveChild(n);
                BoardPieces.Give(n);
            }
        }
        foreach (var list in boxes)
        {
            foreach (var b in list)
            {
                RemoveChild(b);
                BoardPieces.Give(b);
            }
        }
        nodes.Clear();
        boxes.Clear();
        answers.Clear();
    }

    // Scripts find cells and boxes by these names; each is made once per run.
    private static readonly string?[] nodeNames = new string?[GameTypes.MAX_BOARD_SIDE * GameTypes.MAX_BOARD_SIDE];
    private static readonly string?[] boxNames = new string?[4 * GameTypes.MAX_BOARD_SIDE];

    public static string NodeName(int r, int c)
    {
        const int side = GameTypes.MAX_BOARD_SIDE;
        if (r < 0 || c < 0 || r >= side || c >= side)
            return "Node_" + r + "_" + c;
        return nodeNames[r * side + c] ??= "Node_" + r + "_" + c;
    }

    public static string BoxName(Dir d, int i)
    {
        const int side = GameTypes.MAX_BOARD_SIDE;
        if (i < 0 || i >= side)
            return "Box_" + "NSWE"[(int)d] + "_" + i;
        return boxNames[(int)d * side + i] ??= "Box_" + "NSWE"[(int)d] + "_" + i;
    }

    /// <summary>
    /// Height kept free at the top of the board's room: a mode with its own row under the header (the
    /// timed mode's clock) sets it before the board is built.
    /// </summary>
    public float topInset;

    /// <summary>The partner of a box: South for North, East for West, and the reverse.</summary>
    public Box? GetPartner(Box b)
    {
        int list = (int)b.dir ^ 1;
        if (list >= boxes.Count || b.idx >= boxes[list].Count)
            return null;
        return boxes[list][b.idx];
    }

    /// <summary>Starts the opening animation and returns the start delay of its last pick.</summary>
    public float Open()
    {
        var cells = new List<Entity>();
        foreach (var row in nodes)
            cells.AddRange(row);
        var edge = new List<Entity>();
        if (boxes.Count == 4)
        {
            edge.AddRange(boxes[(int)Dir.North]);
            edge.AddRange(boxes[(int)Dir.West]);
        }
        int k = 0;
        float d = 0;
        var tweens = Tweens;
        while (true)
        {
            PickAndGrow(cells, d, tweens);
            PickAndGrow(edge, d, tweens);
            if (cells.Count == 0 && edge.Count == 0)
                return d;
            k++;
            if (k % 2 == 0)
                d += 0.02f;
            if (k % 8 == 0)
                tweens?.DelayedCall(d, playZoom);
        }
    }

    private void PickAndGrow(List<Entity> list, float delay, Tweener? tweens)
    {
        if (list.Count == 0)
            return;
        int i = visualRandom.Next(list.Count);
        var e = list[i];
        list.RemoveAt(i);
        tweens?.Scale(e, Vector2.One, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);
    }

    /// <summary>True when every North and West box shows its highlight.</summary>
    public bool Check()
    {
        // A board without cells, or one whose boxes are not all built, is never solved: an empty
        // grid would otherwise count as won.
        if (boxes.Count < 4 || nodes.Count == 0 || size[0] <= 0 || size[1] <= 0)
            return false;
        if (boxes[(int)Dir.North].Count < size[0] || boxes[(int)Dir.West].Count < size[1])
            return false;
        foreach (var b in boxes[(int)Dir.North])
            if (!b.IsHighlighted)
                return false;
        foreach (var b in boxes[(int)Dir.West])
            if (!b.IsHighlighted)
                return false;
        return true;
    }

    /// <summary>Every cell covered by the solution whose on-state differs from it, row by row.</summary>
    public List<Node> GetWrongNodes()
    {
        var wrong = new List<Node>();
        for (int r = 0; r < nodes.Count && r < answers.Count; r++)
        {
            var row = nodes[r];
            var ans = answers[r];
            for (int c = 0; c < row.Count && c < ans.Count; c++)
                if (row[c].isOn != ans[c])
                    wrong.Add(row[c]);
        }
        return wrong;
    }

    /// <summary>Flips the wrong cells one after another, 1.2 s apart, ignoring locks and recording no moves.</summary>
    public void Solve(bool fromTop)
    {
        var wrong = GetWrongNodes();
        float d = 0;
        var tweens = Tweens;
        while (wrong.Count > 0)
        {
            int i = fromTop ? 0 : visualRandom.Next(wrong.Count);
            var n = wrong[i];
            wrong.RemoveAt(i);
            int build = builds;
            tweens?.DelayedCall(d, () =>
            {
                if (n.IsDestroyed || builds != build)
                    return;
                n.SetOn(!n.isOn);
                n.TouchEffect();
            }).SetTarget(this);
            d += 1.2f;
        }
    }

    public void EnableAll(bool yes)
    {
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                n.enableOn = yes;
                n.enableLock = yes;
            }
        }
        foreach (var list in boxes)
            foreach (var b in list)
                b.enableTap = yes;
    }

    /// <summary>The win animation: on cells pulse in random order, a little later each few picks.</summary>
    public void AnimateFinish()
    {
        var cells = new List<Node>();
        foreach (var row in nodes)
            cells.AddRange(row);
        int s = 0;
        foreach (var n in cells)
            if (n.isOn)
                s++;
        int b = (s + 9) / 10;
        float d = 0;
        var tweens = Tweens;
        for (int i = 1; cells.Count > 0; i++)
        {
            int pick = visualRandom.Next(cells.Count);
            var n = cells[pick];
            cells.RemoveAt(pick);
            if (n.isOn && tweens != null)
            {
                tweens.Scale(n, 1.25f, 0.3f).SetDelay(d);
                tweens.Scale(n, 1f, 0.3f).SetDelay(d + 0.3f);
            }
            if (b > 0)
            {
                if (i % b == 0)
                    d += 0.05f;
                if (i % (2 * b) == 0)
                    tweens?.DelayedCall(d, playZoom);
            }
        }
    }

    /// <summary>Switches every unlocked cell; the changed cells make one move.</summary>
    public void SetAllOn(bool isOn)
    {
        var move = Move.Take(MoveType.ToggleOn);
        foreach (var row in nodes)
        {
            foreach (var n in row)
            {
                if (n.isLocked || n.isOn == isOn)
                    continue;
                n.SetOn(isOn);
                move.AddNode(n);
            }
        }
        if (move.nodes.Count > 0 && game != null)
            game.moves.Add(move);
        else
            Move.Release(move);
    }

    /// <summary>Locks a whole line, or unlocks it when every cell is already locked; returns the new state.</summary>
    public bool ToggleLockLine(bool isCol, int idx)
    {
        var move = Move.Take(MoveType.ToggleLock);
        game?.moves.Add(move);
        bool allLocked = true;
        int count = LineLength(isCol);
        for (int i = 0; i < count; i++)
            if (!LineNode(isCol, idx, i).isLocked)
                allLocked = false;
        bool state = !allLocked;
        for (int i = 0; i < count; i++)
        {
            var n = LineNode(isCol, idx, i);
            if (n.isLocked == state)
                continue;
            n.SetLock(state);
            move.AddNode(n);
        }
        return state;
    }

    /// <summary>Number of cells of a column (the row count) or of a row (the column count).</summary>
    public int LineLength(bool isCol) => isCol ? nodes.Count : (nodes.Count > 0 ? nodes[0].Count : 0);

    /// <summary>The i-th cell of a line: top to bottom for a column, left to right for a row.</summary>
    public Node LineNode(bool isCol, int idx, int i) => isCol ? nodes[i][idx] : nodes[idx][i];
}
