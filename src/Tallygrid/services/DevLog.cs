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
        Console.Show(message);
    }

    /// <summary>A line prefixed with the local time and millisecond: "16:04:05 123ms | message".</summary>
    public static void LogWithTime(string message) => Log(Console.TimePrefix() + message);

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
