/*
 * Runs the client's model against a real game server started in the same process, with its data in
 * a temporary folder. Tests change something through the model, then ask the server over a
 * separate connection what it holds and compare the two. The address in GameServer is static, so
 * it has to be set before a model sends its first request. One test puts a proxy in between that
 * cuts the connection after a reply, and another drives the whole start-up through a headless
 * host.
 */
using System.Collections;
using Brigade.Client.Tests.Net;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using Brigade.Server;
using Brigade.Wire.Json;
using Brigade.Wire.Protocol;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>The model's requests over loopback against the game server itself, on a fresh database per test.</summary>
public sealed class LiveServerTests : ServerLink
{
    readonly string _data = Directory.CreateTempSubdirectory("brigade-live-").FullName;
    readonly RunningServer _server;
    readonly List<IDisposable> _proxies = [];

    /// <summary>
    /// A constructor cannot await, so it blocks until the server has started; the test body can
    /// then rely on the port.
    /// </summary>
    public LiveServerTests() => _server = ServerHost.StartAsync(ServerOptions.Embedded(_data)).GetAwaiter().GetResult();

    /// <summary>
    /// The order matters: proxies go first because they lead to the server, and the folder goes
    /// last because the server keeps its data there while it runs. An IOException on deletion does
    /// not fail the test.
    /// </summary>
    protected override void Cleanup()
    {
        foreach (var proxy in _proxies)
            proxy.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The port may be the server's own or a proxy's. Rules, server state and user are loaded one
    /// after another, so the returned model is ready for play requests.
    /// </summary>
    GameModel.Model Player(int port)
    {
        GameServer.Host = "127.0.0.1";
        GameServer.Port = port;
        var model = World.NewModel();
        Run(model.loadRules());
        Run(model.loadServerState());
        Run(model.loadUser());
        return model;
    }

    /// <summary>
    /// Goes straight to the server's port, past the model and any proxy, so these reads do not add
    /// to the proxy's connection count.
    /// </summary>
    User OnServer(string authorization) => ServerProbe.Hello(_server.GamePort, authorization);

    [Fact]
    public void Each_change_whose_reply_a_cut_connection_lost_is_applied_once_when_the_channel_sends_it_again()
    {
        var proxy = new CuttingProxy(_server.GamePort);
        _proxies.Add(proxy);
        var model = Player(proxy.Port);
        // A precondition: the server can only recognise a repeated request by its identity.
        Assert.True(GameServer.serverTakesIdentities, "the server says it reads request identities");
        var start = OnServer(model.deviceID);
        // Prices are looked up before anything changes, because the sale removes the very reserve
        // card this one is read from.
        var price = model.rules.cardTypes![start.decks[0].reserve[1].id].cardDefs[0].sell;
        var upgrade = model.rules.cardTypes[start.decks[0].cards[1].id].upgradeCost[0].gold;
        var backpack = model.rules.goods![Goods.GOOD_BACKPACK1].cost;

        // Arms the proxy for one cut, then runs the request. One more cut proves that the reply
        // really was lost, and the empty protocolError that the resend stayed hidden from the
        // player.
        void Cut(IEnumerator request)
        {
            var cuts = proxy.Cuts;
            proxy.CutAfterNextReply();
            Run(request);
            Assert.Equal(cuts + 1, proxy.Cuts);
            Assert.Equal("", model.protocolError);
        }

        Cut(model.sell(0, DeckPart.reserve, 1));
        var afterSale = OnServer(model.deviceID);
        // Applied twice, the sale would have paid the price twice or taken a second card from the
        // reserve.
        Assert.Equal((start.gold + price, 1), (afterSale.gold, afterSale.decks[0].reserve.Count));

        Cut(model.upgradeCard(DeckPart.cards, 1, null, null));
        var afterUpgrade = OnServer(model.deviceID);
        // Level 2 and a single deduction show one upgrade; a repeat would have charged again or
        // gone beyond level 2.
        Assert.Equal((afterSale.gold - upgrade, 2), (afterUpgrade.gold, afterUpgrade.decks[0].cards[1].level));

        Cut(model.buy(Goods.GOOD_BACKPACK1, "", ""));
        Assert.Equal(Goods.GOOD_BACKPACK1, model.buyResult!.result);
        var afterPurchase = OnServer(model.deviceID);
        Assert.Equal(afterUpgrade.openedBackpacks + 1, afterPurchase.openedBackpacks);
        // Paid once: the backpack's own gold and any level's come on top of the price, as the reply says.
        Assert.Equal(model.user!.gold, afterPurchase.gold);
        Assert.True(afterPurchase.gold <= afterUpgrade.gold - backpack + model.backpackResult!.deltaGold + (model.backpackResult.reward ?? []).Sum(l => l.rewardValue));

        Cut(model.openBackpack());
        var afterBackpack = OnServer(model.deviceID);
        // The count of backpacks may grow again by a level reached; the opened ones count each opening.
        Assert.Equal(afterPurchase.openedBackpacks + 1, afterBackpack.openedBackpacks);

        Cut(model.battle("0/1/2/-1/-1/-1", ""));
        Assert.NotNull(model.battleScript);
        var afterBattle = OnServer(model.deviceID);
        // The outcome of the battle is not fixed, so wins and losses are added up; the sum must be
        // exactly one.
        Assert.Equal((1, 1), (afterBattle.wins + afterBattle.fails, afterBattle.todayBattles));

        // Every cut sent its request once more, on a connection of its own; the client holds what the server holds.
        Assert.Equal(1 + 5, proxy.Connections);
        var mine = model.user!;
        Assert.Equal((afterBattle.gold, afterBattle.exp, afterBattle.backpacks, afterBattle.wins, afterBattle.fails),
            (mine.gold, mine.exp, mine.backpacks, mine.wins, mine.fails));
        // Decks are nested objects, so they are compared by their JSON text.
        Assert.Equal(WireJson.ToJson(afterBattle.decks), WireJson.ToJson(mine.decks));
    }

    [Fact]
    public void A_request_too_large_for_the_server_ends_with_an_error_without_being_sent_and_the_next_request_still_works()
    {
        var model = Player(_server.GamePort);
        var before = OnServer(model.deviceID);
        // The deck text alone is 2 MiB of characters.
        Run(model.saveDeck(new string('x', 2 * 1024 * 1024)));
        Assert.Contains("too large", model.protocolError, StringComparison.Ordinal);
        Assert.Equal("", model.saveDeckResult);
        // The channel must be released after the error, so that the rename below can use it.
        Assert.False(GameServer.isInUse);

        Run(model.updateName("Ирина"));
        Assert.Equal(("", "Ирина"), (model.protocolError, model.user!.name));
        Assert.Equal("Ирина", OnServer(model.deviceID).name);
        // Unchanged decks on the server confirm that the oversized save had no effect there.
        Assert.Equal(WireJson.ToJson(before.decks), WireJson.ToJson(OnServer(model.deviceID).decks));
    }

    [Fact]
    public void The_accounts_session_outlives_a_home_reload_a_dropped_connection_and_a_restart_and_logging_out_ends_it()
    {
        GameServer.Host = "127.0.0.1";
        GameServer.Port = _server.GamePort;
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = World.Folder, Draw = false });
        host.Register("First", 0, () => new SceneObject("FirstRoot"));
        host.Load("First");
        // Frames advance only when the host is stepped, so this steps it until the condition
        // holds. The short sleep gives replies time to arrive, and after 15 seconds of real time
        // the test fails instead of hanging.
        void StepUntil(Func<bool> done)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "start-up did not finish");
                host.Step();
                Thread.Sleep(1);
            }
        }
        var manager = GameManager.Install(World.Services);
        try
        {
            StepUntil(() => manager.initComplite);
            Run(manager.model.singup("ann@example.com", "secret-1"));
            Assert.Null(manager.model.errorMessage);
            var token = manager.model.deviceID;
            // Signing up replaces the device identifier with a session token as the model's
            // deviceID.
            Assert.NotEqual(World.Services.DeviceIdentifier(), token);
            Assert.Equal(token, World.Services.SessionToken());
            // Neither the password nor the token may end up in the model file; the token is kept
            // by the services instead.
            Assert.DoesNotContain("secret-1", File.ReadAllText(World.ModelPath), StringComparison.Ordinal);
            Assert.DoesNotContain(token, File.ReadAllText(World.ModelPath), StringComparison.Ordinal);
            // The user id is what identifies the account in the checks that follow.
            var account = OnServer(token).userID;

            // The home scene of a player above level 1 reloads the model file.
            manager.loadModel();
            Assert.Equal(token, manager.model.deviceID);
            // With the connection gone, loadUser has to open a new one and be recognised by the
            // token again.
            GameServer.DropConnection();
            Run(manager.model.loadUser());
            Assert.Equal(("ann@example.com", account), (manager.model.user!.login, manager.model.user.userID));

            // A new process: the session comes from the credential store.
            GameManager.Forget();
            // Static connection state outlives the manager, so it is reset as well, and the
            // address is set again before the new start-up.
            GameServer.ResetForTests();
            GameServer.Host = "127.0.0.1";
            GameServer.Port = _server.GamePort;
            manager = GameManager.Install(World.Services);
            StepUntil(() => manager.initComplite);
            Assert.Equal(account, manager.model.user!.userID);

            Run(manager.model.logout());
            Assert.Null(World.Services.SessionToken());
            // After logging out the model falls back to the device identifier and still has a user
            // loaded.
            Assert.Equal(World.Services.DeviceIdentifier(), manager.model.deviceID);
            Assert.NotNull(manager.model.user);
            // The token no longer names the account (the server takes it for a new device).
            Assert.NotEqual(account, OnServer(token).userID);
        }
        finally
        {
            // The installed manager is static, so it is removed even when an assertion fails, or
            // it would carry over into later tests.
            GameManager.Forget();
        }
    }
}
