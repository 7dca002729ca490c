/*
 * Runs a SaveMan over a real SQLite file while a second connection holds that file's write lock.
 * OpenCounting puts a CountingBackend between the two, so a test can tell calls that reached the
 * file from changes kept in memory, and HoldWriteLock plays the other copy until its connection is
 * disposed. The usual path is to open, write, take the lock, make changes and release it. The kept
 * changes then reach the file through RetryUnsaved, closing or the automatic retry, and Reopened
 * reads them back.
 */
using Microsoft.Data.Sqlite;
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// Another copy of the game holds the store file: the frame never waits on it, the run goes on in
/// memory after the first refused write, and the file gets everything once it is free again.
/// </summary>
[Collection("Statics")]
public sealed class SaveLockTests : IDisposable
{
    private readonly StoreFolder folder = new();
    /// <summary>
    /// Holds the stores made by OpenCounting that are still open; Reopened takes out the one it
    /// closes itself.
    /// </summary>
    private readonly List<SaveMan> stores = new();

    public void Dispose()
    {
        // Stores go before the folder, because their database files lie inside it.
        foreach (var s in stores)
            s.Dispose();
        folder.Dispose();
    }

    /// <summary>The real file underneath, counting the calls that reach it.</summary>
    private sealed class CountingBackend : ISaveBackend
    {
        private readonly ISaveBackend inner;
        /// <summary>
        /// Single-row calls and clears count in writes, batches apart, so a flush of kept changes
        /// does not disturb the count of direct writes.
        /// </summary>
        public int writes, batches;

        public CountingBackend(ISaveBackend inner) => this.inner = inner;

        public bool TryRead(string key, out byte[] blob) => inner.TryRead(key, out blob);

        public void Write(string key, byte[] blob)
        {
            // Counted before the call is passed on, so a write that the locked file refuses with
            // an exception still counts as one that reached it.
            writes++;
            inner.Write(key, blob);
        }

        public bool Exists(string key) => inner.Exists(key);

        public void Delete(string key)
        {
            writes++;
            inner.Delete(key);
        }

        public void Clear()
        {
            writes++;
            inner.Clear();
        }

        public IReadOnlyList<string> Keys() => inner.Keys();

        public void WriteBatch(bool clearFirst, IReadOnlyList<KeyValuePair<string, byte[]?>> rows)
        {
            // Atomic because the automatic retry calls this from its own thread while the test
            // thread polls the field.
            Interlocked.Increment(ref batches);
            inner.WriteBatch(clearFirst, rows);
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// With autoRetry off, nothing is retried behind the test's back, and the moment of the flush
    /// is the test's own RetryUnsaved or Dispose.
    /// </summary>
    private (SaveMan Save, CountingBackend Backend) OpenCounting(bool autoRetry = false)
    {
        var backend = new CountingBackend(SqliteSaveBackend.Open(folder.Dir, StoreFolder.Cipher));
        ManagerRegistry.BeginApplication();
        var save = new SaveMan(backend, StoreFolder.Cipher, StoreFolder.Password, folder.Errors) { autoRetry = autoRetry };
        stores.Add(save);
        return (save, backend);
    }

    /// <summary>A second connection in the middle of a write: it holds the file's write lock until disposed.</summary>
    private SqliteConnection HoldWriteLock()
    {
        var other = folder.Raw();
        using var cmd = other.CreateCommand();
        // BEGIN IMMEDIATE takes the write lock at once instead of at the first write. There is no
        // COMMIT, so disposing the connection rolls the 'other' row back as well as freeing the
        // file.
        cmd.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO save (key, value) VALUES ('other', x'00')";
        cmd.ExecuteNonQuery();
        return other;
    }

    private SaveMan Reopened(SaveMan save)
    {
        // The old store must close first, so that the values read next come from the file and not
        // from its memory; taking it off the list keeps Dispose from closing it again.
        save.Dispose();
        stores.Remove(save);
        return folder.Open();
    }

    [Fact]
    public void A_call_from_the_frame_waits_at_most_fifty_milliseconds_for_the_file()
    {
        var save = folder.Open();

        var backend = Assert.IsType<SqliteSaveBackend>(save.Backend);
        // The lower bound of one millisecond also rules out a timeout of zero.
        Assert.InRange(backend.BusyTimeout, TimeSpan.FromMilliseconds(1), SqliteSaveBackend.FrameBusyTimeout);
        Assert.True(SqliteSaveBackend.FrameBusyTimeout <= TimeSpan.FromMilliseconds(50));
    }

    [Fact]
    public void The_journal_acknowledges_only_what_the_file_took()
    {
        var (save, _) = OpenCounting();
        string file = Path.Combine(folder.Dir, "journal.txt");
        save.journal = new SaveJournal(file);
        save.Save("coin", 1);
        save.Delete("hint");
        var other = HoldWriteLock();
        save.Save("coin", 2);
        other.Dispose();
        // Closes the journal's file before its lines are read back.
        save.journal.Dispose();

        string one = SaveJournal.Digest(SaveValueCodec.Encode(1)), two = SaveJournal.Digest(SaveValueCodec.Encode(2));
        Assert.Equal(new[]
        {
            "put\tcoin\t" + one, "ack\tcoin\t" + one,
            "put\thint\t-", "ack\thint\t-",
            // Kept in memory while the file was held: begun, never acknowledged.
            "put\tcoin\t" + two,
        }, File.ReadAllLines(file));
        // No retry has run, yet the store answers with value 2: what it reports as stored includes
        // changes it only keeps in memory.
        Assert.True(save.TryReadStored("coin", out var stored));
        Assert.Equal(two, SaveJournal.Digest(stored));
    }

    [Fact]
    public void After_the_first_refused_write_the_run_goes_on_in_memory_and_the_file_gets_it_all_once_free()
    {
        var (save, backend) = OpenCounting();
        save.Init();
        save.Save("coin", 1);
        save.Save("hint", 9);
        // Init and the two saves may already have written, so later counts are taken relative to
        // this one.
        int before = backend.writes;
        var other = HoldWriteLock();

        // This save is the one that meets the lock: it reaches the backend, is refused, and
        // switches the store to memory.
        save.Save("coin", 5);
        Assert.True(save.KeepsInMemory);
        // A new profile's defaults, a counter step and a deletion: none of them touches the file.
        for (int i = 0; i < 200; i++)
            Assert.Equal(0, save.Load("score_" + i, 0));
        save.counter = save.counter + 1;
        save.Delete("hint");
        // The one extra call is the refused save of coin; 200 defaults, the counter step and the
        // deletion add none.
        Assert.Equal(before + 1, backend.writes);

        Assert.Equal(5, save.Load("coin", 0));
        Assert.False(save.Exists("hint"));
        Assert.True(save.Exists("score_199"));
        Assert.Equal(1UL, save.Load(SaveMan.COUNTER, 0UL));
        // Told once: one notice, one line for standard error, one log line.
        Assert.Equal(SaveNoticeKind.NotSaved, Assert.Single(save.Notices).Kind);
        Assert.Single(folder.ErrorLines());
        Assert.Single(StoreFolder.StoreLog(), l => l.Contains("cannot be saved", StringComparison.Ordinal));

        // Still held: the retry fails and keeps everything.
        Assert.False(save.RetryUnsaved());
        Assert.True(save.KeepsInMemory);
        other.Dispose();

        Assert.True(save.RetryUnsaved());
        Assert.False(save.KeepsInMemory);
        save.Save("coin", 6);
        // The flush went through WriteBatch and is not counted here, so the two calls are the
        // refused coin = 5 and the direct coin = 6, which shows that saves go straight to the file
        // again.
        Assert.Equal(before + 2, backend.writes);

        save = Reopened(save);
        Assert.Equal(6, save.Load("coin", 0));
        Assert.False(save.Exists("hint"));
        Assert.True(save.Exists("score_199"));
        Assert.Equal(1UL, save.Load(SaveMan.COUNTER, 0UL));
        // The lock holder's own row was rolled back and must not appear.
        Assert.False(save.Exists("other"));
    }

    [Fact]
    public void A_clear_while_the_file_is_held_reaches_the_file_with_the_changes_after_it()
    {
        var (save, _) = OpenCounting();
        save.Init();
        save.Save("coin", 1);
        save.Save("hint", 2);
        var other = HoldWriteLock();
        // Refused, so the clear and the save after it are kept in memory too, and their order has
        // to survive the flush: hint must end as 4, neither 2 nor missing.
        save.Save("coin", 3);

        save.Clear();
        save.Save("hint", 4);
        Assert.False(save.Exists("coin"));
        Assert.False(save.Exists(SaveMan.COUNTER));
        other.Dispose();
        Assert.True(save.RetryUnsaved());

        save = Reopened(save);
        Assert.False(save.Exists("coin"));
        Assert.False(save.Exists(SaveMan.COUNTER));
        Assert.Equal(4, save.Load("hint", 0));
    }

    [Fact]
    public void Closing_the_store_saves_what_was_kept_when_the_file_is_free_by_then()
    {
        var (save, _) = OpenCounting();
        save.Init();
        var other = HoldWriteLock();
        save.Save("coin", 8);
        // Freed without a call to RetryUnsaved, which leaves the flush to the store's Dispose
        // inside Reopened.
        other.Dispose();

        save = Reopened(save);

        Assert.Equal(8, save.Load("coin", 0));
    }

    [Fact]
    public void The_file_is_tried_again_away_from_the_frame_until_it_takes_the_changes()
    {
        var (save, backend) = OpenCounting(autoRetry: true);
        // Set before the first refused write, so that the first retry comes soon.
        save.firstRetry = TimeSpan.FromMilliseconds(20);
        save.Init();
        var other = HoldWriteLock();
        save.Save("coin", 7);
        Assert.True(save.KeepsInMemory);

        // Held for a while: retries fail on their own thread and are tried again later.
        SpinWait.SpinUntil(() => Volatile.Read(ref backend.batches) >= 1, TimeSpan.FromSeconds(10));
        // The batch is counted before it is passed on, so the attempt may still be running here;
        // either way it cannot succeed while the lock is held.
        Assert.True(save.KeepsInMemory);
        other.Dispose();

        Assert.True(SpinWait.SpinUntil(() => !save.KeepsInMemory, TimeSpan.FromSeconds(30)), "the kept changes never reached the file");
        // Looks through a separate connection while the store is still open, so the row must have
        // come from the retry and not from the flush on closing.
        using var raw = folder.Raw();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM save WHERE key = 'coin'";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
        save = Reopened(save);
        Assert.Equal(7, save.Load("coin", 0));
    }
}
