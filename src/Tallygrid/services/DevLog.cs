using System.Globalization;

namespace Tallygrid.Services;

/// <summary>
/// The engine-side trail of the log: the last lines, kept for code and tests that read them and, when
/// <see cref="Echo"/> is set, written to standard error. Lines logged here also reach the developer
/// console, which shows nothing in Release builds; the console's own Log writes here only outside them.
/// </summary>
public static class DevLog
{
    private const int MaxLines = 500;
    private static readonly Queue<string> lines = new();
    private static readonly object gate = new();

    public static bool Echo { get; set; }

    public static event Action<string>? Written;

    /// <summary>Listeners on <see cref="Written"/>, for the long-run diagnostics.</summary>
    public static int WrittenListeners => Written?.GetInvocationList().Length ?? 0;

    public static IReadOnlyCollection<string> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    /// <summary>Keeps the line and, outside Release builds, shows it in the developer console.</summary>
    public static void Log(string message)
    {
        Record(message);
        Display?.Invoke(message);
    }

    /// <summary>A line prefixed with the local time and millisecond: "16:04:05 123ms | message".</summary>
    public static void LogWithTime(string message) => Log(TimePrefix() + message);

    /// <summary>Where logged lines are shown: the developer console sets it; it shows nothing in Release.</summary>
    public static Action<string>? Display { get; set; }

    public static string TimePrefix()
    {
        var now = AppClock.Now();
        return now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + now.Millisecond.ToString(CultureInfo.InvariantCulture) + "ms | ";
    }

    /// <summary>Keeps a line in the engine-side trail.</summary>
    internal static void Record(string message)
    {
        lock (gate)
        {
            if (lines.Count >= MaxLines)
                lines.Dequeue();
            lines.Enqueue(message);
        }
        if (Echo)
            System.Console.Error.WriteLine(message);
        Written?.Invoke(message);
    }

    public static void Clear()
    {
        lock (gate)
            lines.Clear();
    }
}
