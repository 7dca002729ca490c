using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The daily puzzles: one board per math type per day, the same for every player. A month calendar
/// of the chosen math type shows the days done and the current streak; any day up to today can be
/// played, a late one still counting for its own day. Months page back to the first the player could
/// have played and forward to this one.
/// </summary>
public sealed partial class Daily : Scene
{
    public const string SCENE_NAME = "Daily";
    public const string TITLE = "Daily Puzzle";
    public const string PLAY_TODAY_TEXT = "Play today's puzzle";
    public const string PLAY_DAY_TEXT = "Play this day";
    public const string LOCKED_TEXT = "Unlock this math type to play its daily puzzles.";
    public const string NO_BOARD_TEXT = "This math type has no daily puzzle.";
    public const int WEEKS = 6;

    /// <summary>How far back the calendar pages: a year before the latest day seen.</summary>
    public const int MONTHS_BACK = 12;

    public static readonly string[] WeekdayNames = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };

    public Player? player;
    public ModeDataList modeDataList = new();

    /// <summary>Today for the calendar (never before the latest day seen), and the month shown.</summary>
    public DateOnly today;
    public DateOnly month;
    public int selectedMath = GameTypes.MATH_ADD;

    /// <summary>The day the play button plays: today, or a past day tapped on the calendar.</summary>
    public DateOnly selectedDay;

    public readonly List<BtnSmall> mathBtns = new();
    public readonly List<int> mathTypes = new();
    public readonly DailyDayCell[] cells = new DailyDayCell[WEEKS * 7];

    protected override void Start()
    {
        player = GameMan.ins?.player;
        modeDataList = DataMan.ins?.modeDataList ?? new ModeDataList();
        var clock = AppMan.ins?.LocalToday() ?? DateOnly.FromDateTime(AppClock.Now());
        int seen = player?.SeeDay(clock.DayNumber) ?? clock.DayNumber;
        today = DateOnly.FromDayNumber(Math.Clamp(seen, DateOnly.MinValue.DayNumber, DateOnly.MaxValue.DayNumber));
        selectedDay = today;
        BuildMathButtons();
        // Back from a daily game: its math type and its month again.
        if (GameMan.ins?.modeData is { dailyDay: >= 0 } last && mathTypes.Contains(last.mathType))
        {
            selectedMath = last.mathType;
            var day = DateOnly.FromDayNumber(last.dailyDay);
            if (day <= today)
                selectedDay = day;
        }
        month = new DateOnly(selectedDay.Year, selectedDay.Month, 1);
        btnPrev.btn.Clicked += PrevMonth;
        btnNext.btn.Clicked += NextMonth;
        btnPlay.Clicked += PlaySelected;
        footerBar.btnBack.btn.Clicked += Back;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            cell.btn.Clicked += () => OnDayClick(cell);
        }
        ThemeTexts();
        Refresh();
        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
        Open(Cover.DEFAULT_DURATION);
    }

    /// <summary>One tab per active math type; locked ones show their lock and say so when tapped.</summary>
    private void BuildMathButtons()
    {
        var list = modeDataList.mathList ?? Array.Empty<MathData>();
        foreach (int m in modeDataList.activeMathTypes ?? Array.Empty<int>())
        {
            if (m < 0 || m >= list.Length || list[m] == null || mathTypes.Contains(m))
                continue;
            var btn = mathRow.Add(new BtnSmall("BtnMath_" + m.ToString(CultureInfo.InvariantCulture), "Sprites/UI/icon_math_" + m.ToString(CultureInfo.InvariantCulture), isToggle: true));
            int math = m;
            btn.btn.Clicked += () => SelectMath(math);
            mathTypes.Add(m);
            mathBtns.Add(btn);
        }
        if (!mathTypes.Contains(selectedMath) && mathTypes.Count > 0)
            selectedMath = mathTypes[0];
    }

    /// <summary>Owned, or free, or unlocked by wins the mode selection would count on its next visit.</summary>
    private bool Owns(int math)
    {
        if (player == null)
            return false;
        if (player.maths.Contains(math))
            return true;
        var list = modeDataList.mathList;
        if (list == null || math < 0 || math >= list.Length || list[math] is not { } data)
            return false;
        return data.cost == 0 || (data.cost == MathData.COST_REQUIREMENT
            && player.GetStat("req_" + data.reqMathId.ToString(CultureInfo.InvariantCulture)) >= data.reqAmount);
    }

    public void SelectMath(int math)
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_3");
        selectedMath = math;
        Refresh();
    }

    /// <summary>The earliest month the calendar shows.</summary>
    private DateOnly FirstMonth => new DateOnly(today.Year, today.Month, 1).AddMonths(-MONTHS_BACK);

    public void PrevMonth()
    {
        if (!isActive || month <= FirstMonth)
            return;
        SoundMan.ins?.PlaySfx("btn_3");
        month = month.AddMonths(-1);
        Refresh();
    }

    public void NextMonth()
    {
        if (!isActive || month >= new DateOnly(today.Year, today.Month, 1))
            return;
        SoundMan.ins?.PlaySfx("btn_3");
        month = month.AddMonths(1);
        Refresh();
    }

    private void OnDayClick(DailyDayCell cell)
    {
        if (!isActive || cell.future)
            return;
        SoundMan.ins?.PlaySfx("btn_3");
        selectedDay = DateOnly.FromDayNumber(cell.day);
        Refresh();
    }

    /// <summary>Shows the month of the chosen math type: days done, today, the streak and what the button plays.</summary>
    public void Refresh()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < mathBtns.Count; i++)
        {
            mathBtns[i].SetOn(mathTypes[i] == selectedMath);
            // Locked math types stay faint: their days can be seen but not played.
            mathBtns[i].Alpha = Owns(mathTypes[i]) ? 1f : 0.4f;
        }
        tmpMonth.Text = month.ToString("MMMM yyyy", inv);
        btnPrev.Alpha = month > FirstMonth ? 1f : 0.35f;
        btnNext.Alpha = month < new DateOnly(today.Year, today.Month, 1) ? 1f : 0.35f;
        // Weeks start on Monday; the first row holds the first of the month.
        int lead = ((int)month.DayOfWeek + 6) % 7;
        var first = month.AddDays(-lead);
        int doneThisMonth = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var date = first.AddDays(i);
            var cell = cells[i];
            bool inMonth = date.Month == month.Month && date.Year == month.Year;
            cell.Active = inMonth;
            if (!inMonth)
                continue;
            bool done = player?.IsDailyDone(selectedMath, date.DayNumber) == true;
            if (done)
                doneThisMonth++;
            cell.Set(date, done, date == today, date > today);
            cell.ring.Active = date == selectedDay;
        }
        int streak = player?.DailyStreak(selectedMath, today.DayNumber) ?? 0;
        tmpStreak.Text = "Streak: " + streak.ToString(inv) + (streak == 1 ? " day" : " days")
            + "   ·   Done: " + doneThisMonth.ToString(inv);
        btnPlay.tmp.Text = selectedDay == today ? PLAY_TODAY_TEXT : PLAY_DAY_TEXT + " (" + selectedDay.ToString("d MMM", inv) + ")";
        bool owned = Owns(selectedMath);
        btnPlay.Alpha = owned ? 1f : 0.5f;
    }

    /// <summary>Plays the selected day's board of the chosen math type, if the player owns it.</summary>
    public void PlaySelected()
    {
        if (!isActive)
            return;
        if (!Owns(selectedMath))
        {
            SoundMan.ins?.PlaySfx("btn_3");
            PopupWarning.ins?.Show(LOCKED_TEXT);
            return;
        }
        var md = DailyPuzzle.Game(selectedDay, selectedMath, modeDataList);
        if (md == null)
        {
            PopupWarning.ins?.Show(NO_BOARD_TEXT);
            return;
        }
        SoundMan.ins?.PlaySfx("btn_1");
        var gm = GameMan.ins;
        if (gm != null)
        {
            gm.modeData = md;
            gm.campaignLevel = 0;
            gm.autoSelectMode = false;
        }
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

    public void Back()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_2");
        OpenScene(MainMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
    }

    protected override void Tick(float dt)
    {
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Back();
    }

    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    protected override void OnDestroy()
    {
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}
