using BenchmarkDotNet.Attributes;
using Tallygrid.App;

namespace Tallygrid.Benchmarks;

/// <summary>One headless engine step of the Game screen at rest on the largest board (update only; drawing needs a window).</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchCases.Frame? frame;

    [GlobalSetup]
    public void Setup() => frame = new BenchCases.Frame(Content.Config());

    [Benchmark]
    public void Step() => frame!.Run();
}
