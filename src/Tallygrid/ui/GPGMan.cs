using Tallygrid.Data;
using Tallygrid.Services;
using System.Globalization;
using System.Text;
using Tallygrid.Engine;
using Tallygrid.Progress;

namespace Tallygrid.UI;

/// <summary>
/// The games-service manager: silent sign-in at start-up, leaderboards, achievements and their views,
/// the review prompt at measured intervals, and the cloud save (in its own file). Everything waits on
/// the service across frames with a time limit, so a service that is slow, down or never answers only
/// costs its feature, never the game. Active only on channels with the games service.
/// </summary>
public sealed partial class GPGMan : IPlayerServices, ILeaderboardSink
{
    public static readonly string AUTO_SIGN_IN = "gpgAuto";
    public const bool DEF_AUTO_SIGN_IN = true;
    public const string LAST_SYNC = "gpgLastSync";

    /// <summary>Longest wait for one answer of the games or review service.</summary>
    public const float SERVICE_TIMEOUT = 10f;

    public static GPGMan? ins;

    public bool isSignedIn;
    public string username = "";
    public string savedGameFilename = "saveddata";
    public bool isDataSynced;
    public bool syncOnSignIn;
    public DateTime lastSync;
    public SavedGameMetadata? savedGameMetadata;
    /// <summary>The signed-in local user's name as the service gives it; null when signed out.</summary>
    public string? user;
    public readonly GameEvent<SignInStatus> onSignInResult = new();
    public readonly GameEvent<SavedGameRequestStatus> onSyncResult = new();
    public readonly GameEvent syncStartEvent = new();
    public readonly StringBuilder sb = new();
    public IReviewService? reviewManager;
    public ReviewInfo? playReviewInfo;
    public int reviewId;

    /// <summary>Time limit of each service call; tests shorten it.</summary>
    public float serviceTimeout = SERVICE_TIMEOUT;

    private readonly IGamesService service;
    private readonly IReviewService review;
    private readonly ServiceCalls calls = new();
    private bool inited;
    private bool signingIn;

    /// <param name="stage">Whose frames wait on the services; null for none (tests call <see cref="Update"/>).</param>
    public GPGMan(IGamesService service, IReviewService review, Stage? stage)
    {
        this.service = service;
        this.review = review;
        if (!ManagerRegistry.Claim(ref ins, this))
            return;
        // The endless mode's levels reach the leaderboards through this manager.
        Leaderboards.sink = this;
        if (stage != null)
            stage.Updated += Update;
    }

    /// <summary>Runs the answers that arrived and the time-outs that fell due since the last frame.</summary>
    public void Update(float dt) => calls.Poll(dt);

    /// <summary>Calls waiting for the service.</summary>
    public int PendingCalls => calls.Count;

    private static Player? Player => GameMan.ins?.player;

    private static SaveMan? Save => SaveMan.ins;

    /// <summary>The games service is in use on this channel.</summary>
    public bool GamesServiceOn => AppMan.ins is { GPG_ON: true };

    // ---- Start and sign-in ------------------------------------------------------------------

    /// <summary>Start-up: the silent sign-in, the client's set-up, the last sync time and the review service.</summary>
    public void Init()
    {
        if (inited)
            return;
        inited = true;
        Console.LogWithTime("GPG - Initializing");
        Authenticate();
        service.Activate(debugLog: true);
        long ticks = Save?.Load(LAST_SYNC, 0L) ?? 0L;
        lastSync = ticks <= 0 || ticks >= DateTime.MaxValue.Ticks ? DateTime.MinValue : new DateTime(ticks);
        reviewManager = review;
    }

    /// <summary>
    /// The settings screen's sign-in. It starts a sign-in with the service, whose answer goes through
    /// the same handling as the start-up's, so a failed start-up sign-in can be tried again.
    /// </summary>
    public void SignIn(bool syncOnSignIn)
    {
        this.syncOnSignIn = syncOnSignIn;
        Console.LogWithTime("GPG - Signing in..");
        if (inited)
            Authenticate();
    }

    public void SignOut()
    {
        isSignedIn = false;
        Save?.Save(AUTO_SIGN_IN, false);
    }

    private void Authenticate()
    {
        // One sign-in at a time: a second tap while the first waits adds nothing.
        if (signingIn)
            return;
        signingIn = true;
        calls.Add(Safe(service.AuthenticateAsync), serviceTimeout, OnAuthenticated, OnAuthenticateTimeout);
    }

    private void OnAuthenticated(SignInStatus status)
    {
        signingIn = false;
        SignInCallback(status);
    }

    private void OnAuthenticateTimeout()
    {
        signingIn = false;
        Console.LogWithTime("GPG - Sign in did not answer in time.");
        SignInCallback(SignInStatus.InternalError);
    }

    public void SignInCallback(SignInStatus status)
    {
        Console.LogWithTime("GPG - Sign in status: " + status);
        if (status == SignInStatus.Success)
        {
            isSignedIn = true;
            user = service.LocalUserName;
            username = user;
            Save?.Save(AUTO_SIGN_IN, true);
            SyncData();
        }
        else
        {
            Save?.Save(AUTO_SIGN_IN, status != SignInStatus.Canceled);
        }
        onSignInResult.Invoke(status);
    }

    // ---- Leaderboards and achievements --------------------------------------------------------

    /// <summary>Shows a leaderboard (the endless leaderboard buttons).</summary>
    public void ShowLeaderboard(string leaderboardId) => service.ShowLeaderboardUI(leaderboardId);

    /// <summary>Submits a score; endless mode calls it with the level reached and an empty tag. Skipped while signed out.</summary>
    public void SubmitScore(long score, string leaderboardId, string tag)
    {
        if (!isSignedIn)
            return;
        Console.LogWithTime("GPG - Submiting score: " + score.ToString(CultureInfo.InvariantCulture) + " - " + leaderboardId + " - " + tag);
        calls.Add(Safe(() => service.ReportScoreAsync(score, leaderboardId, tag)), serviceTimeout,
            ok => Console.LogWithTime("GPG - Submit score status: " + (ok ? "success." : "failed.")),
            () => Console.LogWithTime("GPG - Submit score status: failed."));
    }

    /// <summary>Reports an achievement as complete; the achievement checker calls it. Skipped while signed out.</summary>
    public void UnlockAchievement(string achievementId)
    {
        if (!isSignedIn || string.IsNullOrEmpty(achievementId))
            return;
        calls.Add(Safe(() => service.ReportProgressAsync(achievementId, 100.0)), serviceTimeout,
            ok => Console.LogWithTime("GPG - Unlock achievement status: " + (ok ? "success." : "failed.")),
            () => Console.LogWithTime("GPG - Unlock achievement status: failed."));
    }

    /// <summary>Shows the service's achievements view.</summary>
    public void ShowAchievement() => service.ShowAchievementsUI();

    // ---- Profile services ---------------------------------------------------------------------

    public void MarkCloudSynced() => isDataSynced = true;

    public void LogEvent(string eventName, string paramName, long value) =>
        FirebaseMan.ins?.LogEvent(eventName, new FbParam(paramName, value));

    /// <summary>A service call that never throws: one that throws at once reads as a task that failed.</summary>
    private static Task<T> Safe<T>(Func<Task<T>> start)
    {
        try
        {
            return start() ?? Task.FromException<T>(new InvalidOperationException("no task"));
        }
        catch (Exception ex)
        {
            return Task.FromException<T>(ex);
        }
    }
}
