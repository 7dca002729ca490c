/*
 * Runs the game as a separate process and judges the store by what is left on disk. The kill test
 * lets a writer report its finished writes on standard output, kills it at a random point through
 * RunAndKill, then opens the same folder and looks for each reported value. The damage test starts
 * the game on a file that is no database, then runs it again with --check-store to inspect the
 * replacement.
 */
using System.Diagnostics;
using System.Globalization;
using Tallygrid.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.Progress;

/// <summary>The store seen from outside the game's process: killed mid-write, and damaged before a start.</summary>
[Collection("Statics")]
public sealed class SaveProcessTests
{
    private readonly ITestOutputHelper output;

    public SaveProcessTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Every_write_that_returned_survives_the_process_being_killed()
    {
        // Logged so that the random choices of a failed run can be used again, though the exact
        // moment of the kill still varies.
        int seed = Environment.TickCount;
        output.WriteLine("seed " + seed);
        var rng = new Random(seed);
        for (int round = 0; round < 3; round++)
        {
            using var folder = new StoreFolder();
            int killAfter = rng.Next(50, 3000);
            var (saved, error) = RunAndKill(folder.Dir, killAfter, TimeSpan.FromMilliseconds(rng.Next(0, 30)));
            output.WriteLine($"round {round}: killed after {saved.Count} returned writes (asked {killAfter})");
            // Fewer reports than asked for means the wait ended at its time limit, so the writer's
            // error text is shown.
            Assert.True(saved.Count >= killAfter, "the writer stopped on its own:\n" + error);
            // Reports must run 0, 1, 2 and so on without a gap, since number i also names the key
            // k0, k1, k2 checked below.
            Assert.Equal(Enumerable.Range(0, saved.Count), saved);

            var save = folder.Open();
            // Exists is asked first because Load stores its default under a missing key. Rows
            // written but not yet reported when the kill came are not looked at.
            var lost = saved.Where(i => !save.Exists("k" + i) || save.Load("k" + i, -1) != i).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} returned writes were lost, first k{lost.FirstOrDefault()}");
        }
    }

    /// <summary>Starts the writer, SIGKILLs it once it has reported <paramref name="count"/> writes and a little more time.</summary>
    private static (List<int> Saved, string Error) RunAndKill(string dir, int count, TimeSpan extra)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { RepoPaths.GameDll, "--save-stress", dir })
            psi.ArgumentList.Add(a);
        var saved = new List<int>();
        var error = new System.Text.StringBuilder();
        using var reached = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream; other lines of output are passed over.
            if (e.Data == null || !e.Data.StartsWith("saved ", StringComparison.Ordinal))
                return;
            // Output arrives on other threads, so the list is guarded by its own lock here and
            // when it is copied at the end.
            lock (saved)
            {
                // Skips the six characters of the prefix: "saved 42" gives 42.
                saved.Add(int.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture));
                if (saved.Count >= count)
                    reached.Set();
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // After 60 seconds the process is killed all the same, and the short list makes the
        // caller's count check fail.
        bool ok = reached.Wait(TimeSpan.FromSeconds(60));
        if (ok)
            Thread.Sleep(extra);
        // Process.Kill is SIGKILL here: no handler, no flush, no close of the database.
        p.Kill();
        // The overload without a time limit also waits until redirected output has been read to
        // its end, so reports still in the pipe are counted.
        p.WaitForExit();
        lock (saved)
            return (saved.ToList(), error.ToString());
    }

    [Fact]
    public void The_game_starts_on_a_damaged_store_with_a_fresh_one_and_says_so_once_in_a_release_build()
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.Dir);
        File.WriteAllText(folder.DbPath, "this is not a database, whatever its name says");
        string script = GameProcess.WriteScript("damaged_store",
            "wait 0.5\nexpect scene Preloader\nexpect text @**/PopupWarning/Body/Tmp " + Tallygrid.Progress.SaveNotice.SET_ASIDE_TEXT + "\nquit\n");

        var run = GameProcess.Run(new[] { "--data-dir", folder.Dir, "--release", "Release", "--script", script });
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        string line = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("tallygrid: the save store", StringComparison.Ordinal));
        Assert.Contains("damaged", line);

        // The damaged file must have been moved with its content intact, not deleted or
        // overwritten.
        var moved = Assert.Single(Directory.GetFiles(folder.Dir, "save.db.damaged-*"));
        Assert.Equal("this is not a database, whatever its name says", File.ReadAllText(moved));
        var check = GameProcess.Run(new[] { "--check-store", folder.Dir }, window: false);
        Assert.True(check.ExitCode == 0, check.ToString());
        Assert.Contains("store sqlite\n", check.Output);
        Assert.Contains("counter ", check.Output);
        // Still one file set aside after the second start, so the fresh store was accepted and not
        // moved away in its turn.
        Assert.Single(Directory.GetFiles(folder.Dir, "save.db.damaged-*"));
    }
}
