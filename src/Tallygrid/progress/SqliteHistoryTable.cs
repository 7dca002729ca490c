/*
 * Adds, reads and clears finished games in the history table through six statements that the
 * constructor prepares and Dispose releases. The methods share these statements, so they reset one
 * before stepping it and again afterwards. Scan feeds a statistics builder from a packed form of
 * the row and falls back to ReadStatsRow for rows that SQLite marks with -1; ReadAll and Last
 * build whole records through ReadRecord. Both readers check values with ReadInt and report an
 * unusable row through Skip, while a failed step becomes a SaveStoreException from Failure.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;
using System.Globalization;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The history table in save.db, on the store's own connection. Statements are prepared once and stepped
/// on the native handle, so a file held by another copy of the game refuses within the store's frame
/// wait instead of the driver's whole seconds. Rows are checked as they are read: one with a value of the
/// wrong kind or out of range is skipped, with one log line per row and run.
/// </summary>
internal sealed class SqliteHistoryTable : IHistoryTable
{
    /// <summary>
    /// ReadRecord reads these by position, from id at 0 to undos at 12, so a change of order here
    /// needs the same change there.
    /// </summary>
    private const string Columns = "id, played_at, math_type, mode_type, pool_idx, width, height, code, result, time_ms, hints, moves, undos";

    // The longest game a row may claim (anything longer is a damaged value).
    private static readonly long MaxTimeMs = (long)TimeSpan.FromDays(365).TotalMilliseconds;

    // A sound row (nearly all) comes as two numbers packed by SQLite in the same pass, the second holding
    // the time, the hints and the result; each value read costs a call into SQLite, which is most of the
    // time a long history takes. A row that fails the checks of ReadStatsRow comes as -1 and is read whole.
    private const int HintBits = 20;
    /// <summary>
    /// From the low end, the second number holds 2 bits of result, 20 bits of hints and then the
    /// time. With 90000 ms, 3 hints and result 1 it is 90000 * 4194304 + 12 + 1 = 377487360013. The
    /// longest time, 31536000000 ms, needs 35 bits, so 57 bits are used and the sign bit stays
    /// clear. A row with more than 1048575 hints comes as -1 only because it does not fit;
    /// ReadStatsRow still accepts it.
    /// </summary>
    private static readonly string StatsPacked = string.Format(CultureInfo.InvariantCulture,
        "CASE WHEN typeof(played_at) = 'integer' AND played_at BETWEEN 0 AND {0} AND typeof(result) = 'integer' AND result BETWEEN 0 AND 2 " +
        "AND typeof(time_ms) = 'integer' AND time_ms BETWEEN 0 AND {1} AND typeof(hints) = 'integer' AND hints BETWEEN 0 AND {2} " +
        "THEN played_at ELSE -1 END, (time_ms << {3}) | (hints << 2) | result",
        DateTime.MaxValue.Ticks, MaxTimeMs, (1 << HintBits) - 1, HintBits + 2);

    private readonly sqlite3 db;
    private readonly string filePath;
    /// <summary>
    /// Each statement has a single cursor. Calling a method again while its own loop is still
    /// stepping, for example from the statistics builder, would restart that loop's rows.
    /// </summary>
    private readonly sqlite3_stmt insert, scanBoard, scanAny, all, last, clear;
    private readonly HashSet<long> logged = new();

    /// <summary>
    /// The connection must be open and the history table must exist already, since SQLite resolves
    /// table and column names while preparing.
    /// </summary>
    public SqliteHistoryTable(SqliteConnection connection, string filePath)
    {
        db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        this.filePath = filePath;
        insert = Prepare("INSERT INTO history (played_at, math_type, mode_type, pool_idx, width, height, code, result, time_ms, hints, moves, undos) " +
                         "VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8, ?9, ?10, ?11, ?12)");
        scanBoard = Prepare("SELECT " + StatsPacked + ", id, played_at, result, time_ms, hints FROM history " +
                            "WHERE math_type = ?1 AND mode_type = ?2 AND width = ?3 AND height = ?4 ORDER BY played_at");
        scanAny = Prepare("SELECT " + StatsPacked + ", id, played_at, result, time_ms, hints FROM history " +
                          "WHERE math_type = ?1 AND mode_type = ?2 ORDER BY played_at");
        all = Prepare("SELECT " + Columns + " FROM history ORDER BY played_at, id");
        last = Prepare("SELECT " + Columns + " FROM history ORDER BY played_at DESC, id DESC");
        clear = Prepare("DELETE FROM history");
    }

    /// <summary>
    /// Fails with the driver's SqliteException, unlike the later steps, which fail with
    /// SaveStoreException.
    /// </summary>
    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
            throw new SqliteException("SQLite Error " + rc + ": '" + raw.sqlite3_errmsg(db).utf8_to_string() + "'.", rc, raw.sqlite3_extended_errcode(db));
        return stmt;
    }

    /// <summary>
    /// A reset keeps old bindings, so all twelve parameters are bound anew for each game. The time
    /// is rounded to whole milliseconds and the date is stored as bare ticks, without its
    /// DateTimeKind. Ranges are not checked here: a value outside the limits of ReadRecord makes
    /// the row be left out when it is read.
    /// </summary>
    public void Insert(GameRecord r)
    {
        raw.sqlite3_reset(insert);
        raw.sqlite3_bind_int64(insert, 1, r.playedAt.Ticks);
        raw.sqlite3_bind_int64(insert, 2, r.mathType);
        raw.sqlite3_bind_int64(insert, 3, r.modeType);
        raw.sqlite3_bind_int64(insert, 4, r.poolIdx);
        raw.sqlite3_bind_int64(insert, 5, r.width);
        raw.sqlite3_bind_int64(insert, 6, r.height);
        raw.sqlite3_bind_text(insert, 7, r.code ?? "");
        raw.sqlite3_bind_int64(insert, 8, (long)r.result);
        raw.sqlite3_bind_int64(insert, 9, (long)Math.Round(r.time.TotalMilliseconds));
        raw.sqlite3_bind_int64(insert, 10, r.hints);
        raw.sqlite3_bind_int64(insert, 11, r.moves);
        raw.sqlite3_bind_int64(insert, 12, r.undos);
        int rc = raw.sqlite3_step(insert);
        // Reset comes before the result is examined, so a refused insert does not leave the
        // statement in use and the same game can be tried again.
        raw.sqlite3_reset(insert);
        if (rc != raw.SQLITE_DONE)
            throw Failure("add a game to the history", rc);
        // SQLite keeps the last row id per connection, so it must be read before another insert
        // runs on this one. The record gets its id only when the insert succeeded.
        r.id = raw.sqlite3_last_insert_rowid(db);
    }

    /// <summary>
    /// Games reach the builder as they are read, oldest first. If a step fails midway the exception
    /// leaves the builder holding the rows read so far, so its figures are then incomplete.
    /// </summary>
    public void Scan(HistoryFilter filter, HistoryStatsBuilder stats)
    {
        var stmt = filter.AnySize ? scanAny : scanBoard;
        raw.sqlite3_reset(stmt);
        raw.sqlite3_bind_int64(stmt, 1, filter.mathType);
        raw.sqlite3_bind_int64(stmt, 2, filter.modeType);
        // Parameters 3 and 4 exist only in scanBoard; scanAny has no size condition.
        if (!filter.AnySize)
        {
            raw.sqlite3_bind_int64(stmt, 3, filter.width);
            raw.sqlite3_bind_int64(stmt, 4, filter.height);
        }
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
            {
                long ticks = raw.sqlite3_column_int64(stmt, 0);
                // Column 0 is the date for a sound row and -1 otherwise; ticks of 0 are still a
                // valid date. The packed number in column 1 means something only in the first
                // case. The raw values follow from column 2, which is why ReadStatsRow starts
                // there.
                if (ticks >= 0)
                {
                    long packed = raw.sqlite3_column_int64(stmt, 1);
                    stats.Add(new DateTime(ticks), (GameResult)(packed & 3), TimeSpan.FromMilliseconds(packed >> (HintBits + 2)),
                        (int)((packed >> 2) & ((1 << HintBits) - 1)));
                }
                else if (ReadStatsRow(stmt, 2, out var at, out var result, out var time, out int hints))
                    stats.Add(at, result, time, hints);
                else
                    stats.Skipped();
            }
            // The loop ends on any code other than a row, so a busy or damaged file must be told
            // apart from the normal end here.
            if (rc != raw.SQLITE_DONE)
                throw Failure("read the history", rc);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>
    /// Oldest first, with games of the same moment in id order. Unusable rows are counted in
    /// skipped; a failed step throws and no partial list is returned.
    /// </summary>
    public List<GameRecord> ReadAll(out int skipped)
    {
        var list = new List<GameRecord>();
        skipped = 0;
        raw.sqlite3_reset(all);
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(all)) == raw.SQLITE_ROW)
            {
                if (ReadRecord(all) is { } r)
                    list.Add(r);
                else
                    skipped++;
            }
            if (rc != raw.SQLITE_DONE)
                throw Failure("read the history", rc);
        }
        finally
        {
            raw.sqlite3_reset(all);
        }
        return list;
    }

    /// <summary>
    /// Goes from the newest row back until one is readable, because a damaged row can come first:
    /// SQLite sorts text above numbers, so a played_at holding text leads the descending order.
    /// Null means that no row could be used. Returning early leaves rows unread, and the reset in
    /// the finally block ends that read.
    /// </summary>
    public GameRecord? Last()
    {
        raw.sqlite3_reset(last);
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(last)) == raw.SQLITE_ROW)
                if (ReadRecord(last) is { } r)
                    return r;
            if (rc != raw.SQLITE_DONE)
                throw Failure("read the history", rc);
            return null;
        }
        finally
        {
            raw.sqlite3_reset(last);
        }
    }

    public void Clear()
    {
        raw.sqlite3_reset(clear);
        int rc = raw.sqlite3_step(clear);
        raw.sqlite3_reset(clear);
        if (rc != raw.SQLITE_DONE)
            throw Failure("clear the history", rc);
    }

    /// <summary>The columns the statistics need (id, played_at, result, time_ms, hints from <paramref name="first"/> on); false (logged) when one cannot be used.</summary>
    private bool ReadStatsRow(sqlite3_stmt s, int first, out DateTime at, out GameResult result, out TimeSpan time, out int hints)
    {
        at = default;
        result = default;
        time = default;
        hints = 0;
        // The id is read without a check, as it serves only to name the row in the log. The limits
        // below match those in StatsPacked except for hints, which may go up to int.MaxValue here
        // because nothing is packed.
        long id = raw.sqlite3_column_int64(s, first);
        string? bad;
        if ((bad = ReadInt(s, first + 1, 0, DateTime.MaxValue.Ticks, out long ticks)) != null)
        {
            Skip(id, "played_at", bad);
            return false;
        }
        if ((bad = ReadInt(s, first + 2, 0, 2, out long r)) != null)
        {
            Skip(id, "result", bad);
            return false;
        }
        if ((bad = ReadInt(s, first + 3, 0, MaxTimeMs, out long ms)) != null)
        {
            Skip(id, "time_ms", bad);
            return false;
        }
        if ((bad = ReadInt(s, first + 4, 0, int.MaxValue, out long h)) != null)
        {
            Skip(id, "hints", bad);
            return false;
        }
        at = new DateTime(ticks);
        result = (GameResult)r;
        time = TimeSpan.FromMilliseconds(ms);
        hints = (int)h;
        return true;
    }

    /// <summary>A whole row in <see cref="Columns"/> order, or null (logged) when a value cannot be used.</summary>
    private GameRecord? ReadRecord(sqlite3_stmt s)
    {
        // Stops at the first unusable value, so the log names only that column. The three type and
        // pool numbers may be negative; sizes, counts and times may not. The result must be 0 to 2
        // before it is cast, since a C# enum cast accepts undefined numbers.
        long id = raw.sqlite3_column_int64(s, 0);
        var r = new GameRecord { id = id };
        string? bad;
        if ((bad = ReadInt(s, 1, 0, DateTime.MaxValue.Ticks, out long at)) != null)
            return Skip(id, "played_at", bad);
        r.playedAt = new DateTime(at);
        if ((bad = ReadInt(s, 2, int.MinValue, int.MaxValue, out long v)) != null)
            return Skip(id, "math_type", bad);
        r.mathType = (int)v;
        if ((bad = ReadInt(s, 3, int.MinValue, int.MaxValue, out v)) != null)
            return Skip(id, "mode_type", bad);
        r.modeType = (int)v;
        if ((bad = ReadInt(s, 4, int.MinValue, int.MaxValue, out v)) != null)
            return Skip(id, "pool_idx", bad);
        r.poolIdx = (int)v;
        if ((bad = ReadInt(s, 5, 0, int.MaxValue, out v)) != null)
            return Skip(id, "width", bad);
        r.width = (int)v;
        if ((bad = ReadInt(s, 6, 0, int.MaxValue, out v)) != null)
            return Skip(id, "height", bad);
        r.height = (int)v;
        if (raw.sqlite3_column_type(s, 7) != raw.SQLITE_TEXT)
            return Skip(id, "code", "is not text");
        r.code = raw.sqlite3_column_text(s, 7).utf8_to_string() ?? "";
        if ((bad = ReadInt(s, 8, 0, 2, out v)) != null)
            return Skip(id, "result", bad);
        r.result = (GameResult)v;
        if ((bad = ReadInt(s, 9, 0, MaxTimeMs, out v)) != null)
            return Skip(id, "time_ms", bad);
        r.time = TimeSpan.FromMilliseconds(v);
        if ((bad = ReadInt(s, 10, 0, int.MaxValue, out v)) != null)
            return Skip(id, "hints", bad);
        r.hints = (int)v;
        if ((bad = ReadInt(s, 11, 0, int.MaxValue, out v)) != null)
            return Skip(id, "moves", bad);
        r.moves = (int)v;
        if ((bad = ReadInt(s, 12, 0, int.MaxValue, out v)) != null)
            return Skip(id, "undos", bad);
        r.undos = (int)v;
        return r;
    }

    /// <summary>Null when column <paramref name="i"/> holds a whole number in range; else why not.</summary>
    private static string? ReadInt(sqlite3_stmt s, int i, long min, long max, out long value)
    {
        value = 0;
        // The type must be asked first: sqlite3_column_int64 converts silently, so a NULL would
        // read as 0 and the text "12x" as 12, and both would pass the range test. When a reason is
        // returned, value is not to be used.
        if (raw.sqlite3_column_type(s, i) != raw.SQLITE_INTEGER)
            return "is not a whole number";
        value = raw.sqlite3_column_int64(s, i);
        return value < min || value > max ? "is out of range (" + value.ToString(CultureInfo.InvariantCulture) + ")" : null;
    }

    /// <summary>
    /// Ids are remembered across all the readers, so a row met by Scan and later by ReadAll is
    /// logged once. The constant null lets ReadRecord log and return in one statement.
    /// </summary>
    private GameRecord? Skip(long id, string column, string why)
    {
        if (logged.Add(id))
            DevLog.LogWithTime("History: game " + id.ToString(CultureInfo.InvariantCulture) + " cannot be read (its " + column + " " + why + "); it is left out");
        return null;
    }

    /// <summary>
    /// Builds the exception for the caller to throw. SQLite's message describes the latest failed
    /// call on the connection, so this must run before other work is done on it.
    /// </summary>
    private SaveStoreException Failure(string what, int rc)
    {
        string message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "SQLite error";
        return new SaveStoreException($"cannot {what} in \"{filePath}\": {message}, SQLite error {rc}");
    }

    /// <summary>
    /// Releases the statements only; the connection was handed in and stays open. The other methods
    /// cannot be used afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in new[] { insert, scanBoard, scanAny, all, last, clear })
            s.Dispose();
    }
}
