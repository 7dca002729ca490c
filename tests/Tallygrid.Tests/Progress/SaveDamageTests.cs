/*
 * Damages, blocks or locks a store on disk and checks what opening and writing it then does.
 * Tables of actions prepare the files in a StoreFolder, a test opens the store there, and the
 * outcome is read from the files left behind, the kind of backend, the values and the log. The log
 * is static, so tests clear it just before the step under test and then count its lines, and the
 * shared collection keeps them from running beside other tests that use it.
 */
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Tallygrid.Progress;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// A damaged, unreadable or unwritable store never stops the game: damage is moved aside for a fresh
/// store, a store that cannot be written keeps the run's progress in memory, each said once in the log.
/// </summary>
[Collection("Statics")]
public sealed class SaveDamageTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, Action<StoreFolder>> Damage() => new()
    {
        {
            "garbage bytes with journal files", f =>
            {
                Directory.CreateDirectory(f.Dir);
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                var rng = new Random(5);
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    var bytes = new byte[4096 + 17];
                    rng.NextBytes(bytes);
                    File.WriteAllBytes(f.DbPath + suffix, bytes);
                }
            }
        },
        {
            "a real store cut short", f =>
            {
                var save = f.Open();
                for (int i = 0; i < 300; i++)
                    save.Save("score_" + i, new string('x', 100));
                save.Dispose();
                // With no write-ahead file left, all rows are in save.db itself and the cut below
                // really removes data.
                Assert.False(File.Exists(f.DbPath + "-wal"));
                long length = new FileInfo(f.DbPath).Length;
                using var file = File.OpenWrite(f.DbPath);
                // SQLite pages are at least 512 bytes and a power of two, so half the length plus
                // 123 never falls on a page boundary: the last page is torn as well.
                file.SetLength(length / 2 + 123);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_a_fresh_store_works(string what, Action<StoreFolder> damage)
    {
        damage(folder);
        // Taken after the damage and before the opening, as the contents to compare the moved
        // files with.
        var before = Directory.GetFiles(folder.Dir).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);
        DevLog.Clear();

        var save = folder.Open();

        // A store kept in memory would also return saved values, so the kind of backend is checked
        // first.
        Assert.True(save.Backend is SqliteSaveBackend, what);
        var moved = Directory.GetFiles(folder.Dir, "save.db.damaged-*").Select(f => Path.GetFileName(f)!).ToList();
        // The search also finds moved journals, whose names carry -wal or -shm after the digits;
        // the end anchor leaves only the main file.
        string main = Assert.Single(moved, n => Regex.IsMatch(n, @"^save\.db\.damaged-\d{8}-\d{6}$"));
        Assert.Equal(before["save.db"], File.ReadAllBytes(Path.Combine(folder.Dir, main)));
        // SQLite may discard journal files without a valid frame when it closes the damaged file; what is
        // left goes with it, and an old journal must never end up beside the fresh store.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (!before.TryGetValue("save.db" + suffix, out var old))
                continue;
            string movedJournal = Path.Combine(folder.Dir, main + suffix), fresh = folder.DbPath + suffix;
            if (File.Exists(movedJournal))
                Assert.Equal(old, File.ReadAllBytes(movedJournal));
            // The fresh store may have a journal of its own under this name, so the contents are
            // compared and not just the presence of the file.
            Assert.False(File.Exists(fresh) && File.ReadAllBytes(fresh).AsSpan().SequenceEqual(old), what);
        }
        string line = Assert.Single(StoreFolder.StoreLog());
        Assert.Contains(folder.DbPath, line);
        Assert.Contains(Path.Combine(folder.Dir, main), line);
        Assert.DoesNotContain("\n", line);

        save.Init();
        save.Save("coin", 3);
        save = folder.Reopen(save);
        Assert.Equal(3, save.Load("coin", 0));
        // The log has not been cleared since the damage, so one line also means that the reopening
        // found nothing wrong with the fresh store.
        Assert.Single(StoreFolder.StoreLog());
        Assert.Single(Directory.GetFiles(folder.Dir, "save.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    public static TheoryData<string, string[], bool> ForeignStores() => new()
    {
        // The keys written under another build's password, and whether the store is then set aside whole.
        { "a store of another build", ["counter", "coin", "hint"], true },
        { "only its counter", ["counter"], true },
        { "two values of three", ["coin", "hint"], true },
        { "one value of three", ["coin"], false },
    };

    [Theory]
    [MemberData(nameof(ForeignStores))]
    public void A_store_that_does_not_open_under_this_password_is_moved_aside_whole(string what, string[] foreignKeys, bool setAside)
    {
        const string other = "anotherbuildpw";
        var plain = new Dictionary<string, byte[]>
        {
            ["counter"] = SaveValueCodec.Encode(12UL),
            ["coin"] = SaveValueCodec.Encode(250),
            ["hint"] = SaveValueCodec.Encode(4),
        };
        var save = folder.Open();
        // All three values are first sealed under this password, and the listed ones are then
        // replaced, so the rest still open. Of the three, a counter that does not open is enough
        // to set the store aside, and so are two other values; one other value is not.
        foreach (var (key, bytes) in plain)
            folder.SetRawBlob(key, StoreFolder.Cipher.Seal(key, bytes));
        save.Dispose();
        var otherCipher = AesGcmSaveCipher.For(other);
        foreach (var key in foreignKeys)
            folder.SetRawBlob(key, otherCipher.Seal(key, plain[key]));
        var before = File.ReadAllBytes(folder.DbPath);
        DevLog.Clear();

        save = folder.Open();
        save.Init();

        // The dot after save.db leaves out the live store and its journals; the journals of a
        // moved file are filtered by their endings.
        var moved = Directory.GetFiles(folder.Dir).Select(f => Path.GetFileName(f)!).Where(n => n.StartsWith("save.db.", StringComparison.Ordinal) && !n.EndsWith("-wal") && !n.EndsWith("-shm")).ToList();
        Assert.True(moved.Count == (setAside ? 1 : 0), what);
        if (!setAside)
        {
            Assert.Equal(12UL, save.counter);
            Assert.Equal(4, save.Load("hint", 0));
            Assert.Empty(save.Notices);
            return;
        }
        string name = Assert.Single(moved);
        Assert.Matches(@"^save\.db\.other-password-\d{8}-\d{6}$", name);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Dir, name)));
        Assert.Equal(0UL, save.counter);
        Assert.Equal(0, save.Load("coin", 0));
        string line = Assert.Single(StoreFolder.StoreLog());
        Assert.Contains("password", line);
        Assert.Contains(name, line);
        Assert.Equal(SaveNoticeKind.SetAside, Assert.Single(save.Notices).Kind);
        Assert.Single(folder.ErrorLines());
        // Only the row that replaced all three values leaves a copy the other password can open
        // completely; the shorter rows are mixed and end here.
        if (foreignKeys.Length < plain.Count)
            return;

        // Nothing was lost: the other build opens the moved copy with every value.
        using var copy = new StoreFolder();
        Directory.CreateDirectory(copy.Dir);
        File.Copy(Path.Combine(folder.Dir, name), copy.DbPath);
        var theirs = copy.OpenWith(other);
        Assert.Equal(12UL, theirs.Load("counter", 0UL));
        Assert.Equal(250, theirs.Load("coin", 0));
        Assert.Empty(theirs.Notices);
    }

    public static TheoryData<string, Func<StoreFolder, string>> Unopenable() => new()
    {
        {
            "the folder cannot be created", f =>
            {
                // A plain file stands where a parent folder would have to be, so creating "data"
                // beneath it must fail.
                Directory.CreateDirectory(f.Dir);
                File.WriteAllText(Path.Combine(f.Dir, "file"), "");
                return Path.Combine(f.Dir, "file", "data");
            }
        },
        {
            "save.db is a folder", f =>
            {
                // A folder takes the place of the database file, so SQLite has nothing it can open
                // there.
                Directory.CreateDirectory(f.DbPath);
                return f.Dir;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_store_that_cannot_be_opened_leaves_the_run_in_memory(string what, Func<StoreFolder, string> prepare)
    {
        string dir = prepare(folder);
        DevLog.Clear();

        var backend = SqliteSaveBackend.Open(dir);

        Assert.True(backend is MemorySaveBackend, what);
        string line = Assert.Single(StoreFolder.StoreLog());
        Assert.Contains("in memory", line);
        // The memory backend accepts writes, so the manager works as usual on it and WriteFailed
        // stays false.
        ManagerRegistry.BeginApplication();
        var save = new SaveMan(backend, StoreFolder.Cipher, StoreFolder.Password);
        save.Init();
        save.counter = 2;
        Assert.Equal(2UL, save.Load("counter", 0UL));
        Assert.False(save.WriteFailed);
    }

    [Fact]
    public void Writes_blocked_by_another_copy_of_the_game_are_reported_once_and_kept_for_the_run()
    {
        var save = folder.Open(TimeSpan.FromMilliseconds(300));
        save.Init();
        save.Save("coin", 1);
        using var other = folder.Raw();
        using (var cmd = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once, and with no commit the second
            // connection holds it until it is disposed at the end of the test.
            cmd.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO save (key, value) VALUES ('other', x'00')";
            cmd.ExecuteNonQuery();
        }
        DevLog.Clear();

        save.Save("coin", 5);
        // A second failing write, which must not add another log line. The counter goes from 0 to
        // 1 in memory, as the saves of "coin" do not raise it.
        save.counter = save.counter + 1;

        Assert.True(save.WriteFailed);
        string line = Assert.Single(StoreFolder.StoreLog());
        Assert.Contains("another copy of the game", line);
        Assert.Contains(folder.DbPath, line);
        Assert.Equal(5, save.Load("coin", 0));
        Assert.Equal(1UL, save.counter);
        Assert.Equal(1UL, save.Load("counter", 0UL));
    }

    [NotRootFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_is_read_and_the_run_keeps_its_changes_in_memory()
    {
        var save = folder.Open();
        save.Save("coin", 40);
        save.Dispose();
        File.SetUnixFileMode(folder.DbPath, UnixFileMode.UserRead);
        // Without write permission on the folder no journal or replacement file can be created;
        // the execute bit is still needed to reach save.db inside it.
        File.SetUnixFileMode(folder.Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        DevLog.Clear();

        save = folder.Open();

        // The store on disk stays in use, so the saved 40 can be read, and changes are laid over
        // it in memory.
        Assert.True(save.Backend is SqliteSaveBackend { ReadOnly: true });
        Assert.Equal(40, save.Load("coin", 0));
        save.Save("coin", 41);
        save.Save("hint", 1);
        Assert.Equal(41, save.Load("coin", 0));
        Assert.Equal(1, save.Load("hint", 0));
        save.Delete("coin");
        save.Clear();
        Assert.True(save.WriteFailed);
        var lines = StoreFolder.StoreLog();
        // One line comes from the opening and one from the first write that fails; the second
        // save, the delete and the clear add none.
        Assert.Equal(2, lines.Count);
        Assert.Contains("cannot be written", lines[0]);
        Assert.Contains("cannot be saved", lines[1]);
    }
}

/// <summary>A test that needs file permissions to hold, which they do not for root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        // xUnit skips a test whose Skip text is set and shows that text as the reason; for other
        // users it stays null and the test runs.
        if (Environment.UserName == "root")
            Skip = "file permissions do not stop root; the locked-store test covers failing writes there";
    }
}
