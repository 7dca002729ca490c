using Microsoft.Xna.Framework;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// A week of daily-reward tiles. No screen opens it yet: it waits for a daily-reward rule, and the
/// tiles are ready for it.
/// </summary>
public sealed class DailyRewards : Scene
{
    public const string SCENE_NAME = "DailyRewards";

    public readonly DailyReward[] rewards;

    public DailyRewards() : base(SCENE_NAME)
    {
        Add(new Bg());
        int[] amounts = { 20, 30, 40, 1, 60, 80, 2 };
        rewards = new DailyReward[amounts.Length];
        for (int i = 0; i < amounts.Length; i++)
        {
            var r = Add(new DailyReward("DailyReward_" + i, i + 1, amounts[i], i is 3 or 6 ? 1 : 0));
            r.LocalPosition = new Vector2((i % 4 - 1.5f) * 2.1f, i < 4 ? 1.4f : -1.4f);
            rewards[i] = r;
        }
    }

    protected override void Start() => Open(Cover.DEFAULT_DURATION);
}
