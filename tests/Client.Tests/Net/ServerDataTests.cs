/*
 * Runs the routines of ServerData and SteamPrice against a PeerServer on loopback. The client side
 * moves only when the frame driver steps, while the server side blocks on its socket, so
 * WhileStepping puts the server call on another thread and keeps stepping here. Answer builds on
 * it to play one full exchange, and tests that get no routine back spell that exchange out
 * themselves. The model source, the client state and the price list are static, so the constructor
 * sets them up for each test.
 */
using System.Net.Sockets;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using ServerSide;
using User = GameModel.User;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need because they share static
/// client state.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class ServerDataTests : IDisposable
{
    readonly PeerServer _server = new();
    readonly FrameDriver _driver = new();
    /// <summary>
    /// The totals 50 and 1000 are the baseline that a refused or unreadable purchase reply must
    /// leave in place.
    /// </summary>
    readonly GameModel.Model _model = new() { deviceID = "device-7", user = new User { gold = 50, proTimeout = 1000 } };
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real delegate before
    /// it is replaced there, and Dispose can put it back.
    /// </summary>
    readonly Func<GameModel.Model> _realModel = ServerData.CurrentModel;

    public ServerDataTests()
    {
        ClientState.Reset();
        GameHarness.PointChannelAt("127.0.0.1", _server.Port);
        ServerData.CurrentModel = () => _model;
        SteamPrice.price.Clear();
    }

    public void Dispose()
    {
        ServerData.CurrentModel = _realModel;
        ClientState.Reset();
        _driver.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Waiting for the server step directly would stop the frames the client needs to send
    /// anything, and both sides would hang. GetResult rethrows the step's own exception without
    /// wrapping it in an AggregateException.
    /// </summary>
    T WhileStepping<T>(Func<T> serverStep, string what)
    {
        var step = Task.Run(serverStep);
        _driver.StepUntil(() => step.IsCompleted, what);
        return step.GetAwaiter().GetResult();
    }

    /// <summary>Runs one side request: the server sees it after the announcement and answers it with <paramref name="reply"/>.</summary>
    (string Name, string Body) Answer(Routine routine, string reply)
    {
        // Accepting here means this serves only the first request on a new connection. The client
        // announces itself with "connect" and the model's device id, which gets no reply, so the
        // reply belongs to the request after it.
        var peer = WhileStepping(_server.Accept, "connection");
        Assert.Equal(("connect", "device-7"), WhileStepping(() => PeerServer.ReadRequest(peer), "connect"));
        var request = WhileStepping(() => PeerServer.ReadRequest(peer), "request");
        PeerServer.SendReply(peer, reply);
        _driver.StepUntil(() => routine.IsDone, "routine ends");
        return request;
    }

    [Fact]
    public void Instance_is_made_once_as_an_object_that_survives_scene_loads()
    {
        _driver.Host.Register("One", 0, () => { });
        _driver.Host.Register("Two", 1, () => { });
        _driver.Host.Load("One");
        var made = ServerData.Instance;
        Assert.Equal("ServerData", made.SceneObject.Name);
        Assert.Same(made, ServerData.Instance);

        _driver.Host.Load("Two");
        _driver.Step();
        Assert.False(made.IsDestroyed);
        Assert.Same(made, _driver.Host.Find<ServerData>());
        Assert.Same(made, ServerData.Instance);
        Assert.Equal($"http://{ServerAddress.Host}:{ServerAddress.Port}/", made.API_URL);
    }

    [Fact]
    public void Instance_adopts_a_component_already_in_the_scene()
    {
        var placed = new SceneObject("Services").AddComponent<ServerData>();
        ServerData.ForgetForTests();
        Assert.Same(placed, ServerData.Instance);
        // A count of one shows that Instance found the placed component and did not add a second
        // beside it.
        Assert.Single(_driver.Host.FindAll<ServerData>());
    }

    [Fact]
    public void Time_request_reads_the_server_clock_as_utc_seconds_since_1970()
    {
        var data = ServerData.Instance;
        var told = new List<DateTime>();
        var routine = _driver.Start(data.TimeRequest(told.Add));
        var request = Answer(routine, "{\"servertime\":1767225601,\"arenaAwardMoment\":5}");
        Assert.Equal(("state", ""), request);
        // 1767225600 is midnight UTC on 1 January 2026, so the reply's 1767225601 is one second
        // later.
        var expected = new DateTime(2026, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal([expected], told);
        Assert.Equal(expected, data.lastRequestTime);
    }

    /// <summary>
    /// The cases fail at different points: text that is no JSON, a field of the wrong type, and an
    /// array where an object is expected. Answer waits for the routine to finish, so each also
    /// shows that a bad reply cannot leave it hanging.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"servertime\":\"soon\"}")]
    [InlineData("[]")]
    public void An_unusable_time_reply_ends_the_request_without_a_callback(string reply)
    {
        var data = ServerData.Instance;
        var told = new List<DateTime>();
        var routine = _driver.Start(data.TimeRequest(told.Add));
        Answer(routine, reply);
        Assert.Empty(told);
        Assert.Equal(default, data.lastRequestTime);
        Assert.Contains(_driver.Host.Log.Entries, e => e.Message.StartsWith("ServerData: the \"state\" reply", StringComparison.Ordinal));
    }

    [Fact]
    public void GetTime_runs_the_time_request_on_the_component()
    {
        var data = ServerData.Instance;
        DateTime? told = null;
        // GetTime hands back no routine to wait on, so the callback itself marks the end of the
        // exchange.
        data.GetTime(t => told = t);
        var peer = WhileStepping(_server.Accept, "connection");
        WhileStepping(() => PeerServer.ReadRequest(peer), "connect");
        Assert.Equal(("state", ""), WhileStepping(() => PeerServer.ReadRequest(peer), "state"));
        PeerServer.SendReply(peer, "{\"servertime\":0}");
        _driver.StepUntil(() => told is not null, "callback");
        // A server time of 0 is a valid answer and maps to the epoch; it is not taken for a
        // missing value.
        Assert.Equal(DateTime.UnixEpoch, told);
    }

    [Fact]
    public void SteamPrice_asks_for_the_price_list_when_its_scene_starts_and_a_bad_reply_keeps_the_old_one()
    {
        new SceneObject("Shop").AddComponent<SteamPrice>();
        _driver.Step();
        var peer = WhileStepping(_server.Accept, "connection");
        WhileStepping(() => PeerServer.ReadRequest(peer), "connect");
        Assert.Equal(("steamPriceList", ""), WhileStepping(() => PeerServer.ReadRequest(peer), "price list"));
        PeerServer.SendReply(peer, "[\"0,99 €\",\"4,99 €\"]");
        // The component started the request itself, so the test has no routine to watch and waits
        // for the channel to become free.
        _driver.StepUntil(() => !GameServer.isInUse, "reply handled");
        Assert.Equal(["0,99 €", "4,99 €"], ServerData.Instance.steam_prices);

        // The second request travels over the connection already open, so there is neither another
        // accept nor another "connect" to read.
        var again = _driver.Start(ServerData.Instance.SteamPriceRequest());
        Assert.Equal(("steamPriceList", ""), WhileStepping(() => PeerServer.ReadRequest(peer), "price list again"));
        // One null entry spoils the whole list: the valid "1" before it is not taken either.
        PeerServer.SendReply(peer, "[\"1\",null]");
        _driver.StepUntil(() => again.IsDone, "second reply handled");
        Assert.Equal(["0,99 €", "4,99 €"], ServerData.Instance.steam_prices);
    }

    /// <summary>
    /// Each row is a reply with the gold and proTimeout expected afterwards. Result 3 is accepted
    /// and its totals are copied; result -1 carries zeros that must not reach the model; the last
    /// cannot be read as a number.
    /// </summary>
    public static TheoryData<string, int, int> PurchaseReplies => new()
    {
        { "{\"result\":3,\"gold\":75,\"proTimeout\":99999}", 75, 99999 },
        { "{\"result\":-1,\"gold\":0,\"proTimeout\":0}", 50, 1000 },
        { "{\"result\":\"x\"}", 50, 1000 },
    };

    [Theory]
    [MemberData(nameof(PurchaseReplies))]
    public void Completing_a_purchase_sends_the_order_in_decimal_and_takes_the_totals_of_an_accepted_one(string reply, int gold, int proTimeout)
    {
        // The largest ulong does not fit a signed 64-bit number, so a signed conversion on the way
        // would show in the digits sent.
        var routine = _driver.Start(ServerData.Instance.CompliteSteamPurchase(ulong.MaxValue));
        Assert.Equal(("completeSteamPurchase", "18446744073709551615"), Answer(routine, reply));
        Assert.Equal((gold, proTimeout), (_model.user!.gold, _model.user.proTimeout));
    }

    [Fact]
    public void A_purchase_sends_the_item_number_and_ignores_the_reply()
    {
        var routine = _driver.Start(ServerData.Instance.SteamPurchase(12));
        // The reply is not even JSON, yet the routine ends and the gold stays at 50.
        Assert.Equal(("steamPurchase", "12"), Answer(routine, "whatever"));
        Assert.Equal(50, _model.user!.gold);
    }

    /// <summary>
    /// Text is split at each newline, so a trailing one yields an empty last entry: "x\n" gives "x"
    /// and "". An error object adds nothing.
    /// </summary>
    public static TheoryData<string, string[]> Products => new()
    {
        { "a\nb", ["a", "b"] },
        { "one", ["one"] },
        { "x\n", ["x", ""] },
        { "{\"error\":\"no store\"}", [] },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void AddProducts_appends_each_line_unless_the_text_reports_an_error(string text, string[] expected)
    {
        // An entry present beforehand tells appending apart from replacing.
        SteamPrice.price.Add("kept");
        SteamPrice.AddProducts(text);
        Assert.Equal(["kept", .. expected], SteamPrice.price);
        // Each appended line is also logged in order behind the "!!!!!  " prefix, and an error
        // text logs no such line.
        Assert.Equal(expected.Select(p => "!!!!!  " + p), _driver.Host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("!!!!!", StringComparison.Ordinal)));
    }
}
