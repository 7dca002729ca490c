/*
 * Tests the game history through a real SQLite file in a folder owned by the test instance. Games
 * go in through save.history and come back through Stats, All and Last, while Scalar and Exec use
 * separate raw connections to inspect the file or put it into a state the store itself would not
 * write. The usual path is to open, write, dispose, change the file by SQL, then open again and
 * check. Reopening matters because the history can also hold games in memory, so a count taken
 * before it does not prove that they were written.
 */
using Microsoft.Data.Sqlite;
using Tallygrid.Progress;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// The history table in save.db: an older store gains it on opening and keeps every key, a store with
/// the table still opens in builds that only know the key-value rows, damaged rows are left out with
/// one log line, and a game the file refuses waits in memory.
/// </summary>
[Collection("Statics")]
public sealed class HistoryStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so tests do not share a folder, and
    /// Dispose clears up after each one.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Matches the fixture's default game: math type 0, mode 0, 4x4. If those defaults change,
    /// Stats with this filter stops finding the games.
    /// </summary>
    private static readonly HistoryFilter Casual4 = new(0, 0, 4, 4);

    /// <summary>
    /// Reads through its own connection and so sees what has been committed to the file, not what
    /// the store holds in memory. A query without a row gives null, which Convert.ToInt64 turns
    /// into 0.
    /// </summary>
    private long Scalar(string sql)
    {
        using var conn = folder.Raw();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    private void Exec(string sql)
    {
        using var conn = folder.Raw();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_store_from_before_the_history_gains_the_table_and_keeps_its_keys()
    {
        var save = folder.Open();
        save.Save("coin", 120);
        save.Save("themeId", 3);
        save.Dispose();
        // What a build before the history left: the key-value table alone.
        Exec("DROP TABLE history; DROP TABLE schema_parts");
        Assert.Equal(0, Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'history'"));

        save = folder.Open();
        Assert.Equal(120, save.Load("coin", 0));
        Assert.Equal(3, save.Load("themeId", 0));
        // The table was dropped above, so a version of 1 here shows that opening the store created
        // and recorded it again.
        Assert.Equal(1, Scalar("SELECT version FROM schema_parts WHERE part = 'history'"));
        Assert.Equal(1, Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'index' AND name = 'history_by_board'"));
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now));
        save = folder.Reopen(save);
        Assert.Equal(1, save.history.Stats(Casual4, HistoryFixture.Now).played);
    }

    [Fact]
    public void A_store_with_the_history_opens_in_a_build_that_knows_only_the_key_value_rows()
    {
        var save = folder.Open();
        save.Save("coin", 77);
        save.Save("maths", new List<int> { 0, 1, 3 });
        foreach (var g in HistoryFixture.Many(20, HistoryFixture.Now))
            save.history.Add(g);
        // Taken before the store is closed, as the list the key-value reader must find again
        // below.
        var keys = save.Backend.Keys().ToList();
        save.Dispose();

        // Earlier builds refuse a store whose user_version is above 1 and need the save table as they made it.
        Assert.Equal(1, Scalar("PRAGMA user_version"));
        using (var conn = folder.Raw())
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT sql FROM sqlite_master WHERE name = 'save'";
            // Compares the stored SQL text exactly, so even a change of spacing or column order in
            // the CREATE statement fails here.
            Assert.Equal("CREATE TABLE save (key TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID", cmd.ExecuteScalar());
        }
        // The key-value reader alone, as such a build opens it: every key is there and reads back.
        using var backend = (SqliteSaveBackend)SqliteSaveBackend.Open(folder.Dir, StoreFolder.Cipher);
        // Both sides are sorted the same way, so the test does not depend on the order in which
        // Keys returns them.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), backend.Keys().OrderBy(k => k, StringComparer.Ordinal));
        Assert.True(backend.TryRead("coin", out var blob));
        Assert.True(StoreFolder.Cipher.TryOpen("coin", blob, out var plain));
        Assert.True(SaveValueCodec.TryDecode(plain!, out int coin));
        Assert.Equal(77, coin);
        Assert.Equal(20, Scalar("SELECT count(*) FROM history"));
    }

    [Fact]
    public void A_history_table_of_a_later_version_is_read_by_the_columns_this_build_knows()
    {
        var save = folder.Open();
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now, seconds: 42));
        save.Dispose();
        // Stands for a newer build's table. The DEFAULT 0 matters: the Add below knows nothing of
        // rating, and its insert would fail on a NOT NULL column without a default.
        Exec("ALTER TABLE history ADD COLUMN rating INTEGER NOT NULL DEFAULT 0; UPDATE schema_parts SET version = 5 WHERE part = 'history'");

        save = folder.Open();
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now.AddMinutes(1), seconds: 50));
        var all = save.history.All(out int skipped);
        Assert.Equal(0, skipped);
        Assert.Equal(new[] { 42.0, 50.0 }, all.Select(g => g.time.TotalSeconds));
        // Opening and adding must leave the higher version number alone and not set it back to 1.
        Assert.Equal(5, Scalar("SELECT version FROM schema_parts WHERE part = 'history'"));
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_left_out_with_one_log_line_and_the_rest_still_counts()
    {
        var save = folder.Open();
        // Higher ids get earlier times: game 1 is played at Now and game 5 four hours before.
        for (int i = 0; i < 5; i++)
            save.history.Add(HistoryFixture.Game(HistoryFixture.Now.AddHours(-i), seconds: 60 + i));
        save.Dispose();
        // Three kinds of damage: text where a number belongs, a number outside the known results,
        // and a blob in place of the code text.
        Exec("UPDATE history SET time_ms = 'soon' WHERE id = 2; UPDATE history SET result = 9 WHERE id = 4; UPDATE history SET code = x'00ff' WHERE id = 5");
        DevLog.Clear();

        save = folder.Open();
        var stats = save.history.Stats(Casual4, HistoryFixture.Now);
        // Game 5 still counts here, as Stats skips just games 2 and 4. All rejects the damaged
        // code as well and so reports three skipped.
        Assert.Equal(3, stats.played);
        Assert.Equal(2, stats.skipped);
        // Read again: each damaged row was told about once.
        save.history.Stats(Casual4, HistoryFixture.Now);
        var all = save.history.All(out int skipped);
        Assert.Equal(3, skipped);
        // Game 3 comes before game 1 because it was played two hours earlier; the order follows
        // the time played, not the id.
        Assert.Equal(new long[] { 3, 1 }, all.Select(g => g.id));
        var lines = DevLog.Lines.Where(l => l.Contains("History: game", StringComparison.Ordinal)).ToList();
        // Games 2 and 4 were met in all three reads and game 5 in the last, yet each has one line.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("game 2 cannot be read (its time_ms is not a whole number)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("game 4 cannot be read (its result is out of range (9))", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_the_file_refuses_is_kept_in_memory_shown_at_once_and_written_once_the_file_takes_writes()
    {
        var save = folder.Open();
        var other = folder.Raw();
        using (var cmd = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, and with no COMMIT it is held
            // until the connection is disposed. Until then the store's own writes are refused.
            cmd.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO save (key, value) VALUES ('other', x'00')";
            cmd.ExecuteNonQuery();
        }
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now.AddMinutes(-5)));
        Assert.Equal(1, save.history.UnsavedCount);
        // Stats must include the waiting game, although the file does not have it yet.
        Assert.Equal(1, save.history.Stats(Casual4, HistoryFixture.Now).played);
        other.Dispose();

        // The next change of progress reaches the file, and the waiting game with it.
        save.Save("coin", 5);
        Assert.Equal(0, save.history.UnsavedCount);
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now));
        // A new store has no waiting games of the old one, so finding both games now proves they
        // are in the file.
        save = folder.Reopen(save);
        Assert.Equal(2, save.history.Stats(Casual4, HistoryFixture.Now).played);
    }

    [Fact]
    public void Clearing_the_store_forgets_the_games_too()
    {
        var save = folder.Open();
        save.history.Add(HistoryFixture.Game(HistoryFixture.Now));
        save.Clear();
        Assert.Null(save.history.Last());
        // Counted over a second connection, so the rows must be gone from the file as well as from
        // the store's own view.
        Assert.Equal(0, Scalar("SELECT count(*) FROM history"));
    }
}
