using Microsoft.Data.Sqlite;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// A data folder of its own for one test, deleted afterwards. Opens the store the way the game does
/// (SQLite file, the build's password) and reaches under it with a plain SQLite connection to damage
/// rows. Restores <see cref="SaveMan.ins"/> and empties the developer log.
/// </summary>
public sealed class StoreFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tallygrid-store-" + Guid.NewGuid().ToString("N"));
    private readonly SaveMan? savedIns = SaveMan.ins;
    private readonly List<SaveMan> opened = new();

    public StoreFolder()
    {
        DevLog.Clear();
    }

    public string DbPath => Path.Combine(Dir, SqliteSaveBackend.FileName);

    public static string Password => SaveSettings.Password;

    public static AesGcmSaveCipher Cipher => AesGcmSaveCipher.For(Password);

    /// <summary>Every line the stores opened here wrote for standard error.</summary>
    public readonly StringWriter Errors = new();

    public SaveMan Open(TimeSpan? openTimeout = null) => OpenWith(Password, openTimeout);

    /// <summary>Opens the store the way a build with <paramref name="password"/> would.</summary>
    public SaveMan OpenWith(string password, TimeSpan? openTimeout = null)
    {
        var cipher = AesGcmSaveCipher.For(password);
        var backend = SqliteSaveBackend.Open(Dir, openTimeout ?? SqliteSaveBackend.DefaultBusyTimeout, cipher);
        // Each opening is the next start of the game: a new application with its own store.
        ManagerRegistry.BeginApplication();
        var save = new SaveMan(backend, cipher, password, Errors);
        opened.Add(save);
        return save;
    }

    /// <summary>The lines written for standard error so far.</summary>
    public List<string> ErrorLines() => Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Closes <paramref name="save"/> and opens the file again, as the next start of the game would.</summary>
    public SaveMan Reopen(SaveMan save)
    {
        save.Dispose();
        opened.Remove(save);
        return Open();
    }

    public SqliteConnection Raw()
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        conn.Open();
        return conn;
    }

    public byte[] RawBlob(string key)
    {
        using var conn = Raw();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM save WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return (byte[])cmd.ExecuteScalar()!;
    }

    public void SetRawBlob(string key, byte[] blob)
    {
        using var conn = Raw();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO save (key, value) VALUES ($k, $v)";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", blob);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The developer log's lines that came from the save store.</summary>
    public static List<string> StoreLog() =>
        DevLog.Lines.Where(l => l.Contains("SaveStore:", StringComparison.Ordinal) || l.Contains("SaveMan:", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        foreach (var save in opened)
            save.Dispose();
        SaveMan.ins = savedIns;
        if (Directory.Exists(Dir))
        {
            // A test may have made the folder read-only.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Dir, recursive: true);
        }
    }
}
