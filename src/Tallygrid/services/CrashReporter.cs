using System.Globalization;
using System.Text;

namespace Tallygrid.Services;

/// <summary>
/// The desktop's crash reporting: an exception nobody caught is written to
/// crashes/crash-YYYYMMDD-HHMMSS.txt in the data folder, with the time and the version, before the
/// process ends. The save store needs nothing here: every save was committed when it returned.
/// </summary>
public sealed class CrashReporter
{
    public const string FOLDER = "crashes";

    public static CrashReporter? ins;

    private readonly string? folder;
    private readonly Func<string> version;
    private bool installed;

    /// <param name="dataDir">The data folder; null writes nothing (headless runs).</param>
    /// <param name="version">The version text at the moment of the crash.</param>
    public CrashReporter(string? dataDir, Func<string> version)
    {
        folder = dataDir == null ? null : Path.Combine(dataDir, FOLDER);
        this.version = version;
        ManagerRegistry.Claim(ref ins, this);
    }

    /// <summary>Starts listening for exceptions that reach the top of any thread.</summary>
    public void Install()
    {
        if (installed)
            return;
        installed = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    public void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        var ex = e.ExceptionObject as Exception ?? new Exception(Convert.ToString(e.ExceptionObject, CultureInfo.InvariantCulture) ?? "unknown error");
        string? file = Write(ex, e.IsTerminating);
        // The process may be gone a moment later; standard error is the one place sure to be read.
        System.Console.Error.WriteLine("tallygrid: crashed: " + ex.GetType().Name + ": " + ex.Message + (file != null ? " (report: " + file + ")" : ""));
    }

    /// <summary>
    /// Writes one report and returns its path, or null when nothing could be written. Never throws:
    /// it runs while the process is failing.
    /// </summary>
    public string? Write(Exception ex, bool fatal)
    {
        if (folder == null)
            return null;
        try
        {
            var now = AppClock.Now();
            Directory.CreateDirectory(folder);
            string stem = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string file = Path.Combine(folder, stem + ".txt");
            // Two reports in one second (the crash test repeats) each keep their own file.
            for (int n = 2; File.Exists(file); n++)
                file = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
            var text = new StringBuilder()
                .Append("time: ").AppendLine(new DateTimeOffset(now).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture))
                .Append("version: ").AppendLine(SafeVersion())
                .Append("fatal: ").AppendLine(fatal ? "yes" : "no")
                .AppendLine()
                .AppendLine(ex.ToString());
            File.WriteAllText(file, text.ToString());
            return file;
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            System.Console.Error.WriteLine("tallygrid: the crash report could not be written: " + writeError.Message);
            return null;
        }
    }

    private string SafeVersion()
    {
        try
        {
            return version();
        }
        catch (Exception)
        {
            return AppVersion.Version;
        }
    }
}
