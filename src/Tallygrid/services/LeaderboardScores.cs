namespace Tallygrid.Services;

/// <summary>A leaderboard as the service shows it: the best rows in rank order and the signed-in player's place.</summary>
public sealed class LeaderboardScores
{
    public LeaderboardScores(string id, IReadOnlyList<LeaderboardEntry> top, LeaderboardEntry? player, int total)
    {
        Id = id;
        Top = top;
        Player = player;
        Total = total;
    }

    public string Id { get; }

    public IReadOnlyList<LeaderboardEntry> Top { get; }

    /// <summary>The signed-in player's row, also when it is below <see cref="Top"/>; null when they have no score.</summary>
    public LeaderboardEntry? Player { get; }

    /// <summary>Players with a score on this leaderboard.</summary>
    public int Total { get; }
}
