/*
 * Runs the Game screen inside the test through SessionApp, stepping its time with Run and Step
 * instead of waiting. OpenWithMenu gives most tests one fixed board with three wrong cells and the
 * menu open; a test then calls Hint or taps its button and looks at the hint count, the spark, the
 * sounds since a mark and the logged events. The times matter: a hint is still in flight after 0.3
 * s and has landed by about 0.6 s, and hintAnimation is true in between. Landed turns the spark's
 * final position back into a cell.
 */
using Microsoft.Xna.Framework;
using Game = Tallygrid.Session.Game;
using Tallygrid.Puzzle;
using Tallygrid.Screens;
using Tallygrid.Session;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Session;

/// <summary>The hint: what it points at, its flight and landing, its guard, what it costs, and when there is nothing to give.</summary>
[Collection("Statics")]
public sealed class HintTests
{
    private static readonly int[,] OneToNine = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };

    // Wrong: (1, 0) and (1, 2) are on and should be off, (2, 0) is off and should be on.
    private static readonly string[] On = ["##.", "#.#", "..."];
    /// <summary>
    /// Compared with On row by row, the wrong cells hold 4, 6 and 7: the first two are to be
    /// switched off, the last on.
    /// </summary>
    private static readonly string[] Answers = ["##.", "...", "#.."];

    /// <summary>
    /// The opening is finished before the layout is replaced, and the half second lets the menu
    /// settle, so the hint button is in place when a test reads its position or taps it. The caller
    /// owns the returned app and disposes it.
    /// </summary>
    private static SessionApp OpenWithMenu(AppMan.Host channel = AppMan.Host.GooglePlay)
    {
        var app = new SessionApp(channel: channel);
        app.FinishOpening();
        app.LoadLayout(OneToNine, On, answers: Answers);
        app.game.OpenPanelMenu(true);
        app.Run(0.5f);
        return app;
    }

    /// <summary>
    /// Picks the cell nearest to the spark. It returns some cell even in mid-flight, so the answer
    /// means a landing place only once the flight is over, and it needs a spark that really flew.
    /// </summary>
    private static Node Landed(SessionApp app) =>
        app.board.nodes.SelectMany(r => r).OrderBy(n => Vector2.Distance(n.WorldPosition, app.game.hintParticle.LocalPosition)).First();

    [Fact]
    public void A_hint_spends_one_flies_from_the_hint_button_to_a_wrong_cell_and_zooms_it()
    {
        using var app = OpenWithMenu();
        var game = app.game;
        int hints = app.player.hint;
        // Read before the hint starts, as the flight's expected starting point.
        var from = game.panelMenu.btnHint.icon.WorldPosition;
        int t0 = app.Mark;

        game.Hint();

        Assert.Equal(hints - 1, app.player.hint);
        Assert.Equal(1, game.hintUsage);
        Assert.True(game.hintAnimation);
        Assert.True(game.hintParticle.Active);
        Assert.Equal(from, game.hintParticle.LocalPosition);
        Assert.Equal(["btn_2", "hint"], app.ClipsSince(t0));
        Assert.Equal(["c_hint_use()"], app.Events(Game.EVENT_HINT_USE));

        app.Run(0.3f);
        Assert.NotEqual(from, game.hintParticle.LocalPosition);
        Assert.Empty(app.Played("node_zoom", t0));
        // Brings the time to 0.3 + 0.31 = 0.61 s. Together with the checks before it, this pins
        // the landing between 0.3 s and 0.61 s.
        app.Run(0.31f);
        var cell = Landed(app);
        Assert.Equal(cell.WorldPosition, game.hintParticle.LocalPosition);
        Assert.Contains(cell, app.board.GetWrongNodes());
        Assert.Single(app.Played("node_zoom", t0));
        Assert.False(game.hintAnimation);
        // The hint points; it does not switch the cell.
        Assert.Equal(3, app.board.GetWrongNodes().Count);

        // The zoom grows and shrinks back within these 60 steps, so a single look at the end would
        // miss it. The largest scale seen is kept, with a tolerance because a step need not fall
        // exactly on the peak, while the final scale must be exactly one.
        float peak = 0;
        for (int i = 0; i < 60; i++)
        {
            app.Step();
            peak = Math.Max(peak, cell.Scale.X);
        }
        Assert.Equal(Game.HINT_ZOOM, peak, 0.02f);
        Assert.Equal(Vector2.One, cell.Scale);
        Assert.True(game.hintParticle.Active);
        // Two seconds after the hint the spark is put away.
        app.Run(0.8f);
        Assert.False(game.hintParticle.Active);
    }

    [Fact]
    public void Under_reduced_motion_the_hint_lands_on_the_same_beat_without_spark_or_zoom()
    {
        using var app = OpenWithMenu();
        var game = app.game;
        // Set before the hint so that it applies from the start of the flight.
        app.stage.Tweens.ReducedMotion = true;
        int t0 = app.Mark;

        game.Hint();
        Assert.False(game.hintParticle.Active);
        app.Run(0.3f);
        // The guard lasts as long as with motion, although nothing is seen flying.
        Assert.True(game.hintAnimation);
        Assert.Empty(app.Played("node_zoom", t0));
        app.Run(0.31f);
        Assert.False(game.hintAnimation);
        Assert.Single(app.Played("node_zoom", t0));
        for (int i = 0; i < 60; i++)
        {
            app.Step();
            // Checks the whole board because there is no spark to tell which cell was chosen.
            foreach (var n in app.board.nodes.SelectMany(r => r))
                Assert.Equal(Vector2.One, n.Scale);
        }
        Assert.False(game.hintParticle.Active);
    }

    [Fact]
    public void A_second_tap_while_the_spark_flies_is_ignored_without_sound_or_cost()
    {
        using var app = OpenWithMenu();
        var game = app.game;
        int hints = app.player.hint;
        app.Tap(game.panelMenu.btnHint);
        app.Run(0.3f);
        // Marked after the first hint's own sounds, so anything recorded later comes from the
        // second tap, including a mere button click.
        int t1 = app.Mark;

        app.Tap(game.panelMenu.btnHint);

        Assert.Empty(app.ClipsSince(t1));
        Assert.Equal(hints - 1, app.player.hint);
        Assert.Equal(1, game.hintUsage);
        Assert.Single(app.Events(Game.EVENT_HINT_USE));

        // Once it has landed the next tap gives the next hint.
        app.Run(0.3f);
        // By now 0.6 s have passed since the first tap. A count of hints - 2 after three taps
        // shows that the middle one was free and that the guard was released.
        app.Tap(game.panelMenu.btnHint);
        Assert.Equal(hints - 2, app.player.hint);
        Assert.Equal(2, app.Events(Game.EVENT_HINT_USE).Count);
    }

    [Fact]
    public void Hints_point_at_cells_to_switch_on_and_off_and_may_point_at_one_again()
    {
        using var app = OpenWithMenu();
        // Ten hints are about to be spent; without this supply they could run out, and the panel
        // would open instead of a flight.
        app.player.AddHint(10);
        // A fixed seed makes the choice of cells repeatable, which the checks for both kinds of
        // cell depend on.
        app.game.random = new Rng(4);
        var seen = new List<Node>();

        for (int i = 0; i < 10; i++)
        {
            app.game.Hint();
            // Outlasts the flight. A shorter wait would leave the guard up, so the next hint would
            // be ignored and Landed would measure a spark still on its way.
            app.Run(0.62f);
            seen.Add(Landed(app));
        }

        var wrong = app.board.GetWrongNodes();
        Assert.All(seen, n => Assert.Contains(n, wrong));
        Assert.Contains(seen, n => n.isOn);
        Assert.Contains(seen, n => !n.isOn);
        // Hints switch nothing, so the same three wrong cells stay available throughout: ten
        // landings can cover at most 3 different cells, and some must repeat.
        Assert.True(seen.Distinct().Count() < seen.Count);
    }

    [Theory]
    [InlineData(AppMan.Host.GooglePlay, true)]
    [InlineData(AppMan.Host.GameDistribution, true)]
    [InlineData(AppMan.Host.Steam, false)]
    public void With_no_hints_the_channels_that_sell_them_open_the_hint_panel(AppMan.Host channel, bool panel)
    {
        using var app = OpenWithMenu(channel);
        // Adds the negative of the current count, giving exactly zero whatever the player started
        // with.
        app.player.AddHint(-app.player.hint);
        int t0 = app.Mark;

        app.game.Hint();

        Assert.Equal(panel, app.game.panelGetHint.IsShown);
        // The button click sounds on every channel tested; the swoosh comes in addition where the
        // panel opens.
        Assert.Equal(panel ? ["btn_2", "swoosh"] : new[] { "btn_2" }, app.ClipsSince(t0));
        Assert.Equal(0, app.player.hint);
        Assert.False(app.game.hintAnimation);
        Assert.Empty(app.Events(Game.EVENT_HINT_USE));
    }

    [Fact]
    public void The_hint_panels_refill_button_opens_the_store()
    {
        using var app = OpenWithMenu(AppMan.Host.GooglePlay);
        app.player.AddHint(-app.player.hint);
        app.game.Hint();
        // Gives the panel time to come in before its button is tapped.
        app.Run(0.6f);

        app.Tap(app.game.panelGetHint.panelCoin.btnRefill);
        app.RunUntilScene("Store");

        Assert.Equal("Store", app.SceneName);
    }

    [Fact]
    public void With_no_wrong_cell_a_toast_says_so_and_the_hint_is_kept()
    {
        using var app = OpenWithMenu();
        // The position is the recorded solution, but no line reaches its target: nothing to point at.
        app.LoadLayout(OneToNine, On);
        // Read after the second layout, which was loaded without answers, so the comparison covers
        // the hint call alone.
        int hints = app.player.hint;

        app.game.Hint();

        Assert.Equal(Game.NO_HINT_TEXT, app.Warning);
        Assert.Equal(hints, app.player.hint);
        // Neither the game's usage count nor the event log may move: a hint that finds no cell
        // does not count as used.
        Assert.Equal(0, app.game.hintUsage);
        Assert.False(app.game.hintAnimation);
        Assert.False(app.game.hintParticle.Active);
        Assert.Empty(app.Events(Game.EVENT_HINT_USE));
    }
}
