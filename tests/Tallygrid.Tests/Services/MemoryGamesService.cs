/*
 * Stands in for the games service by keeping everything in public fields that a test sets
 * beforehand and reads afterwards. Most calls record what they were given and pass their result
 * through Answer, which returns either a finished task or one that never completes. Signing in
 * decides whether an open succeeds, and a successful commit becomes the document the next read
 * returns. Commits can also be held until the test calls ReleaseCommits.
 */
using Tallygrid.Services;

namespace Tallygrid.Tests.Services;

/// <summary>
/// A games service in memory for the managers' tests: one saved game, answers chosen by the test, and
/// a switch that makes it never answer at all.
/// </summary>
internal sealed class MemoryGamesService : IGamesService
{
    public SignInStatus signIn = SignInStatus.Success;
    public SavedGameRequestStatus openStatus = SavedGameRequestStatus.Success;
    public SavedGameRequestStatus commitStatus = SavedGameRequestStatus.Success;
    public bool neverAnswer;
    /// <summary>Commits wait for the test to release them.</summary>
    public bool holdCommits;
    public byte[] saved = Array.Empty<byte>();
    public long revision;
    /// <summary>
    /// Successful commits, oldest first. The last entry and saved are the same array, not copies.
    /// </summary>
    public readonly List<byte[]> commits = new();
    public readonly List<(long Score, string Id, string Tag)> scores = new();
    public readonly List<string> unlocked = new();
    public readonly List<string> shown = new();
    public int authentications;
    private readonly List<TaskCompletionSource<SavedGameOpenResult>> held = new();
    private bool signedIn;

    public string LocalUserName => signedIn ? "tester" : "";

    public void Activate(bool debugLog)
    {
    }

    /// <summary>
    /// Nothing keeps a reference to the new completion source, so its task can never finish and the
    /// caller's own timeout has to end the wait.
    /// </summary>
    private Task<T> Answer<T>(T value) => neverAnswer ? new TaskCompletionSource<T>().Task : Task.FromResult(value);

    public Task<SignInStatus> AuthenticateAsync()
    {
        authentications++;
        // Worked out afresh on each attempt, so a failed or silent sign-in also ends an earlier
        // signed-in state.
        signedIn = signIn == SignInStatus.Success && !neverAnswer;
        return Answer(signIn);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId, string tag)
    {
        // Recorded without a sign-in check, so a manager that reports while signed out is caught
        // by the tests.
        scores.Add((score, leaderboardId, tag));
        return Answer(true);
    }

    public Task<bool> ReportProgressAsync(string achievementId, double progress)
    {
        unlocked.Add(achievementId);
        return Answer(true);
    }

    public void ShowLeaderboardUI(string leaderboardId) => shown.Add("leaderboard " + leaderboardId);

    public void ShowAchievementsUI() => shown.Add("achievements");

    /// <summary>
    /// A missing sign-in takes precedence over the status the test chose.
    /// </summary>
    public Task<SavedGameOpenResult> OpenWithAutomaticConflictResolutionAsync(string filename) =>
        Answer(!signedIn
            ? new SavedGameOpenResult(SavedGameRequestStatus.AuthenticationError, null)
            : openStatus != SavedGameRequestStatus.Success
                ? new SavedGameOpenResult(openStatus, null)
                : new SavedGameOpenResult(SavedGameRequestStatus.Success, new SavedGameMetadata(filename, revision, TimeSpan.Zero, "")));

    public Task<SavedGameReadResult> ReadBinaryDataAsync(SavedGameMetadata game) =>
        Answer(new SavedGameReadResult(SavedGameRequestStatus.Success, saved));

    public Task<SavedGameOpenResult> CommitUpdateAsync(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data)
    {
        // The revision grows only in the success branch; a failed commit returns no metadata and
        // leaves saved and commits as they were.
        var result = new SavedGameOpenResult(commitStatus, commitStatus == SavedGameRequestStatus.Success ? new SavedGameMetadata(game.Filename, ++revision, update.PlayedTime, update.Description) : null);
        if (commitStatus == SavedGameRequestStatus.Success)
        {
            commits.Add(data);
            saved = data;
        }
        // The data is already recorded at this point; holding delays only the answer. A held
        // commit also bypasses neverAnswer and completes on release.
        if (!holdCommits)
            return Answer(result);
        var tcs = new TaskCompletionSource<SavedGameOpenResult>();
        held.Add(tcs);
        tcs.Task.ContinueWith(_ => { }, TaskScheduler.Default);
        // Must stay in step with held, since ReleaseCommits pairs the two lists by index.
        pendingResults.Add(result);
        return tcs.Task;
    }

    private readonly List<SavedGameOpenResult> pendingResults = new();

    /// <summary>Answers the held commits.</summary>
    public void ReleaseCommits()
    {
        for (int i = 0; i < held.Count; i++)
            held[i].TrySetResult(pendingResults[i]);
        held.Clear();
        pendingResults.Clear();
    }

    public Task<SavedGameRequestStatus> DeleteAsync(SavedGameMetadata game)
    {
        // Later reads return an empty document, while the revision keeps its value.
        saved = Array.Empty<byte>();
        return Answer(SavedGameRequestStatus.Success);
    }
}
