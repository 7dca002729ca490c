using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

public sealed partial class Daily
{
    public const float LANDSCAPE_RATIO = 1.1f;
    public const float CELL_STEP = 1.08f;
    public const float TAB_GAP = 1.15f;

    public readonly Bg bg;
    public readonly Header titleHeader;
    public readonly Footer footerBar;
    public readonly Entity content;

    /// <summary>The math type tabs, the month with its arrows, the streak and the play button.</summary>
    public readonly Entity controls;
    public readonly Entity mathRow;
    public readonly BtnSmall btnPrev;
    public readonly BtnSmall btnNext;
    public readonly Label tmpMonth;
    public readonly Label tmpStreak;
    public readonly BtnText btnPlay;

    /// <summary>The weekday names and the six weeks of days.</summary>
    public readonly Entity calendar;
    public readonly Label[] weekdays = new Label[7];

    public Daily() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        controls = content.Add(new Entity("Controls"));
        mathRow = controls.Add(new Entity("MathRow"));
        btnPrev = controls.Add(new BtnSmall("BtnPrevMonth", "Sprites/UI/back"));
        btnNext = controls.Add(new BtnSmall("BtnNextMonth", "Sprites/UI/next"));
        tmpMonth = controls.Add(new Label("TmpMonth", "", 0.46f) { MaxWidth = 4.4f });
        tmpStreak = controls.Add(new Label("TmpStreak", "", 0.36f) { MaxWidth = 7f });
        btnPlay = controls.Add(new BtnText("BtnPlay", PLAY_TODAY_TEXT, 5.2f));
        calendar = content.Add(new Entity("Calendar"));
        for (int i = 0; i < 7; i++)
            weekdays[i] = calendar.Add(new Label("Weekday_" + i, WeekdayNames[i], 0.34f));
        for (int i = 0; i < cells.Length; i++)
            cells[i] = calendar.Add(new DailyDayCell("Day_" + i));
        PlaceCalendar();
        titleHeader = Add(new Header(TITLE));
        header = titleHeader;
        footerBar = Add(new Footer());
        footer = footerBar;
    }

    /// <summary>The calendar block is 7 cells wide and a weekday row over six weeks tall, centred on its origin.</summary>
    private void PlaceCalendar()
    {
        float top = (WEEKS + 1) * CELL_STEP * 0.5f;
        for (int c = 0; c < 7; c++)
        {
            float x = (c - 3) * CELL_STEP;
            weekdays[c].LocalPosition = new Vector2(x, top - CELL_STEP * 0.5f);
            for (int w = 0; w < WEEKS; w++)
                cells[w * 7 + c].LocalPosition = new Vector2(x, top - CELL_STEP * (w + 1.5f));
        }
    }

    private const float CalendarWidth = 7 * CELL_STEP;
    private const float CalendarHeight = (WEEKS + 1) * CELL_STEP;

    /// <summary>
    /// The control block's rows from its top row down: tabs, month, then the streak and the play button,
    /// which sit <paramref name="streakY"/> below the tabs (under the calendar in portrait).
    /// </summary>
    private void PlaceControls(float streakY)
    {
        int n = mathBtns.Count;
        for (int i = 0; i < n; i++)
            mathBtns[i].LocalPosition = new Vector2((i - (n - 1) * 0.5f) * TAB_GAP, 0);
        btnPrev.LocalPosition = new Vector2(-2.9f, -1.2f);
        btnNext.LocalPosition = new Vector2(2.9f, -1.2f);
        tmpMonth.LocalPosition = new Vector2(0, -1.2f);
        tmpStreak.LocalPosition = new Vector2(0, streakY);
        btnPlay.LocalPosition = new Vector2(0, streakY - 1.0f);
    }

    /// <summary>
    /// Portrait: tabs and month over the calendar, the streak and the play button under it. Landscape:
    /// the controls on the left, the calendar on the right, scaled by the short side.
    /// </summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        float avail = h - Header.HEIGHT - Footer.HEIGHT - 0.5f;
        content.AnchorOffset = new Vector2(0, (Footer.HEIGHT - Header.HEIGHT) * 0.5f);
        if (w > h * LANDSCAPE_RATIO)
        {
            float s = Math.Min(1.3f, Math.Min(w / 16.4f, avail / CalendarHeight));
            content.Scale = new Vector2(s, s);
            PlaceControls(-2.6f);
            controls.LocalPosition = new Vector2(-4.2f, 1.8f);
            calendar.LocalPosition = new Vector2(3.9f, 0f);
            return;
        }
        float column = 4.35f + CalendarHeight;
        float sp = Math.Clamp(Math.Min(w / 8.4f, avail / column), 0.55f, 1.15f);
        content.Scale = new Vector2(sp, sp);
        float top = column * 0.5f;
        controls.LocalPosition = new Vector2(0, top - 0.45f);
        calendar.LocalPosition = new Vector2(0, top - 2.3f - CalendarHeight * 0.5f);
        PlaceControls(-(2.35f + CalendarHeight));
    }

    /// <summary>The screen's own texts take the theme's text colours.</summary>
    private void ThemeTexts()
    {
        if (GameMan.ins?.theme is not { } th)
            return;
        tmpMonth.Color = th.textColor;
        tmpStreak.Color = th.text2Color;
        foreach (var l in weekdays)
            l.Color = th.text2Color;
    }
}
