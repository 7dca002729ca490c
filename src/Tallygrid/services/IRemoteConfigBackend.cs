namespace Tallygrid.Services;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>What the service knows about its last fetch; times are UTC.</summary>
public readonly record struct RemoteFetchInfo(LastFetchStatus Status, FetchFailureReason Reason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The remote-configuration service under <see cref="FirebaseMan"/>: defaults, a fetch that may complete
/// on another thread, the last fetch's status, activation of the fetched values and reading a value as
/// text. Everything but the fetch itself is called on the main thread.
/// </summary>
public interface IRemoteConfigBackend
{
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches the values; the task faults when the source cannot be read.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchInfo Info { get; }

    /// <summary>Makes the last fetched values the active ones.</summary>
    void Activate();

    /// <summary>The active value of <paramref name="key"/>, else its default, else the empty text.</summary>
    string GetString(string key);
}
