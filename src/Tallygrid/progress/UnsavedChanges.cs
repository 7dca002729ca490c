namespace Tallygrid.Progress;

/// <summary>
/// The changes the store file could not take yet, while the run goes on in memory: values by key (null
/// for a deleted key) and whether everything was cleared before them. The frame adds to it and reads
/// it; a retry away from the frame writes a snapshot and then settles what it wrote. Every member locks,
/// and only for a moment: no file work happens under the lock.
/// </summary>
internal sealed class UnsavedChanges
{
    private readonly object gate = new();
    private readonly Dictionary<string, byte[]?> rows = new(StringComparer.Ordinal);
    private bool cleared;
    private int clearGeneration;
    private bool deferring;

    /// <summary>What one retry writes.</summary>
    public readonly record struct Snapshot(bool Cleared, int ClearGeneration, List<KeyValuePair<string, byte[]?>> Rows)
    {
        public bool IsEmpty => !Cleared && Rows.Count == 0;
    }

    /// <summary>True while changes go to memory instead of the file.</summary>
    public bool Deferring
    {
        get
        {
            lock (gate)
                return deferring;
        }
    }

    /// <summary>Keeps the change when changes are being deferred; false when the file should take it.</summary>
    public bool TryDefer(string key, byte[]? blob)
    {
        lock (gate)
        {
            if (!deferring)
                return false;
            rows[key] = blob;
            return true;
        }
    }

    /// <summary>Keeps a change the file refused, and defers every later one.</summary>
    public void Defer(string key, byte[]? blob)
    {
        lock (gate)
        {
            deferring = true;
            rows[key] = blob;
        }
    }

    /// <summary>Keeps a clear: the file counts as empty, under whatever changes follow.</summary>
    public bool TryDeferClear(bool force)
    {
        lock (gate)
        {
            if (!deferring && !force)
                return false;
            deferring = true;
            rows.Clear();
            cleared = true;
            clearGeneration++;
            return true;
        }
    }

    /// <summary>
    /// The unsaved state of the key: true with its blob, or with null when it was deleted or cleared;
    /// false when only the file knows.
    /// </summary>
    public bool TryGet(string key, out byte[]? blob)
    {
        lock (gate)
        {
            if (rows.TryGetValue(key, out blob))
                return true;
            blob = null;
            return cleared;
        }
    }

    public Snapshot Take()
    {
        lock (gate)
            return new Snapshot(cleared, clearGeneration, rows.ToList());
    }

    /// <summary>
    /// Forgets what <paramref name="written"/> put in the file, keeping every change made since. When
    /// nothing is left the file takes changes directly again; returns whether that is so.
    /// </summary>
    public bool Settle(Snapshot written)
    {
        lock (gate)
        {
            if (written.Cleared && clearGeneration == written.ClearGeneration)
                cleared = false;
            foreach (var (key, blob) in written.Rows)
                if (rows.TryGetValue(key, out var now) && ReferenceEquals(now, blob))
                    rows.Remove(key);
            if (rows.Count == 0 && !cleared)
                deferring = false;
            return !deferring;
        }
    }
}
