using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// The themes screen ("Themes"): the installed themes, each drawn in its own colours, one created per
/// frame. Tapping one previews it on the whole screen; an owned theme is applied at once (it becomes the
/// current theme and the saved <c>themeId</c>), a theme for sale can be bought with coins, and one that
/// is not for sale says what unlocks it. Leaving keeps only the applied theme.
/// </summary>
public sealed class Themes : Scene
{
    public const string SCENE_NAME = "Themes";
    public const string TITLE = "Themes";
    public const string NOT_ENOUGH_COINS = "Not enough Coins!";
    public const string EVENT_THEME_USE = "c_theme_use";
    public const float OPEN_DUR = 0.4f;
    public const float PREVIEW_CELL = 0.82f;
    public const float PREVIEW_SPACING = 0.1f;
    public const float ITEM_SPACING = 0.2f;

    public Player? player;
    public ThemeDataList? dataList;
    public readonly List<ThemeItem> items = new();
    public ThemeItem? curItem;
    public bool isLoading;
    public int curIdx;
    public float previewGroupSpacing = PREVIEW_SPACING;
    public float scrollY;
    public AudioClip? sfxBtn2;
    public AudioClip? sfxSelectItem;
    public Theme? prevTheme;

    public readonly Bg bgNode;
    public readonly Header top;
    public readonly Footer bottom;
    public readonly PanelCoin panelCoin;
    public readonly Entity previewGroup;
    public readonly ThemePreviewCell[] nodes;
    public readonly Label tmpPreviewName;
    public readonly ScrollPanel list;

    private float previewSpacing;
    private float itemWidth;

    /// <summary>The narrowest a row is built, the least height kept for the list in portrait, and how both are scaled now.</summary>
    private const float MIN_ITEM_W = 7.2f, MIN_LIST_H = 4.2f;
    private float itemFit = 1f, previewScale = 1f;
    private Vector2 laidOutArea;
    private readonly Action<float> setPreviewSpacing;

    // The preview board: a 3 x 3 grid whose rows and columns meet the targets in their boxes.
    private static readonly int[,] PreviewValues = { { 3, 1, 4 }, { 2, 5, 1 }, { 6, 2, 3 } };
    private static readonly bool[,] PreviewOn = { { true, false, true }, { false, true, true }, { true, true, false } };

    public Themes() : base(SCENE_NAME)
    {
        bgNode = Add(new Bg());
        top = Add(new Header(TITLE));
        header = top;
        previewGroup = Add(new Entity("PreviewGroup"));
        nodes = BuildPreview();
        tmpPreviewName = Add(new Label("TmpPreviewName", "", 0.5f));
        list = Add(new ScrollPanel("List", new Vector2(8.6f, 8f)));
        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.3f, -0.65f) });
        panelCoin.btnRefill.Active = AppMan.ins?.host == AppMan.Host.GooglePlay;
        panelCoin.Layout();
        bottom = Add(new Footer());
        footer = bottom;
        previewSpacing = PREVIEW_SPACING;
        setPreviewSpacing = v =>
        {
            previewSpacing = v;
            LayoutPreview();
        };
        Layout();
    }

    private ThemePreviewCell[] BuildPreview()
    {
        var cells = new List<ThemePreviewCell>();
        var inv = CultureInfo.InvariantCulture;
        for (int c = 0; c < 3; c++)
        {
            int sum = 0;
            for (int r = 0; r < 3; r++)
                sum += PreviewOn[r, c] ? PreviewValues[r, c] : 0;
            cells.Add(previewGroup.Add(new ThemePreviewCell("Box_N_" + c, ThemePreviewCell.Kind.BoxDone, sum.ToString(inv), PREVIEW_CELL)));
        }
        for (int r = 0; r < 3; r++)
        {
            int sum = 0;
            for (int c = 0; c < 3; c++)
            {
                bool on = PreviewOn[r, c];
                sum += on ? PreviewValues[r, c] : 0;
                // One cell is locked, so the preview shows the theme's lock too.
                var cell = r == 0 && c == 0 ? ThemePreviewCell.Kind.NodeLocked : on ? ThemePreviewCell.Kind.NodeOn : ThemePreviewCell.Kind.NodeOff;
                cells.Add(previewGroup.Add(new ThemePreviewCell("Node_" + r + "_" + c, cell, PreviewValues[r, c].ToString(inv), PREVIEW_CELL)));
            }
            // The last row is one short of its target, so the preview shows an unsatisfied box too.
            var kind = r == 2 ? ThemePreviewCell.Kind.Box : ThemePreviewCell.Kind.BoxDone;
            cells.Add(previewGroup.Add(new ThemePreviewCell("Box_E_" + r, kind, (r == 2 ? sum + 1 : sum).ToString(inv), PREVIEW_CELL)));
        }
        return cells.ToArray();
    }

    protected override void Start()
    {
        var gm = GameMan.ins;
        player = gm?.player;
        dataList = DataMan.ins?.themeDataList;
        prevTheme = gm?.theme;
        sfxBtn2 = SoundMan.ins?.GetAudioClip("btn_2");
        sfxSelectItem = SoundMan.ins?.GetAudioClip("btn_3");
        if (player != null && Theme.Exists(player.themeId))
            SelectTheme(new Theme(player.themeId));
        else if (gm?.theme != null)
            SelectTheme(gm.theme);
        previewSpacing = 1f;
        LayoutPreview();
        scrollY = list.LocalPosition.Y;
        list.LocalPosition = new Vector2(list.LocalPosition.X, scrollY + 1f);
        panelCoin.btnRefill.btn.Clicked += OpenStore;
        bottom.btnBack.btn.Clicked += Back;
        Open(Cover.DEFAULT_DURATION);
    }

    public override void Open(float duration)
    {
        base.Open(duration);
        panelCoin.Show();
        var tw = Stage.Current?.Tweens;
        if (tw != null)
        {
            tw.Value(previewSpacing, previewGroupSpacing, OPEN_DUR, setPreviewSpacing).SetTarget(previewGroup).SetMotion();
            tw.MoveY(list, scrollY, OPEN_DUR);
        }
        else
        {
            setPreviewSpacing(previewGroupSpacing);
            list.LocalPosition = new Vector2(list.LocalPosition.X, scrollY);
        }
        isLoading = true;
    }

    public override void Close()
    {
        var current = GameMan.ins?.theme;
        // The preview ends here: the shared toast and the window's clear colour go back to the applied theme.
        PopupWarning.ins?.UpdateTheme(current);
        if (Stage.Current != null && current != null)
            Stage.Current.ClearColor = current.bgColor;
        if (current != null && !ReferenceEquals(current, prevTheme))
            FirebaseMan.ins?.LogEvent(EVENT_THEME_USE, new FbParam("theme", current.data.codeName));
        base.Close();
    }

    protected override void Tick(float dt)
    {
        if (laidOutArea.X != AppMan.screenW || laidOutArea.Y != AppMan.screenH)
            Layout();
        // While a gift shows, the back key is the gift's.
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true && PopupGift.ins?.IsShown != true)
            Back();
        if (isLoading)
            InitTheme(curIdx);
    }

    /// <summary>Creates the item of the theme at position <paramref name="idx"/> of the active list, unless it is left out.</summary>
    public void InitTheme(int idx)
    {
        var active = dataList?.activeThemes;
        if (active == null || idx >= active.Length)
        {
            isLoading = false;
            return;
        }
        int id = active[idx];
        curIdx++;
        var themes = dataList!.themes;
        if (themes == null || id < 0 || id >= themes.Length)
            return;
        bool portal = AppMan.ins?.host == AppMan.Host.GameDistribution;
        if ((portal && themes[id].cost >= (int)Theme.SPECIAL_COST) || !Theme.Exists(id))
            return;
        var item = list.scrollContent.Add(new ThemeItem("ThemeItem_" + id.ToString(CultureInfo.InvariantCulture), itemWidth));
        item.Init(id);
        item.SetLocked(player == null || !player.themes.Contains(id));
        if (player != null && id == player.themeId)
        {
            item.SetSelected(true);
            item.SetUsed(true);
            curItem = item;
        }
        items.Add(item);
        item.btn.Clicked += () => SelectItem(item);
        item.btnUnlock.Clicked += () => UnlockTheme(item);
        item.btnUse.Clicked += () => UseTheme(item);
        item.SetSiblingIndex(items.Count);
        LayoutItems();
    }

    /// <summary>Shows <paramref name="t"/> on the whole screen without applying it.</summary>
    public void SelectTheme(Theme t)
    {
        bgNode.UpdateTheme(t);
        PopupWarning.ins?.UpdateTheme(t);
        top.UpdateTheme(t);
        panelCoin.UpdateTheme(t);
        bottom.UpdateTheme(t);
        tmpPreviewName.Text = t.data.displayName;
        tmpPreviewName.Color = t.textColor;
        list.UpdateTheme(t);
        foreach (var n in nodes)
            n.UpdateTheme(t);
        if (Stage.Current != null)
            Stage.Current.ClearColor = t.bgColor;
    }

    public void SelectItem(ThemeItem item)
    {
        if (!isActive)
            return;
        curItem?.SetSelected(false);
        curItem = item;
        item.SetSelected(true);
        if (item.theme != null)
            SelectTheme(item.theme);
        if (!item.isLocked)
            UseTheme(item);
        Play(sfxSelectItem, "btn_3");
        ScrollTo(item);
    }

    /// <summary>Applies the item's theme: the current theme from now on, saved as the player's theme.</summary>
    public void UseTheme(ThemeItem item)
    {
        if (player == null || item.theme == null)
            return;
        foreach (var it in items)
            if (it.themeId == player.themeId)
                it.SetUsed(false);
        item.SetUsed(true);
        player.themeId = item.themeId;
        if (GameMan.ins != null)
            GameMan.ins.theme = item.theme;
    }

    /// <summary>Buys the item's theme with coins; a theme already owned is never charged again.</summary>
    public void UnlockTheme(ThemeItem item)
    {
        if (player == null || !isActive)
            return;
        if (player.coin < item.cost)
        {
            PopupWarning.ins?.Show(NOT_ENOUGH_COINS);
            return;
        }
        if (!player.AddTheme(item.themeId))
            return;
        player.AddCoin(-item.cost);
        item.SetLocked(false);
        UseTheme(item);
        SoundMan.ins?.PlaySfx("btn_1");
    }

    private void OpenStore()
    {
        Play(sfxBtn2, "btn_2");
        OpenScene("Store", Cover.DEFAULT_DURATION);
    }

    public void Back()
    {
        if (!isActive)
            return;
        Play(sfxBtn2, "btn_2");
        OpenScene("MainMenu", Cover.DEFAULT_DURATION);
    }

    private static void Play(AudioClip? clip, string name)
    {
        if (clip != null)
            SoundMan.ins?.PlaySfx(clip);
        else
            SoundMan.ins?.PlaySfx(name);
    }

    private void ScrollTo(ThemeItem item)
    {
        float y = item.LocalPosition.Y;
        list.scroll.ScrollIntoView(y + ThemeItem.HEIGHT * 0.5f + 0.1f, y - ThemeItem.HEIGHT * 0.5f - 0.1f);
    }

    /// <summary>
    /// Portrait: the preview above the list. Landscape: the preview on the left half, the list on the
    /// right, both at full height, so neither shrinks.
    /// </summary>
    private void Layout()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        laidOutArea = new Vector2(w, h);
        float contentTop = h * 0.5f - Header.HEIGHT;
        float contentBottom = -h * 0.5f + Footer.HEIGHT + 0.25f;
        float previewH = 4 * PREVIEW_CELL + 3 * PREVIEW_SPACING + 0.9f;
        previewScale = 1f;
        if (w >= h * 0.95f)
        {
            float half = w * 0.25f;
            float listW = Math.Min(w * 0.5f - 0.6f, 11f);
            float listH = contentTop - contentBottom - 0.1f;
            list.SetSize(new Vector2(listW, listH));
            scrollY = contentBottom + listH * 0.5f;
            list.LocalPosition = new Vector2(half, scrollY);
            previewGroup.LocalPosition = new Vector2(-half, (contentTop + contentBottom) * 0.5f + 0.45f);
        }
        else
        {
            float listW = Math.Min(w - 0.5f, 11f);
            // A short area (a large interface size) shrinks the preview so that two rows of the list still show.
            previewScale = Math.Clamp((contentTop - contentBottom - 0.2f - MIN_LIST_H) / previewH, 0.55f, 1f);
            previewH *= previewScale;
            float listH = contentTop - contentBottom - previewH - 0.2f;
            list.SetSize(new Vector2(listW, listH));
            scrollY = contentBottom + listH * 0.5f;
            list.LocalPosition = new Vector2(0, scrollY);
            previewGroup.LocalPosition = new Vector2(0, contentTop - previewH * 0.5f + 0.45f);
        }
        // Rows are never built narrower than their parts need; a narrower list shows them shrunk.
        float room = list.size.X - 0.6f;
        itemWidth = Math.Max(room, MIN_ITEM_W);
        itemFit = room / itemWidth;
        list.scrollContent.Scale = new Vector2(itemFit, itemFit);
        previewGroup.Scale = new Vector2(previewScale, previewScale);
        tmpPreviewName.Scale = previewGroup.Scale;
        if (items.Count > 0 && Math.Abs(items[0].width - itemWidth) > 0.01f)
            RebuildItems();
        LayoutPreview();
        LayoutItems();
    }

    private void RebuildItems()
    {
        int selected = curItem?.themeId ?? -1;
        foreach (var it in items)
            it.Destroy();
        items.Clear();
        curItem = null;
        int n = curIdx;
        curIdx = 0;
        while (curIdx < n)
            InitTheme(curIdx);
        foreach (var it in items)
        {
            bool sel = it.themeId == selected;
            it.SetSelected(sel);
            if (sel)
                curItem = it;
        }
    }

    /// <summary>A 4 x 4 grid (the top row and the right column are the boxes) spread by the animated spacing.</summary>
    private void LayoutPreview()
    {
        float step = PREVIEW_CELL + previewSpacing;
        float vstep = PREVIEW_CELL + PREVIEW_SPACING;
        int i = 0;
        for (int c = 0; c < 3; c++)
            nodes[i++].LocalPosition = new Vector2((c - 1.5f) * step, 1.5f * vstep);
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 4; c++)
                nodes[i++].LocalPosition = new Vector2((c - 1.5f) * step, (0.5f - r) * vstep);
        }
        tmpPreviewName.LocalPosition = new Vector2(previewGroup.LocalPosition.X, previewGroup.LocalPosition.Y - (2f * vstep + 0.45f) * previewScale);
    }

    private void LayoutItems()
    {
        float y = -0.1f;
        foreach (var it in items)
        {
            it.LocalPosition = new Vector2(-0.05f, y - ThemeItem.HEIGHT * 0.5f);
            y -= ThemeItem.HEIGHT + ITEM_SPACING;
        }
        list.scroll.ContentHeight = (-y - ITEM_SPACING + 0.1f) * itemFit;
    }
}
