/*
 * Drives Player against an in-memory store that records the order of key writes, and checks new
 * profiles, the effect of each change on keys and counter, the play timers and the cloud records.
 * NewStore builds the store, NewPlayer puts a profile on it, and handing the same backend to
 * NewStore again imitates a later run. FakeServices notes calls with the counter at that moment,
 * so the order of counting and uploading is visible. The managers, clock and log are static: the
 * constructor sets them up for a test and Dispose puts them back.
 */
using System.Text.Json;
using Game = Tallygrid.Session.Game;
using Tallygrid.App;
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.Tests.Board;
using Tallygrid.Tests.EndToEnd;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>An in-memory store that remembers the order in which keys were written.</summary>
internal sealed class RecordingBackend : ISaveBackend
{
    /// <summary>
    /// The rows live in a plain memory backend. This wrapper adds only the record of Write calls,
    /// so reads, deletes and clears leave no trace in the list.
    /// </summary>
    private readonly MemorySaveBackend rows = new();
    /// <summary>
    /// Holds a key once per write, repeats included, in call order. Tests clear it after their
    /// setup so that it shows only the step under test.
    /// </summary>
    public readonly List<string> writes = new();

    public bool TryRead(string key, out byte[] blob) => rows.TryRead(key, out blob);

    public void Write(string key, byte[] blob)
    {
        writes.Add(key);
        rows.Write(key, blob);
    }

    public bool Exists(string key) => rows.Exists(key);
    public void Delete(string key) => rows.Delete(key);
    public void Clear() => rows.Clear();
    public IReadOnlyList<string> Keys() => rows.Keys();
    public void Dispose() => rows.Dispose();
}

/// <summary>Stands in for the cloud sync and analytics, noting each call with the counter at that moment.</summary>
internal sealed class FakeServices : IPlayerServices
{
    /// <summary>
    /// Read at the moment of a call, so an entry such as "upload@58" shows that the counter had
    /// already been raised to 58 when the upload was asked for.
    /// </summary>
    private readonly SaveMan store;
    public readonly List<string> calls = new();

    public FakeServices(SaveMan store) => this.store = store;

    /// <summary>
    /// Off unless a test switches it on; stopping the game timer then also runs down the review
    /// cooldown.
    /// </summary>
    public bool GamesServiceOn { get; set; }

    public void MarkCloudSynced() => calls.Add("synced@" + store.counter);

    public void SaveFromLocal() => calls.Add("upload@" + store.counter);

    public void LogEvent(string eventName, string paramName, long value) => calls.Add(eventName + ":" + paramName + "=" + value);
}

/// <summary>The player's profile: first run, what each change writes and counts, timers and the cloud exchange.</summary>
[Collection("Statics")]
public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so a test that altered it would change
    /// what the others see.
    /// </summary>
    private static readonly DataMan Content = AppBoot.LoadContent(new AppConfig { ContentRoot = RepoPaths.Content });

    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the managers as they
    /// were before DataMan.ins is replaced.
    /// </summary>
    private readonly DataMan? savedData = DataMan.ins;
    private readonly SaveMan? savedSave = SaveMan.ins;
    private readonly GameMan? savedGame = GameMan.ins;
    private readonly List<string> log = new();
    /// <summary>
    /// The clock reads this field on each call through the lambda set in the constructor, so adding
    /// to it moves the time the player sees.
    /// </summary>
    private DateTime now = new(2025, 3, 1, 12, 0, 0);

    public PlayerTests()
    {
        DataMan.ins = Content;
        AppClock.Now = () => now;
        DevLog.Written += log.Add;
    }

    public void Dispose()
    {
        // The event and the managers are static and outlive this instance; left as they are, they
        // would carry over into the next test. The handler is found again because delegates with
        // the same target and method compare equal.
        DevLog.Written -= log.Add;
        AppClock.Reset();
        DataMan.ins = savedData;
        SaveMan.ins = savedSave;
        GameMan.ins = savedGame;
    }

    /// <summary>
    /// Passing an existing backend puts a fresh SaveMan over rows already written, which is how a
    /// restart is imitated. Without one the store starts empty.
    /// </summary>
    private static (SaveMan Store, RecordingBackend Backend) NewStore(RecordingBackend? backend = null)
    {
        backend ??= new RecordingBackend();
        ManagerRegistry.BeginApplication();
        var store = new SaveMan(backend, null, "testsaveswords");
        store.Init();
        return (store, backend);
    }

    private static Player NewPlayer(SaveMan store) => new(store, Content);

    /// <summary>The score keys of the content in the order a new profile stores them.</summary>
    private static List<string> ContentScoreKeys()
    {
        // Walks the content in its own order, by math, mode, pool and size, because the result is
        // compared as a sequence. A mode below 3 gives pools times sizes keys, so 3 pools and 6
        // sizes would give 18.
        var keys = new List<string>();
        foreach (var math in Content.modeDataList.mathList!)
        {
            foreach (int m in math.modeTypes!)
            {
                // Modes from 3 up have one score per math whatever the pool and size, so the last
                // two parts are 0, as Player.GetScoreKey builds them.
                if (m >= 3)
                {
                    keys.Add($"score_{math.id}_{m}_0_0");
                    continue;
                }
                for (int p = 0; p < math.numberPools!.Length; p++)
                    for (int s = 0; s < math.sizes!.Length; s++)
                        keys.Add($"score_{math.id}_{m}_{p}_{s}");
            }
        }
        return keys;
    }

    // ---- Creation ------------------------------------------------------------------------------

    [Fact]
    public void A_first_run_stores_every_key_in_order_and_starts_the_counter()
    {
        var (store, backend) = NewStore();
        // Drops whatever was written while the store was set up, so that the list holds the
        // player's own writes alone.
        backend.writes.Clear();

        var player = NewPlayer(store);

        var scoreKeys = ContentScoreKeys();
        // The whole sequence is compared, so a new saved field must be added here at the place
        // where Player writes it. The counter comes last and once: creating a profile counts as
        // one change however many keys it stores.
        var expected = new List<string> { "coin", "hint", "themeId", "maths", "themes", "achievements", "gifts", "appTime", "gameTime", "firstVersion", "campaignLevel" };
        expected.AddRange(Player.StatNames.Select(n => "stat_" + n));
        expected.AddRange(scoreKeys);
        expected.AddRange(new[] { "defNodeOn", "confirmQuit", "coinToday", "hintToday", "reviewCooldown", "lastReview", "showInfo", "guessFree", "stateShapes", "reducedMotion", "uiScale", "counter" });
        Assert.Equal(expected, backend.writes);

        // Spot checks against the content itself: six sizes of addition, five of division, one endless key.
        Assert.Contains("score_0_2_2_5", scoreKeys);
        Assert.Contains("score_3_3_0_0", scoreKeys);
        // The last part counts sizes from 0, so 5 would be a sixth size, which math 3 with its
        // five sizes does not have.
        Assert.DoesNotContain("score_3_0_0_5", scoreKeys);
        Assert.Equal(scoreKeys, player.allScoreKeys);
        // The fallback of -1 tells a stored 0 from a key that is missing.
        Assert.All(scoreKeys, k => Assert.Equal(0, store.Load(k, -1)));

        Assert.True(player.firstTime);
        Assert.Equal(1UL, store.counter);
        Assert.Equal(Content.appData.newPlayerHint, player.hint);
        Assert.Equal(Content.themeDataList.defaultTheme, player.themeId);
        Assert.Equal(Content.themeDataList.defaultUnlockedThemes, player.themes);
        Assert.Equal(AppVersion.Version, store.Load("firstVersion", "?"));
        Assert.Equal(TimeSpan.FromHours(Content.appData.reviewFirstCooldown).Ticks, store.Load("reviewCooldown", -1L));
        Assert.Equal(DateTime.MinValue, player.lastReview);
        Assert.True(player.defNodeOn && player.confirmQuit && player.showInfo);
        Assert.Equal(Player.StatNames, player.stats.Keys);
    }

    [Fact]
    public void A_later_run_reads_the_profile_back_and_is_not_a_first_run()
    {
        var (store, backend) = NewStore();
        var first = NewPlayer(store);
        first.AddCoin(30);
        first.AddMath(2);
        first.SaveScore("score_1_0_1_2", 4);
        // A cooldown may be negative, as it is once play time has run past it, and has to survive
        // the trip through the store with its sign.
        first.reviewCooldown = TimeSpan.FromMinutes(-3);
        first.showInfo = false;
        ulong counter = store.counter;

        var again = NewPlayer(NewStore(backend).Store);

        Assert.False(again.firstTime);
        Assert.Equal(counter, store.counter);
        Assert.Equal(30, again.coin);
        Assert.Equal(30, again.GetStat("gold"));
        Assert.Equal(new[] { 2 }, again.maths);
        Assert.Equal(4, again.LoadScore("score_1_0_1_2"));
        Assert.Equal(TimeSpan.FromMinutes(-3), again.reviewCooldown);
        Assert.False(again.showInfo);
    }

    // ---- What each change writes and counts ----------------------------------------------------

    public static TheoryData<string, Action<Player>, int, string[]> Changes => new()
    {
        { "coin set", p => p.coin = 7, 0, new[] { "coin" } },
        { "hint set", p => p.hint = 7, 1, new[] { "hint", "counter" } },
        { "AddCoin(5)", p => p.AddCoin(5), 2, new[] { "coin", "counter", "stat_gold", "counter" } },
        { "AddCoin(0)", p => p.AddCoin(0), 1, new[] { "coin", "counter" } },
        { "AddCoin(-50)", p => p.AddCoin(-50), 2, new[] { "coin", "counter", "stat_gold_spent", "counter" } },
        { "AddHint(3)", p => p.AddHint(3), 3, new[] { "hint", "counter", "counter", "stat_hint", "counter" } },
        { "AddHint(0)", p => p.AddHint(0), 2, new[] { "hint", "counter", "counter" } },
        { "AddHint(-1)", p => p.AddHint(-1), 3, new[] { "hint", "counter", "counter", "stat_hint_used", "counter" } },
        { "SaveStat", p => p.SaveStat("req_1", 4), 1, new[] { "stat_req_1", "counter" } },
        { "SaveScore", p => p.SaveScore("score_0_0_0_0", 3), 1, new[] { "score_0_0_0_0", "counter" } },
        { "AddMath new", p => p.AddMath(1), 1, new[] { "maths", "counter" } },
        { "AddTheme new", p => p.AddTheme(3), 1, new[] { "themes", "counter" } },
        { "AddAchievement new", p => p.AddAchievement(5), 1, new[] { "achievements", "counter" } },
        { "AddGift new", p => p.AddGift(10005), 1, new[] { "gifts", "counter" } },
        { "AddMath owned", p => p.AddMath(4), 0, Array.Empty<string>() },
        { "AddTheme owned", p => p.AddTheme(0), 0, Array.Empty<string>() },
        { "AddAchievement owned", p => p.AddAchievement(8), 0, Array.Empty<string>() },
        { "AddGift owned", p => p.AddGift(2), 0, Array.Empty<string>() },
        { "campaignLevel set", p => p.campaignLevel = 4, 1, new[] { "campaignLevel", "counter" } },
        { "SetAppTime", p => p.SetAppTime(TimeSpan.FromHours(1)), 1, new[] { "appTime", "counter" } },
        { "SetGameTime", p => p.SetGameTime(TimeSpan.FromHours(1)), 1, new[] { "gameTime", "counter" } },
        { "themeId set", p => p.themeId = 2, 0, new[] { "themeId" } },
        { "coinToday set", p => p.coinToday = 20, 0, new[] { "coinToday" } },
        { "hintToday set", p => p.hintToday = 1, 0, new[] { "hintToday" } },
        { "reviewCooldown set", p => p.reviewCooldown = TimeSpan.FromHours(2), 0, new[] { "reviewCooldown" } },
        { "lastReview set", p => p.lastReview = new DateTime(2025, 1, 1), 0, new[] { "lastReview" } },
        { "showInfo set", p => p.showInfo = false, 0, new[] { "showInfo" } },
        { "defNodeOn set", p => p.defNodeOn = false, 0, new[] { "defNodeOn" } },
        { "confirmQuit set", p => p.confirmQuit = false, 0, new[] { "confirmQuit" } },
        { "guessFree set", p => p.guessFree = false, 0, new[] { "guessFree" } },
    };

    /// <summary>
    /// A row gives the action, the rise of the counter and the keys written in order. For
    /// AddCoin(5) the coin setter writes without counting, AddCoin counts 1 and the gold statistic
    /// 1, which makes 2. For AddHint(3) the hint setter itself counts 1, AddHint another and the
    /// statistic a third, which makes 3. An amount of 0 touches no statistic, and adding something
    /// already owned writes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_saves_its_key_at_once_and_advances_the_counter_as_listed(string change, Action<Player> act, int delta, string[] keys)
    {
        var (store, backend) = NewStore();
        var player = NewPlayer(store);
        // These give the player what the "owned" rows add again; theme 0 is not among them, as its
        // row relies on a new profile owning it. They come before the counter is read and the list
        // cleared, so they do not count as part of the change.
        player.AddMath(4);
        player.AddAchievement(8);
        player.AddGift(2);
        ulong before = store.counter;
        backend.writes.Clear();

        act(player);

        // The sequences are compared by hand so that a failure names the row and the keys it
        // really wrote.
        Assert.True(keys.SequenceEqual(backend.writes), change + " wrote " + string.Join(", ", backend.writes));
        Assert.Equal(before + (ulong)delta, store.counter);
    }

    [Fact]
    public void Coins_and_hints_count_as_gained_or_spent_and_raise_their_events_with_the_new_values()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        // The setter changes the total without touching the statistics, so gold ends at 20 below
        // and not at 120.
        player.coin = 100;
        var seen = new List<string>();
        // The listeners read player and store while the event is being raised, so an entry proves
        // that the new value was already in both by then.
        player.updateCoinEvent.AddListener(() => seen.Add("coin " + player.coin + " stored " + store.Load("coin", -1)));
        player.updateHintEvent.AddListener(() => seen.Add("hint " + player.hint + " stored " + store.Load("hint", -1)));

        player.AddCoin(-50);
        player.AddCoin(20);
        player.AddCoin(0);
        player.AddHint(2);
        player.AddHint(-3);
        player.SaveStat("req_0", 9);

        // Hints go from the new player's 5 to 7 and then to 4. AddCoin(0) raises the event
        // although the total stays at 70, while SaveStat raises neither event.
        Assert.Equal(new[] { "coin 50 stored 50", "coin 70 stored 70", "coin 70 stored 70", "hint 7 stored 7", "hint 4 stored 4" }, seen);
        Assert.Equal(20, player.GetStat("gold"));
        Assert.Equal(50, player.GetStat("gold_spent"));
        Assert.Equal(2, player.GetStat("hint"));
        Assert.Equal(3, player.GetStat("hint_used"));
        Assert.Equal(50, store.Load("stat_gold_spent", -1));
    }

    [Theory]
    [InlineData(2147483600, 47, 2147483647)]
    [InlineData(2147483600, 48, 2147483647)]
    [InlineData(2147483600, int.MaxValue, 2147483647)]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(10, 5, 15)]
    public void A_statistic_stops_at_the_largest_int_instead_of_turning_negative(int start, int add, int expected)
    {
        // 2147483600 + 47 is exactly the largest int, and 48 gives the first sum beyond it, which
        // would wrap to -2147483648 without the cap. The amount is added once as coins gained and
        // once as hints used, so both signs of change are covered.
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        player.SaveStat("gold", start);
        player.SaveStat("hint_used", start);

        player.AddCoin(add);
        player.AddHint(-add);

        Assert.Equal(expected, player.GetStat("gold"));
        Assert.Equal(expected, player.GetStat("hint_used"));
        Assert.Equal(expected, store.Load("stat_gold", 0));
    }

    [Fact]
    public void Spending_the_smallest_int_caps_the_spent_statistic_and_the_coin_total_never_wraps()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);

        // The amount spent here is 2147483648, one more than an int can hold, so the statistic has
        // to stop at the largest int. The total itself starts at 0 and can still reach
        // int.MinValue.
        player.AddCoin(int.MinValue);
        Assert.Equal(int.MaxValue, player.GetStat("gold_spent"));
        Assert.Equal(int.MinValue, player.coin);

        player.coin = int.MaxValue - 1;
        // The sum would be 2147483651, 4 past the largest int, so the total has to stop there as
        // well.
        player.AddCoin(5);
        Assert.Equal(int.MaxValue, player.coin);
    }

    [Fact]
    public void Gifts_and_themes_ask_for_an_upload_and_a_gift_claim_is_reported()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        var services = new FakeServices(store);
        player.services = services;

        // A new profile starts with the counter at 1. The theme makes it 2 and asks for an upload;
        // the gift makes it 3, asks for an upload and is then reported. Claiming the same gift
        // again, the math and the achievement call no service.
        player.AddTheme(4);
        player.AddGift(10003);
        player.AddGift(10003);
        player.AddMath(1);
        player.AddAchievement(3);

        Assert.Equal(new[] { "upload@2", "upload@3", "c_gift_claim:id=10003" }, services.calls);
    }

    [Fact]
    public void The_score_key_of_endless_and_introduction_games_ignores_pool_and_size()
    {
        // Mode 1 keeps pool and size in the key, while modes 3 and 4 put 0 for both, whatever is
        // passed in.
        Assert.Equal("score_2_1_1_4", Player.GetScoreKey(2, Game.MODE_EXPERT, 1, 4));
        Assert.Equal("score_2_3_0_0", Player.GetScoreKey(2, Game.MODE_ENDLESS, 1, 4));
        Assert.Equal("score_5_4_0_0", Player.GetScoreKey(5, Game.MODE_HOWTO, 3, 2));

        var (store, _) = NewStore();
        var player = NewPlayer(store);
        // Saving by ModeData follows the same rule: pool 2 and size 3 are dropped before the score
        // is stored.
        player.SaveScore(new ModeData { mathType = 0, modeType = Game.MODE_ENDLESS, poolIdx = 2, sizeIdx = 3 }, 12);
        Assert.Equal(12, store.Load("score_0_3_0_0", -1));
        Assert.Equal(12, player.LoadScore("score_0_3_0_0"));
    }

    // ---- Play timers ---------------------------------------------------------------------------

    [Fact]
    public void The_app_timer_adds_the_time_since_it_last_started()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);

        // No start call is needed, as the timer runs from the creation of the player. A stop also
        // restarts it, so the second one adds only the 30 seconds since the first: 90 + 30 = 120.
        now += TimeSpan.FromSeconds(90);
        player.StopAppTimer();
        now += TimeSpan.FromSeconds(30);
        player.StopAppTimer();

        Assert.Equal(TimeSpan.FromSeconds(120), player.appTime);
        Assert.Equal(TimeSpan.FromSeconds(120).Ticks, store.Load("appTime", 0L));

        // A clock set back adds nothing rather than taking time away.
        now -= TimeSpan.FromHours(1);
        player.StopAppTimer();
        Assert.Equal(TimeSpan.FromSeconds(120), player.appTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_timer_adds_the_game_to_the_totals_and_with_the_games_service_to_the_review_cooldown(bool gamesService)
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        player.services = new FakeServices(store) { GamesServiceOn = gamesService };
        player.reviewCooldown = TimeSpan.FromSeconds(60);

        player.StartGameTimer();
        now += TimeSpan.FromSeconds(75);
        // Read after the start, so that the single step expected below belongs to the stop: the
        // game time counts as a change, the cooldown is written without counting.
        ulong before = store.counter;
        player.StopGameTimer();

        Assert.Equal(TimeSpan.FromSeconds(75), player.curGameTime);
        Assert.Equal(TimeSpan.FromSeconds(75), player.gameTime);
        Assert.Equal(TimeSpan.FromSeconds(75).Ticks, store.Load("gameTime", 0L));
        Assert.Equal(before + 1, store.counter);
        // With the service on, 75 seconds come off the 60 and leave -15, so the cooldown is not
        // held at zero. With it off, the 60 seconds stay.
        var cooldown = gamesService ? TimeSpan.FromSeconds(-15) : TimeSpan.FromSeconds(60);
        Assert.Equal(cooldown, player.reviewCooldown);
        Assert.Equal(cooldown.Ticks, store.Load("reviewCooldown", 0L));
        Assert.Contains("Game Over: 00:01:15", log);

        // A second stop of the same game counts nothing again.
        now += TimeSpan.FromSeconds(40);
        player.StopGameTimer();
        Assert.Equal(TimeSpan.FromSeconds(75), player.gameTime);
        Assert.Equal(TimeSpan.Zero, player.curGameTime);
        Assert.Equal(before + 1, store.counter);
    }

    [Fact]
    public void Stopping_the_game_timer_before_any_game_leaves_the_totals_alone()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        // There is no start time to measure from yet; counting from an unset one would show as a
        // total other than zero.
        player.StopGameTimer();
        Assert.Equal(TimeSpan.Zero, player.gameTime);
    }

    // ---- Cloud exchange ------------------------------------------------------------------------

    private static Player Played(SaveMan store)
    {
        // Moves the exported fields away from their starting values, so that one lost on the way
        // shows as a difference. Coins end at 250 - 40 = 210, while gold and gold_spent keep 250
        // and 40.
        var p = NewPlayer(store);
        p.AddCoin(250);
        p.AddCoin(-40);
        p.AddHint(4);
        p.AddMath(1);
        p.AddMath(3);
        p.AddTheme(2);
        p.AddAchievement(6);
        p.AddGift(1);
        p.AddGift(10006);
        p.SetAppTime(TimeSpan.FromMinutes(95));
        p.SetGameTime(TimeSpan.FromMinutes(61));
        p.campaignLevel = 7;
        p.SaveScore("score_0_2_1_3", 48);
        p.SaveScore("score_4_3_0_0", 11);
        p.SaveStat("req_2", 5);
        p.firstVersion = "0.9.0";
        return p;
    }

    [Fact]
    public void The_cloud_document_carries_the_profile_and_imports_into_an_equal_profile()
    {
        var (storeA, _) = NewStore();
        var a = Played(storeA);
        var exported = a.GetLocalGameData();

        Assert.Equal(storeA.counter, exported.counter);
        Assert.Equal(a.scores.Count, exported.scores.Length);
        // The exported scores follow the order of the player's score list, so the index of a key
        // there finds its entry.
        Assert.Equal("score_0_2_1_3=48", exported.scores[a.scores.IndexOf("score_0_2_1_3")]);
        Assert.Equal(new[] { "gold=250", "hint=4", "gold_spent=40", "hint_used=0", "req_0=0", "req_1=0", "req_2=5" }, exported.stats);
        Assert.Equal(TimeSpan.FromMinutes(95).Ticks, exported.appTime);

        string json = exported.ToJson();
        using (var doc = JsonDocument.Parse(json))
        {
            // Properties are enumerated in document order, so this fixes the names in the record
            // and their sequence too.
            Assert.Equal(new[] { "counter", "coin", "hint", "maths", "themes", "achievements", "gifts", "appTime", "gameTime", "firstVersion", "campaignLevel", "scores", "stats" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
        }
        Assert.DoesNotContain('\n', json);

        var (storeB, backendB) = NewStore();
        var b = NewPlayer(storeB);
        var seen = new List<string>();
        b.updateCoinEvent.AddListener(() => seen.Add("coin " + b.coin));
        b.updateHintEvent.AddListener(() => seen.Add("hint " + b.hint));
        var services = new FakeServices(storeB);
        b.services = services;

        b.LoadFromGpg(CloudGameData.FromJson(json));

        // The counter is part of the JSON, so equal text also means that the import took over the
        // record's counter without adding its own writes to it.
        Assert.Equal(json, b.GetLocalGameData().ToJson());
        Assert.False(b.firstTime);
        Assert.Equal(new[] { "coin 210", "hint " + (Content.appData.newPlayerHint + 4) }, seen);
        // The record names every local score key, so there is nothing to merge and neither an
        // upload nor a synchronised mark follows.
        Assert.Empty(services.calls);
        // What was imported is in the store, not only in memory.
        Assert.Equal(json, NewPlayer(NewStore(backendB).Store).GetLocalGameData().ToJson());
    }

    [Fact]
    public void A_record_missing_keys_reads_as_a_new_record()
    {
        // The unknown key is ignored, and absent ones read as zero or empty; scores comes back as
        // an empty array, not null.
        var data = CloudGameData.FromJson("{\"coin\":5,\"unknown\":[1,2]}");
        Assert.Equal(5, data.coin);
        Assert.Equal(0UL, data.counter);
        Assert.Empty(data.scores);
        Assert.Equal("", data.firstVersion);
    }

    [Fact]
    public void Importing_a_record_that_lacks_local_scores_keeps_them_and_uploads_the_merged_profile()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        player.SaveScore("score_1_1_0_2", 6);
        player.SaveStat("req_1", 3);
        var services = new FakeServices(store);
        player.services = services;
        var cloud = new CloudGameData
        {
            counter = 57,
            coin = 80,
            scores = new[] { "score_0_0_0_0=9", "score_9_0_0_0=2" },
            stats = new[] { "gold=80", "weekly_best=4" },
        };

        player.LoadFromGpg(cloud);

        // Scores and statistics that the record does not name keep their local values. Named ones
        // are taken over, even those unknown to this profile, such as score_9_0_0_0 and
        // weekly_best.
        Assert.Equal(6, player.LoadScore("score_1_1_0_2"));
        Assert.Equal(9, player.LoadScore("score_0_0_0_0"));
        Assert.Equal(2, store.Load("score_9_0_0_0", -1));
        Assert.Equal(3, player.GetStat("req_1"));
        Assert.Equal(4, store.Load("stat_weekly_best", -1));
        Assert.Equal(80, player.coin);
        // Marked synchronised, then the counter passes the cloud's, then the upload.
        Assert.Equal(new[] { "synced@57", "upload@58" }, services.calls);
        // This is the record's 57 plus 1 for the merge. The local counter, 1 for the new profile
        // and 2 for the changes above, plays no part.
        Assert.Equal(58UL, store.counter);
    }

    [Fact]
    public void Importing_a_record_with_every_local_score_takes_its_counter_and_uploads_nothing()
    {
        var (storeA, _) = NewStore();
        var cloud = Played(storeA).GetLocalGameData();
        cloud.counter = 57;
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        var services = new FakeServices(store);
        player.services = services;

        // The record comes from a profile with the full set of score keys, so the counter stops at
        // 57 instead of going on to 58.
        player.LoadFromGpg(cloud);

        Assert.Equal(57UL, store.counter);
        Assert.Empty(services.calls);
    }

    [Fact]
    public void Malformed_cloud_entries_are_skipped_and_logged_and_the_rest_imported()
    {
        var (store, _) = NewStore();
        var player = NewPlayer(store);
        var services = new FakeServices(store);
        player.services = services;
        // One entry for each way to fail: no equals sign, no value, a word, a fraction, no name,
        // one past the largest int, and a space before the number. A negative number is not among
        // them: "req_0=-2" is imported.
        string[] bad = { "gold", "gold=", "gold=lots", "gold=1.5", "=7", "gold=2147483648", "gold= 3" };
        // Starting from the complete list leaves the damaged first score as the only local one
        // without a usable entry.
        var scores = player.GetLocalGameData().scores.ToList();
        string firstKey = player.allScoreKeys[0];
        scores[0] = firstKey + "=oops";
        scores.Add("score_0_0_0_1");
        var cloud = new CloudGameData
        {
            counter = 9,
            stats = bad.Append("hint=12").Append(null!).Append("req_0=-2").ToArray(),
            scores = scores.ToArray(),
        };
        log.Clear();

        player.LoadFromGpg(cloud);

        Assert.Equal(0, player.GetStat("gold"));
        Assert.Equal(12, player.GetStat("hint"));
        Assert.Equal(-2, player.GetStat("req_0"));
        // The entry "=7" must not create a statistic with an empty name, neither in memory nor in
        // the store.
        Assert.Equal(Player.StatNames, player.stats.Keys);
        Assert.False(store.Exists("stat_"));
        Assert.Equal(0, player.LoadScore(firstKey));
        // The quotes are part of the match: they keep "gold" from also finding the lines for
        // "gold=" and "gold=lots". A null entry is logged as the word null in quotes.
        foreach (string entry in bad.Append("null").Append(firstKey + "=oops").Append("score_0_0_0_1"))
            Assert.Single(log, l => l.Contains('"' + entry + '"', StringComparison.Ordinal) && l.Contains("ms | ", StringComparison.Ordinal));
        // The cloud's copy of a skipped local score is unusable, so the merged profile replaces it.
        Assert.Equal(new[] { "synced@9", "upload@10" }, services.calls);
    }

    // ---- Start-up and the Game screen ---------------------------------------------------------

    [Fact]
    public void Start_up_opens_the_default_theme_when_the_saved_one_is_not_installed_and_keeps_the_choice()
    {
        var (store, _) = NewStore();
        SaveMan.ins = store;
        // Saved before the player exists, so Init meets 99 as an earlier choice; the player keeps
        // it although another theme is opened.
        store.Save("themeId", 99);
        var gm = new GameMan();

        gm.Init();

        Assert.Equal(99, gm.player!.themeId);
        Assert.Equal(Content.themeDataList.defaultTheme, gm.theme!.id);
        Assert.Contains(log, l => l.Contains("theme 99", StringComparison.Ordinal));

        store.Save("themeId", 2);
        // A second Init reads the store again, and theme 2 is installed, so this time the saved
        // choice itself opens.
        gm.Init();
        Assert.Equal(2, gm.theme!.id);
    }

    [Fact]
    public void A_new_board_starts_with_the_cells_as_the_player_chose()
    {
        using var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.True(n.isOn));

        // The cells were on with the setting untouched, so finding them off after Regenerate can
        // only come from this change.
        GameMan.ins!.player!.defNodeOn = false;
        app.Regenerate(seed: 3, cols: 3, rows: 3);

        Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.False(n.isOn));
    }
}
