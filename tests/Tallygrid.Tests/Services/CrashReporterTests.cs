/*
 * Feeds the crash reporter exceptions through a running ServiceApp and checks the text files it
 * leaves in the crash folder. One test calls the unhandled-exception handler directly with the
 * clock and version pinned, so file names and header lines can be compared exactly. The other
 * switches the crash test on by console command and counts reports frame by frame. Both read their
 * results from the app's data folder.
 */
using Tallygrid.Services;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>Crash reports in crashes/: what a report holds, and the crash test that keeps producing them.</summary>
[Collection("Statics")]
public sealed class CrashReporterTests : IDisposable
{
    private readonly ServiceApp app = new();

    public void Dispose() => app.Dispose();

    private string Crashes => Path.Combine(app.DataDir, CrashReporter.FOLDER);

    /// <summary>
    /// An exception gets its stack trace only when it is thrown, and the report is later searched
    /// for this method's name, so creating one with new would not do.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void An_unhandled_exception_leaves_a_report_with_the_time_the_version_and_the_exception()
    {
        // With the clock frozen both reports want the same file name, which forces the second to
        // take the "-2" suffix.
        AppClock.Now = () => new DateTime(2025, 3, 1, 16, 4, 5, 9);
        app.App.version = "1.4.2";
        // Console.Error belongs to the whole process, so it goes back in a finally block even when
        // the handler throws.
        var stderr = System.Console.Error;
        System.Console.SetError(TextWriter.Null);
        try
        {
            CrashReporter.ins!.OnUnhandledException(this, new UnhandledExceptionEventArgs(Thrown("the board fell over"), true));
            CrashReporter.ins.OnUnhandledException(this, new UnhandledExceptionEventArgs(Thrown("again"), true));
        }
        finally
        {
            System.Console.SetError(stderr);
        }

        // In ordinal order '-' comes before '.', so the second report is listed first.
        Assert.Equal(new[] { "crash-20250301-160405-2.txt", "crash-20250301-160405.txt" },
            Directory.GetFiles(Crashes).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var lines = File.ReadAllLines(Path.Combine(Crashes, "crash-20250301-160405.txt"));
        Assert.StartsWith("time: 2025-03-01T16:04:05.009", lines[0]);
        Assert.Equal("version: 1.4.2", lines[1]);
        Assert.Equal("fatal: yes", lines[2]);
        Assert.StartsWith("System.InvalidOperationException: the board fell over", lines[4]);
        Assert.Contains(lines, l => l.Contains(nameof(Thrown), StringComparison.Ordinal));
    }

    [Fact]
    public void The_crash_test_reports_on_its_first_frame_then_every_61_frames_until_switched_off()
    {
        int Reports() => Directory.Exists(Crashes) ? Directory.GetFiles(Crashes).Length : 0;
        var tester = app.Firebase.crashlyticsTester;

        app.Console.Execute("testcrash");
        app.Stage.Step(1f / 60);
        Assert.Equal(1, Reports());
        // Frame 1 reported. These 60 steps are frames 2 to 61 and must add nothing; the next step,
        // frame 62, brings the second report.
        for (int i = 0; i < 60; i++)
            app.Stage.Step(1f / 60);
        Assert.Equal(1, Reports());
        app.Stage.Step(1f / 60);
        Assert.Equal(2, Reports());

        // The same command switches the tester off again. Three seconds at 60 frames a second are
        // 180 frames, enough for two more reports if it were still running.
        app.Console.Execute("testcrash");
        app.Stage.Run(3f);

        Assert.False(tester.Active);
        Assert.Equal(2, Reports());
        Assert.All(Directory.GetFiles(Crashes), f => Assert.Contains("System.InvalidOperationException: " + CrashlyticsTester.MESSAGE, File.ReadAllText(f)));
        Assert.Equal(2, app.Messages().Count(m => m.StartsWith("Firebase - Crash test: " + CrashlyticsTester.MESSAGE, StringComparison.Ordinal)));
    }
}
