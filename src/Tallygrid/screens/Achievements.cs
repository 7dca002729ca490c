using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// The achievements screen ("Achievements"): every achievement in play with its description, reward and
/// progress, one row created per frame after opening. A reached achievement's reward is claimed here
/// once; it is recorded as a gift of the profile, so a claim survives restarts and cloud imports.
/// </summary>
public sealed class Achievements : Scene
{
    public const string SCENE_NAME = "Achievements";
    public const string TITLE = "Achievements";
    public const string ALREADY_CLAIMED = "You've already claimed this reward!";
    public const float SPACING = 0.18f;
    public const float SPACING_DUR = 0.3f;
    public const float PANEL_HIDE_DELAY = 2f;
    public const float MOVE_UP_DUR = 0.4f;

    /// <summary>How far the list must be scrolled down (world units) before the up button shows.</summary>
    public const float UP_THRESHOLD = 1f;

    /// <summary>From this design-area width on, the rows stand in two columns.</summary>
    public const float TWO_COLUMNS_WIDTH = 17f;
    public const float COLUMN_GAP = 0.3f;

    public Player? player;
    public Theme? theme;
    public readonly List<AchItem> items = new();
    public bool isLoading;
    public int curIdx;
    public float groupSpacing;
    public Tween? panelCoinTween;
    public AudioClip? sfxBtn2;
    public bool saveToCloud;

    public readonly Bg bgNode;
    public readonly Header top;
    public readonly Footer bottom;
    public readonly ScrollPanel list;
    public readonly PanelCoin panelCoin;
    public readonly BtnSmall btnGpgAch;
    public readonly BtnSmall btnUp;

    private float spacing = 1f;
    private float rowWidth;

    /// <summary>The narrowest a row is built, and the scale the rows are shown at (1 unless the list is narrower).</summary>
    private const float MIN_ROW_W = 7.2f;
    private float rowFit = 1f;
    private int columns = 1;
    private Vector2 laidOutArea;
    private readonly Action hidePanelCoin;
    private readonly Action refreshRows;
    private readonly Action<float> setSpacing;

    public Achievements() : base(SCENE_NAME)
    {
        bgNode = Add(new Bg());
        top = Add(new Header(TITLE));
        header = top;
        list = Add(new ScrollPanel("List", new Vector2(8.6f, 10f)));
        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.3f, -0.65f) });
        panelCoin.btnRefill.Active = false;
        panelCoin.Layout();
        bottom = Add(new Footer());
        footer = bottom;
        btnGpgAch = bottom.bg.Add(new BtnSmall("BtnGpgAch", "Sprites/UI/trophy"));
        btnUp = bottom.bg.Add(new BtnSmall("BtnUp", "Sprites/UI/next"));
        btnUp.icon.Rotation = 90f;
        hidePanelCoin = panelCoin.Hide;
        refreshRows = RefreshRows;
        setSpacing = v =>
        {
            spacing = v;
            LayoutRows();
        };
        Layout();
    }

    protected override void Start()
    {
        var gm = GameMan.ins;
        player = gm?.player;
        theme = gm?.theme;
        groupSpacing = SPACING;
        spacing = 1f;
        sfxBtn2 = SoundMan.ins?.GetAudioClip("btn_2");
        btnGpgAch.btn.Clicked += ShowGPGAchievementUI;
        bool gpg = AppMan.ins?.GPG_ON ?? false;
        btnGpgAch.btn.Interactable = gpg;
        btnGpgAch.icon.Active = gpg;
        btnUp.btn.Clicked += MoveUp;
        SetUpShown(false);
        bottom.btnBack.btn.Clicked += Back;
        // A check still running when the screen opened (straight after start-up) may finish after some
        // rows were made: they are brought up to date when it ends.
        AchieveMan.ins?.endCheckEvent.AddListener(refreshRows);
        Open(Cover.DEFAULT_DURATION);
    }

    private void RefreshRows()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].achievement is { } a)
                items[i].Init(a, i);
    }

    protected override void OnDestroy() => AchieveMan.ins?.endCheckEvent.RemoveListener(refreshRows);

    public override void Open(float duration)
    {
        base.Open(duration);
        var tw = Stage.Current?.Tweens;
        if (tw != null)
            tw.Value(spacing, groupSpacing, SPACING_DUR, setSpacing).SetTarget(list.scrollContent).SetMotion();
        else
            setSpacing(groupSpacing);
        isLoading = true;
    }

    public override void Close()
    {
        base.Close();
        isLoading = false;
        // A claimed reward changed the profile: upload it once, on the way out.
        if (saveToCloud)
            player?.services?.SaveFromLocal();
    }

    protected override void Tick(float dt)
    {
        if (laidOutArea.X != AppMan.screenW || laidOutArea.Y != AppMan.screenH)
            Layout();
        // While a gift shows, the back key is the gift's.
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true && PopupGift.ins?.IsShown != true)
            Back();
        if (isLoading)
            CreateRow(curIdx);
        bool scrolled = list.scroll.ContentY >= UP_THRESHOLD;
        if (scrolled != btnUp.icon.Active)
            SetUpShown(scrolled);
    }

    /// <summary>Creates the row of the checker's achievement <paramref name="i"/>; past the last, loading ends.</summary>
    private void CreateRow(int i)
    {
        var checker = AchieveMan.ins;
        if (checker == null || i >= checker.achievements.Count)
        {
            isLoading = false;
            return;
        }
        var item = list.scrollContent.Add(new AchItem("AchItem_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), rowWidth));
        items.Add(item);
        item.Init(checker.achievements[i], i);
        item.btnClaim.Clicked += () => OnBtnClaimClick(item);
        item.SetSiblingIndex(items.Count);
        curIdx++;
        LayoutRows();
    }

    public void OnBtnClaimClick(AchItem item)
    {
        var a = item.achievement;
        if (a == null || player == null)
            return;
        if (player.AddGift(a.GetGiftId()))
        {
            panelCoinTween?.Kill();
            panelCoin.Show();
            panelCoinTween = Stage.Current?.Tweens.DelayedCall(PANEL_HIDE_DELAY, hidePanelCoin);
            if (a.data.rewardType == Data.AchievementData.REWARD_HINT)
                player.AddHint(a.data.reward);
            else
                player.AddCoin(a.data.reward);
            saveToCloud = true;
            SoundMan.ins?.PlaySfx("btn_1");
        }
        else
        {
            PopupWarning.ins?.Show(ALREADY_CLAIMED);
        }
        a.claimed = true;
        item.SetClaimed(true);
    }

    public void MoveUp()
    {
        var tw = Stage.Current?.Tweens;
        var scroll = list.scroll;
        scroll.StopMotion();
        if (tw != null)
        {
            tw.Kill(scroll);
            tw.Value(scroll.ContentY, 0f, MOVE_UP_DUR, v => scroll.ContentY = v).SetTarget(scroll).SetMotion();
        }
        else
        {
            scroll.ContentY = 0f;
        }
        SoundMan.ins?.PlaySfx("btn_3");
        SoundMan.ins?.PlaySfx("swoosh");
    }

    public void ShowGPGAchievementUI()
    {
        AchieveMan.ins?.showAchievementsUI?.Invoke();
        PlayBtn2();
    }

    public void Back()
    {
        if (!isActive)
            return;
        PlayBtn2();
        OpenScene("MainMenu", Cover.DEFAULT_DURATION);
    }

    private void PlayBtn2()
    {
        if (sfxBtn2 != null)
            SoundMan.ins?.PlaySfx(sfxBtn2);
        else
            SoundMan.ins?.PlaySfx("btn_2");
    }

    private void SetUpShown(bool shown)
    {
        btnUp.icon.Active = shown;
        btnUp.btn.Interactable = shown;
    }

    /// <summary>
    /// The list fills the area between header and footer with rows of a readable width: one column in
    /// portrait, two side by side when the window is wide enough, so landscape shows twice as many.
    /// </summary>
    private void Layout()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        laidOutArea = new Vector2(w, h);
        columns = w >= TWO_COLUMNS_WIDTH ? 2 : 1;
        float listW = columns == 2 ? Math.Min(w - 1f, 22f) : Math.Min(w - 0.5f, 11f);
        float listH = h - Header.HEIGHT - Footer.HEIGHT - 0.5f;
        list.SetSize(new Vector2(listW, listH));
        list.LocalPosition = new Vector2(0, h * 0.5f - Header.HEIGHT - listH * 0.5f - 0.05f);
        // Rows are never built narrower than their parts need; a narrower list shows them shrunk.
        float room = (listW - 0.6f - COLUMN_GAP * (columns - 1)) / columns;
        rowWidth = Math.Max(room, MIN_ROW_W);
        rowFit = room / rowWidth;
        list.scrollContent.Scale = new Vector2(rowFit, rowFit);
        btnGpgAch.LocalPosition = new Vector2(w * 0.5f - 0.85f, Footer.HEIGHT * 0.5f);
        btnUp.LocalPosition = new Vector2(w * 0.5f - 2.15f, Footer.HEIGHT * 0.5f);
        // Rows made for another width are rebuilt in place at the new one.
        if (items.Count > 0 && Math.Abs(items[0].width - rowWidth) > 0.01f)
            RebuildRows();
        LayoutRows();
    }

    private void RebuildRows()
    {
        var checker = AchieveMan.ins;
        int n = items.Count;
        foreach (var it in items)
            it.Destroy();
        items.Clear();
        curIdx = 0;
        for (int i = 0; i < n; i++)
            CreateRow(i);
        if (checker != null && curIdx < checker.achievements.Count)
            isLoading = true;
    }

    private void LayoutRows()
    {
        float step = AchItem.HEIGHT + spacing;
        float left = -(rowWidth + COLUMN_GAP) * (columns - 1) * 0.5f - 0.05f;
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / columns, col = i % columns;
            items[i].LocalPosition = new Vector2(left + col * (rowWidth + COLUMN_GAP), -0.1f - row * step - AchItem.HEIGHT * 0.5f);
        }
        int rows = (items.Count + columns - 1) / columns;
        list.scroll.ContentHeight = (0.2f + rows * step - (rows > 0 ? spacing : 0f)) * rowFit;
    }
}
