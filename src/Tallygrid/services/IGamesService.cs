namespace Tallygrid.Services;

/// <summary>
/// The games service under <see cref="GPGMan"/>: silent sign-in, leaderboards, achievements, their views,
/// and saved games. Calls come on the main thread; the tasks may complete on any thread and never fault
/// (a failure is a status or a false). <see cref="GPGMan"/> gives up on a task that takes too long.
/// </summary>
public interface IGamesService
{
    /// <summary>Makes this client the platform's games provider and turns on its debug log.</summary>
    void Activate(bool debugLog);

    Task<SignInStatus> AuthenticateAsync();

    /// <summary>The signed-in player's name; empty before a successful sign-in.</summary>
    string LocalUserName { get; }

    Task<bool> ReportScoreAsync(long score, string leaderboardId, string tag);

    /// <summary>Reports an achievement's progress in percent; 100 unlocks it.</summary>
    Task<bool> ReportProgressAsync(string achievementId, double progress);

    void ShowLeaderboardUI(string leaderboardId);

    void ShowAchievementsUI();

    /// <summary>Opens a saved game by name, resolving conflicting versions by the longest played time.</summary>
    Task<SavedGameOpenResult> OpenWithAutomaticConflictResolutionAsync(string filename);

    Task<SavedGameReadResult> ReadBinaryDataAsync(SavedGameMetadata game);

    Task<SavedGameOpenResult> CommitUpdateAsync(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data);

    Task<SavedGameRequestStatus> DeleteAsync(SavedGameMetadata game);
}
