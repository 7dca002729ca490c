/*
 * Checks the rules that a game's modifier applies at its end, against a session started by
 * SessionApp for each test. Some tests call one rule directly on game.mod and read the reward it
 * leaves on the game; others go through game.End, which also settles the reward with the player
 * and opens the game-over panel. Values the game reads while starting are set in the beforeStart
 * or beforeGame callbacks, and the rest are changed on the running app before the rule is called.
 * The managers are static, so each app is disposed when its test ends.
 */
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>The rules of a game's end: coin and hint rewards, scores, unlock counting, campaign progress and the daily caps.</summary>
[Collection("Statics")]
public sealed class RulesTests
{
    /// <summary>Casual rules paying a fixed reward.</summary>
    private sealed class FixedReward : MD_0
    {
        private readonly int coin;

        public FixedReward(int coin)
        {
            this.coin = coin;
        }

        /// <summary>
        /// Puts the uncapped amount on the game; the daily cap is applied later, when the end of
        /// the game settles it.
        /// </summary>
        public override void CalculateCoin() => game!.rewardCoin = coin;

        public override void CalculateHint() => game!.rewardHint = 0;
    }

    /// <summary>
    /// With the values set below, the top reward is 10 + 2 * (W + H - 8) + 3 for pool 1, plus 5 for
    /// expert. A casual 5 x 5 gives 10 + 4 + 3 = 17, or 16 with the random part; an expert 3 x 4
    /// gives 10 - 2 + 3 + 5 = 16, or 15.
    /// </summary>
    [Theory]
    [InlineData(Game.MODE_CASUAL, 5, 5, new[] { 16, 17 })]
    // A 3 x 3 board: W + H - 8 = -2, so the size lowers the reward.
    [InlineData(Game.MODE_CASUAL, 3, 3, new[] { 8, 9 })]
    [InlineData(Game.MODE_EXPERT, 5, 5, new[] { 21, 22 })]
    [InlineData(Game.MODE_EXPERT, 3, 4, new[] { 15, 16 })]
    public void The_coin_reward_grows_with_the_board_and_its_random_part_is_minus_one_or_zero(int mode, int cols, int rows, int[] expected)
    {
        using var app = new SessionApp(mode: mode, pool: 1, cols: cols, rows: rows);
        var rules = app.game.mod!;
        var m = rules.mathData!;
        (m.baseCoin, m.coinInc, m.poolCoin, m.expertCoin) = (10, 2, [0, 3], 5);
        // A fixed seed makes the draws the same on each run, so the set of seen rewards cannot
        // change by chance.
        rules.random = new Rng(2);

        var seen = new SortedSet<int>();
        // Enough draws for both outcomes to turn up. The sorted set drops repeats and keeps the
        // order in which the expected values are written.
        for (int i = 0; i < 200; i++)
        {
            rules.CalculateCoin();
            seen.Add(app.game.rewardCoin);
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Both ends of the range can be drawn: at a chance of 100 the range 1 to 2 must yield 1 as
    /// well as 2, and never 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(100, new[] { 1, 2 })]
    public void A_win_gives_hints_with_the_configured_chance_from_the_configured_range(int chance, int[] expected)
    {
        using var app = new SessionApp();
        (app.data.appData.hintChance, app.data.appData.hintRange) = (chance, [1, 2]);
        var rules = app.game.mod!;
        rules.random = new Rng(3);

        var seen = new SortedSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Cleared before each draw, so a draw that grants nothing is seen as 0 and not as the
            // previous result.
            app.game.rewardHint = 0;
            rules.CalculateHint();
            seen.Add(app.game.rewardHint);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_loss_pays_nothing_and_changes_no_score_or_statistic()
    {
        using var app = new SessionApp(cols: 5, rows: 5);
        app.FinishOpening();
        // Copies are needed because the player's collections are live; comparing them with
        // themselves after the game would always succeed.
        var stats = app.player.stats.ToList();
        var scores = app.player.scores.ToList();
        var (coin, hint) = (app.player.coin, app.player.hint);

        app.game.End(false);

        Assert.Equal((0, 0), (app.game.rewardCoin, app.game.rewardHint));
        Assert.Equal((coin, hint), (app.player.coin, app.player.hint));
        Assert.Equal(stats, app.player.stats.ToList());
        Assert.Equal(scores, app.player.scores.ToList());
    }

    [Theory]
    [InlineData(Game.MODE_CASUAL, true)]
    [InlineData(Game.MODE_EXPERT, true)]
    public void A_win_adds_one_to_the_wins_of_exactly_its_own_key(int mode, bool counted)
    {
        // 5 x 5 is the third size of addition.
        string own = Player.GetScoreKey(Game.MATH_ADD, mode, 1, 2);
        // The 4 earlier wins are saved before the game starts, because the game takes its
        // savedScore while starting.
        using var app = new SessionApp(mode: mode, pool: 1, cols: 5, rows: 5, beforeStart: _ => GameMan.ins!.player!.SaveScore(own, 4));
        app.FinishOpening();
        Assert.Equal(4, app.game.savedScore);
        var before = app.player.scores.ToDictionary(p => p.Key, p => p.Value);

        app.game.End(true);

        // Catches keys that are new as well as keys whose value differs, so a win credited to a
        // second key would show up beside the expected 4 to 5.
        var changed = app.player.scores.Where(p => !before.TryGetValue(p.Key, out int v) || v != p.Value).ToList();
        if (counted)
            Assert.Equal([new KeyValuePair<string, int>(own, 5)], changed);
        else
            Assert.Empty(changed);
    }

    [Theory]
    [InlineData(Game.MODE_CASUAL, Game.MATH_ADD, false, 0)]
    [InlineData(Game.MODE_EXPERT, Game.MATH_MULTIPLY, false, 1)]
    [InlineData(Game.MODE_TIMED, Game.MATH_SUBTRACT, false, 2)]
    [InlineData(Game.MODE_ENDLESS, Game.MATH_ADD, false, 0)]
    [InlineData(Game.MODE_HOWTO, Game.MATH_ADD, false, -1)]
    [InlineData(Game.MODE_CUSTOM, Game.MATH_MULTIPLY, false, -1)]
    [InlineData(Game.MODE_CASUAL, Game.MATH_DIVIDE, false, -1)]
    [InlineData(Game.MODE_CASUAL, Game.MATH_COMBO, false, -1)]
    [InlineData(Game.MODE_CASUAL, Game.MATH_BINARY, false, -1)]
    // Once division is owned no win counts any more.
    [InlineData(Game.MODE_CASUAL, Game.MATH_ADD, true, -1)]
    public void Wins_that_unlock_division_are_counted_per_math_type(int mode, int math, bool ownsDivision, int counted)
    {
        // A custom game carries its board: the first campaign board of that math type.
        using var app = new SessionApp(mode: mode, math: math,
            beforeGame: _ => GameMan.ins!.modeData = mode == Game.MODE_CUSTOM ? SessionApp.CampaignBoard(math) : GameMan.ins!.modeData);
        // Ownership must be in place before GameOver, which decides there whether the win still
        // counts.
        if (ownsDivision)
            app.player.AddMath(Game.MATH_DIVIDE);

        app.game.mod!.GameOver(true);

        // Looks at all three counters, so a win credited to the wrong one fails too: an expert
        // multiplication win must leave req_1 at 1, and req_0 and req_2 at 0.
        for (int m = 0; m < 3; m++)
            Assert.Equal(m == counted ? 1 : 0, app.player.GetStat("req_" + m));
    }

    [Theory]
    [InlineData(2, 3, 3, true)]
    // Replaying a level already completed.
    [InlineData(3, 2, 3, false)]
    public void A_campaign_win_records_a_new_highest_level_once(int reached, int playing, int after, bool reported)
    {
        using var app = new SessionApp(beforeStart: g => g.modeData.isCampaign = true);
        app.FinishOpening();
        // Two values share this name: the player's is the highest level completed, GameMan's is
        // the level being played. Winning level 3 after reaching 2 raises the first to 3 and sends
        // the event; winning level 2 after reaching 3 does neither.
        app.player.campaignLevel = reached;
        GameMan.ins!.campaignLevel = playing;

        app.game.mod!.GameOver(true);

        Assert.Equal(after, app.player.campaignLevel);
        Assert.Equal(reported ? ["c_campaign_progress(campaign_level='3')"] : Array.Empty<string>(), app.Events(Modifier.EVENT_CAMPAIGN_PROGRESS));
    }

    [Fact]
    public void The_last_campaign_level_has_no_back_or_next_and_a_campaign_game_returns_to_the_campaign()
    {
        // Declared outside the callback because the number of campaigns can be read only once the
        // content is loaded. Levels count from 1, so that number is also the last level.
        int last = 0;
        using var app = new SessionApp(beforeStart: g =>
        {
            last = Tallygrid.Data.DataMan.ins!.campaignDataList.campaigns!.Length;
            g.modeData.isCampaign = true;
            GameMan.ins!.campaignLevel = last;
        });
        var game = app.game;

        Assert.False(game.panelGameOver.btnBack.Active);
        Assert.False(game.panelGameOver.btnNext.Active);
        Assert.Equal("        Introduction:\n        Addition", game.tmpHeader.Text);

        game.mod!.GoNext();
        Assert.Equal(("Campaign", last + 1), (game.nextScene, GameMan.ins!.campaignLevel));
        // Both values are set to something GoBack must overwrite; otherwise the check below could
        // pass without it doing anything.
        GameMan.ins.autoSelectMode = true;
        game.nextScene = "SelectMode";
        game.mod.GoBack();
        Assert.Equal(("Campaign", 0, false), (game.nextScene, GameMan.ins.campaignLevel, GameMan.ins.autoSelectMode));
    }

    [Fact]
    public void A_reward_that_crosses_the_daily_cap_is_paid_whole_and_the_next_win_that_day_pays_no_coins()
    {
        using var app = new SessionApp(beforeStart: g => g.createModifier = _ => new FixedReward(20));
        app.FinishOpening();
        // No hints either, so the second win pays nothing at all.
        (app.data.appData.maxDailyCoin, app.data.appData.hintChance) = (100, 0);
        app.player.coinToday = 95;
        int coin = app.player.coin;

        app.game.End(true);

        Assert.Equal(coin + 20, app.player.coin);
        Assert.Equal(115, app.player.coinToday);
        Assert.False(app.game.panelGameOver.btnRewardWarning.Active);
        // The totals count in beside the reward.
        app.Run(0.8f);
        // At 0.8 s the count has not reached the new total, so the shown balance lies below coin +
        // 20; one second later it has arrived.
        Assert.InRange(app.game.panelCoin.coin, coin, coin + 19);
        app.Run(1f);
        Assert.Equal(1f, app.game.panelCoin.Alpha);
        Assert.Equal(coin + 20, app.game.panelCoin.coin);

        // Goes on through the real button and scene change, so the day's total of 115 has to
        // survive into a new game before the second win is refused.
        app.Tap(app.game.panelGameOver.btnNext);
        app.RunUntilScene("Game");
        app.FinishOpening();
        app.game.End(true);

        Assert.Equal(coin + 20, app.player.coin);
        Assert.Equal(0, app.game.rewardCoin);
        Assert.True(app.game.panelGameOver.btnRewardWarning.Active);
        // The balance shows at once beside the warning.
        Assert.Equal(1f, app.game.panelCoin.Alpha);
        Assert.Equal(coin + 20, app.game.panelCoin.coin);
        // Cuts each event's text at the commas and keeps its reward_coin part. Single throws if
        // that part is missing or appears twice.
        var paid = app.Events("c_game_finish").Select(e => e.Split(", ").Single(p => p.StartsWith("reward_coin=", StringComparison.Ordinal))).ToList();
        Assert.Equal(["reward_coin=20", "reward_coin=0"], paid);
    }

    /// <summary>The selection screen as the rules see it: addition, casual, one pool chosen, three size buttons.</summary>
    private sealed class Selection : IModeSelection
    {
        public int selectedMath => Game.MATH_ADD;
        public int selectedMode => Game.MODE_CASUAL;
        public int poolIdx => 1;
        /// <summary>
        /// Created once and kept, so the labels that SelectPool writes are on the same buttons the
        /// test reads afterwards.
        /// </summary>
        public IReadOnlyList<BtnMain> sizeButtons { get; } = new[] { new BtnMain("A"), new BtnMain("B"), new BtnMain("C") };
    }

    [Fact]
    public void Choosing_a_pool_labels_each_size_with_its_wins()
    {
        using var app = new SessionApp();
        app.player.SaveScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_CASUAL, 1, 0), 3);
        app.player.SaveScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_CASUAL, 1, 2), 12);
        // Another pool's wins are not this pool's.
        app.player.SaveScore(Player.GetScoreKey(Game.MATH_ADD, Game.MODE_CASUAL, 0, 1), 7);
        var selection = new Selection();

        // The modifier has no game attached here: choosing a pool happens before a game exists and
        // needs just the selection and the saved scores.
        new MD_0().SelectPool(selection);

        // The middle size has no saved win in pool 1 and reads 0. A label of 7 there would mean
        // that the scores of pool 0 had been used.
        Assert.Equal(["Wins:\n3", "Wins:\n0", "Wins:\n12"], selection.sizeButtons.Select(b => b.tmpScore.Text));
    }
}
