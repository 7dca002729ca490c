using System.Globalization;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The one gateway to persistent storage: typed values under string keys, each write complete when it
/// returns, load-with-default, a list scheme with one key per element, and the save counter that
/// cloud synchronisation compares. When the file refuses a write (another copy of the game holds it,
/// a full disk) the run goes on in memory at once and the file is tried again now and then, away
/// from the frame.
/// </summary>
public sealed class SaveMan : IDisposable
{
    public static SaveMan? ins;

    public static readonly string COUNTER = "counter";
    public static readonly string BGM_VOLUME = "bgmVolume";
    public static readonly string SFX_VOLUME = "sfxVolume";
    public static readonly string VOICE_VOLUME = "voiceVolume";

    /// <summary>The first retry of the file after a refused write; each failed retry doubles the wait, up to the longest.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(1);

    private readonly ISaveBackend backend;
    private readonly ISaveCipher? cipher;
    private readonly UnsavedChanges unsaved = new();
    private readonly TextWriter errorOut;
    private readonly List<SaveNotice> notices = new();
    private readonly Queue<SaveNotice> playerNotices = new();
    private readonly object retryGate = new();
    private Timer? retryTimer;
    private TimeSpan retryWait;
    private bool disposed;
    private ulong counterValue;
    private bool writeFailed;

    /// <summary>Set by a retry that emptied the unsaved changes; the frame logs it (the log is not for other threads).</summary>
    private volatile bool recovered;

    /// <summary>The store's encoding password (a setting; the same in every build that reads earlier saves).</summary>
    public readonly string password;

    /// <summary>Every finished game, in the store's history table.</summary>
    public readonly GameHistory history;

    /// <summary>Whether a refused write schedules retries of the file by itself (tests retry by hand).</summary>
    public bool autoRetry = true;

    /// <summary>The wait before the first retry of the file.</summary>
    public TimeSpan firstRetry = FirstRetry;

    /// <summary>When set, every write is recorded before it goes to the file and once it has returned (kill tests).</summary>
    public SaveJournal? journal;

    /// <param name="errorOut">Where each store problem leaves its one line besides the log: standard error unless given.</param>
    public SaveMan(ISaveBackend backend, ISaveCipher? cipher, string password, TextWriter? errorOut = null)
    {
        this.backend = backend;
        this.cipher = cipher;
        this.password = password;
        this.errorOut = errorOut ?? System.Console.Error;
        // A second store in one application is refused: it never becomes the instance the game writes to.
        ManagerRegistry.Claim(ref ins, this);
        history = new GameHistory(backend.OpenHistory());
        if (backend.OpenNotice is { } notice)
            Report(notice);
    }

    /// <summary>Where the rows live (for the store's own diagnostics and tests).</summary>
    internal ISaveBackend Backend => backend;

    /// <summary>True once a write has failed in this run.</summary>
    public bool WriteFailed => writeFailed;

    /// <summary>True while changes are kept in memory because the file refused one.</summary>
    public bool KeepsInMemory => unsaved.Deferring;

    /// <summary>Every store problem of this run, one of each kind, in order.</summary>
    public IReadOnlyList<SaveNotice> Notices => notices;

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

    /// <summary>The next store problem the player has not been told about yet, or null.</summary>
    public SaveNotice? TakePlayerNotice() => playerNotices.Count > 0 ? playerNotices.Dequeue() : null;

    /// <summary>One line on standard error and one for the player, once per kind of problem.</summary>
    private void Report(SaveNotice notice)
    {
        foreach (var n in notices)
            if (n.Kind == notice.Kind)
                return;
        notices.Add(notice);
        playerNotices.Enqueue(notice);
        try
        {
            errorOut.WriteLine("tallygrid: " + notice.Detail);
        }
        catch (IOException)
        {
            // A closed standard error must not stop the game.
        }
    }

    // ---- Writing -------------------------------------------------------------------------------

    public void Save<T>(string key, T value)
    {
        byte[] plain = SaveValueCodec.Encode(value);
        journal?.Put(key, plain);
        if (Put(key, cipher != null ? cipher.Seal(key, plain) : plain))
            journal?.Ack(key, plain);
    }

    /// <summary>
    /// Writes the blob (null deletes the key): to the file, or to memory while the file refuses. True when
    /// the file took it.
    /// </summary>
    private bool Put(string key, byte[]? blob)
    {
        NoteRecovery();
        if (unsaved.TryDefer(key, blob))
            return false;
        try
        {
            if (blob == null)
                backend.Delete(key);
            else
                backend.Write(key, blob);
        }
        catch (SaveStoreException ex)
        {
            unsaved.Defer(key, blob);
            WriteRefused(ex);
            return false;
        }
        // The file takes writes again: finished games it refused go in now.
        if (history.UnsavedCount > 0)
            history.TryWriteUnsaved();
        return true;
    }

    public void Delete(string key)
    {
        journal?.Put(key, null);
        if (Put(key, null))
            journal?.Ack(key, null);
    }

    /// <summary>Removes every key and every finished game: the store is as new.</summary>
    public void Clear()
    {
        history.Clear();
        NoteRecovery();
        journal?.PutClear();
        if (unsaved.TryDeferClear(force: false))
            return;
        try
        {
            backend.Clear();
            journal?.AckClear();
        }
        catch (SaveStoreException ex)
        {
            unsaved.TryDeferClear(force: true);
            WriteRefused(ex);
        }
    }

    private void WriteRefused(SaveStoreException ex)
    {
        if (!writeFailed)
        {
            writeFailed = true;
            DevLog.LogWithTime("SaveMan: progress cannot be saved, this run keeps it in memory and tries the file again now and then: " + ex.Message);
            Report(new SaveNotice(SaveNoticeKind.NotSaved, "progress cannot be saved for now: " + ex.Message));
        }
        ScheduleRetry(firstRetry);
    }

    private void NoteRecovery()
    {
        if (!recovered)
            return;
        recovered = false;
        DevLog.LogWithTime("SaveMan: the store file takes writes again; the progress kept in memory is saved");
    }

    // ---- Retrying the file ---------------------------------------------------------------------

    private void ScheduleRetry(TimeSpan wait)
    {
        if (!autoRetry)
            return;
        lock (retryGate)
        {
            if (disposed)
                return;
            retryWait = wait;
            retryTimer ??= new Timer(_ => RetryFromTimer());
            retryTimer.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    private void RetryFromTimer()
    {
        try
        {
            if (Retry(fromTimer: true) || disposed)
                return;
        }
        catch (Exception ex) when (ex is ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The store closed under the retry; nothing is left to try.
            return;
        }
        var next = retryWait * 2;
        ScheduleRetry(next > LongestRetry ? LongestRetry : next);
    }

    /// <summary>
    /// Writes the changes kept in memory to the file in one transaction; true when nothing is left
    /// unsaved. Safe from any thread: the timer runs it away from the frame, tests and the exit call it.
    /// </summary>
    public bool RetryUnsaved() => Retry(fromTimer: false);

    private bool Retry(bool fromTimer)
    {
        lock (retryGate)
        {
            // A timer that fires after the store closed finds the file gone.
            if (fromTimer && disposed)
                return false;
            var snapshot = unsaved.Take();
            if (snapshot.IsEmpty)
                return unsaved.Settle(snapshot);
            try
            {
                backend.WriteBatch(snapshot.Cleared, snapshot.Rows);
            }
            catch (SaveStoreException)
            {
                return false;
            }
            bool settled = unsaved.Settle(snapshot);
            if (settled)
                recovered = true;
            return settled;
        }
    }

    // ---- Reading -------------------------------------------------------------------------------

    private enum Found
    {
        Missing,
        Present,
        /// <summary>The file could not say: nothing may be written in the value's place.</summary>
        Unknown,
    }

    private Found ReadBlob(string key, out byte[] blob)
    {
        if (unsaved.TryGet(key, out var kept))
        {
            blob = kept ?? Array.Empty<byte>();
            return kept != null ? Found.Present : Found.Missing;
        }
        try
        {
            return backend.TryRead(key, out blob) ? Found.Present : Found.Missing;
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("SaveMan: \"" + key + "\" could not be read: " + ex.Message);
            blob = Array.Empty<byte>();
            return Found.Unknown;
        }
    }

    /// <summary>Decodes the stored value; a value that cannot be decoded is logged and left as it is.</summary>
    private Found TryLoad<T>(string key, out T value)
    {
        value = default!;
        var found = ReadBlob(key, out var blob);
        if (found != Found.Present)
            return found;
        byte[]? plain = blob;
        if (cipher != null && !cipher.TryOpen(key, blob, out plain))
            plain = null;
        if (plain != null && SaveValueCodec.TryDecode(plain, out value))
            return Found.Present;
        DevLog.LogWithTime("SaveMan: the value of \"" + key + "\" is damaged or not a " + typeof(T).Name + "; using its default and keeping the stored one");
        return Found.Unknown;
    }

    /// <summary>
    /// The stored value, or <paramref name="def"/>. A missing key is then stored with it; a value that is
    /// there but cannot be read or decoded is never overwritten by the default.
    /// </summary>
    public T Load<T>(string key, T def)
    {
        var found = TryLoad(key, out T value);
        if (found == Found.Present)
            return value;
        if (found == Found.Missing)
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
        var found = Probe(key + "_count");
        if (found != Found.Present)
        {
            if (found == Found.Missing)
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

    private Found Probe(string key)
    {
        if (unsaved.TryGet(key, out var kept))
            return kept != null ? Found.Present : Found.Missing;
        try
        {
            return backend.Exists(key) ? Found.Present : Found.Missing;
        }
        catch (SaveStoreException)
        {
            return Found.Unknown;
        }
    }

    public bool Exists(string key) => Probe(key) == Found.Present;

    /// <summary>The stored bytes of a value as it was encoded (decrypted, not decoded), for checks against <see cref="SaveJournal"/>.</summary>
    internal bool TryReadStored(string key, out byte[] plain)
    {
        plain = Array.Empty<byte>();
        if (ReadBlob(key, out var blob) != Found.Present)
            return false;
        if (cipher == null)
        {
            plain = blob;
            return true;
        }
        if (!cipher.TryOpen(key, blob, out var opened) || opened == null)
            return false;
        plain = opened;
        return true;
    }

    /// <summary>Saves what was kept in memory if the file takes it now, then closes the file.</summary>
    public void Dispose()
    {
        lock (retryGate)
        {
            disposed = true;
            retryTimer?.Dispose();
            retryTimer = null;
            if (unsaved.Deferring)
                Retry(fromTimer: false);
            history.Dispose();
            backend.Dispose();
            journal?.Dispose();
        }
    }
}
