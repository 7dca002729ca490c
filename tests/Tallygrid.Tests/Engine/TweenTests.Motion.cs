/*
 * Checks reduced motion: movements show their end value as soon as they start, while delays,
 * completion and sequence positions keep their normal times. The tests set the flag on a tweener,
 * feed it time by hand and compare what the entity shows with what the tween reports. Fades,
 * colors and plain values still run gradually unless marked as motion.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Xunit;

namespace Tallygrid.Tests.Engine;

public partial class TweenTests
{
    // ---- Reduced motion -------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reduced_motion_shows_a_movement_at_its_end_at_once_and_keeps_every_timing(string kind)
    {
        var tw = new Tweener { ReducedMotion = true };
        var (tween, read, end) = Make(tw, kind, 0.4f);
        tween.SetDelay(0.1f);
        bool completed = false;
        tween.OnComplete(() => completed = true);
        bool motion = kind is "Move" or "MoveX" or "MoveY" or "Scale" or "ScaleUniform" or "Rotate";

        tw.Update(0.1f);
        Assert.NotEqual(end, read()); // still in its delay
        // Time is now 0.1 s past the delay: a movement already reads its end, a fade is a quarter
        // through, and neither may complete before 0.5 s.
        tw.Update(0.1f);
        Assert.Equal(motion, read() == end);
        Assert.False(completed);

        Step(tw, 0.1f, 3);
        Assert.Equal(end, read());
        Assert.True(completed);
    }

    [Fact]
    public void Reduced_motion_holds_endless_loops_still_and_covers_marked_values_and_sequences()
    {
        var tw = new Tweener { ReducedMotion = true };
        var pulse = new Entity { Scale = Vector2.One };
        // An endless pulse has no end to jump to, so it must rest at its start scale, not at 1.2.
        tw.Scale(pulse, 1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        float spacing = 0f;
        tw.Value(0f, 2f, 0.5f, v => spacing = v).SetMotion();
        var slide = new Entity();
        var seq = tw.CreateSequence();
        // The second move still waits for its place at 0.2 s, so 3 is shown first and -1 only
        // afterwards.
        seq.Append(tw.MoveX(slide, 3f, 0.2f)).Append(tw.MoveX(slide, -1f, 0.2f));

        tw.Update(0.05f);
        Assert.Equal(Vector2.One, pulse.Scale);
        Assert.Equal(2f, spacing);
        Assert.Equal(3f, slide.LocalPosition.X);
        Step(tw, 0.05f, 4);
        Assert.Equal(Vector2.One, pulse.Scale);
        Assert.Equal(-1f, slide.LocalPosition.X);

        // Turned off again, the next tweens move as usual.
        tw.ReducedMotion = false;
        var e = new Entity();
        tw.MoveX(e, 1f, 0.4f).SetEase(Ease.Linear);
        tw.Update(0.2f);
        Assert.Equal(0.5f, e.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_tween_handed_back_for_reuse_keeps_the_motion_rule_of_its_new_kind()
    {
        var tw = new Tweener { ReducedMotion = true };
        var e = new Entity();
        var fade = tw.Fade(e, 0f, 0.2f);
        Step(tw, 0.1f, 4);
        Assert.True(fade.IsComplete);
        // The ended fade comes back as a move: under reduced motion it shows its end at once.
        var move = tw.MoveX(e, 4f, 1f, reuse: fade);
        Assert.Same(fade, move);
        tw.Update(0.05f);
        Assert.True(move.IsMotion);
        Assert.Equal(4f, e.LocalPosition.X, Eps);
    }
}
