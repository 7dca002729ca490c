using Microsoft.Data.Sqlite;
using System.Globalization;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The save store on disk: <c>save.db</c> in the data folder, one row per key. Every write is its own
/// committed transaction in WAL mode with synchronous=NORMAL, so a killed process never loses a write
/// that returned. Open it with <see cref="Open(string)"/>, which also copes with a damaged file.
/// </summary>
public sealed class SqliteSaveBackend : ISaveBackend
{
    public const string FileName = "save.db";

    /// <summary>Raised in <c>user_version</c> whenever the table's shape changes.</summary>
    private const int SchemaVersion = 1;

    // SQLite primary result codes (the low byte of an extended code).
    private const int SqliteError = 1, SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8,
        SqliteIoErr = 10, SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteNotADb = 26;

    /// <summary>How long a write waits for another copy of the game that is in the middle of its own write.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read, exists, upsert, delete, clear, keys;
    private readonly SqliteParameter readKey, existsKey, upsertKey, upsertValue, deleteKey;

    public string FilePath { get; }

    /// <summary>True when the file could only be opened for reading: every write then fails.</summary>
    public bool ReadOnly { get; }

    private SqliteSaveBackend(SqliteConnection connection, string path, bool readOnly)
    {
        this.connection = connection;
        FilePath = path;
        ReadOnly = readOnly;
        read = Command("SELECT value FROM save WHERE key = $key");
        readKey = read.Parameters.Add("$key", SqliteType.Text);
        exists = Command("SELECT 1 FROM save WHERE key = $key");
        existsKey = exists.Parameters.Add("$key", SqliteType.Text);
        upsert = Command("INSERT INTO save (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);
        delete = Command("DELETE FROM save WHERE key = $key");
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        clear = Command("DELETE FROM save");
        keys = Command("SELECT key FROM save ORDER BY key");

        // Compiled once here and reused by every call; a read-only connection never runs the writes.
        read.Prepare();
        exists.Prepare();
        keys.Prepare();
        if (!readOnly)
        {
            upsert.Prepare();
            delete.Prepare();
            clear.Prepare();
        }
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    // ---- Opening -------------------------------------------------------------------------------

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. A damaged file is moved aside and a
    /// fresh store started; a file that can only be read is opened read-only (writes then fail); when
    /// nothing can be opened the run goes on with a store in memory. Each of these is one log line.
    /// </summary>
    public static ISaveBackend Open(string dataDir) => Open(dataDir, DefaultBusyTimeout);

    internal static ISaveBackend Open(string dataDir, TimeSpan busyTimeout)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory($"the data folder \"{dataDir}\" cannot be created ({ex.Message})");
        }

        var first = TryOpenFile(path, readOnly: false, busyTimeout);
        if (first.Backend != null)
            return first.Backend;

        if (first.Damaged)
        {
            string? moved = MoveAside(path, out string moveError);
            if (moved == null)
                return InMemory($"\"{path}\" is damaged ({first.Problem}) and cannot be moved aside ({moveError})");
            var fresh = TryOpenFile(path, readOnly: false, busyTimeout);
            if (fresh.Backend == null)
                return InMemory($"\"{path}\" was damaged ({first.Problem}) and moved to \"{moved}\", but a fresh store cannot be created ({fresh.Problem})");
            DevLog.LogWithTime($"SaveStore: \"{path}\" is damaged ({first.Problem}); moved it to \"{moved}\" and started a fresh store");
            return fresh.Backend;
        }

        // Progress that can be read is better than none: open it for reading, the writes of this run then fail.
        if (File.Exists(path) && !first.Busy)
        {
            // A WAL store needs its -shm file; in a folder that cannot be written, read the file as it is on
            // disk. (Not when another copy holds it: it may be changing under us.)
            var ro = TryOpenFile(path, readOnly: true, busyTimeout);
            if (ro.Backend == null)
                ro = TryOpenFile(new Uri(path).AbsoluteUri + "?immutable=1", readOnly: true, busyTimeout, displayPath: path);
            if (ro.Backend != null)
            {
                DevLog.LogWithTime($"SaveStore: \"{path}\" cannot be written ({first.Problem}); it is read, and this run's progress is kept in memory only");
                return ro.Backend;
            }
        }
        return InMemory($"\"{path}\" cannot be opened ({first.Problem})");
    }

    private static ISaveBackend InMemory(string why)
    {
        DevLog.LogWithTime("SaveStore: " + why + "; this run's progress is kept in memory only");
        return new MemorySaveBackend();
    }

    private readonly record struct OpenResult(SqliteSaveBackend? Backend, bool Damaged, string Problem, bool Busy = false);

    private static OpenResult TryOpenFile(string path, bool readOnly, TimeSpan busyTimeout, string? displayPath = null)
    {
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be closed to be moved.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var conn = new SqliteConnection(csb.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = " + ((int)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            if (!readOnly)
            {
                string mode = Convert.ToString(Scalar(conn, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
                if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                    DevLog.LogWithTime($"SaveStore: \"{path}\" runs in journal mode \"{mode}\" (WAL is not available here)");
            }
            Exec(conn, "PRAGMA synchronous = NORMAL");

            string check = Convert.ToString(Scalar(conn, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
                return Fail(conn, damaged: true, "integrity check: " + check.ReplaceLineEndings("; "));

            long version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                return Fail(conn, damaged: false, $"it was written by a newer version of the game (store version {version})");
            if (!readOnly)
            {
                Exec(conn, "CREATE TABLE IF NOT EXISTS save (key TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID");
                if (version < SchemaVersion)
                    Exec(conn, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            }
            try
            {
                return new OpenResult(new SqliteSaveBackend(conn, displayPath ?? path, readOnly), false, "");
            }
            catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
            {
                // A database, but its "save" table is missing or has another shape: not a store of ours.
                return Fail(conn, damaged: true, "not a save store: " + ex.Message);
            }
        }
        catch (SqliteException ex)
        {
            int code = ex.SqliteErrorCode & 0xff;
            return Fail(conn, damaged: code is SqliteNotADb or SqliteCorrupt, Describe(ex)) with { Busy = code is SqliteBusy or SqliteLocked };
        }
    }

    private static OpenResult Fail(SqliteConnection conn, bool damaged, string problem)
    {
        conn.Dispose();
        return new OpenResult(null, damaged, problem);
    }

    /// <summary>Moves the file and its WAL companions to "save.db.damaged-YYYYMMDD-HHMMSS"; null when it cannot.</summary>
    private static string? MoveAside(string path, out string error)
    {
        error = "";
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            // The companions keep their suffix, so the moved copy still opens with its last commits. One
            // left behind would be replayed into the fresh store, so it goes even when it cannot be kept.
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (!File.Exists(path + suffix))
                    continue;
                try
                {
                    File.Move(path + suffix, target + suffix);
                }
                catch (IOException)
                {
                    File.Delete(path + suffix);
                }
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // ---- Rows ----------------------------------------------------------------------------------

    public bool TryRead(string key, out byte[] blob)
    {
        readKey.Value = key;
        try
        {
            using var r = read.ExecuteReader();
            if (r.Read())
            {
                blob = r.IsDBNull(0) ? Array.Empty<byte>() : r.GetFieldValue<byte[]>(0);
                return true;
            }
        }
        catch (SqliteException ex)
        {
            throw Failure("read \"" + key + "\"", ex);
        }
        blob = Array.Empty<byte>();
        return false;
    }

    public void Write(string key, byte[] blob)
    {
        upsertKey.Value = key;
        upsertValue.Value = blob;
        Run(upsert, "save \"" + key + "\"");
    }

    public bool Exists(string key)
    {
        existsKey.Value = key;
        try
        {
            return exists.ExecuteScalar() != null;
        }
        catch (SqliteException ex)
        {
            throw Failure("look up \"" + key + "\"", ex);
        }
    }

    public void Delete(string key)
    {
        deleteKey.Value = key;
        Run(delete, "delete \"" + key + "\"");
    }

    public void Clear() => Run(clear, "clear the store");

    public IReadOnlyList<string> Keys()
    {
        var list = new List<string>();
        try
        {
            using var r = keys.ExecuteReader();
            while (r.Read())
                list.Add(r.GetString(0));
        }
        catch (SqliteException ex)
        {
            throw Failure("list the keys", ex);
        }
        return list;
    }

    /// <summary>One statement in autocommit mode: its own transaction, committed when this returns.</summary>
    private void Run(SqliteCommand cmd, string what)
    {
        if (ReadOnly)
            throw new SaveStoreException($"cannot {what}: \"{FilePath}\" is open for reading only");
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            throw Failure(what, ex);
        }
    }

    private SaveStoreException Failure(string what, SqliteException ex) =>
        new($"cannot {what} in \"{FilePath}\": {Describe(ex)}", ex);

    private static string Describe(SqliteException ex) => (ex.SqliteErrorCode & 0xff) switch
    {
        SqliteReadOnly or SqlitePerm => "the file or its folder is read-only",
        SqliteFull => "the disk is full",
        SqliteBusy or SqliteLocked => "another copy of the game is holding the file",
        SqliteCantOpen => "the file cannot be opened",
        SqliteIoErr => "the disk reported an error",
        SqliteCorrupt => "the database image is malformed",
        SqliteNotADb => "not a database",
        _ => ex.Message,
    } + $", SQLite error {ex.SqliteErrorCode}";

    public void Dispose()
    {
        foreach (var cmd in new[] { read, exists, upsert, delete, clear, keys })
            cmd.Dispose();
        connection.Dispose();
    }
}
