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

    readonly System.Threading.Tasks.Task<RunningServer>? _starting;
    readonly Action<string>? _log;
    RunningServer? _server;
    bool _addressed;

    GameBoot(RunningServer? server, System.Threading.Tasks.Task<RunningServer>? starting, Action<string>? log)
    {
        _server = server;
        _starting = starting;
        _log = log;
    }

    /// <summary>The embedded server (waiting for it to finish starting), or null when the game plays on another.</summary>
    public RunningServer? Server
    {
        get
        {
            if (_server is null && _starting is not null)
                _server = _starting.GetAwaiter().GetResult();
            return _server;
        }
    }

    /// <summary>The embedded server failed to start in the background; the game has been asked to quit.</summary>
    public bool StartFailed { get; private set; }

    /// <summary>
    /// Gets everything ready on the loop of this thread: sets the data folder, starts the embedded server
    /// when the options allow it, points the request channel at the server and registers the scenes.
    /// <paramref name="embeddedAdmin"/> makes that administrator account on the embedded server (the screen browser's own server).
    /// </summary>
    public static GameBoot Prepare(ClientOptions options, EngineLoop loop, Action<string>? log = null, (string Email, string Password)? embeddedAdmin = null)
    {
        var boot = Begin(options, loop, log, embeddedAdmin, background: false);
        boot.PointAtServer();
        return boot;
    }

    /// <summary>
    /// Like <see cref="Prepare"/>, but the embedded server starts on a worker thread while the window opens:
    /// the preloader waits for it after its pause, and a server that cannot start ends the game with its reason.
    /// </summary>
    public static GameBoot PrepareAlongsideWindow(ClientOptions options, EngineLoop loop, Action<string>? log = null)
    {
        var boot = Begin(options, loop, log, null, background: true);
        PreloaderScene.serverReady = boot.ServerReady;
        // Started with the pause, not before: beside the window's opening and first frame it only slowed them.
        PreloaderScene.duringPause = static () => CompileAhead.Start();
        return boot;
    }

    static GameBoot Begin(ClientOptions options, EngineLoop loop, Action<string>? log, (string Email, string Password)? embeddedAdmin, bool background)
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

        // Removed first, so a second preparation in the same process does not subscribe twice.
        GameManager.StartupCompleted -= VideoAdsFacade.MakeShared;
        GameManager.StartupCompleted += VideoAdsFacade.MakeShared;
        SceneTable.Register(loop.Scenes);

        if (!options.UseEmbeddedServer)
        {
            var boot = new GameBoot(null, null, log);
            boot.Address(options.ServerHost ?? ServerAddress.DefaultHost, options.ServerPort, Brigade.Server.ServerOptions.DefaultHttpPort,
                options.ServerTransport, options.ServerCertificatePin);
            return boot;
        }
        var folder = Path.Combine(loop.DataFolder, EmbeddedServerFolder);
        if (!background)
            return new GameBoot(StartEmbedded(folder, embeddedAdmin), null, log);
        return new GameBoot(null, System.Threading.Tasks.Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var server = StartEmbedded(folder, embeddedAdmin);
            log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start-up: the embedded server took {watch.Elapsed.TotalMilliseconds:0} ms"));
            return server;
        }), log);
    }

    /// <summary>
    /// Whether the game's server is there to be asked, called by the preloader on the frame thread. Once the
    /// embedded server has started the request channel is pointed at it; a server that could not start is
    /// reported and the game quits.
    /// </summary>
    public bool ServerReady()
    {
        if (_addressed)
            return true;
        if (_starting is null)
        {
            PointAtServer();
            return true;
        }
        if (!_starting.IsCompleted)
            return false;
        if (_starting.IsFaulted || _starting.IsCanceled)
        {
            if (!StartFailed)
            {
                StartFailed = true;
                var why = _starting.Exception?.GetBaseException().Message ?? "the start was cancelled";
                _log?.Invoke(why);
                Application.Quit();
            }
            return false;
        }
        PointAtServer();
        return true;
    }

    void PointAtServer()
    {
        if (_addressed || Server is not { } server)
            return;
        Address("127.0.0.1", server.GamePort, server.HttpPort, ServerTransport.Plain, null);
        _log?.Invoke($"embedded game server on 127.0.0.1:{server.GamePort}");
    }

    void Address(string host, int port, int httpPort, ServerTransport transport, string? certificatePin)
    {
        _addressed = true;
        ServerAddress.Host = host;
        ServerAddress.Port = port;
        // The embedded server is on loopback and speaks plain; another one is reached as its address says.
        ServerAddress.Transport = transport;
        ServerAddress.CertificatePin = certificatePin;
        // The channel copies the address when it is first used; it may have been touched already.
        GameServer.Host = host;
        GameServer.Port = port;
        MakerSite.Address = SiteAddress(Environment.GetEnvironmentVariable(MakerSite.EnvironmentVariable), host, httpPort);
        StorePayment.Address = new Uri($"http://{host}:{httpPort}/");
        NewsletterEndpoint.Address = SiteAddress(null, host, httpPort) + "subscribe/";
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
                // The client ends on a signal, saves the player's state and then stops this server.
                StopOnSignals = false,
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

    /// <summary>
    /// The game's window has closed: the player's state goes to the model file while the server is still
    /// there. A model whose start-up has not read the file yet is not written over it.
    /// </summary>
    public void End()
    {
        if (GameManager.Current is { initComplite: true } manager)
        {
            manager.saveModel();
            _log?.Invoke("the player's state is saved");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(PreloaderScene.serverReady.Target, this))
        {
            PreloaderScene.serverReady = PreloaderScene.NoServerToWaitFor;
            PreloaderScene.duringPause = null;
        }
        RunningServer? server;
        try
        {
            server = _server ?? _starting?.GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            // It never started: there is nothing to stop.
            return;
        }
        if (server is null)
        {
            return;
        }
        // The game's own connection goes first, so the server need not wait for it to close.
        TCPPktClient.Disconnect();
        using var limit = new CancellationTokenSource(StopTimeout);
        try
        {
            server.StopAsync(limit.Token).GetAwaiter().GetResult();
            _log?.Invoke("embedded game server stopped");
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            // Already stopping: nothing left to release.
        }
    }
}
