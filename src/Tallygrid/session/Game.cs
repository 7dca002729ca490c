using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using System.Globalization;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The Game screen's controller. It lets the mode's rules build the board, opens it, owns the three
/// board events, checks the board after every switch and ends the game when every line is satisfied;
/// it serves the in-game actions (menu, reset, undo, hint, saving and restoring a position, surrender,
/// re-roll) and the ways on from the game-over panel. Every new game is a new Game screen.
/// </summary>
public sealed partial class Game : Scene, IGameOverHost
{
    public const float HINT_FLIGHT = 0.6f;
    public const float HINT_ZOOM = 1.4f;
    public const float HINT_ZOOM_DUR = 0.3f;
    public const float HINT_HIDE_DELAY = 2f;
    public const float AUTO_SOLVE_DELAY = 1f;

    /// <summary>Rows of the header below the top edge: the title, then the mode header.</summary>
    public const float TITLE_Y = -0.95f;
    public const float MODE_HEADER_Y = -1.8f;

    /// <summary>Depth of the header from the top edge; the zoom display must stay below it.</summary>
    public const float HEADER_DEPTH = 2.3f;

    /// <summary>In landscape the header takes a column at the left of this width; the board has the rest.</summary>
    public const float SIDE_COLUMN = 6.4f;

    /// <summary>Room over the bar for the open menu button's dots when no card rides on the bar.</summary>
    public const float MENU_BUTTON_CLEARANCE = 1.25f;

    /// <summary>Height kept above the board for the zoom display when it is used.</summary>
    public const float ZOOM_ROOM = 1.9f;

    /// <summary>Distance from the top of the game-over card to the middle of the totals.</summary>
    public const float TOTALS_GAP = 0.75f;

    public const string EVENT_HINT_USE = "c_hint_use";
    public const string EVENT_SURRENDER = "c_game_surrender";
    public const string EVENT_REROLL = "c_game_reroll";

    /// <summary>A hint needs a cell that differs from the solution; a fixed level without one has none to give.</summary>
    public const string NO_HINT_TEXT = "There is nothing to hint on this board.";
    public const string SURRENDER_TEXT = "Leave this game?\nThe board will be lost.";

    /// <summary>"~" is replaced by the cost.</summary>
    public const string REROLL_TEXT = "Reroll this level for ~ Coins?\nYou get a new board.";

    public ModeData modeData;
    public readonly Board board;
    public Player? player;
    public Modifier? mod;
    public Theme? theme;
    public int savedScore;
    public readonly List<Move> moves = new(MOVES_RESERVED);

    /// <summary>Moves kept ready for a game's history, so its taps allocate nothing until it grows past them.</summary>
    public const int MOVES_RESERVED = 64;

    /// <summary>The position the player saved on this screen, row by row; empty when none.</summary>
    public readonly List<List<(bool on, bool locked)>> savedState = new();
    public BoardSavedData? savedData;
    public int rewardCoin;
    public int rewardHint;
    public int hintUsage;
    public int binaryLength = 1;
    public bool enableZoomNode;
    public readonly ZoomNode zoomNode;
    public Node? hoveredNode;
    public int rerollCost;
    public bool win;

    /// <summary>The game has ended; nothing ends it again.</summary>
    public bool ended;

    /// <summary>The screen that back and next open; a mode may redirect it.</summary>
    public string nextScene = "Game";
    public bool hintAnimation;
    public Tween? hintAnimationHideDelay;
    public readonly StringBuilder sb = new();

    /// <summary>Draws of the screen itself (which wrong cell a hint shows, the spark's colour).</summary>
    public Random random = Rng.FromTime();

    /// <summary>Makes the rules of the game's mode; a test may hand in its own before the screen starts.</summary>
    public Func<int, Modifier> createModifier = Modifier.Create;

    public readonly EventBox boxCurrentEvent = new();
    public readonly GameEvent nodeSwitchEvent = new();
    public readonly EventNode nodeLockEvent = new();

    // ---- Layout, bottom to top ----------------------------------------------------------------

    public readonly Bg bg;
    public readonly Entity headerBar;

    /// <summary>The title over the mode header; campaign games show their own text here.</summary>
    public readonly Label tmpHeader;
    public readonly ModeHeader modeHeader;

    /// <summary>The sentence a hint leaves above the bottom edge: why its cell is as it must be.</summary>
    public readonly Label tmpHintReason;
    public readonly BtnSmall btnHome;

    /// <summary>The clock of a timed game; hidden in every other mode.</summary>
    public readonly TimeBar timeBar;
    public readonly PanelMenu panelMenu;
    public readonly BtnMenu btnMenu;
    public readonly HintParticle hintParticle;
    public readonly PanelGetHint panelGetHint;
    public readonly PopupConfirm popupSurrender;
    public readonly PopupConfirm popupReroll;
    public readonly PanelGameOver panelGameOver;

    /// <summary>The player's totals, shown over the game-over panel while the rewards count in.</summary>
    public readonly PanelCoin panelCoin;

    /// <summary>Keeps every touch off the screen while the board opens.</summary>
    public readonly Entity transCover;

    private readonly Action checkBoard;
    private readonly Action startGame;
    private readonly Action autoSolve;
    private readonly Action hintLand;
    private readonly Action hintHide;
    private readonly Action hideHintMarks;
    private readonly Action showTotals;
    private readonly Action<float> countCoin;
    private readonly Action<float> countHint;
    private Node? hintNode;
    private int checkSuspended;
    private int coinBefore, hintBefore;

    public Game() : base("Game")
    {
        modeData = GameMan.ins?.modeData ?? new ModeData();
        bg = Add(new Bg());
        board = Add(new Board());
        board.room = BoardRoom;
        zoomNode = Add(new ZoomNode());

        headerBar = Add(new Entity("Header"));
        tmpHeader = headerBar.Add(new Label("Title", "", 0.5f) { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, TITLE_Y), MaxWidth = 6f });
        modeHeader = headerBar.Add(new ModeHeader { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, MODE_HEADER_Y) });
        btnHome = headerBar.Add(new BtnSmall("BtnHome", "Sprites/UI/home") { Anchor = Anchor.TopLeft, AnchorOffset = new Vector2(0.8f, -0.95f) });

        tmpHintReason = Add(new Label("TmpHintReason", "", HINT_TEXT_SIZE) { Anchor = Anchor.Bottom, AnchorOffset = new Vector2(0, HINT_TEXT_Y), Active = false });
        timeBar = Add(new TimeBar { Active = false });
        timeBar.game = this;
        panelMenu = Add(new PanelMenu());
        btnMenu = Add(new BtnMenu { Anchor = Anchor.BottomRight, AnchorOffset = new Vector2(-0.75f, 0.8f) });
        hintParticle = Add(new HintParticle());
        panelGetHint = Add(new PanelGetHint());
        popupSurrender = Add(new PopupConfirm("PopupSurrender", SURRENDER_TEXT));
        popupReroll = Add(new PopupConfirm("PopupReroll", REROLL_TEXT));
        panelGameOver = Add(new PanelGameOver(this));
        // Placed over the game-over card when the game ends, above its dimming.
        panelCoin = Add(new PanelCoin("PanelCoin", autoUpdate: false, autoHide: true) { Anchor = Anchor.Bottom });
        panelCoin.btnRefill.Active = false;
        transCover = Add(new Entity("TransCover") { Active = false });

        checkBoard = CheckBoard;
        startGame = StartGame;
        autoSolve = () => board.Solve(true);
        hintLand = HintLand;
        hintHide = HintHide;
        hideHintMarks = HideHintMarks;
        showTotals = ShowTotals;
        countCoin = v => panelCoin.SetCoin((int)MathF.Round(v));
        countHint = v => panelCoin.SetHint((int)MathF.Round(v));
        InitKeyboard();
    }

    /// <summary>A game to play: a board of at least one cell.</summary>
    public static bool IsPlayable(ModeData? md) => md != null
        // The introduction and the showcase bring their own boards.
        && (md.modeType is MODE_HOWTO or MODE_FANCYAD
            || (md.size is { Length: >= 2 } size && size[0] > 0 && size[1] > 0)
            // A fixed level carries its cells and boxes; its size comes from them when the rules start.
            || (md.nodes is { Length: > 0 } && md.boxes is { Length: > 0 }));

    /// <summary>Whether a new board starts with its cells switched on: the player's choice, on without a profile.</summary>
    public bool DefNodeOn => GameMan.ins?.player?.defNodeOn ?? true;

    /// <summary>Whether generated boards must be solvable by deduction alone: the player's choice, on without a profile.</summary>
    public bool GuessFree => GameMan.ins?.player?.guessFree ?? true;

    private static Tweener? Tweens => Stage.Current?.Tweens;

    private static void Sfx(string clip) => SoundMan.ins?.PlaySfx(clip);

    // ---- Start --------------------------------------------------------------------------------

    protected override void Start()
    {
        var gm = GameMan.ins ?? new GameMan();
        gm.game = this;
        if (!IsPlayable(gm.modeData))
        {
            // Nothing chosen to play (home clears the choice): an empty board would count as won.
            DevLog.LogWithTime("Game - there is no game to play; opening the main menu.");
            Activate();
            OpenScene(MENU_SCENE, Cover.DEFAULT_DURATION);
            return;
        }
        modeData = gm.modeData!;
        player = gm.player;
        theme = gm.theme;
        Move.Reserve(MOVES_RESERVED);
        board.game = this;
        // A shared code brings its own seed; so does a daily puzzle.
        board.UseSeed(modeData.code?.seed ?? gm.TakePuzzleSeed());
        // A seeded run gets a new board on next and re-roll too, the same sequence every run.
        if (gm.nextSeed is ulong seed)
            gm.nextSeed = unchecked(seed * 6364136223846793005UL + 1442695040888963407UL);
        savedData = new BoardSavedData(this);
        if (modeData.mathType == MATH_BINARY)
        {
            binaryLength = modeData.poolIdx != 0 ? 2 : 1;
            enableZoomNode = modeData.poolIdx != 0;
        }
        rerollCost = DataMan.ins?.appData.rerollCost ?? 0;
        tmpHeader.Text = TitleText();
        if (theme != null)
            tmpHeader.Color = theme.textColor;
        LayoutToArea();

        mod = createModifier(modeData.modeType);
        mod.Init();
        mod.InitBoard();
        // A board from content or a saved level was not drawn: grade it as it stands.
        if (board.grade == PuzzleGrade.Unknown && board.nodes.Count > 0)
            board.grade = board.Solver.Analyze(PuzzleSheet.FromBoard(board, binaryLength));
        puzzleCode = board.Code();
        panelMenu.SetCode(puzzleCode);
        panelMenu.ShowMistakeTools(!modeData.isCampaign && modeData.modeType is MODE_CASUAL or MODE_ENDLESS);
        mod.InitHeader();
        // The targets are known now: long ones need pills and more room than the empty grid.
        board.Fit();
        LayoutHeader();
        // Devices may dim the screen after 120 s without input; the desktop window has no such setting
        // of its own and leaves it to the system.

        transCover.Active = true;
        var th = theme;
        if (th != null)
            hintParticle.SetColor(Color.Lerp(th.iconIdleColor, th.iconHoverColor, (float)random.NextDouble()));
        // After the boxes: their highlights are current when the board is checked.
        nodeSwitchEvent.AddListener(checkBoard);
        BindButtons();
        Open(Cover.DEFAULT_DURATION);
        float d = board.Open();
        var tw = Tweens;
        if (tw != null)
            tw.DelayedCall(d, startGame);
        else
            StartGame();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
    }

    private void BindButtons()
    {
        btnHome.btn.Clicked += OnBtnHomeClick;
        btnMenu.btn.Clicked += ToggleMenu;
        panelMenu.btnReset.btn.Clicked += Reset;
        panelMenu.btnUndo.btn.Clicked += Undo;
        panelMenu.btnReroll.btn.Clicked += OnBtnRerollClick;
        panelMenu.btnHint.btn.Clicked += Hint;
        panelMenu.btnSaveState.btn.Clicked += SaveState;
        panelMenu.btnLoadState.btn.Clicked += LoadState;
        // The menu's own home button leads home like the header's.
        panelMenu.btnHome.btn.Clicked += OnBtnHomeClick;
        popupSurrender.btnYes.btn.Clicked += Surrender;
        popupSurrender.btnNo.btn.Clicked += CancelSurrender;
        popupReroll.btnYes.btn.Clicked += Reroll;
        popupReroll.btnNo.btn.Clicked += CancelReroll;
        BindMistakeButtons();
        popupReroll.tmp.Text = popupReroll.tmp.Text.Replace("~", rerollCost.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>"Addition · Casual": the math type and the mode by name.</summary>
    internal string TitleText()
    {
        var data = DataMan.ins?.modeDataList;
        string math = Modifier.MathDataOf(modeData.mathType)?.mathName ?? "";
        string mode = data?.modeNames is { } names && modeData.modeType >= 0 && modeData.modeType < names.Length ? names[modeData.modeType] : "";
        // A daily puzzle names its day instead of its mode.
        if (modeData.dailyDay >= 0)
            mode = "Daily " + DateOnly.FromDayNumber(modeData.dailyDay).ToString("d MMM", CultureInfo.InvariantCulture);
        return mode.Length > 0 && math.Length > 0 ? math + " · " + mode : math + mode;
    }

    private void OnAreaChanged(DesignArea area)
    {
        LayoutToArea();
        board.Fit();
        LayoutHeader();
        mod?.AreaChanged();
    }

    /// <summary>
    /// Title over the mode header, centred. A wide window has room for both in the top left corner; a
    /// board whose zoom display reaches into the header keeps only the mode header, in the title's row.
    /// </summary>
    private void LayoutHeader()
    {
        bool wide = ScreenLayout.IsLandscape(Area);
        // The open menu stops short of the header; where its card cannot, of the header's top row at least,
        // so the buttons and the title stay uncovered.
        panelMenu.fullRise = Area.Height - HeaderDepth(wide);
        panelMenu.maxRise = Area.Height - HeaderRowDepth;
        panelMenu.SetColumn(wide ? SIDE_COLUMN : null);
        btnMenu.Anchor = wide ? Anchor.BottomLeft : Anchor.BottomRight;
        btnMenu.AnchorOffset = new Vector2(wide ? SIDE_COLUMN - 0.75f : -0.75f, 0.8f);
        PlaceOpenMenuButton(wide);
        // The timed mode's bar: across the screen under the header, or in the header's column.
        timeBar.barWidth = wide ? SIDE_COLUMN - 0.8f : null;
        timeBar.Anchor = wide ? Anchor.TopLeft : Anchor.Top;
        timeBar.AnchorOffset = new Vector2(wide ? SIDE_COLUMN * 0.5f : 0f, TimeBar.BAR_Y - (wide ? 0.3f : 0f));
        bool compact = !wide && enableZoomNode && zoomNode.WorldPosition.Y + zoomNode.bg.Size.Y * 0.5f > AppMan.screenH * 0.5f - HEADER_DEPTH;
        tmpHeader.Active = !compact;
        if (wide)
        {
            // Beside the home button; the mode header at its full width (three parts and two gaps).
            float left = 1.55f;
            float half = ModeHeader.RowWidth(GradeText.Word(board.grade) != null) * 0.5f;
            tmpHeader.Anchor = Anchor.TopLeft;
            tmpHeader.HAlign = HAlign.Left;
            tmpHeader.AnchorOffset = new Vector2(left, TITLE_Y);
            tmpHeader.MaxWidth = SIDE_COLUMN - left - 0.3f;
            modeHeader.Anchor = Anchor.TopLeft;
            modeHeader.AnchorOffset = new Vector2(left + half, MODE_HEADER_Y);
            return;
        }
        tmpHeader.Anchor = Anchor.Top;
        tmpHeader.HAlign = HAlign.Center;
        tmpHeader.MaxWidth = 6f;
        tmpHeader.AnchorOffset = new Vector2(0, TITLE_Y);
        modeHeader.Anchor = Anchor.Top;
        modeHeader.AnchorOffset = new Vector2(0, compact ? TITLE_Y : MODE_HEADER_Y);
    }

    /// <summary>
    /// The open menu button docks in the card on the bar; without a card it rides just above the bar, where
    /// the board keeps its distance (see <see cref="BoardRoom"/>).
    /// </summary>
    private void PlaceOpenMenuButton(bool wide)
    {
        var area = Area;
        var bar = wide ? new Vector2(-area.HalfWidth + SIDE_COLUMN * 0.5f, 0f) : Vector2.Zero;
        var rest = (wide ? new Vector2(-area.HalfWidth, 0f) : new Vector2(area.HalfWidth, 0f)) + btnMenu.AnchorOffset;
        btnMenu.openOffset = panelMenu.CardSlot is { } slot ? bar + slot - rest : new Vector2(0f, PanelMenu.HEIGHT);
        btnMenu.openScale = panelMenu.CardSlot != null ? panelMenu.CardScale : 1f;
        if (btnMenu.isOpen)
            btnMenu.SetOpen(true);
    }

    private static DesignArea Area => Stage.Current?.Area ?? new DesignArea(AppMan.screenW, AppMan.screenH);

    /// <summary>Depth of the header's top row from the top edge: the home button's tappable area and a little room.</summary>
    private float HeaderRowDepth => -btnHome.AnchorOffset.Y + BtnSmall.SIZE * 0.65f + 0.1f;

    /// <summary>Depth of the whole header, with the timed mode's bar under it (a little lower in the landscape column).</summary>
    private float HeaderDepth(bool wide) =>
        timeBar.Active ? Math.Max(HEADER_DEPTH, -TimeBar.BAR_Y + (wide ? 0.3f : 0f) + TimeBar.DEPTH + 0.15f) : HEADER_DEPTH;

    /// <summary>
    /// Where the board goes: below the header (and the zoom display) and above the menu bar in portrait;
    /// right of the header's column, above the menu bar, in landscape.
    /// </summary>
    public RectF BoardRoom()
    {
        float zoom = enableZoomNode ? ZOOM_ROOM : 0f;
        var area = Area;
        // In landscape the menu bar slides up in the header's column, so the board takes the full height.
        if (ScreenLayout.IsLandscape(area))
            return ScreenLayout.MainRoom(area, 0f, 0.2f, SIDE_COLUMN, 0.2f + zoom);
        // The timed mode's bar runs across the screen under the header.
        float header = HeaderDepth(false);
        // Without a card on the bar the open menu button rides just above it, at the board's lower right.
        float footer = panelMenu.tools.height > 0 ? PanelMenu.HEIGHT : PanelMenu.HEIGHT + MENU_BUTTON_CLEARANCE;
        return ScreenLayout.MainRoom(area, header + zoom, footer, 0f);
    }

    private void LayoutToArea()
    {
        transCover.HitArea = RectF.Centered(AppMan.screenW, AppMan.screenH);
    }

    public void StartGame()
    {
        transCover.Active = false;
        mod?.StartGame();
        player?.StartGameTimer();
        if (GameMan.ins?.autoSolveFromTop == true)
            Tweens?.DelayedCall(AUTO_SOLVE_DELAY, autoSolve).SetTarget(board);
    }

    /// <summary>For the binary type only: digits per cell, with the zoom display for two.</summary>
    public void SetBinaryLength(int bl)
    {
        if (modeData.mathType != MATH_BINARY)
            return;
        binaryLength = bl;
        enableZoomNode = bl == 2;
    }

    // ---- Checking and the end -------------------------------------------------------------------

    public void CheckBoard()
    {
        // A switched cell changes the position a hint's sentence spoke of.
        OnSwitchHideHint();
        if (checkSuspended > 0 || ended)
            return;
        if (board.Check())
            End(true);
    }

    /// <summary>
    /// Several cells change as one action (reset, undo, loading a position): the board is checked once
    /// afterwards, so a passing mixture of the old and the new position never ends the game.
    /// </summary>
    private void BeginBatch() => checkSuspended++;

    private void EndBatch()
    {
        checkSuspended--;
        CheckBoard();
    }

    public void End(bool isWin)
    {
        if (ended)
            return;
        ended = true;
        win = isWin;
        if (isWin)
            board.AnimateFinish();
        OpenPanelMenu(false);
        player?.StopGameTimer();
        player?.StopAppTimer();
        RecordGame(isWin ? GameResult.Won : GameResult.Lost);
        mod?.GameOver(isWin);
        coinBefore = player?.coin ?? 0;
        hintBefore = player?.hint ?? 0;
        panelGameOver.Show(isWin);
        PlaceTotals();
        // The totals count in beside the rewards; a capped day shows them at once by its warning.
        panelCoin.SetCoin(coinBefore);
        panelCoin.SetHint(hintBefore);
        var tw = Tweens;
        if (rewardCoin > 0 || rewardHint > 0)
        {
            if (tw != null)
                tw.DelayedCall(PanelGameOver.COIN_DELAY, showTotals).SetTarget(panelCoin);
            else
                ShowTotals();
        }
        else if (panelGameOver.coinCapped)
        {
            panelCoin.InstantShow();
        }
    }

    /// <summary>Puts the totals just above the game-over card (the card sits on the bottom edge and is laid out by now).</summary>
    private void PlaceTotals()
    {
        var card = panelGameOver.boxTop;
        float top = card.LocalPosition.Y + card.Size.Y * (1f - card.Pivot.Y);
        panelCoin.AnchorOffset = new Vector2(0, top + TOTALS_GAP);
    }

    private void ShowTotals()
    {
        panelCoin.Show();
        int coin = player?.coin ?? coinBefore, hint = player?.hint ?? hintBefore;
        var tw = Tweens;
        if (tw == null)
        {
            panelCoin.SetCoin(coin);
            panelCoin.SetHint(hint);
            return;
        }
        if (coin != coinBefore)
        {
            Pulse(tw, panelCoin.iconCoin);
            panelCoin.coinTween = tw.Value(coinBefore, coin, PanelCoin.CountDuration(coinBefore, coin), countCoin).SetTarget(panelCoin.tmpCoin);
        }
        if (hint != hintBefore)
        {
            Pulse(tw, panelCoin.iconHint);
            panelCoin.hintTween = tw.Value(hintBefore, hint, PanelCoin.CountDuration(hintBefore, hint), countHint).SetTarget(panelCoin.tmpHint);
        }
    }

    private static void Pulse(Tweener tw, Sprite icon)
    {
        tw.Kill(icon);
        tw.Scale(icon, 1.4f, 0.3f);
        tw.Scale(icon, 1f, 0.3f).SetDelay(0.3f);
    }

    // ---- Every frame ----------------------------------------------------------------------------

    protected override void Tick(float dt)
    {
        WriteRecord();
        var input = Stage.Current?.Input;
        if (input == null || !isActive)
            return;
        TickKeyboard(input);
        if (input.KeyPressed(Keys.Escape))
            OnBackKey();
        // A right click locks the cell under the pointer, as a long press does.
        if (input.RightPressedThisFrame && hoveredNode is { enableLock: true, IsDestroyed: false } n)
            n.ActionLock();
    }

    /// <summary>
    /// The back key: home (through the confirmation) while nothing is over the board; it answers "no"
    /// to an open confirmation. The game-over and hint panels handle the key themselves. While a cover
    /// keeps touches off (the board opening, a screen change) it does nothing: a question asked then
    /// could not be answered.
    /// </summary>
    private void OnBackKey()
    {
        if (transCover.Active || AppMan.ins?.cover is { isShown: true })
            return;
        if (popupSurrender.Active)
        {
            if (popupSurrender.IsOpen)
                CancelSurrender();
            return;
        }
        if (popupReroll.Active)
        {
            if (popupReroll.IsOpen)
                CancelReroll();
            return;
        }
        if (panelGameOver.IsShown || panelGetHint.IsShown)
            return;
        OnBtnHomeClick();
    }

    protected override void OnDestroy()
    {
        // The moves of a game left behind serve the next one.
        Move.ReleaseAll(moves);
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
        if (GameMan.ins?.game == this)
            GameMan.ins.game = null;
    }

    // ---- What the game-over panel sees ----------------------------------------------------------

    ModeData IGameOverHost.modeData => modeData;

    int[] IGameOverHost.boardSize => board.size;

    int IGameOverHost.rewardCoin
    {
        get => rewardCoin;
        set => rewardCoin = value;
    }

    int IGameOverHost.rewardHint
    {
        get => rewardHint;
        set => rewardHint = value;
    }

    int IGameOverHost.hintUsage => hintUsage;

    bool IGameOverHost.IsActive => isActive;

    MathData? IGameOverHost.mathData => mod?.mathData;
}
