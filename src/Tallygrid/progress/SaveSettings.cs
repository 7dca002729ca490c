using System.Reflection;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>
/// The save store's password: the build setting <c>TallygridSavePassword</c> (kept in the assembly's
/// metadata). Dev builds may override it for the run with the environment variable
/// <c>TALLYGRID_SAVE_PASSWORD</c>; other builds never read it, so a player's store always opens under
/// the password it was written with. The value itself is never logged.
/// </summary>
public static class SaveSettings
{
    public const string PasswordVariable = "TALLYGRID_SAVE_PASSWORD";
    public const int PasswordLength = 14;

    private static string? buildPassword, devPassword;

    /// <summary>The build's password, resolved once.</summary>
    public static string Password => buildPassword ??= Resolve(Environment.GetEnvironmentVariable(PasswordVariable), BuildPassword(), allowOverride: false);

    /// <summary>The password for this run: with the override only in a Dev build.</summary>
    public static string For(bool devBuild) =>
        devBuild ? devPassword ??= Resolve(Environment.GetEnvironmentVariable(PasswordVariable), BuildPassword(), allowOverride: true) : Password;

    /// <summary>The password the build was made with.</summary>
    public static string? BuildPassword() =>
        typeof(SaveSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SavePassword")?.Value;

    public static bool IsValid(string? value) =>
        value is { Length: PasswordLength } && value.All(c => c is >= 'a' and <= 'z');

    /// <summary>The override when it is allowed, set and valid, else the build's password.</summary>
    internal static string Resolve(string? overrideValue, string? buildValue, bool allowOverride)
    {
        // The build refuses a wrong value, so this only fires for an assembly built some other way.
        if (!IsValid(buildValue))
            throw new InvalidOperationException($"This build has no valid save password: the TallygridSavePassword setting must be {PasswordLength} lower-case letters.");
        if (string.IsNullOrEmpty(overrideValue))
            return buildValue!;
        if (!allowOverride)
        {
            DevLog.Log($"SaveSettings: {PasswordVariable} is for Dev builds only; using the build's save password");
            return buildValue!;
        }
        if (IsValid(overrideValue))
        {
            DevLog.Log($"SaveSettings: using the save password from {PasswordVariable}");
            return overrideValue;
        }
        DevLog.Log($"SaveSettings: {PasswordVariable} is not {PasswordLength} lower-case letters; using the build's save password");
        return buildValue!;
    }
}
