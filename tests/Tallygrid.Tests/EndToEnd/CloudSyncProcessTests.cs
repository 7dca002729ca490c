using System.Text;
using Tallygrid.Progress;
using Tallygrid.Services;
using Xunit;
using Xunit.Abstractions;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// Two machines sharing one cloud folder, played as two game processes with their own data folders:
/// in turn, each picks up the other's progress because its counter is higher; then both at once, while
/// the saved game is read over and over and is never found torn.
/// </summary>
[Collection("Statics")]
public sealed class CloudSyncProcessTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tallygrid-two-machines-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public CloudSyncProcessTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private string Cloud => Path.Combine(root, "cloud");

    private string SavedGame => Path.Combine(Cloud, "saveddata" + LocalGamesService.SAVE_EXTENSION);

    private string Data(string machine) => Path.Combine(root, machine);

    private GameRun Play(string machine, params string[] lines)
    {
        var s = new StringBuilder();
        // Sign-in and the first sync come 0.2 s into the run.
        s.AppendLine("wait 1.0");
        foreach (var l in lines)
        {
            s.AppendLine(l);
            s.AppendLine("wait 0.3");
        }
        s.AppendLine("wait 0.5");
        s.AppendLine("quit");
        string file = GameProcess.WriteScript("cloud_" + machine + "_" + Guid.NewGuid().ToString("N")[..6], s.ToString());
        var run = GameProcess.Run(new[]
        {
            "--data-dir", Data(machine), "--cloud-dir", Cloud, "--channel", "GooglePlay", "--release", "Dev",
            "--scene", "ServiceGallery", "--window", "360x640", "--script", file,
        });
        output.WriteLine(machine + ": " + run);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    /// <summary>The saved game now: whole, checked, and a profile.</summary>
    private CloudGameData Cloudside()
    {
        var env = CloudEnvelope.Parse(File.ReadAllBytes(SavedGame), out string refusal);
        Assert.True(env != null, refusal);
        var doc = CloudDocument.Read(env!.data, out _, out refusal);
        Assert.True(doc != null, refusal);
        return doc!;
    }

    private string Log(string machine) => File.ReadAllText(Path.Combine(Data(machine), "log.txt"));

    [Fact]
    public async Task Two_machines_in_turn_and_at_once_keep_the_newer_profile_and_never_tear_the_saved_game()
    {
        Play("a", "console addcoin 100", "console addtheme 3");
        var first = Cloudside();
        Assert.Contains(3, first.themes);
        Assert.Contains("GPG - Replacing GPG data with local data.", Log("a"));

        // The second machine starts fresh: the cloud's counter is higher, so it takes the first one's progress.
        Play("b", "console addcoin 5", "console addcoin 5", "console addcoin 5", "console addtheme 4");
        var second = Cloudside();
        Assert.Contains("GPG - Replacing local data with GPG data.", Log("b"));
        Assert.True(second.counter > first.counter);
        // The colour-safe theme (6) is every player's from the start.
        Assert.Equal(new[] { 0, 3, 4, 6 }, second.themes.Order());
        Assert.Equal(first.coin + 15, second.coin);

        // Back on the first machine: the second's later progress comes across.
        File.Delete(Path.Combine(Data("a"), "log.txt"));
        Play("a", "console addtheme 5");
        var third = Cloudside();
        Assert.Contains("GPG - Replacing local data with GPG data.", Log("a"));
        Assert.Equal(new[] { 0, 3, 4, 5, 6 }, third.themes.Order());

        // Both at once, each uploading as it goes, while a reader checks every version it can catch.
        int torn = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var env = CloudEnvelope.Parse(File.ReadAllBytes(SavedGame), out _);
                    if (env == null || CloudDocument.Read(env.data, out _, out _) == null)
                        Interlocked.Increment(ref torn);
                    Interlocked.Increment(ref reads);
                }
                catch (FileNotFoundException)
                {
                }
            }
        });
        var both = new[]
        {
            Task.Run(() => Play("a", "console addtheme 1", "console addcoin 1", "console addtheme 2")),
            Task.Run(() => Play("b", "console addtheme 2", "console addcoin 1", "console addtheme 1")),
        };
        await Task.WhenAll(both).WaitAsync(TimeSpan.FromMinutes(3));
        stop.Cancel();
        await reader.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, torn);
        Assert.True(reads > 10, "the reader saw too little: " + reads);
        var last = Cloudside();
        Assert.True(last.counter >= third.counter);
        Assert.Empty(Directory.GetFiles(Cloud, "*" + AtomicFile.TEMP_SUFFIX));
    }
}
