namespace Tallygrid.Services;

/// <summary>Outcome of the analytics service's dependency check; only <see cref="Available"/> lets it start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>
/// One parameter as the service takes it: <see cref="Value"/> is a <see cref="string"/>, a
/// <see cref="long"/> or a <see cref="double"/>.
/// </summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>
/// The analytics service under <see cref="FirebaseMan"/>: the dependency check, events with or without
/// typed parameters and user properties. Calls come on the main thread; none throws.
/// </summary>
public interface IAnalyticsBackend
{
    /// <summary>Checks (and where it can, fixes) what the service needs; may complete on another thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}
