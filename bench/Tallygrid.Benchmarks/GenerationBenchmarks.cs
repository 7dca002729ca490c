using BenchmarkDotNet.Attributes;
using Tallygrid.App;

namespace Tallygrid.Benchmarks;

/// <summary>
/// Filling the largest board of each math type, as a new game does, with guess-free puzzles on and off;
/// and building its grid first, as a new game or an endless level does.
/// </summary>
[MemoryDiagnoser]
public class GenerationBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5)]
    public int Math { get; set; }

    [Params(true, false)]
    public bool GuessFree { get; set; }

    private BenchCases.Generation? generation;

    [GlobalSetup]
    public void Setup() => generation = new BenchCases.Generation(Content.Config(), Math, GuessFree);

    [Benchmark]
    public void Generate() => generation!.Run();

    [Benchmark]
    public void GenerateWithGrid() => generation!.RunWithGrid();
}
