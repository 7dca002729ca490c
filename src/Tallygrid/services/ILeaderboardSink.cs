namespace Tallygrid.Services;

/// <summary>
/// Where leaderboard scores go: the games service registers itself in <see cref="Leaderboards.sink"/>.
/// The game submits through <see cref="Leaderboards.Submit"/> and never needs to know who listens.
/// </summary>
public interface ILeaderboardSink
{
    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>; failures are the sink's to log.</summary>
    void SubmitScore(long score, string leaderboardId, string tag);
}
