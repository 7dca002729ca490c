/*
 * Checks the tween engine by feeding a Tweener time by hand, with no clock or game loop, so that a
 * test decides exactly where an update falls. A test creates tweens, sets their options before the
 * first Update, steps, and then reads both the target's value and the tween's own state. Step,
 * Make and Kinds are shared by the class's other tests, so a change to them reaches reduced motion
 * and reuse as well. Many expected numbers rest on the default out-quad ease, which gives 0.75 at
 * half time; tests that want straight proportions set Linear.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Xunit;

namespace Tallygrid.Tests.Engine;

public partial class TweenTests
{
    /// <summary>
    /// Tolerance for values read in mid-flight. End values are mostly compared without it, because
    /// a tween must land on its end exactly and not merely near it.
    /// </summary>
    private const float Eps = 1e-5f;

    private sealed class Swatch : IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Feeds equal slices one by one instead of their sum, so rounding builds up as it would over
    /// frames and callbacks run in the update they belong to.
    /// </summary>
    private static void Step(Tweener tw, float dt, int times)
    {
        for (int i = 0; i < times; i++)
            tw.Update(dt);
    }

    // ---- Easing ---------------------------------------------------------------------------------

    public static TheoryData<Ease, float> MidValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InSine, 0.2928932f }, { Ease.OutSine, 0.7071068f }, { Ease.InOutSine, 0.5f },
        { Ease.InCirc, 0.1339746f }, { Ease.OutCirc, 0.8660254f }, { Ease.InOutCirc, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.OutElastic, 1.015625f }, { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(MidValues))]
    public void Ease_starts_at_zero_ends_at_one_and_matches_its_curve_midway(Ease ease, float mid)
    {
        // The ends are compared exactly because a raw curve can miss them: the usual InExpo
        // formula, 2^(10t - 10), gives about 0.001 at t = 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 1e-5f);
    }

    [Fact]
    public void Every_ease_is_in_the_table_and_out_of_range_progress_is_clamped()
    {
        // A new Ease member makes the counts differ until it gets a midway value in the table.
        Assert.Equal(Enum.GetValues<Ease>().Length, MidValues.Count());
        // The Back curves show a missing clamp clearly, since they run far outside 0 to 1 when
        // progress does: InBack at 2 would be nearly 15.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 2f));
    }

    // ---- Values and timing ----------------------------------------------------------------------

    public static TheoryData<string> Kinds => new()
    {
        "Move", "MoveX", "MoveY", "Scale", "ScaleUniform", "Rotate", "Fade", "FadeColor", "ColorTo", "Value",
    };

    /// <summary>Starts a tween of the given kind and returns a reader of "the value", a description of it.</summary>
    private static (Tween Tween, Func<string> Read, string End) Make(Tweener tw, string kind, float duration)
    {
        // The start values differ from the end values used below, so a test can tell "not there
        // yet" from "arrived". Mostly they are fractions a float can't hold exactly, which exposes
        // an end value computed from start plus difference instead of being set outright.
        var e = new Entity { LocalPosition = new Vector2(0.1f, 0.2f), Scale = new Vector2(0.7f, 0.7f), Rotation = 10f, Alpha = 0.9f };
        var sw = new Swatch { Color = new Color(10, 20, 30, 40) };
        float value = 0f;
        Func<string> pos = () => e.LocalPosition.ToString();
        // Values are compared as text so that vectors, floats and colors share one return type;
        // "R" keeps all the digits of a float. The expected end includes what the tween must leave
        // alone: MoveX keeps Y at 0.2, and FadeColor changes only alpha, to 0.2 * 255 = 51. A name
        // missing from the arms falls through to the plain value tween.
        return kind switch
        {
            "Move" => (tw.Move(e, new Vector2(0.3f, -7.1f), duration), pos, new Vector2(0.3f, -7.1f).ToString()),
            "MoveX" => (tw.MoveX(e, 0.7f, duration), pos, new Vector2(0.7f, 0.2f).ToString()),
            "MoveY" => (tw.MoveY(e, 0.7f, duration), pos, new Vector2(0.1f, 0.7f).ToString()),
            "Scale" => (tw.Scale(e, new Vector2(1.3f, 0.1f), duration), () => e.Scale.ToString(), new Vector2(1.3f, 0.1f).ToString()),
            "ScaleUniform" => (tw.Scale(e, 1.3f, duration), () => e.Scale.ToString(), new Vector2(1.3f).ToString()),
            "Rotate" => (tw.Rotate(e, -33.3f, duration), () => e.Rotation.ToString("R"), (-33.3f).ToString("R")),
            "Fade" => (tw.Fade(e, 0.3f, duration), () => e.Alpha.ToString("R"), 0.3f.ToString("R")),
            "FadeColor" => (tw.FadeColor(sw, 0.2f, duration), () => sw.Color.ToString(), new Color(10, 20, 30, 51).ToString()),
            "ColorTo" => (tw.ColorTo(sw, new Color(200, 100, 0, 255), duration), () => sw.Color.ToString(), new Color(200, 100, 0, 255).ToString()),
            _ => (tw.Value(0.1f, 0.3f, duration, v => value = v), () => value.ToString("R"), 0.3f.ToString("R")),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_lands_exactly_on_its_end_value_when_its_time_is_fed(string kind)
    {
        var tw = new Tweener();
        var (tween, read, end) = Make(tw, kind, 0.3f);
        tween.SetDelay(0.2f);

        // Delay and duration make 0.5 s, so four steps stop one short of the end and the fifth
        // must land on it.
        Step(tw, 0.1f, 4);
        Assert.NotEqual(end, read());
        Assert.False(tween.IsComplete);

        tw.Update(0.1f);
        Assert.Equal(end, read());
        Assert.True(tween.IsComplete);
        Assert.Equal(0, tw.ActiveCount);
    }

    /// <summary>
    /// The steps add up to delay plus duration only on paper, since 0.1 and 1/60 are inexact
    /// floats; the engine must neither finish a step early nor need one more. In the last row the
    /// 0.1 s delay ends inside the first 0.2 s step, and the remainder must count towards the
    /// movement.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.1f, 3)]
    [InlineData(0.5f, 0f, 1f / 60, 30)]
    [InlineData(1f, 0.25f, 1f / 60, 75)]
    [InlineData(0.7f, 0.1f, 0.2f, 4)]
    public void Delay_plus_duration_fed_in_steps_completes_on_the_last_step_not_before(float duration, float delay, float dt, int steps)
    {
        var tw = new Tweener();
        var e = new Entity();
        var tween = tw.MoveX(e, 5f, duration).SetDelay(delay);

        Step(tw, dt, steps - 1);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(5f, e.LocalPosition.X);

        tw.Update(dt);
        Assert.True(tween.IsComplete);
        Assert.Equal(5f, e.LocalPosition.X);
    }

    [Fact]
    public void Value_waits_out_the_delay_then_follows_the_default_out_quad_ease()
    {
        var tw = new Tweener();
        var seen = new List<float>();
        tw.Value(0f, 1f, 1f, seen.Add).SetDelay(0.5f);

        // The two steps end exactly on the delay, and even then the setter is not called with the
        // start value.
        Step(tw, 0.25f, 2);
        Assert.Empty(seen);

        tw.Update(0.5f);
        Assert.Equal(0.75f, Assert.Single(seen), Eps);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_not_when_created()
    {
        var tw = new Tweener();
        var e = new Entity { LocalPosition = new Vector2(0f, 0f) };
        tw.Move(e, new Vector2(10f, 10f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        tw.Update(0.25f);
        Assert.Equal(Vector2.Zero, e.LocalPosition);
        e.LocalPosition = new Vector2(4f, 2f); // moved by something else while the tween waits

        // The first of these steps uses up the delay and the other two are half of the move: 4 + 6
        // * 0.5 = 7 and 2 + 8 * 0.5 = 6. A start captured at creation would give 5 and 5.
        Step(tw, 0.25f, 3); // 0.5 s into the tween itself
        Assert.Equal(7f, e.LocalPosition.X, Eps);
        Assert.Equal(6f, e.LocalPosition.Y, Eps);
    }

    [Fact]
    public void A_tween_delayed_until_another_ends_continues_from_its_end_even_if_made_first()
    {
        var tw = new Tweener();
        var e = new Entity();
        // Made first, this tween's delay runs out in the same update in which the other one
        // reaches 9. It must not take its start before that 9 is written; then a third of the way
        // back from 9 to 0 gives 6.
        var second = tw.MoveX(e, 0f, 0.3f).SetDelay(0.3f).SetEase(Ease.Linear);
        tw.MoveX(e, 9f, 0.3f).SetEase(Ease.Linear);

        Step(tw, 0.1f, 3);
        Assert.Equal(9f, e.LocalPosition.X);

        tw.Update(0.1f);
        Assert.Equal(6f, e.LocalPosition.X, 1e-4f);
        Step(tw, 0.1f, 2);
        Assert.Equal(0f, e.LocalPosition.X);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_complete_once_on_the_start_value()
    {
        var tw = new Tweener();
        float v = -1f;
        int completes = 0;
        // The loop count is in passes, so two Yoyo passes are one trip there and back. The whole
        // takes 2 s, and the end is the start value 0.
        tw.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);

        var expected = new[] { 0.5f, 1f, 0.5f };
        foreach (var x in expected)
        {
            tw.Update(0.5f);
            Assert.Equal(x, v, Eps);
        }
        Assert.Equal(0, completes);
        tw.Update(0.5f);
        Assert.Equal(0f, v);
        Assert.Equal(1, completes);
        Step(tw, 0.5f, 4);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_and_endless_loops_never_complete()
    {
        var tw = new Tweener();
        var e = new Entity();
        tw.MoveX(e, 2f, 1f).SetEase(Ease.Linear).SetLoops(3);
        var endless = tw.Fade(e, 0f, 0.4f).SetLoops(-1, LoopType.Yoyo);

        // One and a half passes of one second each: the second pass began again from 0 and is half
        // way to 2.
        tw.Update(1.5f);
        Assert.Equal(1f, e.LocalPosition.X, Eps);
        tw.Update(1.5f);
        Assert.Equal(2f, e.LocalPosition.X);
        Assert.Equal(1, tw.ActiveCount);

        // Some 2500 passes go by in a single update; the value must still lie between the two ends
        // of the fade.
        tw.Update(1000f);
        Assert.True(endless.IsActive);
        Assert.InRange(e.Alpha, 0f, 1f);
    }

    // ---- Sequences ------------------------------------------------------------------------------

    [Fact]
    public void Sequence_places_append_join_insert_interval_and_callbacks_on_one_timeline()
    {
        var tw = new Tweener();
        var e = new Entity();
        var log = new List<string>();
        var seq = tw.CreateSequence();
        // On the timeline the move takes 0 to 1 with the fade joined at 0, the interval runs to
        // 1.5, where the callback sits, and the second move ends at 2.5. The inserts name their
        // own times and don't shift what was appended; the rotation from 2 to 3 makes the total 3.
        seq.Append(tw.MoveX(e, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(tw.Fade(e, 0f, 0.5f).OnComplete(() => log.Add("join")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("cb@1.5"))
            .Append(tw.MoveX(e, 3f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("cb@0.25"))
            .Insert(2f, tw.Rotate(e, 90f, 1f));
        seq.OnComplete(() => log.Add("done"));

        Assert.Equal(3f, seq.Duration, Eps);
        // Tweens taken into a sequence stop counting on their own; only the sequence is active.
        Assert.Equal(1, tw.ActiveCount);

        tw.Update(0.25f);
        Assert.Equal(new[] { "cb@0.25" }, log);
        tw.Update(0.25f);
        Assert.Equal(new[] { "cb@0.25", "join" }, log);
        Assert.Equal(0f, e.Alpha);

        tw.Update(0.5f);
        Assert.Equal(1f, e.LocalPosition.X);
        Assert.Equal("a", log[^1]);
        Step(tw, 0.25f, 2);
        Assert.Equal("cb@1.5", log[^1]);
        Assert.Equal(1f, e.LocalPosition.X);

        tw.Update(0.5f); // 2.0: second move starts from where the first one ended
        Assert.Equal(2f, e.LocalPosition.X, Eps);
        Assert.Equal(0f, e.Rotation);

        tw.Update(0.5f);
        Assert.Equal("cb@1.5", log[^1]);
        tw.Update(0.5f);
        Assert.Equal(3f, e.LocalPosition.X);
        Assert.Equal(90f, e.Rotation);
        Assert.Equal(new[] { "cb@0.25", "join", "a", "cb@1.5", "done" }, log);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void One_large_step_through_a_sequence_runs_every_child_in_timeline_order()
    {
        var tw = new Tweener();
        var e = new Entity();
        var log = new List<string>();
        var seq = tw.CreateSequence();
        // Children and callbacks run by their time on the timeline, not by the order in which they
        // were added. Each callback must see the values of its own moment, although one update
        // covers the whole sequence: "quarter" reads the first move half done, not finished.
        seq.Append(tw.MoveX(e, 4f, 0.5f).OnComplete(() => log.Add($"first {e.LocalPosition.X}")))
            .Append(tw.MoveX(e, 8f, 0.5f).OnComplete(() => log.Add($"second {e.LocalPosition.X}")))
            .InsertCallback(0.25f, () => log.Add($"quarter {e.LocalPosition.X}"))
            .InsertCallback(0f, () =>
            {
                log.Add("start");
                e.LocalPosition = new Vector2(2f, 0f); // placed after the first move, yet it must see this
            })
            .SetDelay(0.5f);

        // This update ends exactly on the delay, so the callback placed at time 0 must still wait
        // for the next one.
        tw.Update(0.5f);
        Assert.Empty(log);
        tw.Update(10f);
        Assert.Equal(new[] { "start", "quarter 3.5", "first 4", "second 8" }, log); // out-quad at half: 2 + 2 * 0.75
    }

    [Fact]
    public void A_looping_sequence_replays_its_children_and_callbacks_each_cycle()
    {
        var tw = new Tweener();
        var e = new Entity();
        int beats = 0;
        var seq = tw.CreateSequence();
        seq.Append(tw.Scale(e, 1.2f, 0.5f)).Append(tw.Scale(e, 1f, 0.5f)).AppendCallback(() => beats++);
        seq.SetLoops(3);

        // A cycle lasts 1 s, so at 1.25 s one beat has sounded and the first scale is under way
        // again. Seven more steps reach 3 s, where the third beat and the end of the sequence
        // coincide.
        Step(tw, 0.25f, 5);
        Assert.Equal(1, beats);
        Assert.True(e.Scale.X > 1f);

        Step(tw, 0.25f, 7);
        Assert.Equal(3, beats);
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector2.One, e.Scale);
    }

    [Fact]
    public void Sequences_reject_tweens_they_cannot_drive()
    {
        var tw = new Tweener();
        var e = new Entity();
        var running = tw.MoveX(e, 1f, 1f);
        // Starts the tween, which is what makes it unfit for a sequence; the children accepted in
        // these tests have not been updated before.
        tw.Update(0.1f);
        var seq = tw.CreateSequence();

        Assert.Throws<ArgumentException>(() => seq.Append(running));
        // An endless child has no end after which the next one could be placed.
        Assert.Throws<ArgumentException>(() => seq.Append(tw.Fade(e, 0f, 1f).SetLoops(-1)));
        Assert.Throws<NotSupportedException>(() => seq.SetLoops(2, LoopType.Yoyo));

        var child = tw.Fade(e, 0f, 1f);
        seq.Append(child);
        // A child belongs to one sequence, and once there its timing is fixed, because the places
        // of later children were worked out from it.
        Assert.Throws<ArgumentException>(() => tw.CreateSequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));

        // After its first update the sequence's own timeline is closed to additions too.
        tw.Update(0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    // ---- Delayed calls and ordering -------------------------------------------------------------

    [Fact]
    public void Delayed_calls_with_equal_delays_run_in_the_order_scheduled()
    {
        var tw = new Tweener();
        var order = new List<int>();
        // Calls that fall due together keep the order in which they were scheduled, while the 0.2
        // s call, scheduled third, still runs first.
        tw.DelayedCall(0.5f, () => order.Add(1));
        tw.DelayedCall(0.5f, () => order.Add(2));
        tw.DelayedCall(0.2f, () => order.Add(0));
        tw.DelayedCall(0.5f, () => order.Add(3));

        Step(tw, 0.1f, 2);
        Assert.Equal(new[] { 0 }, order);
        Step(tw, 0.1f, 2);
        Assert.Equal(new[] { 0 }, order);
        tw.Update(0.1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
    }

    [Fact]
    public void Tweens_made_during_Update_first_advance_on_the_next_Update()
    {
        var tw = new Tweener();
        Tween? late = null;
        bool called = false;
        tw.DelayedCall(0.1f, () =>
        {
            late = tw.Value(0f, 1f, 1f, _ => { });
            // Even a zero delay waits for the next Update; otherwise a call that schedules itself
            // again without delay would never let the current one finish.
            tw.DelayedCall(0f, () => called = true);
        });

        tw.Update(0.1f);
        Assert.NotNull(late);
        Assert.Equal(0f, late!.Elapsed);
        Assert.False(called);
        Assert.Equal(2, tw.ActiveCount);

        tw.Update(0.1f);
        Assert.Equal(0.1f, late.Elapsed, Eps);
        Assert.True(called);
    }

    // ---- Killing --------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_its_tweens_and_sequence_children_only(bool complete)
    {
        var tw = new Tweener();
        var e = new Entity();
        var other = new Entity();
        int completes = 0;
        tw.MoveX(e, 10f, 1f).OnComplete(() => completes++);
        tw.Fade(e, 0f, 1f).SetDelay(5f).OnComplete(() => completes++);
        // The sequence holds a child for each entity. Killing by the first must take only the
        // rotation and leave the sequence running for the other.
        tw.CreateSequence().Append(tw.Rotate(e, 90f, 1f)).Append(tw.MoveY(other, 3f, 1f));
        var bystander = tw.MoveX(other, 10f, 1f);
        tw.Update(0.5f);
        float midX = e.LocalPosition.X;

        // The three are the move, the fade still waiting in its delay, and the rotation inside the
        // sequence. With complete set they jump to their ends, the waiting fade included, but only
        // two of them carry a completion callback.
        Assert.Equal(3, tw.Kill(e, complete));

        Assert.False(tw.IsTweening(e));
        Assert.True(tw.IsTweening(other));
        Assert.Equal(complete ? 10f : midX, e.LocalPosition.X);
        Assert.Equal(complete ? 0f : 1f, e.Alpha);
        Assert.Equal(complete ? 90f : e.Rotation, e.Rotation);
        Assert.Equal(complete ? 2 : 0, completes);
        Assert.Equal(0, tw.Kill(e, complete));

        tw.Update(0.5f);
        Assert.True(bystander.IsComplete);
        Assert.Equal(complete ? 2 : 0, completes);
    }

    [Fact]
    public void Kill_matches_ids_and_targets_set_on_value_tweens_and_delayed_calls()
    {
        var tw = new Tweener();
        var owner = new object();
        bool fired = false;
        // A value tween and a delayed call have no entity to be found by, so the target or id set
        // here is what Kill matches.
        tw.Value(0f, 1f, 1f, _ => { }).SetTarget(owner);
        tw.DelayedCall(1f, () => fired = true).SetId("toast");

        Assert.True(tw.IsTweening("toast"));
        Assert.Equal(1, tw.Kill(owner));
        // Completing a delayed call runs its action at once, without waiting for an Update.
        Assert.Equal(1, tw.Kill("toast", complete: true));
        Assert.True(fired);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void KillAll_from_a_callback_inside_Update_stops_everything_silently()
    {
        var tw = new Tweener();
        var e = new Entity();
        var log = new List<string>();
        // Declared before it is assigned because the update callback below reads the variable
        // itself.
        Tween closer = null!;
        closer = tw.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => log.Add("closer complete")).OnUpdate(() =>
        {
            if (closer.Elapsed < 0.5f - Eps)
                return;
            log.Add("closing");
            // This runs at the closer's last moment, before its own completion callback, which
            // must then stay silent. The tweens behind it in this update must not run either, but
            // the call scheduled on the next line survives, as it is made after the kill.
            tw.KillAll();
            tw.DelayedCall(0.1f, () => log.Add("next screen"));
        });
        tw.DelayedCall(0.5f, () => log.Add("same frame"));
        tw.MoveX(e, 1f, 0.5f).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete"));
        var seq = tw.CreateSequence();
        var seqChild = tw.Rotate(e, 45f, 1f);
        seq.AppendInterval(0.5f).AppendCallback(() => log.Add("seq")).Append(seqChild);

        tw.Update(0.25f);
        // Drops the "update" entry of the first step, so the log holds only what happens from the
        // kill onwards.
        log.Clear();
        tw.Update(0.25f);

        Assert.Equal(new[] { "closing" }, log);
        Assert.NotEqual(1f, e.LocalPosition.X);
        Assert.True(seq.IsKilled);
        Assert.True(seqChild.IsKilled);
        Assert.Equal(1, tw.ActiveCount);

        tw.Update(0.1f);
        Assert.Equal(new[] { "closing", "next screen" }, log);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_entity_is_dropped_silently_also_inside_a_sequence()
    {
        var tw = new Tweener();
        var doomed = new Entity();
        var kept = new Entity();
        int completes = 0;
        tw.MoveX(doomed, 5f, 1f).OnComplete(() => completes++);
        var seq = tw.CreateSequence();
        // The fades run side by side, so losing the destroyed entity's child must neither hold up
        // the other one nor keep the sequence from completing at 1 s.
        seq.Append(tw.Fade(doomed, 0f, 1f).OnComplete(() => completes++)).Join(tw.Fade(kept, 0f, 1f));
        tw.Update(0.5f);
        float x = doomed.LocalPosition.X;

        doomed.Destroy();
        tw.Update(0.5f);

        Assert.Equal(x, doomed.LocalPosition.X);
        Assert.Equal(0, completes);
        Assert.False(tw.IsTweening(doomed));
        Assert.Equal(0f, kept.Alpha);
        Assert.True(seq.IsComplete);
    }

    // ---- Robustness -----------------------------------------------------------------------------

    [Fact]
    public void A_throwing_callback_propagates_and_leaves_the_tweener_working()
    {
        var tw = new Tweener();
        var e = new Entity();
        int calls = 0;
        var bad = tw.DelayedCall(0.1f, () =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        var after = tw.MoveX(e, 1f, 0.2f);

        Assert.Throws<InvalidOperationException>(() => tw.Update(0.1f));
        // The call counts as complete although its action threw, which is why it isn't run again.
        // The Update below also shows that the tweener no longer regards itself as being inside an
        // update after the exception.
        Assert.True(bad.IsComplete);
        Assert.Equal(1, tw.ActiveCount);

        tw.Update(0.2f); // the unvisited tween resumes; the failed call is not retried
        Assert.Equal(1, calls);
        Assert.True(after.IsComplete);
        Assert.Equal(1f, e.LocalPosition.X);
    }

    [Fact]
    public void Invalid_arguments_and_reentrant_Update_are_refused()
    {
        var tw = new Tweener();
        var e = new Entity();
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.MoveX(e, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.DelayedCall(-1f, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.MoveX(e, 1f, 1f).SetLoops(0));
        Assert.Equal(1, tw.ActiveCount); // the refused delayed call was never scheduled

        // The inner Update throws inside the callback, and the exception passes out through the
        // outer one, where it is caught here.
        tw.DelayedCall(0f, () => tw.Update(0.1f));
        Assert.Throws<InvalidOperationException>(() => tw.Update(0.1f));
    }

    [Fact]
    public void Steady_Update_allocates_nothing()
    {
        var tw = new Tweener();
        var swatch = new Swatch();
        float sink = 0f;
        for (int i = 0; i < 50; i++)
        {
            var e = new Entity();
            var tween = (i % 5) switch
            {
                0 => tw.Move(e, new Vector2(i, -i), 0.5f + i * 0.01f),
                1 => tw.Scale(e, 2f, 0.3f).SetEase(Ease.OutElastic),
                2 => tw.Rotate(e, 180f, 0.7f).SetEase(Ease.InOutBack),
                3 => tw.ColorTo(swatch, Color.Red, 0.4f),
                _ => tw.Value(0f, 1f, 0.6f, v => sink = v).OnUpdate(() => sink += 1f),
            };
            // As 5 is odd, both loop types occur with each of the five kinds. Endless loops keep
            // the whole set running throughout the measurement.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        var pulse = new Entity();
        var seq = tw.CreateSequence();
        seq.Append(tw.Scale(pulse, 1.1f, 0.2f)).Append(tw.Scale(pulse, 1f, 0.2f)).AppendCallback(() => sink -= 1f);
        seq.SetLoops(-1);

        // Warms up first, so that one-time costs such as compiling methods and growing lists fall
        // before the measurement.
        Step(tw, 1f / 60, 100);
        // The least of three runs: the runtime's own work (a method compiled again on the fly) may
        // land in one of them; garbage made by the updates would show in every run.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // Counts the allocations of this thread only, so tests running in parallel don't
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(tw, 1f / 60, 1000);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Fifty single tweens and the sequence, whose two children are not counted; nothing
        // dropped out and made the measurement easier.
        Assert.Equal(51, tw.ActiveCount);
    }
}
