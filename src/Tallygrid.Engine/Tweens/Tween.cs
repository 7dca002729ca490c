namespace Tallygrid.Engine.Tweens;

/// <summary>
/// One running animation. Tweens are made by a <see cref="Tweener"/> (or a <see cref="Sequence"/>) and
/// start at once; the fluent setters configure them before their first update.
/// </summary>
/// <remarks>
/// Timing: <see cref="Elapsed"/> counts the seconds fed to the tween, delay included. Nothing happens
/// until more than <see cref="Delay"/> seconds have passed; at that moment the tween starts and reads
/// its start value from the target, so a tween that begins when another on the same property ends
/// continues from where that one stopped. The end value is written exactly (not interpolated) once
/// Delay + Duration x loops seconds have been fed, within a tolerance of 1e-5 s so that frame steps
/// which add up to the total land on it despite float rounding.
/// </remarks>
public class Tween
{
    /// <summary>Tolerance, in seconds, of every time comparison.</summary>
    internal const double Epsilon = 1e-5;

    private Action? onComplete;
    private Action? onUpdate;
    private double elapsed;
    private bool started;
    private bool killed;
    private int loops = 1;
    private LoopType loopType;

    private protected Tween(object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be finite and not negative.");
        Target = target;
        Duration = duration;
    }

    /// <summary>The object animated (an entity, a coloured node), or what <see cref="SetTarget"/> set.</summary>
    public object? Target { get; private set; }

    /// <summary>A key of the caller's choosing; <see cref="Tweener.Kill"/> matches it as well as the target.</summary>
    public object? Id { get; private set; }

    /// <summary>Length of one cycle in seconds (for a sequence, of its whole timeline).</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Tweener.DefaultEase;
    public int Loops => loops;
    public LoopType LoopType => loopType;

    /// <summary>Seconds fed to this tween so far, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => started;

    public bool IsComplete { get; private set; }
    public bool IsKilled => killed;

    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !killed && !IsComplete;

    /// <summary>Whether the tweener's lists hold it (an ended tween leaves them at the end of an update).</summary>
    internal bool Listed { get; set; }

    /// <summary>The tweener update during which it was made again; it first advances on the one after.</summary>
    internal long BornInUpdate { get; set; } = -1;

    /// <summary>An ended tween that its owner may start again as a new one (see <see cref="Tweener"/>'s reuse).</summary>
    internal bool CanReuse => !IsActive && Sequence == null;

    /// <summary>Makes an ended tween new again: no delay, loops, callbacks, id or progress.</summary>
    private protected void Renew(object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be finite and not negative.");
        Target = target;
        Id = null;
        Duration = duration;
        Delay = 0f;
        Ease = Tweener.DefaultEase;
        onComplete = null;
        onUpdate = null;
        elapsed = 0;
        started = false;
        killed = false;
        IsComplete = false;
        loops = 1;
        loopType = LoopType.Restart;
        IsMotion = false;
    }

    /// <summary>The tweener that made this tween; its motion policy applies.</summary>
    internal Tweener? Owner { get; set; }

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Sequence { get; internal set; }

    /// <summary>Total seconds from creation to the end, delay included; infinity for endless loops.</summary>
    internal double Span =>
        Duration <= 0f ? Delay
        : loops < 0 ? double.PositiveInfinity
        : Delay + (double)Duration * loops;

    internal double ElapsedPrecise => elapsed;

    public Tween SetDelay(float delay)
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "Delay must be finite and not negative.");
        ThrowIfPlaced();
        Delay = delay;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets (replaces) the action run once when the tween ends on its own or by <see cref="Complete"/>.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Sets (replaces) the action run after every update that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in all (-1 = forever). The delay is waited once,
    /// before the first cycle; <see cref="OnComplete"/> runs after the last. A yoyo with an even count
    /// ends back on its start value.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be positive, or -1 for endless.");
        if (type == LoopType.Yoyo && !SupportsYoyo)
            throw new NotSupportedException("A sequence can only loop with LoopType.Restart.");
        ThrowIfPlaced();
        this.loops = loops;
        loopType = type;
        return this;
    }

    /// <summary>
    /// Whether this tween animates a movement: on for moves, scales and rotations, off for the rest.
    /// Under <see cref="Tweener.ReducedMotion"/> a motion tween jumps to its end state when it starts.
    /// </summary>
    public bool IsMotion { get; private set; }

    /// <summary>Marks (or unmarks) a value tween as one that moves things, such as a list's spacing.</summary>
    public Tween SetMotion(bool motion = true)
    {
        IsMotion = motion;
        return this;
    }

    public Tween SetId(object id)
    {
        Id = id;
        return this;
    }

    /// <summary>Sets the key used by <see cref="Tweener.Kill"/> and <see cref="Tweener.IsTweening"/>.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value (reading the
    /// start value if it had not started yet) and runs <see cref="OnComplete"/>; a delayed call runs its
    /// callback. Without, it stops where it is and runs nothing. Does nothing if already inactive.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (!complete)
        {
            KillSilently();
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
        }
        if (!double.IsInfinity(Span))
            elapsed = Span;
        Finish(runUpdate: false);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    internal void KillSilently()
    {
        if (!IsActive)
            return;
        killed = true;
        OnKilled();
    }

    internal bool Matches(object key) => Equals(Target, key) || Equals(Id, key);

    /// <summary>
    /// Moves the tween to <paramref name="time"/> seconds since its creation (delay included) and runs
    /// its callbacks. Time only moves forward; the tweener feeds it frame by frame, a sequence places it
    /// on its own timeline.
    /// </summary>
    internal void Goto(double time)
    {
        if (!IsActive)
            return;
        elapsed = time;
        double span = Span;
        bool finished = elapsed + Epsilon >= span;
        if (!started)
        {
            // Landing exactly on the end of the delay is not a start yet: the start value is read on the
            // first update past it, after any tween ending at that moment has written its end value.
            if (!finished && elapsed <= Delay + Epsilon)
                return;
            started = true;
            Begin();
        }

        if (finished)
        {
            Finish(runUpdate: true);
            return;
        }

        RenderAt(elapsed - Delay);
        // A setter or a sequence's child may have killed this tween.
        if (!IsActive)
            return;
        onUpdate?.Invoke();
    }

    /// <summary>
    /// Writes the end state and completes. Reaching the end is final: if the end state or OnUpdate
    /// throws, the tween still counts as complete (without OnComplete) so it never ends twice.
    /// </summary>
    private void Finish(bool runUpdate)
    {
        try
        {
            RenderFinal();
            if (!IsActive)
                return;
            if (runUpdate)
                onUpdate?.Invoke();
        }
        catch
        {
            if (!killed)
                IsComplete = true;
            throw;
        }
        if (!IsActive)
            return;
        IsComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Puts a finished tween back to time zero for another cycle of its sequence; start values are kept.</summary>
    internal void Rewind()
    {
        if (killed)
            return;
        IsComplete = false;
        elapsed = 0;
        OnRewind();
    }

    private void RenderAt(double local)
    {
        double d = Duration;
        if (d <= 0)
        {
            RenderFinal();
            return;
        }
        long cycle = (long)Math.Floor(local / d);
        if (cycle < 0)
            cycle = 0;
        else if (loops > 0 && cycle >= loops)
            cycle = loops - 1;
        double pos = Math.Clamp(local - cycle * d, 0, d);
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1)
            pos = d - pos;
        Render(cycle, pos);
    }

    /// <summary>Where the last cycle ends: 1 normally, 0 for a yoyo with an even number of cycles.</summary>
    private protected float FinalProgress => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    private void ThrowIfPlaced()
    {
        if (Sequence != null)
            throw new InvalidOperationException("Set the delay and loops of a tween before adding it to a sequence.");
    }

    private protected virtual bool SupportsYoyo => true;

    /// <summary>Reads the start value from the target; runs once, when the delay is over.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Shows the state at <paramref name="position"/> seconds into cycle <paramref name="cycle"/> (already mirrored for yoyo).</summary>
    private protected virtual void Render(long cycle, double position)
    {
        if (IsMotion && Owner?.ReducedMotion == true)
        {
            // Endless loops (a pulse, a spin) hold still where they began; the rest show where they end.
            Apply(loops < 0 ? 0f : FinalProgress);
            return;
        }
        float t = Duration > 0f ? (float)(position / Duration) : 1f;
        Apply(Easing.Evaluate(Ease, t));
    }

    /// <summary>Shows the end state exactly.</summary>
    private protected virtual void RenderFinal() => Apply(FinalProgress);

    /// <summary>Writes the value for eased progress <paramref name="k"/> (exactly 0 = start, exactly 1 = end).</summary>
    private protected virtual void Apply(float k)
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected virtual void OnRewind()
    {
    }

    private protected static float Lerp(float a, float b, float k) =>
        k == 0f ? a : k == 1f ? b : a + (b - a) * k;

    public override string ToString() =>
        $"{GetType().Name}(target={Target}, {Elapsed:0.###}/{Delay:0.###}+{Duration:0.###}s, {(IsComplete ? "complete" : killed ? "killed" : "active")})";
}
