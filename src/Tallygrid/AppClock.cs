namespace Tallygrid;

/// <summary>
/// The application's wall clock. Everything that measures play time reads it, so a test can move time
/// by replacing <see cref="Now"/> (and put it back with <see cref="Reset"/>).
/// </summary>
public static class AppClock
{
    public static Func<DateTime> Now = SystemNow;

    public static void Reset() => Now = SystemNow;

    private static DateTime SystemNow() => DateTime.Now;
}
