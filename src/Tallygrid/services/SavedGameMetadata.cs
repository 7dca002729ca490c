namespace Tallygrid.Services;

/// <summary>
/// An open saved game: its name, the revision that was read when it was opened, and the played time and
/// description written with it. A commit goes to the revision of the last successful open.
/// </summary>
public sealed class SavedGameMetadata
{
    public SavedGameMetadata(string filename, long revision, TimeSpan totalTimePlayed, string description)
    {
        Filename = filename;
        Revision = revision;
        TotalTimePlayed = totalTimePlayed;
        Description = description;
    }

    public string Filename { get; }

    /// <summary>0 for a saved game that has never been written.</summary>
    public long Revision { get; }

    public TimeSpan TotalTimePlayed { get; }

    public string Description { get; }

    /// <summary>The bytes read when the saved game was opened; the service's own.</summary>
    internal byte[] Data { get; init; } = Array.Empty<byte>();
}
