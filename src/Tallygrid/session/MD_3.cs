using System.Globalization;
using Tallygrid.Engine.Tweens;
using Tallygrid.Progress;
using Tallygrid.Puzzle;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// Endless mode: an unending chain of levels of one math type, each on a pool and size drawn from the
/// content's endless ranges. The unfinished level lives in the board snapshot, so it comes back on the
/// next visit, also after the game was killed; a win counts the level and submits it to the math
/// type's leaderboard. The header shows the level where other modes show the board size.
/// </summary>
public class MD_3 : Modifier
{
    /// <summary>Leaving keeps the level to come back to: it is no loss.</summary>
    public override bool SurrenderLoses => false;

    public const string SURRENDER_TEXT = "Do you wish to go back to main menu?\nYour progress will be saved.";
    public const string EVENT_ENDLESS_LEVEL = "c_endless_level";

    /// <summary>Delays of the game-over header's math icon, mode icon and size after the panel opens.</summary>
    public const float PANEL_MATH_DELAY = 0.3f;
    public const float PANEL_MODE_DELAY = 0.5f;
    public const float PANEL_SIZE_DELAY = 0.7f;

    /// <summary>
    /// Changes on the board are written to the snapshot this long after the first of them, so a burst
    /// (a line lock, a reset) is one write and a killed game loses at most this much of its marks.
    /// </summary>
    public const float SAVE_DELAY = 0.25f;

    /// <summary>The level being played: levels completed + 1.</summary>
    public int level;

    private Action? showLevel;
    private Action? saveBoard;
    private Tween? pendingSave;

    public override void Init()
    {
        base.Init();
        var g = game!;
        g.savedScore = player?.LoadScore(ScoreKey(g.modeData.mathType)) ?? 0;
        level = g.savedScore + 1;
        g.popupSurrender.tmp.Text = SURRENDER_TEXT;
        g.panelMenu.btnReroll.Active = true;
    }

    /// <summary>The one score of a math type's endless mode: its completed levels.</summary>
    public static string ScoreKey(int mathType) => Player.GetScoreKey(mathType, Game.MODE_ENDLESS, 0, 0);

    /// <summary>The saved level when it is whole and fits the content, else a new level drawn from the endless ranges.</summary>
    public override void InitBoard()
    {
        var g = game!;
        var saved = g.savedData ??= new BoardSavedData(g);
        if (!saved.Exists() || !Resume(saved))
            NewLevel();
        g.nodeSwitchEvent.AddListener(OnBoardChanged);
        g.nodeLockEvent.AddListener(OnBoardLocked);
    }

    /// <summary>Builds the saved level; false, with one log line, when the slot cannot be played as it is.</summary>
    private bool Resume(BoardSavedData saved)
    {
        var g = game!;
        var md = g.modeData;
        string? why = null;
        if (!saved.LoadConfig())
            why = saved.refusal ?? "its pool or size is not usable";
        else if (!InEndlessRange(md.size))
            why = "its size " + SizeText(md.size) + " is outside the endless sizes";
        if (why == null)
        {
            md.numberPool = mathData?.numberPools?[md.poolIdx];
            ApplyBinaryRule(md.poolIdx);
            board!.Init();
            if (!saved.Load())
                why = saved.refusal ?? "its cells are damaged";
        }
        if (why == null)
            return true;
        DevLog.LogWithTime("Endless - the saved " + (mathData?.mathName ?? "") + " level is not restored (" + why + "); a new level starts.");
        return false;
    }

    private bool InEndlessRange(int[] size)
    {
        if (mathData?.endlessSize is not { Length: 4 } e)
            return size is { Length: 2 } && size[0] >= 1 && size[1] >= 1;
        return size is { Length: 2 } && size[0] >= e[0] && size[0] <= e[2] && size[1] >= e[1] && size[1] <= e[3];
    }

    /// <summary>A new level: a pool and a size drawn uniformly (both bounds included), saved at once.</summary>
    private void NewLevel()
    {
        var g = game!;
        var md = g.modeData;
        var rng = board!.random;
        g.savedData = new BoardSavedData(g);
        var pools = mathData?.numberPools;
        int pool = pools is { Length: > 0 } ? rng.Next(pools.Length) : 0;
        md.poolIdx = pool;
        md.numberPool = pools is { Length: > 0 } ? pools[pool] : md.numberPool;
        ApplyBinaryRule(pool);
        if (mathData?.endlessSize is { Length: 4 } e)
        {
            int cols = rng.Next(e[0], Math.Max(e[0], e[2]) + 1);
            int rows = rng.Next(e[1], Math.Max(e[1], e[3]) + 1);
            if (md.size is not { Length: 2 })
                md.size = new int[2];
            md.size[0] = cols;
            md.size[1] = rows;
        }
        // The size is drawn, not chosen: the endless score has no size index.
        md.sizeIdx = 0;
        // The level's own seed from the same stream, so its code names the board without the draws above.
        board.UseSeed(GameMan.NewSeed(rng as Rng ?? Rng.FromTime()));
        board.Init();
        board.InitRandomValues();
        g.savedData.Save();
    }

    /// <summary>Binary boards on any pool but the first carry two digits a cell and the zoom display.</summary>
    private void ApplyBinaryRule(int pool)
    {
        var g = game!;
        if (g.modeData.mathType != Game.MATH_BINARY)
            return;
        g.binaryLength = pool != 0 ? 2 : 1;
        g.enableZoomNode = pool != 0;
    }

    /// <summary>The base header, then the level in the size's place once the base has written the size.</summary>
    public override void InitHeader()
    {
        base.InitHeader();
        var header = game!.modeHeader;
        showLevel ??= () => header.SetSize(level.ToString(CultureInfo.InvariantCulture), ModeHeader.SIZE_WIDTH);
        var tw = Engine.Stage.Current?.Tweens;
        if (tw == null)
            showLevel();
        else
            tw.DelayedCall(HEADER_SIZE_DELAY, showLevel).SetTarget(header);
    }

    /// <summary>Leaving for the main menu keeps the level as it stands.</summary>
    public override void Surrender()
    {
        CancelSave();
        game!.savedData?.Save();
    }

    private void OnBoardChanged() => ScheduleSave();

    private void OnBoardLocked(Node _) => ScheduleSave();

    /// <summary>Keeps the snapshot in step with the board while it is played, one write per burst of changes.</summary>
    private void ScheduleSave()
    {
        var g = game;
        if (g == null || g.ended || pendingSave != null)
            return;
        saveBoard ??= SaveNow;
        var tw = Engine.Stage.Current?.Tweens;
        if (tw == null)
        {
            SaveNow();
            return;
        }
        pendingSave = tw.DelayedCall(SAVE_DELAY, saveBoard).SetTarget(g.board);
    }

    private void SaveNow()
    {
        pendingSave = null;
        var g = game;
        if (g == null || g.ended)
            return;
        g.savedData?.Save();
    }

    private void CancelSave()
    {
        pendingSave?.Kill();
        pendingSave = null;
    }

    /// <summary>
    /// A won level is done with: the snapshot is cleared, the level counted and submitted, and the
    /// game-over panel shows the math, the mode and the level reached.
    /// </summary>
    public override void GameOver(bool win)
    {
        CancelSave();
        base.GameOver(win);
        if (!win)
            return;
        var g = game!;
        g.savedData?.Clear();
        SubmitLevel(level);
        ShowPanelHeader();
        bool gpg = AppMan.ins?.GPG_ON == true;
        g.panelGameOver.btnLeaderboard.Active = gpg;
        var md = g.modeData;
        var inv = CultureInfo.InvariantCulture;
        FirebaseMan.ins?.LogEvent(EVENT_ENDLESS_LEVEL,
            new FbParam("math", mathData?.codeName ?? ""),
            new FbParam("mode", (long)md.modeType),
            new FbParam("pool_idx", (long)md.poolIdx),
            new FbParam("size", g.board.size[0].ToString(inv) + "x" + g.board.size[1].ToString(inv)),
            new FbParam("level", (long)level));
    }

    /// <summary>
    /// Records <paramref name="reached"/> as the levels completed and, with the games service on in a
    /// release build, submits it to the math type's leaderboard.
    /// </summary>
    public void SubmitLevel(int reached)
    {
        var md = game!.modeData;
        player?.SaveScore(ScoreKey(md.mathType), reached);
        var app = AppMan.ins;
        if (app is { GPG_ON: true, releaseStatus: AppMan.ReleaseStatus.Release })
            Leaderboards.Submit(reached, mathData?.endlessLeaderboard ?? "", "");
    }

    private void ShowPanelHeader()
    {
        var g = game!;
        var header = g.panelGameOver.modeHeader;
        header.Active = true;
        var md = g.modeData;
        int[] size = { g.board.size[0], g.board.size[1] };
        string text = level.ToString(CultureInfo.InvariantCulture);
        var tw = Engine.Stage.Current?.Tweens;
        if (tw == null)
        {
            header.SetMath(md.mathType);
            header.SetMode(md.modeType);
            header.SetSize(size);
            header.SetSize(text, ModeHeader.SIZE_WIDTH);
            return;
        }
        tw.DelayedCall(PANEL_MATH_DELAY, () => header.SetMath(md.mathType)).SetTarget(header);
        tw.DelayedCall(PANEL_MODE_DELAY, () => header.SetMode(md.modeType)).SetTarget(header);
        tw.DelayedCall(PANEL_SIZE_DELAY, () =>
        {
            header.SetSize(size);
            header.SetSize(text, ModeHeader.SIZE_WIDTH);
        }).SetTarget(header);
    }

    /// <summary>The endless button of the selection screen shows the level the player would play next.</summary>
    public override void InitBtnMode(IModeSelection selectMode, BtnMain btnMain)
    {
        base.InitBtnMode(selectMode, btnMain);
        int done = player?.LoadScore(ScoreKey(selectMode.selectedMath)) ?? 0;
        btnMain.tmpScore.Text += (done + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static string SizeText(int[] size) =>
        size is { Length: 2 } ? size[0].ToString(CultureInfo.InvariantCulture) + "x" + size[1].ToString(CultureInfo.InvariantCulture) : "?";
}
