using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Puzzle;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// Showcase: a fixed 3x3 addition board over which the hand points at the top row while the head adds it
/// up in its balloon ("1+2+3=4?"). The game then presents itself as an introduction game and can be
/// played normally once the timeline has run.
/// </summary>
public class MD_99 : Modifier
{
    /// <summary>The scripted showcase is no game of the player's.</summary>
    public override bool RecordsHistory => false;

    public const float GROW = 1.4f;
    public const float GROW_DUR = 0.4f;
    public const float SHRINK_DUR = 0.2f;
    public const float HAND_DUR = 0.6f;

    /// <summary>The showcase board: numbers row by row, then the column targets and the row targets.</summary>
    public static readonly int[][] NODES = { new[] { 1, 2, 3 }, new[] { 4, 1, 3 }, new[] { 2, 2, 1 } };
    public static readonly int[] COLUMN_TARGETS = { 5, 3, 4 };
    public static readonly int[] ROW_TARGETS = { 4, 5, 3 };

    public IntList[]? nodes;
    public IntList[]? boxes;

    /// <summary>The whole timeline, for tests and for leaving early.</summary>
    public Sequence? sequence;

    public override void Init()
    {
        base.Init();
        nodes = Array.ConvertAll(NODES, r => new IntList { ints = (int[])r.Clone() });
        boxes = new[] { new IntList { ints = (int[])COLUMN_TARGETS.Clone() }, new IntList { ints = (int[])ROW_TARGETS.Clone() } };
        var g = game!;
        g.modeData.size = FixedLevel.SizeOf(boxes);
        // From here on the game shows and reports itself as an introduction game.
        g.modeData.modeType = Game.MODE_HOWTO;
        g.tmpHeader.Text = g.TitleText();
        g.head.Show();
    }

    public override void InitBoard()
    {
        FixedLevel.Fill(board!, nodes!, boxes!, null, null);
        LayoutMascots();
    }

    /// <summary>The head under the board with its balloon to the right; beside the board when the window is low.</summary>
    public void LayoutMascots()
    {
        var g = game!;
        var b = g.board;
        float s = b.Scale.X;
        float bottom = -b.LocalPosition.Y - Box.SIZE * 0.6f * s;
        float floor = -AppMan.screenH * 0.5f + 0.4f;
        var head = g.head;
        float width = Head.FACE_SIZE + 0.1f + Head.BALLOON_W;
        if (bottom - floor >= Head.FACE_SIZE + 0.2f)
            head.LocalPosition = new Vector2(-width * 0.5f + Head.FACE_SIZE * 0.5f, (bottom + floor) * 0.5f);
        else
            head.LocalPosition = new Vector2(b.LocalPosition.X - width - 0.2f + Head.FACE_SIZE * 0.5f, 0);
        g.hand.LocalPosition = head.LocalPosition + new Vector2(Head.FACE_SIZE * 0.5f, Head.FACE_SIZE * 0.5f);
    }

    /// <summary>
    /// The board moved: the head follows it, and a hand whose timeline has begun jumps to its last
    /// point, since the timeline's moves were aimed at where the cells used to be.
    /// </summary>
    public override void AreaChanged()
    {
        LayoutMascots();
        if (sequence == null)
            return;
        if (sequence.IsActive)
            sequence.Complete();
        var hand = game!.hand;
        hand.LocalPosition = game.board.boxes[(int)Dir.East][0].WorldPosition;
        hand.Rotation = 0f;
    }

    public override void StartGame()
    {
        var g = game!;
        var tw = Stage.Current?.Tweens;
        if (tw == null)
            return;
        var head = g.head;
        var hand = g.hand;
        var n0 = g.board.nodes[0][0];
        var n1 = g.board.nodes[0][1];
        var n2 = g.board.nodes[0][2];
        var target = g.board.boxes[(int)Dir.East][0];

        head.tmp.Text = "";
        tw.DelayedCall(0.6f, hand.Show).SetTarget(hand);
        tw.DelayedCall(1.0f, head.ShowBalloon).SetTarget(head);
        tw.DelayedCall(1.4f, () => head.tmp.Text = "1").SetTarget(head);
        tw.DelayedCall(2.5f, () => head.tmp.Text += "+2").SetTarget(head);
        tw.DelayedCall(3.5f, () =>
        {
            head.tmp.Text += "+3";
            head.SetEyebrows(1);
        }).SetTarget(head);
        tw.DelayedCall(4.5f, () =>
        {
            head.tmp.Text += "=4?";
            head.SetEyebrows(0);
        }).SetTarget(head);

        var seq = tw.CreateSequence();
        seq.Insert(1.0f, tw.Move(hand, n0.WorldPosition, HAND_DUR));
        seq.Insert(1.4f, Grow(tw, n0));
        seq.Insert(2.0f, tw.Scale(n0, 1f, SHRINK_DUR));
        seq.Insert(2.2f, tw.Move(hand, n1.WorldPosition, HAND_DUR));
        seq.Insert(2.4f, Grow(tw, n1));
        seq.Insert(2.4f, tw.Rotate(hand, -10f, HAND_DUR));
        seq.Insert(3.0f, tw.Scale(n1, 1f, SHRINK_DUR));
        seq.Insert(3.4f, tw.Move(hand, n2.WorldPosition, HAND_DUR));
        seq.Insert(3.4f, tw.Rotate(hand, -15f, HAND_DUR));
        seq.Insert(3.4f, Grow(tw, n2));
        seq.Insert(4.0f, tw.Scale(n2, 1f, SHRINK_DUR));
        seq.Insert(4.4f, tw.Move(hand, target.WorldPosition, HAND_DUR));
        seq.Insert(4.4f, tw.Rotate(hand, 0f, HAND_DUR));
        seq.Insert(4.4f, Grow(tw, target));
        seq.Insert(5.4f, tw.Scale(target, 1f, SHRINK_DUR));
        seq.SetTarget(hand);
        sequence = seq;
    }

    private static Tween Grow(Tweener tw, Entity e) => tw.Scale(e, GROW, GROW_DUR).SetEase(Ease.OutBack);
}
