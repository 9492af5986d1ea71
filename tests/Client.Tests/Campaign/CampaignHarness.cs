using System.Globalization;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Campaign;

/// <summary>
/// The headless game from its first scene on against the game server in-process, with the game's own scene
/// table, as a player whose record the server's administrator wrote before the game started.
/// </summary>
sealed class CampaignHarness : IDisposable
{
    const string AdminEmail = "staff@brigade.test";
    readonly string _adminPassword = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
    readonly GameHarness _game = new();
    readonly RunningServer _server;
    readonly string _device = Guid.NewGuid().ToString("N");

    public CampaignHarness(Action<User>? player = null)
    {
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0,
            HttpPort = -1,
            DataDirectory = Path.Combine(Host.DataFolder, "server"),
            QuietLogging = true,
            PasswordIterations = 1000,
            AdminEmail = AdminEmail,
            AdminPassword = _adminPassword,
        }).GetAwaiter().GetResult();
        GameHarness.PointChannelAt("127.0.0.1", _server.GamePort);
        // The installation the game will start as.
        File.WriteAllText(Path.Combine(Host.DataFolder, DeviceIdentity.FileName), _device + "\n");
        using (var self = new FixtureLink("127.0.0.1", _server.GamePort, _device))
            Id = WireJson.ParseOrNull<User>(self.Ask("hello"))!.userID;
        if (player is not null)
            Write(player);
        SceneTable.Register(Host.Loop.Scenes);
    }

    public HeadlessHost Host => _game.Host;

    public int Id { get; }

    public static GameModel.Model Model => GameManager.Instance.model;

    /// <summary>The player's record as the server keeps it.</summary>
    public User OnServer() => ServerProbe.Hello(_server.GamePort, _device);

    /// <summary>Changes the player's record on the server through the administrator's editor.</summary>
    public void Write(Action<User> change)
    {
        using var link = new FixtureLink("127.0.0.1", _server.GamePort, "staff-" + _device);
        var login = link.Ask("login", WireJson.ToJson(new AuthCommand { name = AdminEmail, pass = _adminPassword }));
        Assert.DoesNotContain("\"error\"", login);
        var id = Id.ToString(CultureInfo.InvariantCulture);
        var user = WireJson.ParseOrNull<User>(link.Ask("getUser/" + id))!;
        change(user);
        Assert.Equal("OK", link.Ask("updateUser/" + id, WireJson.ToJson(user)));
    }

    public void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    public HomeScene StartToHome()
    {
        Host.Load(SceneTable.First);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home
            && Host.Find<HomeScene>() is { updatePostTimer: > 0 } home
            && Model.syncronized && !GameServer.isInUse
            && home.preloader is { } dots && !dots.SceneObject.ActiveSelf, "the home screen with the player's data");
        return Host.Find<HomeScene>()!;
    }

    /// <summary>From the home screen's campaign button through the choice window to the campaign's map.</summary>
    public CampaignScene OpenMap(string campaign = "ToBerlin")
    {
        StartToHome();
        Host.Click("Home/Centre/CampaignButton");
        Assert.True(Host.Get("Home/" + WayWindowLayout.WindowName).ActiveSelf);
        Host.Click($"Home/{WayWindowLayout.WindowName}/Campaigns/Campaign{(campaign == "ToBerlin" ? 0 : 1)}/{campaign}");
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Campaign && Host.Find<CampaignScene>() is not null, "the campaign map");
        Host.Step(2);
        return Host.Find<CampaignScene>()!;
    }

    /// <summary>A level-8 player whose army is the admiral's full set of level-3 troops.</summary>
    public static void Veteran(User user)
    {
        user.level = 8;
        user.exp = 2100;
        var deck = new DeckV2();
        deck.cards.Add(new CardV3(12, 3, 0));
        for (int id = 13; id <= 17; id++)
            deck.cards.Add(new CardV3(id, 3, 0));
        user.decks = [deck];
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
