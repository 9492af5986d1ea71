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

    /// <summary>
    /// Starts a server in a fresh data folder; <paramref name="database"/> as its --db setting. Each player
    /// gets <paramref name="reserveCards"/> cards in reserve, which is how a long-played record grows.
    /// </summary>
    public static LoopbackLoad Start(string? database = null, int reserveCards = 0)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        var server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = dataDir, QuietLogging = true, Database = database,
            // Every load comes from loopback as fast as it is answered: the per-address limits are for strangers.
            MaxConnections = 60_000, MaxConnectionsPerAddress = 60_000, NewPlayersPerAddress = 1_000_000,
            RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
        var links = Connect(server.GamePort, Connections);
        foreach (var (link, i) in links.Select((l, i) => (l, i)))
        {
            link.Stream.Write(GameLink.Packet("connect", $"bench-device-{i}"));
            link.AskAsync(Hello).GetAwaiter().GetResult();
        }

        var store = server.Services.GetRequiredService<IGameStore>();
        for (var id = 1; id <= Connections; id++)
            store.ChangePlayerAsync(id, r =>
            {
                var p = new PlayerContext(r);
                p.User.gold = 1_000_000_000;
                for (var c = 0; c < reserveCards; c++)
                    p.Deck.reserve.Add(new GameModel.CardV3(1 + (c % 60), 1 + (c % 3), 0));
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None).GetAwaiter().GetResult();
        return new LoopbackLoad(server, dataDir, links);
    }

    /// <summary>Opens <paramref name="count"/> loopback connections to the port.</summary>
    public static GameLink[] Connect(int port, int count) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(async _ =>
        {
            var tcp = new TcpClient { NoDelay = true };
            await tcp.ConnectAsync("127.0.0.1", port);
            return new GameLink(tcp);
        })).GetAwaiter().GetResult();

    /// <summary>The text of the reply to one packet.</summary>
    public string AskText(GameLink link, byte[] packet) => link.AskTextAsync(packet).GetAwaiter().GetResult();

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
    public void Run(byte[] packet) => Run(Links, packet);

    /// <summary>As <see cref="Run(byte[])"/>, on other links (another server's), latencies kept here alike.</summary>
    public void Run(GameLink[] links, byte[] packet) =>
        Task.WhenAll(links.Select(async link =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
                await Timed(link, packet);
        })).GetAwaiter().GetResult();

    /// <summary>
    /// Open-loop load: the connections together send <paramref name="perSecond"/> packets a second on a fixed
    /// timetable, each <paramref name="perConnection"/> times, whatever the replies' pace; a send that comes due
    /// while its connection still waits goes as soon as the reply is in. Gives how many sends were that late.
    /// </summary>
    public int RunAtRate(byte[] packet, int perSecond, int perConnection)
    {
        var interval = Stopwatch.Frequency * (double)Links.Length / perSecond;
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100;
        var late = 0;
        Task.WhenAll(Links.Select(async (link, i) =>
        {
            // The connections' turns are spread across one interval so the server sees an even stream.
            var offset = interval * i / Links.Length;
            for (var k = 0; k < perConnection; k++)
            {
                var due = start + (long)(offset + (interval * k));
                var wait = due - Stopwatch.GetTimestamp();
                if (wait > 0)
                    await Task.Delay(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                else if (-wait > Stopwatch.Frequency / 1000)
                    Interlocked.Increment(ref late);
                await Timed(link, packet);
            }
        })).GetAwaiter().GetResult();
        return late;
    }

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
