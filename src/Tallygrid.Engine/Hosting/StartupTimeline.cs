using System.Diagnostics;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// Where the time from process start to the first complete frame goes. The main thread marks the end
/// of each step of the start (<see cref="Mark"/>): the time since the previous mark is that phase's, so
/// the phases add up to the whole. Parts of a phase, or work on other threads, are measured as spans
/// (<see cref="Measure"/>) and listed beside them. Nothing is counted after the first frame has been
/// presented. Cheap enough to stay on in every run.
/// </summary>
public static class StartupTimeline
{
    private const int MAX_PHASES = 32;

    private static readonly string[] names = new string[MAX_PHASES];
    private static readonly long[] ticks = new long[MAX_PHASES];
    private static readonly int[] counts = new int[MAX_PHASES];
    private static readonly bool[] isSpan = new bool[MAX_PHASES];
    private static readonly object gate = new();
    private static int phaseCount;

    /// <summary>Wall-clock time (UTC ticks) at which <see cref="Main"/> was entered; 0 until then.</summary>
    public static long MainUtcTicks { get; private set; }

    /// <summary>Wall-clock time (UTC ticks) at which the first complete frame was presented; 0 until then.</summary>
    public static long FirstFrameUtcTicks { get; private set; }

    /// <summary>True once the first complete frame was presented: nothing more is counted.</summary>
    public static bool Done { get; private set; }

    /// <summary>Raised once, on the main thread, right after the first complete frame was presented.</summary>
    public static event Action? FirstFramePresented;

    // Each thread marks its own steps; those of a worker are listed as parts beside the main thread's.
    [ThreadStatic]
    private static long lastMark;
    [ThreadStatic]
    private static bool onWorker;

    /// <summary>Marks the entry of the program's own code: the first phase starts here.</summary>
    public static void Main()
    {
        MainUtcTicks = DateTime.UtcNow.Ticks;
        lastMark = Stopwatch.GetTimestamp();
    }

    /// <summary>A worker that does part of the start marks its steps from here on, as parts.</summary>
    public static void BeginWorker()
    {
        onWorker = true;
        lastMark = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since this thread's previous mark (or <see cref="Main"/>, <see cref="BeginWorker"/>) was spent on <paramref name="phase"/>.</summary>
    public static void Mark(string phase)
    {
        if (Done || lastMark == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        Add(phase, now - lastMark, span: onWorker);
        lastMark = now;
    }

    /// <summary>Measures the span until the returned scope is disposed under <paramref name="phase"/>.</summary>
    public static Scope Measure(string phase) => new(phase, Done ? 0 : Stopwatch.GetTimestamp());

    /// <summary>Adds a span of <see cref="Stopwatch"/> ticks to a part (any thread).</summary>
    public static void Add(string phase, long elapsed) => Add(phase, elapsed, span: true);

    private static void Add(string phase, long elapsed, bool span)
    {
        if (Done)
            return;
        lock (gate)
        {
            int i = 0;
            while (i < phaseCount && (isSpan[i] != span || !string.Equals(names[i], phase, StringComparison.Ordinal)))
                i++;
            if (i == phaseCount)
            {
                if (phaseCount == MAX_PHASES)
                    return;
                names[i] = phase;
                isSpan[i] = span;
                phaseCount++;
            }
            ticks[i] += elapsed;
            counts[i]++;
        }
    }

    private static readonly List<Action> afterFirstFrame = new();

    /// <summary>
    /// Runs <paramref name="action"/> once the first frame has been presented (on the main thread), or
    /// now when it already has: work that would only slow the first frame down waits for it.
    /// </summary>
    public static void AfterFirstFrame(Action action)
    {
        lock (gate)
        {
            if (!Done)
            {
                afterFirstFrame.Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>Called by the window host once its first frame has been presented; the last phase ends here.</summary>
    public static void MarkFirstFrame(string phase)
    {
        if (Done)
            return;
        Mark(phase);
        FirstFrameUtcTicks = DateTime.UtcNow.Ticks;
        Action[] held;
        lock (gate)
        {
            Done = true;
            held = afterFirstFrame.ToArray();
            afterFirstFrame.Clear();
        }
        FirstFramePresented?.Invoke();
        foreach (var action in held)
            action();
    }

    /// <summary>
    /// What was measured so far: name, milliseconds, how many marks or spans made it, and whether it is a
    /// part measured as spans (which the marked phases already contain, or which ran on another thread).
    /// </summary>
    public static IReadOnlyList<(string Name, double Ms, int Count, bool Part)> Phases()
    {
        lock (gate)
        {
            var list = new List<(string, double, int, bool)>(phaseCount);
            for (int i = 0; i < phaseCount; i++)
                list.Add((names[i], ticks[i] * 1000.0 / Stopwatch.Frequency, counts[i], isSpan[i]));
            return list;
        }
    }

    /// <summary>Forgets every phase (tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            Array.Clear(names);
            Array.Clear(ticks);
            Array.Clear(counts);
            Array.Clear(isSpan);
            phaseCount = 0;
            afterFirstFrame.Clear();
            Done = false;
            MainUtcTicks = FirstFrameUtcTicks = lastMark = 0;
            FirstFramePresented = null;
        }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly string phase;
        private readonly long start;

        internal Scope(string phase, long start)
        {
            this.phase = phase;
            this.start = start;
        }

        public void Dispose()
        {
            if (start != 0)
                Add(phase, Stopwatch.GetTimestamp() - start);
        }
    }
}
