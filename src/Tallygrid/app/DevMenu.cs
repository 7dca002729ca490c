using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Screens;
using Tallygrid.UI;

namespace Tallygrid.App;

/// <summary>
/// The development menu, behind the console's "devmenu" command in Dev and Beta builds: every other
/// registered screen in a list, and one quick-play tile per math type that fills
/// <see cref="GameMan.modeData"/> with a generated casual board and opens the Game screen.
/// </summary>
public sealed class DevMenu : Scene
{
    public const string SCENE_NAME = "DevMenu";

    private const float CARD_W = 6.8f;
    private const float ROW_H = 0.92f;
    private const float TILE_W = 3.25f;
    private const float TILE_H = 1.36f;
    private const float TILE_GAP = 0.3f;

    public readonly Bg bg;
    public readonly Entity content;
    public readonly Label title;
    public readonly Label subtitle;
    public readonly Entity screens;
    public readonly Entity quickPlay;
    public readonly Label buildLine;
    public readonly Label hintLine;
    public readonly PanelCoin panelCoin;

    private readonly Sprite logo;
    private readonly Label screensHeader;
    private readonly Label quickPlayHeader;
    private readonly Sprite card;
    private readonly List<(Button Btn, Sprite Bg, Label Text, Sprite Arrow, Sprite? Rule)> rows = new();
    private readonly List<(Sprite Bg, Sprite Icon, Label Name, Label Size)> tiles = new();

    /// <summary>Natural layout (portrait, unscaled): the top of the logo, the bottoms of the card and the tiles.</summary>
    private const float ContentTop = 7.35f;
    private readonly float cardBottom, quickPlayTop;
    private readonly float tilesBottom = 0f;
    private const float ColumnGap = 0.8f;
    private DesignArea laidOut;

    public DevMenu() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        // The player's coins and hints, so changes (the console's addcoin, rewards) can be seen counting.
        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.3f, -0.65f) });
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        logo = content.Add(new Sprite("Logo", "Sprites/UI/logo") { Size = new Vector2(1.5f, 1.5f), LocalPosition = new Vector2(0, 6.55f) });
        title = content.Add(new Label("Title", "Tallygrid", 0.78f) { LocalPosition = new Vector2(0, 5.35f) });
        subtitle = content.Add(new Label("Subtitle", "Development menu", 0.34f) { LocalPosition = new Vector2(0, 4.72f) });

        float y = 3.95f;
        screensHeader = content.Add(SectionLabel("ScreensHeader", "SCREENS", y));
        screens = content.Add(new Entity("Screens"));
        var names = RegisteredScreens();
        float cardH = Math.Max(1, names.Count) * ROW_H;
        float cardTop = y - 0.35f;
        screens.Add(ScrollShadow.Drop("Shadow", CARD_W, cardH, 0.22f, 0.08f, 0.35f)).LocalPosition = new Vector2(0, cardTop - cardH * 0.5f - 0.08f);
        card = screens.Add(new Sprite("Card", "Sprites/UI/rounded")
        {
            Size = new Vector2(CARD_W, cardH),
            SliceUnitsPerPixel = 0.22f / 32f,
            LocalPosition = new Vector2(0, cardTop - cardH * 0.5f),
        });
        for (int i = 0; i < names.Count; i++)
            AddRow(names[i], cardTop - (i + 0.5f) * ROW_H, i > 0);

        cardBottom = cardTop - cardH;
        y = cardTop - cardH - 0.6f;
        quickPlayHeader = content.Add(SectionLabel("QuickPlayHeader", "QUICK PLAY", y));
        quickPlayTop = y;
        // The header and its tiles move together: beside the screens in landscape.
        quickPlay = content.Add(new Entity("QuickPlay"));
        quickPlayHeader.Parent?.RemoveChild(quickPlayHeader);
        quickPlay.AddChild(quickPlayHeader);
        float tileTop = y - 0.4f;
        int mathCount = DataMan.ins?.modeDataList.mathList?.Length ?? 0;
        for (int m = 0; m < mathCount; m++)
        {
            float x = (m % 2 == 0 ? -1f : 1f) * (TILE_W + TILE_GAP) * 0.5f;
            float ty = tileTop - (m / 2 + 0.5f) * TILE_H - (m / 2) * TILE_GAP;
            AddTile(m, new Vector2(x, ty));
            tilesBottom = Math.Min(tilesBottom, ty - TILE_H * 0.5f);
        }

        var app = AppMan.ins;
        string build = app == null ? "" : "v" + app.version + " · " + app.host + " · " + app.releaseStatus + (app.buildDate.Length > 0 ? " · " + app.buildDate : "");
        buildLine = Add(new Label("BuildLine", build, 0.26f) { Anchor = Anchor.Bottom, AnchorOffset = new Vector2(0, 0.55f) });
        hintLine = Add(new Label("HintLine", "Any board from the command line: --play MATH MODE POOL COLSxROWS", 0.26f)
        {
            Anchor = Anchor.Bottom,
            AnchorOffset = new Vector2(0, 1.0f),
            MaxWidth = 8.2f,
        });
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        var area = Stage.Current?.Area ?? new DesignArea(AppMan.screenW, AppMan.screenH);
        if (area != laidOut)
            LayoutToArea(area);
    }

    /// <summary>
    /// Portrait: one column. Landscape: the quick-play tiles beside the screens, under the title. Either
    /// way the content scales down only when the area is too short for it, between the coins at the top
    /// and the build lines at the bottom.
    /// </summary>
    private void LayoutToArea(DesignArea area)
    {
        laidOut = area;
        bool wide = ScreenLayout.IsLandscape(area);
        float half = (CARD_W + ColumnGap) * 0.5f;
        screens.LocalPosition = new Vector2(wide ? -half : 0f, 0f);
        screensHeader.LocalPosition = new Vector2((wide ? -half : 0f) - CARD_W * 0.5f + 0.1f, screensHeader.LocalPosition.Y);
        float rise = wide ? screensHeader.LocalPosition.Y - quickPlayTop : 0f;
        quickPlay.LocalPosition = new Vector2(wide ? half : 0f, rise);
        float bottom = wide ? Math.Min(cardBottom, tilesBottom + rise) : tilesBottom;
        var natural = new Vector2(wide ? 2 * CARD_W + ColumnGap : CARD_W, ContentTop - bottom);
        const float top = 1.1f, foot = 1.35f;
        float s = ScreenLayout.FitScale(natural, new Vector2(area.Width - 0.6f, area.Height - top - foot));
        content.Scale = new Vector2(s, s);
        // Centred in the room between the coins and the build lines.
        float mid = (area.HalfHeight - top + (-area.HalfHeight + foot)) * 0.5f;
        content.AnchorOffset = new Vector2(0f, mid - (ContentTop + bottom) * 0.5f * s);
    }

    /// <summary>
    /// The registered screens this menu can open: every one but itself and the Game screen, which
    /// needs a chosen game (the quick-play tiles choose one).
    /// </summary>
    public static List<string> RegisteredScreens()
    {
        var list = new List<string>();
        var scenes = Stage.Current?.Scenes;
        if (scenes == null)
            return list;
        foreach (var name in scenes.Names)
            if (name != SCENE_NAME && name != "Game")
                list.Add(name);
        return list;
    }

    private static Label SectionLabel(string name, string text, float y) =>
        new(name, text, 0.27f) { HAlign = HAlign.Left, LocalPosition = new Vector2(-CARD_W * 0.5f + 0.1f, y) };

    private void AddRow(string sceneName, float y, bool ruleAbove)
    {
        var btn = screens.Add(new Button("Btn_" + sceneName) { HitArea = RectF.Centered(CARD_W, ROW_H), LocalPosition = new Vector2(0, y) });
        // The row's own highlight: invisible until the pointer is over it.
        var rowBg = btn.Add(new Sprite("Bg", "Sprites/UI/pixel") { Size = new Vector2(CARD_W - 0.3f, ROW_H - 0.12f), FillWhenMissing = true });
        btn.Graphic = rowBg;
        var text = btn.Add(new Label("Tmp", sceneName, 0.36f) { HAlign = HAlign.Left, LocalPosition = new Vector2(-CARD_W * 0.5f + 0.4f, 0.02f) });
        var arrow = btn.Add(new Sprite("Arrow", "Sprites/UI/next") { Size = new Vector2(0.38f, 0.38f), LocalPosition = new Vector2(CARD_W * 0.5f - 0.45f, 0) });
        Sprite? rule = null;
        if (ruleAbove)
            rule = screens.Add(new Sprite("Rule_" + sceneName, "Sprites/UI/pixel") { Size = new Vector2(CARD_W - 0.6f, 0.02f), FillWhenMissing = true, LocalPosition = new Vector2(0, y + ROW_H * 0.5f) });
        btn.Clicked += () => Navigate(sceneName);
        rows.Add((btn, rowBg, text, arrow, rule));
    }

    private void AddTile(int mathType, Vector2 at)
    {
        var play = QuickPlay(mathType);
        var math = DataMan.ins?.modeDataList.mathList?[mathType];
        var btn = quickPlay.Add(new Button("Play_" + mathType.ToString(CultureInfo.InvariantCulture)) { HitArea = RectF.Centered(TILE_W, TILE_H), LocalPosition = at });
        btn.Add(ScrollShadow.Drop("Shadow", TILE_W, TILE_H, 0.2f, 0.08f, 0.4f));
        var tileBg = btn.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(TILE_W, TILE_H), SliceUnitsPerPixel = 0.006f });
        btn.Graphic = tileBg;
        var icon = btn.Add(new Sprite("Icon", "Sprites/UI/icon_math_" + mathType.ToString(CultureInfo.InvariantCulture))
        {
            Size = new Vector2(0.72f, 0.72f),
            LocalPosition = new Vector2(-TILE_W * 0.5f + 0.62f, 0.04f),
        });
        float textX = -TILE_W * 0.5f + 1.15f;
        var name = btn.Add(new Label("Name", math?.mathName ?? "", 0.34f) { HAlign = HAlign.Left, LocalPosition = new Vector2(textX, 0.2f), MaxWidth = TILE_W - 1.35f });
        string size = play.Columns.ToString(CultureInfo.InvariantCulture) + " × " + play.Rows.ToString(CultureInfo.InvariantCulture);
        var sizeLabel = btn.Add(new Label("Size", size, 0.29f) { HAlign = HAlign.Left, LocalPosition = new Vector2(textX, -0.22f) });
        btn.Clicked += () => PlayBoard(play);
        tiles.Add((tileBg, icon, name, sizeLabel));
    }

    /// <summary>A casual board of the math type: its first number pool and its second size (the first when it has one).</summary>
    public static PlayRequest QuickPlay(int mathType)
    {
        var sizes = DataMan.ins?.modeDataList.mathList?[mathType].sizes;
        int[] size = sizes is { Length: > 0 } ? sizes[Math.Min(1, sizes.Length - 1)].size ?? new[] { 4, 4 } : new[] { 4, 4 };
        return new PlayRequest(mathType, Game.MODE_CASUAL, 0, size[0], size[1]);
    }

    protected override void Start()
    {
        ApplyTheme(GameMan.ins?.theme);
        Open(Cover.DEFAULT_DURATION);
        panelCoin.Show();
    }

    private void ApplyTheme(Theme? theme)
    {
        if (theme == null)
            return;
        bg.UpdateTheme(theme);
        title.Color = theme.textColor;
        subtitle.Color = theme.text2Color;
        screensHeader.Color = quickPlayHeader.Color = theme.text2Color;
        buildLine.Color = hintLine.Color = theme.text2Color;
        card.Color = theme.bg2Color;
        foreach (var (btn, rowBg, text, arrow, rule) in rows)
        {
            rowBg.Color = theme.bg3Color;
            text.Color = theme.textColor;
            arrow.Color = theme.iconIdleColor;
            if (rule != null)
                rule.Color = theme.lineColor;
            // Transparent at rest, the theme's third background under the pointer.
            var clear = new Color(255, 255, 255, 0);
            btn.NormalColor = clear;
            btn.SelectedColor = clear;
            btn.DisabledColor = clear;
            btn.HighlightedColor = Color.White;
            btn.PressedColor = new Color(225, 225, 225);
            btn.RefreshTint();
        }
        foreach (var (tileBg, icon, name, size) in tiles)
        {
            tileBg.Color = Color.White;
            icon.Color = theme.iconMainColor;
            name.Color = theme.iconMainColor;
            size.Color = new Color(theme.iconMainColor, 0.8f);
        }
        for (int i = 0; i < quickPlay.Children.Count; i++)
        {
            if (quickPlay.Children[i] is Button b)
            {
                b.NormalColor = theme.btnIdleColor;
                b.SelectedColor = theme.btnIdleColor;
                b.DisabledColor = theme.btnIdleColor;
                b.HighlightedColor = theme.btnHoverColor;
                b.PressedColor = theme.btnHoverColor;
                b.RefreshTint();
            }
        }
    }

    private void Navigate(string sceneName)
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        // From the menu the campaign opens on its list, as the main menu's campaign button does.
        if (sceneName == Campaign.SCENE_NAME && GameMan.ins != null)
            GameMan.ins.campaignLevel = 0;
        OpenScene(sceneName, Cover.DEFAULT_DURATION);
    }

    /// <summary>Opens the Game screen on a generated board of <paramref name="play"/>.</summary>
    public void PlayBoard(PlayRequest play)
    {
        if (!isActive)
            return;
        var gm = GameMan.ins;
        if (gm != null)
        {
            gm.modeData = AppBoot.ModeDataFor(play);
            gm.campaignLevel = 0;
        }
        SoundMan.ins?.PlaySfx("btn_1");
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

}
