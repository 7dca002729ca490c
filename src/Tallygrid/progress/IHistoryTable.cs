namespace Tallygrid.Progress;

/// <summary>
/// Where the finished games are kept: one row each, appended and never changed. Implementations
/// report a table they cannot write through <see cref="SaveStoreException"/>; a row that cannot be read
/// is left out of every answer (and counted as skipped).
/// </summary>
public interface IHistoryTable : IDisposable
{
    /// <summary>Appends the game and gives it its id.</summary>
    void Insert(GameRecord record);

    /// <summary>Feeds the games of <paramref name="filter"/> to <paramref name="stats"/>, oldest first.</summary>
    void Scan(HistoryFilter filter, HistoryStatsBuilder stats);

    /// <summary>Every readable game, oldest first; <paramref name="skipped"/> counts the rows left out.</summary>
    List<GameRecord> ReadAll(out int skipped);

    /// <summary>The most recent readable game, or null.</summary>
    GameRecord? Last();

    void Clear();
}
