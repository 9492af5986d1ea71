/*
 * Turns a set of options into a listening server: settings are checked and the store, content and
 * keys opened first, then the web host is built around them, and the ports open last. StartAsync
 * registers the store and the port security as finished instances, which the service container
 * does not dispose. They are therefore released by hand: here when the start fails late, otherwise
 * by the RunningServer it returns. ResolveDatabase gives the path or description that the store
 * factory, the log and the caller receive.
 */
using System.Net;
using Brigade.Server.Game;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brigade.Server;

/// <summary>Starts the game server, standalone or inside the client process.</summary>
public static class ServerHost
{
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Only a literal address passes: "localhost" is refused here, before any folder or file is
        // made.
        if (!IPAddress.TryParse(options.BindAddress, out var address))
            throw new ArgumentException($"--bind: \"{options.BindAddress}\" is not an IP address");

        Directory.CreateDirectory(options.DataDirectory);
        // Read before the database opens, so a bad key setting stops the start with nothing left open.
        var testStore = Brigade.Server.Shop.TestStore.Open(options.StoreKey, options.DataDirectory);
        var databasePath = ResolveDatabase(options);
        var store = PostgresStoreFactory.Open(options.Database, databasePath);
        await store.MigrateAsync(ct).ConfigureAwait(false);
        var content = await GameContent.LoadAsync(store, ct).ConfigureAwait(false);
        GamePortSecurity security;
        // No host exists yet to clean up, so a certificate that fails to load must close the open
        // store here before the error goes on.
        try
        {
            security = new GamePortSecurity(options.Tls ? GameCertificate.Load(options) : null, options.AllowPlainRemote);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // The server's settings are its options alone: no appsettings file or ASPNETCORE_ variable of the
        // embedding process may add endpoints or change limits behind them.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.QuietLogging ? LogLevel.Warning : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);

        // Open game connections are cut when the server stops; what is left to wait for is short.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        // Added after the builder's own registrations, and the last one for a service is the one
        // resolved, so it replaces the default lifetime that reacts to signals.
        if (!options.StopOnSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IGameStore>(store);
        builder.Services.AddSingleton(content);
        builder.Services.AddSingleton(testStore);
        builder.Services.AddSingleton(security);
        builder.Services.AddSingleton<Operations.ServerMetrics>();
        builder.Services.AddSingleton<GameService>();
        // Resolves to the GameService singleton above; registering the class a second time would
        // create another instance with its own state.
        builder.Services.AddSingleton<IRequestDispatcher>(sp => sp.GetRequiredService<GameService>());

        // Kept from the listen callbacks so the bound ports can be read after the start; http
        // stays null when no HTTP port is asked for.
        ListenOptions? game = null;
        ListenOptions? http = null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            // A request may be up to the packet limit; the input pipe must hold it whole before it is read.
            k.Limits.MaxRequestBufferSize = options.MaxPacketBytes * 2L;
            k.Listen(address, options.GamePort, l =>
            {
                game = l;
                l.UseConnectionHandler<GameConnectionHandler>();
            });
            if (options.HttpPort >= 0)
                k.Listen(address, options.HttpPort, l =>
                {
                    http = l;
                    l.Protocols = HttpProtocols.Http1;
                });
        });

        var app = builder.Build();
        Web.WebEndpoints.Map(app, options);
        try
        {
            // Runs before the ports open, so no client connects until it has finished, and a
            // failure ends the start.
            await app.Services.GetRequiredService<GameService>().PrepareAdministratorAsync(ct).ConfigureAwait(false);
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            // The app goes first because its services use the store and the certificate;
            // RunningServer.StopAsync keeps the same order.
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            security.Dispose();
            throw;
        }
        // Read only after the start, when a requested port 0 has been replaced by the one the
        // system chose. Without an HTTP listener the result is -1.
        var gamePort = (game?.IPEndPoint?.Port) ?? options.GamePort;
        var httpPort = http?.IPEndPoint?.Port ?? -1;
        app.Logger.LogInformation("Game protocol on {Address}:{Port}, HTTP on {HttpPort}, data in {Db}", address, gamePort, httpPort, databasePath);
        if (security.Fingerprint is { } fingerprint)
            app.Logger.LogInformation("Game port TLS certificate SHA-256 {Fingerprint}; plain connections {Plain}", fingerprint,
                options.AllowPlainRemote ? "from anywhere" : "from this machine only");
        else if (!options.AllowPlainRemote && !IPAddress.IsLoopback(address))
            app.Logger.LogWarning("Game port without TLS: connections from other machines are refused (give --allow-plain-remote for a LAN)");
        return new RunningServer(app, store, gamePort, httpPort, databasePath, security);
    }

    private static string ResolveDatabase(ServerOptions options)
    {
        var db = options.Database;
        if (string.IsNullOrWhiteSpace(db))
            return Path.Combine(options.DataDirectory, "brigade.db");
        // Both tests are needed: "server.db" contains "Server" but no '=', so it stays a file
        // name, while "Host=db;Database=x" is taken as a connection string.
        if (db.Contains('=') && (db.Contains("Host", StringComparison.OrdinalIgnoreCase) || db.Contains("Server", StringComparison.OrdinalIgnoreCase)))
            return PostgresStoreFactory.Describe(db);
        // With data folder "brigade-data", "a.db" becomes "brigade-data/a.db"; a rooted path is
        // used unchanged.
        return Path.IsPathRooted(db) ? db : Path.Combine(options.DataDirectory, db);
    }
}
