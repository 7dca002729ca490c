using Microsoft.Xna.Framework.Input;
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine.Hosting;
using Tallygrid.Engine.Rendering;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The application manager: which channel the build serves and what that switches on, the fitted
/// design area, the start order of the managers, scene loads with the current and previous screen,
/// the server-based day, version checks and outward links.
/// </summary>
public sealed partial class AppMan
{
    public enum Host
    {
        Kongregate = 0,
        Newgrounds = 1,
        Coolmath = 2,
        ArmorGames = 3,
        GameDistribution = 4,
        LegendsOfLearning = 5,
        Itchio = 6,
        GooglePlay = 7,
        AppStore = 8,
        Amazon = 9,
        APK = 10,
        Steam = 11,
        DRMFree = 12,
        APKReview = 13,
        MIRASOLTEK = 14,
        TikTok = 15,
    }

    public enum Platform
    {
        Web = 0,
        Mobile = 1,
        PC = 2,
        Console = 3,
    }

    public enum ReleaseStatus
    {
        Dev = 0,
        Beta = 1,
        Release = 2,
    }

    /// <summary>Seconds after start-up at which analytics, the games service and advertising start.</summary>
    public const float ANALYTICS_DELAY = 0.1f;
    public const float GAMES_SERVICE_DELAY = 0.2f;
    public const float ADVERTISING_DELAY = 0.6f;

    /// <summary>Save key of the start of the current daily period (ticks).</summary>
    public const string TODAY = "today";

    public static AppMan? ins;

    public string codename = "tallygrid";
    public Host host = BuildInfo.Channel;
    public string buildDate = BuildInfo.BuildDate;
    public ReleaseStatus releaseStatus = BuildInfo.Release;
    public string version = BuildInfo.Version;

    /// <summary>The transition cover and the frame-rate display, on the persistent overlay.</summary>
    public Cover? cover;
    public FPSCounter? fpsCounter;

    public Platform platform = Platform.Web;
    public string firstScene = "MainMenu";
    public string prevScene = "";
    public Scene? curScene;
    public string googlePlayUrl = "https://tallygrid.example/store";
    public DateTime startServerDateTime = DateTime.MinValue;
    public DateTime serverInitTime;
    public DateTime today;

    /// <summary>Host of the web portal's advertising; active only on the GameDistribution channel.</summary>
    public readonly Entity gameDistribution = new("GameDistribution") { Active = false };

    public bool GPG_ON;
    public bool AD_ON;
    public bool ANAL_ON;
    public bool FIREBASE_ON;
    public bool CONSOLE_ON;
    public bool FIXED_RATIO;

    public readonly Dictionary<Host, string> hostCode = new()
    {
        [Host.Kongregate] = "kg",
        [Host.Newgrounds] = "ng",
        [Host.Coolmath] = "cm",
        [Host.ArmorGames] = "ag",
        [Host.GameDistribution] = "gd",
        [Host.LegendsOfLearning] = "ll",
        [Host.Itchio] = "ii",
        [Host.GooglePlay] = "gp",
        [Host.AppStore] = "as",
        [Host.Amazon] = "am",
        [Host.APK] = "ap",
        [Host.Steam] = "st",
        [Host.DRMFree] = "df",
        [Host.APKReview] = "ar",
        [Host.MIRASOLTEK] = "mt",
        [Host.TikTok] = "tt",
    };

    // Hooks for the managers that own the parts. Each is set by its owner; an unset hook does nothing.

    /// <summary>Starts analytics and remote configuration (0.1 s after start-up, with FIREBASE_ON).</summary>
    public Action? startAnalytics;

    /// <summary>Signs in to the games service and runs the first cloud sync (0.2 s after start-up, with GPG_ON).</summary>
    public Action? startGamesService;

    /// <summary>Starts advertising (0.6 s after start-up, with AD_ON).</summary>
    public Action? startAdvertising;

    /// <summary>Shows the portal's interstitial (the web start screen on the GameDistribution channel).</summary>
    public Action? showInterstitialAd;

    /// <summary>The portal resumes the game after its ad; the advertising manager calls <see cref="OnPortalResume"/>.</summary>
    public event Action? portalResumeEvent;

    /// <summary>Listeners on <see cref="portalResumeEvent"/>, for the long-run diagnostics.</summary>
    public int PortalResumeListeners => portalResumeEvent?.GetInvocationList().Length ?? 0;

    /// <summary>Starts the achievement checker, right after sound in the start order. Nothing fills it yet.</summary>
    public Action? initAchievements;

    /// <summary>The developer console: open or close, keyboard focus, and whether it is shown.</summary>
    public Action? consoleToggle;
    public Action? consoleFocus;
    public Func<bool>? consoleShown;

    /// <summary>Hides the shared warning toast (every screen does it when it closes).</summary>
    public Action? hideWarning;

    /// <summary>The achievement checker, once it registers; the main menu's badge asks it.</summary>
    public IAchievementChecker? achievementChecker;

    /// <summary>The shared gift popup: its check for announced gifts, and whether it is shown (it takes the back key).</summary>
    public Action? checkGift;
    public Func<bool>? giftShown;

    /// <summary>Asks the games service to start an in-app review flow.</summary>
    public Action? startReview;

    /// <summary>Opens the games service's leaderboard of the given id.</summary>
    public Action<string>? showLeaderboard;

    /// <summary>Ends the application (the window's host sets it; headless runs only record the request).</summary>
    public Action? quit;

    /// <summary>Raised by the games service with the status of a cloud synchronisation; the preloader waits for it.</summary>
    public readonly GameEvent<int> cloudSyncEvent = new();

    private readonly Stage? stage;
    private readonly int windowW = 540;
    private readonly int windowH = 960;
    private readonly bool openGameFirst;
    private readonly string? sceneFirst;
    private readonly Action<float> update;
    private readonly Action analyticsCall, gamesServiceCall, advertisingCall;
    private bool started;
    private int lastTouchCount;

    /// <summary>A manager with the build's settings and no stage (nothing to draw on, nothing to load).</summary>
    public AppMan() : this(null, null)
    {
    }

    /// <summary>
    /// The application manager of <paramref name="stage"/>, configured by the build and the command line.
    /// Only the first one made in an application becomes <see cref="ins"/>; a refused one builds nothing.
    /// </summary>
    public AppMan(Stage? stage, AppConfig? config)
    {
        update = Update;
        analyticsCall = () => startAnalytics?.Invoke();
        gamesServiceCall = () => startGamesService?.Invoke();
        advertisingCall = () => startAdvertising?.Invoke();
        if (!ManagerRegistry.Claim(ref ins, this))
            return;
        this.stage = stage;
        if (config != null)
        {
            host = config.Channel ?? host;
            releaseStatus = config.Release ?? releaseStatus;
            windowW = config.WindowWidth;
            windowH = config.WindowHeight;
            openGameFirst = config.Play != null;
            sceneFirst = config.Scene;
            dataDir = config.ServiceDataDir;
        }
        if (stage != null)
        {
            stage.Overlay.Add(gameDistribution);
            cover = stage.Overlay.Add(new Cover(stage));
            fpsCounter = stage.Overlay.Add(new FPSCounter());
        }
    }

    /// <summary>The player's data folder (save store, exports); null for a run kept in memory.</summary>
    public string? dataDir;

    /// <summary>The single orthographic camera.</summary>
    public Camera? mainCamera => stage?.Camera;

    /// <summary>The persistent overlay that carries the console, the cover, the frame-rate display and the toasts.</summary>
    public Entity? canvas => stage?.Overlay;

    /// <summary>Visible width of the design area in world units (after the screen fitting).</summary>
    public static float screenW => Stage.Current?.Area.Width ?? 9f;

    /// <summary>Visible height of the design area in world units (after the screen fitting).</summary>
    public static float screenH => Stage.Current?.Area.Height ?? 16f;

    // ---- Start-up ---------------------------------------------------------------------------------

    /// <summary>
    /// Runs once every manager exists: the channel's rules, the screen fitting, the console switch, the
    /// first screen for the platform, then the managers in their order and the first screen's load.
    /// </summary>
    public void Start()
    {
        if (started)
            return;
        started = true;
        InitHost();
        InitScreen();
        CONSOLE_ON = releaseStatus != ReleaseStatus.Release;
        if (platform == Platform.Web)
            firstScene = "WebStart";
        else if (platform == Platform.Mobile)
            firstScene = "Preloader";
        // A board asked for on the command line opens straight away, without the preloader.
        if (openGameFirst)
            firstScene = "Game";
        // A development run may name its first screen outright.
        if (!string.IsNullOrEmpty(sceneFirst))
            firstScene = sceneFirst;
        if (stage != null)
            stage.Updated += update;
        StartApp();
    }

    /// <summary>Applies the channel's row: its platform and the services it uses. Kongregate and unknown values change nothing.</summary>
    public void InitHost()
    {
        switch (host)
        {
            case Host.Newgrounds:
            case Host.Coolmath:
            case Host.ArmorGames:
            case Host.LegendsOfLearning:
            case Host.Itchio:
                platform = Platform.Web;
                break;
            case Host.GameDistribution:
                platform = Platform.Web;
                AD_ON = true;
                gameDistribution.Active = true;
                break;
            case Host.GooglePlay:
                platform = Platform.Mobile;
                GPG_ON = true;
                AD_ON = true;
                ANAL_ON = true;
                FIREBASE_ON = true;
                break;
            case Host.AppStore:
            case Host.Amazon:
            case Host.APK:
            case Host.APKReview:
            case Host.MIRASOLTEK:
                platform = Platform.Mobile;
                break;
            case Host.Steam:
            case Host.DRMFree:
                platform = Platform.PC;
                break;
            case Host.TikTok:
                platform = Platform.Mobile;
                FIXED_RATIO = true;
                break;
        }
    }

    /// <summary>
    /// Fits the design area to the window through the stage, which refits it on every resize and on
    /// full screen (F11) with the same rule. The frame rate follows the display: the window presents
    /// with vertical sync and a variable time step.
    /// </summary>
    public void InitScreen()
    {
        if (stage == null)
            return;
        stage.FixedRatio = FIXED_RATIO;
        stage.FitWindow(windowW, windowH);
    }

    /// <summary>The managers in their order, the delayed service starts, and the first screen's load.</summary>
    public void StartApp()
    {
        SaveMan.ins?.Init();
        // The profile, then the theme it names.
        GameMan.ins?.Init();
        if (stage != null && GameMan.ins?.theme is { } theme)
            stage.ClearColor = theme.bgColor;
        StartupTimeline.Mark("profile and theme");
        // After the save store: the volumes are saved settings. Loads the clips; the music starts when a
        // sound device was opened (the window's start-up opens it; headless runs stay silent).
        SoundMan.ins?.Init(stage?.Assets.Root);
        StartupTimeline.Mark("audio clips");
        initAchievements?.Invoke();
        StartupTimeline.Mark("achievements");
        if (releaseStatus == ReleaseStatus.Dev && host != Host.TikTok && fpsCounter != null)
        {
            fpsCounter.UpdateTheme(null);
            fpsCounter.Show();
        }
        if (stage != null)
        {
            var tweens = stage.Tweens;
            if (FIREBASE_ON)
                tweens.DelayedCall(ANALYTICS_DELAY, analyticsCall);
            if (GPG_ON)
                tweens.DelayedCall(GAMES_SERVICE_DELAY, gamesServiceCall);
            if (AD_ON)
                tweens.DelayedCall(ADVERTISING_DELAY, advertisingCall);
        }
        LoadScene(firstScene, true);
    }

    // ---- Screens ----------------------------------------------------------------------------------

    /// <summary>Whether a screen of that name can be loaded.</summary>
    public bool HasScene(string sceneName) => stage != null && !string.IsNullOrEmpty(sceneName) && stage.Scenes.IsRegistered(sceneName);

    /// <summary>
    /// Loads a screen, with <paramref name="async"/> from the next frame; the current screen's name becomes
    /// <see cref="prevScene"/>. Screens go through <see cref="Scene.OpenScene"/> instead of calling this.
    /// </summary>
    public void LoadScene(string sceneName, bool async)
    {
        if (!HasScene(sceneName))
        {
            DevLog.LogWithTime("AppMan - there is no screen \"" + sceneName + "\" to load.");
            return;
        }
        if (curScene is { IsDestroyed: false })
            prevScene = curScene.Name;
        stage!.Scenes.LoadScene(sceneName, async);
    }

    /// <summary>Raised by the advertising manager when the portal hands the game back after an ad.</summary>
    public void OnPortalResume() => portalResumeEvent?.Invoke();

    // ---- Daily period -----------------------------------------------------------------------------

    /// <summary>Records the server's date-time and the local clock reading with it, then checks the day.</summary>
    public void SetStartServerDateTime(DateTime dateTime)
    {
        startServerDateTime = dateTime;
        serverInitTime = AppClock.Now();
        DevLog.Log("Init server time: " + dateTime.ToString(CultureInfo.InvariantCulture));
        CheckToday();
    }

    /// <summary>
    /// Starts a new daily period when the current one is at least 24 hours old by the server's clock:
    /// the daily coin and hint counters go back to 0. Without a server date-time nothing changes.
    /// </summary>
    public void CheckToday()
    {
        if (startServerDateTime == DateTime.MinValue)
            return;
        var now = ServerNow();
        var save = SaveMan.ins;
        long stored = save != null ? save.Load(TODAY, now.Ticks) : now.Ticks;
        today = new DateTime(Math.Clamp(stored, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        // A period that starts after now was stored under a clock set ahead: it is over, not endless.
        if (today <= now && now - today < TimeSpan.FromDays(1))
            return;
        today = now;
        save?.Save(TODAY, now.Ticks);
        if (GameMan.ins?.player is { } player)
        {
            player.coinToday = 0;
            player.hintToday = 0;
        }
        DevLog.Log("Reset day..");
    }

    /// <summary>
    /// Today's local calendar date by the game's clock: the server's time once it is known (as the daily
    /// counters use), else the local clock.
    /// </summary>
    public DateOnly LocalToday()
    {
        var now = startServerDateTime == DateTime.MinValue ? AppClock.Now() : ServerNow();
        // A server time given in universal time is read on the player's own calendar.
        if (startServerDateTime != DateTime.MinValue && startServerDateTime.Kind == DateTimeKind.Utc)
            now = DateTime.SpecifyKind(now, DateTimeKind.Utc).ToLocalTime();
        return DateOnly.FromDateTime(now);
    }

    /// <summary>The server's date-time now, held within the dates there are (a clock set to the last minute runs on).</summary>
    public DateTime ServerNow()
    {
        // Two tick counts within the calendar cannot overflow a long when added.
        long ticks = startServerDateTime.Ticks + (AppClock.Now() - serverInitTime).Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
    }

    // ---- Versions and links -----------------------------------------------------------------------

    /// <summary>Digits and dots only; a.b.c gives a × 10000 + b × 100 + c; the empty text gives 0.</summary>
    public static int GetVersionValue(string? v) => Util.GetVersionValue(v ?? "");

    public bool IsVersionOutdated() => GetVersionValue(version) < GetVersionValue(DataMan.ins?.appData.GPLatestVersion);

    public bool IsVersionBanned() => GetVersionValue(DataMan.ins?.appData.GPBannedVersion) >= GetVersionValue(version);

    /// <summary>The code name and the channel code, e.g. "tallygrid-gp".</summary>
    public string GetLinkRef() => codename + "-" + (hostCode.TryGetValue(host, out var code) ? code : "");

    /// <summary>Local minute, second and millisecond joined by ":" without leading zeros (5:7:42).</summary>
    public static string GetConsoleTime()
    {
        var now = AppClock.Now();
        return now.Minute.ToString(CultureInfo.InvariantCulture) + ":" + now.Second.ToString(CultureInfo.InvariantCulture) + ":" + now.Millisecond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Hands a web or mail address to the desktop's opener. Anything but an http, https or mailto address
    /// is refused with a log line, so content or a remote setting can never start a program or open a file.
    /// </summary>
    public void OpenURL(string? url)
    {
        if (!IsOpenableUrl(url))
        {
            DevLog.LogWithTime("AppMan - refused to open \"" + Printable(url) + "\": only http, https and mailto addresses are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(OpenerCommand(url!));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DevLog.LogWithTime("AppMan - the address could not be opened: " + ex.Message);
        }
    }

    /// <summary>The opener's command: the address is its one argument, and no shell reads it.</summary>
    public static ProcessStartInfo OpenerCommand(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>An absolute http or https address with a host, or a mailto address with a recipient.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048)
            return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return uri.Host.Length > 0 && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
        if (uri.Scheme == Uri.UriSchemeMailto)
            return url.Length > "mailto:".Length && url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        return false;
    }

    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var chars = text.Length > 200 ? text[..200].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        return new string(chars);
    }

    // ---- Console gesture --------------------------------------------------------------------------

    private void Update(float dt)
    {
        var input = stage!.Input;
        int touches = input.TouchCount;
        if (CONSOLE_ON && consoleToggle != null)
        {
            bool f10 = input.KeyPressed(Keys.F10);
            if (f10 || touches > lastTouchCount)
            {
                bool shown = consoleShown?.Invoke() ?? false;
                if (IsConsoleGesture(f10, touches, lastTouchCount, shown))
                    consoleToggle();
            }
        }
        lastTouchCount = touches;
    }

    /// <summary>
    /// F10 going down, or the touch count rising to four while the console is hidden or to three while
    /// it is shown. Only a rising count counts: lifting one finger of the four that opened the console
    /// leaves three on the screen, and that must not close it again.
    /// </summary>
    public static bool IsConsoleGesture(bool f10Pressed, int touches, int previousTouches, bool shown) =>
        f10Pressed || (touches > previousTouches && touches == (shown ? 3 : 4));
}
