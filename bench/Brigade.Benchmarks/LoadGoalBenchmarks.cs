using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Brigade.Benchmarks;

/// <summary>
/// The server's goals side by side in one run: "hello" across 200 loopback connections against a Kestrel
/// handler that answers every packet with a fixed reply of the same size (the ratio of their means is the
/// server's share of what the transport allows), and the latencies of "hello" and "battle" at a fixed,
/// open-loop rate ("p99" printed after each iteration; "late" counts sends that left over 1 ms behind
/// their timetable because the connection was still waiting).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class LoadGoalBenchmarks
{
    private const int OpenLoopRequests = 40;

    private LoopbackLoad _load = null!;
    private KestrelBaseline _baseline = null!;
    private GameLink[] _baselineLinks = [];

    /// <summary>Requests a second offered in the open-loop runs: about half the saturating rates of "battle" and "hello".</summary>
    [Params(2_000, 15_000)]
    public int Rate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _load = LoopbackLoad.Start();
        // The fixed reply is a real player's "hello" reply, so both sides move the same bytes.
        var reply = _load.AskText(_load.Links[0], LoopbackLoad.Hello);
        _baseline = KestrelBaseline.StartAsync(reply).GetAwaiter().GetResult();
        _baselineLinks = LoopbackLoad.Connect(_baseline.Port, LoopbackLoad.Connections);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in _baselineLinks)
            l.Tcp.Dispose();
        _baseline.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _load.Dispose();
    }

    [IterationSetup]
    public void ResetLatencies() => _load.ResetLatencies();

    [IterationCleanup]
    public void PrintLatencies() => _load.PrintLatencies();

    /// <summary>One "hello" of the game server, across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Hello() => _load.Run(LoopbackLoad.Hello);

    /// <summary>One packet answered by the fixed-reply Kestrel handler, across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void FixedReply() => _load.Run(_baselineLinks, LoopbackLoad.Hello);

    /// <summary>"hello" offered at <see cref="Rate"/> a second.</summary>
    [Benchmark(OperationsPerInvoke = OpenLoopRequests * LoopbackLoad.Connections)]
    public int HelloAtRate() => Report(_load.RunAtRate(LoopbackLoad.Hello, Rate, OpenLoopRequests));

    /// <summary>"battle" offered at <see cref="Rate"/> a second.</summary>
    [Benchmark(OperationsPerInvoke = OpenLoopRequests * LoopbackLoad.Connections)]
    public int BattleAtRate() => Report(_load.RunAtRate(LoopbackLoad.Battle, Rate, OpenLoopRequests));

    private static int Report(int late)
    {
        Console.WriteLine($"// late sends: {late}");
        return late;
    }
}
