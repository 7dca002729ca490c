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
        // Cells and boxes sit apart on their grid: drawn part by part, a whole board takes a few batches.
        DrawChildrenInLayers = true;
    }

    private Tweener? Tweens => Stage.Current?.Tweens;

    public int Columns => size[0];
    public int Rows => size[1];

    public void Init()
    {
        var g = game ?? throw new InvalidOperationException("The board has no game.");
        size[0] = g.modeData.size[0];
        size[1] = g.modeData.size[1];
        foreach (var row in nodes)
            foreach (var n in row)
                n.Destroy();
        foreach (var list in boxes)
            foreach (var b in list)
                b.Destroy();
        nodes.Clear();
        boxes.Clear();
        answers.Clear();
        // A new grid has no puzzle yet, so no grade.
        grade = PuzzleGrade.Unknown;
        draws = 0;
        for (int i = 0; i < 4; i++)
            boxes.Add(new List<Box>());

        for (int r = 0; r < size[1]; r++)
        {
            var row = new List<Node>(size[0]);
            for (int c = 0; c < size[0]; c++)
            {
                var n = nodePre();
                n.Name = "Node_" + r + "_" + c;
                AddChild(n);
                row.Add(n);
                n.Init(0, game);
                n.LocalPosition = new Vector2((c + 1) * NODE_DIST, -(r + 1) * NODE_DIST);
                n.Scale = Vector2.Zero;
            }
            nodes.Add(row);
        }

        int math = g.modeData.mathType;
        bool startBoxes = math == GameTypes.MATH_SUBTRACT || math == GameTypes.MATH_DIVIDE || math == GameTypes.MATH_COMBO;
        for (int i = 0; i < size[0]; i++)
        {
            var b = CreateBox(Dir.North, i, new Vector2((i + 1) * NODE_DIST, 0));
            b.Scale = Vector2.Zero;
            if (startBoxes)
                b.hideCurrent = true;
        }
        for (int i = 0; i < size[0]; i++)
            CreateBox(Dir.South, i, new Vector2((i + 1) * NODE_DIST, -(size[1] + 1) * NODE_DIST));
        for (int i = 0; i < size[1]; i++)
        {
            var b = CreateBox(Dir.West, i, new Vector2(0, -(i + 1) * NODE_DIST));
            if (startBoxes)
                b.hideCurrent = true;
        }
        for (int i = 0; i < size[1]; i++)
            CreateBox(Dir.East, i, new Vector2((size[0] + 1) * NODE_DIST, -(i + 1) * NODE_DIST));

        displaySize = new Vector2((size[0] + 1) * NODE_DIST, (size[1] + 1) * NODE_DIST);
        Fit();
    }

    private Box CreateBox(Dir d, int i, Vector2 position)
    {
        var b = boxPre();
        b.Name = "Box_" + "NSWE"[(int)d] + "_" + i;
        AddChild(b);
        b.Init(d, i, game);
        b.LocalPosition = position;
        boxes[(int)d].Add(b);
        return b;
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
            tweens?.DelayedCall(d, () =>
            {
                if (n.IsDestroyed)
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
