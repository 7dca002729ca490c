/*
 * Taps and locks pieces of a running 3 x 3 game and follows the flash effects through the pool of
 * the static ObjectMan.ins. A flash is taken from the pool, attached to the touched piece and
 * animated; when done it turns inactive and reports itself ready, so a later touch can take it
 * again. The pool keeps its objects in the order they were added, which lets the tests pick
 * effects by index. app.Run moves the game clock past a flash's 0.3 s. Loading a screen leaves an
 * empty pool and destroys the old effects.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Puzzle;
using Tallygrid.Services;
using Tallygrid.Session;
using Xunit;
using Game = Tallygrid.Session.Game;

namespace Tallygrid.Tests.Board;

/// <summary>Touch flashes and the pool that reuses them within a screen.</summary>
[Collection("Statics")]
public sealed class PoolAndFlashTests
{
    /// <summary>
    /// Finishes the opening before replacing the layout with zeros, all on. The pool must be empty
    /// at the end, so the effects a test counts come from its own touches.
    /// </summary>
    private static TestApp Open3x3()
    {
        var app = TestApp.Start(Game.MATH_ADD, 3, 3);
        app.FinishOpening();
        app.LoadLayout(new int[3, 3], ["###", "###", "###"]);
        Assert.Empty(ObjectMan.ins!.pool);
        return app;
    }

    /// <summary>
    /// Returns a copy, so a list taken earlier can be compared with the pool later. The cast throws
    /// if the pool holds another kind of object.
    /// </summary>
    private static List<VFX> Effects() => ObjectMan.ins!.pool.Cast<VFX>().ToList();

    [Fact]
    public void A_flash_grows_and_fades_for_0_3_s_then_frees_itself()
    {
        using var app = Open3x3();
        var cell = app.Cell(1, 1);

        app.Tap(cell);

        var fx = Assert.Single(Effects());
        Assert.Same(cell, fx.Parent);
        Assert.Equal(Vector2.Zero, fx.LocalPosition);
        Assert.True(fx.Active);
        Assert.False(fx.IsPoolReady());
        // The cell was on, so the tap turned it off: the flash shows the state switched to.
        Assert.Equal(app.game.theme!.GetSprite("node_bg_off"), fx.sr.TexturePath);
        app.Run(0.1f);
        Assert.InRange(fx.Scale.X, 1.05f, 1.55f);
        Assert.InRange(fx.sr.Color.A, 10, 245);

        // Together with the 0.1 s above this makes 0.35 s, just past the flash's length.
        app.Run(0.25f);

        Assert.False(fx.Active);
        Assert.True(fx.IsPoolReady());
        // The colour must be back to full white, or the next use would start already faded.
        Assert.Equal(Color.White, fx.sr.Color);
        // Scale is animated on the effect and colour on its sprite, so both are checked; a tween
        // left on either would disturb the next flash.
        Assert.False(app.stage.Tweens.IsTweening(fx) || app.stage.Tweens.IsTweening(fx.sr));
    }

    [Fact]
    public void Effects_alive_together_each_take_an_object_and_a_later_one_reuses_the_first()
    {
        using var app = Open3x3();

        app.Tap(app.Cell(0, 0));
        app.Tap(app.Cell(0, 1));
        app.Tap(app.Cell(0, 2));

        var three = Effects();
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, fx => Assert.False(fx.IsPoolReady()));
        Assert.Equal([app.Cell(0, 0), app.Cell(0, 1), app.Cell(0, 2)], three.Select(fx => fx.Parent));

        app.Run(0.35f);
        Assert.All(three, fx => Assert.True(fx.IsPoolReady()));
        app.Tap(app.Cell(2, 2));

        // Same three objects in the same order: the fourth tap added none, and the first free one
        // was moved to the new cell.
        Assert.Equal(three, Effects());
        Assert.Same(app.Cell(2, 2), three[0].Parent);
        Assert.True(three[0].Active);
        Assert.All(three.Skip(1), fx => Assert.True(fx.IsPoolReady()));
    }

    [Fact]
    public void Box_taps_and_locks_flash_their_own_sprites()
    {
        using var app = Open3x3();
        var theme = app.game.theme!;

        app.Tap(app.BoxAt(Dir.East, 0));
        app.RightClick(app.Cell(1, 0));

        var effects = Effects();
        Assert.Equal(2, effects.Count);
        Assert.Equal(theme.GetSprite("box_bg"), effects[0].sr.TexturePath);
        Assert.Same(app.BoxAt(Dir.East, 0), effects[0].Parent);
        Assert.Equal(theme.GetSprite("node_lock_on"), effects[1].sr.TexturePath);
    }

    /// <summary>
    /// A second poolable kind, free unless told otherwise, to show that the pool tells kinds apart.
    /// </summary>
    private sealed class Marker : Entity, IPoolable
    {
        public bool ready = true;

        public bool IsPoolReady() => ready;
    }

    [Fact]
    public void The_pool_hands_out_only_free_living_objects_of_the_asked_kind()
    {
        // The test works on its own ObjectMan; the shared instance is put back in the finally
        // block even when an assertion fails.
        var saved = ObjectMan.ins;
        try
        {
            var man = new ObjectMan();
            var marker = man.GetFromPool(() => new Marker());

            // A free marker is no flash effect, and the reverse.
            var fx = man.GetFromPool(man.vfxPre);
            Assert.NotNull(fx);
            // This is a new factory, not the one used above, so the match is made on the kind of
            // object and not on the delegate.
            Assert.Same(marker, man.GetFromPool(() => new Marker()));
            Assert.Same(fx, man.GetFromPool(man.vfxPre));

            fx.isPoolReady = false;
            var second = man.GetFromPool(man.vfxPre);
            Assert.NotSame(fx, second);

            // The marker still reports ready, so only its being destroyed can keep it from being
            // handed out.
            marker.Destroy();
            var other = man.GetFromPool(() => new Marker());
            Assert.NotSame(marker, other);
            // The destroyed marker keeps its place in the list; it is passed over, not removed.
            Assert.Equal(new Entity[] { marker, fx, second, other }, man.pool);
        }
        finally
        {
            ObjectMan.ins = saved;
        }
    }

    [Fact]
    public void Opening_another_screen_empties_the_pool_and_drops_running_effects()
    {
        using var app = Open3x3();
        app.Tap(app.Cell(0, 0));
        // Lets the first flash end, so the next tap reuses its object and the pool still holds
        // just one.
        app.Run(0.4f);
        app.Tap(app.Cell(0, 1)); // still running when the screen closes
        var old = Effects();
        Assert.Single(old);

        app.stage.Scenes.LoadScene("Game");

        Assert.Empty(ObjectMan.ins!.pool);
        Assert.All(old, fx => Assert.True(fx.IsDestroyed));
        // app.game still refers to the closed screen, so the new game and its cells are reached
        // through the current scene.
        var game = (Game)app.stage.Scenes.Current!;
        Assert.NotSame(app.game, game);
        game.EnsureStarted();
        app.FinishOpening();
        app.Tap(game.board.nodes[0][0]);

        var fresh = Assert.Single(Effects());
        Assert.DoesNotContain(fresh, old);
        Assert.Same(game.board.nodes[0][0], fresh.Parent);
    }
}
