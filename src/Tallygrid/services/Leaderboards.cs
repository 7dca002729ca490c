using System.Globalization;

namespace Tallygrid.Services;

/// <summary>
/// The hook between the game and whatever keeps leaderboards: the games-service manager sets
/// <see cref="sink"/> when it is created. Without one a submission is only logged: the score itself is
/// already in the profile.
/// </summary>
public static class Leaderboards
{
    public static ILeaderboardSink? sink;

    public static void Submit(long score, string leaderboardId, string tag = "")
    {
        if (string.IsNullOrEmpty(leaderboardId))
        {
            DevLog.LogWithTime("Leaderboard - a score of " + score.ToString(CultureInfo.InvariantCulture) + " has no leaderboard to go to.");
            return;
        }
        var s = sink;
        if (s == null)
        {
            DevLog.LogWithTime("Leaderboard - no games service to take " + score.ToString(CultureInfo.InvariantCulture) + " for \"" + leaderboardId + "\".");
            return;
        }
        s.SubmitScore(score, leaderboardId, tag);
    }
}
