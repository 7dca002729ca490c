using System.Globalization;
using Tallygrid.Data;

namespace Tallygrid.Progress;

// The daily puzzles: the days done per math type and the latest day the game has seen, both saved.
public sealed partial class Player
{
    public const string DAILY_DONE_KEY = "dailyDone_";
    public const string DAILY_LATEST_KEY = "dailyLatest";

    private readonly List<int>?[] dailyDone = new List<int>?[GameTypes.MATH_COUNT];
    private int dailyLatest = int.MinValue;

    /// <summary>The days (day numbers, ascending) whose daily puzzle of a math type was won.</summary>
    public IReadOnlyList<int> DailyDone(int mathType) => DoneList(mathType);

    public bool IsDailyDone(int mathType, int day) => DoneList(mathType).BinarySearch(day) >= 0;

    /// <summary>
    /// Counts a won daily puzzle for its own day, however late it was finished; true the first time,
    /// false when that day was already done (it never counts twice).
    /// </summary>
    public bool MarkDailyDone(int mathType, int day)
    {
        var list = DoneList(mathType);
        int at = list.BinarySearch(day);
        if (at >= 0 || mathType < 0 || mathType >= dailyDone.Length)
            return false;
        list.Insert(~at, day);
        save.Save(DAILY_DONE_KEY + mathType.ToString(CultureInfo.InvariantCulture), list.ToArray());
        AdvanceCounter();
        return true;
    }

    /// <summary>
    /// Today for the daily puzzles: the clock's day, but never earlier than the latest day already seen,
    /// so a clock set back cannot hand out a day again or restart a streak. Saves a later day.
    /// </summary>
    public int SeeDay(int today)
    {
        if (dailyLatest == int.MinValue)
            dailyLatest = save.Load(DAILY_LATEST_KEY, today);
        if (today > dailyLatest)
        {
            dailyLatest = today;
            save.Save(DAILY_LATEST_KEY, today);
        }
        return dailyLatest;
    }

    /// <summary>Days in a row done up to today; today still open does not break it until it is over.</summary>
    public int DailyStreak(int mathType, int today)
    {
        var list = DoneList(mathType);
        int day = IsDailyDone(mathType, today) ? today : today - 1;
        int streak = 0;
        for (int at = list.BinarySearch(day); at >= 0 && list[at] == day; at--, day--)
            streak++;
        return streak;
    }

    private List<int> DoneList(int mathType)
    {
        if (mathType < 0 || mathType >= dailyDone.Length)
            return new List<int>();
        if (dailyDone[mathType] is { } known)
            return known;
        int[] stored = save.Load(DAILY_DONE_KEY + mathType.ToString(CultureInfo.InvariantCulture), Array.Empty<int>()) ?? Array.Empty<int>();
        // Sorted and without repeats whatever the store held, so a day can only count once.
        var list = stored.Distinct().Order().ToList();
        dailyDone[mathType] = list;
        return list;
    }
}
