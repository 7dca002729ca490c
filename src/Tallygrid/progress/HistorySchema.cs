using Microsoft.Data.Sqlite;

namespace Tallygrid.Progress;

/// <summary>
/// The history table's shape and its upgrades. Its version lives in a table of its own, not in
/// <c>PRAGMA user_version</c>: builds before the history refuse a store with a higher user_version, and
/// they must still open a store that has one. Every upgrade only adds (tables, columns with defaults,
/// indexes), so an older build reads the columns it knows and a newer table is read the same way.
/// </summary>
internal static class HistorySchema
{
    public const string PART = "history";

    /// <summary>Steps[i] takes the table from version i to i + 1.</summary>
    private static readonly string[][] Steps =
    {
        new[]
        {
            "CREATE TABLE IF NOT EXISTS history (" +
            "id INTEGER PRIMARY KEY, played_at INTEGER NOT NULL, math_type INTEGER NOT NULL, mode_type INTEGER NOT NULL, " +
            "pool_idx INTEGER NOT NULL, width INTEGER NOT NULL, height INTEGER NOT NULL, code TEXT NOT NULL DEFAULT '', " +
            "result INTEGER NOT NULL, time_ms INTEGER NOT NULL, hints INTEGER NOT NULL DEFAULT 0, " +
            "moves INTEGER NOT NULL DEFAULT 0, undos INTEGER NOT NULL DEFAULT 0)",
            // What the statistics select by, in the order they narrow, the time that orders each selection, and
            // the columns they read: a selection is read from the index alone.
            "CREATE INDEX IF NOT EXISTS history_by_board ON history (math_type, mode_type, width, height, played_at, result, time_ms, hints)",
        },
    };

    public static int Version => Steps.Length;

    /// <summary>Brings the table up to <see cref="Version"/>; null when it is there, else what went wrong.</summary>
    public static string? TryMigrate(SqliteConnection conn)
    {
        try
        {
            Exec(conn, "CREATE TABLE IF NOT EXISTS schema_parts (part TEXT PRIMARY KEY NOT NULL, version INTEGER NOT NULL) WITHOUT ROWID");
            long version = StoredVersion(conn);
            for (long v = version; v < Version; v++)
            {
                using var tx = conn.BeginTransaction();
                foreach (string sql in Steps[v])
                    Exec(conn, sql, tx);
                using var set = conn.CreateCommand();
                set.Transaction = tx;
                set.CommandText = "INSERT INTO schema_parts (part, version) VALUES ($part, $version) ON CONFLICT (part) DO UPDATE SET version = excluded.version";
                set.Parameters.AddWithValue("$part", PART);
                set.Parameters.AddWithValue("$version", v + 1);
                set.ExecuteNonQuery();
                tx.Commit();
            }
            return null;
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The version the table has in this file: 0 when there is none.</summary>
    public static long StoredVersion(SqliteConnection conn)
    {
        using var get = conn.CreateCommand();
        get.CommandText = "SELECT version FROM schema_parts WHERE part = $part";
        get.Parameters.AddWithValue("$part", PART);
        try
        {
            return get.ExecuteScalar() is long v ? v : 0;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            // No schema table: a store from before the history.
            return 0;
        }
    }

    /// <summary>Whether the file has a history table to read (a read-only store is never upgraded).</summary>
    public static bool HasTable(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'history'";
        return cmd.ExecuteScalar() != null;
    }

    private static void Exec(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
