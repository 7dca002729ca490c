namespace Tallygrid.Services;

/// <summary>The games service's own views, drawn by the game: a leaderboard and the achievements list.</summary>
public interface IGamesServiceViews
{
    void ShowLeaderboard(LeaderboardScores scores);

    /// <param name="unlocked">Ids of the signed-in player's unlocked achievements; empty when signed out.</param>
    void ShowAchievements(IReadOnlySet<string> unlocked);
}
