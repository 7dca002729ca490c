using BenchmarkDotNet.Attributes;
using Tallygrid.App;

namespace Tallygrid.Benchmarks;

/// <summary>The solver's analysis of the largest board of each math type (deduction, free cells, grade, up to two solutions).</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5)]
    public int Math { get; set; }

    private BenchCases.Solve? solve;

    [GlobalSetup]
    public void Setup()
    {
        Content.Config();
        solve = new BenchCases.Solve(Math);
    }

    [Benchmark]
    public void Analyze() => solve!.Run();
}
