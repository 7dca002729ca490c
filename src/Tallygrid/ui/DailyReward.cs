using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// One day's tile of a daily-rewards calendar: the day, the reward's picture and amount on the theme's
/// "square" in the button colour. The state is kept for the calendar; the tile's look stays the same.
/// </summary>
public sealed class DailyReward : ThemedUI
{
    public enum State
    {
        Off = 0,
        On = 1,
        Claimed = 2,
    }

    public const float SIZE = 1.9f;
    public const string BUILTIN_SPRITE = "Sprites/UI/rounded";

    public State state;
    public readonly Sprite bg;
    public readonly Sprite icon;
    public readonly Label tmpDay;
    public readonly Label tmpAmount;

    /// <summary>Reward pictures: coins, hints.</summary>
    public readonly string[] sprites = { "Sprites/UI/coin_white", "Sprites/UI/hint" };

    public DailyReward(string name, int day, int amount, int rewardType = 0) : base(name)
    {
        bg = Add(new Sprite("Bg", BUILTIN_SPRITE) { Size = new Vector2(SIZE, SIZE * 1.2f), SliceUnitsPerPixel = 0.3f / 40f });
        tmpDay = Add(new Label("TmpDay", "Day " + day.ToString(CultureInfo.InvariantCulture), 0.3f) { LocalPosition = new Vector2(0, SIZE * 0.42f), MaxWidth = SIZE - 0.2f });
        icon = Add(new Sprite("Icon", sprites[Math.Clamp(rewardType, 0, sprites.Length - 1)]) { Size = new Vector2(0.8f, 0.8f), LocalPosition = new Vector2(0, 0.02f) });
        tmpAmount = Add(new Label("TmpAmount", amount.ToString(CultureInfo.InvariantCulture), 0.36f) { LocalPosition = new Vector2(0, -SIZE * 0.42f) });
        Awake();
    }

    public void SetState(State s) => state = s;

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.TexturePath = theme.GetSprite("square") ?? BUILTIN_SPRITE;
        bg.Color = theme.btnIdleColor;
        icon.Color = theme.iconMainColor;
        tmpDay.Color = theme.iconMainColor;
        tmpAmount.Color = theme.iconMainColor;
    }
}
