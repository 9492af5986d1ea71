using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server.Storage;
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
    private const int SingleBattles = 200;

    private LoopbackLoad _load = null!;
    private string _serverConnection = "";
    private string _database = "";
    private string? _clusterState;
    private string _script = "";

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

        _load = LoopbackLoad.Start(_database);
        if (_load.Store is not PostgresGameStore)
            throw new InvalidOperationException("the server did not take the PostgreSQL store");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _load.Dispose();
        Sql($"DROP DATABASE IF EXISTS \"{new NpgsqlConnectionStringBuilder(_database).Database}\" WITH (FORCE)");
        if (_clusterState is not null)
            Cluster("stop");
    }

    [IterationSetup(Targets = [nameof(Hello), nameof(Battle), nameof(OneBattle)])]
    public void ResetLatencies() => _load.ResetLatencies();

    [IterationCleanup(Targets = [nameof(Hello), nameof(Battle), nameof(OneBattle)])]
    public void PrintLatencies() => _load.PrintLatencies();

    /// <summary>One "hello" request, measured across 200 connections at once.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Hello() => _load.Run(LoopbackLoad.Hello);

    /// <summary>One arena "battle" request (opponent search, battle, rewards, one write), across 200 connections.</summary>
    [Benchmark(OperationsPerInvoke = LoopbackLoad.Requests)]
    public void Battle() => _load.Run(LoopbackLoad.Battle);

    /// <summary>One "battle" request with nothing else going on: its whole cost, the database's part included.</summary>
    [Benchmark(OperationsPerInvoke = SingleBattles)]
    public void OneBattle()
    {
        var link = _load.Links[0];
        for (var i = 0; i < SingleBattles; i++)
            _load.Timed(link, LoopbackLoad.Battle).GetAwaiter().GetResult();
    }
}
