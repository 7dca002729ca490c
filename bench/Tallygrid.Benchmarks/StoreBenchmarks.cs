using BenchmarkDotNet.Attributes;
using Tallygrid.App;

namespace Tallygrid.Benchmarks;

/// <summary>A save through the store and a profile change (four writes), against the bare SQLite upsert they rest on.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private BenchCases.Store? store;

    [GlobalSetup]
    public void Setup()
    {
        Content.Config();
        store = new BenchCases.Store();
        if (!store.ok)
            throw new InvalidOperationException("The save store did not open on disk.");
    }

    [GlobalCleanup]
    public void Cleanup() => store?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareUpsert() => store!.BareUpsert();

    [Benchmark]
    public void Save() => store!.Save();

    [Benchmark]
    public void AddCoin() => store!.AddCoin();
}
