using Brigade.Server.Game;
using Brigade.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Server.Tests.Net;

/// <summary>A real server on 127.0.0.1 with an OS-chosen port, a fresh data folder and a hand-moved clock.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private ServerFixture(RunningServer server, string dataDir, ManualClock clock, string? adminEmail)
    {
        Server = server;
        DataDir = dataDir;
        Clock = clock;
        AdminEmail = adminEmail;
    }

    public RunningServer Server { get; private set; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public string? AdminEmail { get; }
    public int Port => Server.GamePort;

    public static async Task<ServerFixture> StartAsync(string? adminEmail = null, string? dataDir = null, ManualClock? clock = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "brigade-server-tests", Guid.NewGuid().ToString("N"));
        clock ??= new ManualClock(Start);
        var server = await ServerHost.StartAsync(Options(dataDir, clock, adminEmail));
        return new ServerFixture(server, dataDir, clock, adminEmail);
    }

    private static ServerOptions Options(string dataDir, ManualClock clock, string? adminEmail)
    {
        var options = ServerOptions.Embedded(dataDir);
        options.Clock = clock;
        options.AdminEmail = adminEmail;
        options.PasswordIterations = 1000;
        return options;
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Server = await ServerHost.StartAsync(Options(DataDir, Clock, AdminEmail));
    }

    public Task<GameClient> ConnectAsync(string authorization) => GameClient.OpenAsync(Port, authorization);

    public static Rules Rules => GameContent.BuiltInRules();

    public static T Read<T>(string reply) where T : class =>
        WireJson.TryParse<T>(reply, out var value) ? value : throw new Xunit.Sdk.XunitException($"not a {typeof(T).Name}: {reply}");

    /// <summary>Changes a stored player directly, to set up a case that would take many requests to reach.</summary>
    public async Task EditPlayerAsync(int userId, Action<User> edit)
    {
        var store = Server.Services.GetRequiredService<IGameStore>();
        var done = await store.ChangePlayerAsync(userId, record =>
        {
            var ctx = new PlayerContext(record);
            edit(ctx.User);
            ctx.Store();
            return PlayerChange<bool>.Save(true);
        }, CancellationToken.None);
        Assert.NotNull(done);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
