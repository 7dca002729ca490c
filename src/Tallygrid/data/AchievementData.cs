namespace Tallygrid.Data;

/// <summary>One achievement. What its id measures is fixed by the achievement checker.</summary>
public class AchievementData
{
    public const int REWARD_COIN = 0;
    public const int REWARD_HINT = 1;

    public int id;
    public string displayName = "";
    /// <summary>"~" stands for the goal.</summary>
    public string desc = "";
    /// <summary>Games-service identifier; empty for none.</summary>
    public string gpgAchievementId = "";
    public int goal;
    public int reward;
    public int rewardType;
}
