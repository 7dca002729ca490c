using System.Globalization;
using Tallygrid.Progress;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// The game killed with SIGKILL at random moments of random play (moves, coins through the console,
/// endless levels, themes), again and again in one data folder. After every kill each write the store
/// acknowledged must be there, and every restart must be clean: no save notice, no exception, no crash
/// report. A few kills run with every build; tools/soak-kill.sh runs a hundred.
/// </summary>
[Collection("Statics")]
public sealed class KillRestartProcessTests
{
    public const string KILLS = "TALLYGRID_SOAK_KILLS";

    private readonly ITestOutputHelper output;

    public KillRestartProcessTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Every_acknowledged_write_survives_a_kill_and_every_restart_is_clean()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable(KILLS), out int n) && n > 0 ? n : 5;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TALLYGRID_SOAK_SEED"), out int given) ? given : Environment.TickCount;
        var rng = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-kill-" + Guid.NewGuid().ToString("N"));
        string journal = Path.Combine(data, "journal.txt");
        GameProcess.SeedReturningPlayer(data);
        var env = new Dictionary<string, string> { [SaveJournal.VARIABLE] = journal };
        // Lines as they come, for the long run's watcher; the test's output comes only at its end.
        using var log = new StreamWriter(Path.Combine(RepoPaths.Artifacts, "soak-kill.log"), append: false) { AutoFlush = true };
        void Note(string line)
        {
            log.WriteLine(line);
            output.WriteLine(line);
        }
        Note($"seed {seed}, {kills} kills, {DisplayServer.Description}");
        int checkedWrites = 0, clean = 0, acks = 0;
        var lost = new List<string>();
        var unclean = new List<string>();
        try
        {
            for (int i = 0; i <= kills; i++)
            {
                // The last start only shows that the store of the last kill opens cleanly.
                bool last = i == kills;
                string script = GameProcess.WriteScript("kill_" + i % 10, last ? "wait 2.5\nquit\n" : new SoakPlay(seed + i).Script(12));
                using var game = GameProcess.Launch(new[] { "--data-dir", data, "--release", "Dev", "--seed", (seed + i).ToString(CultureInfo.InvariantCulture), "--script", script }, env);
                // From the middle of start-up (the store opens and writes its defaults then) to well into play.
                var killAt = DateTime.UtcNow + TimeSpan.FromMilliseconds(rng.Next(300, 20_000));
                GameRun run;
                if (last)
                {
                    run = game.WaitForExit(TimeSpan.FromSeconds(60)) ? game.Result() : game.Kill();
                }
                else
                {
                    while (!game.HasExited && DateTime.UtcNow < killAt)
                        Thread.Sleep(20);
                    run = game.Kill();
                }
                if (i > 0)
                {
                    string? why = Unclean(run, data, last);
                    if (why == null)
                        clean++;
                    else
                        unclean.Add($"restart {i}: {why}");
                    if (why != null)
                        Note($"restart {i} was not clean: {why}");
                }
                if (!last)
                {
                    var (count, missing) = CheckJournal(data, journal);
                    acks = File.ReadLines(journal).Count(l => l.StartsWith("ack", StringComparison.Ordinal));
                    checkedWrites += count;
                    lost.AddRange(missing.Select(m => $"kill {i + 1}: {m}"));
                    Note($"kill {i + 1}: after {run.Output.Split('\n').Length} output lines, {count} acknowledged keys checked, {missing.Count} lost");
                }
            }
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
        Note($"kills {kills}: acknowledged writes {acks}, key checks after the kills {checkedWrites}, lost {lost.Count}; restarts clean {clean} of {kills}");
        Assert.True(lost.Count == 0, string.Join("\n", lost.Take(20)));
        Assert.True(unclean.Count == 0, string.Join("\n", unclean.Take(20)));
    }

    [Fact]
    public void The_journal_check_finds_a_lost_write_and_allows_one_caught_in_flight()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallygrid-journal-" + Guid.NewGuid().ToString("N"));
        string journal = Path.Combine(data, "journal.txt");
        try
        {
            GameProcess.WriteStore(data, store =>
            {
                store.Save("coin", 6);
                store.Save("hint", 2);
            });
            string D(int v) => SaveJournal.Digest(SaveValueCodec.Encode(v));
            File.WriteAllLines(journal, new[]
            {
                // coin: 5 acknowledged, then 6 begun when the kill came; the store's 6 is fine.
                $"put\tcoin\t{D(5)}", $"ack\tcoin\t{D(5)}", $"put\tcoin\t{D(6)}",
                // hint: 3 acknowledged, yet the store holds 2.
                $"put\thint\t{D(3)}", $"ack\thint\t{D(3)}",
                // theme: acknowledged, yet gone; the torn line after it is no acknowledgement.
                $"ack\ttheme\t{D(1)}", "ack\tstreak\t",
            });

            var (count, lost) = CheckJournal(data, journal);

            Assert.Equal(3, count);
            Assert.Equal(2, lost.Count);
            Assert.Contains(lost, l => l.StartsWith("\"hint\"", StringComparison.Ordinal));
            Assert.Contains(lost, l => l.StartsWith("\"theme\" holds -", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Why a start was not clean, or null: a save notice, an exception, a crash report, or an early end.</summary>
    private static string? Unclean(GameRun run, string data, bool ranToTheEnd)
    {
        foreach (var line in run.Error.Split('\n'))
            if (line.StartsWith("tallygrid: the save store", StringComparison.Ordinal) || line.StartsWith("tallygrid: progress cannot be saved", StringComparison.Ordinal))
                return line.Trim();
        if (run.Error.Contains("Unhandled exception", StringComparison.Ordinal) || run.Error.Contains("   at ", StringComparison.Ordinal))
            return "an exception:\n" + run.Error;
        string crashes = Path.Combine(data, "crashes");
        if (Directory.Exists(crashes) && Directory.EnumerateFiles(crashes).Any())
            return "a crash report: " + string.Join(", ", Directory.EnumerateFiles(crashes).Select(Path.GetFileName));
        string log = Path.Combine(data, Tallygrid.UI.Console.LOG_FILE);
        if (File.Exists(log) && File.ReadLines(log).FirstOrDefault(l => l.Contains("SaveMan:", StringComparison.Ordinal)) is { } saveLine)
            return "the log: " + saveLine;
        // 137 is the kill; 0 and 1 are the script's own end (or random play that found the exit).
        if (run.ExitCode is not (0 or 1) && (ranToTheEnd || run.ExitCode != 137))
            return $"it ended with exit {run.ExitCode}:\n{run.Error}";
        return null;
    }

    /// <summary>
    /// Replays the journal: each key must hold the value of its last acknowledged write, or of a write
    /// begun after it (the kill may have come between the commit and the acknowledgement).
    /// </summary>
    private static (int Checked, List<string> Lost) CheckJournal(string data, string journal)
    {
        var acked = new Dictionary<string, string>(StringComparer.Ordinal);
        var pending = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        bool clearPending = false;
        foreach (var line in File.ReadLines(journal))
        {
            var f = line.Split('\t');
            // A torn last line (the kill came mid-line) is no acknowledgement.
            if (f.Length != 3 || f[2].Length == 0)
                continue;
            switch (f[0])
            {
                case "put":
                    if (!pending.TryGetValue(f[1], out var set))
                        pending[f[1]] = set = new HashSet<string>(StringComparer.Ordinal);
                    set.Add(f[2]);
                    break;
                case "ack":
                    acked[f[1]] = f[2];
                    pending.Remove(f[1]);
                    break;
                case "put-clear":
                    clearPending = true;
                    break;
                case "ack-clear":
                    clearPending = false;
                    foreach (var k in acked.Keys.ToList())
                        acked[k] = SaveJournal.DELETED;
                    break;
            }
        }
        var lost = new List<string>();
        var saved = SaveMan.ins;
        try
        {
            using var store = Tallygrid.App.AppBoot.OpenSaveStore(new Tallygrid.UI.AppConfig { DataDir = data }, init: false);
            if (store.Notices.Count > 0)
                lost.Add("the store opened with a notice: " + store.Notices[0].Detail);
            foreach (var (key, digest) in acked)
            {
                string found = store.TryReadStored(key, out var plain) ? SaveJournal.Digest(plain) : SaveJournal.DELETED;
                if (found == digest || (pending.TryGetValue(key, out var later) && later.Contains(found)))
                    continue;
                if (clearPending && found == SaveJournal.DELETED)
                    continue;
                lost.Add($"\"{key}\" holds {found}, acknowledged {digest}");
            }
        }
        finally
        {
            SaveMan.ins = saved;
        }
        return (acked.Count, lost);
    }
}
