using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// Decides which achievements the player has reached. A check walks the achievements in play one per
/// frame, so it never stalls a frame; newly reached ones are recorded in the profile, reported to
/// analytics and unlocked on the games service. The rewards wait to be claimed on the achievements
/// screen, and a claimed reward is recorded as a gift of the profile.
/// </summary>
public sealed class AchieveMan : IAchievementChecker
{
    public const string EVENT_UNLOCK = "c_achievement_unlock";
    public const string LOG_UNLOCKED = "Achievement - Unlocked: ";

    // What each achievement id measures.
    public const int ID_HOWTO = 0;
    public const int ID_GOLD = 6;
    public const int ID_GOLD_SPENT = 8;
    public const int ID_HINT = 10;
    public const int ID_HINT_USED = 12;
    public const int ID_THEMES = 14;
    public const int ID_CASUAL = 16;
    public const int ID_EXPERT = 22;
    public const int ID_TIMED = 28;
    public const int ID_ENDLESS = 34;

    /// <summary>Endless achievements per math type (four tiers each).</summary>
    public const int ENDLESS_TIERS = 4;

    /// <summary>Ids from here on measure nothing: their value keeps what it was.</summary>
    public const int ID_UNMEASURED = 58;

    public static AchieveMan? ins;

    public Player? player;
    public bool isChecking;
    public int checkIdx;

    /// <summary>Also report achievements completed in earlier runs to the games service. Nothing turns it on.</summary>
    public bool checkGPG;
    public AchievementDataList? dataList;
    public readonly List<Achievement> achievements = new();
    public readonly GameEvent endCheckEvent = new();

    /// <summary>The games service is in use on this channel; set by the start-up before <see cref="Init"/>.</summary>
    public bool gamesServiceOn;

    /// <summary>
    /// The games service's side, set by whoever starts the games service: unlock one achievement by its
    /// identifier (doing nothing while signed out), and show the service's own achievements view.
    /// Unset, achievements are kept in the profile only.
    /// </summary>
    public Action<string>? unlockAchievement;
    public Action? showAchievementsUI;

    private ModeDataList? modes;

    /// <summary>The first one made in an application becomes <see cref="ins"/>; it checks on every frame of <paramref name="stage"/>.</summary>
    public AchieveMan(Stage? stage = null)
    {
        if (!ManagerRegistry.Claim(ref ins, this))
            return;
        if (stage != null)
            stage.Updated += Update;
    }

    /// <summary>
    /// Takes the profile (the start-up passes it, once it exists) and builds the achievements in play from the current content, once per run (a later remote
    /// replacement of the content is seen at the next start), and starts a check.
    /// </summary>
    public void Init(Player? profile = null)
    {
        player = profile ?? player;
        var data = DataMan.ins;
        dataList = data?.achievementDataList;
        modes = data?.modeDataList;
        achievements.Clear();
        var records = dataList?.achievements;
        if (records != null && dataList!.activeIds != null)
        {
            foreach (int id in dataList.activeIds)
            {
                if (id < 0 || id >= records.Length || records[id] == null)
                {
                    DevLog.Log("AchieveMan: active id " + id + " has no record; left out.");
                    continue;
                }
                var a = new Achievement(records[id]);
                BuildKeys(a);
                achievements.Add(a);
            }
        }
        isChecking = true;
        checkIdx = 0;
    }

    /// <summary>Starts a new check from the first achievement; one already running starts over. The argument is not used.</summary>
    public void Check(bool showPopup = false)
    {
        isChecking = true;
        checkIdx = 0;
    }

    private void Update(float dt)
    {
        if (isChecking)
            CheckNext();
    }

    /// <summary>Handles one achievement of the running check (one frame's share).</summary>
    public void CheckNext()
    {
        if (checkIdx >= achievements.Count)
        {
            isChecking = false;
            endCheckEvent.Invoke();
            return;
        }
        var a = achievements[checkIdx];
        bool report = checkGPG;
        var p = player;
        if (p != null && p.achievements.Contains(a.data.id))
        {
            // Once reached, it stays reached; measuring only refreshes the progress shown.
            a.completed = true;
            CheckId(a);
        }
        else
        {
            a.completed = CheckId(a);
            if (a.completed)
            {
                DevLog.LogWithTime(LOG_UNLOCKED + a.data.displayName);
                p?.AddAchievement(a.data.id);
                FirebaseMan.ins?.LogEvent(EVENT_UNLOCK, new FbParam("name", a.data.displayName));
                report = true;
            }
            else
            {
                a.claimed = false;
            }
        }
        bool reportable = false;
        if (a.completed)
        {
            a.claimed = p != null && p.gifts.Contains(a.GetGiftId());
            reportable = gamesServiceOn && !string.IsNullOrEmpty(a.data.gpgAchievementId);
        }
        if (report && reportable)
            unlockAchievement?.Invoke(a.data.gpgAchievementId);
        checkIdx++;
    }

    event Action? IAchievementChecker.endCheckEvent
    {
        add
        {
            if (value != null)
                endCheckEvent.AddListener(value);
        }
        remove
        {
            if (value != null)
                endCheckEvent.RemoveListener(value);
        }
    }

    /// <summary>Some achievement is completed and its reward not claimed (the main menu's badge).</summary>
    public bool CheckUnclaimed()
    {
        foreach (var a in achievements)
            if (a.IsClaimable)
                return true;
        return false;
    }

    /// <summary>How many rewards wait to be claimed.</summary>
    public int UnclaimedCount()
    {
        int n = 0;
        foreach (var a in achievements)
            if (a.IsClaimable)
                n++;
        return n;
    }

    /// <summary>Refreshes <see cref="Achievement.value"/> from the profile; true when it reaches the goal.</summary>
    public bool CheckId(Achievement a)
    {
        var p = player;
        if (p == null)
            return a.value >= a.data.goal;
        int id = a.data.id;
        if (id < ID_GOLD)
            a.value = a.keys.Length > 0 && p.LoadScore(a.keys[0]) > 0 ? 1 : 0;
        else if (id < ID_GOLD_SPENT)
            a.value = p.GetStat("gold");
        else if (id < ID_HINT)
            a.value = p.GetStat("gold_spent");
        else if (id < ID_HINT_USED)
            a.value = p.GetStat("hint");
        else if (id < ID_THEMES)
            a.value = p.GetStat("hint_used");
        else if (id < ID_CASUAL)
            a.value = p.collectedThemes;
        else if (id < ID_TIMED)
            a.value = CountWon(p, a.keys);
        else if (id < ID_ENDLESS)
            a.value = CountInTime(p, a.keys, a.limits);
        else if (id < ID_UNMEASURED)
            a.value = a.keys.Length > 0 ? p.LoadScore(a.keys[0]) : 0;
        return a.value >= a.data.goal;
    }

    private static int CountWon(Player p, string[] keys)
    {
        int n = 0;
        foreach (string k in keys)
            if (p.LoadScore(k) > 0)
                n++;
        return n;
    }

    private static int CountInTime(Player p, string[] keys, int[] limits)
    {
        int n = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            int best = p.LoadScore(keys[i]);
            if (best > 0 && best <= limits[i])
                n++;
        }
        return n;
    }

    /// <summary>
    /// The score keys an achievement reads: the introduction or endless key of its math type, or every
    /// configuration (pool, size) of its math type in its mode. A math type the content lacks, or a mode
    /// it does not offer, reads nothing, so no key is written for a game that cannot be played.
    /// </summary>
    private void BuildKeys(Achievement a)
    {
        int id = a.data.id;
        if (id >= ID_GOLD && id < ID_CASUAL || id >= ID_UNMEASURED || id < 0)
            return;
        int math, mode;
        if (id < ID_GOLD)
            (math, mode) = (id - ID_HOWTO, GameTypes.MODE_HOWTO);
        else if (id < ID_EXPERT)
            (math, mode) = (id - ID_CASUAL, GameTypes.MODE_CASUAL);
        else if (id < ID_TIMED)
            (math, mode) = (id - ID_EXPERT, GameTypes.MODE_EXPERT);
        else if (id < ID_ENDLESS)
            (math, mode) = (id - ID_TIMED, GameTypes.MODE_TIMED);
        else
            (math, mode) = ((id - ID_ENDLESS) / ENDLESS_TIERS, GameTypes.MODE_ENDLESS);
        var list = modes?.mathList;
        if (list == null || math >= list.Length || list[math] is not { } md || md.modeTypes == null || Array.IndexOf(md.modeTypes, mode) < 0)
            return;
        if (mode is GameTypes.MODE_HOWTO or GameTypes.MODE_ENDLESS)
        {
            a.keys = new[] { Player.GetScoreKey(md.id, mode, 0, 0) };
            return;
        }
        int pools = md.numberPools?.Length ?? 0, sizes = md.sizes?.Length ?? 0;
        var keys = new List<string>();
        var limits = new List<int>();
        for (int pi = 0; pi < pools; pi++)
        {
            for (int si = 0; si < sizes; si++)
            {
                keys.Add(Player.GetScoreKey(md.id, mode, pi, si));
                limits.Add(TimeLimitOf(md, pi, si));
            }
        }
        a.keys = keys.ToArray();
        a.limits = limits.ToArray();
    }

    /// <summary>The three-star time of a configuration; 0 when the content has none (nothing counts then).</summary>
    private static int TimeLimitOf(MathData md, int pool, int size)
    {
        var row = md.timeLimitList is { } l && pool < l.Length ? l[pool]?.timeLimits : null;
        return row != null && size < row.Length ? row[size] : 0;
    }
}
