using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Engine;
using Brigade.Server;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// The headless game against the in-process server: the game harness with the "Battle" scene and small
/// empty "Home" and "Campaign" scenes, and the game manager started against the server.
/// </summary>
sealed class BattleHarness : IDisposable
{
    public readonly ModelWorld World = new();
    readonly GameHarness _game;
    public readonly GameManager Manager;

    public BattleHarness(bool withServer = true, int width = 1920, int height = 1080)
    {
        _game = new GameHarness(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false, ScreenWidth = width, ScreenHeight = height });
        if (withServer)
            _game.StartServer(Path.Combine(World.Folder, "server"));
        else
            // Nobody listens here: requests wait, which is what a test of the board alone wants.
            GameHarness.PointChannelAt("127.0.0.1", 9);
        Host.Register("Start", 0, () => new SceneObject("StartRoot"));
        Host.Register(SceneTable.Battle, 1, BattleSceneLayout.Build);
        Host.Register(SceneTable.Home, 2, () => new SceneObject("HomeRoot"));
        Host.Register(SceneTable.Campaign, 3, () => new SceneObject("CampaignRoot"));
        Host.Load("Start");
        Manager = GameManager.Install(World.Services);
    }

    public HeadlessHost Host => _game.Host;

    public RunningServer? Server => _game.Server;

    public GameModel.Model Model => GameManager.Instance.model;

    public BattleScene Scene => Host.Find<BattleScene>() ?? throw new InvalidOperationException("no battle scene");

    public void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    public void StartUp() => StepUntil(() => Manager.initComplite, "start-up");

    /// <summary>Enters the battle scene the way the home scene and the campaign map do.</summary>
    public void EnterBattle(bool arena = true)
    {
        Model.battle_test = arena;
        Host.Load(SceneTable.Battle);
        Host.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
        World.Dispose();
    }
}
