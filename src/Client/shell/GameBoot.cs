using Brigade.Engine;
using Brigade.Server;
using GameModel;

/// <summary>
/// The road from the command line to the first scene: the data folder, the game server (the embedded
/// one on a free loopback port unless another is given), the scene table, the master volume, and the
/// first scene. Disposing it stops the embedded server.
/// </summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>Folder of the embedded server's database inside the data folder.</summary>
    public const string EmbeddedServerFolder = "server";

    static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    GameBoot(RunningServer? server) => Server = server;

    /// <summary>The embedded server, or null when the game plays on another.</summary>
    public RunningServer? Server { get; }

    /// <summary>
    /// Gets everything ready on the loop of this thread: sets the data folder, starts the embedded server
    /// when the options allow it, points the request channel at the server and registers the scenes.
    /// <paramref name="embeddedAdmin"/> makes that administrator account on the embedded server (the screen browser's own server).
    /// </summary>
    public static GameBoot Prepare(ClientOptions options, EngineLoop loop, Action<string>? log = null, (string Email, string Password)? embeddedAdmin = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(loop);
        loop.MakeCurrent();
        if (options.DataDir is { } dataDir)
        {
            Persistence.DataFolder = dataDir;
        }
        Directory.CreateDirectory(loop.DataFolder);
        GameManager.PreloaderTestMode = static () => PreloaderScene.test;

        RunningServer? server = null;
        string host;
        int port;
        int httpPort;
        if (options.UseEmbeddedServer)
        {
            server = StartEmbedded(Path.Combine(loop.DataFolder, EmbeddedServerFolder), embeddedAdmin);
            host = "127.0.0.1";
            port = server.GamePort;
            httpPort = server.HttpPort;
            log?.Invoke($"embedded game server on 127.0.0.1:{port}");
        }
        else
        {
            host = options.ServerHost ?? ServerAddress.DefaultHost;
            port = options.ServerPort;
            httpPort = Brigade.Server.ServerOptions.DefaultHttpPort;
        }
        ServerAddress.Host = host;
        ServerAddress.Port = port;
        // The embedded server is on loopback and speaks plain; another one is reached as its address says.
        ServerAddress.Transport = server is null ? options.ServerTransport : ServerTransport.Plain;
        ServerAddress.CertificatePin = server is null ? options.ServerCertificatePin : null;
        // The channel copies the address when it is first used; it may have been touched already.
        GameServer.Host = host;
        GameServer.Port = port;
        MakerSite.Address = SiteAddress(Environment.GetEnvironmentVariable(MakerSite.EnvironmentVariable), host, httpPort);
        StorePayment.Address = new Uri($"http://{host}:{httpPort}/");
        NewsletterEndpoint.Address = SiteAddress(null, host, httpPort) + "subscribe/";

        // Removed first, so a second preparation in the same process does not subscribe twice.
        GameManager.StartupCompleted -= VideoAdsFacade.MakeShared;
        GameManager.StartupCompleted += VideoAdsFacade.MakeShared;
        SceneTable.Register(loop.Scenes);
        return new GameBoot(server);
    }

    /// <summary>The embedded server on a free loopback port; a server that cannot start says why in one line.</summary>
    static RunningServer StartEmbedded(string folder, (string Email, string Password)? admin)
    {
        try
        {
            return ServerHost.StartAsync(new ServerOptions
            {
                BindAddress = "127.0.0.1",
                GamePort = 0,
                HttpPort = 0,
                DataDirectory = folder,
                AdminEmail = admin?.Email,
                AdminPassword = admin?.Password,
                QuietLogging = true,
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or NotSupportedException or ArgumentException or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException)
        {
            throw new InvalidOperationException(
                $"The embedded game server could not start with its data in {folder}: {e.Message} " +
                "Give another --data-dir, or play on a running server with --server HOST[:PORT].", e);
        }
    }

    /// <summary>Puts the master volume in front of the sound device and opens the first scene.</summary>
    public void Start(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        MasterVolume.Of(loop);
        loop.Scenes.Load(SceneTable.First);
    }

    /// <summary>The setting when it is an http or https address, else the game server's own web pages.</summary>
    internal static string SiteAddress(string? setting, string host, int httpPort)
    {
        if (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return uri.AbsoluteUri;
        }
        var shown = host.Contains(':') ? $"[{host}]" : host;
        return $"http://{shown}:{httpPort}/";
    }

    public void Dispose()
    {
        if (Server is null)
        {
            return;
        }
        // The game's own connection goes first, so the server need not wait for it to close.
        TCPPktClient.Disconnect();
        using var limit = new CancellationTokenSource(StopTimeout);
        try
        {
            Server.StopAsync(limit.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            // Already stopping: nothing left to release.
        }
    }
}
