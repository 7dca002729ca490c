using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The campaign: numbered level buttons, every level past the next one locked. When a level was asked for
/// in advance (the first start, or next on a campaign game) the screen starts it at once behind its cover.
/// The levels are shown a page at a time, as many as the window holds.
/// </summary>
public sealed class Campaign : Scene
{
    public const string SCENE_NAME = "Campaign";
    public const string LOCKED_TEXT = "Finish the previous level first!";
    public const string INFO_TEXT = "Play the levels in order: each one opens the next.\nThe first time you solve a level you earn 10 coins and a hint.";
    public const float INFO_IN = 0.4f;
    public const float INFO_OUT = 0.2f;

    /// <summary>Level buttons are the selection buttons at this scale.</summary>
    public const float BTN_SCALE = 0.62f;
    public const float CELL = BtnMain.SIZE * BTN_SCALE;
    public const float GAP = 0.42f;
    public const float LOCKED_ALPHA = 0.55f;

    /// <summary>The lock or the tick sits inside the face, in its lower right corner, so it reads on the button's colour.</summary>
    public const float MARK_SIZE = 0.72f;
    public static readonly Vector2 MarkPos = new(0.66f, -0.58f);

    public Player? player;
    public CampaignDataList? dataList;
    public readonly List<BtnMain> btns = new();
    public readonly PanelMode panelLevel;
    public readonly Label tmpInfo;
    public readonly BtnSmall btnInfo;
    public readonly CRect cover;
    public readonly Func<BtnMain> btnMainPre = () => new BtnMain();

    public readonly Bg bg;
    public readonly Header headerBar;
    public readonly Footer footerBar;

    /// <summary>Page turning: the range shown and the arrows either side of it.</summary>
    public readonly Entity pager;
    public readonly Label tmpPage;
    public readonly BtnSmall btnPrev;
    public readonly BtnSmall btnNext;
    public int page;
    public int perPage = 1;

    private readonly List<Sprite> doneMarks = new();
    private float laidOutW, laidOutH;

    public Campaign() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        headerBar = Add(new Header("Campaign"));
        // The panel spreads its cells apart as it opens, ending at its own spacing: the cells make up the rest of the gap.
        panelLevel = Add(new PanelMode("PanelLevel", 4, CELL + GAP - PanelMode.SPACING_TO, CELL + GAP - PanelMode.SPACING_TO));
        pager = Add(new Entity("Pager"));
        btnPrev = pager.Add(new BtnSmall("BtnPrev", "Sprites/UI/back"));
        tmpPage = pager.Add(new Label("TmpPage", "", 0.36f));
        btnNext = pager.Add(new BtnSmall("BtnNext", "Sprites/UI/next"));
        tmpInfo = Add(new Label("TmpInfo", INFO_TEXT, 0.34f) { WrapWidth = 7.6f, LineSpacing = 1.15f });
        footerBar = Add(new Footer());
        btnInfo = footerBar.bg.Add(new BtnSmall("BtnInfo", "Sprites/UI/info", isToggle: true));
        cover = Add(new CRect("Cover", collider: true) { Active = false });
        header = headerBar;
        footer = footerBar;
    }

    private static Engine.Tweens.Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The number of levels.</summary>
    public int Count => dataList?.campaigns?.Length ?? 0;

    protected override void Start()
    {
        var gm = GameMan.ins;
        player = gm?.player;
        dataList = DataMan.ins?.campaignDataList;
        var theme = gm?.theme;
        if (theme != null)
        {
            cover.SetColor(theme.bgColor);
            tmpInfo.Color = theme.text2Color;
            tmpPage.Color = theme.text2Color;
        }
        cover.SetSize(AppMan.screenW, AppMan.screenH);

        int requested = gm?.campaignLevel ?? 0;
        if (requested > Count && gm != null)
        {
            // Content that shrank under a pending request: show the list instead of a level that is gone.
            DevLog.LogWithTime("Campaign - level " + requested + " was asked for but there are " + Count + "; showing the list.");
            gm.campaignLevel = requested = 0;
        }
        if (requested > 0)
        {
            cover.Active = true;
            Activate();
            Play(requested);
            return;
        }

        int done = player?.campaignLevel ?? 0;
        for (int i = 0; i < Count; i++)
        {
            int n = i + 1;
            var b = panelLevel.AddItem(btnMainPre());
            b.Name = "BtnLevel_" + n.ToString(CultureInfo.InvariantCulture);
            b.Scale = new Vector2(BTN_SCALE, BTN_SCALE);
            b.SetText(n.ToString(CultureInfo.InvariantCulture));
            b.SetScorePos(i % 2 == 0);
            b.tmp.LocalPosition = new Vector2(0, 0.16f);
            b.SetLocked(done < i);
            // Locked levels stay in view, faded, with their lock; the lock is drawn larger to read at this scale.
            b.iconLock.Size = new Vector2(MARK_SIZE, MARK_SIZE);
            b.iconLock.LocalPosition = MarkPos;
            if (done < i)
                b.Alpha = LOCKED_ALPHA;
            // The level to play next stands out; finished ones carry a tick.
            b.SetSelected(done == i);
            if (done > i)
            {
                var mark = b.btn.Add(new Sprite("Done", "Sprites/UI/check") { Size = new Vector2(MARK_SIZE, MARK_SIZE), LocalPosition = MarkPos });
                mark.Color = theme?.iconMainColor ?? Color.White;
                doneMarks.Add(mark);
            }
            b.Clicked += () => OnBtnClick(n);
            btns.Add(b);
        }
        tmpInfo.Color = new Color(tmpInfo.Color, 0);
        btnInfo.btn.Clicked += ToggleInfo;
        footerBar.btnBack.btn.Clicked += Back;
        btnPrev.btn.Clicked += () => TurnPage(-1);
        btnNext.btn.Clicked += () => TurnPage(1);
        Layout(Math.Min(done, Math.Max(0, Count - 1)));
        Open(Cover.DEFAULT_DURATION);
    }

    public override void Open(float duration)
    {
        base.Open(duration);
        panelLevel.Open();
    }

    public void OnBtnClick(int level)
    {
        if (level < 1 || level > btns.Count)
            return;
        if (btns[level - 1].isLocked)
        {
            PopupWarning.ins?.Show(LOCKED_TEXT);
            return;
        }
        SoundMan.ins?.PlaySfx("btn_1");
        Play(level);
    }

    /// <summary>Opens the Game screen on <paramref name="level"/> (1 is the first), as a campaign game.</summary>
    public void Play(int level)
    {
        var levels = dataList?.campaigns;
        var gm = GameMan.ins;
        if (levels == null || gm == null || level < 1 || level > levels.Length || levels[level - 1]?.modeData is not { } src)
            return;
        gm.modeData = new ModeData
        {
            mathType = src.mathType,
            modeType = src.modeType,
            nodes = src.nodes,
            boxes = src.boxes,
            symbols = src.symbols,
            answers = src.answers,
            isCampaign = true,
        };
        gm.campaignLevel = level;
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

    public void ToggleInfo()
    {
        bool on = !btnInfo.isOn;
        btnInfo.SetOn(on);
        var tw = Tweens;
        if (tw != null)
        {
            tw.Kill(tmpInfo);
            tw.FadeColor(tmpInfo, on ? 1f : 0f, on ? INFO_IN : INFO_OUT);
        }
        else
        {
            tmpInfo.Color = new Color(tmpInfo.Color, on ? 255 : 0);
        }
        SoundMan.ins?.PlaySfx("btn_3");
    }

    public void Back()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        OpenScene("MainMenu", Cover.DEFAULT_DURATION);
    }

    public void TurnPage(int delta)
    {
        int pages = PageCount;
        int to = Math.Clamp(page + delta, 0, pages - 1);
        if (to == page)
            return;
        SoundMan.ins?.PlaySfx("btn_3");
        page = to;
        ShowPage();
        panelLevel.Open();
    }

    public int PageCount => Math.Max(1, (btns.Count + perPage - 1) / perPage);

    /// <summary>The first level (0-based) shown on the current page.</summary>
    public int FirstShown => page * perPage;

    /// <summary>
    /// A grid as large as the area between the header and the footer holds, and the page that shows
    /// <paramref name="keepVisible"/> (a 0-based level).
    /// </summary>
    private void Layout(int keepVisible)
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        laidOutW = w;
        laidOutH = h;
        cover.SetSize(w, h);
        float top = h * 0.5f - Header.HEIGHT - 0.3f;
        float bottom = -h * 0.5f + Footer.HEIGHT + 1.9f;
        float step = CELL + GAP;
        int cols = Math.Clamp((int)((Math.Min(w, 24f) - 0.8f + GAP) / step), 3, 10);
        int rows = Math.Clamp((int)((top - bottom - 1.2f + GAP) / step), 1, 8);
        panelLevel.columns = cols;
        perPage = cols * rows;
        page = Math.Clamp(keepVisible / perPage, 0, PageCount - 1);
        float gridH = rows * step - GAP;
        float gridTop = top - 0.1f;
        panelLevel.LocalPosition = new Vector2(0, gridTop - gridH * 0.5f);
        pager.LocalPosition = new Vector2(0, gridTop - gridH - 0.75f);
        btnPrev.LocalPosition = new Vector2(-2.4f, 0);
        btnNext.LocalPosition = new Vector2(2.4f, 0);
        tmpInfo.WrapWidth = Math.Min(7.6f, w - 1.2f);
        tmpInfo.LocalPosition = new Vector2(0, -h * 0.5f + Footer.HEIGHT + 0.95f);
        btnInfo.LocalPosition = new Vector2(w * 0.5f - 0.85f, Footer.HEIGHT * 0.5f);
        ShowPage();
    }

    private void ShowPage()
    {
        int first = FirstShown, last = Math.Min(btns.Count, first + perPage);
        for (int i = 0; i < btns.Count; i++)
            btns[i].Active = i >= first && i < last;
        panelLevel.Layout();
        bool paged = PageCount > 1;
        pager.Active = paged;
        btnPrev.Active = page > 0;
        btnNext.Active = page < PageCount - 1;
        tmpPage.Text = "Levels " + (first + 1).ToString(CultureInfo.InvariantCulture) + "–" + last.ToString(CultureInfo.InvariantCulture)
            + " of " + btns.Count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Tick(float dt)
    {
        if (btns.Count > 0 && (AppMan.screenW != laidOutW || AppMan.screenH != laidOutH))
            Layout(FirstShown);
        var input = Stage.Current?.Input;
        if (input != null && isActive && input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Escape))
            Back();
    }
}
