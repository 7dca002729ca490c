using Microsoft.Data.Sqlite;

namespace Tallygrid.Progress;

/// <summary>
/// Reads the history of a data folder's store without opening it as the game does: read-only, nothing
/// created, upgraded or moved, so an export can run beside a running game.
/// </summary>
public static class HistoryFile
{
    /// <summary>Every readable game in <paramref name="dataDir"/>'s store, oldest first; none when there is no store yet.</summary>
    /// <exception cref="SaveStoreException">The store cannot be read.</exception>
    public static List<GameRecord> ReadAll(string dataDir, out int skipped)
    {
        skipped = 0;
        string path = Path.Combine(Path.GetFullPath(dataDir), SqliteSaveBackend.FileName);
        if (!File.Exists(path))
            return new List<GameRecord>();
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        };
        try
        {
            using var conn = new SqliteConnection(csb.ToString());
            conn.Open();
            using (var busy = conn.CreateCommand())
            {
                busy.CommandText = "PRAGMA busy_timeout = 2000";
                busy.ExecuteNonQuery();
            }
            if (!HistorySchema.HasTable(conn))
                return new List<GameRecord>();
            using var table = new SqliteHistoryTable(conn, path);
            return table.ReadAll(out skipped);
        }
        catch (SqliteException ex)
        {
            throw new SaveStoreException($"\"{path}\" cannot be read: {ex.Message}", ex);
        }
    }
}
