namespace Tallygrid.Services;

/// <summary>One row of a leaderboard: rank from 1, the player's name and best score, and whether it is the signed-in player.</summary>
public readonly record struct LeaderboardEntry(int Rank, string PlayerName, long Score, bool IsPlayer);
