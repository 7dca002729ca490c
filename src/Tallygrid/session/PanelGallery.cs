using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// A hidden development screen ("PanelGallery") with the Game screen's panels over a stand-in board:
/// the open menu, the game-over panel (a win, a timed win with stars, a loss) and the hint panel. The
/// button at the top right steps through them, the one at the top left through the installed themes.
/// The game-over panel runs as a preview, so looking at it never changes the profile.
/// </summary>
public sealed class PanelGallery : Scene
{
    public const string SCENE_NAME = "PanelGallery";

    public enum View
    {
        Menu = 0,
        GameOver = 1,
        GetHint = 2,
        Timed = 3,
        Lose = 4,
        Endless = 5,
    }

    private const int ViewCount = 6;

    private const int Columns = 5;
    private const int Rows = 5;
    private const float NodeDist = 1.25f;
    private const float NodeSize = 1.05f;

    public View view = View.Menu;
    public BtnMenu? btnMenu;
    public PanelMenu? panelMenu;
    public PanelGameOver? panelGameOver;
    public PanelGetHint? panelGetHint;

    private readonly Host host = new();
    private readonly Entity content;

    public PanelGallery() : base(SCENE_NAME)
    {
        content = Add(new Entity("Content"));
        if (PopupWarning.ins is not { IsDestroyed: false } && Stage.Current != null)
            Stage.Current.Overlay.Add(new PopupWarning());
        Build();
    }

    protected override void Start()
    {
        Open(Cover.DEFAULT_DURATION);
        Present();
    }

    /// <summary>Moves on to the next panel.</summary>
    public void NextView()
    {
        view = (View)(((int)view + 1) % ViewCount);
        Build();
        Present();
    }

    /// <summary>Everything anew in the current theme: backdrop, board, the panels and the gallery's buttons on top.</summary>
    private void Build()
    {
        content.DestroyChildren();
        var th = GameMan.ins?.theme;
        content.Add(new Bg());
        var title = content.Add(new Label("Title", "Addition · Casual", 0.62f) { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, -1.0f) });
        var size = content.Add(new Label("Size", "5 x 5", 0.42f) { Anchor = Anchor.Top, AnchorOffset = new Vector2(0, -1.75f) });
        if (th != null)
        {
            title.Color = th.textColor;
            size.Color = th.text2Color;
        }
        BuildBoard(th);

        btnMenu = content.Add(new BtnMenu { Anchor = Anchor.BottomRight, AnchorOffset = new Vector2(-0.75f, 0.8f) });
        panelMenu = content.Add(new PanelMenu());
        btnMenu.btn.Clicked += () =>
        {
            bool open = !btnMenu.isOpen;
            btnMenu.SetOpen(open);
            panelMenu.SetOpen(open);
            SoundMan.ins?.PlaySfx("btn_2");
            SoundMan.ins?.PlaySfx("swoosh");
        };
        panelMenu.btnHint.btn.Clicked += () => panelGetHint?.Open();

        panelGetHint = content.Add(new PanelGetHint());
        panelGameOver = content.Add(new PanelGameOver(host) { preview = true });

        var btnTheme = content.Add(new BtnSmall("BtnTheme", "Sprites/UI/theme") { Anchor = Anchor.TopLeft, AnchorOffset = new Vector2(0.8f, -0.65f) });
        btnTheme.btn.Clicked += NextTheme;
        var btnView = content.Add(new BtnSmall("BtnView", "Sprites/UI/next") { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.8f, -0.65f) });
        btnView.btn.Clicked += NextView;
    }

    /// <summary>Brings up the panel of the current view.</summary>
    private void Present()
    {
        switch (view)
        {
            case View.Menu:
                btnMenu!.SetOpen(true);
                panelMenu!.SetOpen(true);
                break;
            case View.GameOver:
                host.Reward(40, 1);
                panelGameOver!.Show(true);
                break;
            case View.GetHint:
                panelGetHint!.Open();
                break;
            case View.Timed:
                host.Reward(60, 0);
                panelGameOver!.btnNext.icon.TexturePath = panelGameOver.iconSprites[0];
                panelGameOver.ShowStar(2, "0:34");
                panelGameOver.Show(true);
                break;
            case View.Lose:
                host.Reward(0, 0);
                panelGameOver!.Show(false);
                break;
            case View.Endless:
                host.Reward(30, 2);
                var header = panelGameOver!.modeHeader;
                header.Active = true;
                header.SetMath(Game.MATH_ADD);
                header.SetMode(Game.MODE_ENDLESS);
                header.SetSize("12", 1.2f);
                panelGameOver.btnLeaderboard.Active = true;
                panelGameOver.Show(true);
                break;
        }
    }

    /// <summary>A solved-looking board of the theme's cells, so the panels are seen over what they cover in play.</summary>
    private void BuildBoard(Theme? th)
    {
        var board = content.Add(new Entity("Board") { LocalPosition = new Vector2(0, 0.6f) });
        var inv = CultureInfo.InvariantCulture;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                bool on = (r * 3 + c * 2) % 5 < 3;
                var pos = new Vector2((c - (Columns - 1) * 0.5f) * NodeDist, ((Rows - 1) * 0.5f - r) * NodeDist);
                var node = board.Add(new Sprite("Node", "Sprites/UI/rounded") { Size = new Vector2(NodeSize, NodeSize), LocalPosition = pos, SliceUnitsPerPixel = 0.006f });
                var text = board.Add(new Label("Value", ((r * 7 + c * 3) % 9 + 1).ToString(inv), 0.48f) { LocalPosition = pos + new Vector2(0, 0.02f) });
                if (th == null)
                    continue;
                string? sprite = th.GetSprite(on ? "node_bg_on" : "node_bg_off");
                node.TexturePath = sprite ?? "Sprites/UI/rounded";
                node.Color = sprite != null ? Color.White : on ? th.iconHoverColor : th.bg3Color;
                text.Color = on ? th.nodeOnTextColor : th.nodeOffTextColor;
            }
        }
    }

    /// <summary>Moves on to the next installed theme and rebuilds the screen in it.</summary>
    private void NextTheme()
    {
        var gm = GameMan.ins;
        if (gm?.theme == null)
            return;
        gm.theme = new Theme(Theme.NextInstalled(gm.theme.id));
        PopupWarning.ins?.UpdateTheme(gm.theme);
        if (Stage.Current != null)
            Stage.Current.ClearColor = gm.theme.bgColor;
        Build();
        Present();
    }

    /// <summary>A game as the panel sees it: addition, casual, 5 x 5, with whatever reward the view asks for.</summary>
    private sealed class Host : IGameOverHost
    {
        private readonly ModeData data = new() { mathType = Game.MATH_ADD, modeType = Game.MODE_CASUAL, poolIdx = 0, size = new[] { Columns, Rows } };

        public ModeData modeData => data;
        public int[] boardSize => data.size;
        public int rewardCoin { get; set; }
        public int rewardHint { get; set; }
        public int hintUsage => 0;
        public bool IsActive => false;
        public MathData? mathData => null;

        public void Reward(int coin, int hint)
        {
            rewardCoin = coin;
            rewardHint = hint;
        }

        public void GoBack() => DevLog.Log("PanelGallery - back");

        public void GoHome() => DevLog.Log("PanelGallery - home");

        public void GoNext() => DevLog.Log("PanelGallery - next");
    }
}
