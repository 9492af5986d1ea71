using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Rating;

/// <summary>
/// The whole game headless against the in-process server, whose clock the test moves: the home screen with
/// its rating and battle-limit windows, the battle scene, and a second plain connection that reads the
/// player's record as the server keeps it.
/// </summary>
sealed class RatingGame : IDisposable
{
    readonly GameHarness _game = new();
    readonly string _folder = Directory.CreateTempSubdirectory("brigade-rating-").FullName;

    public RatingGame()
    {
        Server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0,
            HttpPort = -1,
            DataDirectory = _folder,
            QuietLogging = true,
            PasswordIterations = 1000,
            Clock = Clock,
        }).GetAwaiter().GetResult();
        GameHarness.PointChannelAt(ServerAddress.Host, Server.GamePort);
        SceneTable.Register(Host.Loop.Scenes);
    }

    /// <summary>The server's clock: an hour after midnight UTC, so an award moment is 23 hours away.</summary>
    public TestClock Clock { get; } = new(1_800_000_000 - 1_800_000_000 % 86400 + 3600);

    public RunningServer Server { get; }

    public HeadlessHost Host => _game.Host;

    public GameModel.Model Model => GameManager.Instance.model;

    public HomeScene Home => Host.Find<HomeScene>() ?? throw new InvalidOperationException("no home screen");

    public RatingWindowScript Rating => (RatingWindowScript)Home.ratingWindow!;

    public NoBattlesTodayScript NoBattles => (NoBattlesTodayScript)Home.noBattlesToday!;

    public void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    /// <summary>Starts the game from its first scene and waits for the home screen with the player's data.</summary>
    public HomeScene StartToHome()
    {
        Host.Load(SceneTable.First);
        return WaitForHome();
    }

    public HomeScene WaitForHome()
    {
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home && Host.Find<HomeScene>() is { updatePostTimer: > 0 } home
            && Model.syncronized && !GameServer.isInUse && home.preloader is { } dots && !dots.SceneObject.ActiveSelf,
            "the home screen with the player's data");
        return Home;
    }

    /// <summary>The arena button pressed and the battle's reply handled; then back home, as leaving the result does.</summary>
    public Battle FightFromHome(Action press)
    {
        Model.battleScript = null;
        press();
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Battle && Model.battleScript is not null && !GameServer.isInUse, "the arena battle's reply");
        var battle = Model.battleScript!;
        Host.Load(SceneTable.Home);
        WaitForHome();
        return battle;
    }

    /// <summary>A request of the player's on a second plain connection, answered as the server sees the player.</summary>
    public string Ask(string name, string body = "")
    {
        using var link = new FixtureLink("127.0.0.1", Server.GamePort, Model.deviceID);
        return link.Ask(name, body);
    }

    /// <summary>The player's record as the server keeps it.</summary>
    public User ServerRecord()
    {
        var reply = Ask("hello");
        return WireJson.ParseOrNull<User>(reply) ?? throw new InvalidOperationException($"not a player record: {reply}");
    }

    public void Dispose()
    {
        _game.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
