/*
 * Forwards each IGamesServiceViews call to the Show method of a panel it was given, so the same
 * two panel instances serve repeated requests and the service needs no knowledge of the panel
 * classes.
 */
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>The games service's views, drawn by the overlay's leaderboard and achievements panels.</summary>
public sealed class ServiceViews : IGamesServiceViews
{
    private readonly PopupLeaderboard leaderboard;
    private readonly PopupServiceAchievements achievements;

    public ServiceViews(PopupLeaderboard leaderboard, PopupServiceAchievements achievements)
    {
        this.leaderboard = leaderboard;
        this.achievements = achievements;
    }

    public void ShowLeaderboard(LeaderboardScores scores) => leaderboard.Show(scores);

    public void ShowAchievements(IReadOnlySet<string> unlocked) => achievements.Show(unlocked);
}
