namespace Tallygrid.Services;

/// <summary>Outcome of a games-service sign-in; the names appear in the log.</summary>
public enum SignInStatus
{
    Success = 0,
    InternalError = 1,
    Canceled = 2,
}
