using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Rating;

/// <summary>
/// The arena's battle limit through the home screen against the in-process server: the free battles, the
/// battle-limit window, and the advertisement that alone pays for one more battle.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class BattleLimitTests : IDisposable
{
    readonly RatingGame _game = new();

    void PressArena() => _game.Host.Click("Home/Centre/ArenaButton");

    void UseFreeBattles()
    {
        for (var i = 0; i < GameModel.Model.FREE_ARENA_BATTLES; i++)
        {
            Assert.Equal(GameModel.Model.FREE_ARENA_BATTLES - i, _game.Model.arenaBattlesLeft());
            var battle = _game.FightFromHome(PressArena);
            Assert.NotEqual(-1, battle.profileResult!.result);
        }
    }

    [Fact]
    public void Three_battles_the_limit_window_an_advertisement_watched_and_a_fourth_battle_paid_by_it_alone()
    {
        _game.StartToHome();
        UseFreeBattles();
        Assert.False(_game.Model.freeArena());
        Assert.Equal((3, 0), (_game.ServerRecord().todayBattles, _game.Model.arenaBattlesLeft()));
        var status = _game.Host.Find<ArenaStatus>()!;
        _game.Host.Step();
        Assert.Equal("Боёв на арене: 0, за рекламу: 3", status.battles!.text!.Text);

        var ads = _game.Home.adManager!;
        PressArena();
        Assert.True(_game.NoBattles.SceneObject.ActiveSelf);
        var first = ads._rewardAd;
        _game.Host.Step();
        Assert.Equal($"Ещё бой за {_game.Model.rules.commonParams!.continueArenaCost} золота", _game.NoBattles.continueText!.text!.Text);
        Assert.True(_game.NoBattles.ForAdsButton!.Interactable);
        // Opened a second time, the window loads a fresh advertisement.
        _game.NoBattles.CloseWindow();
        PressArena();
        Assert.NotSame(first, ads._rewardAd);

        // Closed early the advertisement gives nothing, and a new one is there for the next try.
        _game.Host.Click("Home/NoBattlesToday/Content/Buttons/ForAdsButton");
        var film = _game.Host.Find<LocalAdPlayer>()!;
        _game.Host.StepSeconds(1);
        film.Close();
        _game.Host.StepSeconds(1);
        Assert.Equal(SceneTable.Home, _game.Host.ActiveScene.Name);
        Assert.True(ads.ready);
        Assert.Equal(3, _game.ServerRecord().todayBattles);

        var before = _game.ServerRecord();
        var fourth = _game.FightFromHome(() =>
        {
            _game.Host.Click("Home/NoBattlesToday/Content/Buttons/ForAdsButton");
            // Watched to its end.
            _game.StepUntil(() => _game.Host.Find<LocalAdPlayer>() is null, "the advertisement's end");
        });
        Assert.NotEqual(-1, fourth.profileResult!.result);
        // Charged nothing: the gold moved by the battle's own reward only; the battle counted, one advertised battle used.
        var after = _game.ServerRecord();
        Assert.Equal(before.gold + fourth.profileResult.deltaGold, after.gold);
        Assert.Equal((4, 2), (after.todayBattles, after.remainAdBattles));
        Assert.False(BattleScene.freeBattle);
        var mine = _game.Model.user!;
        Assert.Equal((after.gold, after.exp, after.todayBattles, after.lastBattleMoment, after.remainAdBattles),
            (mine.gold, mine.exp, mine.todayBattles, mine.lastBattleMoment, mine.remainAdBattles));
    }

    [Fact]
    public void The_advertisement_button_starts_no_battle_without_an_advertisement_and_none_once_the_period_has_none_left()
    {
        _game.StartToHome();
        UseFreeBattles();
        var ads = _game.Home.adManager!;
        // A unit the service does not know: every load fails, and the attempts wait longer each time.
        ads.adUnitId = "";
        PressArena();
        Assert.False(_game.NoBattles.ForAdsButton!.Interactable);
        _game.Home.OnContinueFightAdsPressed();
        _game.Host.StepSeconds(1);
        Assert.Null(_game.Host.Find<LocalAdPlayer>());
        Assert.Equal(SceneTable.Home, _game.Host.ActiveScene.Name);
        Assert.Equal("Реклама не загрузилась, новая попытка через 2 с", _game.NoBattles.adState!.text!.Text);
        var delays = new List<float> { ads.retryDelay };
        for (var i = 0; i < 3; i++)
        {
            var failures = ads.failures;
            _game.StepUntil(() => ads.failures > failures, "the next attempt");
            delays.Add(ads.retryDelay);
        }
        Assert.Equal([2f, 4f, 8f, 16f], delays);
        _game.Host.Step();
        Assert.Equal("Реклама не загрузилась, новая попытка через 16 с", _game.NoBattles.adState!.text!.Text);

        // The unit comes back: the next attempt loads, and the button can be pressed.
        ads.adUnitId = LocalRewardedAd.HomeUnit;
        ads.RewardAdRequest();
        _game.Host.Step();
        Assert.True(_game.NoBattles.ForAdsButton.Interactable);
        Assert.False(_game.NoBattles.adState.SceneObject.ActiveSelf);

        // With the period's advertised battles used up, the advertisement is not offered: it would pay for nothing.
        _game.Model.user!.remainAdBattles = 0;
        _game.Host.Step();
        Assert.False(_game.NoBattles.ForAdsButton.Interactable);
        Assert.Equal(0, _game.Home.ContinueBattleAds());
        _game.Host.StepSeconds(1);
        Assert.Equal(SceneTable.Home, _game.Host.ActiveScene.Name);
        Assert.False(BattleScene.freeBattle);
        Assert.Equal(3, _game.ServerRecord().todayBattles);
    }

    [Fact]
    public void Continuing_for_gold_starts_a_battle_the_server_charges_its_price_for()
    {
        _game.StartToHome();
        UseFreeBattles();
        var cost = _game.Model.rules.commonParams!.continueArenaCost;
        var before = _game.ServerRecord();
        Assert.True(before.gold >= cost);
        PressArena();
        var paid = _game.FightFromHome(() => _game.Host.Click("Home/NoBattlesToday/Content/Buttons/ContinueButton"));
        Assert.NotEqual(-1, paid.profileResult!.result);
        var after = _game.ServerRecord();
        Assert.Equal(before.gold - cost + paid.profileResult.deltaGold, after.gold);
        Assert.Equal((4, 3), (after.todayBattles, after.remainAdBattles));
        Assert.Equal(after.gold, _game.Model.user!.gold);
    }

    public void Dispose() => _game.Dispose();
}
