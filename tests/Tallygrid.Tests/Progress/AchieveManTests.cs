/*
 * Drives AchieveMan inside a running SessionApp and watches how achievements are measured,
 * unlocked, claimed and reported. Make starts the application, narrows the active achievements if
 * asked and replaces the games service call with a list. A test then changes the player's progress
 * and calls FullCheck, which steps frames until the checker raises its end event; results are read
 * only after that, since a check is spread over frames. ReachGoal holds the knowledge of which
 * progress feeds which achievement id.
 */
using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.Services;
using Tallygrid.UI;
using Tallygrid.Tests.Session;
using Xunit;
using Game = Tallygrid.Data.GameTypes;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// The tests work on static manager instances, and xUnit does not run the tests of one collection
/// in parallel with each other.
/// </summary>
[Collection("Statics")]
public sealed class AchieveManTests
{
    private sealed class FakeGamesService
    {
        public readonly List<string> unlocked = new();
    }

    /// <summary>An application on the store screen whose checker has only <paramref name="ids"/> in play, with a recording games service.</summary>
    private static (SessionApp app, AchieveMan am, FakeGamesService gpg) Make(params int[] ids)
    {
        var app = new SessionApp(scene: "Store");
        var am = AchieveMan.ins!;
        var gpg = new FakeGamesService();
        // Reports land in the list in call order, so a test can see both which identifiers were
        // sent and how often.
        am.unlockAchievement = gpg.unlocked.Add;
        // Without ids the shipped active set stays. Otherwise Init must run again after activeIds
        // changes for the checker to take up the new set.
        if (ids.Length > 0)
        {
            DataMan.ins!.achievementDataList.activeIds = ids;
            am.Init(app.player);
        }
        // Let the start-up's own check end, and analytics start.
        app.Run(1.2f);
        return (app, am, gpg);
    }

    private static Achievement Of(AchieveMan am, int id) => am.achievements.Single(a => a.data.id == id);

    /// <summary>Runs one whole check and returns how many frames it took until its end event.</summary>
    private static int FullCheck(SessionApp app, AchieveMan am)
    {
        int ended = 0;
        Action onEnd = () => ended++;
        am.endCheckEvent.AddListener(onEnd);
        am.Check();
        int frames = 0;
        // The limit keeps a check that never ends from hanging the test. The method then returns
        // 500, which fails a test that compares the frame count.
        while (ended == 0 && frames < 500)
        {
            app.Step();
            frames++;
        }
        am.endCheckEvent.RemoveListener(onEnd);
        return frames;
    }

    [Fact]
    public void A_check_measures_one_achievement_per_frame_and_ends_on_the_frame_after_the_last()
    {
        var (app, am, _) = Make(6, 10, 14);
        // A deconstructed tuple cannot be declared with using, so a second variable for the same
        // object gets it disposed.
        using var _app = app;
        // Three achievements take three frames, and the end event comes on the fourth.
        Assert.Equal(4, FullCheck(app, am));

        // The screens hear the end through the checker's interface as well.
        int heard = 0;
        Action onEnd = () => heard++;
        IAchievementChecker checker = am;
        checker.endCheckEvent += onEnd;
        checker.Check(false);
        app.Run(4 * SessionApp.Dt);
        checker.endCheckEvent -= onEnd;
        Assert.Equal(1, heard);

        // Starting again while a check runs starts over from the first achievement.
        am.Check();
        app.Step();
        app.Step();
        // Two frames have measured two of the three achievements, so the check is still under way
        // when it is started again.
        Assert.Equal(2, am.checkIdx);
        am.Check();
        Assert.Equal(0, am.checkIdx);
        app.Step();
        Assert.Equal(1, am.checkIdx);
    }

    [Fact]
    public void The_shipped_content_has_every_measure_kind_in_play_with_goals_that_ramp()
    {
        var (app, am, _) = Make();
        using var _app = app;
        var data = DataMan.ins!.achievementDataList;
        Assert.True(am.achievements.Count >= 30);
        Assert.Equal(data.activeIds.Length, am.achievements.Count);
        // The listed ids are the first of each group, so a group left out of the active set is
        // noticed.
        foreach (int start in new[] { 0, 6, 8, 10, 12, 14, 16, 22, 28, 34, 38, 42, 46, 50, 54 })
            Assert.Contains(am.achievements, a => a.data.id == start);
        Assert.All(am.achievements, a => Assert.True(a.data.goal > 0 && a.data.reward > 0 && a.data.displayName.Length > 0, a.data.displayName));
        // Each tier of a pair or of the endless ladders asks for more than the one before.
        foreach (var (lo, hi) in new[] { (6, 7), (8, 9), (10, 11), (12, 13), (14, 15), (34, 35), (35, 36), (36, 37), (54, 55), (56, 57) })
            Assert.True(data.achievements![hi].goal > data.achievements[lo].goal, lo + " < " + hi);
        Assert.Equal(FullCheck(app, am), am.achievements.Count + 1);
    }

    /// <summary>
    /// Where a group spans several ids, some rows take a second one to test the step from id to
    /// math type: 0 and 5 for howto, 34 and 57 for endless.
    /// </summary>
    public static TheoryData<int, string> MeasureKinds => new()
    {
        { 0, "howto" }, { 5, "howto" }, { 6, "gold" }, { 8, "gold_spent" }, { 10, "hint" }, { 12, "hint_used" }, { 14, "themes" },
        { 16, "casual" }, { 23, "expert" }, { 28, "timed" }, { 34, "endless" }, { 57, "endless" },
    };

    /// <summary>Brings the measured number of achievement <paramref name="id"/> exactly to its goal.</summary>
    private static void ReachGoal(SessionApp app, int id, string kind)
    {
        var p = app.player;
        var data = DataMan.ins!;
        // The achievements array is indexed by id here, so an entry's position has to match its
        // id.
        int goal = data.achievementDataList.achievements![id].goal;
        switch (kind)
        {
            case "howto":
                // The howto ids double as the math type: id 5 is finished by a score on math type
                // 5.
                p.SaveScore(Player.GetScoreKey(id, Game.MODE_HOWTO, 0, 0), 1);
                break;
            case "gold":
                p.AddCoin(goal);
                break;
            case "gold_spent":
                // Earning the goal first covers the spending, so the balance ends where it began
                // while the amount spent rises by the goal.
                p.AddCoin(goal);
                p.AddCoin(-goal);
                break;
            case "hint":
                // Only the difference is added because the test demands a value equal to the goal,
                // and a profile may already have hints counted. With a goal of 20 and 5 counted,
                // 15 are added.
                p.AddHint(goal - p.GetStat("hint"));
                break;
            case "hint_used":
                p.AddHint(goal);
                p.AddHint(-goal);
                break;
            case "themes":
                // The loop watches the count, not the number of calls: an id that does not raise
                // collectedThemes is simply passed over.
                for (int t = 0; p.collectedThemes < goal; t++)
                    p.AddTheme(t);
                break;
            case "casual" or "expert":
            {
                int mode = kind == "casual" ? Game.MODE_CASUAL : Game.MODE_EXPERT;
                // Casual ids start at 16 and expert ids at 22, so id 16 gives math type 0 and id
                // 23 gives math type 1.
                int math = id - (kind == "casual" ? 16 : 22);
                var md = data.modeDataList.mathList![math];
                int n = 0;
                // Each pool and size pair is one board, and n stops the filling at exactly the
                // goal. Scores run 1, 2, 3, 1 and so on, so the boards must count whatever their
                // score.
                for (int pi = 0; pi < md.numberPools!.Length && n < goal; pi++)
                    for (int si = 0; si < md.sizes!.Length && n < goal; si++, n++)
                        p.SaveScore(Player.GetScoreKey(math, mode, pi, si), 1 + n % 3);
                break;
            }
            case "timed":
            {
                // Timed ids start at 28, one for each math type. The score saved is the time limit
                // itself, the slowest time that still counts.
                var md = data.modeDataList.mathList![id - 28];
                int n = 0;
                for (int si = 0; si < md.sizes!.Length && n < goal; si++, n++)
                    p.SaveScore(Player.GetScoreKey(md.id, Game.MODE_TIMED, 0, si), md.timeLimitList![0].timeLimits![si]);
                break;
            }
            case "endless":
                // Each math type has four endless tiers, and integer division finds it: ids 34 to
                // 37 give 0, and id 57 gives 23 / 4 = 5. The goal itself is the score.
                p.SaveScore(Player.GetScoreKey((id - 34) / 4, Game.MODE_ENDLESS, 0, 0), goal);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(MeasureKinds))]
    public void Each_measure_kind_unlocks_at_its_goal_and_not_one_below(int id, string kind)
    {
        var (app, am, gpg) = Make(id);
        using var _app = app;
        var a = Of(am, id);
        // A check before any progress shows that the achievement does not start out completed, so
        // the unlock below comes from ReachGoal.
        FullCheck(app, am);
        Assert.False(a.completed);
        Assert.True(a.value < a.data.goal);

        ReachGoal(app, id, kind);
        FullCheck(app, am);
        Assert.True(a.completed);
        // Equality, not just at least: it catches a measure that counts the same progress twice.
        Assert.Equal(a.data.goal, a.value);
        Assert.False(a.claimed);
        Assert.Contains(id, app.player.achievements);
        Assert.True(am.CheckUnclaimed());
        Assert.Equal(1, am.UnclaimedCount());
        Assert.Contains(DevLog.Lines, l => l.EndsWith(AchieveMan.LOG_UNLOCKED + a.data.displayName, StringComparison.Ordinal));
        Assert.Equal(new[] { $"c_achievement_unlock(name='{a.data.displayName}')" }, app.Events("c_achievement_unlock"));
        Assert.Equal(new[] { a.data.gpgAchievementId }, gpg.unlocked);

        // Later checks neither unlock nor report again.
        FullCheck(app, am);
        // The progress still meets the goal, so only the remembered unlock keeps the event and the
        // report from being sent again.
        Assert.Single(app.Events("c_achievement_unlock"));
        Assert.Single(gpg.unlocked);
    }

    [Fact]
    public void A_timed_board_counts_at_exactly_its_three_star_time_but_not_one_second_over_nor_unplayed()
    {
        var (app, am, _) = Make(28);
        using var _app = app;
        var a = Of(am, 28);
        var md = DataMan.ins!.modeDataList.mathList![0];
        int limit0 = md.timeLimitList![0].timeLimits![0], limit1 = md.timeLimitList[0].timeLimits![1];
        app.player.SaveScore(Player.GetScoreKey(0, Game.MODE_TIMED, 0, 0), limit0);
        // One second over the limit is the nearest miss. With the first board exactly on its limit
        // and the rest unplayed, the value must be 1: 2 would mean the limit is too loose, and
        // more that unplayed boards count.
        app.player.SaveScore(Player.GetScoreKey(0, Game.MODE_TIMED, 0, 1), limit1 + 1);
        FullCheck(app, am);
        Assert.Equal(1, a.value);
    }

    [Fact]
    public void Reached_in_an_earlier_run_stays_completed_and_claimable_even_below_the_goal_and_is_not_reported_again()
    {
        var (app, am, gpg) = Make(7, 8);
        using var _app = app;
        // Puts the unlock into the profile without the progress for it, as if the goal had been
        // reached in an earlier run.
        app.player.AddAchievement(7);
        // A content change once removed an achievement the profile still remembers: kept and ignored.
        app.player.AddAchievement(999);
        // A gift id that belongs to no active achievement must not disturb the check.
        app.player.gifts.Add(99999);
        FullCheck(app, am);
        var a = Of(am, 7);
        Assert.True(a.completed);
        Assert.True(a.value < a.data.goal);
        Assert.True(a.IsClaimable);
        Assert.Empty(gpg.unlocked);
        Assert.Empty(app.Events("c_achievement_unlock"));
        Assert.Contains(999, app.player.achievements);

        // Claimed through its gift id (here as a cloud import would bring it): no longer claimable.
        app.player.AddGift(a.GetGiftId());
        // The gift is added behind the checker's back, so another check runs before the claimed
        // flag is read.
        FullCheck(app, am);
        Assert.True(a.claimed);
        Assert.False(am.CheckUnclaimed());
    }

    [Fact]
    public void Without_a_games_service_identifier_or_off_the_games_service_channel_nothing_is_reported()
    {
        var (app, am, gpg) = Make(8);
        using var _app = app;
        // The unlock itself must still happen; an empty identifier only stops the report.
        DataMan.ins!.achievementDataList.achievements![8].gpgAchievementId = "";
        ReachGoal(app, 8, "gold_spent");
        FullCheck(app, am);
        Assert.True(Of(am, 8).completed);
        Assert.Empty(gpg.unlocked);

        am.gamesServiceOn = false;
        ReachGoal(app, 6, "gold");
        // Swapping the active set and calling Init again gives the checker an achievement that has
        // not been completed yet, so its unlock would be reported if the switch were ignored.
        DataMan.ins.achievementDataList.activeIds = new[] { 6 };
        am.Init(app.player);
        FullCheck(app, am);
        Assert.True(Of(am, 6).completed);
        Assert.Empty(gpg.unlocked);
    }

    [Fact]
    public void A_check_allocates_nothing_per_frame_once_the_scores_are_in_memory()
    {
        var (app, am, _) = Make();
        using var _app = app;
        // The first full check brings the scores into memory, so loading them is not charged to
        // the measurement.
        FullCheck(app, am);
        am.Check();
        // The counter covers this thread only. Check is called before it is read, and CheckNext is
        // called directly instead of stepping the application, so the rest of a frame's work stays
        // out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < am.achievements.Count; i++)
            am.CheckNext();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
