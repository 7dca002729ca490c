using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// One day of the daily calendar: its number on a rounded tile, filled with a check when that day's
/// puzzle is done, ringed when it is today, faint when it has not come yet (and then not tappable).
/// </summary>
public sealed class DailyDayCell : ThemedUI
{
    public const float SIZE = 0.95f;
    public const float TEXT_SIZE = 0.36f;

    public readonly Button btn;
    public readonly Sprite ring;
    public readonly Sprite bg;
    public readonly Label tmp;
    public readonly Sprite check;

    /// <summary>The day shown (<see cref="DateOnly.DayNumber"/>).</summary>
    public int day;
    public bool done, isToday, future;

    public DailyDayCell(string name) : base(name)
    {
        btn = Add(new Button("Btn") { HitArea = RectF.Centered(SIZE, SIZE), FadeDuration = 0f });
        ring = btn.Add(new Sprite("Ring", "Sprites/UI/rounded") { Size = new Vector2(SIZE + 0.16f, SIZE + 0.16f), SliceUnitsPerPixel = 0.3f / 40f, FillWhenMissing = true, Active = false });
        bg = btn.Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(SIZE, SIZE), SliceUnitsPerPixel = 0.3f / 40f, FillWhenMissing = true });
        tmp = btn.Add(new Label("Tmp", "", TEXT_SIZE) { LocalPosition = new Vector2(0, 0.08f) });
        check = btn.Add(new Sprite("Check", "Sprites/UI/check") { Size = new Vector2(0.34f, 0.34f), LocalPosition = new Vector2(0, -0.24f), Active = false });
        Awake();
    }

    public void Set(DateOnly date, bool isDone, bool today, bool notYet)
    {
        day = date.DayNumber;
        done = isDone;
        isToday = today;
        future = notYet;
        tmp.Text = date.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        check.Active = done;
        btn.Interactable = !notYet;
        Alpha = notYet ? 0.45f : 1f;
        UpdateTheme(theme);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = done ? theme.btnIdleColor : theme.bg2Color;
        tmp.Color = done ? theme.iconMainColor : isToday ? theme.iconHoverColor : theme.textColor;
        check.Color = theme.iconMainColor;
        ring.Color = theme.iconHoverColor;
        BtnSmall.SetTints(btn, Color.White, new Color(235, 235, 235), new Color(210, 210, 210), Color.White, Color.White);
    }
}
