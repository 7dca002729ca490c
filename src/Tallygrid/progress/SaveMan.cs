using System.Globalization;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The one gateway to persistent storage: typed values under string keys, each write complete when it
/// returns, load-with-default, a list scheme with one key per element, and the save counter that
/// cloud synchronisation compares.
/// </summary>
public sealed class SaveMan : IDisposable
{
    public static SaveMan? ins;

    public static readonly string COUNTER = "counter";
    public static readonly string BGM_VOLUME = "bgmVolume";
    public static readonly string SFX_VOLUME = "sfxVolume";
    public static readonly string VOICE_VOLUME = "voiceVolume";

    private readonly ISaveBackend backend;
    private readonly ISaveCipher? cipher;
    /// <summary>Values written while the store could not be written: the run goes on with them in memory.</summary>
    private readonly Dictionary<string, byte[]> unsaved = new(StringComparer.Ordinal);
    private ulong counterValue;
    private bool writeFailureReported;

    /// <summary>The store's encoding password (a setting; the same in every build that reads earlier saves).</summary>
    public readonly string password;

    public SaveMan(ISaveBackend backend, ISaveCipher? cipher, string password)
    {
        this.backend = backend;
        this.cipher = cipher;
        this.password = password;
        ins = this;
    }

    /// <summary>Where the rows live (for the store's own diagnostics and tests).</summary>
    internal ISaveBackend Backend => backend;

    /// <summary>True once a write has failed; later writes keep the values for this run only.</summary>
    public bool WriteFailed => writeFailureReported;

    public ulong counter
    {
        get => counterValue;
        set
        {
            counterValue = value;
            Save(COUNTER, value);
        }
    }

    public void Init()
    {
        counterValue = Load(COUNTER, 0UL);
    }

    public void Save<T>(string key, T value)
    {
        byte[] plain = SaveValueCodec.Encode(value);
        byte[] blob = cipher != null ? cipher.Seal(key, plain) : plain;
        try
        {
            backend.Write(key, blob);
            unsaved.Remove(key);
        }
        catch (SaveStoreException ex)
        {
            unsaved[key] = blob;
            ReportWriteFailure(ex);
        }
    }

    private void ReportWriteFailure(SaveStoreException ex)
    {
        if (writeFailureReported)
            return;
        writeFailureReported = true;
        DevLog.LogWithTime("SaveMan: progress cannot be saved, this run keeps it in memory only: " + ex.Message);
    }

    private bool TryReadBlob(string key, out byte[] blob)
    {
        if (unsaved.TryGetValue(key, out blob!))
            return true;
        try
        {
            return backend.TryRead(key, out blob);
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("SaveMan: \"" + key + "\" could not be read: " + ex.Message);
            blob = Array.Empty<byte>();
            return false;
        }
    }

    /// <summary>Decodes the stored value; a value that cannot be decoded is logged and counts as missing.</summary>
    private bool TryLoad<T>(string key, out T value)
    {
        value = default!;
        if (!TryReadBlob(key, out var blob))
            return false;
        byte[]? plain = blob;
        if (cipher != null && !cipher.TryOpen(key, blob, out plain))
            plain = null;
        if (plain != null && SaveValueCodec.TryDecode(plain, out value))
            return true;
        DevLog.LogWithTime("SaveMan: the value of \"" + key + "\" is damaged or not a " + typeof(T).Name + "; using its default");
        return false;
    }

    /// <summary>The stored value, or <paramref name="def"/>, which is then stored under the key.</summary>
    public T Load<T>(string key, T def)
    {
        if (TryLoad(key, out T value))
            return value;
        Save(key, def);
        return def;
    }

    public void SaveList<T>(string key, IReadOnlyList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
            Save(key + "_" + i.ToString(CultureInfo.InvariantCulture), list[i]);
        Save(key + "_count", list.Count);
    }

    public List<T> LoadList<T>(string key, IReadOnlyList<T> def)
    {
        if (!Exists(key + "_count"))
        {
            SaveList(key, def);
            return new List<T>(def);
        }
        int n = Load(key + "_count", 0);
        var list = new List<T>(Math.Max(0, n));
        T empty = typeof(T) == typeof(string) ? (T)(object)"" : default!;
        for (int i = 0; i < n; i++)
            list.Add(Load(key + "_" + i.ToString(CultureInfo.InvariantCulture), empty));
        return list;
    }

    public bool Exists(string key)
    {
        if (unsaved.ContainsKey(key))
            return true;
        try
        {
            return backend.Exists(key);
        }
        catch (SaveStoreException)
        {
            return false;
        }
    }

    public void Delete(string key)
    {
        unsaved.Remove(key);
        try
        {
            backend.Delete(key);
        }
        catch (SaveStoreException ex)
        {
            ReportWriteFailure(ex);
        }
    }

    public void Clear()
    {
        unsaved.Clear();
        try
        {
            backend.Clear();
        }
        catch (SaveStoreException ex)
        {
            ReportWriteFailure(ex);
        }
    }

    public void Dispose() => backend.Dispose();
}
