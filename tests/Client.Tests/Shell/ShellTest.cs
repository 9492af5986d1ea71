using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>
/// A headless game from its first scene on: the engine loop, the scene table, and either a scripted
/// game server or the embedded one started as the game starts it. The request channel and the game
/// manager are process-wide, so these tests take turns with the other server link tests.
/// </summary>
[Collection(NetCollection.Name)]
public abstract class ShellTest : IDisposable
{
    /// <summary>A level-1 player as the scripted server describes it.</summary>
    public const string Player = """{"name":"Scout","gold":137,"backpacks":4,"level":1,"lang":0}""";

    readonly GameHarness _game = new();
    ScriptedServer? _scripted;

    protected ShellTest() => Host.Loop.Scenes.Loaded += scene => Loaded.Add(scene.Name);

    protected HeadlessHost Host => _game.Host;

    /// <summary>Names of the scenes built so far, in order.</summary>
    protected List<string> Loaded { get; } = [];

    internal ScriptedServer? Scripted => _scripted;

    internal GameBoot? Boot => _game.Boot;

    /// <summary>Replies of the scripted server by request name; tests change them before the request is sent.</summary>
    protected Dictionary<string, string> Replies { get; } = new(StringComparer.Ordinal)
    {
        ["hello"] = Player,
        ["state"] = """{"servertime":1000000,"arenaAwardMoment":1040000,"arenaDropMoment":0}""",
        ["rules"] = """{"campaigns":[],"commonParams":{"postUpdateTime":30,"continueArenaCost":40}}""",
        ["lang/base"] = """{"version":1}""",
        ["lang/get"] = """{"version":1}""",
        ["getTasksGeneral"] = "[]",
        ["getAdminMessageV2"] = " ",
    };

    /// <summary>Starts the scripted server, points the channel at it and registers the game's scenes.</summary>
    internal ScriptedServer ServeScripted(Func<string, string, string?>? script = null)
    {
        _scripted = _game.Serve((name, body) =>
        {
            if (script?.Invoke(name, body) is { } scripted)
            {
                return scripted;
            }
            lock (Replies)
            {
                return Replies.TryGetValue(name, out var reply) ? reply : "OK";
            }
        });
        SceneTable.Register(Host.Loop.Scenes);
        return _scripted;
    }

    /// <summary>Starts the game the way the program does: the embedded server in the host's data folder.</summary>
    internal GameBoot BootEmbedded() => _game.BootEmbedded();

    protected void SetReply(string name, string reply)
    {
        lock (Replies)
        {
            Replies[name] = reply;
        }
    }

    /// <summary>Loads the first scene and steps until the home screen has its data.</summary>
    protected HomeScene StartToHome()
    {
        Host.Load(SceneTable.First);
        StepUntil(() => HomeReady(), "the home screen with the player's data");
        return Host.Find<HomeScene>()!;
    }

    bool HomeReady() =>
        Host.ActiveScene.Name == SceneTable.Home
        && Host.Find<HomeScene>() is { updatePostTimer: > 0 } home
        && GameManager.Instance.model.syncronized
        && !GameServer.isInUse
        && home.preloader is { } dots && !dots.SceneObject.ActiveSelf;

    /// <summary>Steps frames (sleeping a little, so replies can arrive) until the condition holds.</summary>
    protected void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    /// <summary>Steps until no request holds the channel (a poll's reply has been handled), then two frames more.</summary>
    protected void Settle()
    {
        StepUntil(() => !GameServer.isInUse, "the request channel to be free");
        Host.Step(2);
    }

    /// <summary>How many requests of that name the scripted server has received.</summary>
    protected int Count(string name) => _scripted!.Requests.Count(r => r.Name == name);

    public void Dispose()
    {
        _game.Dispose();
        GC.SuppressFinalize(this);
    }
}
