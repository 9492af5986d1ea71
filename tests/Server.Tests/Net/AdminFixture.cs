/*
 * Starts a test server holding two accounts, an administrator and an ordinary player, and keeps
 * both connected clients with their tokens and ids. StartAsync must finish before a test sees the
 * object, because the constructor is private and takes finished logins. Disposal closes the
 * clients, then the server.
 */
namespace Brigade.Server.Tests.Net;

/// <summary>A server with an administrator logged in, and a plain registered player beside.</summary>
internal sealed class AdminFixture : IAsyncDisposable
{
    public const string AdminEmail = "boss@example.org";

    private AdminFixture(ServerFixture server, GameClient admin, string adminToken, int adminId, GameClient player, string playerToken, int playerId)
    {
        Server = server;
        Admin = admin;
        AdminToken = adminToken;
        AdminId = adminId;
        Player = player;
        PlayerToken = playerToken;
        PlayerId = playerId;
    }

    public ServerFixture Server { get; }
    public GameClient Admin { get; }
    public string AdminToken { get; }
    public int AdminId { get; }
    public GameClient Player { get; }
    public string PlayerToken { get; }
    public int PlayerId { get; }

    public static async Task<AdminFixture> StartAsync(Action<ServerOptions>? configure = null)
    {
        var server = await ServerFixture.StartAsync(adminEmail: AdminEmail, configure: configure);
        var (admin, adminToken, adminId) = await server.LoginAsync(AdminEmail, ServerFixture.AdminPassword, "device-admin");
        var (player, playerToken, playerId) = await server.AccountAsync("player@example.org", "device-player");
        // Checks the role at once, so a test that expects a refusal or an administrator's answer
        // can't run on a wrongly set up login.
        Assert.Equal("1", await admin.AskAsync("getRole"));
        return new AdminFixture(server, admin, adminToken, adminId, player, playerToken, playerId);
    }

    public async ValueTask DisposeAsync()
    {
        // The clients go first, while the server they talk to is still up.
        await Admin.DisposeAsync();
        await Player.DisposeAsync();
        await Server.DisposeAsync();
    }
}
