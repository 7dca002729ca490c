using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The player's profile. Every value is read from the save store when the profile is created and
/// written back under its own key the moment it changes; progress changes also advance the save
/// counter, which the cloud sync compares to decide which copy is newer.
/// </summary>
public sealed partial class Player
{
    /// <summary>A statistic never grows past this; an addition that would pass it stops here.</summary>
    public const int STAT_MAX = int.MaxValue;

    public const string GIFT_CLAIM_EVENT = "c_gift_claim";

    private readonly SaveMan save;

    private int _coin;
    private int _hint;
    public List<int> maths;
    public List<int> themes;
    public List<int> achievements;
    public List<int> gifts;
    /// <summary>Score per score key, in the order the keys were first seen.</summary>
    public readonly OrderedDictionary<string, int> scores;
    private TimeSpan _appTime;
    private TimeSpan _gameTime;
    public string firstVersion;
    private int _campaignLevel;
    /// <summary>Statistics by name; a new profile holds the seven of <see cref="StatNames"/>.</summary>
    public readonly OrderedDictionary<string, int> stats;
    private int _themeId;
    private bool _defNodeOn;
    private bool _confirmQuit;
    private int _coinToday;
    private int _hintToday;
    private TimeSpan _reviewCooldown;
    private DateTime _lastReview;
    private bool _showInfo;
    private bool _guessFree;
    /// <summary>This run began with an empty save counter and no cloud import.</summary>
    public bool firstTime;
    /// <summary>Length of the last finished game.</summary>
    public TimeSpan curGameTime;
    public readonly GameEvent updateCoinEvent;
    public readonly GameEvent updateHintEvent;
    public DateTime appTimer;
    public DateTime gameTimer;
    /// <summary>Every score key of the loaded content, built at creation.</summary>
    public readonly List<string> allScoreKeys;

    /// <summary>Cloud sync and analytics; null runs without them.</summary>
    public IPlayerServices? services;

    private bool gameTimerRunning;

    /// <summary>The statistics of a new profile, in order.</summary>
    public static readonly string[] StatNames = { "gold", "hint", "gold_spent", "hint_used", "req_0", "req_1", "req_2" };

    /// <summary>Loads the profile from the store and content registered as the single instances.</summary>
    public Player() : this(SaveMan.ins ?? throw new InvalidOperationException("The save store is not initialised."),
        DataMan.ins ?? throw new InvalidOperationException("Content is not loaded."))
    {
    }

    public Player(SaveMan save, DataMan data)
    {
        this.save = save;

        scores = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        stats = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (string name in StatNames)
            stats.Add(name, 0);
        updateCoinEvent = new GameEvent();
        updateHintEvent = new GameEvent();
        allScoreKeys = new List<string>();

        var themeData = data.themeDataList;
        _coin = save.Load("coin", 0);
        _hint = save.Load("hint", data.appData.newPlayerHint);
        _themeId = save.Load("themeId", themeData.defaultTheme);
        maths = save.Load("maths", new List<int>());
        themes = save.Load("themes", new List<int>(themeData.defaultUnlockedThemes ?? Array.Empty<int>()));
        achievements = save.Load("achievements", new List<int>());
        gifts = save.Load("gifts", new List<int>());
        _appTime = new TimeSpan(save.Load("appTime", 0L));
        _gameTime = new TimeSpan(save.Load("gameTime", 0L));
        firstVersion = save.Load("firstVersion", AppVersion.Version);
        _campaignLevel = save.Load("campaignLevel", 0);

        StartAppTimer();

        foreach (string name in StatNames)
            stats[name] = save.Load("stat_" + name, stats[name]);

        BuildScoreKeys(data.modeDataList);
        foreach (string key in allScoreKeys)
            LoadScore(key);

        _defNodeOn = save.Load("defNodeOn", true);
        _confirmQuit = save.Load("confirmQuit", true);
        _coinToday = save.Load("coinToday", 0);
        _hintToday = save.Load("hintToday", 0);
        _reviewCooldown = new TimeSpan(save.Load("reviewCooldown", TimeSpan.FromHours(data.appData.reviewFirstCooldown).Ticks));
        _lastReview = TicksToDate(save.Load("lastReview", 0L));
        _showInfo = save.Load("showInfo", true);
        _guessFree = save.Load("guessFree", true);
        LoadAccessOptions(themeData);

        if (save.counter == 0)
        {
            firstTime = true;
            save.counter = 1;
        }
    }

    // ---- Properties that save themselves --------------------------------------------------------

    /// <summary>Coins owned. Setting saves and raises <see cref="updateCoinEvent"/>; it does not advance the counter.</summary>
    public int coin
    {
        get => _coin;
        set
        {
            _coin = value;
            save.Save("coin", value);
            updateCoinEvent.Invoke();
        }
    }

    /// <summary>Hints owned. Setting saves, advances the counter and raises <see cref="updateHintEvent"/>.</summary>
    public int hint
    {
        get => _hint;
        set
        {
            _hint = value;
            save.Save("hint", value);
            AdvanceCounter();
            updateHintEvent.Invoke();
        }
    }

    public TimeSpan appTime => _appTime;

    public TimeSpan gameTime => _gameTime;

    /// <summary>Highest campaign level won, 0 for none. Setting saves and advances the counter.</summary>
    public int campaignLevel
    {
        get => _campaignLevel;
        set
        {
            _campaignLevel = value;
            save.Save("campaignLevel", value);
            AdvanceCounter();
        }
    }

    public int themeId
    {
        get => _themeId;
        set
        {
            _themeId = value;
            save.Save("themeId", value);
        }
    }

    /// <summary>Cells of a reset board start switched on. A preference: saved, no counter.</summary>
    public bool defNodeOn
    {
        get => _defNodeOn;
        set
        {
            _defNodeOn = value;
            save.Save("defNodeOn", value);
        }
    }

    /// <summary>Leaving a game asks first. A preference: saved, no counter.</summary>
    public bool confirmQuit
    {
        get => _confirmQuit;
        set
        {
            _confirmQuit = value;
            save.Save("confirmQuit", value);
        }
    }

    public int coinToday
    {
        get => _coinToday;
        set
        {
            _coinToday = value;
            save.Save("coinToday", value);
        }
    }

    public int hintToday
    {
        get => _hintToday;
        set
        {
            _hintToday = value;
            save.Save("hintToday", value);
        }
    }

    /// <summary>Game time still to play before the next review prompt; may be negative.</summary>
    public TimeSpan reviewCooldown
    {
        get => _reviewCooldown;
        set
        {
            _reviewCooldown = value;
            save.Save("reviewCooldown", value.Ticks);
        }
    }

    /// <summary>When the review prompt was last shown; <see cref="DateTime.MinValue"/> when never.</summary>
    public DateTime lastReview
    {
        get => _lastReview;
        set
        {
            _lastReview = value;
            save.Save("lastReview", value.Ticks);
        }
    }

    public bool showInfo
    {
        get => _showInfo;
        set
        {
            _showInfo = value;
            save.Save("showInfo", value);
        }
    }

    /// <summary>
    /// Generated puzzles can be solved by deduction alone ("Guess-free puzzles"; on for a new profile).
    /// A preference: saved, no counter. A seed gives one puzzle per value of this setting.
    /// </summary>
    public bool guessFree
    {
        get => _guessFree;
        set
        {
            _guessFree = value;
            save.Save("guessFree", value);
        }
    }

    // ---- Coins, hints and statistics -----------------------------------------------------------

    /// <summary>Adds a signed amount of coins (negative spends) and counts it as gained or spent.</summary>
    public void AddCoin(int amount)
    {
        coin = ClampToInt((long)_coin + amount);
        AdvanceCounter();
        if (amount > 0)
            AddStat("gold", amount);
        else if (amount < 0)
            AddStat("gold_spent", -(long)amount);
    }

    /// <summary>Adds a signed amount of hints (negative spends) and counts it as gained or used.</summary>
    public void AddHint(int amount)
    {
        hint = ClampToInt((long)_hint + amount);
        AdvanceCounter();
        if (amount > 0)
            AddStat("hint", amount);
        else if (amount < 0)
            AddStat("hint_used", -(long)amount);
    }

    /// <summary>Raises a statistic by <paramref name="amount"/>, stopping at <see cref="STAT_MAX"/>.</summary>
    public void AddStat(string name, long amount)
    {
        long current = stats.TryGetValue(name, out int v) ? v : 0;
        SaveStat(name, (int)Math.Clamp(current + amount, int.MinValue, STAT_MAX));
    }

    /// <summary>Sets and saves one statistic (under "stat_" + name) and advances the counter.</summary>
    public void SaveStat(string key, int value)
    {
        stats[key] = value;
        save.Save("stat_" + key, value);
        AdvanceCounter();
    }

    public int GetStat(string name) => stats.TryGetValue(name, out int v) ? v : 0;

    // ---- Owned sets ----------------------------------------------------------------------------

    public bool AddMath(int id) => AddOwned(maths, "maths", id);

    public bool AddTheme(int id)
    {
        if (!AddOwned(themes, "themes", id))
            return false;
        services?.SaveFromLocal();
        return true;
    }

    public bool AddAchievement(int id) => AddOwned(achievements, "achievements", id);

    /// <summary>Claims a gift (achievement rewards use the achievement id + 10000).</summary>
    public bool AddGift(int id)
    {
        if (!AddOwned(gifts, "gifts", id))
            return false;
        services?.SaveFromLocal();
        services?.LogEvent(GIFT_CLAIM_EVENT, "id", id);
        return true;
    }

    private bool AddOwned(List<int> list, string key, int id)
    {
        if (list.Contains(id))
            return false;
        list.Add(id);
        save.Save(key, list);
        AdvanceCounter();
        return true;
    }

    // ---- Scores --------------------------------------------------------------------------------

    /// <summary>
    /// "score_" + math + "_" + mode + "_" + pool + "_" + size. Endless and introduction games have one
    /// score per math type, so their pool and size are always written as 0.
    /// </summary>
    public static string GetScoreKey(int mathType, int modeType, int poolIdx, int sizeIdx)
    {
        if (modeType == GameTypes.MODE_ENDLESS || modeType == GameTypes.MODE_HOWTO)
        {
            poolIdx = 0;
            sizeIdx = 0;
        }
        var inv = CultureInfo.InvariantCulture;
        return "score_" + mathType.ToString(inv) + "_" + modeType.ToString(inv) + "_" + poolIdx.ToString(inv) + "_" + sizeIdx.ToString(inv);
    }

    public void SaveScore(ModeData modeData, int score) =>
        SaveScore(GetScoreKey(modeData.mathType, modeData.modeType, modeData.poolIdx, modeData.sizeIdx), score);

    public void SaveScore(string key, int score)
    {
        scores[key] = score;
        save.Save(key, score);
        AdvanceCounter();
    }

    public int LoadScore(string key)
    {
        if (!scores.TryGetValue(key, out int score))
        {
            score = save.Load(key, 0);
            scores.Add(key, score);
        }
        return score;
    }

    private void BuildScoreKeys(ModeDataList modes)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var math in modes.mathList ?? Array.Empty<MathData>())
        {
            if (math == null)
                continue;
            int pools = math.numberPools?.Length ?? 0;
            int sizes = math.sizes?.Length ?? 0;
            foreach (int m in math.modeTypes ?? Array.Empty<int>())
            {
                if (m == GameTypes.MODE_CASUAL || m == GameTypes.MODE_EXPERT || m == GameTypes.MODE_TIMED)
                {
                    for (int p = 0; p < pools; p++)
                        for (int s = 0; s < sizes; s++)
                            AddScoreKey(seen, GetScoreKey(math.id, m, p, s));
                }
                else if (m == GameTypes.MODE_ENDLESS || m == GameTypes.MODE_HOWTO)
                {
                    AddScoreKey(seen, GetScoreKey(math.id, m, 0, 0));
                }
            }
        }
    }

    private void AddScoreKey(HashSet<string> seen, string key)
    {
        if (seen.Add(key))
            allScoreKeys.Add(key);
    }

    // ---- Play times ----------------------------------------------------------------------------

    public void SetAppTime(TimeSpan t)
    {
        _appTime = t;
        save.Save("appTime", t.Ticks);
        AdvanceCounter();
    }

    public void SetGameTime(TimeSpan t)
    {
        _gameTime = t;
        save.Save("gameTime", t.Ticks);
        AdvanceCounter();
    }

    public void StartAppTimer() => appTimer = AppClock.Now();

    /// <summary>Adds the time since the app timer last started to <see cref="appTime"/> and restarts it.</summary>
    public void StopAppTimer()
    {
        SetAppTime(_appTime + Elapsed(appTimer));
        StartAppTimer();
    }

    public void StartGameTimer()
    {
        gameTimer = AppClock.Now();
        gameTimerRunning = true;
    }

    /// <summary>
    /// Ends the timing of the running game: its length goes to <see cref="curGameTime"/>, to the total
    /// game time and, with the games service in use, off the review cooldown. A stop without a running
    /// game (a second stop, or one before any start) changes nothing.
    /// </summary>
    public void StopGameTimer()
    {
        if (!gameTimerRunning)
        {
            curGameTime = TimeSpan.Zero;
            DevLog.LogWithTime("Game Over: no game was being timed");
            return;
        }
        gameTimerRunning = false;
        curGameTime = Elapsed(gameTimer);
        if (services?.GamesServiceOn == true)
            reviewCooldown = _reviewCooldown - curGameTime;
        DevLog.Log("Game Over: " + curGameTime.ToString("c", CultureInfo.InvariantCulture));
        SetGameTime(_gameTime + curGameTime);
    }

    /// <summary>Time since <paramref name="since"/> on the app clock; a clock set back counts as no time.</summary>
    private static TimeSpan Elapsed(DateTime since)
    {
        var d = AppClock.Now() - since;
        return d < TimeSpan.Zero ? TimeSpan.Zero : d;
    }

    // ---- Helpers -------------------------------------------------------------------------------

    private void AdvanceCounter() => save.counter = save.counter + 1;

    private static int ClampToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    private static DateTime TicksToDate(long ticks) =>
        ticks <= DateTime.MinValue.Ticks ? DateTime.MinValue : ticks >= DateTime.MaxValue.Ticks ? DateTime.MaxValue : new DateTime(ticks);
}
