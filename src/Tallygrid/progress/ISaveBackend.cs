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
}

/// <summary>The store could not be read or written (read-only folder, full disk, damaged file).</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
