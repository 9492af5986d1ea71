using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Brigade.Benchmarks;

/// <summary>
/// The arena "battle" goals for new and long-played records: as many battles as 200 loopback connections get
/// answered, each sending its next one when the last is answered (the mean per operation gives the battles a
/// second), and battles offered open-loop at a fixed rate (p99 printed after each iteration).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class BattleLoadBenchmarks
{
    private const int OpenLoopRequests = 40;

    private LoopbackLoad _load = null!;

    /// <summary>Cards in each player's reserve: 300 make a record of several kilobytes.</summary>
    [Params(0, 300)]
    public int ReserveCards { get; set; }

    [GlobalSetup]
    public void Setup() => _load = LoopbackLoad.Start(reserveCards: ReserveCards);

    [GlobalCleanup]
    public void Cleanup() => _load.Dispose();

    [IterationSetup]
    public void ResetLatencies() => _load.ResetLatencies();

    [IterationCleanup]
    public void PrintLatencies() => _load.PrintLatencies();

    /// <summary>One arena battle, across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Battle() => _load.Run(LoopbackLoad.Battle);

    /// <summary>Battles offered at 2,000 a second.</summary>
    [Benchmark(OperationsPerInvoke = OpenLoopRequests * LoopbackLoad.Connections)]
    public int BattleAt2000() => Report(_load.RunAtRate(LoopbackLoad.Battle, 2_000, OpenLoopRequests));

    /// <summary>Battles offered at 5,000 a second, half the goal's saturating rate.</summary>
    [Benchmark(OperationsPerInvoke = OpenLoopRequests * LoopbackLoad.Connections)]
    public int BattleAt5000() => Report(_load.RunAtRate(LoopbackLoad.Battle, 5_000, OpenLoopRequests));

    private static int Report(int late)
    {
        Console.WriteLine($"// late sends: {late}");
        return late;
    }
}
