using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// Every finished game, kept in the save store's history table. Like the key-value writes, an insert
/// runs on the frame within the store's short wait for the file; a refused one is kept in memory, shown
/// with the rest, and written as soon as the file takes a write again (the next change of progress, the
/// next game) or when the store closes.
/// </summary>
public sealed class GameHistory : IDisposable
{
    private readonly IHistoryTable table;
    private readonly List<GameRecord> unsaved = new();
    private bool refusedLogged;

    public GameHistory(IHistoryTable table)
    {
        this.table = table;
    }

    /// <summary>Games kept in memory because the file refused them.</summary>
    public int UnsavedCount => unsaved.Count;

    public void Add(GameRecord record)
    {
        unsaved.Add(record);
        TryWriteUnsaved();
    }

    /// <summary>Writes the games kept in memory, oldest first; true when none is left.</summary>
    public bool TryWriteUnsaved()
    {
        while (unsaved.Count > 0)
        {
            try
            {
                table.Insert(unsaved[0]);
            }
            catch (SaveStoreException ex)
            {
                if (!refusedLogged)
                {
                    refusedLogged = true;
                    DevLog.LogWithTime("History: a finished game cannot be saved for now, it is kept in memory: " + ex.Message);
                }
                return false;
            }
            unsaved.RemoveAt(0);
        }
        return true;
    }

    /// <summary>The statistics of one selection as of <paramref name="now"/>; a table that cannot be read counts as empty.</summary>
    public HistoryStats Stats(HistoryFilter filter, DateTime now)
    {
        var builder = new HistoryStatsBuilder(now);
        try
        {
            table.Scan(filter, builder);
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("History: " + ex.Message);
        }
        // Games not yet on disk are the newest: they come last.
        foreach (var r in unsaved)
            if (filter.Matches(r))
                builder.Add(r.playedAt, r.result, r.time, r.hints);
        return builder.Build();
    }

    /// <summary>Every readable game, oldest first.</summary>
    public List<GameRecord> All(out int skipped)
    {
        List<GameRecord> list;
        skipped = 0;
        try
        {
            list = table.ReadAll(out skipped);
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("History: " + ex.Message);
            list = new List<GameRecord>();
        }
        list.AddRange(unsaved);
        return list;
    }

    /// <summary>The game that ended last, or null.</summary>
    public GameRecord? Last()
    {
        if (unsaved.Count > 0)
            return unsaved[^1];
        try
        {
            return table.Last();
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("History: " + ex.Message);
            return null;
        }
    }

    /// <summary>Forgets every game (the console's reset of the whole store).</summary>
    public void Clear()
    {
        unsaved.Clear();
        try
        {
            table.Clear();
        }
        catch (SaveStoreException ex)
        {
            DevLog.LogWithTime("History: " + ex.Message);
        }
    }

    public void Dispose()
    {
        TryWriteUnsaved();
        table.Dispose();
    }
}
