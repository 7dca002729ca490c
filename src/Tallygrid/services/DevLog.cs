using System.Globalization;

namespace Tallygrid.Services;

/// <summary>
/// The developer log: service progress and failures. Lines are kept for the console and, when
/// <see cref="Echo"/> is set, written to standard error.
/// </summary>
public static class DevLog
{
    private const int MaxLines = 500;
    private static readonly Queue<string> lines = new();

    public static bool Echo { get; set; }

    public static event Action<string>? Written;

    public static IReadOnlyCollection<string> Lines => lines;

    public static void Log(string message)
    {
        if (lines.Count >= MaxLines)
            lines.Dequeue();
        lines.Enqueue(message);
        if (Echo)
            System.Console.Error.WriteLine(message);
        Written?.Invoke(message);
    }

    /// <summary>A line prefixed with the local time and millisecond: "16:04:05 123ms | message".</summary>
    public static void LogWithTime(string message)
    {
        var now = DateTime.Now;
        Log(now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " " + now.Millisecond.ToString(CultureInfo.InvariantCulture) + "ms | " + message);
    }

    public static void Clear() => lines.Clear();
}
