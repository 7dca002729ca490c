/*
 * Starts the game as a separate process with a script of waits, keys, commands and expectations,
 * then checks its exit code and the files it left behind. GameProcess writes the script and runs
 * the process; a private data folder ties the run to the later checks of log.txt and
 * analytics.jsonl. The Run helper opens a fixed board directly, while the coin panel test starts
 * the process itself to pass through the preloader to the menu.
 */
using Tallygrid.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The console in the real window: F10 opens it over a running game in a development build, commands
/// run from the script and from typed input, and the log reaches log.txt; a Release build keeps it shut.
/// </summary>
[Collection("Statics")]
public sealed class ConsoleWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates an instance for each test, so the new Guid gives each run its own folder and
    /// no log or save from another one can be read by mistake.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tallygrid-console-" + Guid.NewGuid().ToString("N"));

    public ConsoleWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, so a run that never created it must be
        // skipped here.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    /// <summary>
    /// Board and seed are the same for both callers, so their runs differ only in release status
    /// and script. The name goes to the script file.
    /// </summary>
    private GameRun Run(string name, string release, string script) =>
        GameProcess.Run(new[]
        {
            "--data-dir", dataDir, "--release", release, "--play", "0", "0", "0", "4x4", "--seed", "3",
            "--script", GameProcess.WriteScript(name, script),
        });

    [Fact]
    public void A_dev_build_opens_the_console_with_F10_and_runs_commands_from_the_script_and_the_input()
    {
        string shot = Path.Combine(RepoPaths.Artifacts, "console_open.png");
        // An old screenshot would satisfy the size check below, so it is removed first.
        File.Delete(shot);

        // "console" runs a command directly, while "type" and Enter go through the input field, so
        // both ways in are covered. The last typed line gets no Enter: it stays in the field for
        // the screenshot and is not executed.
        var run = Run("console_dev", "Dev", $"""
            wait 1.0
            expect @Console inactive
            key F10
            wait 0.3
            expect @Console active
            console addcoin 500
            type addhint 2
            key Enter
            wait 0.2
            type fakeservertime 2025 3 1
            wait 0.3
            shot {shot}
            key F10
            wait 0.2
            expect @Console inactive
            quit
            """);
        output.WriteLine($"{DisplayServer.Description}: {run}");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(shot).Length > 10_000, "console screenshot missing or empty");
        var log = File.ReadAllLines(Path.Combine(dataDir, "log.txt"));
        Assert.Contains(">> addcoin 500", log);
        Assert.Contains("Console - Coins: 500.", log);
        Assert.Contains(">> addhint 2", log);
        // Only the end of the line is compared, as the stamp in front of "ms" depends on the real
        // clock.
        Assert.Contains(log, l => l.EndsWith("ms | Firebase - Init status: success.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_build_keeps_the_console_shut_and_writes_no_log()
    {
        // The same key after the same wait as in the development run, so only the release status
        // can account for the console staying shut.
        var run = Run("console_release", "Release", """
            wait 1.0
            key F10
            wait 0.3
            expect @Console inactive
            quit
            """);
        output.WriteLine($"{DisplayServer.Description}: {run}");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(File.Exists(Path.Combine(dataDir, "log.txt")));
        // The services run all the same.
        Assert.Contains("\"name\":\"c_app_start\"", File.ReadAllText(Path.Combine(dataDir, "analytics.jsonl")));
    }

    [Fact]
    public void A_dev_build_reaches_the_menu_and_a_console_addcoin_makes_the_coin_panel_count_to_500()
    {
        string during = Path.Combine(RepoPaths.Artifacts, "console_coins_counting.png");
        string after = Path.Combine(RepoPaths.Artifacts, "console_coins_500.png");
        File.Delete(during);
        File.Delete(after);
        // A returning player: a first run would go on to the campaign instead of the menu.
        GameProcess.SeedReturningPlayer(dataDir);
        // Has no --play argument, unlike the Run helper, because the script expects the preloader
        // and then the menu. F10 closes the console again right after the command, leaving the
        // coin panel in view. One picture is taken 0.25 s later, during the count; the text must
        // read 500 after another 1.0 s.
        var run = GameProcess.Run(new[]
        {
            "--data-dir", dataDir, "--release", "Dev",
            "--script", GameProcess.WriteScript("console_coins", $"""
                wait 0.3
                expect scene Preloader
                wait 3.0
                expect scene MainMenu
                expect text @PanelCoin/Body/TmpCoin 0
                key F10
                wait 0.2
                console addcoin 500
                key F10
                wait 0.25
                shot {during}
                wait 1.0
                expect text @PanelCoin/Body/TmpCoin 500
                shot {after}
                quit
                """),
        });
        output.WriteLine($"{DisplayServer.Description}: {run}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(after).Length > 10_000, "menu screenshot missing or empty");
    }
}
