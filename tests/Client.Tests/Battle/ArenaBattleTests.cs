/*
 * Plays arena and campaign battles from the player's entry to the result and the way out, using
 * BattleHarness to drive the client and its server. Tests usually go through Enter, which returns
 * once the board is active, then PlayToResult, which runs frames until a result window shows. The
 * outcome is not fixed beforehand, so expectations are derived from the battle document in
 * Model.battleScript or from the player's record. ServerRecord fetches that record a second time,
 * and Summary reduces a record to values that can be compared. The advertisement tests build on a
 * finished battle and its reward window.
 */
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>Whole battles in the headless game against the in-process server.</summary>
[Collection(NetCollection.Name)]
public sealed class ArenaBattleTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every battle starts
    /// with its own harness, and Dispose ends it.
    /// </summary>
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Starts the game, enters a battle and runs frames until the board is active. Cards may still
    /// be being dealt when it returns, so tests that need playback under way also wait for dealing
    /// to end.
    /// </summary>
    BattleScene Enter(bool arena = true)
    {
        _h.StartUp();
        _h.EnterBattle(arena);
        var scene = _h.Scene;
        _h.StepUntil(() => scene.scriptActivate, "the board");
        return scene;
    }

    /// <summary>
    /// Waits for either window because the document, not the test, decides who wins.
    /// </summary>
    void PlayToResult(BattleScene scene) =>
        _h.StepUntil(() => scene.WinWindow!.ActiveSelf || scene.FailWindow!.ActiveSelf, "the result window");

    /// <summary>The server's copy of the player, fetched again.</summary>
    User ServerRecord()
    {
        // A second model with the same services and device id loads the same player, leaving the
        // client's own model untouched, so the two copies can be compared.
        var copy = new GameModel.Model { services = _h.World.Services, deviceID = _h.Model.deviceID };
        Frames.Run(copy.loadUser());
        return copy.user!;
    }

    /// <summary>
    /// Anonymous objects compare by the values of their properties, so a single Assert.Equal covers
    /// the whole selection and a failure prints the fields.
    /// </summary>
    static object Summary(User u) => new { u.gold, u.exp, u.level, u.needExp, u.wins, u.fails, u.todayBattles, u.lastBattleMoment };

    [Fact]
    public void An_arena_battle_plays_to_its_result_and_the_board_ends_as_the_document_says()
    {
        var scene = Enter();
        // Three cards and three empty places, -1 standing for an empty one. The document's first
        // side must say the same.
        Assert.Equal("0/1/2/-1/-1/-1", scene.idsS());
        var doc = _h.Model.battleScript!;
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, doc.disposition![0].Take(6).Select(c => c.id));
        PlayToResult(scene);
        // Deaths fade out within half a second.
        _h.Host.StepSeconds(0.6f);

        // The expected final board is computed from the document alone, without the scene, so a
        // playback mistake cannot hide in both.
        var expected = BoardOracle.Final(doc);
        for (int side = 0; side < 2; side++)
        {
            var shown = side == 0 ? scene.my! : scene.enemy!;
            for (int slot = 0; slot < 6; slot++)
            {
                var want = expected[side][slot];
                var view = shown[slot];
                // Both must be empty or both filled. This comes first so that a mismatch names the
                // side and slot instead of failing on a null.
                Assert.True(want is null == view is null, $"side {side} slot {slot}: expected {(want is null ? "empty" : "a card")}");
                if (want is null)
                    continue;
                Assert.Equal(want, new BoardOracle.Slot(view!.cardID, view.attackText!.value, view.defenseText!.value));
                var row = side == 0 ? scene.cardPositions : scene.enemyPositions;
                // Compared to three decimals, as a card that moved to attack returns to its place
                // by floating-point steps.
                Assert.Equal(row[slot].Position.X, view.Transform.Position.X, 3);
            }
        }
        // Counting the active card objects as well catches a dead card still visible on the board
        // though its slot is already null.
        var living = expected.Sum(s => s.Count(c => c is not null));
        var cardsOnBoard = _h.Host.FindAll<CreatureCardViewUI>(includeInactive: false).Count(v => v.SceneObject.Name == "card");
        Assert.Equal(living, cardsOnBoard);
        // The document's last action tells the outcome, and 3 is a win for the player.
        var won = doc.actions![^1].action == 3;
        Assert.Equal(won, scene.WinWindow!.ActiveSelf);
        Assert.True(scene.rewardWindow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_battle_the_players_record_is_the_servers_and_collecting_leaves_for_home()
    {
        var scene = Enter();
        PlayToResult(scene);
        var client = _h.Model.user!;
        // The player has fought just this one battle, so wins and defeats add up to 1 whichever
        // way it went.
        Assert.Equal(1, client.wins + client.fails);
        Assert.Equal(Summary(ServerRecord()), Summary(client));
        _h.Host.Step();
        Assert.Equal(_h.Model.battleScript!.profileResult!.deltaGold.ToString(), scene.rewardWindow!.Gold!.GetComponent<Label>()!.Text);

        _h.Host.Click("Battle/Results/RewardWindow/CollectButton");
        _h.StepUntil(() => _h.Host.ActiveScene.Name == SceneTable.Home, "the way home");
        Assert.Equal(Summary(ServerRecord()), Summary(_h.Model.user!));
    }

    [Fact]
    public void A_campaign_battle_returns_to_the_campaign_map()
    {
        _h.StartUp();
        // The chosen campaign, city and area are set before entering, since the battle is started
        // from this selection.
        _h.Model.selectedCampaign = 0;
        _h.Model.selectedCity = 0;
        _h.Model.selectedArea = 0;
        _h.EnterBattle(arena: false);
        var scene = _h.Scene;
        _h.StepUntil(() => scene.scriptActivate, "the board");
        // The clock starts below zero, so this tap lands before playback proper; the battle must
        // still go on to its result.
        Assert.True(scene.time < 0);
        scene.BigClick();
        PlayToResult(scene);
        _h.Host.Click("Battle/Results/RewardWindow/CollectButton");
        _h.StepUntil(() => _h.Host.ActiveScene.Name == SceneTable.Campaign, "the way back to the map");
    }

    [Fact]
    public void Surrender_stops_the_clock_shows_defeat_and_a_tap_leaves_with_the_servers_result_kept()
    {
        var scene = Enter();
        _h.Host.StepSeconds(0.3f);
        _h.Host.Click("Battle/Hud/SurrenderButton");
        Assert.True(scene.paused && scene.SurrenderWindows!.ActiveSelf);
        // The clock is noted once the question is open: a whole second of frames must not move it
        // while the player decides.
        var clock = scene.time;
        _h.Host.StepSeconds(1);
        Assert.Equal(clock, scene.time);

        _h.Host.Click("Battle/SurrenderWindows/No");
        Assert.False(scene.paused);
        _h.Host.Click("Battle/Hud/SurrenderButton");
        _h.Host.Click("Battle/SurrenderWindows/Yes");
        // The result shown is the one the server applied, win or defeat, with its reward.
        var won = _h.Model.battleScript!.actions![^1].action == 3;
        Assert.True(scene.surrender);
        Assert.Equal(won, scene.WinWindow!.ActiveSelf);
        Assert.Equal(!won, scene.FailWindow!.ActiveSelf);
        Assert.True(scene.rewardWindow!.SceneObject.ActiveSelf);
        clock = scene.time;
        _h.Host.StepSeconds(1);
        Assert.Equal(clock, scene.time);

        // Noted before leaving, to show that surrendering and going home cost the player nothing
        // the server had already applied.
        var kept = Summary(_h.Model.user!);
        // The first tap closes the banner, the second leaves.
        scene.BigClick();
        scene.BigClick();
        _h.StepUntil(() => _h.Host.ActiveScene.Name == SceneTable.Home, "the way home");
        Assert.Equal(kept, Summary(ServerRecord()));
    }

    [Fact]
    public void The_speed_control_steps_through_one_two_and_five_times_normal_playback()
    {
        var scene = Enter();
        _h.StepUntil(() => !scene.dealing, "the deal");
        var label = _h.Host.Get("Battle/Hud/SpeedButton/Speed").GetComponent<Label>()!;
        // Normal playback runs the clock at twice real time; each press steps to the next speed, then back.
        foreach (var (times, shown, fast) in new[] { (1, "1x", false), (2, "2x", true), (5, "5x", true), (1, "1x", false) })
        {
            _h.Host.Step();
            Assert.Equal(shown, label.Text);
            Assert.Equal(fast, scene.accelerate);
            Assert.Equal(fast, _h.Host.Get("Battle/Hud/SpeedButton/Fast").ActiveSelf);
            // The gain of one frame is twice the speed times the frame's length: at 5x and a frame
            // of 0.02 seconds the clock moves 0.2.
            var t0 = scene.time;
            _h.Host.Step();
            // Playback may already have ended at the higher speeds; the clock then has no rate to
            // check, but the label and indicator are still compared.
            if (scene.scriptActivate)
                Assert.Equal(2 * times * _h.Host.FrameTime, scene.time - t0, 4);
            _h.Host.Click("Battle/Hud/SpeedButton");
        }
        PlayToResult(scene);
    }

    [Fact]
    public void The_sound_switch_mutes_the_scene_and_shows_its_indicator()
    {
        var scene = Enter();
        _h.Host.Click("Battle/Hud/SoundButton");
        _h.Host.Step();
        Assert.False(scene.soundOn);
        Assert.True(scene.SoundDisabled!.ActiveSelf);
        Assert.All(new[] { scene.audioSource1!, scene.audioSource2!, scene.butlleMusic! }, s => Assert.Equal(0, s.Volume));
        _h.Host.Click("Battle/Hud/SoundButton");
        _h.Host.Step();
        Assert.True(scene.soundOn);
        Assert.False(scene.SoundDisabled.ActiveSelf);
    }

    [Fact]
    public void Watching_the_advertisement_to_its_end_doubles_the_reward_once()
    {
        var scene = Enter();
        PlayToResult(scene);
        var delta = _h.Model.battleScript!.profileResult!;
        // This gold already includes the battle's reward, so doubling adds the reward once more:
        // 150 gold with a reward of 50 becomes 200, while the label shows 100.
        var gold = _h.Model.user!.gold;
        var exp = _h.Model.user.exp;

        _h.Host.Click("Battle/Results/RewardWindow/DoubleOffer/DoubleButton");
        Assert.NotNull(_h.Host.Find(LocalAdLayout.RootName));
        _h.Host.StepSeconds(LocalRewardedAd.Duration + 0.1f);
        Assert.Null(_h.Host.Find(LocalAdLayout.RootName));
        _h.StepUntil(() => _h.Model.doubleResult is not null, "the doubled reward");
        Assert.False(scene.rewardWindow!.DoubleOffer!.ActiveSelf);
        Assert.Equal((delta.deltaGold * 2).ToString(), scene.rewardWindow.Gold!.GetComponent<Label>()!.Text);
        Assert.Equal(gold + delta.deltaGold, _h.Model.user!.gold);
        // Experience may drop when a level is gained, so a higher level is accepted in place of
        // the larger sum.
        Assert.True(_h.Model.user.exp >= exp + delta.deltaExp || _h.Model.user.level > 1);

        // A second showing has nothing loaded, and a second doubling is refused by the board itself.
        _h.Host.Find<AdManagerBattle>()!.ShowRewardVideoAd();
        Assert.Null(_h.Host.Find(LocalAdLayout.RootName));
        // Cleared so that a second doubling would show itself by filling it again during the half
        // second that follows.
        _h.Model.doubleResult = null;
        scene.openAdditionalReward();
        _h.Host.StepSeconds(0.5f);
        Assert.Null(_h.Model.doubleResult);
        Assert.Equal(gold + delta.deltaGold, _h.Model.user!.gold);
        Assert.Equal(Summary(ServerRecord()), Summary(_h.Model.user));
        Assert.Contains(FireManager.analytics!.ReadEvents(), e => e.Contains(AnalyticsLog.AdImpression));
    }

    [Fact]
    public void The_doubling_adds_its_level_ups_to_those_the_battle_left_for_the_home_screen()
    {
        var scene = Enter();
        PlayToResult(scene);
        // A recognisable level, number 7, stands for what the battle left behind. The static
        // mastShow flag is lowered too, so its later true value can only come from the doubling.
        var battleLevels = new List<Level> { new() { number = 7, rewardType = "gold", rewardValue = 10 } };
        _h.Model.upLevelReward = battleLevels;
        NewLevelWindow.mastShow = false;

        scene.openAdditionalReward();
        _h.StepUntil(() => _h.Model.doubleResult is not null, "the doubled reward");
        _h.Host.Step();

        Assert.True(NewLevelWindow.mastShow);
        Assert.Equal(7, _h.Model.upLevelReward![0].number);
        // The doubling's levels are added after the one planted: with two new levels the list
        // holds three, and with a null reward list it holds just the first.
        Assert.Equal(1 + (_h.Model.doubleResult!.reward?.Count ?? 0), _h.Model.upLevelReward.Count);
    }

    [Fact]
    public void An_advertisement_closed_before_its_end_pays_nothing()
    {
        var scene = Enter();
        PlayToResult(scene);
        var gold = _h.Model.user!.gold;
        _h.Host.Click("Battle/Results/RewardWindow/DoubleOffer/DoubleButton");
        // Half the running time, so the close button is used well before the reward is due.
        _h.Host.StepSeconds(LocalRewardedAd.Duration / 2);
        _h.Host.Click(LocalAdLayout.RootName + "/CloseButton");
        _h.Host.StepSeconds(1);
        Assert.Null(_h.Host.Find(LocalAdLayout.RootName));
        Assert.True(scene.rewardWindow!.DoubleOffer!.ActiveSelf);
        Assert.Null(_h.Model.doubleResult);
        Assert.Equal(gold, _h.Model.user!.gold);
        Assert.Equal(gold, ServerRecord().gold);
    }
}
