using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine.Tweens;
using Tallygrid.Engine;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// The panel that ends a game: it caps the mode's rewards by the day's counters, credits what is left,
/// shows the result with the coins and hints earned, uploads the profile, reports the game and offers
/// back, home and next (and the leaderboard in the endless mode). A full-screen cover under it keeps
/// every touch off the finished board. It stays up until one of its ways on opens another screen.
/// </summary>
public sealed class PanelGameOver : ThemedUI
{
    public const string REWARD_WARNING = "You've reached max coin reward for today!";
    public const string EVENT_GAME_FINISH = "c_game_finish";
    public const string WIN_TEXT = "Solved!";
    public const string LOSE_TEXT = "Game Over";

    public const float BOX_DUR = 0.3f;
    public const float ICON_DELAY = 0.3f;
    public const float ICON_DUR = 0.4f;
    public const float COIN_DELAY = 0.7f;
    public const float STAR_DELAY = 0.3f;
    public const float STAR_DUR = 0.3f;

    public const float BOX_WIDTH = 8.2f;
    public const float BOX_MIN_HEIGHT = 4.6f;
    public const float ICON_SIZE = 1.8f;
    public const float HALO_SIZE = ICON_SIZE * 1.4f;

    /// <summary>Opacity of the cover that dims the board while the panel is up.</summary>
    public const float COVER_ALPHA = 0.6f;

    // Heights above the bottom edge of the design area.
    private const float BoxBottom = Footer.HEIGHT + 0.35f;

    // The card's rows from the top, each only while it has something to show; the card fits around them.
    private const float PadTop = 0.55f;
    private const float PadBottom = 0.6f;
    private const float SlotH = 1.1f;
    private const float IconH = HALO_SIZE + 0.15f;
    private const float ResultH = 0.85f;
    private const float TimeH = 0.6f;
    private const float CoinH = 1.15f;

    // The reward pill, packed around the lines that are shown (the coin panel's own layout keeps room
    // for hidden parts).
    private const float PillPad = 0.3f;
    private const float PillIconGap = 0.14f;
    private const float PillGroupGap = 0.45f;
    private const float WarningSize = 0.55f;
    private const float WarningGap = 0.2f;
    private const float ShadowSpread = 0.4f;

    public bool win;
    public IGameOverHost? game;

    /// <summary>The coloured band of the panel (the card above the footer), opened by growing its height.</summary>
    public readonly Sprite boxTop;
    public readonly Footer footer;

    /// <summary>Math, mode and size of the game; hidden unless the endless mode shows it.</summary>
    public readonly ModeHeader modeHeader;

    /// <summary>The star badge; hidden unless the timed mode shows it.</summary>
    public readonly StarBadge iconStar;

    /// <summary>The time of a timed win; hidden unless the timed mode shows it.</summary>
    public readonly Label tmpTime;
    public readonly Sprite iconWin;

    /// <summary>The rewards: "+coins" and "+hints" (it does not follow the totals).</summary>
    public readonly PanelCoin panelCoin;

    /// <summary>Shown next to the rewards when the daily coin cap kept a win from paying coins.</summary>
    public readonly BtnSmall btnRewardWarning;
    public readonly BtnSmall btnBack;
    public readonly BtnSmall btnHome;
    public readonly BtnSmall btnNext;

    /// <summary>Hidden unless the endless mode shows it.</summary>
    public readonly BtnSmall btnLeaderboard;

    /// <summary>The result icon: 0 for a loss, 1 for a win.</summary>
    public readonly string[] winSprites = { "Sprites/UI/close", "Sprites/UI/trophy" };

    /// <summary>0: the next button's icon in timed games (play again); 1 to 3: the star of a badge of that many stars.</summary>
    public readonly string[] iconSprites = { "Sprites/UI/reset", "Sprites/UI/star", "Sprites/UI/star", "Sprites/UI/star" };

    /// <summary>The full-screen cover under the panel: dims the board and stops every touch to it.</summary>
    public readonly CRect cover;

    /// <summary>Everything drawn on the card; fades in as the card opens.</summary>
    public readonly Entity content;
    public readonly Sprite iconHalo;
    public readonly Label tmpResult;

    /// <summary>The daily coin cap was reached before this game (a win that paid no coins because of it).</summary>
    public bool coinCapped;

    /// <summary><see cref="Show"/> has run: the rewards are credited once.</summary>
    public bool shown;

    /// <summary>
    /// A development preview (the panel gallery): Show draws the host's rewards as they are, without
    /// caps, crediting, upload or analytics, so looking at the panel never changes the profile.
    /// </summary>
    public bool preview;

    private readonly Entity body;
    private readonly Sprite boxShadow;
    private readonly Action showCoins;
    private float laidOutWidth = -1f;

    public PanelGameOver(IGameOverHost? game = null, string name = "PanelGameOver") : base(name)
    {
        this.game = game;
        // Larger than any window, so no resize ever uncovers the board.
        cover = Add(new CRect("Cover", collider: true) { autoFullScreen = false });
        cover.SetSize(60f, 60f);

        body = Add(new Entity("Body") { Anchor = Anchor.Bottom });
        // The shadow opens with the card, drawn under it.
        boxShadow = body.Add(ScrollShadow.Drop("Shadow", BOX_WIDTH, BOX_MIN_HEIGHT, ShadowSpread, 0.12f, 0.6f));
        boxTop = body.Add(new Sprite("BoxTop", "Sprites/UI/rounded")
        {
            Size = new Vector2(BOX_WIDTH, BOX_MIN_HEIGHT),
            SliceUnitsPerPixel = 0.0125f,
        });

        content = body.Add(new Entity("Content"));
        modeHeader = content.Add(new ModeHeader());
        modeHeader.Active = false;
        iconStar = content.Add(new StarBadge("IconStar", 0.8f));
        iconStar.Active = false;
        btnLeaderboard = content.Add(new BtnSmall("BtnLeaderboard", "Sprites/UI/leaderboard", 0.75f));
        btnLeaderboard.Active = false;

        iconHalo = content.Add(new Sprite("IconHalo", "Sprites/UI/circle") { Size = new Vector2(HALO_SIZE, HALO_SIZE), Scale = Vector2.Zero });
        iconWin = content.Add(new Sprite("IconWin", winSprites[1]) { Size = new Vector2(ICON_SIZE, ICON_SIZE), Scale = Vector2.Zero });
        tmpResult = content.Add(new Label("TmpResult", "", 0.62f) { MaxWidth = BOX_WIDTH - 1f });
        tmpTime = content.Add(new Label("TmpTime", "", 0.46f) { Active = false });

        panelCoin = content.Add(new PanelCoin("PanelCoin", autoUpdate: false, autoHide: true));
        panelCoin.btnRefill.Active = false;
        btnRewardWarning = panelCoin.body.Add(new BtnSmall("BtnRewardWarning", "Sprites/UI/info", WarningSize));
        btnRewardWarning.Active = false;

        footer = Add(new Footer("Footer"));
        btnBack = footer.btnBack;
        btnHome = footer.bg.Add(new BtnSmall("BtnHome", "Sprites/UI/home"));
        btnNext = footer.bg.Add(new BtnSmall("BtnNext", "Sprites/UI/next"));
        // Keys land on the way on to the next game.
        btnNext.btn.FocusPriority = 1;

        btnBack.btn.Clicked += () => this.game?.GoBack();
        btnHome.btn.Clicked += () => this.game?.GoHome();
        btnNext.btn.Clicked += () => this.game?.GoNext();
        btnLeaderboard.btn.Clicked += ShowLeaderboard;
        btnRewardWarning.btn.Clicked += ShowRewardWarning;

        showCoins = ShowCoins;
        Active = false;
        LayoutCard(false);
        LayoutButtons(AppMan.screenW);
        Awake();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>Whether the panel is up (the Game screen leaves the back key to it then).</summary>
    public bool IsShown => Active;

    /// <summary>
    /// Ends the game on screen: caps and credits the rewards, opens the panel with its animations and
    /// sounds, uploads the profile and reports the game. Runs once; a second call changes nothing.
    /// </summary>
    public void Show(bool win)
    {
        if (shown)
        {
            DevLog.LogWithTime("Game over - the panel is already shown; the rewards were credited once.");
            return;
        }
        shown = true;
        this.win = win;

        // A new day resets the counters before the caps look at them.
        AppMan.ins?.CheckToday();
        var player = preview ? null : GameMan.ins?.player;
        var appData = DataMan.ins?.appData;
        int rewardCoin = game?.rewardCoin ?? 0;
        int rewardHint = game?.rewardHint ?? 0;

        // A cap blocks only once the day's counter has reached it: a reward that crosses it is paid in full.
        coinCapped = false;
        if (player != null && appData != null && player.coinToday >= appData.maxDailyCoin)
        {
            rewardCoin = 0;
            // Won or lost, the player learns why games pay no coins today.
            coinCapped = true;
        }
        if (player != null && appData != null && player.hintToday >= appData.maxDailyHint)
            rewardHint = 0;
        if (AppMan.ins?.platform == AppMan.Platform.Web && !preview)
        {
            rewardCoin = 0;
            coinCapped = false;
        }
        btnRewardWarning.Active = coinCapped;
        if (game != null)
        {
            game.rewardCoin = rewardCoin;
            game.rewardHint = rewardHint;
        }

        if (player != null && rewardCoin > 0)
        {
            player.AddCoin(rewardCoin);
            player.coinToday = AddCapped(player.coinToday, rewardCoin);
        }
        if (player != null && rewardHint > 0)
        {
            player.AddHint(rewardHint);
            player.hintToday = AddCapped(player.hintToday, rewardHint);
        }

        Active = true;
        var tw = Tweens;
        boxTop.Scale = new Vector2(1f, 0f);
        boxShadow.Scale = boxTop.Scale;
        cover.Alpha = 0f;
        content.Alpha = 0f;
        if (tw != null)
        {
            tw.Kill(boxTop);
            tw.Scale(boxTop, Vector2.One, BOX_DUR).SetEase(Ease.OutBack);
            tw.Kill(boxShadow);
            tw.Scale(boxShadow, Vector2.One, BOX_DUR).SetEase(Ease.OutBack);
            tw.Kill(cover);
            tw.Fade(cover, 1f, BOX_DUR);
            tw.Kill(content);
            tw.Fade(content, 1f, 0.2f).SetDelay(0.12f);
        }
        else
        {
            boxTop.Scale = Vector2.One;
            boxShadow.Scale = Vector2.One;
            cover.Alpha = 1f;
            content.Alpha = 1f;
        }
        footer.Show();
        SoundMan.ins?.PlaySfx(win ? "elite" : "lose");

        // The reward lines: a line shows only when it pays; on a capped day the warning stands in the row alone.
        var inv = CultureInfo.InvariantCulture;
        panelCoin.tmpCoin.Text = "+" + rewardCoin.ToString(inv);
        panelCoin.tmpHint.Text = "+" + rewardHint.ToString(inv);
        bool coinLine = rewardCoin > 0;
        bool hintLine = rewardHint > 0;
        panelCoin.iconCoin.Active = coinLine;
        panelCoin.tmpCoin.Active = coinLine;
        panelCoin.iconHint.Active = hintLine;
        panelCoin.tmpHint.Active = hintLine;

        tmpResult.Text = win ? WIN_TEXT : LOSE_TEXT;
        LayoutCard(coinLine || hintLine || coinCapped);
        iconWin.TexturePath = winSprites[win ? 1 : 0];
        ColorResult();
        iconWin.Scale = Vector2.Zero;
        iconHalo.Scale = Vector2.Zero;
        if (tw != null)
        {
            tw.Kill(iconWin);
            tw.Scale(iconWin, 1f, ICON_DUR).SetDelay(ICON_DELAY).SetEase(Ease.OutBack);
            tw.Kill(iconHalo);
            tw.Scale(iconHalo, 1f, ICON_DUR).SetDelay(ICON_DELAY).SetEase(Ease.OutBack);
        }
        else
        {
            iconWin.Scale = Vector2.One;
            iconHalo.Scale = Vector2.One;
        }

        if (rewardCoin > 0 || rewardHint > 0)
        {
            if (tw != null)
                tw.DelayedCall(COIN_DELAY, showCoins).SetTarget(panelCoin);
            else
                ShowCoins();
        }
        else if (coinCapped)
        {
            // At once, so the warning has its reason next to it.
            panelCoin.InstantShow();
            LayoutRewards();
        }

        if (preview)
            return;
        player?.services?.SaveFromLocal();
        LogGameFinish(win, rewardCoin, rewardHint, player?.gameTime ?? TimeSpan.Zero);
    }

    private void ShowCoins()
    {
        panelCoin.Show();
        LayoutRewards();
    }

    private static int AddCapped(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>"c_game_finish" with its nine parameters in their order.</summary>
    private void LogGameFinish(bool isWin, int rewardCoin, int rewardHint, TimeSpan gameTime)
    {
        var fb = FirebaseMan.ins;
        if (fb == null)
            return;
        var inv = CultureInfo.InvariantCulture;
        var md = game?.modeData;
        int[] size = game?.boardSize ?? md?.size ?? new int[2];
        string sizeText = (size.Length > 0 ? size[0] : 0).ToString(inv) + "x" + (size.Length > 1 ? size[1] : 0).ToString(inv);
        fb.LogEvent(EVENT_GAME_FINISH,
            new FbParam("math", MathData()?.codeName ?? ""),
            new FbParam("mode", (long)(md?.modeType ?? 0)),
            new FbParam("pool_idx", (long)(md?.poolIdx ?? 0)),
            new FbParam("size", sizeText),
            new FbParam("win", isWin ? "win" : "lose"),
            new FbParam("reward_coin", (long)rewardCoin),
            new FbParam("reward_hint", (long)rewardHint),
            new FbParam("hint_usage", (long)(game?.hintUsage ?? 0)),
            new FbParam("play_time", FormatPlayTime(gameTime)));
    }

    /// <summary>Hours (whole days dropped), minutes and seconds without leading zeros: 26 h 5 min 3 s gives "2h5m3s".</summary>
    public static string FormatPlayTime(TimeSpan t)
    {
        var inv = CultureInfo.InvariantCulture;
        if (t < TimeSpan.Zero)
            t = TimeSpan.Zero;
        return t.Hours.ToString(inv) + "h" + t.Minutes.ToString(inv) + "m" + t.Seconds.ToString(inv) + "s";
    }

    /// <summary>The content of the game's math type: the host's, else the content list's entry.</summary>
    private MathData? MathData()
    {
        if (game?.mathData is { } m)
            return m;
        var list = DataMan.ins?.modeDataList.mathList;
        int type = game?.modeData.mathType ?? -1;
        return list != null && type >= 0 && type < list.Length ? list[type] : null;
    }

    public void ShowRewardWarning() => PopupWarning.ins?.Show(REWARD_WARNING);

    /// <summary>The endless leaderboard of the game's math type, through the games service where the channel has one.</summary>
    public void ShowLeaderboard()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        string id = MathData()?.endlessLeaderboard ?? "";
        if (GPGMan.ins is { GamesServiceOn: true } gpg && id.Length > 0)
            gpg.ShowLeaderboard(id);
        else
            DevLog.LogWithTime("Leaderboard - \"" + id + "\" is not available: there is no games service.");
    }

    /// <summary>
    /// The timed win's decorations: a badge of <paramref name="star"/> stars and the time, both growing
    /// or fading in after a short delay.
    /// </summary>
    public void ShowStar(int star, string time)
    {
        iconStar.SetStars(star, iconSprites[Math.Clamp(star, 1, iconSprites.Length - 1)]);
        iconStar.Active = true;
        iconStar.Scale = Vector2.Zero;
        tmpTime.Text = time;
        tmpTime.Active = true;
        tmpTime.Alpha = 0f;
        var tw = Tweens;
        if (tw == null)
        {
            iconStar.Scale = Vector2.One;
            tmpTime.Alpha = 1f;
            return;
        }
        tw.Kill(iconStar);
        tw.Scale(iconStar, 1f, STAR_DUR).SetDelay(STAR_DELAY).SetEase(Ease.OutBack);
        tw.Kill(tmpTime);
        tw.Fade(tmpTime, 1f, STAR_DUR).SetDelay(STAR_DELAY);
    }

    public override void Update(float dt)
    {
        float w = AppMan.screenW;
        if (w != laidOutWidth)
            LayoutButtons(w);
        var input = Stage.Current?.Input;
        if (input == null || !input.KeyPressed(Keys.Escape))
            return;
        if (AppMan.ins?.cover is { isShown: true })
            return;
        if (game is { IsActive: true } g)
            g.GoHome();
    }

    /// <summary>Back at the footer's left, home in the middle, next mirrored at the right.</summary>
    private void LayoutButtons(float width)
    {
        laidOutWidth = width;
        float y = footer.height * 0.5f;
        btnHome.LocalPosition = new Vector2(0, y);
        btnNext.LocalPosition = new Vector2(width * 0.5f - 0.85f, y);
    }

    /// <summary>Sizes the reward pill around the lines that are shown and puts the warning button after it.</summary>
    private void LayoutRewards()
    {
        var pc = panelCoin;
        float icon = PanelCoin.ICON_SIZE;
        bool c = pc.tmpCoin.Active, h = pc.tmpHint.Active;
        float wc = c ? icon + PillIconGap + pc.tmpCoin.TextSize.X : 0f;
        float wh = h ? icon + PillIconGap + pc.tmpHint.TextSize.X : 0f;
        // Without a line to show there is no pill: the warning stands alone in the middle.
        bool pill = c || h;
        float width = pill ? PillPad * 2f + wc + wh + (c && h ? PillGroupGap : 0f) : 0f;
        pc.box.Active = pill;
        pc.shadow.Active = pill;
        bool warn = btnRewardWarning.Active;
        float gap = pill ? WarningGap : 0f;
        float total = width + (warn ? gap + WarningSize * 1.3f : 0f);
        float left = -total * 0.5f;
        float mid = left + width * 0.5f;
        pc.box.Size = new Vector2(width, PanelCoin.HEIGHT);
        pc.box.LocalPosition = new Vector2(mid, 0);
        pc.shadow.Size = new Vector2(width + 0.32f, PanelCoin.HEIGHT + 0.32f);
        pc.shadow.LocalPosition = new Vector2(mid, -0.05f);
        float x = left + PillPad;
        if (c)
        {
            pc.iconCoin.LocalPosition = new Vector2(x + icon * 0.5f, 0);
            x += icon + PillIconGap;
            pc.tmpCoin.LocalPosition = new Vector2(x, 0.02f);
            x += pc.tmpCoin.TextSize.X + PillGroupGap;
        }
        if (h)
        {
            pc.iconHint.LocalPosition = new Vector2(x + icon * 0.5f, 0);
            x += icon + PillIconGap;
            pc.tmpHint.LocalPosition = new Vector2(x, 0.02f);
        }
        btnRewardWarning.LocalPosition = new Vector2(left + width + gap + WarningSize * 0.65f, 0);
    }

    /// <summary>
    /// Stacks the rows that have something to show (the modes' badge row, the icon, the result, the
    /// time, the rewards) and fits the card around them above the footer.
    /// </summary>
    private void LayoutCard(bool rewards)
    {
        bool slot = iconStar.Active || modeHeader.Active || btnLeaderboard.Active;
        bool time = tmpTime.Active;
        float h = PadTop + (slot ? SlotH : 0f) + IconH + ResultH + (time ? TimeH : 0f) + (rewards ? CoinH : 0f) + PadBottom;
        h = Math.Max(h, BOX_MIN_HEIGHT);
        float top = BoxBottom + h;
        boxTop.Size = new Vector2(BOX_WIDTH, h);
        boxTop.LocalPosition = new Vector2(0, BoxBottom + h * 0.5f);
        boxShadow.Size = new Vector2(BOX_WIDTH + ShadowSpread * 2f, h + ShadowSpread * 2f);
        boxShadow.LocalPosition = new Vector2(0, BoxBottom + h * 0.5f - 0.12f);
        float y = top - PadTop;
        // The badge row's parts always have their place, also when a mode shows one after the panel opened.
        float slotY = y - SlotH * 0.5f;
        modeHeader.LocalPosition = new Vector2(0, slotY);
        iconStar.LocalPosition = new Vector2(0, slotY - 0.05f);
        btnLeaderboard.LocalPosition = new Vector2(BOX_WIDTH * 0.5f - 0.75f, slotY);
        if (slot)
            y -= SlotH;
        float iconY = y - IconH * 0.5f;
        iconWin.LocalPosition = new Vector2(0, iconY);
        iconHalo.LocalPosition = new Vector2(0, iconY);
        y -= IconH;
        tmpResult.LocalPosition = new Vector2(0, y - ResultH * 0.5f);
        y -= ResultH;
        if (time)
        {
            tmpTime.LocalPosition = new Vector2(0, y - TimeH * 0.5f + 0.1f);
            y -= TimeH;
        }
        panelCoin.LocalPosition = new Vector2(0, y - CoinH * 0.5f);
    }

    private void ColorResult()
    {
        if (theme == null)
            return;
        iconWin.Color = win ? theme.iconHoverColor : theme.text2Color;
        var halo = theme.bg3Color;
        iconHalo.Color = halo;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        var bg = theme.bgColor;
        cover.SetColor(new Color(bg.R, bg.G, bg.B, (byte)(COVER_ALPHA * 255f)));
        string square = theme.GetSprite("square") ?? "Sprites/UI/rounded";
        boxTop.TexturePath = square;
        boxTop.Color = theme.bg2Color;
        tmpTime.Color = theme.textColor;
        tmpResult.Color = theme.textColor;
        btnRewardWarning.UpdateTheme(theme);
        btnHome.UpdateTheme(theme);
        btnNext.UpdateTheme(theme);
        btnLeaderboard.UpdateTheme(theme);
        footer.UpdateTheme(theme);
        modeHeader.UpdateTheme(theme);
        panelCoin.UpdateTheme(theme);
        // On the card the pill is a well in the card, like the icon's halo, rather than a raised chip.
        panelCoin.box.Color = theme.bg3Color;
        panelCoin.shadow.Active = false;
        iconStar.Recolor(theme.iconHoverColor, theme.bg3Color);
        ColorResult();
    }
}
