namespace Tallygrid.Progress;

/// <summary>A store kept in memory, for tests and for running on when the disk store cannot be opened.</summary>
public sealed class MemorySaveBackend : ISaveBackend
{
    private readonly Dictionary<string, byte[]> rows = new(StringComparer.Ordinal);

    // A batch may come from another thread than the frame.
    private readonly object gate = new();

    public MemorySaveBackend(SaveNotice? openNotice = null)
    {
        OpenNotice = openNotice;
    }

    /// <summary>Why the run is kept here instead of on disk; null for a store meant to be in memory.</summary>
    public SaveNotice? OpenNotice { get; }

    public bool TryRead(string key, out byte[] blob)
    {
        lock (gate)
            return rows.TryGetValue(key, out blob!);
    }

    public void Write(string key, byte[] blob)
    {
        lock (gate)
            rows[key] = blob;
    }

    public bool Exists(string key)
    {
        lock (gate)
            return rows.ContainsKey(key);
    }

    public void Delete(string key)
    {
        lock (gate)
            rows.Remove(key);
    }

    public void Clear()
    {
        lock (gate)
            rows.Clear();
    }

    public IReadOnlyList<string> Keys()
    {
        lock (gate)
            return rows.Keys.ToList();
    }

    public void WriteBatch(bool clearFirst, IReadOnlyList<KeyValuePair<string, byte[]?>> batch)
    {
        lock (gate)
        {
            if (clearFirst)
                rows.Clear();
            foreach (var (key, blob) in batch)
            {
                if (blob == null)
                    rows.Remove(key);
                else
                    rows[key] = blob;
            }
        }
    }

    public void Dispose()
    {
    }
}
