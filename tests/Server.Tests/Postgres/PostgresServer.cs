using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Server.Tests.Net;
using GameModel;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Server.Tests.Postgres;

/// <summary>A real server on 127.0.0.1 that keeps its players in a fresh PostgreSQL database.</summary>
internal sealed class PostgresServer : IAsyncDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brigade-pg-server-tests", Guid.NewGuid().ToString("N"));

    private PostgresServer(string database) => Database = database;

    public const string TestStoreKey = "pg-instances-share-this-store-key";

    public string Database { get; }
    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero));
    public RunningServer Server { get; private set; } = null!;

    /// <summary>The administrator every instance signs in, when started with one.</summary>
    public const string AdminEmail = "boss@example.org";

    private bool _admin;

    public static async Task<PostgresServer> StartAsync(bool admin = false)
    {
        var server = new PostgresServer(await PostgresCluster.CreateDatabaseAsync()) { _admin = admin };
        server.Server = await ServerHost.StartAsync(server.Options());
        return server;
    }

    private readonly List<RunningServer> _others = [];

    /// <summary>A second instance on the same database, as behind one address; stopped with this one.</summary>
    public async Task<RunningServer> StartAnotherAsync()
    {
        var other = await ServerHost.StartAsync(Options(Path.Combine(_dataDir, "other-" + _others.Count)));
        _others.Add(other);
        return other;
    }

    private ServerOptions Options(string? dataDir = null)
    {
        var options = ServerOptions.Embedded(dataDir ?? _dataDir);
        options.Database = Database;
        options.Clock = Clock;
        options.PasswordIterations = 1000;
        // Every instance on the database checks the store's receipts with the same key, as a studio's would.
        options.StoreKey = TestStoreKey;
        options.HttpPort = 0;
        options.NewPlayersPerAddress = 10_000;
        if (_admin)
        {
            options.AdminEmail = AdminEmail;
            options.AdminPassword = ServerFixture.AdminPassword;
        }
        return options;
    }

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Server = await ServerHost.StartAsync(Options());
    }

    public Task<GameClient> ConnectAsync(string authorization) => GameClient.OpenAsync(Server.GamePort, authorization);

    public async Task EditPlayerAsync(int userId, Action<User> edit)
    {
        var store = Server.Services.GetRequiredService<IGameStore>();
        Assert.IsType<PostgresGameStore>(store);
        var done = await store.ChangePlayerAsync(userId, record =>
        {
            var ctx = new PlayerContext(record);
            edit(ctx.User);
            ctx.Store();
            return PlayerChange<bool>.Save(true);
        }, CancellationToken.None);
        Assert.NotNull(done);
    }

    public Task SetRatingAsync(int userId, double rating) =>
        ServerFixture.SetRatingAsync(Server.Services.GetRequiredService<IGameStore>(), userId, rating);

    /// <summary>A receipt and its signature from the first instance's test store, for the player of that authorization.</summary>
    public Task<(string Data, string Signature)> PurchaseAsync(string authorization, int good) =>
        ServerFixture.PurchaseAsync(new Uri($"http://127.0.0.1:{Server.HttpPort}/"), authorization, good);

    public async ValueTask DisposeAsync()
    {
        foreach (var other in _others)
            await other.StopAsync();
        await Server.StopAsync();
        await PostgresCluster.DropDatabaseAsync(Database);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
