namespace Tallygrid.Data;

/// <summary>Root of the achievement content.</summary>
public class AchievementDataList
{
    /// <summary>Achievements in play, in display order.</summary>
    public int[] activeIds = [];
    /// <summary>Indexed by achievement id.</summary>
    public AchievementData[]? achievements;
}
