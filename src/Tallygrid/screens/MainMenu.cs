using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Progress;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Screens;

/// <summary>
/// The hub every screen returns to: the logo, the coin panel, play and campaign, and the small buttons
/// to settings, themes, store, achievements and information. Opening runs the delayed checks (badges,
/// gifts, the review prompt). A player's very first run goes straight on to the campaign instead.
/// </summary>
public sealed partial class MainMenu : Scene
{
    public const string SCENE_NAME = "MainMenu";
    public const string LOCKED_TEXT = "Finish the introduction levels first!";

    public const float OPEN_CAMPAIGN_DELAY = 0.4f;
    public const float LOGO_DELAY = 0.1f;
    public const float PLAY_FADE = 0.8f;
    public const float STORE_BADGE_DELAY = 0.1f;
    public const float STORE_BADGE_FADE = 0.7f;
    public const float CHECK_VERSION_DELAY = 0.2f;
    public const float CHECK_GIFT_DELAY = 0.4f;
    public const float CHECK_REVIEW_DELAY = 1f;

    /// <summary>Main-menu openings between two review requests, after the first.</summary>
    public const int REVIEW_INTERVAL = 5;

    public Player? player;
    public Theme? theme;
    public AudioClip? sfxBtn2;

    public readonly Bg bg;
    public readonly Entity content;
    public readonly Entity logoBlock;
    public readonly Line line;
    public readonly Sprite boxLogo;
    public readonly GameLogo gameLogo;
    public readonly PanelCoin panelCoin;

    /// <summary>The play and campaign buttons; its alpha is their group transparency.</summary>
    public readonly Entity panelPlay;
    public readonly BtnMain btnCampaign, btnPlay;
    public readonly Entity smallButtons;
    public readonly BtnSmall btnSettings, btnThemes, btnStore, btnAchievements, btnInfo;

    /// <summary>Opens the daily puzzles' calendar.</summary>
    public readonly BtnSmall btnDaily;
    public readonly PopupExit popupExit;
    public readonly PopupBanned popupBanned;
    public readonly CButton btnGooglePlay;

    /// <summary>Opens the statistics of the finished games.</summary>
    public readonly BtnSmall btnStatistics;

    /// <summary>The application was asked to end (the back key twice).</summary>
    public bool quitRequested;

    /// <summary>The first run hands over to the campaign; the menu never opens.</summary>
    public bool handingOver;

    private readonly Action openCampaign, showLogo, checkVersion, checkGift, checkReview, onEndCheckAch;
    private IAchievementChecker? listeningTo;

    public MainMenu() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        logoBlock = content.Add(new Entity("Logo"));
        boxLogo = logoBlock.Add(new Sprite("BoxLogo", "Sprites/UI/logo") { Size = new Vector2(1.8f, 1.8f), LocalPosition = new Vector2(0, 1.95f) });
        gameLogo = logoBlock.Add(new GameLogo());
        line = logoBlock.Add(new Line("Line", 6.4f));
        line.LocalPosition = new Vector2(0, -0.95f);

        panelPlay = content.Add(new Entity("PanelPlay") { Alpha = 0f });
        btnPlay = panelPlay.Add(new BtnMain("BtnPlay"));
        btnPlay.SetIcon("Sprites/UI/play");
        btnPlay.tmpName.Text = "Play";
        btnCampaign = panelPlay.Add(new BtnMain("BtnCampaign"));
        btnCampaign.SetIcon("Sprites/UI/campaign");
        btnCampaign.tmpName.Text = "Campaign";
        btnPlay.ShowInfo(true);
        btnCampaign.ShowInfo(true);
        // Keys start on the way into a game.
        btnPlay.btn.FocusPriority = 1;

        smallButtons = content.Add(new Entity("SmallButtons"));
        btnDaily = smallButtons.Add(new BtnSmall("BtnDaily", "Sprites/UI/calendar"));
        btnSettings = smallButtons.Add(new BtnSmall("BtnSettings", "Sprites/UI/settings"));
        btnThemes = smallButtons.Add(new BtnSmall("BtnThemes", "Sprites/UI/theme"));
        btnStore = smallButtons.Add(new BtnSmall("BtnStore", "Sprites/UI/store"));
        btnAchievements = smallButtons.Add(new BtnSmall("BtnAchievements", "Sprites/UI/trophy"));
        btnStatistics = smallButtons.Add(new BtnSmall("BtnStatistics", "Sprites/UI/stats"));
        btnInfo = smallButtons.Add(new BtnSmall("BtnInfo", "Sprites/UI/info"));

        btnGooglePlay = content.Add(new CButton("BtnGooglePlay", "Get it on the store") { Active = false });

        panelCoin = Add(new PanelCoin(align: HAlign.Right) { Anchor = Anchor.TopRight, AnchorOffset = new Vector2(-0.35f, -0.7f) });
        popupExit = Add(new PopupExit { Anchor = Anchor.Bottom, AnchorOffset = new Vector2(0, 1.4f) });
        popupBanned = Add(new PopupBanned());

        openCampaign = OpenCampaign;
        showLogo = gameLogo.Show;
        checkVersion = CheckVersion;
        checkGift = () => AppMan.ins?.checkGift?.Invoke();
        checkReview = CheckReview;
        onEndCheckAch = OnEndCheckAch;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    protected override void Start()
    {
        var gm = GameMan.ins;
        var app = AppMan.ins;
        player = gm?.player;
        theme = gm?.theme;
        sfxBtn2 = SoundMan.ins?.GetAudioClip("btn_2");
        panelPlay.Alpha = 0f;
        // The display may sleep by the system's own setting again (the desktop has no setting of ours);
        // the time in menus is not play time.
        player?.StopAppTimer();

        BindButtons(app);
        if (app is { host: AppMan.Host.GooglePlay } && app.IsVersionBanned())
            popupBanned.Show();

        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;

        // A new player goes straight into the first campaign level: the menu never opens.
        if (player is { firstTime: true })
        {
            handingOver = true;
            var tw = Tweens;
            if (tw != null)
                tw.DelayedCall(OPEN_CAMPAIGN_DELAY, openCampaign);
            else
                OpenCampaign();
            return;
        }
        ApplyPlayLock();
        Open(Cover.DEFAULT_DURATION);
    }

    private void BindButtons(AppMan? app)
    {
        btnPlay.Clicked += Play;
        btnCampaign.Clicked += Campaign;
        btnDaily.btn.Clicked += OpenDaily;
        btnSettings.btn.Clicked += () => OpenSmall("Settings");
        btnThemes.btn.Clicked += () => OpenSmall("Themes");
        btnStore.btn.Clicked += OpenStore;
        btnAchievements.btn.Clicked += () => OpenSmall("Achievements");
        btnStatistics.btn.Clicked += () => OpenSmall(Statistics.SCENE_NAME);
        btnInfo.btn.Clicked += () => OpenSmall("Info");
        panelCoin.btnRefill.btn.Clicked += OpenStore;
        panelCoin.Layout();

        var host = app?.host;
        btnThemes.Active = host != AppMan.Host.Itchio;
        // Elsewhere the store is reached through the coin panel.
        btnStore.Active = host == AppMan.Host.GooglePlay;
        if (host == AppMan.Host.Itchio)
        {
            btnGooglePlay.onMouseDown += OpenGooglePlay;
            btnGooglePlay.Active = true;
            btnGooglePlay.Alpha = 0f;
        }
    }

    /// <summary>
    /// Play stays locked while the introduction is unfinished: no theme 1 and the campaign not played
    /// through. Otherwise the campaign button goes (a Dev build keeps it for testing). Decided anew on
    /// every visit.
    /// </summary>
    private void ApplyPlayLock()
    {
        int levels = DataMan.ins?.campaignDataList.campaigns?.Length ?? 0;
        bool introDone = player == null || player.themes.Contains(1) || player.campaignLevel >= levels;
        if (!introDone)
        {
            btnPlay.SetScorePos(false);
            btnPlay.SetLocked(true);
        }
        else if (AppMan.ins?.releaseStatus != AppMan.ReleaseStatus.Dev)
        {
            btnCampaign.Active = false;
        }
        LayoutToArea();
    }

    /// <summary>The first run: straight to campaign level 1 without ever opening the menu.</summary>
    public void OpenCampaign()
    {
        // Active so it may open another screen, although it never opened.
        Activate();
        if (player != null)
            player.firstTime = false;
        if (GameMan.ins != null)
            GameMan.ins.campaignLevel = 1;
        OpenScene("Campaign", Cover.DEFAULT_DURATION);
    }

    public override void Open(float duration)
    {
        base.Open(duration);
        if (panelCoin.coin > 0 || panelCoin.hint > 0)
            panelCoin.Show();
        line.Show();
        var tw = Tweens;
        var app = AppMan.ins;
        if (tw == null)
        {
            gameLogo.Show();
            panelPlay.Alpha = 1f;
        }
        else
        {
            tw.DelayedCall(LOGO_DELAY, showLogo).SetTarget(gameLogo);
            tw.Fade(panelPlay, 1f, PLAY_FADE);
            if (app is { platform: AppMan.Platform.Web } && app.host != AppMan.Host.Coolmath && btnGooglePlay.Active)
                tw.Fade(btnGooglePlay, 1f, STORE_BADGE_FADE).SetDelay(STORE_BADGE_DELAY);
        }
        listeningTo = app?.achievementChecker;
        if (listeningTo != null)
        {
            listeningTo.endCheckEvent += onEndCheckAch;
            listeningTo.Check(false);
        }
        if (tw == null)
        {
            CheckVersion();
            CheckReview();
            return;
        }
        tw.DelayedCall(CHECK_VERSION_DELAY, checkVersion);
        tw.DelayedCall(CHECK_GIFT_DELAY, checkGift);
        tw.DelayedCall(CHECK_REVIEW_DELAY, checkReview);
    }

    public override void Close()
    {
        base.Close();
        StopListening();
    }

    private void StopListening()
    {
        if (listeningTo == null)
            return;
        listeningTo.endCheckEvent -= onEndCheckAch;
        listeningTo = null;
    }

    // ---- Buttons ----------------------------------------------------------------------------

    /// <summary>The daily puzzles open with play: until the introduction is done they say what comes first.</summary>
    public void OpenDaily()
    {
        if (btnPlay.isLocked)
        {
            PopupWarning.ins?.Show(LOCKED_TEXT);
            return;
        }
        OpenSmall(Daily.SCENE_NAME);
    }

    public void Play()
    {
        if (btnPlay.isLocked)
        {
            PopupWarning.ins?.Show(LOCKED_TEXT);
            return;
        }
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        if (GameMan.ins != null)
            GameMan.ins.autoSelectMode = false;
        OpenScene("SelectMode", Cover.DEFAULT_DURATION);
    }

    public void Campaign()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        if (GameMan.ins != null)
            GameMan.ins.campaignLevel = 0;
        OpenScene("Campaign", Cover.DEFAULT_DURATION);
    }

    public void OpenStore() => OpenSmall("Store");

    private void OpenSmall(string scene)
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx(sfxBtn2);
        OpenScene(scene, Cover.DEFAULT_DURATION);
    }

    /// <summary>The store-page badge of the web editions; the games service may take it over.</summary>
    public void OpenGooglePlay()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        AppMan.ins?.OpenURL(AppMan.ins.googlePlayUrl);
    }

    // ---- Checks -----------------------------------------------------------------------------

    public void OnEndCheckAch()
    {
        if (listeningTo?.CheckUnclaimed() == true)
            btnAchievements.ShowNotif();
    }

    public void CheckVersion()
    {
        if (AppMan.ins?.IsVersionOutdated() == true)
            btnInfo.ShowNotif();
    }

    /// <summary>The review flow on the first menu opening of a run and then on every sixth.</summary>
    public void CheckReview()
    {
        var app = AppMan.ins;
        var gm = GameMan.ins;
        if (app is not { GPG_ON: true } || gm == null)
            return;
        if (gm.reviewCheckCounter <= 0)
        {
            gm.reviewCheckCounter = REVIEW_INTERVAL;
            app.startReview?.Invoke();
        }
        else
        {
            gm.reviewCheckCounter--;
        }
    }

    // ---- Every frame ------------------------------------------------------------------------

    protected override void Tick(float dt)
    {
        var input = Stage.Current?.Input;
        if (input == null || !input.KeyPressed(Keys.Escape) || !isActive)
            return;
        OnBackKey();
    }

    /// <summary>Back once shows the exit note; back again while it shows ends the application.</summary>
    public void OnBackKey()
    {
        if (AppMan.ins?.giftShown?.Invoke() == true)
            return;
        if (popupExit.IsShown)
        {
            quitRequested = true;
            AppMan.ins?.quit?.Invoke();
            return;
        }
        popupExit.Show();
    }

    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    protected override void OnDestroy()
    {
        StopListening();
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}
