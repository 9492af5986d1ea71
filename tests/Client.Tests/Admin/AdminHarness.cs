using System.Collections;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Model;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>
/// The game's scenes against the in-process server (with its picture upload), the client signed in as the
/// server's administrator through the model's own login request.
/// </summary>
sealed class AdminHarness : IDisposable
{
    public const string Email = "boss@brigade.test";
    public const string Password = "long-walk-home-42";

    readonly string _serverFolder = Directory.CreateTempSubdirectory("brigade-admin-server-").FullName;
    readonly GameHarness _game;

    public AdminHarness()
    {
        _game = new GameHarness(new HeadlessHostOptions { Draw = false });
        _game.StartServer(_serverFolder, http: true, configure: o =>
        {
            o.AdminEmail = Email;
            o.AdminPassword = Password;
        });
        World = new ModelWorld(new Uri($"http://127.0.0.1:{Server.HttpPort}/upload"));
        SceneTable.Register(Host.Loop.Scenes);
        Manager = GameManager.Install(World.Services);
        StepUntil(() => Manager.initComplite, "start-up");
        Run(Model.login(Email, Password));
        if (!Model.admin)
            throw new InvalidOperationException("the administrator could not sign in: " + (Model.errorMessage?.error ?? Model.protocolError));
        Run(Model.loadRules());
    }

    public ModelWorld World { get; }

    public GameManager Manager { get; }

    public HeadlessHost Host => _game.Host;

    public RunningServer Server => _game.Server!;

    public GameModel.Model Model => GameManager.Instance.model;

    /// <summary>Runs a request routine of the model on the frame loop to its end.</summary>
    public void Run(IEnumerator routine)
    {
        var runner = new SceneObject("Runner").AddComponent<RequestRunner>();
        var running = runner.StartRoutine(routine);
        StepUntil(() => running.IsDone, "the request");
        EngineObject.Destroy(runner.SceneObject);
    }

    public void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    /// <summary>Loads an editor scene and steps until it has filled its fields from the rules.</summary>
    public T Open<T>(string scene) where T : AdminEditorScene
    {
        Host.Load(scene);
        StepUntil(() => Host.Find<T>() is { dataSet: true } && !GameServer.isInUse, "the editor with the rules");
        Host.Step();
        return Host.Find<T>()!;
    }

    /// <summary>Presses the editor's save button and steps until its answer is shown.</summary>
    public void Save(AdminEditorScene editor)
    {
        Host.Click(editor.SceneObject.Name + "/Bottom/Actions/Buttons/SaveButton");
        Host.Step();
        StepUntil(() => !editor.saving && !GameServer.isInUse, "the save's answer");
        Host.Step();
    }

    /// <summary>The rules as the server now has them, asked on a connection of its own.</summary>
    public Rules Stored()
    {
        using var link = new FixtureLink("127.0.0.1", Server.GamePort, "device-onlooker");
        return WireJson.ParseOrNull<Rules>(link.Ask("rules")) ?? throw new InvalidOperationException("no rules");
    }

    /// <summary>Another administrator, signed in on a connection of its own.</summary>
    public FixtureLink OtherAdministrator()
    {
        var link = new FixtureLink("127.0.0.1", Server.GamePort, "device-other-admin");
        var reply = link.Ask("login", WireJson.ToJson(new AuthCommand { name = Email, pass = Password }));
        if (reply.Contains("\"error\"", StringComparison.Ordinal))
            throw new InvalidOperationException("the other administrator could not sign in: " + reply);
        return link;
    }

    public void Dispose()
    {
        GameManager.Forget();
        _game.Dispose();
        World.Dispose();
        try
        {
            Directory.Delete(_serverFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Where the harness runs the model's request routines.</summary>
sealed class RequestRunner : SceneComponent
{
}
