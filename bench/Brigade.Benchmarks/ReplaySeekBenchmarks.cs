using BenchmarkDotNet.Attributes;
using Brigade.Benchmarks.Engine;
using Brigade.Engine;
using Brigade.Server;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// Jumping a replay to any action of a 200-action battle: the board laid out as the actions before it left it
/// (cards that died made again, cards not yet dead dropped, every number set), the action itself applied, and the
/// frame that shows it drawn through a counting renderer. The jumps go back and forth over the whole battle in a
/// fixed shuffled order. The battle kills eight troops along the way, so rows close up and cards come and go.
/// </summary>
[MemoryDiagnoser]
public class ReplaySeekBenchmarks
{
    const int Actions = 200;

    EngineLoop _loop = null!;
    CountingRenderer _renderer = null!;
    RunningServer _server = null!;
    BattleScene _scene = null!;
    ReplayTimeline _timeline = null!;
    readonly ReplayBoard _board = new();
    int[] _targets = [];
    int _next;
    string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("brigade-bench-replay-").FullName;
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0,
            HttpPort = -1,
            DataDirectory = Path.Combine(_folder, "server"),
            QuietLogging = true,
            PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
        GameServer.ResetForTests();
        GameServer.Host = "127.0.0.1";
        GameServer.Port = _server.GamePort;
        _loop = new EngineLoop(new EngineLoopOptions { DataFolder = _folder, LogToFile = false });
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
        var doc = LongBattle();
        _timeline = new ReplayTimeline(doc);
        BattleScene.replay = doc;
        BattleScene.replayArena = true;
        _loop.Scenes.Load(BattleSceneLayout.SceneName);
        _loop.Step(1f / 60f);
        _scene = _loop.FindObjectOfType<BattleScene>(includeInactive: true)!;
        manager.model.syncronized = true;
        while (!_scene.seekable || _scene.dealing)
            _loop.Step(1f / 60f, _renderer);
        // A replay paused while it is moved stays where it is put between two jumps.
        _scene.TogglePause();
        var random = new Random(25);
        _targets = [.. Enumerable.Range(0, Actions).OrderBy(_ => random.Next())];
        // Warm up: every card made once, pools and label texts settled.
        for (int i = 0; i < 2 * Actions; i++)
            Jump();
    }

    /// <summary>
    /// Attacks back and forth with buffs between them, and every 22 actions a troop of one side dies in the
    /// middle of its row; 199 actions and the win.
    /// </summary>
    static GameModel.Battle LongBattle()
    {
        var mine = Enumerable.Range(0, 6).Select(i => new BattleCard { id = i, level = 1 + i % 3, attack = 3, hp = 50 }).ToList();
        var theirs = Enumerable.Range(0, 6).Select(i => new BattleCard { id = 6 + i, level = 1 + i % 3, attack = 3, hp = 50 }).ToList();
        var alive = new[] { 6, 6 };
        var actions = new List<ActionDef>(Actions);
        for (int n = 0; n < Actions - 1; n++)
        {
            int s = n % 2, side = s + 1, o = 1 - s, other = o + 1;
            if (n % 22 == 21 && alive[s] > 2)
            {
                actions.Add(new ActionDef { action = 2, actorDeck = side, actorId = 1 + n % (alive[s] - 1), effects = [] });
                alive[s]--;
                continue;
            }
            int slot = n % alive[s], target = n % alive[o];
            actions.Add(n % 5 == 4
                ? new ActionDef { action = 5, actorDeck = side, actorId = slot, effects = [new EffectDef { deck = side, id = (slot + 1) % alive[s], attack = 3 + n % 4, hp = 40 + n % 9, icon = 1 + n % 10 }] }
                : new ActionDef
                {
                    action = 1,
                    actorDeck = side,
                    actorId = slot,
                    effects =
                    [
                        new EffectDef { deck = other, id = target, attack = 3, hp = 30 + n % 17, icon = 1 + n % 10 },
                        new EffectDef { deck = side, id = slot, attack = 3, hp = 40 + n % 7, icon = -1 },
                    ],
                });
        }
        actions.Add(new ActionDef { action = 3 });
        return new GameModel.Battle { disposition = [mine, theirs], actions = actions };
    }

    void Jump()
    {
        _scene.SeekTo(_targets[_next]);
        _next = (_next + 1) % _targets.Length;
        _loop.Step(1f / 60f, _renderer);
    }

    [Benchmark(Description = "jump to any action of 200 and draw its frame")]
    public void JumpAndDraw() => Jump();

    [Benchmark(Description = "the board after any action of 200, without the scene")]
    public int BoardOnly()
    {
        _timeline.Fill(_targets[_next], _board);
        _next = (_next + 1) % _targets.Length;
        return _board.slots[7];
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
