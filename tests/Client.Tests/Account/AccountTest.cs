using System.Security.Cryptography;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Account;

/// <summary>
/// The game against the real server in-process, its web pages included (the newsletter), with an
/// administrator who makes coupons; helpers open the account windows from the home screen and type into them.
/// </summary>
[Collection(NetCollection.Name)]
public abstract class AccountTest : IDisposable
{
    public const string AdminEmail = "chief@brigade.test";

    readonly GameHarness _game = new();
    readonly string _data = Directory.CreateTempSubdirectory("brigade-account-").FullName;
    readonly string _adminPassword = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    protected AccountTest()
    {
        Server = ServerHost.StartAsync(new ServerOptions
        {
            BindAddress = "127.0.0.1",
            GamePort = 0,
            HttpPort = 0,
            DataDirectory = _data,
            QuietLogging = true,
            PasswordIterations = 1000,
            AdminEmail = AdminEmail,
            AdminPassword = _adminPassword,
        }).GetAwaiter().GetResult();
        Point();
        SceneTable.Register(Host.Loop.Scenes);
    }

    protected HeadlessHost Host => _game.Host;

    protected RunningServer Server { get; }

    protected static GameModel.Model Game => GameManager.Instance.model;

    void Point()
    {
        GameHarness.PointChannelAt("127.0.0.1", Server.GamePort);
        NewsletterEndpoint.Address = $"http://127.0.0.1:{Server.HttpPort}/subscribe/";
    }

    protected void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    /// <summary>Loads the first scene and steps until the home screen has its data and the start-up check has run.</summary>
    protected HomeScene StartToHome()
    {
        Host.Load(SceneTable.First);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home && Host.Find<HomeScene>() is { updatePostTimer: > 0 } home
            && Game.syncronized && !GameServer.isInUse && home.preloader is { } dots && !dots.SceneObject.ActiveSelf
            && Host.Find<Loginer>() is { done: true }, "the home screen with the player's data");
        Host.Step(2);
        return Host.Find<HomeScene>()!;
    }

    /// <summary>The client as a new process on the same installation: everything in memory forgotten, the files kept.</summary>
    protected HomeScene Restart()
    {
        ClientState.Reset();
        Point();
        return StartToHome();
    }

    protected SettingsWindowScript Settings => (SettingsWindowScript)Host.Find<HomeScene>()!.settingsWindow!;

    protected LoginRegisterWindow LoginWindow => Settings.loginWindow!;

    protected void Await(Func<bool> done, string what)
    {
        StepUntil(done, what);
        StepUntil(() => !GameServer.isInUse, "the request channel to be free");
        Host.Step(2);
    }

    /// <summary>Opens settings from the menu, then the login or registration window from its button, and sends the typed pair.</summary>
    protected LoginRegisterWindow Send(bool register, string email, string password, string? repeat = null)
    {
        if (!LoginWindow.SceneObject.ActiveSelf)
        {
            if (!Settings.SceneObject.ActiveSelf)
            {
                Host.Click("Home/Menu/SettingsButton/Face");
            }
            Host.Click(register ? "Home/SettingsWindow/Content/Account/RegisterButton" : "Home/SettingsWindow/Content/Account/LoginButton");
        }
        else if (LoginWindow.isRegister != register)
        {
            // The settings buttons are under the open window; its own switch is the same call.
            if (register)
                LoginWindow.OpenRegisterWindow();
            else
                LoginWindow.OpenLoginWindow();
        }
        var window = LoginWindow;
        Assert.Equal(register, window.isRegister);
        window.EMail!.Text = email;
        window.Password!.Text = password;
        window.PasswordRepeat!.Text = repeat ?? (register ? password : "");
        Host.Click("Home/LoginRegisterWindow/ActionButton");
        Await(() => !window.busy, "the server's answer to the login window");
        return window;
    }

    protected string ErrorShown(LoginRegisterWindow window) =>
        window.errorMessage!.SceneObject.ActiveSelf ? window.errorMessage.text!.Text : "";

    /// <summary>Asks the server as the administrator, over a connection of its own.</summary>
    protected string AskAsAdmin(string name, string body)
    {
        using var link = new FixtureLink("127.0.0.1", Server.GamePort, Guid.NewGuid().ToString("N"));
        var login = link.Ask("login", WireJson.ToJson(new AuthCommand { name = AdminEmail, pass = _adminPassword }));
        Assert.DoesNotContain("\"error\"", login, StringComparison.Ordinal);
        return link.Ask(name, body);
    }

    /// <summary>The player as the server has it, asked with this installation's kept session.</summary>
    protected User OnServer()
    {
        var token = GameModel.ModelServices.Default.SessionToken();
        Assert.NotNull(token);
        return Shell.ServerProbe.Hello(Server.GamePort, token);
    }

    public void Dispose()
    {
        _game.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
