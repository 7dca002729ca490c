namespace Tallygrid.Services;

/// <summary>Outcome of a saved-game request; the names appear in the log and in the settings screen.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}
