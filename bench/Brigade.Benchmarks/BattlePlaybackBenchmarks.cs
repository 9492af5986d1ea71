using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;
using Brigade.Server;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// One frame of battle playback at each of the three speeds with twelve cards on the board (a general and
/// five troops a side), drawn through a counting renderer, with the debug log written to its file as in the game. The game has started against the in-process server;
/// the document is a long exchange of attacks and buffs with ability icons, so every frame animates a
/// lunge or a shake and every few frames an action changes numbers, flashes and icons.
/// </summary>
[MemoryDiagnoser]
public class BattlePlaybackBenchmarks
{
    const int Actions = 40_000;

    EngineLoop _loop = null!;
    CountingRenderer _renderer = null!;
    RunningServer _server = null!;
    BattleScene _scene = null!;
    string _folder = "";

    /// <summary>The speed control's step: 1x, 2x or 5x.</summary>
    [Params(0, 1, 2)]
    public int Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("brigade-bench-battle-").FullName;
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0,
            HttpPort = -1,
            DataDirectory = Path.Combine(_folder, "server"),
            QuietLogging = true,
            // Every load comes from loopback as fast as it is answered: the per-address limits are for strangers.
            MaxConnections = 60_000, MaxConnectionsPerAddress = 60_000, NewPlayersPerAddress = 1_000_000,
            RequestsPerSecond = 1_000_000, RequestBurst = 1_000_000, PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
        GameServer.ResetForTests();
        GameServer.Host = "127.0.0.1";
        GameServer.Port = _server.GamePort;
        _loop = new EngineLoop(new EngineLoopOptions { DataFolder = _folder, LogToFile = true });
        _loop.MakeCurrent();
        _renderer = new CountingRenderer();
        _loop.Scenes.Register(BattleSceneLayout.SceneName, 0, BattleSceneLayout.Build);

        var manager = GameManager.Install(new ModelServices
        {
            DataFolder = () => _folder,
            Log = _ => { },
            LogWarning = _ => { },
            TestMode = () => true,
        });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!manager.initComplite && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            _loop.Step(1f / 60f);
            Thread.Sleep(1);
        }
        manager.model.battle_test = true;
        _loop.Scenes.Load(BattleSceneLayout.SceneName);
        _loop.Step(1f / 60f);
        _scene = _loop.FindObjectOfType<BattleScene>(includeInactive: true)!;
        // The board plays the document below; the scene's own request is not sent.
        _scene.mixer = [];
        manager.model.syncronized = true;
        manager.model.battleScript = LongExchange();
        while (!_scene.scriptActivate)
            _loop.Step(1f / 60f, _renderer);
        _scene.speedIndex = Speed;
        _scene.accelerate = _scene.speed > 1;
        // Warm up: pools, label texts and the debug log's buffers settle.
        for (int i = 0; i < 2000; i++)
            _loop.Step(1f / 60f, _renderer);
    }

    internal static GameModel.Battle LongExchange() => LongExchange(Actions);

    internal static GameModel.Battle LongExchange(int count)
    {
        var mine = Enumerable.Range(0, 6).Select(i => new BattleCard { id = i, level = 1 + i % 3, attack = 3, hp = 50 }).ToList();
        var theirs = Enumerable.Range(0, 6).Select(i => new BattleCard { id = 6 + i, level = 1 + i % 3, attack = 3, hp = 50, p = i == 3 ? 1 : 0 }).ToList();
        var actions = new List<ActionDef>(count + 1);
        for (int n = 0; n < count; n++)
        {
            int side = 1 + n % 2, slot = n % 6, other = side == 1 ? 2 : 1;
            actions.Add(n % 5 == 4
                ? new ActionDef { action = 5, actorDeck = side, actorId = slot, effects = [new EffectDef { deck = side, id = (slot + 1) % 6, attack = 3 + n % 4, hp = 40 + n % 9, icon = 1 + n % 10 }] }
                : new ActionDef
                {
                    action = 1,
                    actorDeck = side,
                    actorId = slot,
                    effects =
                    [
                        new EffectDef { deck = other, id = slot, attack = 3, hp = 30 + n % 17, icon = 1 + n % 10 },
                        new EffectDef { deck = side, id = slot, attack = 3, hp = 40 + n % 7, icon = -1 },
                    ],
                });
        }
        actions.Add(new ActionDef { action = 3 });
        return new GameModel.Battle { disposition = [mine, theirs], actions = actions };
    }

    [Benchmark(Description = "playback frame, 12 cards")]
    public void Frame()
    {
        // A run longer than the document starts it over on the same twelve cards.
        if (!_scene.scriptActivate)
        {
            _scene.CancelInvoke();
            _scene.time = 0;
            _scene.actionID = -1;
            _scene.scriptActivate = true;
        }
        _loop.Step(1f / 60f, _renderer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameManager.Forget();
        _loop.Shutdown();
        GameServer.ResetForTests();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
