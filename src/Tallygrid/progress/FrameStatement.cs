using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tallygrid.Progress;

/// <summary>
/// One prepared statement that the frame runs, stepped on the native handle. The ADO.NET command
/// retries a busy file for whole seconds on its own; here the connection's busy timeout is the only
/// wait, so a held file refuses the call within it.
/// </summary>
internal sealed class FrameStatement : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt stmt;

    public FrameStatement(SqliteConnection connection, string sql)
    {
        db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        int rc = raw.sqlite3_prepare_v2(db, sql, out stmt);
        if (rc != raw.SQLITE_OK)
            throw Error(rc);
    }

    /// <summary>Runs the statement with the given key (and blob); true when it returned a row.</summary>
    public bool Run(string? key, ReadOnlySpan<byte> blob = default, bool withBlob = false)
    {
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        if (key != null)
            raw.sqlite3_bind_text(stmt, 1, key);
        if (withBlob)
        {
            // A zero-length blob still needs a non-null value: the column is NOT NULL.
            if (blob.IsEmpty)
                raw.sqlite3_bind_zeroblob(stmt, 2, 0);
            else
                raw.sqlite3_bind_blob(stmt, 2, blob);
        }
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW)
            return true;
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(stmt);
            return false;
        }
        var error = Error(rc);
        raw.sqlite3_reset(stmt);
        throw error;
    }

    /// <summary>The first column of the row <see cref="Run"/> returned, copied; then the statement is done.</summary>
    public byte[] Blob()
    {
        var bytes = raw.sqlite3_column_blob(stmt, 0).ToArray();
        raw.sqlite3_reset(stmt);
        return bytes;
    }

    /// <summary>Ends a statement whose row is not read.</summary>
    public void Done() => raw.sqlite3_reset(stmt);

    private SqliteException Error(int rc)
    {
        int extended = raw.sqlite3_extended_errcode(db);
        string message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "SQLite error";
        return new SqliteException("SQLite Error " + rc + ": '" + message + "'.", rc, extended);
    }

    public void Dispose() => stmt.Dispose();
}
