using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// The tutorial overlay of an introduction level. Each step shows a sentence, speaks its voice line, frames
/// the elements it talks about and waits for one thing: a tap anywhere, or one switch or lock of one cell
/// or box while the rest of the board is disabled. The action itself takes effect as usual.
/// </summary>
public sealed class Howto : ThemedUI
{
    public const int TARGET_ANY = HowtoStep.TARGET_ANY;
    public const int TARGET_ON = HowtoStep.TARGET_ON;
    public const int TARGET_LOCK = HowtoStep.TARGET_LOCK;

    public const float TEXT_IN = 0.3f;
    public const float TEXT_OUT = 0.2f;
    public const float NEXT_DELAY = 0.6f;
    public const float TEXT_SIZE = 0.42f;
    public const float MAX_TEXT_W = 8.2f;

    /// <summary>Height kept free at the top and the bottom of the screen: the header and the menu stay usable.</summary>
    public const float EDGE_FREE = 2f;

    public Game? game;
    public HowtoData? data;
    public HowtoStep? step;
    public int idx;
    public bool isActive;
    public readonly List<HowtoPointer> pointers = new();

    /// <summary>Catches a tap anywhere over the board; between steps it blocks the board.</summary>
    public readonly Button cover;
    public readonly CRect coverRect;

    /// <summary>The sentence on its card; the group fades as one.</summary>
    public readonly Entity sentence;
    public readonly Sprite card;
    public readonly Label tmp;

    private readonly Action onNodeSwitch;
    private readonly Action<Node> onNodeLock;
    private readonly Action<Box> onBoxEvent;
    private readonly Action showNext;
    private Game? subscribed;
    private float laidOutW, laidOutH;

    public Howto() : base("Howto")
    {
        cover = Add(new Button("Cover"));
        coverRect = cover.Add(new CRect("CoverRect", spriteRenderer: false) { autoFullScreen = false });
        sentence = Add(new Entity("Sentence") { Alpha = 0 });
        card = sentence.Add(new Sprite("Card", "Sprites/UI/rounded") { SliceUnitsPerPixel = 0.22f / 32f });
        tmp = sentence.Add(new Label("Tmp", "", TEXT_SIZE) { WrapWidth = MAX_TEXT_W, LineSpacing = 1.1f });
        onNodeSwitch = OnNodeSwitch;
        onNodeLock = OnNodeLock;
        onBoxEvent = OnBoxEvent;
        showNext = () => Show(idx + 1);
        cover.Clicked += OnCoverClick;
        Active = false;
        updateOnAwake = false;
    }

    private Board? Board => game?.board;

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        tmp.Color = theme.textColor;
        card.Color = theme.bg2Color;
    }

    /// <summary>Binds to the open game and its tutorial, takes over the board's input and shows the overlay.</summary>
    public void Init()
    {
        game = Game.Current;
        var g = game ?? throw new InvalidOperationException("The tutorial needs an open game.");
        var list = DataMan.ins?.howtoDataList.howtoList;
        int math = g.modeData.mathType;
        data = list != null && math >= 0 && math < list.Length ? list[math] : null;
        // The lines decode on workers while the board opens, so each step speaks at once.
        if (data?.steps is { } steps)
            SoundMan.ins?.PrefetchVoices(steps.Select(st => st.voice));
        UpdateTheme(null);
        LayoutCover();
        Unsubscribe();
        g.nodeSwitchEvent.AddListener(onNodeSwitch);
        g.nodeLockEvent.AddListener(onNodeLock);
        g.boxCurrentEvent.AddListener(onBoxEvent);
        subscribed = g;
        Active = true;
        cover.Active = true;
        g.board.EnableAll(false);
    }

    /// <summary>Shows step <paramref name="i"/>; past the last step the player finishes the board freely.</summary>
    public void Show(int i)
    {
        var board = Board;
        var steps = data?.steps;
        if (board == null || steps == null || i >= steps.Length || i < 0)
        {
            cover.Active = false;
            board?.EnableAll(true);
            return;
        }
        idx = i;
        step = steps[i];
        isActive = true;
        cover.Active = step.target == TARGET_ANY;

        tmp.Text = step.text;
        LayoutSentence();
        var tw = Stage.Current?.Tweens;
        tw?.Kill(sentence);
        sentence.Alpha = 0;
        if (tw != null)
            tw.Fade(sentence, 1f, TEXT_IN);
        else
            sentence.Alpha = 1;
        SoundMan.ins?.PlayVoice(step.voice);

        var entries = step.pointers ?? Array.Empty<IntList>();
        foreach (var e in entries)
        {
            if (e.ints is not { Length: 4 } p || Element(p[0], p[1]) is not { } a || Element(p[2], p[3]) is not { } b)
                continue;
            pointers.Add(HowtoPointer.Create(board, a.LocalPosition, b.LocalPosition));
        }
        if (step.target != TARGET_ANY && entries.Length > 0 && entries[0].ints is { Length: 4 } first)
        {
            switch (Element(first[0], first[1]))
            {
                case Box box:
                    box.enableTap = true;
                    break;
                case Node node when step.target == TARGET_ON:
                    node.enableOn = true;
                    break;
                case Node node:
                    node.enableLock = true;
                    break;
            }
        }
    }

    /// <summary>Ends the step: the board is blocked and disabled, the frames go back to the pool.</summary>
    public void Stop()
    {
        isActive = false;
        cover.Active = true;
        Board?.EnableAll(false);
        foreach (var p in pointers)
            p.Banish();
        pointers.Clear();
    }

    /// <summary>Ends the step, fades its sentence out and shows the next one 0.6 s later.</summary>
    public void Next()
    {
        Stop();
        var tw = Stage.Current?.Tweens;
        if (tw == null)
        {
            Show(idx + 1);
            return;
        }
        tw.Kill(sentence);
        tw.Fade(sentence, 0f, TEXT_OUT);
        tw.DelayedCall(NEXT_DELAY, showNext).SetTarget(this);
    }

    public void OnCoverClick()
    {
        if (isActive)
            Next();
    }

    public void OnNodeSwitch()
    {
        if (isActive && step?.target == TARGET_ON)
            Next();
    }

    public void OnNodeLock(Node node)
    {
        if (isActive && step?.target == TARGET_LOCK)
            Next();
    }

    /// <summary>Showing a line's current value is the action of a switching step too.</summary>
    public void OnBoxEvent(Box box) => OnNodeSwitch();

    /// <summary>
    /// A board element by its reference: a list below 10 is a row of cells (index = column); 10 to 13 are
    /// the North, South, West and East boxes (index = box). Null when the board has no such element.
    /// </summary>
    public Entity? Element(int list, int index)
    {
        var board = Board;
        if (board == null || index < 0)
            return null;
        if (list >= 0 && list < 10)
            return list < board.nodes.Count && index < board.nodes[list].Count ? board.nodes[list][index] : null;
        int d = list - 10;
        if (d < 0 || d >= board.boxes.Count)
            return null;
        return index < board.boxes[d].Count ? board.boxes[d][index] : null;
    }

    public override void Update(float dt)
    {
        // The window changed shape: the cover and the sentence follow the new area and board.
        if (AppMan.screenW != laidOutW || AppMan.screenH != laidOutH)
        {
            LayoutCover();
            LayoutSentence();
        }
    }

    private void LayoutCover()
    {
        laidOutW = AppMan.screenW;
        laidOutH = AppMan.screenH;
        coverRect.SetSize(AppMan.screenW, Math.Max(0, AppMan.screenH - 2 * EDGE_FREE));
        cover.HitArea = RectF.Centered(coverRect.size);
    }

    /// <summary>
    /// Over the board, in the space between the header and the board's top boxes; when that space is too
    /// low for the sentence, beside the board on a wide window, else under it.
    /// </summary>
    public void LayoutSentence()
    {
        var board = Board;
        if (board == null)
            return;
        float w = AppMan.screenW, h = AppMan.screenH;
        float s = board.Scale.X;
        float boardHalfW = (board.displaySize.X * 0.5f + Box.SIZE * 0.5f) * s;
        float boardTop = board.LocalPosition.Y + Box.SIZE * 0.6f * s;
        float headerBottom = h * 0.5f - Game.HEADER_DEPTH;
        float wrap = Math.Min(MAX_TEXT_W, w - 1.2f);
        tmp.WrapWidth = wrap;
        var size = tmp.TextSize;
        float cardH = size.Y + 0.5f;
        float gapAbove = headerBottom - boardTop;
        float sideRoom = w * 0.5f - boardHalfW - 0.6f;
        Vector2 pos;
        if (gapAbove >= cardH + 0.2f)
        {
            pos = new Vector2(0, boardTop + gapAbove * 0.5f);
        }
        else if (sideRoom >= 5f)
        {
            wrap = Math.Min(MAX_TEXT_W, sideRoom - 0.6f);
            tmp.WrapWidth = wrap;
            size = tmp.TextSize;
            cardH = size.Y + 0.5f;
            pos = new Vector2(boardHalfW + sideRoom * 0.5f + 0.3f, 0);
        }
        else
        {
            float boardBottom = -board.LocalPosition.Y - Box.SIZE * 0.6f * s;
            pos = new Vector2(0, boardBottom - 0.3f - cardH * 0.5f);
        }
        sentence.LocalPosition = pos;
        card.Size = new Vector2(Math.Min(size.X, wrap) + 0.7f, cardH);
    }

    private void Unsubscribe()
    {
        if (subscribed == null)
            return;
        subscribed.nodeSwitchEvent.RemoveListener(onNodeSwitch);
        subscribed.nodeLockEvent.RemoveListener(onNodeLock);
        subscribed.boxCurrentEvent.RemoveListener(onBoxEvent);
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
