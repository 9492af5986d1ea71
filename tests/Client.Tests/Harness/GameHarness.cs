using System.Collections;
using Brigade.Client.Tests.Model;
using Brigade.Engine;
using Brigade.Server;

namespace Brigade.Client.Tests.Harness;

/// <summary>
/// The headless game for client tests: the engine's headless host, the client's class-level state reset
/// when it starts and again when it ends, and a game server of the test's choice: scripted replies, the
/// in-process server, or the embedded one started as the program starts it. Steps frames until a condition
/// holds with <see cref="Waiting"/>. The request channel is process-wide, so its users take turns.
/// </summary>
sealed class GameHarness : IDisposable
{
    readonly List<ScriptedServer> _scripted = [];

    /// <summary>A game whose players have passed the tutorial long ago unless <paramref name="tutorial"/> asks for it.</summary>
    public GameHarness(HeadlessHostOptions? options = null, bool tutorial = false)
    {
        ClientState.Reset();
        TutorialScript.leftOut = !tutorial;
        Host = new HeadlessHost(options ?? new HeadlessHostOptions { Draw = false });
        // An installation that has made its first-start language choice; the chooser's own tests remove the key.
        Host.Loop.Preferences.SetInt(HomeScene.LangKey, 0);
    }

    public HeadlessHost Host { get; }

    /// <summary>The in-process server of <see cref="StartServer"/>, or null.</summary>
    public RunningServer? Server { get; private set; }

    /// <summary>The game as the program starts it, after <see cref="BootEmbedded"/>.</summary>
    public GameBoot? Boot { get; private set; }

    /// <summary>A server answering from <paramref name="script"/>, with the request channel pointed at it.</summary>
    public ScriptedServer Serve(Func<string, string, string> script)
    {
        var server = new ScriptedServer(script);
        _scripted.Add(server);
        PointChannelAt("127.0.0.1", server.Port);
        return server;
    }

    /// <summary>
    /// The game server in-process, its data in <paramref name="folder"/>, with the request channel pointed at it;
    /// on <paramref name="clock"/> when given (the test's own), with its HTTP port when <paramref name="http"/>,
    /// with any other settings <paramref name="configure"/> makes (an administrator account, say).
    /// </summary>
    public RunningServer StartServer(string folder, TimeProvider? clock = null, bool http = false, Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions
        {
            GamePort = 0,
            HttpPort = http ? 0 : -1,
            Clock = clock ?? TimeProvider.System,
            DataDirectory = folder,
            QuietLogging = true,
            PasswordIterations = 1000,
        };
        configure?.Invoke(options);
        Server = ServerHost.StartAsync(options).GetAwaiter().GetResult();
        PointChannelAt(ServerAddress.Host, Server.GamePort);
        return Server;
    }

    /// <summary>Starts the game the way the program does: the embedded server in the host's data folder.</summary>
    public GameBoot BootEmbedded()
    {
        var options = ClientOptions.Parse(["--data-dir", Host.DataFolder], new Hashtable(), out var error)
            ?? throw new InvalidOperationException(error);
        Boot = GameBoot.Prepare(options, Host.Loop);
        return Boot;
    }

    /// <summary>Where the game's address and its request channel point from now on (a channel made earlier copied the old one).</summary>
    public static void PointChannelAt(string host, int port)
    {
        GameServer.ResetForTests();
        ServerAddress.Host = host;
        ServerAddress.Port = port;
        GameServer.Host = host;
        GameServer.Port = port;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, string what) => Waiting.Until(done, what, () => Host.Step());

    public void Dispose()
    {
        ClientState.Reset();
        Host.Dispose();
        Boot?.Dispose();
        foreach (var server in _scripted)
            server.Dispose();
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        ClientState.Reset();
    }
}
