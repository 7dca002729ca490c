namespace Tallygrid.Progress;

/// <summary>A store kept in memory, for tests and for running on when the disk store cannot be opened.</summary>
public sealed class MemorySaveBackend : ISaveBackend
{
    private readonly Dictionary<string, byte[]> rows = new(StringComparer.Ordinal);

    public bool TryRead(string key, out byte[] blob) => rows.TryGetValue(key, out blob!);

    public void Write(string key, byte[] blob) => rows[key] = blob;

    public bool Exists(string key) => rows.ContainsKey(key);

    public void Delete(string key) => rows.Remove(key);

    public void Clear() => rows.Clear();

    public IReadOnlyList<string> Keys() => rows.Keys.ToList();

    public void Dispose()
    {
    }
}
