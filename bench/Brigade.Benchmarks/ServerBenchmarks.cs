using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server.Battles;
using Brigade.Server.Game;

namespace Brigade.Benchmarks;

/// <summary>
/// The game server under 200 concurrent connections on loopback: "hello" (a read of the player) and
/// "battle" (a fought battle written in one transaction), each connection sending its requests one
/// after another as the client does; and the cost of one battle in the engine alone. The mean per
/// operation gives the requests per second; the 99th percentile of single request latencies is
/// printed after each benchmark ("p99").
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ServerBenchmarks
{
    private const int EngineBattles = 2000;

    private LoopbackLoad _load = null!;

    private readonly BattleEngine _engine = new();
    private CardInBattle?[] _armyA = [];
    private CardInBattle?[] _armyB = [];
    private ulong _seed;

    [GlobalSetup]
    public void Setup()
    {
        _load = LoopbackLoad.Start();
        var rules = GameContent.BuiltInRules();
        _armyA = [Armies.Fighter(rules, 0, 3, 0), .. Enumerable.Range(1, 5).Select(i => Armies.Fighter(rules, i, 3, 0))];
        _armyB = [Armies.Fighter(rules, 6, 3, 0), .. Enumerable.Range(7, 5).Select(i => Armies.Fighter(rules, i, 3, 0))];
    }

    [GlobalCleanup]
    public void Cleanup() => _load.Dispose();

    [IterationSetup(Targets = [nameof(Hello), nameof(Battle)])]
    public void ResetLatencies() => _load.ResetLatencies();

    [IterationCleanup(Targets = [nameof(Hello), nameof(Battle)])]
    public void PrintLatencies() => _load.PrintLatencies();

    /// <summary>One "hello" request, measured across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Hello() => _load.Run(LoopbackLoad.Hello);

    /// <summary>One arena "battle" request (opponent search, battle, rewards, one write), across 200 connections.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Battle() => _load.Run(LoopbackLoad.Battle);

    /// <summary>The engine alone: two full armies of level 3 fight one battle.</summary>
    [Benchmark(OperationsPerInvoke = EngineBattles)]
    public int OneBattle()
    {
        var steps = 0;
        for (var i = 0; i < EngineBattles; i++)
            steps += _engine.Fight(_armyA, _armyB, ++_seed).Steps.Count;
        return steps;
    }
}
