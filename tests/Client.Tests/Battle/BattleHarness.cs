using System.Diagnostics;
using Brigade.Client.Tests.Model;
using Brigade.Engine;
using Brigade.Server;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// The headless game against the in-process server: a host with the "Battle" scene and small empty
/// "Home" and "Campaign" scenes, the game manager started against the server, helpers to step frames
/// until something holds (real time passes, so replies can arrive; the limit only stops a hang).
/// </summary>
sealed class BattleHarness : IDisposable
{
    static readonly TimeSpan SafetyNet = TimeSpan.FromSeconds(30);

    public readonly ModelWorld World = new();
    public readonly HeadlessHost Host;
    public readonly RunningServer? Server;
    public readonly GameManager Manager;

    public BattleHarness(bool withServer = true, int width = 1920, int height = 1080)
    {
        GameServer.ResetForTests();
        ResetClassFlags();
        if (withServer)
        {
            Server = ServerHost.StartAsync(new ServerOptions
            {
                GamePort = 0,
                HttpPort = -1,
                DataDirectory = Path.Combine(World.Folder, "server"),
                QuietLogging = true,
                PasswordIterations = 1000,
            }).GetAwaiter().GetResult();
            ServerAddress.Port = Server.GamePort;
            GameServer.Host = ServerAddress.Host;
            GameServer.Port = ServerAddress.Port;
        }
        else
        {
            // Nobody listens here: requests wait, which is what a test of the board alone wants.
            GameServer.Host = "127.0.0.1";
            GameServer.Port = 9;
        }
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false, ScreenWidth = width, ScreenHeight = height });
        Host.Register("Start", 0, () => new SceneObject("StartRoot"));
        Host.Register(BattleSceneLayout.SceneName, 1, BattleSceneLayout.Build);
        Host.Register("Home", 2, () => new SceneObject("HomeRoot"));
        Host.Register("Campaign", 3, () => new SceneObject("CampaignRoot"));
        Host.Load("Start");
        Manager = GameManager.Install(World.Services);
    }

    public GameModel.Model Model => GameManager.Instance.model;

    public BattleScene Scene => Host.Find<BattleScene>() ?? throw new InvalidOperationException("no battle scene");

    public void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > SafetyNet)
                Assert.Fail($"{what} did not happen in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void StartUp() => StepUntil(() => Manager.initComplite, "start-up");

    /// <summary>Enters the battle scene the way the home scene and the campaign map do.</summary>
    public void EnterBattle(bool arena = true)
    {
        Model.battle_test = arena;
        Host.Load(BattleSceneLayout.SceneName);
        Host.Step();
    }

    static void ResetClassFlags()
    {
        BattleScene.freeBattle = false;
        NewLevelWindow.mastShow = false;
    }

    public void Dispose()
    {
        GameManager.Forget();
        Host.Dispose();
        GameServer.ResetForTests();
        ResetClassFlags();
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        World.Dispose();
    }
}
