using BenchmarkDotNet.Attributes;
using Tallygrid.App;

namespace Tallygrid.Benchmarks;

/// <summary>A new Game screen in place of the last (built, started, its opening played): the garbage of one screen change.</summary>
[MemoryDiagnoser]
public class NewGameBenchmarks
{
    private BenchCases.NewGame? game;

    [GlobalSetup]
    public void Setup() => game = new BenchCases.NewGame(Content.Config());

    [Benchmark]
    public void Open() => game!.Run();
}
