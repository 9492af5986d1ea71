using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>
/// The administration's scenes against the real game server in-process, started the way its operator starts it,
/// with <c>--admin</c> and the password in the environment, and the screen browser's players beside the administrator.
/// </summary>
public abstract class AdminServerTest : ShellTest, IDisposable
{
    protected readonly string Password = ScreenFixtures.NewAdminPassword();
    RunningServer? _server;
    ScreenFixtures? _fixtures;

    internal ScreenFixtures Fixtures => _fixtures!;

    protected int Port => _server!.GamePort;

    protected static GameModel.Model Game => GameManager.Instance.model;

    /// <summary>Starts the server and the players, and the game at home as <paramref name="fixture"/>'s installation.</summary>
    protected void StartAs(string fixture)
    {
        var options = Brigade.Server.Program.ReadOptions(["--admin", ScreenFixtures.AdminEmail],
            new Dictionary<string, string?> { [Brigade.Server.Program.AdminPasswordVariable] = Password });
        options.GamePort = 0;
        options.HttpPort = -1;
        options.DataDirectory = Path.Combine(Host.DataFolder, "server");
        options.QuietLogging = true;
        options.PasswordIterations = 1000;
        _server = ServerHost.StartAsync(options).GetAwaiter().GetResult();
        GameHarness.PointChannelAt(ServerAddress.Host, _server.GamePort);
        _fixtures = ScreenFixtures.Make(Path.Combine(Host.DataFolder, "players"), ServerAddress.Host, _server.GamePort, 0, null, Password);
        ClientState.Reset();
        HomeScene.needTasksShow = false;
        Persistence.DataFolder = Fixtures[fixture].Folder;
        SceneTable.Register(Host.Loop.Scenes);
        StartToHome();
    }

    /// <summary>A plain connection of a fixture player, as that player's own game would make it.</summary>
    internal FixtureLink LinkOf(string fixture) => new(ServerAddress.Host, Port, Fixtures[fixture].Device);

    protected User HelloOf(string fixture)
    {
        using var link = LinkOf(fixture);
        return WireJson.ParseOrNull<User>(link.Ask("hello"))!;
    }

    /// <summary>Loads an administration scene and steps until its first requests are answered.</summary>
    protected void Open(string scene)
    {
        Host.Load(scene);
        StepUntil(() => Host.ActiveScene.Name == scene, "the scene " + scene);
        Host.Step(2);
        Settle();
    }

    /// <summary>Types into a field as the administrator does: a click on it, its old text gone, the new one typed.</summary>
    protected void TypeInto(InputField field, string text)
    {
        Host.Click(field.SceneObject);
        field.Text = "";
        Host.Type(text);
    }

    public new void Dispose()
    {
        base.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GC.SuppressFinalize(this);
    }
}
