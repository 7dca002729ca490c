using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The analytics, remote-configuration and crash-reporting manager. It starts when the application
/// manager asks (on channels with the service), sends events only once started and with analytics on,
/// and replaces content records with remotely published ones. Service completions may arrive on any
/// thread; they are queued and run on the main thread at the next frame.
/// </summary>
public sealed class FirebaseMan
{
    public const string USER_PROPERTY_VERSION = "version_value";
    public const string EVENT_APP_START = "c_app_start";

    /// <summary>The remote keys, each registered with the empty text as its default.</summary>
    public static readonly string[] RemoteKeys =
    {
        "appData", "modeDataList", "themeDataList", "achievementDataList", "giftDataList", "campaignDataList",
        "GPLatestVersion", "GPBannedVersion",
    };

    public static FirebaseMan? ins;

    /// <summary>The started service; null until the dependency check succeeded.</summary>
    public IAnalyticsBackend? app;
    public Player? player;
    public readonly CrashlyticsTester crashlyticsTester = new();

    /// <summary>Raised after every update of the content from remote configuration.</summary>
    public readonly GameEvent remoteConfigUpdateEvent = new();
    public readonly StringBuilder sb = new();

    /// <summary>The last fetch with its completion handed to the main thread; tests wait on it.</summary>
    public Task? fetchTask;

    private readonly IAnalyticsBackend analytics;
    private readonly IRemoteConfigBackend remoteConfig;

    /// <summary>The remote-configuration source (its last fetch, for tests and diagnostics).</summary>
    internal IRemoteConfigBackend RemoteConfig => remoteConfig;
    private readonly ConcurrentQueue<Action> mainThread = new();

    /// <param name="stage">The stage whose frames run the queued completions and the crash test; null for none.</param>
    public FirebaseMan(IAnalyticsBackend analytics, IRemoteConfigBackend remoteConfig, Stage? stage)
    {
        this.analytics = analytics;
        this.remoteConfig = remoteConfig;
        // A refused second manager builds nothing.
        if (!ManagerRegistry.Claim(ref ins, this))
            return;
        if (stage != null)
        {
            stage.Overlay.AddChild(crashlyticsTester);
            stage.Updated += _ => RunQueued();
        }
    }

    /// <summary>Runs the completions handed over since the last frame, in arrival order.</summary>
    public void RunQueued()
    {
        while (mainThread.TryDequeue(out var action))
            action();
    }

    private Task OnMainThread<T>(T task, Action<T> handler) where T : Task =>
        task.ContinueWith(t => mainThread.Enqueue(() => handler((T)t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // ---- Start ----------------------------------------------------------------------------------

    public void Init()
    {
        player = GameMan.ins?.player;
        // The profile's own events come through here too, whenever it was made.
        if (player != null && player.services is not ProfileServices)
            player.services = new ProfileServices(player.services);
        Console.LogWithTime("Firebase - Initializing..");
        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception ex)
        {
            check = Task.FromException<DependencyStatus>(ex);
        }
        OnMainThread(check, OnDependencyCheck);
    }

    private void OnDependencyCheck(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            app = analytics;
            Console.LogWithTime("Firebase - Init status: success.");
            OnInitSuccess();
            return;
        }
        // Nothing else starts this run: no events, no remote configuration.
        Console.LogWithTime($"Firebase - Depedencies status: {status}");
        System.Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
    }

    private void OnInitSuccess()
    {
        if (AppMan.ins is { ANAL_ON: true } am)
        {
            string version = am.version;
            app!.SetUserProperty(USER_PROPERTY_VERSION, AppMan.GetVersionValue(version).ToString(CultureInfo.InvariantCulture));
            var appTime = player?.appTime ?? TimeSpan.Zero;
            LogEvent(EVENT_APP_START, new FbParam("version", version), new FbParam("total_play_time", appTime.ToString("c", CultureInfo.InvariantCulture)));
        }
        InitRemoteConfig();
    }

    // ---- Events ---------------------------------------------------------------------------------

    /// <summary>
    /// Sends one event when the service is on for the channel, analytics is on and the service has
    /// started; otherwise the event is dropped. Parameters keep their order; one of an unknown type is
    /// left out. Never throws.
    /// </summary>
    public void LogEvent(string eventName, params FbParam[]? fbParams)
    {
        if (AppMan.ins is not { FIREBASE_ON: true, ANAL_ON: true } || app == null)
            return;
        try
        {
            if (fbParams == null || fbParams.Length == 0)
            {
                app.LogEvent(eventName);
                return;
            }
            var list = new List<AnalyticsParameter>(fbParams.Length);
            foreach (var p in fbParams)
            {
                switch (p?.type)
                {
                    case FbParam.TYPE_DOUBLE:
                        list.Add(new AnalyticsParameter(p.parameterName, p.doubleValue));
                        break;
                    case FbParam.TYPE_LONG:
                        list.Add(new AnalyticsParameter(p.parameterName, p.longValue));
                        break;
                    case FbParam.TYPE_STRING:
                        list.Add(new AnalyticsParameter(p.parameterName, p.stringValue ?? ""));
                        break;
                }
            }
            app.LogEvent(eventName, list);
        }
        catch (Exception ex)
        {
            Console.LogWithTime($"Firebase - {eventName} was not sent: {ex.Message}");
        }
    }

    /// <summary>Switches the crash test on or off (the console's "testcrash").</summary>
    public void TestCrash()
    {
        crashlyticsTester.Active = !crashlyticsTester.Active;
        Console.LogWithTime($"Firebase - Crash test {(crashlyticsTester.Active ? "on" : "off")}.");
    }

    // ---- Remote configuration -------------------------------------------------------------------

    public void InitRemoteConfig()
    {
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in RemoteKeys)
            defaults[key] = "";
        remoteConfig.SetDefaults(defaults);
        FetchDataAsync();
    }

    /// <summary>Starts a fetch that always asks the source; <see cref="FetchComplete"/> runs on the main thread.</summary>
    public Task FetchDataAsync()
    {
        Console.LogWithTime("Firebase: Fetching data..");
        Task fetch;
        try
        {
            fetch = remoteConfig.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception ex)
        {
            fetch = Task.FromException(ex);
        }
        return fetchTask = OnMainThread(fetch, FetchComplete);
    }

    public void FetchComplete(Task fetch)
    {
        if (fetch.IsCanceled)
        {
            Console.LogWithTime("Firebase: Fetch canceled.");
        }
        else if (fetch.IsFaulted)
        {
            Console.LogWithTime("Firebase: Fetch encountered an error.");
            if (fetch.Exception?.InnerException is { } cause)
                Console.LogWithTime($"Firebase: {cause.Message}");
        }
        else if (fetch.IsCompleted)
        {
            Console.LogWithTime("Firebase: Fetch completed successfully!");
        }

        var info = remoteConfig.Info;
        switch (info.Status)
        {
            case LastFetchStatus.Pending:
                Console.LogWithTime("Firebase: Latest Fetch call still pending");
                break;
            case LastFetchStatus.Failure when info.Reason == FetchFailureReason.Throttled:
                Console.LogWithTime($"Firebase: Fetch throttled until {info.ThrottledEndTime.ToLocalTime().ToString(CultureInfo.InvariantCulture)}");
                break;
            case LastFetchStatus.Failure when info.Reason == FetchFailureReason.Error:
                Console.LogWithTime("Firebase: Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                remoteConfig.Activate();
                Console.LogWithTime($"Firebase: Remote data loaded and ready (last fetch time: {info.FetchTime.ToLocalTime().ToString(CultureInfo.InvariantCulture)}");
                AppMan.ins?.SetStartServerDateTime(info.FetchTime);
                break;
        }

        // Development builds only look: the content stays local until "updateremoteconfig" asks.
        if (AppMan.ins is not { releaseStatus: AppMan.ReleaseStatus.Dev })
            UpdateDataFromRemoteConfig();
    }

    /// <summary>Replaces the six record trees from the active remote values and sets both version texts.</summary>
    public void UpdateDataFromRemoteConfig()
    {
        Console.LogWithTime("Firebase: Updating data from remote config..");
        var dm = DataMan.ins;
        if (dm == null)
        {
            Console.LogWithTime("Firebase: No content is loaded; nothing to update.");
            return;
        }
        ReplaceData(ref dm.appData, "appData", ContentValidator.Check);
        ReplaceData(ref dm.modeDataList, "modeDataList", ContentValidator.Check);
        ReplaceData(ref dm.themeDataList, "themeDataList", ContentValidator.Check);
        ReplaceData(ref dm.achievementDataList, "achievementDataList", ContentValidator.Check);
        ReplaceData(ref dm.giftDataList, "giftDataList", ContentValidator.Check);
        ReplaceData(ref dm.campaignDataList, "campaignDataList", ContentValidator.Check);
        // Set even when empty, and over whatever a replaced appData carried.
        dm.appData.GPLatestVersion = remoteConfig.GetString("GPLatestVersion");
        dm.appData.GPBannedVersion = remoteConfig.GetString("GPBannedVersion");
        Console.LogWithTime("Firebase: Finished updating data from remote config");
        remoteConfigUpdateEvent.Invoke();
    }

    /// <summary>
    /// Puts a new record parsed from the remote value of <paramref name="key"/> in place of
    /// <paramref name="data"/>, whole: fields the text omits take a new record's values. An empty value
    /// keeps the record. A text that does not parse, or breaks a rule the game relies on, keeps the
    /// record too and says why in one line.
    /// </summary>
    public void ReplaceData<T>(ref T data, string key, Action<T, string> check) where T : class
    {
        string text = remoteConfig.GetString(key);
        if (string.IsNullOrEmpty(text))
            return;
        Console.LogWithTime($"Firebase: Replacing data: {key}");
        string name = "remote " + key;
        try
        {
            var record = ContentJson.Parse<T>(text, name);
            check(record, name);
            data = record;
        }
        catch (Exception ex)
        {
            // Remote text is outside our hands: whatever is wrong with it, the game keeps what it has.
            Console.LogWithTime($"Firebase: Kept the current {key}: {ex.Message}");
        }
    }
}

/// <summary>
/// The crash test: while active it raises "test exception please ignore" on its first frame and then
/// every 61 frames, until switched off.
/// </summary>
public sealed class CrashlyticsTester : Entity
{
    public const string MESSAGE = "test exception please ignore";

    public int updatesBeforeException;

    public CrashlyticsTester() : base("CrashlyticsTester")
    {
        Active = false;
    }

    public override void Update(float dt)
    {
        if (updatesBeforeException > 0)
        {
            updatesBeforeException--;
            return;
        }
        updatesBeforeException = 60;
        try
        {
            // Thrown for real so the report carries a stack trace. The desktop would end the run on an
            // uncaught exception, and this one repeats: it goes to the crash reporter as uncaught ones do.
            throw new InvalidOperationException(MESSAGE);
        }
        catch (InvalidOperationException ex)
        {
            string? file = CrashReporter.ins?.Write(ex, fatal: false);
            Console.LogWithTime($"Firebase - Crash test: {MESSAGE}{(file != null ? " (report: " + Path.GetFileName(file) + ")" : "")}");
        }
    }
}

/// <summary>
/// What the profile asks of the services: its analytics go to <see cref="FirebaseMan"/>, the cloud part
/// to the games service given here (none yet: the profile runs as if the games service were off).
/// </summary>
public sealed class ProfileServices : IPlayerServices
{
    private readonly IPlayerServices? cloud;

    public ProfileServices(IPlayerServices? cloud = null)
    {
        this.cloud = cloud;
    }

    public bool GamesServiceOn => cloud?.GamesServiceOn ?? false;

    public void MarkCloudSynced() => cloud?.MarkCloudSynced();

    public void SaveFromLocal() => cloud?.SaveFromLocal();

    public void LogEvent(string eventName, string paramName, long value) =>
        FirebaseMan.ins?.LogEvent(eventName, new FbParam(paramName, value));
}
