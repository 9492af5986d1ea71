using System.Diagnostics;
using System.Net.Sockets;
using Brigade.Server;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Benchmarks;

/// <summary>
/// A game server with 200 players connected over loopback, each rich enough that the arena never
/// turns a battle away, and the latencies of the requests sent through them.
/// </summary>
public sealed class LoopbackLoad : IDisposable
{
    public const int Connections = 200;
    public const int RequestsPerConnection = 10;
    public const int Requests = Connections * RequestsPerConnection;

    public static readonly byte[] Hello = GameLink.Packet("hello", "");
    public static readonly byte[] Battle = GameLink.Packet("battle", "0/1/2/-1/-1/-1/");

    private readonly long[] _latencies = new long[Requests * 64];
    private int _latencyCount;

    private LoopbackLoad(RunningServer server, string dataDir, GameLink[] links)
    {
        Server = server;
        DataDir = dataDir;
        Links = links;
    }

    public RunningServer Server { get; }
    public string DataDir { get; }
    public GameLink[] Links { get; }

    /// <summary>Starts a server in a fresh data folder; <paramref name="database"/> as its --db setting.</summary>
    public static LoopbackLoad Start(string? database = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        var server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = dataDir, QuietLogging = true, Database = database,
            // Every load comes from loopback as fast as it is answered: the per-address limits are for strangers.
            MaxConnections = 60_000, MaxConnectionsPerAddress = 60_000, NewPlayersPerAddress = 1_000_000,
            RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
        var links = Task.WhenAll(Enumerable.Range(0, Connections).Select(async i =>
        {
            var tcp = new TcpClient { NoDelay = true };
            await tcp.ConnectAsync("127.0.0.1", server.GamePort);
            var link = new GameLink(tcp);
            await link.Stream.WriteAsync(GameLink.Packet("connect", $"bench-device-{i}"));
            await link.AskAsync(Hello);
            return link;
        })).GetAwaiter().GetResult();

        var store = server.Services.GetRequiredService<IGameStore>();
        for (var id = 1; id <= Connections; id++)
            store.ChangePlayerAsync(id, r =>
            {
                var p = new PlayerContext(r);
                p.User.gold = 1_000_000_000;
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None).GetAwaiter().GetResult();
        return new LoopbackLoad(server, dataDir, links);
    }

    public IGameStore Store => Server.Services.GetRequiredService<IGameStore>();

    public void ResetLatencies() => _latencyCount = 0;

    /// <summary>Prints p50, p99 and the longest of the latencies since the last reset.</summary>
    public void PrintLatencies()
    {
        if (_latencyCount == 0)
            return;
        var sorted = _latencies.AsSpan(0, Math.Min(_latencyCount, _latencies.Length)).ToArray();
        Array.Sort(sorted);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"// latency over {sorted.Length} requests: p50 {Ms(sorted[sorted.Length / 2]):F3} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F3} ms, max {Ms(sorted[^1]):F3} ms");
    }

    /// <summary>One request on one link, its latency recorded.</summary>
    public async Task Timed(GameLink link, byte[] packet)
    {
        var t0 = Stopwatch.GetTimestamp();
        await link.AskAsync(packet);
        var slot = Interlocked.Increment(ref _latencyCount) - 1;
        if (slot < _latencies.Length)
            _latencies[slot] = Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Every connection sends the packet <see cref="RequestsPerConnection"/> times, one after another.</summary>
    public void Run(byte[] packet) =>
        Task.WhenAll(Links.Select(async link =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
                await Timed(link, packet);
        })).GetAwaiter().GetResult();

    public void Dispose()
    {
        foreach (var l in Links)
            l.Tcp.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
