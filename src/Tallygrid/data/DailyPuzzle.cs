namespace Tallygrid.Data;

/// <summary>
/// The daily puzzle: one board per math type per calendar day, the same for every player with the same
/// content and needing no network. The day and the math type are hashed into a seed and a number pool;
/// the size grows through the week, from the second size of the list on Monday to the fifth on Sunday.
/// Daily boards are always guess-free and drawn for a start with every cell off, whatever the player's
/// settings, so they are one board for everyone.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Index into the math type's sizes, Monday first; clamped to the list.</summary>
    private static readonly int[] WeekSizes = { 1, 1, 2, 2, 3, 3, 4 };

    /// <summary>The code of a day's board, or null when the content has no pool or size for the math type.</summary>
    public static PuzzleCode? For(DateOnly day, int mathType, ModeDataList? modes)
    {
        var list = modes?.mathList;
        if (list == null || mathType < 0 || mathType >= list.Length || list[mathType] is not { } m)
            return null;
        if (m.numberPools is not { Length: > 0 } pools || m.sizes is not { Length: > 0 } sizes)
            return null;
        ulong h = Mix((ulong)(uint)day.DayNumber << 8 | (uint)mathType);
        int pool = (int)(h % (ulong)Math.Min(pools.Length, PuzzleCode.MAX_POOLS));
        int weekday = ((int)day.DayOfWeek + 6) % 7;
        int sizeIdx = Math.Min(WeekSizes[weekday], sizes.Length - 1);
        if (sizes[sizeIdx]?.size is not { Length: 2 } size)
            return null;
        ulong seed = Mix(h) % PuzzleCode.SHORT_SEEDS;
        return new PuzzleCode(mathType, GameTypes.MODE_CASUAL, pool, size[0], size[1], seed, guessFree: true, startOn: false);
    }

    /// <summary>The game to play for a day: the day's code, counted for that day.</summary>
    public static ModeData? Game(DateOnly day, int mathType, ModeDataList? modes)
    {
        if (For(day, mathType, modes) is not { } code || code.ToModeData(modes) is not { } md)
            return null;
        md.dailyDay = day.DayNumber;
        return md;
    }

    // SplitMix64's finaliser: a fixed, well-spread hash that every runtime computes alike.
    private static ulong Mix(ulong x)
    {
        ulong z = x + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
