using System.Reflection;

namespace Tallygrid;

/// <summary>The application's version text ("1.0.0"), as recorded in a new profile's "firstVersion".</summary>
public static class AppVersion
{
    public const string Fallback = "1.0.0";

    public static readonly string Version = Read();

    private static string Read()
    {
        var asm = typeof(AppVersion).Assembly;
        string? text = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(text))
        {
            // The build may append "+<source revision>"; the player sees and stores the plain version.
            int plus = text.IndexOf('+', StringComparison.Ordinal);
            return (plus >= 0 ? text[..plus] : text).Trim();
        }
        return asm.GetName().Version is { } v ? v.ToString(3) : Fallback;
    }
}
