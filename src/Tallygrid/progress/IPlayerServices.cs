namespace Tallygrid.Progress;

/// <summary>
/// What the profile asks of the outside services. The cloud sync and analytics managers provide it; a
/// profile without one runs as if the games service were off.
/// </summary>
public interface IPlayerServices
{
    /// <summary>The games service is in use on this channel.</summary>
    bool GamesServiceOn { get; }

    /// <summary>Marks this run's cloud copy as synchronised, so later changes upload.</summary>
    void MarkCloudSynced();

    /// <summary>Uploads the local profile; does nothing until the run's first synchronisation succeeded.</summary>
    void SaveFromLocal();

    /// <summary>Sends an analytics event with one whole-number parameter.</summary>
    void LogEvent(string eventName, string paramName, long value);
}
