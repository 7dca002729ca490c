using Xunit;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// A test that runs only when its environment variable is set (tools/soak-*.sh set it): runs of an
/// hour have no place in every build.
/// </summary>
public sealed class LongRunFactAttribute : FactAttribute
{
    public LongRunFactAttribute(string variable, string tool)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable)))
            Skip = $"a long run: {tool} runs it";
    }
}
