using System.Reflection;

namespace Tallygrid.UI;

/// <summary>
/// The edition this executable was built as: channel, release status, build date and version, from the
/// build settings (TallygridChannel, TallygridRelease, TallygridBuildDate, Version) stamped into the
/// assembly. --channel and --release override the first two for a development run.
/// </summary>
public static class BuildInfo
{
    public const AppMan.Host DefaultChannel = AppMan.Host.GooglePlay;
    public const AppMan.ReleaseStatus DefaultRelease = AppMan.ReleaseStatus.Release;

    public static readonly AppMan.Host Channel = ParseEnum(Metadata("TallygridChannel"), DefaultChannel);
    public static readonly AppMan.ReleaseStatus Release = ParseEnum(Metadata("TallygridRelease"), DefaultRelease);
    public static readonly string BuildDate = Metadata("TallygridBuildDate") ?? "";

    public static string Version => AppVersion.Version;

    private static string? Metadata(string key)
    {
        foreach (var a in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key)
                return a.Value;
        return null;
    }

    /// <summary>
    /// The enum value named <paramref name="name"/> in any case. Only a plain name counts: numbers and
    /// lists ("GooglePlay,Steam" would otherwise combine into another channel) are refused.
    /// </summary>
    public static bool TryParseName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (char c in name)
            if (!char.IsAsciiLetter(c))
                return false;
        return Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static T ParseEnum<T>(string? name, T fallback) where T : struct, Enum =>
        TryParseName(name, out T v) ? v : fallback;
}
