using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Economy;

/// <summary>
/// The home screen against the in-process server, both on the test's clock: a new player (level 1, the
/// starting gold, one backpack, the free backpack ready) with the game's real scenes and windows.
/// </summary>
sealed class EconomyHarness : IDisposable
{
    public readonly ModelWorld World = new();
    readonly GameHarness _game;

    public EconomyHarness(bool store = false)
    {
        _game = new GameHarness(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false });
        _game.StartServer(Path.Combine(World.Folder, "server"), World.Clock, http: store);
        StorePayment.Address = store ? new Uri($"http://127.0.0.1:{_game.Server!.HttpPort}/") : null;
        SceneTable.Register(Host.Loop.Scenes);
        Manager = GameManager.Install(World.Services);
        StepUntil(() => Manager.initComplite, "start-up");
        Host.Load(SceneTable.Home);
        StepUntil(() => Host.Find<HomeScene>() is { } home && home.updatePostTimer > 0 && Model.syncronized && !GameServer.isInUse
            && home.preloader is { } dots && !dots.SceneObject.ActiveSelf, "the home screen with the player's data");
    }

    public GameManager Manager { get; }

    public HeadlessHost Host => _game.Host;

    public RunningServer Server => _game.Server!;

    public GameModel.Model Model => GameManager.Instance.model;

    public HomeScene Home => Host.Find<HomeScene>()!;

    public BackPuckController Backpacks => (BackPuckController)Home.openBackpackWindow!;

    public FreeBackpackWindow Free => (FreeBackpackWindow)Home.freeBackpackWindow!;

    public BackpackTimer Timer => Host.Find<BackpackTimer>()!;

    public ShopWindowScript Shop => (ShopWindowScript)Home.shopWindow!;

    /// <summary>Loads the home screen again, as the game does when it starts once more.</summary>
    public void Restart()
    {
        Host.Load(SceneTable.Home);
        Host.Step();
        StepUntil(() => Host.Find<HomeScene>() is { } home && home.updatePostTimer > 0 && !GameServer.isInUse, "the home screen again");
    }

    public void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    /// <summary>Steps until no request holds the channel, then a frame more.</summary>
    public void Settle()
    {
        StepUntil(() => !GameServer.isInUse, "the request channel to be free");
        Host.Step();
    }

    /// <summary>The player's record as the server keeps it, asked on a connection of its own.</summary>
    public User Stored()
    {
        using var link = new FixtureLink("127.0.0.1", Server.GamePort, Model.deviceID);
        return WireJson.ParseOrNull<User>(link.Ask("hello")) ?? throw new InvalidOperationException("no record");
    }

    public void Dispose()
    {
        StorePayment.Address = null;
        GameManager.Forget();
        _game.Dispose();
        World.Dispose();
    }
}
