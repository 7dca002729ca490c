using Microsoft.Xna.Framework;

namespace Tallygrid.Engine.Tweens;

/// <summary>
/// The application's tween engine: makes tweens, sequences and delayed calls and advances them once a
/// frame in unscaled time. The stage owns one; <see cref="Current"/> is the last one created.
/// </summary>
/// <remarks>
/// <para>Order: tweens advance in the order they were made, so delayed calls with equal delays run in
/// the order scheduled. A tween made during <see cref="Update"/> (say from an OnComplete) first
/// advances on the next Update.</para>
/// <para>Killing: <see cref="Kill"/>, <see cref="KillAll"/> and <see cref="Tween.Kill"/> are safe at any
/// time, also from a callback running inside Update: a killed tween runs no further callbacks.
/// A tween whose target is a destroyed <see cref="Entity"/> is killed silently on its next update.</para>
/// <para>Exceptions: an exception thrown by a callback or setter propagates out of Update at once.
/// The tween that threw keeps the time it had reached (and counts as complete if it threw from
/// OnComplete); tweens not yet visited in that Update simply advance by the next one. The internal
/// lists are left consistent, so the tweener keeps working.</para>
/// </remarks>
public sealed class Tweener
{
    /// <summary>The ease of every tween unless set otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tweener? Current { get; private set; }

    /// <summary>
    /// For players who turn motion off: tweens that move, scale or turn something (and value tweens
    /// marked with <see cref="Tween.SetMotion"/>) show their end state as soon as they start, while
    /// keeping their timing, so every callback and the game's pace stay exactly the same. Fades and
    /// colour changes still play. Read from the tweener that made the tween as it renders, so switching
    /// it acts at once, also on tweens already running.
    /// </summary>
    public bool ReducedMotion { get; set; }

    // Top-level tweens in creation order. Tweens made during Update wait in `incoming` and join the
    // end of `running` when it returns. Lists only shrink at the end of Update, so killing from
    // anywhere never disturbs an iteration in progress.
    private readonly List<Tween> running = new();
    private readonly List<Tween> incoming = new();
    private bool updating;
    private long updateSerial;

    public Tweener()
    {
        Current = this;
    }

    /// <summary>Top-level tweens and sequences still active (a sequence counts once).</summary>
    public int ActiveCount => CountActive(running) + CountActive(incoming);

    /// <summary>Entries the engine still holds, killed ones included until the next update sweeps them.</summary>
    public int HeldCount => running.Count + incoming.Count;

    /// <summary>Advances every tween by <paramref name="dt"/> seconds (negative or NaN counts as 0).</summary>
    public void Update(float dt)
    {
        if (updating)
            throw new InvalidOperationException("Tweener.Update cannot be called from inside a tween callback.");
        if (!(dt > 0f))
            dt = 0f;
        updating = true;
        updateSerial++;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = running[i];
                if (tween.Sequence != null || !tween.IsActive || tween.BornInUpdate == updateSerial)
                    continue;
                if (tween.Target is Entity { IsDestroyed: true })
                {
                    tween.KillSilently();
                    continue;
                }
                tween.Goto(tween.ElapsedPrecise + dt);
            }
        }
        finally
        {
            updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var tween = running[r];
            if (tween.Sequence == null && tween.IsActive)
                running[w++] = tween;
            else
                tween.Listed = false;
        }
        running.RemoveRange(w, running.Count - w);
        for (int i = 0; i < incoming.Count; i++)
        {
            var tween = incoming[i];
            if (tween.Sequence == null && tween.IsActive)
                running.Add(tween);
            else
                tween.Listed = false;
        }
        incoming.Clear();
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.Owner = this;
        // A reused tween that has not left the lists yet keeps its place there.
        if (!tween.Listed)
        {
            (updating ? incoming : running).Add(tween);
            tween.Listed = true;
        }
        tween.BornInUpdate = updating ? updateSerial : -1;
        return tween;
    }

    /// <summary><paramref name="reuse"/> when it is an ended tween of that kind outside any sequence, else null.</summary>
    private static T? Reusable<T>(Tween? reuse) where T : Tween => reuse is T t && t.CanReuse ? t : null;

    /// <summary>
    /// Kills every active tween and sequence whose target or id equals <paramref name="target"/>,
    /// also inside sequences. With <paramref name="complete"/> each first jumps to its end and runs its
    /// OnComplete. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillIn(running, target, complete) + KillIn(incoming, target, complete);
    }

    private static int KillIn(List<Tween> list, object key, bool complete)
    {
        // Only the tweens present now: an OnComplete run by a completing kill may start new ones.
        int count = list.Count;
        int killed = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.Sequence != null || !tween.IsActive)
                continue;
            if (tween.Matches(key))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillMatching(key, complete);
            }
        }
        return killed;
    }

    /// <summary>
    /// Kills, without completing, every active tween and sequence (also inside sequences) whose target
    /// satisfies <paramref name="match"/>: one pass over the tweens however many targets match.
    /// Returns how many were killed.
    /// </summary>
    public int KillTargets(Func<object, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return KillIn(running, match) + KillIn(incoming, match);
    }

    private static int KillIn(List<Tween> list, Func<object, bool> match)
    {
        int count = list.Count;
        int killed = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.Sequence != null || !tween.IsActive)
                continue;
            if (tween.Target is { } target && match(target))
            {
                tween.Kill();
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillTargets(match);
            }
        }
        return killed;
    }

    /// <summary>Kills every tween without completing it and without running any callback (closing a screen).</summary>
    public void KillAll()
    {
        for (int i = 0; i < running.Count; i++)
            running[i].KillSilently();
        for (int i = 0; i < incoming.Count; i++)
            incoming[i].KillSilently();
        if (!updating)
            Compact();
    }

    /// <summary>Whether an active tween (also inside a sequence) has <paramref name="target"/> as target or id.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AnyMatching(running, target) || AnyMatching(incoming, target);
    }

    private static bool AnyMatching(List<Tween> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.Sequence != null || !tween.IsActive)
                continue;
            if (tween.Matches(key) || (tween is Sequence sequence && sequence.HasActiveMatching(key)))
                return true;
        }
        return false;
    }

    private static int CountActive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Sequence == null && list[i].IsActive)
                n++;
        return n;
    }

    // Factories. Each tween starts at once (after its delay) and reads its start value when it starts.

    // Reuse: a caller that keeps the tween it started may hand it back when starting the next one. An
    // ended tween of the same kind is then made new again instead of allocating another, so animations
    // started again and again (menus, taps) leave no garbage. Only its owner may hand it back: anyone
    // else holding it would see it start over.

    public Tween Move(Entity entity, Vector2 to, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.Position, to, duration, reuse);

    public Tween MoveX(Entity entity, float x, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.PositionX, new Vector2(x, 0f), duration, reuse);

    public Tween MoveY(Entity entity, float y, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.PositionY, new Vector2(y, 0f), duration, reuse);

    public Tween Scale(Entity entity, Vector2 to, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.Scale, to, duration, reuse);

    public Tween Scale(Entity entity, float uniform, float duration, Tween? reuse = null) =>
        Scale(entity, new Vector2(uniform, uniform), duration, reuse);

    /// <summary>Rotates to <paramref name="degrees"/> (absolute, counter-clockwise).</summary>
    public Tween Rotate(Entity entity, float degrees, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.Rotation, new Vector2(degrees, 0f), duration, reuse);

    /// <summary>Tweens <see cref="Entity.Alpha"/>, the group alpha of the node and its subtree.</summary>
    public Tween Fade(Entity entity, float alpha, float duration, Tween? reuse = null) =>
        Entity(entity, EntityProperty.Alpha, new Vector2(alpha, 0f), duration, reuse);

    private Tween Entity(Entity entity, EntityProperty property, Vector2 to, float duration, Tween? reuse)
    {
        NotNull(entity);
        var tween = Reusable<EntityTween>(reuse)?.Renew(entity, property, to, duration) ?? new EntityTween(entity, property, to, duration);
        return Add(tween);
    }

    /// <summary>Tweens only the alpha of the tint (0..1); the colour channels stay whatever they are.</summary>
    public Tween FadeColor(IColored colored, float alpha, float duration, Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(colored);
        var to = new Color((byte)0, (byte)0, (byte)0, ColorTween.AlphaByte(alpha));
        return Add(Reusable<ColorTween>(reuse)?.Renew(colored, to, true, duration) ?? new ColorTween(colored, to, alphaOnly: true, duration));
    }

    public Tween ColorTo(IColored colored, Color to, float duration, Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return Add(Reusable<ColorTween>(reuse)?.Renew(colored, to, false, duration) ?? new ColorTween(colored, to, alphaOnly: false, duration));
    }

    /// <summary>Feeds <paramref name="setter"/> values from <paramref name="from"/> to <paramref name="to"/>; no target unless set.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reusable<ValueTween>(reuse)?.Renew(from, to, duration, setter) ?? new ValueTween(from, to, duration, setter));
    }

    /// <summary>Runs <paramref name="callback"/> once <paramref name="delay"/> seconds have passed; no target unless set.</summary>
    public Tween DelayedCall(float delay, Action callback, Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Reusable<CallTween>(reuse)?.Renew(callback) ?? new CallTween(callback);
        call.SetDelay(delay);
        return Add(call);
    }

    public Sequence CreateSequence() => Add(new Sequence());

    private static Entity NotNull(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return entity;
    }
}
