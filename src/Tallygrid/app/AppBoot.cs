using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Session;
using Tallygrid.UI;
using Console = Tallygrid.UI.Console;

namespace Tallygrid.App;

/// <summary>
/// Builds the whole application from an <see cref="AppConfig"/>: content, managers, screens. The window
/// and the headless tests both start here, so a test gets a fresh application each time.
/// </summary>
public static class AppBoot
{
    public const string UiFont = "Fonts/Quicksand-Bold.ttf";

    /// <summary>Loads the content files; throws <see cref="ContentLoadException"/> with a one-line message.</summary>
    public static DataMan LoadContent(AppConfig config)
    {
        // Loading the content starts a new application: its managers follow.
        ManagerRegistry.log = DevLog.Log;
        ManagerRegistry.BeginApplication();
        var dm = new DataMan(DataMan.FolderSource(config.ContentRoot));
        dm.Init();
        return dm;
    }

    /// <summary>
    /// The whole application, started: every manager and screen, the channel's rules, the screen fitting,
    /// the managers initialised in their order and the first screen's load pending for the first frame.
    /// Content must be loaded.
    /// </summary>
    public static Stage CreateStage(AppConfig config)
    {
        var stage = BuildStage(config);
        AppMan.ins!.Start();
        // After the start: the services wrap the profile, which the start has just loaded.
        CreateServices(stage, config, GameMan.ins!);
        StartupTimeline.Mark("services");
        return stage;
    }

    /// <summary>
    /// Every manager and screen of a new application, created but not started (<see cref="AppMan.Start"/>
    /// initialises them in order). Tests use it to see the start-up itself.
    /// </summary>
    public static Stage BuildStage(AppConfig config)
    {
        var stage = new Stage(config.ContentRoot);
        stage.Assets.Warn = DevLog.Log;
        // A new application: its managers replace whatever an earlier one left in the static fields.
        ManagerRegistry.log = DevLog.Log;
        ManagerRegistry.BeginApplication();
        // The content loaded for this run is the new application's.
        if (DataMan.ins is { } content)
            ManagerRegistry.Claim(ref DataMan.ins, content);
        // First, with the build's channel and release status: the log is gated by the release status.
        _ = new AppMan(stage, config);
        StartupTimeline.Mark("managers and screens");
        // Opened now, read first at start-up: every other manager may read progress.
        OpenSaveStore(config, init: false);
        StartupTimeline.Mark("store open");
        var gm = new GameMan { nextSeed = config.Seed };
        _ = new SoundMan();
        _ = new ObjectMan { howtoPointerPre = () => new HowtoPointer() };
        var achieve = new AchieveMan(stage);
        AppMan.ins!.initAchievements = () =>
        {
            // The main menu's badge asks the checker; it is there from the start on.
            AppMan.ins.achievementChecker = achieve;
            achieve.gamesServiceOn = AppMan.ins.GPG_ON;
            achieve.Init(gm.player);
        };
        stage.Scenes.Register("Game", () => new Game());
        stage.Scenes.Register(Campaign.SCENE_NAME, () => new Campaign());
        stage.Scenes.Register(MainMenu.SCENE_NAME, () => new MainMenu());
        stage.Scenes.Register(SelectMode.SCENE_NAME, () => new SelectMode());
        stage.Scenes.Register(Daily.SCENE_NAME, () => new Daily());
        stage.Scenes.Register(Settings.SCENE_NAME, () => new Settings());
        stage.Scenes.Register(Info.SCENE_NAME, () => new Info());
        // Development only: opened by the console's "devmenu" command.
        stage.Scenes.Register(DevMenu.SCENE_NAME, () => new DevMenu());
        stage.Scenes.Register("Preloader", () => new Preloader());
        stage.Scenes.Register("WebStart", () => new WebStart());
        stage.Scenes.Register(Achievements.SCENE_NAME, () => new Achievements());
        stage.Scenes.Register(Statistics.SCENE_NAME, () => new Statistics());
        stage.Scenes.Register(Store.SCENE_NAME, () => new Store());
        stage.Scenes.Register(Themes.SCENE_NAME, () => new Themes());
        stage.Scenes.Register("WidgetGallery", () => new WidgetGallery());
        stage.Scenes.Register(PanelGallery.SCENE_NAME, () => new PanelGallery());
        stage.Scenes.Register(ServiceGallery.SCENE_NAME, () => new ServiceGallery());
        // The pooled objects die with their screen. Tweens and delayed calls are cancelled by the closing
        // screen instead, so the start-up's delayed service starts live on while the first screen shows.
        stage.Scenes.Unloading += _ => ObjectMan.ins?.ResetPool();
        ScreenMemory.Attach(stage);
        StartupTimeline.Mark("managers and screens");
        string? font = FindFont(stage.Assets);
        if (font != null)
            Label.DefaultFont = stage.Assets.GetFont(font);
        StartupTimeline.Mark("fonts");
        gm.modeData = config.Code?.ToModeData(DataMan.ins?.modeDataList) ?? ModeDataFor(config.Play ?? DefaultPlay());
        return stage;
    }

    /// <summary>
    /// Crash reports, analytics with remote configuration, and the developer console on the overlay. The
    /// application manager starts analytics when its channel has it and opens the console with F10.
    /// </summary>
    private static void CreateServices(Stage stage, AppConfig config, GameMan gm)
    {
        string? dataDir = config.ServiceDataDir;
        _ = new CrashReporter(dataDir, () => AppMan.ins?.version ?? AppVersion.Version);
        _ = new FirebaseMan(new LocalAnalytics(dataDir), LocalRemoteConfig.For(config.RemoteConfigFile, dataDir), stage);
        // The games service's views, the rating popup and the house ad live on the overlay, under the console.
        var mainThread = new MainThreadQueue();
        stage.Updated += _ => mainThread.Run();
        var leaderboard = stage.Overlay.Add(new PopupLeaderboard());
        var achievements = stage.Overlay.Add(new PopupServiceAchievements());
        var review = stage.Overlay.Add(new PopupReview());
        var houseAd = stage.Overlay.Add(new HouseAd());
        var games = config.GamesService ?? new LocalGamesService(config.ResolveCloudDir(), Environment.UserName,
            new ServiceViews(leaderboard, achievements), mainThread);
        var gpg = new GPGMan(games, new LocalReviewService(() => review), stage);
        var ads = new AdMan(new LocalPortalAds(() => houseAd, mainThread), new LocalMobileAds(() => houseAd, mainThread));
        if (gm.player != null)
            gm.player.services = new ProfileServices(gpg);
        // Endless mode's levels and the achievement checker's unlocks reach the games service here.
        Leaderboards.sink = gpg;
        if (AchieveMan.ins is { } checker)
        {
            checker.unlockAchievement = gpg.UnlockAchievement;
            checker.showAchievementsUI = gpg.ShowAchievement;
        }
        // The shared warning toast lives on the overlay, under the console, and serves every screen.
        // The gift popup sits under the toast, so a warning still shows over it.
        stage.Overlay.Add(new PopupGift());
        var warning = stage.Overlay.Add(new PopupWarning());
        var console = stage.Overlay.Add(new Console(dataDir));
        console.commands = new ConsoleCommands(console).Execute;
        console.showRewarded = ads.ShowRewardedAd;
        stage.ConsoleHandler = line =>
        {
            if (AppMan.ins is not { CONSOLE_ON: true })
                return false;
            console.Execute(line);
            return true;
        };
        if (AppMan.ins is { } app)
        {
            app.startAnalytics = () => FirebaseMan.ins?.Init();
            app.startGamesService = gpg.Init;
            app.startAdvertising = ads.Init;
            app.showInterstitialAd = ads.ShowInterstitialAd;
            gpg.onSyncResult.AddListener(status => app.cloudSyncEvent.Invoke((int)status));
            app.startReview = gpg.InitReview;
            app.showLeaderboard = gpg.ShowLeaderboard;
            app.consoleToggle = console.ToggleOpen;
            app.consoleFocus = console.Focus;
            app.consoleShown = () => console.isOpen;
            app.hideWarning = warning.Hide;
            // The main menu shows pending gifts a moment after it opens and leaves the back key to a gift.
            app.checkGift = () => PopupGift.ins?.Check();
            app.giftShown = () => PopupGift.ins?.IsShown == true;
        }
    }

    /// <summary>
    /// Opens the save store in the data folder (in memory when the config asks for it), encoded with the
    /// store's password, and reads the save counter (unless the start-up will). The new manager is <see cref="SaveMan.ins"/>.
    /// </summary>
    public static SaveMan OpenSaveStore(AppConfig config, bool init = true)
    {
        string password = StorePassword();
        var cipher = new PendingSaveCipher(AesGcmSaveCipher.Derive(password));
        ISaveBackend backend = config.InMemorySave ? new MemorySaveBackend() : SqliteSaveBackend.Open(config.ResolveDataDir(), cipher);
        var save = new SaveMan(backend, cipher, password);
        // The kill-and-restart runs read what the store acknowledged; players' runs keep no such record.
        if ((config.Release ?? BuildInfo.Release) != AppMan.ReleaseStatus.Release
            && Environment.GetEnvironmentVariable(SaveJournal.VARIABLE) is { Length: > 0 } journalFile)
            save.journal = new SaveJournal(journalFile);
        if (init)
            save.Init();
        return save;
    }

    /// <summary>The build's own release status, not --release: only a Dev build may read its password from outside.</summary>
    private static string StorePassword() => SaveSettings.For(BuildInfo.Release == AppMan.ReleaseStatus.Dev);

    /// <summary>Starts deriving the save store's key on a worker: it is ready by the time the store opens.</summary>
    public static void BeginKeyDerivation() => _ = AesGcmSaveCipher.Derive(StorePassword());

    /// <summary>The UI font: the bold face when shipped, else the first font in the folder.</summary>
    public static string? FindFont(AssetStore assets)
    {
        if (assets.Exists(UiFont))
            return UiFont;
        string dir = Path.Combine(assets.Root, "Fonts");
        if (!Directory.Exists(dir))
            return null;
        var files = Directory.GetFiles(dir, "*.ttf").OrderBy(f => f.Contains("Regular", StringComparison.Ordinal)).ThenBy(f => f, StringComparer.Ordinal).ToArray();
        return files.Length == 0 ? null : "Fonts/" + Path.GetFileName(files[0]);
    }

    /// <summary>The board a plain start opens: the first pool and a mid-sized board of addition.</summary>
    public static PlayRequest DefaultPlay()
    {
        var sizes = DataMan.ins?.modeDataList.mathList?[Game.MATH_ADD].sizes;
        int[] size = sizes is { Length: > 0 } ? sizes[Math.Min(1, sizes.Length - 1)].size ?? new[] { 4, 4 } : new[] { 4, 4 };
        return new PlayRequest(Game.MATH_ADD, Game.MODE_CASUAL, 0, size[0], size[1]);
    }

    public static ModeData ModeDataFor(PlayRequest play)
    {
        var math = DataMan.ins?.modeDataList.mathList?[play.MathType];
        var md = new ModeData
        {
            mathType = play.MathType,
            modeType = play.ModeType,
            poolIdx = play.PoolIdx,
            numberPool = math?.numberPools?[play.PoolIdx] ?? new NumberPool(),
        };
        md.size[0] = play.Columns;
        md.size[1] = play.Rows;
        if (math?.sizes != null)
        {
            for (int i = 0; i < math.sizes.Length; i++)
            {
                var s = math.sizes[i].size;
                if (s != null && s.Length == 2 && s[0] == play.Columns && s[1] == play.Rows)
                    md.sizeIdx = i;
            }
        }
        return md;
    }
}
