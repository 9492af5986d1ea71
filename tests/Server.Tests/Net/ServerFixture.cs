using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Wire.Json;
using GameModel;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Server.Tests.Net;

/// <summary>A real server on 127.0.0.1 with an OS-chosen port, a fresh data folder and a hand-moved clock.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private ServerFixture(RunningServer server, string dataDir, ManualClock clock, string? adminEmail, Action<ServerOptions>? configure)
    {
        _configure = configure;
        Server = server;
        DataDir = dataDir;
        Clock = clock;
        AdminEmail = adminEmail;
    }

    private Action<ServerOptions>? _configure;

    public RunningServer Server { get; private set; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public string? AdminEmail { get; }
    public int Port => Server.GamePort;

    public Uri Http => new($"http://127.0.0.1:{Server.HttpPort}/");

    public HttpClient NewHttp() => new() { BaseAddress = Http, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>A receipt of the test store for the player with that authorization, as the client gets it.</summary>
    public Task<(string Data, string Signature)> PurchaseAsync(string authorization, int good) => PurchaseAsync(Http, authorization, good);

    /// <summary>A receipt and its signature from the test store at <paramref name="http"/>, for the player of that authorization.</summary>
    public static async Task<(string Data, string Signature)> PurchaseAsync(Uri http, string authorization, int good)
    {
        using var client = new HttpClient { BaseAddress = http, Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Post, $"teststore/purchase?good={good}");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", authorization);
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return (doc.RootElement.GetProperty("data").GetString()!, doc.RootElement.GetProperty("signature").GetString()!);
    }

    /// <summary>The body of "buy": a good with the store's receipt and signature.</summary>
    public static string Bill(int good, string data = "", string signature = "") =>
        WireJson.ToJson(new BillingData { data = data, signature = signature, goodID = good });

    /// <summary>A registered account logged in on a new connection; gives the connection and the account token.</summary>
    public async Task<(GameClient Client, string Token, int UserId)> AccountAsync(string email, string device)
    {
        var client = await ConnectAsync(device);
        var auth = $"{{\"name\":\"{email}\",\"pass\":\"secret-1\"}}";
        Assert.Equal("OK", await client.AskAsync("singup", auth));
        var user = Read<User>(await client.AskAsync("login", auth));
        return (client, user.auth, user.userID);
    }

    /// <summary>The administrator's password that the fixture's operator sets at start.</summary>
    public const string AdminPassword = "operator-secret-1";

    /// <summary>
    /// A server on loopback; <paramref name="configure"/> changes its settings after the fixture's own. The
    /// fixture's limits are high, as tests make many players and connections from one address.
    /// </summary>
    /// <summary>An account logged in on a new connection from the device; gives the connection and the account token.</summary>
    public async Task<(GameClient Client, string Token, int UserId)> LoginAsync(string email, string password, string device)
    {
        var client = await ConnectAsync(device);
        var user = Read<User>(await client.AskAsync("login", $"{{\"name\":\"{email}\",\"pass\":\"{password}\"}}"));
        return (client, user.auth, user.userID);
    }

    public static async Task<ServerFixture> StartAsync(string? adminEmail = null, string? dataDir = null, ManualClock? clock = null,
        Action<ServerOptions>? configure = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "brigade-server-tests", Guid.NewGuid().ToString("N"));
        clock ??= new ManualClock(Start);
        var server = await ServerHost.StartAsync(Options(dataDir, clock, adminEmail, configure));
        return new ServerFixture(server, dataDir, clock, adminEmail, configure);
    }

    private static ServerOptions Options(string dataDir, ManualClock clock, string? adminEmail, Action<ServerOptions>? configure)
    {
        var options = ServerOptions.Embedded(dataDir);
        options.Clock = clock;
        options.AdminEmail = adminEmail;
        options.AdminPassword = adminEmail is null ? null : AdminPassword;
        options.PasswordIterations = 1000;
        options.HttpPort = 0;
        options.LoginFailuresPerAddress = 1000;
        options.NewPlayersPerAddress = 10_000;
        options.MaxConnectionsPerAddress = 10_000;
        options.RequestsPerSecond = 100_000;
        options.RequestBurst = 100_000;
        configure?.Invoke(options);
        return options;
    }

    /// <summary>Stops the server and starts a new one on the same data folder, with other settings when given.</summary>
    public async Task RestartAsync(Action<ServerOptions>? configure = null)
    {
        await Server.StopAsync();
        if (configure is not null)
            _configure = configure;
        Server = await ServerHost.StartAsync(Options(DataDir, Clock, AdminEmail, _configure));
    }

    public T Service<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    public Task<GameClient> ConnectAsync(string authorization, string? fromAddress = null) => GameClient.OpenAsync(Port, authorization, fromAddress);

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

    /// <summary>Sets a stored player's arena rating directly.</summary>
    public Task SetRatingAsync(int userId, double rating) => SetRatingAsync(Server.Services.GetRequiredService<IGameStore>(), userId, rating);

    public static async Task SetRatingAsync(IGameStore store, int userId, double rating)
    {
        var done = await store.ChangePlayerAsync(userId, record =>
        {
            record.Rating = rating;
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
