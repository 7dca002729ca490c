/*
 * Checks how the Game screen comes to life, from the first call on its rule object to the moment
 * the board accepts taps. RecordingRules is slipped in through createModifier and notes the
 * screen's state at each call, which turns the start order into a list of strings to compare. The
 * other tests start a SessionApp, or call Modifier.Create directly, and look at the binary
 * display, the choice of rules and the header's animation. They share static state such as
 * GameMan.ins and DevLog.Written, so they run in the "Statics" collection.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Services;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Session;

/// <summary>The Game screen's start: its order, the rule objects per mode, the binary rule and the opening cover.</summary>
[Collection("Statics")]
public sealed class GameStartTests
{
    /// <summary>Casual rules that note each call and what the screen looked like at that moment.</summary>
    private sealed class RecordingRules : MD_0
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Falls back to Game.Current while the rules' own game field is still null. The cells
        /// figure counts the board's rows, since nodes is a list of rows: a 4 x 3 board gives 3,
        /// not 12.
        /// </summary>
        private string Seen()
        {
            var g = game ?? Game.Current!;
            return $"data={(g.savedData != null ? 1 : 0)} cost={g.rerollCost} cover={(g.transCover.Active ? 1 : 0)} listeners={g.nodeSwitchEvent.Count} cells={g.board.nodes.Count}";
        }

        public override void Init()
        {
            calls.Add("Init " + Seen());
            base.Init();
        }

        public override void InitBoard()
        {
            // Noted after the base call, unlike Init and InitHeader, so that the entry shows the
            // board with its boxes and cells already built.
            base.InitBoard();
            calls.Add("InitBoard " + Seen());
        }

        public override void InitHeader()
        {
            calls.Add("InitHeader " + Seen());
            base.InitHeader();
        }

        public override void StartGame()
        {
            // The base method is left out on purpose of the record: only the moment of the call
            // counts here.
            calls.Add("StartGame " + Seen());
        }
    }

    [Fact]
    public void The_screen_starts_in_order_and_checks_the_board_after_every_box()
    {
        var rules = new RecordingRules();
        // The factory ignores the mode it is given, so the screen works with this very object and
        // its calls can be read afterwards.
        using var app = new SessionApp(cols: 4, rows: 3, beforeStart: g => g.createModifier = _ => rules);
        var game = app.game;
        // 4 x 3: 14 boxes listen to every switch, and the board's own check after them.
        int boxes = 2 * 4 + 2 * 3;

        // Listeners go from 0 to 14 while the board is built. The board's own check joins only
        // after InitHeader, making 15, so it runs once every box has been brought up to date by a
        // switch.
        Assert.Equal(new[]
        {
            "Init data=1 cost=20 cover=0 listeners=0 cells=0",
            $"InitBoard data=1 cost=20 cover=0 listeners={boxes} cells=3",
            $"InitHeader data=1 cost=20 cover=0 listeners={boxes} cells=3",
        }, rules.calls);
        Assert.True(game.transCover.Active);
        Assert.True(game.isActive);
        Assert.Equal(boxes + 1, game.nodeSwitchEvent.Count);
        // The cost is written into the re-roll question.
        Assert.Contains("20 Coins", game.popupReroll.tmp.Text);
        Assert.DoesNotContain("~", game.popupReroll.tmp.Text);
        // The spark's colour lies between the theme's two icon colours.
        var (idle, hover, c) = (game.theme!.iconIdleColor, game.theme.iconHoverColor, game.hintParticle.startColor);
        // Either theme colour may be the larger one in a channel, so the bounds are sorted for
        // each channel separately.
        Assert.InRange(c.R, Math.Min(idle.R, hover.R), Math.Max(idle.R, hover.R));
        Assert.InRange(c.G, Math.Min(idle.G, hover.G), Math.Max(idle.G, hover.G));
        Assert.InRange(c.B, Math.Min(idle.B, hover.B), Math.Max(idle.B, hover.B));

        // The game starts when the last cell has begun to grow, and the cover goes with it.
        float d = game.board.Open();
        app.Run(d - 0.02f);
        Assert.Equal(3, rules.calls.Count);
        app.Run(0.04f);
        // cover=0 in this entry means the cover is already gone when StartGame is called, not
        // merely by the end of the frame.
        Assert.Equal($"StartGame data=1 cost=20 cover=0 listeners={boxes + 1} cells=3", rules.calls[^1]);
        Assert.False(game.transCover.Active);
    }

    [Fact]
    public void While_the_board_opens_the_cover_takes_every_tap()
    {
        using var app = new SessionApp();
        var cell = app.Cell(0, 0);
        bool was = cell.isOn;

        app.Tap(app.game.btnMenu.btn);
        app.Tap(cell);

        Assert.Equal(was, cell.isOn);
        Assert.False(app.game.btnMenu.isOpen);
        // The same tap is repeated without the cover; only its success now proves that the cover
        // stopped the earlier one.
        app.FinishOpening();
        app.Tap(cell);
        Assert.NotEqual(was, cell.isOn);
    }

    [Fact]
    public void With_the_developer_option_the_board_solves_itself_a_second_after_the_start()
    {
        using var app = new SessionApp(beforeStart: _ => GameMan.ins!.autoSolveFromTop = true);
        app.FinishOpening();
        int wrong = app.board.GetWrongNodes().Count;
        // A board that began solved would make the checks below pass without the option doing
        // anything.
        Assert.True(wrong > 0);

        // The time grows with the work: 1.2 seconds for each wrong cell, so five of them get 6
        // seconds.
        app.Run(wrong * 1.2f);

        Assert.Empty(app.board.GetWrongNodes());
        Assert.True(app.game.ended && app.game.win);
    }

    /// <summary>
    /// The third row shows that the second pool alone is not enough: an addition board from it
    /// keeps length 1 and no zoom.
    /// </summary>
    [Theory]
    [InlineData(Game.MATH_BINARY, 0, 1, false)]
    [InlineData(Game.MATH_BINARY, 1, 2, true)]
    [InlineData(Game.MATH_ADD, 1, 1, false)]
    public void Binary_boards_of_the_second_pool_show_two_digits_and_the_zoom_display(int math, int pool, int length, bool zoom)
    {
        using var app = new SessionApp(math: math, pool: pool);

        Assert.Equal(length, app.game.binaryLength);
        Assert.Equal(zoom, app.game.enableZoomNode);
        // Checks the text and not the value, so a number that needs only one digit must still fill
        // the board's length.
        if (math == Game.MATH_BINARY)
            Assert.All(app.board.nodes.SelectMany(r => r), n => Assert.True(n.tmp.Text.Length >= length));
    }

    [Theory]
    [InlineData(Game.MODE_CASUAL, typeof(MD_0), true)]
    [InlineData(Game.MODE_EXPERT, typeof(MD_1), true)]
    [InlineData(Game.MODE_TIMED, typeof(MD_2), true)]
    [InlineData(Game.MODE_ENDLESS, typeof(MD_3), true)]
    [InlineData(Game.MODE_HOWTO, typeof(MD_4), true)]
    [InlineData(Game.MODE_CUSTOM, typeof(MD_5), true)]
    [InlineData(Game.MODE_FANCYAD, typeof(MD_99), true)]
    public void Every_known_mode_has_its_own_rules(int mode, Type type, bool ownRules)
    {
        var lines = new List<string>();
        Action<string> log = lines.Add;
        // The event is static, so the listener is removed in the finally block; otherwise a
        // throwing Create would leave it attached for later tests.
        DevLog.Written += log;
        Modifier rules;
        try
        {
            rules = Modifier.Create(mode);
        }
        finally
        {
            DevLog.Written -= log;
        }

        Assert.IsType(type, rules);
        // Only rules derived from MD_0 have keepsScore, so the others are checked by type and log
        // alone.
        if (rules is MD_0 casual)
            Assert.Equal(ownRules, casual.keepsScore);
        Assert.Equal(ownRules ? 0 : 1, lines.Count(l => l.Contains("has no rules of its own yet", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_mode_type_outside_the_table_has_no_rules()
    {
        // An unknown number must throw rather than quietly fall back to some other mode's rules.
        Assert.Throws<ArgumentOutOfRangeException>(() => Modifier.Create(6));
    }

    [Fact]
    public void The_header_shows_math_then_mode_then_size()
    {
        using var app = new SessionApp(mode: Game.MODE_EXPERT, cols: 4, rows: 4);
        var header = app.game.modeHeader;

        Assert.Equal("Addition · Expert", app.game.tmpHeader.Text);
        // Samples at 0.15, 0.35 and 0.85 seconds: first only the math part has grown, then the
        // mode part is under way with the size box still empty, and at last all three stand at
        // full size.
        app.Run(0.15f);
        Assert.True(header.mathSize > 0.5f);
        Assert.Equal(0f, header.modeSize);
        Assert.Equal(Vector2.Zero, header.sizeBox);
        app.Run(0.2f);
        Assert.True(header.modeSize > 0f);
        Assert.Equal(Vector2.Zero, header.sizeBox);
        app.Run(0.5f);
        Assert.Equal((1f, 1f), (header.mathSize, header.modeSize));
        Assert.Equal("4x4", header.tmpSize.Text);
        Assert.Equal(new Vector2(ModeHeader.SIZE_WIDTH, 1f), header.sizeBox);
    }
}
