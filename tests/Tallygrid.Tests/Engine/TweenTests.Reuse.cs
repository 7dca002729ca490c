using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Xunit;

namespace Tallygrid.Tests.Engine;

public partial class TweenTests
{
    // ---- Reuse by the owner ---------------------------------------------------------------------

    [Fact]
    public void An_ended_tween_handed_back_starts_again_as_a_new_one()
    {
        var tw = new Tweener();
        var e = new Entity();
        int completed = 0;
        var first = tw.MoveX(e, 4f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completed++).SetId("old");
        Step(tw, 0.1f, 20);
        Assert.True(first.IsComplete);

        var again = tw.MoveX(e, 0f, 1f, reuse: first);

        Assert.Same(first, again);
        Assert.True(again.IsActive);
        // Nothing of the old tween survives: no delay, default ease, no callback, no id.
        Assert.Equal(0f, again.Delay);
        Assert.Equal(Tweener.DefaultEase, again.Ease);
        Assert.False(tw.IsTweening("old"));
        Step(tw, 0.1f, 12);
        Assert.Equal(0f, e.LocalPosition.X, Eps);
        Assert.Equal(1, completed);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void A_tween_still_running_in_a_sequence_or_of_another_kind_is_never_reused()
    {
        var tw = new Tweener();
        var e = new Entity();
        var running = tw.Fade(e, 0f, 1f);
        Assert.NotSame(running, tw.Fade(e, 1f, 1f, reuse: running));

        var ended = tw.Fade(e, 0f, 0.1f);
        Step(tw, 0.2f, 1);
        Assert.NotSame(ended, tw.Value(0f, 1f, 0.1f, _ => { }, reuse: ended));
        // Any property of an entity is the same kind: a fade may come back as a scale.
        Assert.Same(ended, tw.Scale(e, 2f, 0.1f, reuse: ended));

        var seq = tw.CreateSequence();
        var child = tw.MoveY(e, 1f, 0.1f);
        seq.Append(child);
        Step(tw, 0.2f, 2);
        Assert.True(child.IsComplete);
        Assert.NotSame(child, tw.MoveY(e, 2f, 0.1f, reuse: child));
    }

    [Fact]
    public void A_tween_reused_from_a_callback_first_moves_on_the_next_update()
    {
        var tw = new Tweener();
        var e = new Entity();
        Tween? slot = null;
        // The call comes first, so the tween it restarts is still ahead of it in the same update.
        tw.DelayedCall(0.05f, () =>
        {
            slot!.Kill();
            slot = tw.MoveX(e, 5f, 1f, reuse: slot).SetEase(Ease.Linear);
        });
        slot = tw.MoveX(e, 10f, 1f).SetEase(Ease.Linear);
        var original = slot;
        tw.Update(0.1f);
        Assert.Same(original, slot);
        Assert.Equal(0f, e.LocalPosition.X, Eps);

        tw.Update(0.1f);

        Assert.Equal(0.5f, e.LocalPosition.X, 1e-4f);
        Assert.Equal(1, tw.ActiveCount);
    }
}
