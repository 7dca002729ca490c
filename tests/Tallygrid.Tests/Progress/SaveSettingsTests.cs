/*
 * Checks which save password SaveSettings.Resolve picks from an override and the build's own
 * value, and what it logs about the choice. Most cases pass both values in directly; BuildPassword
 * is used where the real build's value matters.
 */
using Tallygrid.Progress;
using Tallygrid.Services;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>
/// DevLog is static and is cleared and read here, so these tests share a collection, whose tests
/// xUnit does not run in parallel.
/// </summary>
[Collection("Statics")]
public sealed class SaveSettingsTests
{
    private const string Build = "testbuildwords";

    [Fact]
    public void The_build_carries_a_password_of_fourteen_lower_case_letters()
    {
        Assert.True(SaveSettings.IsValid(SaveSettings.BuildPassword()));
    }

    /// <summary>
    /// Null and empty fall back to the build value silently. The valid override is used and still
    /// logged; the others fail by length (5 and 15 letters), capitals, a digit, a letter outside a
    /// to z, or a space, and fall back with one line.
    /// </summary>
    [Theory]
    [InlineData(null, Build, false)]
    [InlineData("", Build, false)]
    [InlineData("developmentpwd", "developmentpwd", true)]
    [InlineData("short", Build, true)]
    [InlineData("fifteenletterss", Build, true)]
    [InlineData("DEVELOPMENTPWD", Build, true)]
    [InlineData("developmentpw1", Build, true)]
    [InlineData("developmentpwé", Build, true)]
    [InlineData("development pw", Build, true)]
    public void In_a_Dev_build_the_override_is_used_only_when_valid_and_no_password_is_ever_logged(string? overrideValue, string expected, bool logs)
    {
        DevLog.Clear();
        Assert.Equal(expected, SaveSettings.Resolve(overrideValue, Build, allowOverride: true));

        var lines = DevLog.Lines.ToList();
        Assert.Equal(logs ? 1 : 0, lines.Count);
        foreach (var line in lines)
        {
            Assert.DoesNotContain(Build, line);
            // Every string contains the empty string, so the check makes sense only for an
            // override with text.
            if (!string.IsNullOrEmpty(overrideValue))
                Assert.DoesNotContain(overrideValue, line);
        }
    }

    [Fact]
    public void Outside_Dev_builds_the_override_is_never_used()
    {
        DevLog.Clear();

        Assert.Equal(Build, SaveSettings.Resolve("developmentpwd", Build, allowOverride: false));

        string line = Assert.Single(DevLog.Lines);
        Assert.Contains("Dev builds only", line);
        Assert.DoesNotContain("developmentpwd", line);
        Assert.Equal(SaveSettings.BuildPassword(), SaveSettings.For(devBuild: false));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("tooshort")]
    public void A_build_without_a_valid_password_refuses_to_start(string? buildValue)
    {
        // The override is valid and allowed here, yet the call throws: a good override does not
        // make up for a missing or bad build value.
        var ex = Assert.Throws<InvalidOperationException>(() => SaveSettings.Resolve("developmentpwd", buildValue, allowOverride: true));
        Assert.Contains("TallygridSavePassword", ex.Message);
    }
}
