using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server;
using Brigade.Server.Battles;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Wire.Net;
using Microsoft.Extensions.DependencyInjection;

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
    private const int Connections = 200;
    private const int RequestsPerConnection = 10;
    private const int Requests = Connections * RequestsPerConnection;
    private const int EngineBattles = 2000;

    private RunningServer _server = null!;
    private string _dataDir = "";
    private GameLink[] _links = [];
    private long[] _latencies = [];
    private int _latencyCount;
    private byte[] _hello = [];
    private byte[] _battle = [];

    private readonly BattleEngine _engine = new();
    private CardInBattle?[] _armyA = [];
    private CardInBattle?[] _armyB = [];
    private ulong _seed;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = _dataDir, QuietLogging = true,
        }).GetAwaiter().GetResult();
        _hello = GameLink.Packet("hello", "");
        _battle = GameLink.Packet("battle", "0/1/2/-1/-1/-1/");
        _links = Task.WhenAll(Enumerable.Range(0, Connections).Select(async i =>
        {
            var tcp = new TcpClient { NoDelay = true };
            await tcp.ConnectAsync("127.0.0.1", _server.GamePort);
            var link = new GameLink(tcp);
            await link.Stream.WriteAsync(GameLink.Packet("connect", $"bench-device-{i}"));
            await link.AskAsync(_hello);
            return link;
        })).GetAwaiter().GetResult();

        // Enough gold that the arena never turns a benchmark battle away.
        var store = _server.Services.GetRequiredService<IGameStore>();
        for (var id = 1; id <= Connections; id++)
            store.ChangePlayerAsync(id, r =>
            {
                var p = new PlayerContext(r);
                p.User.gold = 1_000_000_000;
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None).GetAwaiter().GetResult();

        var rules = GameContent.BuiltInRules();
        _armyA = [Armies.Fighter(rules, 0, 3, 0), .. Enumerable.Range(1, 5).Select(i => Armies.Fighter(rules, i, 3, 0))];
        _armyB = [Armies.Fighter(rules, 6, 3, 0), .. Enumerable.Range(7, 5).Select(i => Armies.Fighter(rules, i, 3, 0))];
        _latencies = new long[Requests * 64];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in _links)
            l.Tcp.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [IterationSetup(Targets = [nameof(Hello), nameof(Battle)])]
    public void ResetLatencies() => _latencyCount = 0;

    [IterationCleanup(Targets = [nameof(Hello), nameof(Battle)])]
    public void PrintLatencies()
    {
        if (_latencyCount == 0)
            return;
        var sorted = _latencies.AsSpan(0, _latencyCount).ToArray();
        Array.Sort(sorted);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"// latency over {_latencyCount} requests: p50 {Ms(sorted[sorted.Length / 2]):F3} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F3} ms, max {Ms(sorted[^1]):F3} ms");
    }

    private void Run(byte[] packet) =>
        Task.WhenAll(_links.Select(async link =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                await link.AskAsync(packet);
                var slot = Interlocked.Increment(ref _latencyCount) - 1;
                if (slot < _latencies.Length)
                    _latencies[slot] = Stopwatch.GetTimestamp() - t0;
            }
        })).GetAwaiter().GetResult();

    /// <summary>One "hello" request, measured across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public void Hello() => Run(_hello);

    /// <summary>One arena "battle" request (opponent search, battle, rewards, one write), across 200 connections.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public void Battle() => Run(_battle);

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
