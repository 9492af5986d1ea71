using System.Buffers;
using BenchmarkDotNet.Attributes;
using Brigade.Server;
using Brigade.Server.Game;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Net;
using Brigade.Wire.Protocol;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Benchmarks;

/// <summary>
/// The parts of one "hello" on one thread, no sockets: the read of the player's row, the whole request as the
/// dispatcher answers it (row read, reply cache check, metrics), and the framing of its reply into the
/// connection's output. Where a request's time and allocations go, one part at a time. On SQLite, and on
/// PostgreSQL as well when BRIGADE_TEST_POSTGRES names a server (a database of its own is made there and dropped).
/// </summary>
[MemoryDiagnoser]
public class HelloCostBenchmarks
{
    private RunningServer _server = null!;
    private IGameStore _store = null!;
    private IRequestDispatcher _dispatcher = null!;
    private readonly PlayerLink _link = new() { Address = "127.0.0.1" };
    private readonly ArrayBufferWriter<byte> _output = new(64 * 1024);
    private string _reply = "";
    private byte[] _replyBytes = [];
    private string _dataDir = "";
    private string? _postgresDatabase;

    private static string? PostgresServer => Environment.GetEnvironmentVariable("BRIGADE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static IEnumerable<string> Stores => PostgresServer is null ? ["SQLite"] : ["SQLite", "PostgreSQL"];

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "SQLite";

    private static void Sql(string connection, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        string? database = null;
        if (Store == "PostgreSQL")
        {
            var name = "brigade_hello_" + Guid.NewGuid().ToString("N");
            Sql(PostgresServer!, $"CREATE DATABASE \"{name}\"");
            _postgresDatabase = name;
            database = new Npgsql.NpgsqlConnectionStringBuilder(PostgresServer) { Database = name }.ConnectionString;
        }
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0, HttpPort = -1, DataDirectory = _dataDir, QuietLogging = true, PasswordIterations = 1000, Database = database,
        }).GetAwaiter().GetResult();
        _store = _server.Services.GetRequiredService<IGameStore>();
        _dispatcher = _server.Services.GetRequiredService<IRequestDispatcher>();
        _dispatcher.ConnectAsync(_link, "bench-hello-device", CancellationToken.None).GetAwaiter().GetResult();
        _reply = _dispatcher.HandleAsync(_link, RequestNames.Hello, "", CancellationToken.None).GetAwaiter().GetResult();
        _replyBytes = PacketFraming.ReplyBytes(_reply);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.StopAsync().GetAwaiter().GetResult();
        if (_postgresDatabase is not null)
            Sql(PostgresServer!, $"DROP DATABASE IF EXISTS \"{_postgresDatabase}\" WITH (FORCE)");
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The player's row read from the store.</summary>
    [Benchmark]
    public PlayerRecord? ReadRow() => _store.GetPlayerAsync(_link.PlayerId!.Value, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>The whole request as the connection hands it over, answered from the reply kept on the link.</summary>
    [Benchmark]
    public string Request() => _dispatcher.HandleAsync(_link, RequestNames.Hello, "", CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>The reply framed into the connection's output, as the connection loop writes it.</summary>
    [Benchmark]
    public int Frame()
    {
        _output.ResetWrittenCount();
        PacketFraming.WriteReply(_output, _reply, RequestIdentity.TakesIdentities);
        return _output.WrittenCount;
    }

    /// <summary>The same reply framed from the bytes it was encoded into once, as a repeated "hello" is written.</summary>
    [Benchmark]
    public int FrameEncoded()
    {
        _output.ResetWrittenCount();
        PacketFraming.WriteReplyBytes(_output, _replyBytes, RequestIdentity.TakesIdentities);
        return _output.WrittenCount;
    }
}
