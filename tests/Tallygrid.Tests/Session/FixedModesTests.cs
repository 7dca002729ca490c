/*
 * Checks boards whose content is fixed in advance: custom levels, campaign rewards and the
 * showcase with its animated head and hand. Custom places a level in the shared GameMan before the
 * game starts, and the tests then compare the running board with that same data. The showcase
 * tests step the app's clock and look at the scene at chosen moments, so the order and length of
 * the runs matter. GameMan.ins is static, which is why the class belongs to the "Statics"
 * collection, whose tests do not run in parallel with each other.
 */
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>Custom levels (the campaign's boards) and the showcase board with its mascots' timeline.</summary>
[Collection("Statics")]
public sealed class FixedModesTests
{
    /// <summary>
    /// The level data and both campaign numbers must be in GameMan before the game is created, so
    /// they are set in the beforeGame callback. The level being played goes to GameMan, the highest
    /// one reached to the player.
    /// </summary>
    private static SessionApp Custom(int math, bool campaign = false, int level = 0, int reached = 0) =>
        new(mode: Game.MODE_CUSTOM, math: math, beforeGame: _ =>
        {
            var gm = GameMan.ins!;
            gm.modeData = SessionApp.CampaignBoard(math, campaign);
            gm.campaignLevel = level;
            gm.player!.campaignLevel = reached;
        });

    [Theory]
    [InlineData(Game.MATH_ADD)]
    [InlineData(Game.MATH_SUBTRACT)]
    [InlineData(Game.MATH_COMBO)]
    [InlineData(Game.MATH_BINARY)]
    public void A_custom_level_shows_its_content_and_its_hints_point_at_the_stored_answer(int math)
    {
        using var app = Custom(math);
        var md = app.game.modeData;
        app.FinishOpening();
        // The first list holds one target per column and the last one per row, whether the level
        // has two lists or four, so their lengths give the board's size.
        int cols = md.boxes![0].ints!.Length, rows = md.boxes[^1].ints!.Length;
        Assert.Equal(new[] { cols, rows }, md.size);
        Assert.Equal(md.nodes!.Select(r => r.ints!), app.board.nodes.Select(r => r.Select(n => n.value).ToArray()));
        if (md.symbols != null)
            Assert.Equal(md.symbols.Select(r => r.ints!), app.board.nodes.Select(r => r.Select(n => n.symbol).ToArray()));
        // Two lists: both ends of a line show the same target; four: every edge its own.
        int[] Edge(Dir d) => app.board.boxes[(int)d].Select(b => (int)b.value).ToArray();
        // Used as an index shift. With four lists the order is North, South, West, East at 0, 1,
        // 2, 3; with two, North and South share list 0 while West and East share list 1.
        int four = md.boxes.Length == 4 ? 1 : 0;
        Assert.Equal(md.boxes[0].ints, Edge(Dir.North));
        Assert.Equal(md.boxes[four].ints, Edge(Dir.South));
        Assert.Equal(md.boxes[four == 1 ? 2 : 1].ints, Edge(Dir.West));
        Assert.Equal(md.boxes[^1].ints, Edge(Dir.East));
        if (math == Game.MATH_BINARY)
        {
            Assert.Equal((1, false), (app.game.binaryLength, app.game.enableZoomNode));
            Assert.Equal(md.boxes[0].ints![0].ToString(System.Globalization.CultureInfo.InvariantCulture), app.BoxAt(Dir.North, 0).tmp.Text);
        }

        // Every hint points at a cell that differs from the stored answer; following them wins the level.
        app.player.hint = 99;
        // Each round puts one wrong cell right, so the loop ends with the win; the guard only
        // keeps a hint that makes no progress from looping forever.
        for (int guard = 0; guard < 100 && !app.game.ended; guard++)
        {
            // Taken before the hint, so that the cell it enlarges can be looked for among those
            // that were wrong at that moment.
            var wrong = app.board.GetWrongNodes();
            Assert.All(wrong, n => Assert.NotEqual(md.answers![RowOf(app, n)].bools![ColOf(app, n)], n.isOn));
            app.game.Hint();
            app.Run(Game.HINT_FLIGHT + 0.05f);
            // The hint is recognised by its effect on the screen: exactly one of the wrong cells
            // must be drawn larger than its normal scale of 1.
            var shown = Assert.Single(wrong, n => n.Scale.X > 1.01f);
            shown.SetOn(!shown.isOn);
            app.Run(0.7f);
        }
        Assert.True(app.game.ended && app.game.win);
    }

    /// <summary>
    /// Gives -1 for a cell that is not on the board, which makes ColOf throw instead of returning a
    /// wrong column.
    /// </summary>
    private static int RowOf(SessionApp app, Node n) => app.board.nodes.FindIndex(r => r.Contains(n));

    private static int ColOf(SessionApp app, Node n) => app.board.nodes[RowOf(app, n)].IndexOf(n);

    /// <summary>
    /// Recorded progress only rises: finishing level 2 after reaching 1 moves it to 2, while
    /// replaying level 2 after reaching 5 leaves it at 5.
    /// </summary>
    [Theory]
    // A first completion pays 10 coins and a hint; a replay pays nothing.
    [InlineData(1, 2, 10, 1, 2)]
    [InlineData(5, 2, 0, 0, 5)]
    public void A_campaign_board_pays_on_its_first_completion_only_and_records_the_level(int reached, int level, int coin, int hint, int progress)
    {
        using var app = Custom(Game.MATH_ADD, campaign: true, level: level, reached: reached);
        app.FinishOpening();
        Assert.Equal(level, app.game.savedScore);
        // Read before the win, because the reward is checked as a difference and not as a total.
        int coins = app.player.coin;
        TutorialTests.WinBySolution(app);
        Assert.True(app.game.win);
        Assert.Equal((coin, hint), (app.game.rewardCoin, app.game.rewardHint));
        Assert.Equal(coins + coin, app.player.coin);
        Assert.Equal(progress, app.player.campaignLevel);
        app.Run(1f);
        // The campaign level number stands in the size box.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), app.game.modeHeader.tmpSize.Text);
        Assert.StartsWith(Modifier.CAMPAIGN_HEADER, app.game.tmpHeader.Text);
    }

    [Fact]
    public void The_showcase_timeline_runs_to_its_end_and_the_board_can_then_be_solved_as_an_introduction()
    {
        using var app = new SessionApp(mode: Game.MODE_FANCYAD, cols: 3, rows: 3);
        var g = app.game;
        var rules = Assert.IsType<MD_99>(g.mod);
        // The showcase is started as MODE_FANCYAD and has the MD_99 rules, yet its mode data
        // carries the how-to type.
        Assert.Equal(Game.MODE_HOWTO, g.modeData.modeType);
        Assert.Equal(new[] { 1, 2, 3 }, app.board.nodes[0].Select(n => n.value));
        Assert.Equal(new[] { 4f, 5f, 3f }, app.board.boxes[(int)Dir.East].Select(b => b.value));
        Assert.Equal(new[] { 5f, 3f, 4f }, app.board.boxes[(int)Dir.South].Select(b => b.value));
        // The timeline starts with the game, when the opening cover goes.
        for (int i = 0; i < 300 && g.transCover.Active; i++)
            app.Step();
        // Measured from the moment the cover goes, not from the app's start, because the opening
        // is not part of the timeline.
        double t0 = app.Time;
        var head = g.head;
        var hand = g.hand;
        Assert.Equal("", head.tmp.Text);

        app.Run(0.5f);
        Assert.False(hand.Active);
        app.Run(0.3f);
        Assert.True(hand.Active);
        app.Run(0.8f);
        Assert.Equal("1", head.tmp.Text);
        Assert.True(app.Cell(0, 0).Scale.X > 1.2f, "the first cell has grown");
        app.Run(1.1f);
        Assert.Equal("1+2", head.tmp.Text);
        app.Run(1f);
        Assert.Equal("1+2+3", head.tmp.Text);
        Assert.True(head.eyebrows[0].LocalPosition.Y > head.eyebrowPos.Y, "the eyebrows go up");
        app.Run(2.5f);
        // The runs above add up to 0.5 + 0.3 + 0.8 + 1.1 + 1 + 2.5 = 6.2 seconds, so the checks
        // below see the timeline's end state.
        Assert.True(app.Time - t0 > 6.1);
        Assert.Equal("1+2+3=4?", head.tmp.Text);
        Assert.Equal(1f, head.balloon.Scale.X, 2);
        Assert.Equal(1f, hand.cg.Alpha, 2);
        Assert.Equal(head.eyebrowPos.Y, head.eyebrows[0].LocalPosition.Y, 2);
        Assert.Equal(0f, hand.Rotation, 2);
        var target = app.BoxAt(Dir.East, 0);
        Assert.Equal(target.WorldPosition, hand.WorldPosition);
        Assert.Equal(1f, target.Scale.X, 2);
        Assert.True(rules.sequence!.IsComplete);
        // Turning the window moves the board; the hand keeps pointing at the box it ended on.
        var before = target.WorldPosition;
        app.stage.FitWindow(1280, 720);
        app.Step();
        // Without proof that the box really moved, a hand that simply stayed where it was would
        // also pass the next check.
        Assert.True(Microsoft.Xna.Framework.Vector2.Distance(before, target.WorldPosition) > 0.5f, "the board moved");
        Assert.True(Microsoft.Xna.Framework.Vector2.Distance(target.WorldPosition, hand.WorldPosition) < 1e-3f, $"hand at {hand.WorldPosition}, box at {target.WorldPosition}");

        // Row 0 columns 0 and 2, row 1 columns 0 and 1, row 2 columns 1 and 2.
        foreach (var (r, c) in new[] { (0, 1), (1, 2), (2, 0) })
            app.Tap(app.Cell(r, c));
        // Row 0 holds 1, 2 and 3 and needs 4: with the 2 switched off, 1 + 3 is left. The other
        // two taps settle rows 1 and 2 in the same way.
        Assert.True(g.ended && g.win);
        // Winning the showcase must leave this statistic at zero.
        Assert.Equal(0, app.player.GetStat("req_0"));
    }

    [Fact]
    public void The_head_blinks_two_seconds_after_it_shows_then_every_three_or_four_seconds_for_a_fifth_of_one()
    {
        using var app = new SessionApp(mode: Game.MODE_FANCYAD, cols: 3, rows: 3);
        var head = app.game.head;
        var closes = new List<double>();
        var opens = new List<double>();
        bool closed = false;
        double start = app.Time;
        for (int i = 0; i < 1600; i++)
        {
            app.Step();
            // The second eye texture is the closed one; comparing it with the last step's state
            // records just the moments of change, not every frame of a blink.
            bool now = head.eye.TexturePath == head.eyePre[1];
            if (now && !closed)
                closes.Add(app.Time - start);
            if (!now && closed)
                opens.Add(app.Time - start);
            closed = now;
        }
        Assert.True(closes.Count >= 4);
        Assert.Equal(2.0, closes[0], 1);
        for (int i = 1; i < closes.Count; i++)
        {
            double gap = closes[i] - closes[i - 1];
            Assert.True(Math.Abs(gap - 3) < 0.03 || Math.Abs(gap - 4) < 0.03, $"blink gap {gap:0.00} s");
        }
        // Opens are noted only after a close, so equal indexes belong to the same blink. The loop
        // counts opens because the run may stop while the eye is shut, leaving one close without a
        // partner.
        for (int i = 0; i < opens.Count; i++)
            Assert.Equal(0.2, opens[i] - closes[i], 1);
    }
}
