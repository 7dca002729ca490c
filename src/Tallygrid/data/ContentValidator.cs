
/*
 * Walks freshly parsed content records and throws at the first rule they break, so code that
 * indexes these lists by id or position can do so without testing shapes again. Each public
 * overload takes one content root and the name to quote in errors, changes nothing, keeps no state
 * and returns normally when the rules hold. Inside an overload, nulls and lengths are tested
 * before the elements they protect, so the order of the tests matters. Fixed boards from the
 * how-to and campaign content go through CheckBoard, id lists through CheckIds, and failures are
 * built by Fail with a path such as "mathList[2].sizes[0]".
 */
namespace Tallygrid.Data;

/// <summary>
/// Checks the promises the rest of the game makes about content: lists indexed by id, shapes that match,
/// fixed boards whose rows and boxes agree. The first broken rule is thrown as a
/// <see cref="ContentLoadException"/> naming the content and the record. Remote replacements can run the same checks.
/// </summary>
public static class ContentValidator
{
    const int REQ_STAT_COUNT = 3; // wins are counted only for addition, multiplication and subtraction
    /// <summary>
    /// Mode types are numbered from 0, so the how-to mode's value plus one is the count. With the
    /// how-to mode at 4, names 0 to 4 are required; the custom mode, 5, needs none.
    /// </summary>
    const int MODE_NAME_COUNT = GameTypes.MODE_HOWTO + 1;

    public static void Check(AppData data, string name)
    {
        // The pattern fails for null as well as for a wrong length, and binds range only on a
        // match, so the indexing below is in bounds.
        if (data.hintRange is not { Length: 2 } range)
            throw Fail(name, "hintRange", "needs two entries, the smallest and largest number of hints.");
        // Equal ends pass, so [2, 2] is a fixed amount. The largest needs no sign test of its own:
        // it is at least the smallest, which is at least 0.
        if (range[0] < 0 || range[0] > range[1])
            throw Fail(name, "hintRange", $"[{range[0]}, {range[1]}] must satisfy 0 <= smallest <= largest.");
        if (data.hintChance is < 0 or > 100)
            throw Fail(name, "hintChance", $"{data.hintChance} is not a percentage from 0 to 100.");
    }

    public static void Check(ModeDataList list, string name)
    {
        MathData[] maths = list.mathList ?? throw Fail(name, "mathList", "is missing.");
        if (maths.Length < GameTypes.MATH_COUNT)
            throw Fail(name, "mathList", $"needs an entry for each math type 0 to {GameTypes.MATH_COUNT - 1}, has {maths.Length}.");
        // Goes through the whole list, including entries past MATH_COUNT, because activeMathTypes
        // below may name any of them.
        for (int i = 0; i < maths.Length; i++)
        {
            MathData m = maths[i] ?? throw Fail(name, $"mathList[{i}]", "is null.");
            // Position and id must agree because a math type is used directly as an index; a gap
            // or two swapped entries would hand out another type's record.
            if (m.id != i)
                throw Fail(name, $"mathList[{i}]", $"has id {m.id}; entries must be listed by id.");
            CheckMath(m, name, $"mathList[{i}]");
        }

        string[] modeNames = list.modeNames ?? throw Fail(name, "modeNames", "is missing.");
        if (modeNames.Length < MODE_NAME_COUNT)
            throw Fail(name, "modeNames", $"needs a name for each mode type 0 to {MODE_NAME_COUNT - 1}, has {modeNames.Length}.");
        // Names beyond MODE_NAME_COUNT are tolerated and not looked at.
        for (int i = 0; i < MODE_NAME_COUNT; i++)
        {
            if (string.IsNullOrEmpty(modeNames[i]))
                throw Fail(name, $"modeNames[{i}]", "is empty.");
        }

        int[] active = list.activeMathTypes ?? throw Fail(name, "activeMathTypes", "is missing.");
        CheckIds(active, maths.Length, name, "activeMathTypes", "math type");
    }

    /// <summary>
    /// Checks one math type; at is its path, to which field names are appended. The pools and sizes
    /// come first because their counts set the shape that the time tables and poolCoin must match.
    /// </summary>
    static void CheckMath(MathData m, string name, string at)
    {
        int[] modes = m.modeTypes ?? throw Fail(name, $"{at}.modeTypes", "is missing.");
        if (modes.Length == 0)
            throw Fail(name, $"{at}.modeTypes", "offers no mode.");
        foreach (int mode in modes)
        {
            // The custom mode lies above this range and is refused: its boards come with fixed
            // content, not from a math type's pools and sizes.
            if (mode is < GameTypes.MODE_CASUAL or > GameTypes.MODE_HOWTO)
                throw Fail(name, $"{at}.modeTypes", $"mode type {mode} cannot be offered; use 0 to {GameTypes.MODE_HOWTO}.");
        }
        if (m.cost < 0)
            throw Fail(name, $"{at}.cost", $"{m.cost} is negative.");
        // reqMathId matters only when the cost is the COST_REQUIREMENT marker; with any other cost
        // it may hold anything. Under the marker 2 passes and 3 fails.
        if (m.cost == MathData.COST_REQUIREMENT && m.reqMathId is < 0 or >= REQ_STAT_COUNT)
            throw Fail(name, $"{at}.reqMathId", $"{m.reqMathId}: only wins of math types 0 to {REQ_STAT_COUNT - 1} are counted.");

        NumberPool[] pools = m.numberPools ?? throw Fail(name, $"{at}.numberPools", "is missing.");
        if (pools.Length == 0)
            throw Fail(name, $"{at}.numberPools", "has no pool.");
        for (int p = 0; p < pools.Length; p++)
        {
            string pAt = $"{at}.numberPools[{p}]";
            // One test covers both a null pool and a pool whose numbers are null.
            int[] numbers = pools[p]?.numbers ?? throw Fail(name, pAt, "has no numbers.");
            if (numbers.Length == 0)
                throw Fail(name, pAt, "is empty.");
            if (m.id == GameTypes.MATH_BINARY)
                CheckBinaryPool(numbers, p, name, pAt);
        }

        BoardSize[] sizes = m.sizes ?? throw Fail(name, $"{at}.sizes", "is missing.");
        if (sizes.Length == 0)
            throw Fail(name, $"{at}.sizes", "has no size.");
        for (int s = 0; s < sizes.Length; s++)
        {
            // The pattern must come first: size is bound only when there are exactly two entries,
            // and the short-circuit keeps size[0] and size[1] from being read otherwise.
            if (sizes[s]?.size is not { Length: 2 } size || size[0] < 1 || size[1] < 1)
                throw Fail(name, $"{at}.sizes[{s}]", "must be [columns, rows], both at least 1.");
            // A board past the largest the game lays out would only exhaust memory.
            if (size[0] > GameTypes.MAX_BOARD_SIDE || size[1] > GameTypes.MAX_BOARD_SIDE)
                throw Fail(name, $"{at}.sizes[{s}]", $"[{size[0]}, {size[1]}] is larger than {GameTypes.MAX_BOARD_SIDE}x{GameTypes.MAX_BOARD_SIDE}.");
        }

        // Both tables are laid out by pool, then by size: 3 pools and 5 sizes need 3 entries of 5
        // values. A limit must be at least 1 second, while an increment may be 0.
        CheckTimeTable(m.timeLimitList, pools.Length, sizes.Length, 1, name, $"{at}.timeLimitList");
        CheckTimeTable(m.timeIncList, pools.Length, sizes.Length, 0, name, $"{at}.timeIncList");

        if (m.poolCoin is not { } poolCoin || poolCoin.Length != pools.Length)
            throw Fail(name, $"{at}.poolCoin", $"needs one entry per pool ({pools.Length}).");
        if (m.timedCoin is not { Length: 3 })
            throw Fail(name, $"{at}.timedCoin", "needs three entries, for one to three stars.");

        if (m.endlessSize is not { Length: 4 } e)
            throw Fail(name, $"{at}.endlessSize", "needs four entries: minColumns, minRows, maxColumns, maxRows.");
        // Order is minColumns, minRows, maxColumns, maxRows, so each minimum is compared with the
        // entry two places on. [3, 3, 5, 4] passes, growing from 3x3 to 5x4; [5, 3, 4, 4] fails
        // because 5 > 4.
        if (e[0] < 1 || e[1] < 1 || e[0] > e[2] || e[1] > e[3])
            throw Fail(name, $"{at}.endlessSize", $"[{e[0]}, {e[1]}, {e[2]}, {e[3]}] needs 1 <= min <= max for columns and rows.");
        // Testing the maximums is enough, as the minimums were just shown not to exceed them.
        if (e[2] > GameTypes.MAX_BOARD_SIDE || e[3] > GameTypes.MAX_BOARD_SIDE)
            throw Fail(name, $"{at}.endlessSize", $"[{e[0]}, {e[1]}, {e[2]}, {e[3]}] grows past {GameTypes.MAX_BOARD_SIDE}x{GameTypes.MAX_BOARD_SIDE}.");
    }

    // The game shows one binary digit for pool 0 and two for every later pool.
    static void CheckBinaryPool(int[] numbers, int poolIdx, string name, string at)
    {
        if (poolIdx == 0 && numbers.Length != 2)
            throw Fail(name, at, $"binary pool 0 must hold exactly two numbers, has {numbers.Length}.");
        // The pool's length has to match its digit count: exactly two entries go with one digit,
        // three or more with two digits.
        if (poolIdx > 0 && numbers.Length <= 2)
            throw Fail(name, at, $"a two-digit binary pool must hold more than two numbers, has {numbers.Length}.");
        // The largest value that fits: 1 in one binary digit, 3 (binary 11) in two. In a later
        // pool 3 passes, while 4 would need a third digit.
        int max = poolIdx == 0 ? 1 : 3;
        foreach (int n in numbers)
        {
            if (n < 0 || n > max)
                throw Fail(name, at, $"{n} does not fit in {(poolIdx == 0 ? "one binary digit" : "two binary digits")}.");
        }
    }

    /// <summary>
    /// Here pools and sizes are the expected counts and min is the smallest value allowed, which
    /// lets limits and increments share the method. A null table, entry or value list fails like
    /// one of the wrong length.
    /// </summary>
    static void CheckTimeTable(TimeLimit[]? table, int pools, int sizes, int min, string name, string at)
    {
        if (table is null || table.Length != pools)
            throw Fail(name, at, $"needs one entry per pool ({pools}).");
        for (int p = 0; p < pools; p++)
        {
            if (table[p]?.timeLimits is not { } values || values.Length != sizes)
                throw Fail(name, $"{at}[{p}]", $"needs one value per size ({sizes}).");
            foreach (int v in values)
            {
                if (v < min)
                    throw Fail(name, $"{at}[{p}]", $"{v} is below {min} second(s).");
            }
        }
    }

    public static void Check(ThemeDataList list, string name)
    {
        ThemeData[] themes = list.themes ?? throw Fail(name, "themes", "is missing.");
        if (themes.Length == 0)
            throw Fail(name, "themes", "has no theme.");
        for (int i = 0; i < themes.Length; i++)
        {
            ThemeData t = themes[i] ?? throw Fail(name, $"themes[{i}]", "is null.");
            if (t.id != i)
                throw Fail(name, $"themes[{i}]", $"has id {t.id}; entries must be listed by id.");
            // The name becomes part of the theme's sprite folder: a path in it would reach outside the content.
            if (!IsPlainName(t.codeName))
                throw Fail(name, $"themes[{i}].codeName", "must be a plain name of letters, digits, \"_\" and \"-\".");
            // Colors() pairs each colour with its field name, so the error can point at the exact
            // field; a missing colour fails like one with too few numbers.
            foreach ((string field, float[]? value) in t.Colors())
            {
                if (value is not { Length: 4 })
                    throw Fail(name, $"themes[{i}].{field}", "needs four numbers: red, green, blue (0 to 255) and alpha (0 to 1).");
            }
        }
        // The list is known to hold at least one theme by now, so there is a valid index for the
        // default to name.
        if (list.defaultTheme < 0 || list.defaultTheme >= themes.Length)
            throw Fail(name, "defaultTheme", $"{list.defaultTheme} names no theme.");
        // CheckIds loops over the array without a null test, so both lists are ruled non-null
        // before the call.
        CheckIds(list.activeThemes ?? throw Fail(name, "activeThemes", "is missing."), themes.Length, name, "activeThemes", "theme");
        CheckIds(list.defaultUnlockedThemes ?? throw Fail(name, "defaultUnlockedThemes", "is missing."),
            themes.Length, name, "defaultUnlockedThemes", "theme");
    }

    public static void Check(AchievementDataList list, string name)
    {
        AchievementData[] items = list.achievements ?? throw Fail(name, "achievements", "is missing.");
        for (int i = 0; i < items.Length; i++)
        {
            AchievementData a = items[i] ?? throw Fail(name, $"achievements[{i}]", "is null.");
            if (a.id != i)
                throw Fail(name, $"achievements[{i}]", $"has id {a.id}; entries must be listed by id.");
            // The parentheses matter: "not A or B" reads as "(not A) or B", which would refuse the
            // hint reward as well.
            if (a.rewardType is not (AchievementData.REWARD_COIN or AchievementData.REWARD_HINT))
                throw Fail(name, $"achievements[{i}].rewardType", $"{a.rewardType} is neither 0 (coins) nor 1 (hints).");
        }
        // No null test is needed for parsed content: activeIds starts as an empty array, and the
        // reader's settings reject an explicit null. Code that builds the record itself must keep
        // it non-null.
        CheckIds(list.activeIds, items.Length, name, "activeIds", "achievement");
    }

    public static void Check(HowtoDataList list, string name)
    {
        HowtoData[] items = list.howtoList ?? throw Fail(name, "howtoList", "is missing.");
        if (items.Length < GameTypes.MATH_COUNT)
            throw Fail(name, "howtoList", $"needs an entry for each math type 0 to {GameTypes.MATH_COUNT - 1}, has {items.Length}.");
        for (int i = 0; i < items.Length; i++)
        {
            string at = $"howtoList[{i}]";
            HowtoData h = items[i] ?? throw Fail(name, at, "is null.");
            if (h.id != i)
                throw Fail(name, at, $"has id {h.id}; entries must be listed by math type.");
            (int cols, int rows) = CheckBoard(i, h.nodes, h.boxes, h.symbols, null, false, name, at);
            // An empty list of steps passes, a missing one does not. The board size returned above
            // bounds what each step may point at.
            HowtoStep[] steps = h.steps ?? throw Fail(name, $"{at}.steps", "is missing.");
            for (int s = 0; s < steps.Length; s++)
                CheckStep(steps[s], cols, rows, name, $"{at}.steps[{s}]");
        }
    }

    static void CheckStep(HowtoStep? step, int cols, int rows, string name, string at)
    {
        if (step is null)
            throw Fail(name, at, "is null.");
        if (step.target is < HowtoStep.TARGET_ANY or > HowtoStep.TARGET_LOCK)
            throw Fail(name, $"{at}.target", $"{step.target} is not 0 (any tap), 1 (switch) or 2 (lock).");
        IntList[] pointers = step.pointers ?? throw Fail(name, $"{at}.pointers", "is missing.");
        if (step.target != HowtoStep.TARGET_ANY && pointers.Length == 0)
            throw Fail(name, $"{at}.pointers", "a step that waits for an action needs a pointer naming its target.");
        // Pointers on an any-tap step are optional, but those given are held to the same rules.
        for (int p = 0; p < pointers.Length; p++)
        {
            if (pointers[p]?.ints is not { Length: 4 } e)
                throw Fail(name, $"{at}.pointers[{p}]", "needs four numbers: list1, index1, list2, index2.");
            // A pointer names two elements, each as a list and an index, and both must exist. On a
            // board of 4 columns and 3 rows, [2, 3, 12, 2] passes: the last cell of row 2 and the
            // West box of row 2. [3, 0, 12, 2] fails, as rows end at 2.
            if (!ElementExists(e[0], e[1], cols, rows) || !ElementExists(e[2], e[3], cols, rows))
                throw Fail(name, $"{at}.pointers[{p}]", $"[{e[0]}, {e[1]}, {e[2]}, {e[3]}] names an element outside the {cols}x{rows} board.");
        }
    }

    // Lists below 10 are cell rows; 10 to 13 the North, South, West and East boxes.
    static bool ElementExists(int list, int index, int cols, int rows) => list switch
    {
        >= 0 and < 10 => list < rows && index >= 0 && index < cols,
        10 or 11 => index >= 0 && index < cols,
        12 or 13 => index >= 0 && index < rows,
        _ => false,
    };

    public static void Check(GiftDataList list, string name)
    {
        GiftData[] gifts = list.gifts ?? throw Fail(name, "gifts", "is missing.");
        for (int i = 0; i < gifts.Length; i++)
        {
            GiftData g = gifts[i] ?? throw Fail(name, $"gifts[{i}]", "is null.");
            if (g.id != i)
                throw Fail(name, $"gifts[{i}]", $"has id {g.id}; entries must be listed by id.");
            // The picture is read from "Sprites/News/gift_" + image.
            if (!string.IsNullOrEmpty(g.image) && !IsPlainName(g.image))
                throw Fail(name, $"gifts[{i}].image", "must be a plain name of letters, digits, \"_\" and \"-\".");
        }
        // The gift popup hands out gift 0 with one theme and gift 2 with another, whatever is active.
        if (gifts.Length < 3)
            throw Fail(name, "gifts", $"needs the gifts 0 to 2 that grant themes, has {gifts.Length}.");
        CheckIds(list.activeGifts, gifts.Length, name, "activeGifts", "gift");
    }

    /// <summary>
    /// Levels are found by position, so the id is not compared with the index here. An empty list
    /// passes.
    /// </summary>
    public static void Check(CampaignDataList list, string name)
    {
        CampaignData[] levels = list.campaigns ?? throw Fail(name, "campaigns", "is missing.");
        for (int i = 0; i < levels.Length; i++)
        {
            string at = $"campaigns[{i}]";
            ModeData md = levels[i]?.modeData ?? throw Fail(name, at, "has no modeData.");
            if (md.mathType is < 0 or >= GameTypes.MATH_COUNT)
                throw Fail(name, $"{at}.modeData.mathType", $"{md.mathType} is not a math type.");
            // A custom level must bring a full board with its answers. An introduction level
            // passes on its math type alone, and any board fields it carries are not inspected.
            if (md.modeType == GameTypes.MODE_CUSTOM)
                CheckBoard(md.mathType, md.nodes, md.boxes, md.symbols, md.answers, true, name, $"{at}.modeData");
            else if (md.modeType != GameTypes.MODE_HOWTO)
                throw Fail(name, $"{at}.modeData.modeType", $"{md.modeType}: a level plays custom (5) or introduction (4) content.");
        }
    }

    /// <summary>Checks the fixed content of one level and returns its size.</summary>
    static (int cols, int rows) CheckBoard(int mathType, IntList[]? nodes, IntList[]? boxes, IntList[]? symbols,
        BoolList[]? answers, bool answersRequired, string name, string at)
    {
        if (nodes is null || nodes.Length == 0)
            throw Fail(name, $"{at}.nodes", "has no rows.");
        int rows = nodes.Length;
        // The first row sets the width for the whole board; a null row or null cells count as 0
        // columns and fail just below.
        int cols = nodes[0]?.ints?.Length ?? 0;
        if (cols == 0)
            throw Fail(name, $"{at}.nodes[0]", "has no cells.");
        for (int r = 0; r < rows; r++)
        {
            // A null row gives a null length, which differs from any number, so it is refused here
            // too.
            if (nodes[r]?.ints?.Length != cols)
                throw Fail(name, $"{at}.nodes[{r}]", $"must hold {cols} cells like the first row.");
        }
        if (cols > GameTypes.MAX_BOARD_SIDE || rows > GameTypes.MAX_BOARD_SIDE)
            throw Fail(name, $"{at}.nodes", $"{cols}x{rows} is larger than {GameTypes.MAX_BOARD_SIDE}x{GameTypes.MAX_BOARD_SIDE}.");

        bool twoEnds = mathType is GameTypes.MATH_SUBTRACT or GameTypes.MATH_DIVIDE or GameTypes.MATH_COMBO;
        if (boxes is null || (boxes.Length != 2 && boxes.Length != 4))
            throw Fail(name, $"{at}.boxes", "needs 2 lists (columns, rows) or 4 (North, South, West, East).");
        if (twoEnds && boxes.Length != 4)
            throw Fail(name, $"{at}.boxes", "this math type starts and ends each line differently and needs 4 lists.");
        for (int b = 0; b < boxes.Length; b++)
        {
            // With two lists, list 0 is for columns and list 1 for rows; with four, lists 0 and 1
            // are for columns and 2 and 3 for rows. A board of 4 columns and 3 rows therefore
            // needs lengths 4, 3 or 4, 4, 3, 3.
            bool isCol = boxes.Length == 2 ? b == 0 : b < 2;
            int want = isCol ? cols : rows;
            if (boxes[b]?.ints?.Length != want)
                throw Fail(name, $"{at}.boxes[{b}]", $"must hold {want} targets, one per {(isCol ? "column" : "row")}.");
        }

        if (symbols is null && mathType == GameTypes.MATH_COMBO)
            throw Fail(name, $"{at}.symbols", "combination levels need an operator for every cell.");
        // Optional symbols are still checked when present, whatever the math type. Passing row
        // lengths instead of rows lets CheckGrid serve both number and flag lists, with null
        // standing for a missing row.
        if (symbols is not null)
            CheckGrid(symbols.Select(s => s?.ints?.Length), cols, rows, name, $"{at}.symbols");
        if (answers is null && answersRequired)
            throw Fail(name, $"{at}.answers", "is missing; hints and the solver need the solution.");
        if (answers is not null)
            CheckGrid(answers.Select(a => a?.bools?.Length), cols, rows, name, $"{at}.answers");
        return (cols, rows);
    }

    /// <summary>
    /// Requires the grid to match the nodes in width and height. Rows are counted while looping
    /// because the sequence carries no length, so a row of the wrong width is reported before a
    /// wrong number of rows.
    /// </summary>
    static void CheckGrid(IEnumerable<int?> rowLengths, int cols, int rows, string name, string at)
    {
        int r = 0;
        foreach (int? length in rowLengths)
        {
            if (length != cols)
                throw Fail(name, $"{at}[{r}]", $"must hold {cols} entries like the rows of nodes.");
            r++;
        }
        if (r != rows)
            throw Fail(name, at, $"must have {rows} rows like nodes, has {r}.");
    }

    /// <summary>
    /// Valid ids run from 0 to count - 1. The array must not be null; an empty one passes, and
    /// repeated ids are accepted.
    /// </summary>
    static void CheckIds(int[] ids, int count, string name, string at, string what)
    {
        foreach (int id in ids)
        {
            if (id < 0 || id >= count)
                throw Fail(name, at, $"{id} names no {what}.");
        }
    }

    static bool IsPlainName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (char c in text)
        {
            // Dots and both slashes are refused, so neither ".." nor "a/b" can get into a path;
            // accented letters fail as well, since the test is ASCII.
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the exception but leaves throwing to the caller, so that it fits after "??" and the
    /// compiler knows the code below a failed test is not reached.
    /// </summary>
    static ContentLoadException Fail(string name, string record, string reason) =>
        ContentLoadException.Invalid(name, record, reason);
}
