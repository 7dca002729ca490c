namespace Tallygrid.Services;

/// <summary>Outcome of a review-service step; the names go into the review analytics events.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    PlayStoreNotFound = 3,
}
