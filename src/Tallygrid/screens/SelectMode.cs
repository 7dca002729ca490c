/*
 * Leads the player through three steps and collects the choices in modeData, which PlayGame
 * completes and hands to GameMan before it opens the game scene. Start builds the math buttons
 * once; OpenPanel rebuilds the mode, pool and size buttons from modeData each time their panel
 * opens, so a choice must be stored before the next panel is opened. The mode's Modifier writes
 * scores on the buttons through IModeSelection. After a game, Restore replays the last choices
 * through the same click handlers, with auto set to keep them silent and start nothing.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;
using Tallygrid.Session;

namespace Tallygrid.Screens;

/// <summary>
/// Where a player chooses what to play: a math type, then a mode, then (casual, expert, timed) a number
/// range and a board size. Math types not owned are locked and open by wins of another type or by coins.
/// The buttons carry the mode descriptions and the player's scores, which each mode's rules write.
/// </summary>
public sealed partial class SelectMode : Scene, IModeSelection
{
    public const string SCENE_NAME = "SelectMode";
    /// <summary>
    /// These index panels, and Back goes from one to the next lower, so their order is the order of
    /// the steps. PANEL_POOL has no step of its own: it opens beside PANEL_SIZE.
    /// </summary>
    public const int PANEL_MATH = 0;
    public const int PANEL_MODE = 1;
    public const int PANEL_SIZE = 2;
    public const int PANEL_POOL = 3;

    public const string TITLE_MATH = "Select Category";
    public const string TITLE_MODE = "Select Mode";
    public const string TITLE_SIZE = "Select Number Range and Board Size";
    public const string WEB_WARNING = "Available in the Android version.";
    public const string EVENT_MODE_UNLOCK = "c_mode_unlock";

    public ModeDataList modeDataList;
    public MathData[] mathList;
    public ModeData modeData = new();
    public int curPanelIdx;
    public int curPoolIdx;
    public readonly List<BtnMain> mathBtns = new();
    public readonly List<BtnMain> modeBtns = new();
    public readonly List<BtnMain> poolBtns = new();
    public readonly List<BtnMain> sizeBtns = new();
    public readonly List<int> modeTypes = new();
    public readonly List<NumberPool> numberPools = new();
    /// <summary>
    /// Holds just the sizes that passed the check in LoadConfigs, in step with sizeBtns, so an
    /// index here can differ from the one in the content's list.
    /// </summary>
    public readonly List<BoardSize> sizes = new();
    public Player? player;
    /// <summary>
    /// The rules of the mode whose sizes are on show; null when the mode has none, and then
    /// SelectPool leaves the scores alone.
    /// </summary>
    public Modifier? mod;
    /// <summary>
    /// Carries the type from the purchase question to its answer.
    /// </summary>
    public int unlockMathType = Game.MATH_NONE;
    public readonly StringBuilder sb = new();

    /// <summary>The description on each mode button, by mode type.</summary>
    public static readonly string[] modeInfos = { "Relax\nand\nplay!", "No hints!\nNo undo!", "Beat\nthe\ntime!", "Level:\n", "Play\nthis\nfirst!" };

    /// <summary>Makes the rules of a mode (tests hand in their own).</summary>
    public Func<int, Modifier> createModifier = Modifier.Create;

    /// <summary>
    /// The filtered list from ValidMathTypes; position i belongs to mathBtns[i], which the unlock
    /// code relies on to find a button.
    /// </summary>
    private int[] activeMathTypes = Array.Empty<int>();

    // ---- IModeSelection ---------------------------------------------------------------------

    public int selectedMath => modeData.mathType;
    public int selectedMode => modeData.modeType;
    public int poolIdx => modeData.poolIdx;
    public IReadOnlyList<BtnMain> sizeButtons => sizeBtns;
    IReadOnlyList<string> IModeSelection.starSprites => starSprites;

    private static bool Has(string scene) => AppMan.ins?.HasScene(scene) == true;

    private static AppMan.Host? Host => AppMan.ins?.host;

    private static void Sfx(string clip) => SoundMan.ins?.PlaySfx(clip);

    /// <summary>
    /// The order matters: the content is read before the buttons are built from it, and the math
    /// panel is open before Restore moves on from it.
    /// </summary>
    protected override void Start()
    {
        player = GameMan.ins?.player;
        modeDataList = DataMan.ins?.modeDataList ?? new ModeDataList();
        mathList = modeDataList.mathList ?? Array.Empty<MathData>();
        activeMathTypes = ValidMathTypes();
        BuildMathButtons();
        OpenPanel(PANEL_MATH);
        ShowInfo(player?.showInfo ?? true);
        BindControls();
        if (GameMan.ins?.theme is { } theme)
            ThemeCodeRow(theme);
        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
        // Runs after the ordinary setup, so when Restore gives up early the screen still stands on
        // a usable panel.
        if (GameMan.ins is { autoSelectMode: true, modeData: { } last })
            Restore(last);
        Open(Cover.DEFAULT_DURATION);
    }

    /// <summary>The content's active math types that it also describes; the others are left out with a line.</summary>
    private int[] ValidMathTypes()
    {
        var list = new List<int>();
        foreach (int m in modeDataList.activeMathTypes ?? Array.Empty<int>())
        {
            // Repeated types are dropped as well, with the same log line. With three described
            // types, the active list {0, 2, 2, 9} gives {0, 2} and two lines.
            if (m >= 0 && m < mathList.Length && mathList[m] != null && !list.Contains(m))
                list.Add(m);
            else
                DevLog.LogWithTime("SelectMode - the active math type " + m.ToString(CultureInfo.InvariantCulture) + " has no content; it is not offered.");
        }
        return list.ToArray();
    }

    private void BuildMathButtons()
    {
        for (int i = 0; i < activeMathTypes.Length; i++)
        {
            // A local per pass, so each click handler keeps its own math type.
            int m = activeMathTypes[i];
            var data = mathList[m];
            var btn = panels[PANEL_MATH].AddItem(NewButton("BtnMath_" + m.ToString(CultureInfo.InvariantCulture)));
            btn.SetIcon("Sprites/UI/icon_math_" + m.ToString(CultureInfo.InvariantCulture));
            btn.tmpName.Text = data.mathName;
            if (player != null)
            {
                // Free types are owned from the first visit; requirement types once enough wins are counted.
                if (data.cost == MathData.COST_REQUIREMENT && player.GetStat("req_" + data.reqMathId.ToString(CultureInfo.InvariantCulture)) >= data.reqAmount)
                    player.AddMath(m);
                // Both grants happen while the buttons are built, so wins counted in a game open a
                // type the next time this screen starts. With reqMathId 1 and reqAmount 10, the
                // stat "req_1" must have reached 10.
                if (data.cost == 0)
                    player.AddMath(m);
            }
            // Read after the grants, so a type earned just now appears open. Without a player
            // every type appears locked.
            bool owned = player?.maths.Contains(m) == true;
            if (!owned)
                btn.SetLocked(true);
            // The handler is picked once, here: on this host a locked type leads to the web
            // warning and never reaches the purchase question.
            if (!owned && Host == AppMan.Host.Itchio)
                btn.Clicked += ShowWebWarning;
            else
                btn.Clicked += () => OnBtnMathClick(m, false);
            mathBtns.Add(btn);
        }
    }

    private void BindControls()
    {
        btnInfo.btn.Clicked += ToggleInfo;
        popupConfirm.btnYes.Clicked += ConfirmUnlockYes;
        popupConfirm.btnNo.Clicked += ConfirmUnlockNo;
        // In this popup the yes button only dismisses, and the no button is the one that leads to
        // the store.
        popupNoCoin.btnYes.Clicked += MaybeLater;
        popupNoCoin.btnNo.Clicked += OpenStore;
        footerBar.btnBack.btn.Clicked += Back;
        btnLeaderboard.btn.Clicked += OpenLeaderboard;
        if (Host == AppMan.Host.Itchio)
        {
            btnGooglePlay.onMouseDown += OpenGooglePlay;
            btnGooglePlay.Active = true;
            btnGooglePlay.Alpha = 0f;
            Stage.Current?.Tweens.Fade(btnGooglePlay, 1f, 0.7f).SetDelay(0.1f);
        }
        // Only the channel with the store offers it when coins run short.
        if (Host != AppMan.Host.GooglePlay || !Has("Store"))
        {
            // With the store button gone, the dismiss button is the only answer left, so it reads
            // "OK".
            popupNoCoin.btnNo.Active = false;
            popupNoCoin.btnYes.tmp.Text = "OK";
        }
    }

    /// <summary>
    /// Back from a game: the last game's math type and mode again, and its pool. A choice the content no
    /// longer has falls back to the first valid one, with one line.
    /// </summary>
    private void Restore(ModeData last)
    {
        int math = last.mathType;
        if (Array.IndexOf(activeMathTypes, math) < 0)
        {
            if (activeMathTypes.Length == 0)
                return;
            DevLog.LogWithTime("SelectMode - the last math type " + math.ToString(CultureInfo.InvariantCulture) + " is not offered; selecting the first.");
            math = activeMathTypes[0];
        }
        // False means the type is still locked; its unlock popup has been shown and the screen
        // stays on the math panel.
        if (!OnBtnMathClick(math, true))
            return;
        int[] modes = mathList[math].modeTypes ?? Array.Empty<int>();
        int mode = last.modeType;
        if (Array.IndexOf(modes, mode) < 0)
        {
            if (modes.Length == 0)
                return;
            DevLog.LogWithTime("SelectMode - the last mode " + mode.ToString(CultureInfo.InvariantCulture) + " is not offered; selecting the first.");
            mode = modes[0];
        }
        // Endless and introduction return false here, so the player comes back to the mode panel
        // and no game starts by itself.
        if (!OnBtnModeClick(mode, true))
            return;
        int pool = last.poolIdx;
        // numberPools is current at this point, because OnBtnModeClick opened the size panel and
        // so ran LoadConfigs. If the type has no pools, index 0 is ignored by SelectPool.
        if (pool < 0 || pool >= numberPools.Count)
        {
            DevLog.LogWithTime("SelectMode - the last number pool " + pool.ToString(CultureInfo.InvariantCulture) + " is not offered; selecting the first.");
            pool = 0;
        }
        SelectPool(pool);
    }

    // ---- Panels -----------------------------------------------------------------------------

    public void OpenPanel(int panelIdx)
    {
        curPanelIdx = panelIdx;
        poolLine.Active = false;
        for (int i = 0; i < panels.Length; i++)
        {
            // Skips the panel about to open and, for the size step, the pool panel that opens with
            // it.
            if (i == panelIdx || (panelIdx == PANEL_SIZE && i == PANEL_POOL))
                continue;
            panels[i].Close();
        }
        // Content is loaded and laid out before the panel opens. The math panel loads nothing,
        // since its buttons last as long as the screen.
        if (panelIdx == PANEL_SIZE)
        {
            LoadConfigs();
            poolLine.Active = true;
            poolLine.Show();
            modeHeader.SetMode(modeData.modeType);
            titleHeader.tmp.Text = TITLE_SIZE;
        }
        else if (panelIdx == PANEL_MODE)
        {
            LoadModes();
            modeHeader.SetMath(modeData.mathType);
            modeHeader.SetMode(-1);
            titleHeader.tmp.Text = TITLE_MODE;
        }
        else
        {
            modeHeader.SetMath(-1);
            titleHeader.tmp.Text = TITLE_MATH;
        }
        // Placed after the rebuild, so that the new buttons are included in the layout.
        LayoutToArea();
        panels[panelIdx].Open();
        if (panelIdx == PANEL_SIZE)
            panels[PANEL_POOL].Open();
        titleHeader.Show();
        btnLeaderboard.Active = panelIdx == PANEL_MODE && Host == AppMan.Host.GooglePlay;
    }

    /// <summary>
    /// Replaces the mode buttons with those of the selected math type; modeTypes and modeBtns are
    /// emptied and filled together so that their positions agree. With no valid math type both stay
    /// empty.
    /// </summary>
    public void LoadModes()
    {
        modeTypes.Clear();
        DestroyButtons(modeBtns);
        var data = SelectedMath;
        if (data == null)
            return;
        int[] types = data.modeTypes ?? Array.Empty<int>();
        var names = modeDataList.modeNames ?? Array.Empty<string>();
        for (int i = 0; i < types.Length; i++)
        {
            int t = types[i];
            modeTypes.Add(t);
            var btn = panels[PANEL_MODE].AddItem(NewButton("BtnMode_" + t.ToString(CultureInfo.InvariantCulture)));
            btn.SetIcon("Sprites/UI/icon_mode_" + t.ToString(CultureInfo.InvariantCulture));
            btn.tmpName.Text = t >= 0 && t < names.Length ? names[t] : "";
            btn.tmpScore.Text = t >= 0 && t < modeInfos.Length ? modeInfos[t] : "";
            if (t == Game.MODE_TIMED && Host == AppMan.Host.Itchio)
            {
                btn.SetLocked(true);
                btn.Clicked += ShowWebWarning;
            }
            else
            {
                btn.Clicked += () => OnBtnModeClick(t, false);
            }
            // Each mode may add its own score to its button (the endless level, for one).
            try
            {
                // Comes after the description is set, so the rules work on top of that text. This
                // Modifier serves only the button; the one kept in mod is made by LoadConfigs.
                createModifier(t).InitBtnMode(this, btn);
            }
            catch (ArgumentOutOfRangeException)
            {
                DevLog.LogWithTime("SelectMode - mode " + t.ToString(CultureInfo.InvariantCulture) + " has no rules; its button shows no score.");
            }
            // New buttons have missed earlier calls to ShowInfo, so each takes over the current
            // state of the info switch.
            btn.ShowInfo(btnInfo.isOn);
            modeBtns.Add(btn);
        }
    }

    /// <summary>
    /// Returns true only when the size panel opened. The mode is stored first because LoadConfigs
    /// makes the rules from it.
    /// </summary>
    public bool OnBtnModeClick(int modeType, bool auto)
    {
        modeData.modeType = modeType;
        if (!auto)
            Sfx("btn_1");
        // These two modes skip the size panel; PlayGame fills in a pool and a size where none is
        // set.
        if (modeType is Game.MODE_ENDLESS or Game.MODE_HOWTO)
        {
            if (!auto)
                PlayGame();
            return false;
        }
        OpenPanel(PANEL_SIZE);
        return true;
    }

    /// <summary>
    /// Rebuilds pools and sizes for the chosen math type and mode. The rules come first and the
    /// pool selection last, because SelectPool passes this screen to the rules, which can then
    /// reach the finished size buttons.
    /// </summary>
    public void LoadConfigs()
    {
        mod = SafeCreate(modeData.modeType);
        numberPools.Clear();
        DestroyButtons(poolBtns);
        var data = SelectedMath;
        var pools = data?.numberPools ?? Array.Empty<NumberPool>();
        for (int i = 0; i < pools.Length; i++)
        {
            // A copy is needed because the handlers would otherwise share the loop variable: after
            // the loop it equals pools.Length, and SelectPool would ignore every tap.
            int idx = i;
            numberPools.Add(pools[i]);
            var btn = panels[PANEL_POOL].AddItem(NewButton("BtnPool_" + i.ToString(CultureInfo.InvariantCulture)));
            btn.SetText(PoolLabel(modeData.mathType, pools[i]));
            btn.Clicked += () => OnBtnPoolClick(idx);
            poolBtns.Add(btn);
        }
        sizes.Clear();
        DestroyButtons(sizeBtns);
        var list = data?.sizes ?? Array.Empty<BoardSize>();
        for (int i = 0; i < list.Length; i++)
        {
            var record = list[i];
            // A size needs exactly two positive numbers: {4, 5} passes, while {4}, {4, 0} and a
            // null entry are left out.
            if (record?.size is not { Length: 2 } s || s[0] <= 0 || s[1] <= 0)
            {
                DevLog.LogWithTime("SelectMode - board size " + i.ToString(CultureInfo.InvariantCulture) + " of " + (data?.mathName ?? "") + " is not a size; it is left out.");
                continue;
            }
            sizes.Add(record);
            var btn = panels[PANEL_SIZE].AddItem(NewButton("BtnSize_" + s[0].ToString(CultureInfo.InvariantCulture) + "x" + s[1].ToString(CultureInfo.InvariantCulture)));
            btn.SetText(s[0].ToString(CultureInfo.InvariantCulture) + "x" + s[1].ToString(CultureInfo.InvariantCulture));
            // The handler holds the entry itself and not its index, since left-out entries shift
            // the positions.
            btn.Clicked += () => OnBtnSizeClick(record);
            sizeBtns.Add(btn);
        }
        LayoutToArea();
        // Each opening of the size panel therefore starts at the first pool; Restore picks the
        // remembered one afterwards.
        SelectPool(0);
    }

    /// <summary>"first-last" of a pool; binary pools in binary digits (one digit for a pool of two numbers, else two).</summary>
    public static string PoolLabel(int mathType, NumberPool pool)
    {
        var n = pool.numbers;
        if (n == null || n.Length == 0)
            return "";
        // Only the two ends are read, so the label is a true range only if the content lists its
        // numbers in rising order. A single number 5 gives "5-5".
        int first = n[0], last = n[^1];
        if (mathType == Game.MATH_BINARY)
        {
            // The pool {0, 1} has two numbers and gets one digit, "0-1"; {0, 1, 2, 3} gets two,
            // "00-11".
            int length = n.Length == 2 ? 1 : 2;
            return Util.ToBinary(first, length) + "-" + Util.ToBinary(last, length);
        }
        return first.ToString(CultureInfo.InvariantCulture) + "-" + last.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnPoolClick(int idx)
    {
        SelectPool(idx);
        Sfx("btn_3");
    }

    public void OnBtnSizeClick(BoardSize record)
    {
        Sfx("btn_1");
        var s = record.size!;
        // A new array, so a later change to modeData.size does not alter the content's entry. The
        // size is known to have two numbers, as LoadConfigs makes no button otherwise.
        modeData.size = new[] { s[0], s[1] };
        // An index into the filtered list: if the second of three entries was left out, the third
        // gets 1.
        modeData.sizeIdx = sizes.IndexOf(record);
        PlayGame();
    }

    /// <summary>
    /// Makes no sound, so that LoadConfigs and Restore can use it too. An index out of range leaves
    /// the current selection as it is.
    /// </summary>
    public void SelectPool(int idx)
    {
        if (idx < 0 || idx >= numberPools.Count)
            return;
        curPoolIdx = idx;
        for (int i = 0; i < poolBtns.Count; i++)
            poolBtns[i].SetSelected(i == idx);
        modeData.numberPool = numberPools[idx];
        modeData.poolIdx = idx;
        // Runs once modeData holds the new pool, so the rules can write the scores that belong to
        // it; the info state is applied to the size buttons after that.
        mod?.SelectPool(this);
        foreach (var b in sizeBtns)
            b.ShowInfo(btnInfo.isOn);
    }

    /// <summary>
    /// Starts the chosen game. A math type the player does not own never starts, however the taps came.
    /// Endless and introduction choose no size here: their rules do; a board needs one to be built, so
    /// they get their math type's first until then.
    /// </summary>
    public void PlayGame()
    {
        if (!isActive)
            return;
        if (player == null || !player.maths.Contains(modeData.mathType))
        {
            DevLog.LogWithTime("SelectMode - math type " + modeData.mathType.ToString(CultureInfo.InvariantCulture) + " is locked; no game starts.");
            return;
        }
        var data = SelectedMath;
        // Needed for modes that skip the size panel, where no pool may have been chosen; an index
        // already set is kept.
        if (modeData.poolIdx < 0 && data?.numberPools is { Length: > 0 } pools)
        {
            modeData.poolIdx = 0;
            modeData.numberPool = pools[0];
        }
        if ((modeData.size[0] <= 0 || modeData.size[1] <= 0) && data != null)
        {
            // Without an endlessSize, the endless mode falls back to the first listed size, as the
            // introduction does.
            int[]? size = modeData.modeType == Game.MODE_ENDLESS ? data.endlessSize : null;
            size ??= data.sizes is { Length: > 0 } list ? list[0].size : null;
            // The endless range starts at its first two numbers (its smallest board).
            if (size is { Length: >= 2 })
                modeData.size = new[] { size[0], size[1] };
        }
        modeData.isCampaign = false;
        foreach (var p in panels)
            p.Close();
        // Handed over before the scene change; Start reads the same field again when the player
        // returns.
        var gm = GameMan.ins;
        if (gm != null)
        {
            gm.modeData = modeData;
            gm.campaignLevel = 0;
        }
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

    // ---- Info, leaderboard, links, back --------------------------------------------------------

    public void ToggleInfo()
    {
        ShowInfo(!btnInfo.isOn);
        Sfx("btn_3");
    }

    public void ShowInfo(bool show)
    {
        // Written only on a change, so the call from Start, which passes the saved value, writes
        // nothing.
        if (player != null && player.showInfo != show)
            player.showInfo = show;
        // The switch is set as well as the buttons, because buttons built later read their state
        // from btnInfo.isOn. Pool buttons carry no info and are not touched.
        btnInfo.SetOn(show);
        foreach (var b in mathBtns)
            b.ShowInfo(show);
        foreach (var b in modeBtns)
            b.ShowInfo(show);
        foreach (var b in sizeBtns)
            b.ShowInfo(show);
    }

    public void OpenLeaderboard()
    {
        var data = SelectedMath;
        if (data != null)
            AppMan.ins?.showLeaderboard?.Invoke(data.endlessLeaderboard);
        Sfx("btn_2");
    }

    public void OpenGooglePlay()
    {
        Sfx("btn_2");
        AppMan.ins?.OpenURL(AppMan.ins.googlePlayUrl);
    }

    public void ShowWebWarning() => PopupWarning.ins?.Show(WEB_WARNING);

    /// <summary>
    /// From the size panel (2) the steps are modes (1), math types (0) and then the main menu.
    /// </summary>
    public void Back()
    {
        if (!isActive)
            return;
        Sfx("btn_2");
        if (curPanelIdx != PANEL_MATH)
            OpenPanel(curPanelIdx - 1);
        else
            OpenScene(MainMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
    }

    /// <summary>
    /// Escape goes to the open popup first. A popup that is no longer open but still Active
    /// swallows the key, so a press in that state does not also move the panels.
    /// </summary>
    protected override void Tick(float dt)
    {
        var input = Stage.Current?.Input;
        if (input == null || !isActive || !input.KeyPressed(Keys.Escape))
            return;
        // An open question is answered "no" first; the panels stay where they are.
        if (popupConfirm.IsOpen)
            ConfirmUnlockNo();
        else if (popupNoCoin.IsOpen)
            MaybeLater();
        else if (!popupConfirm.Active && !popupNoCoin.Active)
            Back();
    }

    /// <summary>
    /// Null when no valid math type is chosen; callers then build nothing or skip the step.
    /// </summary>
    private MathData? SelectedMath => modeData.mathType >= 0 && modeData.mathType < mathList.Length ? mathList[modeData.mathType] : null;

    /// <summary>
    /// Turns the exception for an unknown mode into null, so the size panel still opens, only
    /// without scores.
    /// </summary>
    private Modifier? SafeCreate(int modeType)
    {
        try
        {
            return createModifier(modeType);
        }
        catch (ArgumentOutOfRangeException)
        {
            DevLog.LogWithTime("SelectMode - mode " + modeType.ToString(CultureInfo.InvariantCulture) + " has no rules; its sizes show no score.");
            return null;
        }
    }

    /// <summary>
    /// Clears the list along with the buttons, so ShowInfo and SelectPool do not go on to use
    /// destroyed ones.
    /// </summary>
    private static void DestroyButtons(List<BtnMain> list)
    {
        foreach (var b in list)
            b.Destroy();
        list.Clear();
    }

    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    /// <summary>
    /// The stage's event would otherwise keep a reference to this screen and lay it out after its
    /// end.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}
