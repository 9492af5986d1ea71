using System.Diagnostics;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.EndToEnd.Tests;

/// <summary>
/// The headless game against the embedded server, from the first scene on, as a new player: the home
/// screen, an arena battle played to its result, and back home.
/// </summary>
public sealed class NewPlayerTests : IDisposable
{
    readonly GameHarness _game = new();
    readonly HeadlessHost _host;
    readonly GameBoot _boot;

    public NewPlayerTests()
    {
        _host = _game.Host;
        _boot = _game.BootEmbedded();
        _boot.Start(_host.Loop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_reaches_home_plays_an_arena_battle_to_its_result_and_comes_back_with_the_servers_record(bool doubled)
    {
        var port = _boot.Server!.GamePort;
        var home = ReachHome();
        var model = GameManager.Instance.model;
        var before = ServerProbe.Hello(port, model.deviceID);
        Assert.Equal(before.gold.ToString(), home.goldText!.Text);
        Assert.Equal(before.backpacks.ToString(), home.backpacksText!.Text);
        Assert.True(model.freeArena(), "a new player has a free arena battle");

        _host.Click("Home/Centre/ArenaButton");
        StepUntil(() => _host.ActiveScene.Name == SceneTable.Battle, "the battle scene");
        var battle = _host.Find<BattleScene>()!;
        StepUntil(() => Shown(battle.WinWindow) || Shown(battle.FailWindow), "the battle's result");
        var script = GameManager.Instance.model.battleScript;
        Assert.NotNull(script);
        if (doubled)
        {
            WatchTheDoublingAdvertisement(battle, script.profileResult!);
        }

        LeaveTheResult(battle);
        home = ReachHome();

        var client = GameManager.Instance.model.user!;
        var server = ServerProbe.Hello(port, GameManager.Instance.model.deviceID);
        Assert.Equal(
            (server.gold, server.exp, server.level, server.wins, server.fails, server.backpacks, server.todayBattles, server.lastBattleMoment),
            (client.gold, client.exp, client.level, client.wins, client.fails, client.backpacks, client.todayBattles, client.lastBattleMoment));
        Assert.Equal(Brigade.Wire.Json.WireJson.ToJson(server.decks), Brigade.Wire.Json.WireJson.ToJson(client.decks));
        Assert.Equal(before.wins + before.fails + 1, server.wins + server.fails);
        Assert.Equal(server.gold.ToString(), home.goldText!.Text);
        Assert.Equal(server.backpacks.ToString(), home.backpacksText!.Text);
    }

    /// <summary>Watches the advertisement of the reward panel to its end: the shown reward and the player's record double.</summary>
    void WatchTheDoublingAdvertisement(BattleScene battle, BackpackResult delta)
    {
        StepUntil(() => Shown(battle.rewardWindow?.SceneObject) && !GameServer.isInUse, "the reward panel");
        var model = GameManager.Instance.model;
        var goldAfterBattle = model.user!.gold;
        var port = _boot.Server!.GamePort;
        Assert.Equal(goldAfterBattle, ServerProbe.Hello(port, model.deviceID).gold);

        _host.Click("Battle/Results/RewardWindow/DoubleOffer/DoubleButton");
        Assert.NotNull(_host.Find(LocalAdLayout.RootName));
        StepUntil(() => model.doubleResult is not null && !GameServer.isInUse, "the doubled reward");

        Assert.Null(_host.Find(LocalAdLayout.RootName));
        Assert.NotEqual(-1, model.doubleResult!.result);
        Assert.False(battle.rewardWindow!.DoubleOffer!.ActiveSelf);
        var shown = battle.rewardWindow.Gold!.GetComponent<Label>()!.Text;
        Assert.Equal((delta.deltaGold * 2).ToString(), shown);
        // The extra gold is the battle's once more, plus the gold of any level the extra experience reached.
        var levelGold = (model.doubleResult.reward ?? []).Where(l => l.rewardType == "gold").Sum(l => l.rewardValue);
        var server = ServerProbe.Hello(port, model.deviceID);
        Assert.Equal(goldAfterBattle + delta.deltaGold + levelGold, server.gold);
        Assert.Equal(server.gold, model.user!.gold);
    }

    HomeScene ReachHome()
    {
        StepUntil(() => _host.ActiveScene.Name == SceneTable.Home
            // The post timer is set once the scene's start routine has run; the dots go once its data is in.
            && _host.Find<HomeScene>() is { preloader: { } dots, updatePostTimer: > 0 } && !dots.SceneObject.ActiveSelf
            && GameManager.Instance.model.syncronized && !GameServer.isInUse, "the home screen with its data");
        return _host.Find<HomeScene>()!;
    }

    /// <summary>Taps the result away the way a player does: collect the reward if it is offered, else close the banner.</summary>
    void LeaveTheResult(BattleScene battle)
    {
        var watch = Stopwatch.StartNew();
        while (_host.ActiveScene.Name == SceneTable.Battle)
        {
            Waiting.Check(watch, "leaving the battle");
            var collect = battle.rewardWindow?.SceneObject.Transform.Find("CollectButton")?.SceneObject;
            var close = (Shown(battle.WinWindow) ? battle.WinWindow : battle.FailWindow)?.Transform.Find("CloseButton")?.SceneObject;
            if (!TryClick(collect) && !TryClick(close))
            {
                _host.Step();
            }
            Thread.Sleep(1);
        }
    }

    bool TryClick(SceneObject? target)
    {
        if (target is not { ActiveInHierarchy: true })
        {
            return false;
        }
        try
        {
            _host.Click(target);
            return true;
        }
        catch (InvalidOperationException)
        {
            // Something still covers it (a fade, a level-up window): wait a frame.
            return false;
        }
    }

    static bool Shown(SceneObject? window) => window is { ActiveInHierarchy: true };

    void StepUntil(Func<bool> done, string what) => _game.StepUntil(done, what);

    public void Dispose() => _game.Dispose();
}
