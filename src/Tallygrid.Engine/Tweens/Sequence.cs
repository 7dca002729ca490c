namespace Tallygrid.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it are driven by the
/// sequence alone; build it right after <see cref="Tweener.CreateSequence"/>, before its first update.
/// </summary>
/// <remarks>
/// Each child occupies its own delay + duration x loops from its place on the timeline. Children are
/// driven in order of their place (ties in the order added), so a tween appended after another on the
/// same property reads its start value after the earlier one has written its end value. A looping
/// sequence replays its children from the start values they read on the first pass and runs its
/// callbacks again each cycle; only <see cref="LoopType.Restart"/> is supported.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly struct Entry
    {
        public readonly double Start;
        public readonly Tween Tween;

        public Entry(double start, Tween tween)
        {
            Start = start;
            Tween = tween;
        }
    }

    private readonly List<Entry> entries = new();
    private double length;
    private double lastAppendStart;
    private long cycle;
    private double position;
    private bool cycleBegun;

    internal Sequence()
        : base(null, 0f)
    {
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => entries.Count;

    /// <summary>Places <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        double at = length;
        Place(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start together with the last appended one (at 0 if none).</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastAppendStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Place(CheckTime(atTime), tween);
        return this;
    }

    /// <summary>Extends the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfFrozen();
        length += CheckTime(seconds);
        Duration = (float)length;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(length, new CallTween(callback));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(CheckTime(atTime), new CallTween(callback));
        return this;
    }

    private static double CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times must be finite and not negative.");
        return seconds;
    }

    private void ThrowIfFrozen()
    {
        if (IsStarted || ElapsedPrecise > 0 || !IsActive)
            throw new InvalidOperationException("A sequence cannot be changed once it has begun playing.");
        if (Sequence != null)
            throw new InvalidOperationException("A sequence cannot be changed once it is inside another sequence.");
    }

    private void Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfFrozen();
        if (tween == this)
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Sequence != null)
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.IsStarted || tween.ElapsedPrecise > 0 || !tween.IsActive)
            throw new ArgumentException("Only a tween that has not been updated yet can join a sequence.", nameof(tween));
        double span = tween.Span;
        if (double.IsInfinity(span))
            throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", nameof(tween));

        tween.Sequence = this;
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > at)
            i--;
        entries.Insert(i, new Entry(at, tween));
        length = Math.Max(length, at + span);
        Duration = (float)length;
    }

    private protected override bool SupportsYoyo => false;

    private protected override void Render(long cycle, double position)
    {
        if (cycle != this.cycle && !NextCycle(cycle))
            return;
        Advance(position);
    }

    private protected override void RenderFinal()
    {
        long last = Loops > 0 ? Loops - 1 : cycle;
        if (cycle != last && !NextCycle(last))
            return;
        FinishCycle();
    }

    /// <summary>Finishes the current cycle and rewinds the children for <paramref name="next"/>; false if killed meanwhile.</summary>
    private bool NextCycle(long next)
    {
        FinishCycle();
        if (!IsActive)
            return false;
        for (int i = 0; i < entries.Count; i++)
            entries[i].Tween.Rewind();
        position = 0;
        cycleBegun = false;
        cycle = next;
        return true;
    }

    private void FinishCycle()
    {
        Advance(length);
        // Float slack between the timeline length and the children's ends: make sure all of them are done.
        if (IsActive)
            DriveTo(0, toEnd: true);
    }

    /// <summary>
    /// Moves the timeline forward to <paramref name="to"/>, stopping at every start and end of a child in
    /// between, so that a long step runs starts, ends and callbacks in the order they lie on the timeline.
    /// </summary>
    private void Advance(double to)
    {
        if (!cycleBegun)
        {
            // Whatever sits at the very start of the cycle (a callback at 0) happens before anything later.
            cycleBegun = true;
            DriveTo(position, toEnd: false);
            if (!IsActive)
                return;
        }
        double at = position;
        while (true)
        {
            double next = to;
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (!entry.Tween.IsActive)
                    continue;
                double start = entry.Start;
                double end = start + entry.Tween.Span;
                if (start > at + Epsilon && start < next - Epsilon)
                    next = start;
                if (end > at + Epsilon && end < next - Epsilon)
                    next = end;
            }
            DriveTo(next, toEnd: false);
            if (!IsActive)
                return;
            position = Math.Max(position, next);
            if (next >= to)
                return;
            at = next;
        }
    }

    /// <summary>Places every child at <paramref name="time"/> on the timeline, in timeline order.</summary>
    private void DriveTo(double time, bool toEnd)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var tween = entry.Tween;
            if (!tween.IsActive)
                continue;
            if (tween.Target is Entity { IsDestroyed: true })
            {
                tween.KillSilently();
                continue;
            }
            double span = tween.Span;
            double local = toEnd ? span : time - entry.Start;
            if (local < -Epsilon)
                continue;
            tween.Goto(Math.Clamp(local, 0, span));
            if (!IsActive)
                return;
        }
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < entries.Count; i++)
            entries[i].Tween.KillSilently();
    }

    private protected override void OnRewind()
    {
        cycle = 0;
        position = 0;
        cycleBegun = false;
        for (int i = 0; i < entries.Count; i++)
            entries[i].Tween.Rewind();
    }

    internal int KillMatching(object key, bool complete)
    {
        int count = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var tween = entries[i].Tween;
            if (!tween.IsActive)
                continue;
            if (tween.Matches(key))
            {
                tween.Kill(complete);
                count++;
            }
            else if (tween is Sequence inner)
            {
                count += inner.KillMatching(key, complete);
            }
        }
        return count;
    }

    internal int KillTargets(Func<object, bool> match)
    {
        int count = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var tween = entries[i].Tween;
            if (!tween.IsActive)
                continue;
            if (tween.Target is { } target && match(target))
            {
                tween.Kill();
                count++;
            }
            else if (tween is Sequence inner)
            {
                count += inner.KillTargets(match);
            }
        }
        return count;
    }

    internal bool HasActiveMatching(object key)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var tween = entries[i].Tween;
            if (!tween.IsActive)
                continue;
            if (tween.Matches(key) || (tween is Sequence inner && inner.HasActiveMatching(key)))
                return true;
        }
        return false;
    }
}
