namespace Tallygrid.Progress;

/// <summary>
/// Where the save store keeps its rows: one opaque blob per key. Every write is complete and durable
/// when it returns. Implementations report a store they cannot write through <see cref="SaveStoreException"/>.
/// </summary>
public interface ISaveBackend : IDisposable
{
    bool TryRead(string key, out byte[] blob);
    void Write(string key, byte[] blob);
    bool Exists(string key);
    void Delete(string key);
    void Clear();
    IReadOnlyList<string> Keys();

    /// <summary>
    /// Writes several changes as one transaction: everything removed first when <paramref name="clearFirst"/>,
    /// then each row (a null blob deletes its key). Runs away from the frame, on a thread of its own,
    /// while the frame goes on reading: implementations keep it apart from the other calls.
    /// </summary>
    void WriteBatch(bool clearFirst, IReadOnlyList<KeyValuePair<string, byte[]?>> rows)
    {
        if (clearFirst)
            Clear();
        foreach (var (key, blob) in rows)
        {
            if (blob == null)
                Delete(key);
            else
                Write(key, blob);
        }
    }

    /// <summary>The table of finished games that lives beside the rows; a store without one keeps it in memory.</summary>
    IHistoryTable OpenHistory() => new MemoryHistoryTable();

    /// <summary>What went wrong while the store was opened, for the player and the log; null when nothing did.</summary>
    SaveNotice? OpenNotice => null;
}

/// <summary>The store could not be read or written (read-only folder, full disk, damaged file).</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
