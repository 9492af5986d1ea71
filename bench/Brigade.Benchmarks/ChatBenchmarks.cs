using System.Buffers;
using System.Diagnostics;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Wire.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Benchmarks;

/// <summary>
/// The common chat on loopback: 200 writers sending lines while 200 readers poll "getChat", each
/// connection one request after another as the client does; and the readers alone. The mean per
/// operation gives the requests per second; p50 and p99 of single requests are printed per kind.
/// The server's clock runs fast so the chat's pause between two lines of a writer never refuses one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ChatBenchmarks
{
    private const int Writers = 200;
    private const int Readers = 200;
    private const int RequestsPerConnection = 10;

    private RunningServer _server = null!;
    private string _dataDir = "";
    private GameLink[] _writers = [];
    private GameLink[] _readers = [];
    private long[] _sendTimes = [];
    private long[] _pollTimes = [];
    private int _sends;
    private int _polls;
    private byte[] _poll = [];

    /// <summary>Server time that runs ten thousand times faster than the wall clock.</summary>
    private sealed class FastClock : TimeProvider
    {
        private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
        private readonly long _t0 = Stopwatch.GetTimestamp();

        public override DateTimeOffset GetUtcNow() => _start + Stopwatch.GetElapsedTime(_t0) * 10_000;
    }

    private GameLink[] Open(string prefix, int count) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            var tcp = new TcpClient { NoDelay = true };
            await tcp.ConnectAsync("127.0.0.1", _server.GamePort);
            var link = new GameLink(tcp, 256 * 1024);
            await link.Stream.WriteAsync(GameLink.Packet("connect", $"{prefix}-{i}"));
            await link.AskAsync(GameLink.Packet("hello", ""));
            return link;
        })).GetAwaiter().GetResult();

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "brigade-chat-bench-" + Guid.NewGuid().ToString("N"));
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = _dataDir, QuietLogging = true, Clock = new FastClock(),
            // Every load comes from loopback as fast as it is answered: the per-address limits are for strangers.
            MaxConnections = 60_000, MaxConnectionsPerAddress = 60_000, NewPlayersPerAddress = 1_000_000,
            RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
        _writers = Open("chat-writer", Writers);
        _readers = Open("chat-reader", Readers);
        // Writers have the level the chat asks for.
        var store = _server.Services.GetRequiredService<IGameStore>();
        for (var id = 1; id <= Writers; id++)
            store.ChangePlayerAsync(id, r =>
            {
                var p = new PlayerContext(r);
                p.User.level = 10;
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None).GetAwaiter().GetResult();
        _poll = GameLink.Packet("getChat", "0");
        _sendTimes = new long[Writers * RequestsPerConnection * 64];
        _pollTimes = new long[Readers * RequestsPerConnection * 64];
        // A full chat to read from the start.
        Run(withWriters: true);
        // Every line is taken ("OK"), not turned away by the chat's limits.
        if (_writers[0].AskAsync(GameLink.Packet("sendMessage", """{"chatID":0,"id":0,"message":"проверка"}""")).GetAwaiter().GetResult() != 2)
            throw new InvalidOperationException("the chat refused a benchmark line");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in _writers.Concat(_readers))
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

    [IterationSetup]
    public void ResetLatencies() => (_sends, _polls) = (0, 0);

    [IterationCleanup]
    public void PrintLatencies()
    {
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        foreach (var (kind, times, count) in new[] { ("sendMessage", _sendTimes, _sends), ("getChat", _pollTimes, _polls) })
        {
            if (count == 0)
                continue;
            var sorted = times.AsSpan(0, Math.Min(count, times.Length)).ToArray();
            Array.Sort(sorted);
            Console.WriteLine($"// {kind} latency over {sorted.Length} requests: p50 {Ms(sorted[sorted.Length / 2]):F3} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F3} ms, max {Ms(sorted[^1]):F3} ms");
        }
    }

    private static void Record(long[] times, ref int count, long t0)
    {
        var slot = Interlocked.Increment(ref count) - 1;
        if (slot < times.Length)
            times[slot] = Stopwatch.GetTimestamp() - t0;
    }

    private void Run(bool withWriters)
    {
        var readers = _readers.Select(async link =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                await link.AskAsync(_poll);
                Record(_pollTimes, ref _polls, t0);
            }
        });
        var writers = !withWriters ? [] : _writers.Select(async (link, w) =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
            {
                var packet = GameLink.Packet("sendMessage", $$"""{"chatID":0,"id":0,"message":"строка {{i}} от {{w}}"}""");
                var t0 = Stopwatch.GetTimestamp();
                await link.AskAsync(packet);
                Record(_sendTimes, ref _sends, t0);
            }
        });
        Task.WhenAll(readers.Concat(writers)).GetAwaiter().GetResult();
    }

    /// <summary>One request of 200 writers sending and 200 readers polling at once.</summary>
    [Benchmark(OperationsPerInvoke = (Writers + Readers) * RequestsPerConnection)]
    public void WritersAndReaders() => Run(withWriters: true);

    /// <summary>One "getChat" of 200 readers polling a full chat that does not change.</summary>
    [Benchmark(OperationsPerInvoke = Readers * RequestsPerConnection)]
    public void ReadersOnly() => Run(withWriters: false);
}
