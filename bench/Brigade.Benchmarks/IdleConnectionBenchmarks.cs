using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Brigade.Benchmarks;

/// <summary>
/// A standalone server holding 19,000 idle game connections (each has sent its "connect", as a client between
/// requests does), with its connection caps raised to take them; the descriptor limit here is 20,000 per
/// process. Measured: a "hello" on a fresh connection while they are all open. Printed after the set-up: the
/// server's resident memory per idle connection.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 40)]
public class IdleConnectionBenchmarks
{
    public const int Idle = 19_000;

    private static readonly byte[] Hello = GameLink.Packet("hello", "");

    private StandaloneServer _server = null!;
    private readonly List<TcpClient> _idle = new(Idle);
    private int _fresh;

    [GlobalSetup]
    public void Setup()
    {
        _server = StandaloneServer.Start("--max-connections", "19500", "--max-connections-per-address", "19500", "--new-players-per-address", "1000000");
        // One player first, so the store and its caches are warm before the baseline is read.
        AskFresh();
        GC.Collect();
        Thread.Sleep(1000);
        var before = _server.ResidentBytes;
        using var gate = new SemaphoreSlim(256);
        var opened = Task.WhenAll(Enumerable.Range(0, Idle).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var tcp = new TcpClient { NoDelay = true };
                await tcp.ConnectAsync("127.0.0.1", _server.Port);
                await tcp.GetStream().WriteAsync(GameLink.Packet("connect", $"idle-device-{i}"));
                lock (_idle)
                    _idle.Add(tcp);
            }
            finally
            {
                gate.Release();
            }
        }));
        opened.GetAwaiter().GetResult();
        // Every one is served (not refused at a cap): a request on the last opened still gets its answer.
        var last = new GameLink(_idle[^1]);
        if (last.AskAsync(GameLink.Packet("state", "")).GetAwaiter().GetResult() <= 0)
            throw new InvalidOperationException("the last idle connection got no answer");
        Thread.Sleep(2000);
        var after = _server.ResidentBytes;
        Console.WriteLine($"// server memory: {before / 1048576.0:F1} MiB before, {after / 1048576.0:F1} MiB with {Idle} idle connections: "
            + $"{(after - before) / (double)Idle / 1024:F1} KiB per connection");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var tcp in _idle)
            tcp.Dispose();
        _server.Dispose();
    }

    /// <summary>A new player's connection: connect, "hello" answered with the player's record, closed.</summary>
    [Benchmark]
    public int FreshHello() => AskFresh();

    private int AskFresh()
    {
        using var tcp = new TcpClient { NoDelay = true };
        tcp.Connect("127.0.0.1", _server.Port);
        var link = new GameLink(tcp);
        link.Stream.Write(GameLink.Packet("connect", $"fresh-device-{_fresh++}"));
        var length = link.AskAsync(Hello).GetAwaiter().GetResult();
        return length > 100 ? length : throw new InvalidOperationException($"\"hello\" got a reply of {length} characters, not a player's record");
    }
}
