using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// The Game screen's controller: builds and opens the board, owns the three board events, checks the
/// board after every switch and ends the game when every line is satisfied.
/// </summary>
public sealed partial class Game : Scene
{
    public ModeData modeData;
    public readonly Board board;
    public Theme? theme;
    public readonly List<Move> moves = new();
    public int binaryLength = 1;
    public bool enableZoomNode;
    public readonly ZoomNode zoomNode;
    public Node? hoveredNode;
    public bool win;
    public bool ended;

    public readonly EventBox boxCurrentEvent = new();
    public readonly GameEvent nodeSwitchEvent = new();
    public readonly EventNode nodeLockEvent = new();

    public readonly Sprite bg;
    public readonly Label title;
    public readonly Label subtitle;
    public readonly Entity transCover;
    public readonly Label winBanner;

    private readonly Action checkBoard;
    private readonly Action startGame;

    public Game() : base("Game")
    {
        modeData = GameMan.ins?.modeData ?? new ModeData();
        bg = Add(new Sprite("Bg") { FillWhenMissing = true });
        board = Add(new Board());
        zoomNode = Add(new ZoomNode());
        title = Add(new Label("Title", "", 0.62f) { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, -1.0f), MaxWidth = 8f });
        subtitle = Add(new Label("Subtitle", "", 0.42f) { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, -1.75f), MaxWidth = 8f });
        winBanner = Add(new Label("WinBanner", "Solved!", 0.95f) { Anchor = Anchor.Bottom, AnchorOffset = new Vector2(0, 2.2f), Active = false });
        transCover = Add(new Entity("TransCover") { Active = false });
        checkBoard = CheckBoard;
        startGame = StartGame;
    }

    /// <summary>Whether a new board starts with its cells switched on: the player's choice, on without a profile.</summary>
    public bool DefNodeOn => GameMan.ins?.player?.defNodeOn ?? true;

    private Tweener? Tweens => Stage.Current?.Tweens;

    protected override void Start()
    {
        var gm = GameMan.ins ?? new GameMan();
        gm.game = this;
        modeData = gm.modeData ?? modeData;
        theme = gm.theme;
        if (modeData.mathType == MATH_BINARY)
        {
            binaryLength = modeData.poolIdx != 0 ? 2 : 1;
            enableZoomNode = modeData.poolIdx != 0;
        }
        ApplyTheme();
        LayoutToArea();
        board.game = this;
        board.random = gm.TakePuzzleRng();
        board.Init();
        board.InitRandomValues();
        transCover.Active = true;
        nodeSwitchEvent.AddListener(checkBoard);
        Open(Cover.DEFAULT_DURATION);
        float d = board.Open();
        Tweens?.DelayedCall(d, startGame);
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
    }

    private void ApplyTheme()
    {
        var th = theme;
        if (th == null)
            return;
        var bgPath = th.GetSprite("bg");
        bg.TexturePath = bgPath;
        bg.Color = bgPath != null ? Color.White : th.bgColor;
        title.Color = th.textColor;
        subtitle.Color = th.text2Color;
        winBanner.Color = th.iconHoverColor;
        var data = DataMan.ins?.modeDataList;
        string math = data?.mathList is { } list && modeData.mathType >= 0 && modeData.mathType < list.Length ? list[modeData.mathType].mathName : "";
        string mode = data?.modeNames is { } names && modeData.modeType >= 0 && modeData.modeType < names.Length ? names[modeData.modeType] : "";
        title.Text = mode.Length > 0 ? math + " · " + mode : math;
        subtitle.Text = modeData.size[0].ToString(CultureInfo.InvariantCulture) + " x " + modeData.size[1].ToString(CultureInfo.InvariantCulture);
    }

    private void OnAreaChanged(DesignArea area)
    {
        LayoutToArea();
        board.Fit();
    }

    private void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        bg.Size = new Vector2(w, h);
        transCover.HitArea = RectF.Centered(w, h);
    }

    public void StartGame()
    {
        transCover.Active = false;
    }

    public void CheckBoard()
    {
        if (!ended && board.Check())
            End(true);
    }

    public void End(bool isWin)
    {
        win = isWin;
        ended = true;
        if (isWin)
            board.AnimateFinish();
        // Nothing may switch a finished board and end it again.
        transCover.Active = true;
        winBanner.Active = isWin;
        if (isWin && Tweens is { } tw)
        {
            winBanner.Scale = Vector2.Zero;
            tw.Scale(winBanner, 1f, 0.45f).SetDelay(0.3f).SetEase(Ease.OutBack);
        }
    }

    protected override void Tick(float dt)
    {
        var input = Stage.Current?.Input;
        if (input == null || !isActive)
            return;
        // A right click locks the cell under the pointer, as a long press does.
        if (input.RightPressedThisFrame && hoveredNode is { enableLock: true, IsDestroyed: false } n)
            n.ActionLock();
    }

    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
        if (GameMan.ins?.game == this)
            GameMan.ins.game = null;
    }
}
