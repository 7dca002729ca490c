namespace Tallygrid.Tests.Fuzz;

/// <summary>How many inputs each fuzz property tries.</summary>
internal static class FuzzRuns
{
    public const int Iterations = 10_000;
}
