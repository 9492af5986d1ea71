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
using Npgsql;

namespace Brigade.Benchmarks;

/// <summary>
/// The game server on PostgreSQL under 200 concurrent connections on loopback: "hello" (a read of the
/// player) and "battle" (a fought battle written in one transaction), each connection sending its requests
/// one after another as the client does; and the cost of one battle request alone on one connection. The
/// database is BRIGADE_TEST_POSTGRES when set, else a private cluster started with tools/postgres.sh.
/// The mean per operation gives the requests per second; the 99th percentile of single request latencies
/// is printed after each benchmark ("p99").
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class PostgresBenchmarks
{
    private const int Connections = 200;
    private const int RequestsPerConnection = 10;
    private const int Requests = Connections * RequestsPerConnection;
    private const int SingleBattles = 200;

    private RunningServer _server = null!;
    private string _dataDir = "";
    private string _serverConnection = "";
    private string _database = "";
    private string? _clusterState;
    private string _script = "";
    private GameLink[] _links = [];
    private long[] _latencies = [];
    private int _latencyCount;
    private byte[] _hello = [];
    private byte[] _battle = [];

    private static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "tools", "postgres.sh");
            if (File.Exists(script))
                return script;
        }
        throw new InvalidOperationException("tools/postgres.sh not found; set BRIGADE_TEST_POSTGRES to a PostgreSQL connection string");
    }

    private string Cluster(string verb)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(_script);
        start.ArgumentList.Add(verb);
        start.Environment["BRIGADE_POSTGRES_STATE"] = _clusterState;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"tools/postgres.sh {verb} failed: {errors}");
        return output.Trim();
    }

    private void Sql(string sql)
    {
        using var c = new NpgsqlConnection(_serverConnection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("BRIGADE_TEST_POSTGRES") is { Length: > 0 } given)
        {
            _serverConnection = given;
        }
        else
        {
            _script = FindScript();
            _clusterState = Path.Combine(Path.GetTempPath(), "brigade-bench-postgres-" + Environment.ProcessId);
            _serverConnection = Cluster("start");
        }
        var name = "brigade_bench_" + Guid.NewGuid().ToString("N");
        Sql($"CREATE DATABASE \"{name}\"");
        _database = new NpgsqlConnectionStringBuilder(_serverConnection) { Database = name, MaxPoolSize = 100 }.ConnectionString;

        _dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = _dataDir, QuietLogging = true, Database = _database,
        }).GetAwaiter().GetResult();
        if (_server.Services.GetRequiredService<IGameStore>() is not PostgresGameStore)
            throw new InvalidOperationException("the server did not take the PostgreSQL store");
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
        _latencies = new long[Requests * 64];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in _links)
            l.Tcp.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        Sql($"DROP DATABASE IF EXISTS \"{new NpgsqlConnectionStringBuilder(_database).Database}\" WITH (FORCE)");
        if (_clusterState is not null)
            Cluster("stop");
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [IterationSetup(Targets = [nameof(Hello), nameof(Battle), nameof(OneBattle)])]
    public void ResetLatencies() => _latencyCount = 0;

    [IterationCleanup(Targets = [nameof(Hello), nameof(Battle), nameof(OneBattle)])]
    public void PrintLatencies()
    {
        if (_latencyCount == 0)
            return;
        var sorted = _latencies.AsSpan(0, Math.Min(_latencyCount, _latencies.Length)).ToArray();
        Array.Sort(sorted);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"// latency over {sorted.Length} requests: p50 {Ms(sorted[sorted.Length / 2]):F3} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F3} ms, max {Ms(sorted[^1]):F3} ms");
    }

    private async Task Timed(GameLink link, byte[] packet)
    {
        var t0 = Stopwatch.GetTimestamp();
        await link.AskAsync(packet);
        var slot = Interlocked.Increment(ref _latencyCount) - 1;
        if (slot < _latencies.Length)
            _latencies[slot] = Stopwatch.GetTimestamp() - t0;
    }

    private void Run(byte[] packet) =>
        Task.WhenAll(_links.Select(async link =>
        {
            for (var i = 0; i < RequestsPerConnection; i++)
                await Timed(link, packet);
        })).GetAwaiter().GetResult();

    /// <summary>One "hello" request, measured across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public void Hello() => Run(_hello);

    /// <summary>One arena "battle" request (opponent search, battle, rewards, one write), across 200 connections.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public void Battle() => Run(_battle);

    /// <summary>One "battle" request with nothing else going on: its whole cost, the database's part included.</summary>
    [Benchmark(OperationsPerInvoke = SingleBattles)]
    public void OneBattle()
    {
        var link = _links[0];
        for (var i = 0; i < SingleBattles; i++)
            Timed(link, _battle).GetAwaiter().GetResult();
    }
}
