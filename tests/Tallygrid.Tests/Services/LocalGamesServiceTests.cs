// The service runs its file work on the thread pool and never needs the test's thread, so waiting on it cannot deadlock.
#pragma warning disable xUnit1031
using System.Text;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Services;

/// <summary>
/// The desktop games service's files: saved games that round-trip, files it refuses and never
/// overwrites, writers racing without a torn file, conflicts by played time, and leaderboards.
/// </summary>
[Collection("Statics")]
public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallygrid-cloud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never signs in may leave no folder behind. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Services made with different user names share the same folder, which is how the tests stand
    /// in for several players or machines.
    /// </summary>
    private LocalGamesService SignedIn(string user = "ada")
    {
        var s = new LocalGamesService(dir, user);
        Assert.Equal(SignInStatus.Success, s.AuthenticateAsync().Result);
        return s;
    }

    /// <summary>
    /// The played time is what settles conflicts between versions, so tests choose the winner
    /// through the hours they pass.
    /// </summary>
    private static SavedGameMetadataUpdate Update(long hours) => new(TimeSpan.FromHours(hours), "test");

    /// <summary>
    /// The user name is not part of the path: two signed-in users write the same file.
    /// </summary>
    private string SavePath => Path.Combine(dir, "saveddata" + LocalGamesService.SAVE_EXTENSION);

    [Fact]
    public void A_saved_game_round_trips_and_its_revision_grows()
    {
        var s = SignedIn();
        var open = s.OpenWithAutomaticConflictResolutionAsync("saveddata").Result;
        Assert.Equal(SavedGameRequestStatus.Success, open.Status);
        // Opening a name that was never saved succeeds and reads as empty data; it is not an
        // error.
        Assert.Empty(s.ReadBinaryDataAsync(open.Game!).Result.Data);

        var c1 = s.CommitUpdateAsync(open.Game!, Update(1), Encoding.UTF8.GetBytes("{\"counter\":5}")).Result;
        // Builds on the metadata returned by the first commit, so this is a plain successor and
        // not a conflict. Two commits give revision 2.
        var c2 = s.CommitUpdateAsync(c1.Game!, Update(2), Encoding.UTF8.GetBytes("{\"counter\":6}")).Result;
        Assert.Equal(2, c2.Game!.Revision);

        // A second instance has nothing in memory, so what it reads must have come from the disk.
        var again = new LocalGamesService(dir, "ada");
        again.AuthenticateAsync().Wait();
        var read = again.OpenWithAutomaticConflictResolutionAsync("saveddata").Result;
        Assert.Equal("{\"counter\":6}", Encoding.UTF8.GetString(again.ReadBinaryDataAsync(read.Game!).Result.Data));
        Assert.Equal(TimeSpan.FromHours(2), read.Game!.TotalTimePlayed);
        Assert.Empty(Directory.GetFiles(dir, "*" + AtomicFile.TEMP_SUFFIX, SearchOption.AllDirectories));
    }

    [Fact]
    public void Signed_out_or_without_a_folder_nothing_is_read_or_written()
    {
        // Deliberately not authenticated, so opening and score reports have to be turned down.
        var s = new LocalGamesService(dir, "ada");
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, s.OpenWithAutomaticConflictResolutionAsync("saveddata").Result.Status);
        Assert.False(s.ReportScoreAsync(3, "lb", "").Result);
        // Without a folder the sign-in itself fails.
        Assert.Equal(SignInStatus.InternalError, new LocalGamesService(null, "ada").AuthenticateAsync().Result);
    }

    /// <summary>A saved-game file that cannot be used, by name; made in the test, not in theory data, which discovery serialises.</summary>
    private static byte[] RefusedFile(string name)
    {
        // Each bad file starts from one valid envelope and breaks a single thing. For "checksum"
        // the payload {"counter":9} is swapped for {"counter":99} while the recorded checksum
        // stays, so the two no longer agree. "huge" is one byte over the limit.
        var env = new CloudEnvelope { revision = 3, data = Encoding.UTF8.GetBytes("{\"counter\":9}") };
        string good = Encoding.UTF8.GetString(env.ToBytes());
        return name switch
        {
            "damaged" => Encoding.UTF8.GetBytes(good[..40]),
            "another game" => Encoding.UTF8.GetBytes(good.Replace("\"tallygrid\"", "\"otherpuzzle\"")),
            "future" => Encoding.UTF8.GetBytes(good.Replace("\"format\":1", "\"format\":7")),
            "checksum" => Encoding.UTF8.GetBytes(good.Replace(Convert.ToBase64String(env.data), Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"counter\":99}")))),
            "huge" => new byte[CloudEnvelope.MAX_FILE_BYTES + 1],
            _ => throw new ArgumentException(name),
        };
    }

    // Not enumerated at discovery: the runner would serialise the oversized file, taking gigabytes.
    [Theory]
    [InlineData("damaged", "damaged")]
    [InlineData("another game", "another game")]
    [InlineData("future", "newer version")]
    [InlineData("checksum", "checksum")]
    [InlineData("huge", "bytes")]
    public void A_file_it_cannot_use_is_refused_in_one_line_and_never_overwritten(string name, string reason)
    {
        byte[] file = RefusedFile(name);
        var s = SignedIn();
        // Comes after SignedIn because the test does not create the folder itself, and writing
        // into a missing one would throw.
        File.WriteAllBytes(SavePath, file);
        // The log is static and may still hold refusals from earlier cases, so these are counted
        // first and skipped below.
        int before = Tallygrid.Services.DevLog.Lines.Count(l => l.Contains("Cloud - refused", StringComparison.Ordinal));

        var open = s.OpenWithAutomaticConflictResolutionAsync("saveddata").Result;
        // The metadata is made by hand because the open was refused. A commit must check the
        // existing file itself and not rely on a successful open before it.
        var commit = s.CommitUpdateAsync(new SavedGameMetadata("saveddata", 0, TimeSpan.Zero, ""), Update(9), new byte[] { 1 }).Result;

        Assert.Equal(SavedGameRequestStatus.BadInputError, open.Status);
        Assert.Equal(SavedGameRequestStatus.BadInputError, commit.Status);
        var lines = Tallygrid.Services.DevLog.Lines.Where(l => l.Contains("Cloud - refused", StringComparison.Ordinal)).Skip(before).ToList();
        // One line from the open and one from the commit.
        Assert.Equal(2, lines.Count);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.Equal(file, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// Besides the paths, a capital letter and an empty name are refused too.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("Saved")]
    [InlineData("")]
    public void Saved_game_names_are_never_paths(string name)
    {
        var s = SignedIn();
        Assert.Equal(SavedGameRequestStatus.BadInputError, s.OpenWithAutomaticConflictResolutionAsync(name).Result.Status);
        Assert.Equal(SavedGameRequestStatus.BadInputError, s.CommitUpdateAsync(new SavedGameMetadata(name, 0, TimeSpan.Zero, ""), Update(1), new byte[] { 1 }).Result.Status);
        // The parent of the test folder is where "../escape" would lead if the name were joined to
        // the path as it stands.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir)!, "escape.sav")));
    }

    [Fact]
    public void Two_writers_racing_on_one_saved_game_never_leave_a_torn_or_mixed_file()
    {
        // Two machines' services on one shared folder: each writes its own whole profile over and over.
        var a = SignedIn("a");
        var b = SignedIn("b");
        // The payloads differ in letter and in length, so a file with parts of both, or a short
        // one with the tail of a longer one, can equal neither.
        byte[] docA = Encoding.UTF8.GetBytes("{\"counter\":1,\"who\":\"" + new string('a', 20000) + "\"}");
        byte[] docB = Encoding.UTF8.GetBytes("{\"counter\":2,\"who\":\"" + new string('b', 30000) + "\"}");
        using var stop = new CancellationTokenSource();
        int torn = 0, reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The file does not exist until the first commit lands.
                if (!File.Exists(SavePath))
                    continue;
                var env = CloudEnvelope.Parse(File.ReadAllBytes(SavePath), out _);
                // A file that does not parse counts as torn, and so does one that parses but holds
                // neither payload whole.
                if (env == null || !(env.data.AsSpan().SequenceEqual(docA) || env.data.AsSpan().SequenceEqual(docB)))
                    Interlocked.Increment(ref torn);
                Interlocked.Increment(ref reads);
            }
        });
        Task Writer(LocalGamesService s, byte[] doc) => Task.Run(() =>
        {
            for (int i = 0; i < 150; i++)
            {
                // Always from a fresh open, with a growing played time, so each commit is a real write.
                var open = s.OpenWithAutomaticConflictResolutionAsync("saveddata").Result;
                Assert.Equal(SavedGameRequestStatus.Success, open.Status);
                Assert.Equal(SavedGameRequestStatus.Success, s.CommitUpdateAsync(open.Game!, Update(1000 + i), doc).Result.Status);
            }
        });
        // A failed assertion inside a writer task surfaces here. The reader is stopped only after
        // both writers finish and is then waited for, so the counters are final when they are
        // checked.
        Task.WaitAll(Writer(a, docA), Writer(b, docB));
        stop.Cancel();
        reader.Wait();
        Assert.Equal(0, torn);
        // Without enough reads, zero torn files would prove nothing.
        Assert.True(reads > 10);
        Assert.Empty(Directory.GetFiles(dir, "*" + AtomicFile.TEMP_SUFFIX));
    }

    [Fact]
    public void Conflicting_versions_keep_the_one_with_the_longer_played_time()
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        // Both open before either writes, so each holds metadata for the same state and the later
        // commit is a conflict.
        var openA = a.OpenWithAutomaticConflictResolutionAsync("saveddata").Result.Game!;
        var openB = b.OpenWithAutomaticConflictResolutionAsync("saveddata").Result.Game!;
        b.CommitUpdateAsync(openB, Update(50), Encoding.UTF8.GetBytes("b")).Wait();

        // A writes from its stale open with less played time: B's version stays.
        var kept = a.CommitUpdateAsync(openA, Update(10), Encoding.UTF8.GetBytes("a")).Result;
        // The losing commit still reports success, so a caller cannot tell from the status whose
        // data was kept.
        Assert.Equal(SavedGameRequestStatus.Success, kept.Status);
        Assert.Equal("b", Encoding.UTF8.GetString(CloudEnvelope.Parse(File.ReadAllBytes(SavePath), out _)!.data));

        // With more played time A's wins.
        a.CommitUpdateAsync(openA, Update(60), Encoding.UTF8.GetBytes("a")).Wait();
        Assert.Equal("a", Encoding.UTF8.GetString(CloudEnvelope.Parse(File.ReadAllBytes(SavePath), out _)!.data));
    }

    [Fact]
    public void Leaderboards_keep_each_players_best_and_rank_them_and_a_damaged_table_is_kept()
    {
        var ada = SignedIn("ada");
        var bob = SignedIn("bob");
        Assert.True(ada.ReportScoreAsync(5, "lb", "").Result);
        Assert.True(bob.ReportScoreAsync(9, "lb", "").Result);
        // A lower score is accepted without error but does not replace the best. Ada's reports of
        // 5, 3 and 7 end as 7, behind Bob's 9.
        Assert.True(ada.ReportScoreAsync(3, "lb", "").Result);
        Assert.True(ada.ReportScoreAsync(7, "lb", "").Result);

        var board = ada.LoadLeaderboard("lb");
        Assert.Equal(new[] { ("bob", 9L), ("ada", 7L) }, board.Top.Select(e => (e.PlayerName, e.Score)));
        // Ranks count from 1, and Player is the entry of the signed-in user who asks.
        Assert.Equal(2, board.Player!.Value.Rank);
        Assert.Equal(2, board.Total);
        Assert.Null(ada.LoadLeaderboard("other").Player);

        string path = Path.Combine(dir, LocalGamesService.LEADERBOARDS_FILE);
        // JSON cut off in the middle. The report of 20 below would top the board, but it must fail
        // and leave these bytes alone instead of starting a new table.
        File.WriteAllText(path, "{\"game\":\"tallygrid\",\"format\":1,\"boards\":{\"lb\":");
        Assert.False(ada.ReportScoreAsync(20, "lb", "").Result);
        Assert.Equal("{\"game\":\"tallygrid\",\"format\":1,\"boards\":{\"lb\":", File.ReadAllText(path));
        Assert.Empty(ada.LoadLeaderboard("lb").Top);
    }

    [Fact]
    public void Achievements_unlock_once_per_player()
    {
        var s = SignedIn();
        Assert.True(s.ReportProgressAsync("achievement_intro_addition", 100).Result);
        // Reporting an unlocked achievement again succeeds but adds no second entry.
        Assert.True(s.ReportProgressAsync("achievement_intro_addition", 100).Result);
        // Half progress is accepted but unlocks nothing, so it is missing from the list below.
        Assert.True(s.ReportProgressAsync("achievement_coins_500", 50).Result);
        Assert.Equal(new[] { "achievement_intro_addition" }, s.LoadUnlocked());
        // Bob uses the same folder, so unlocks must be stored per player.
        Assert.Empty(SignedIn("bob").LoadUnlocked());
    }
}
