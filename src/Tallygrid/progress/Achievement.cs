using Tallygrid.Data;

namespace Tallygrid.Progress;

/// <summary>One achievement in play: its content record and what the last check found.</summary>
public sealed class Achievement
{
    /// <summary>Offset between an achievement id and the gift id that records its claimed reward.</summary>
    public const int GIFT_ID = 10000;

    public readonly AchievementData data;
    public bool completed;
    public bool claimed;
    public int value;

    /// <summary>Score keys this achievement reads, built once so a check formats no text.</summary>
    internal string[] keys = Array.Empty<string>();

    /// <summary>For timed configurations: the three-star time of each key, in whole seconds.</summary>
    internal int[] limits = Array.Empty<int>();

    public Achievement(AchievementData data)
    {
        this.data = data;
    }

    public int GetGiftId() => data.id + GIFT_ID;

    /// <summary>Completed and not yet claimed: the reward waits on the achievements screen.</summary>
    public bool IsClaimable => completed && !claimed;
}
