namespace Tallygrid.Progress;

/// <summary>The history of a store kept in memory (tests, and a run whose disk store cannot be opened).</summary>
public sealed class MemoryHistoryTable : IHistoryTable
{
    private readonly List<GameRecord> rows = new();
    private long nextId = 1;

    public void Insert(GameRecord record)
    {
        record.id = nextId++;
        rows.Add(record);
    }

    public void Scan(HistoryFilter filter, HistoryStatsBuilder stats)
    {
        foreach (var r in Ordered())
            if (filter.Matches(r))
                stats.Add(r.playedAt, r.result, r.time, r.hints);
    }

    public List<GameRecord> ReadAll(out int skipped)
    {
        skipped = 0;
        return Ordered().ToList();
    }

    public GameRecord? Last() => rows.Count == 0 ? null : Ordered().Last();

    // The table's order: by the time a game ended, then by insertion.
    private IEnumerable<GameRecord> Ordered() => rows.OrderBy(r => r.playedAt).ThenBy(r => r.id);

    public void Clear() => rows.Clear();

    public void Dispose()
    {
    }
}
