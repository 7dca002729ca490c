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

    /// <summary>
    /// How long opening the store, and a retry away from the frame, wait for another copy of the game
    /// that holds the file.
    /// </summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The longest any call from the frame waits for the file; a refused write then goes to memory.</summary>
    public static readonly TimeSpan FrameBusyTimeout = TimeSpan.FromMilliseconds(50);

    private const string UpsertSql = "INSERT INTO save (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    private readonly SqliteConnection connection;
    private readonly string connectionString;
    private readonly FrameStatement read, exists;
    private readonly FrameStatement? upsert, delete, clear;
    private readonly SqliteCommand keys;

    // The batches of kept changes have a connection of their own: they run on another thread.
    private readonly object batchGate = new();
    private SqliteConnection? batchConnection;

    public string FilePath { get; }

    /// <summary>True when the file could only be opened for reading: every write then fails.</summary>
    public bool ReadOnly { get; }

    /// <summary>What went wrong while opening (a store set aside, a file that can only be read).</summary>
    public SaveNotice? OpenNotice { get; private set; }

    /// <summary>How long a call from the frame waits for the file now.</summary>
    public TimeSpan BusyTimeout => TimeSpan.FromMilliseconds(Convert.ToInt64(Scalar(connection, "PRAGMA busy_timeout"), CultureInfo.InvariantCulture));

    /// <summary>Why the history table could not be made ready when the store opened; null when it is.</summary>
    private string? historyProblem;
    private SqliteHistoryTable? historyTable;

    private SqliteSaveBackend(SqliteConnection connection, string connectionString, string path, bool readOnly)
    {
        this.connection = connection;
        this.connectionString = connectionString;
        FilePath = path;
        ReadOnly = readOnly;
        // Compiled once here and reused by every call; a read-only connection never runs the writes.
        read = new FrameStatement(connection, "SELECT value FROM save WHERE key = ?1");
        exists = new FrameStatement(connection, "SELECT 1 FROM save WHERE key = ?1");
        if (!readOnly)
        {
            upsert = new FrameStatement(connection, "INSERT INTO save (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
            delete = new FrameStatement(connection, "DELETE FROM save WHERE key = ?1");
            clear = new FrameStatement(connection, "DELETE FROM save");
        }
        keys = Command("SELECT key FROM save ORDER BY key");
        keys.Prepare();
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    // ---- Opening -------------------------------------------------------------------------------

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. A damaged file, or one whose values do
    /// not open under <paramref name="cipher"/>'s password, is moved aside and a fresh store started; a
    /// file that can only be read is opened read-only (writes then fail); when nothing can be opened the
    /// run goes on with a store in memory. Each of these is one log line and an <see cref="OpenNotice"/>.
    /// </summary>
    public static ISaveBackend Open(string dataDir, ISaveCipher? cipher = null) => Open(dataDir, DefaultBusyTimeout, cipher);

    internal static ISaveBackend Open(string dataDir, TimeSpan openTimeout, ISaveCipher? cipher = null)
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

        var first = TryOpenFile(path, readOnly: false, openTimeout);
        if (first.Backend != null)
        {
            string? foreign = cipher == null ? null : ForeignReason(first.Backend, cipher);
            if (foreign == null)
                return ForFrames(first.Backend);
            // Another build's progress: kept whole beside the fresh store, never overwritten value by value.
            first.Backend.Dispose();
            return SetAside(path, "other-password", "does not open under this build's password", foreign, openTimeout);
        }
        if (first.Damaged)
            return SetAside(path, "damaged", "is damaged", first.Problem, openTimeout);

        // Progress that can be read is better than none: open it for reading, the writes of this run then fail.
        if (File.Exists(path) && !first.Busy)
        {
            // A WAL store needs its -shm file; in a folder that cannot be written, read the file as it is on
            // disk. (Not when another copy holds it: it may be changing under us.)
            var ro = TryOpenFile(path, readOnly: true, openTimeout);
            if (ro.Backend == null)
                ro = TryOpenFile(new Uri(path).AbsoluteUri + "?immutable=1", readOnly: true, openTimeout, displayPath: path);
            if (ro.Backend != null)
            {
                string line = $"\"{path}\" cannot be written ({first.Problem}); it is read, and this run's progress is kept in memory only";
                DevLog.LogWithTime("SaveStore: " + line);
                ro.Backend.OpenNotice = new SaveNotice(SaveNoticeKind.NotSaved, "the save store " + line);
                return ForFrames(ro.Backend);
            }
        }
        return InMemory($"\"{path}\" cannot be opened ({first.Problem})");
    }

    /// <summary>From here on the frame calls the store: it never waits long for the file.</summary>
    private static SqliteSaveBackend ForFrames(SqliteSaveBackend backend)
    {
        Exec(backend.connection, "PRAGMA busy_timeout = " + ((int)FrameBusyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
        return backend;
    }

    /// <summary>Moves the file aside under a name that says <paramref name="tag"/>, and starts a fresh store.</summary>
    private static ISaveBackend SetAside(string path, string tag, string what, string problem, TimeSpan openTimeout)
    {
        string? moved = MoveAside(path, tag, out string moveError);
        if (moved == null)
            return InMemory($"\"{path}\" {what} ({problem}) and cannot be moved aside ({moveError})");
        var fresh = TryOpenFile(path, readOnly: false, openTimeout);
        if (fresh.Backend == null)
            return InMemory($"\"{path}\" {what} ({problem}) and was moved to \"{moved}\", but a fresh store cannot be created ({fresh.Problem})");
        string line = $"\"{path}\" {what} ({problem}); moved it to \"{moved}\" and started a fresh store";
        DevLog.LogWithTime("SaveStore: " + line);
        fresh.Backend.OpenNotice = new SaveNotice(SaveNoticeKind.SetAside, "the save store " + line);
        return ForFrames(fresh.Backend);
    }

    /// <summary>
    /// Why the store as a whole was not written under this password: its counter, or most of its values,
    /// do not open. Null for a store of ours (a few damaged values are each left to their reader).
    /// </summary>
    internal static string? ForeignReason(ISaveBackend backend, ISaveCipher cipher)
    {
        try
        {
            var all = backend.Keys();
            int failed = 0;
            bool counterFails = false;
            foreach (string key in all)
            {
                if (!backend.TryRead(key, out var blob) || cipher.TryOpen(key, blob, out _))
                    continue;
                failed++;
                counterFails |= key == SaveMan.COUNTER;
            }
            if (counterFails)
                return "its save counter does not open";
            if (failed * 2 > all.Count)
                return $"{failed} of {all.Count} values do not open";
            return null;
        }
        catch (SaveStoreException)
        {
            // Unreadable now is not foreign: the values are read, and left alone, one by one.
            return null;
        }
    }

    private static ISaveBackend InMemory(string why)
    {
        string line = why + "; this run's progress is kept in memory only";
        DevLog.LogWithTime("SaveStore: " + line);
        return new MemorySaveBackend(new SaveNotice(SaveNoticeKind.NotSaved, "the save store: " + line));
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
                var backend = new SqliteSaveBackend(conn, csb.ToString(), displayPath ?? path, readOnly);
                // The history is an addition: a store whose history cannot be set up still opens, its games kept in memory.
                backend.historyProblem = readOnly ? null : HistorySchema.TryMigrate(conn);
                return new OpenResult(backend, false, "");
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

    /// <summary>
    /// Moves the file and its WAL companions to "save.db.TAG-YYYYMMDD-HHMMSS" (the tag says why: "damaged",
    /// "other-password"); null when it cannot.
    /// </summary>
    private static string? MoveAside(string path, string tag, out string error)
    {
        error = "";
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + "." + tag + "-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + "." + tag + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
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

    // ---- History -------------------------------------------------------------------------------

    public IHistoryTable OpenHistory()
    {
        string? problem = historyProblem;
        try
        {
            // A file open for reading is never upgraded: its table is read when it has one.
            if (problem == null && (!ReadOnly || HistorySchema.HasTable(connection)))
                return historyTable = new SqliteHistoryTable(connection, FilePath);
            problem ??= "the file has no history table and cannot be written";
        }
        catch (SqliteException ex)
        {
            problem = Describe(ex);
        }
        DevLog.LogWithTime($"History: \"{FilePath}\": {problem}; this run's games are kept in memory only");
        return new MemoryHistoryTable();
    }

    // ---- Rows ----------------------------------------------------------------------------------

    public bool TryRead(string key, out byte[] blob)
    {
        try
        {
            if (read.Run(key))
            {
                blob = read.Blob();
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

    public void Write(string key, byte[] blob) => Run(upsert, "save \"" + key + "\"", key, blob);

    public bool Exists(string key)
    {
        try
        {
            bool found = exists.Run(key);
            if (found)
                exists.Done();
            return found;
        }
        catch (SqliteException ex)
        {
            throw Failure("look up \"" + key + "\"", ex);
        }
    }

    public void Delete(string key) => Run(delete, "delete \"" + key + "\"", key, null);

    public void Clear() => Run(clear, "clear the store", null, null);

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
    private void Run(FrameStatement? stmt, string what, string? key, byte[]? blob)
    {
        if (ReadOnly || stmt == null)
            throw new SaveStoreException($"cannot {what}: \"{FilePath}\" is open for reading only");
        try
        {
            stmt.Run(key, blob, withBlob: blob != null);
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
        lock (batchGate)
        {
            batchConnection?.Dispose();
            batchConnection = null;
        }
        // Its statements first: a connection closed under them would keep the file open.
        historyTable?.Dispose();
        foreach (var stmt in new[] { read, exists, upsert, delete, clear })
            stmt?.Dispose();
        keys.Dispose();
        connection.Dispose();
    }
}
