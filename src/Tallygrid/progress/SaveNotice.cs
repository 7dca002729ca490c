namespace Tallygrid.Progress;

/// <summary>
/// A problem of the save store that the player is told about once (a fixed text on the warning toast)
/// and that leaves one line on standard error, whatever the release status.
/// </summary>
public sealed record SaveNotice(SaveNoticeKind Kind, string Detail)
{
    public const string NOT_SAVED_TEXT = "Progress can't be saved right now!";
    public const string SET_ASIDE_TEXT = "Your save couldn't be read, so a new one was started.";

    /// <summary>The fixed text the player sees.</summary>
    public string PlayerText => Kind == SaveNoticeKind.NotSaved ? NOT_SAVED_TEXT : SET_ASIDE_TEXT;
}
