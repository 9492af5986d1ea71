/*
 * Tests the battle scene's first frames with no server to answer, and the analytics log kept in a
 * folder on disk. A scene test fills the model, enters the battle, then sets syncronized and steps
 * one frame, which runs the entry step; whatever that step reads, such as the tutorial, must be
 * set before it. The log tests work on real files and must switch collection on before an event is
 * kept.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The scene's start and entry step with no server answering: the request goes out and waits.</summary>
[Collection(NetCollection.Name)]
public sealed class EntryTests : IDisposable
{
    readonly BattleHarness _h = new(withServer: false);

    public void Dispose() => _h.Dispose();

    static CardV3 C(int id) => new() { id = id, level = 1 };

    /// <summary>
    /// Six slots are always written out. A short deck is padded with -1, and a gap keeps its place
    /// instead of being closed: 0, 1, -1, 3 becomes "0/1/-1/3/-1/-1".
    /// </summary>
    public static TheoryData<int[], string> Decks => new()
    {
        { [0, 1, 2], "0/1/2/-1/-1/-1" },
        { [0, 1, 2, 3, 4, 5], "0/1/2/3/4/5" },
        { [0, 1, -1, 3], "0/1/-1/3/-1/-1" },
        { [0], "0/-1/-1/-1/-1/-1" },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void The_army_order_is_the_slots_of_the_decks_present_cards(int[] deck, string order)
    {
        _h.Model.user = new User { level = 1, decks = [new DeckV2 { cards = [.. deck.Select(C)] }] };
        _h.EnterBattle();
        var scene = _h.Scene;
        Assert.Equal(3, _h.Host.FindAll<BlockerCard>(includeInactive: false).Length);
        // A null mixer means the entry step has not run yet; the model is not synchronized at this
        // point.
        Assert.Null(scene.mixer);
        _h.Model.syncronized = true;
        _h.Host.Step();
        Assert.Equal(order, scene.idsS());
        // Once the request is out, the window gives way to the preloader, which stays because no
        // reply comes.
        Assert.False(scene.window!.ActiveSelf);
        Assert.True(scene.preloader!.SceneObject.ActiveSelf);
        _h.Host.Step();
        // A level-1 player's three places stay locked, and their covers stay over them through the battle.
        Assert.Equal(3, _h.Host.FindAll<BlockerCard>(includeInactive: true).Length);
        Assert.Empty(_h.Host.FindAll<MoveCard>(includeInactive: false));
        Assert.DoesNotContain(_h.Host.FindAll<CreatureCardViewUI>(includeInactive: false), v => v.SceneObject.Name == "shirt");
    }

    [Fact]
    public void Until_the_model_is_synchronized_the_locks_stay_and_nothing_is_sent()
    {
        // Level 9 is past every locked place, so the three locks seen below show that the level is
        // not applied before synchronization.
        _h.Model.user = new User { level = 9, decks = [new DeckV2 { cards = [C(0), C(1)] }] };
        _h.EnterBattle();
        _h.Host.Step(30);
        Assert.Null(_h.Scene.mixer);
        Assert.Equal(3, _h.Host.FindAll<BlockerCard>(includeInactive: false).Length);
        Assert.True(_h.Scene.window!.ActiveSelf);
    }

    sealed class StepTutorial(int scene) : ITutorial
    {
        public int Scene = scene;

        public int getScene() => Scene;

        public void SwitchToNextTutorialScene() => Scene++;
    }

    /// <summary>
    /// A null scene means no tutorial at all. In the last row the battle starts at scene 26 and the
    /// entry step moves it to 27, which is why surrender is hidden there.
    /// </summary>
    [Theory]
    [InlineData(2, null, false, true)]
    [InlineData(1, null, false, true)]
    [InlineData(2, 20, false, true)]
    [InlineData(1, 20, true, true)]
    [InlineData(1, 26, true, false)]
    public void The_way_back_shows_only_in_a_tutorial_battle_and_surrender_hides_at_tutorial_scene_27(int level, int? tutorialScene, bool exitShown, bool surrenderShown)
    {
        _h.Model.user = new User { level = level, decks = [new DeckV2 { cards = [C(0)] }] };
        _h.EnterBattle();
        var tutorial = tutorialScene is { } at ? new StepTutorial(at) : null;
        // Set after entering, when the scene exists, and before the synchronized step that reads
        // it.
        _h.Scene.tutorial = tutorial;
        _h.Model.syncronized = true;
        _h.Host.Step();
        Assert.Equal((exitShown, surrenderShown), (_h.Scene.tutorialExit!.ActiveSelf, _h.Scene.surrenderButton!.ActiveSelf));
        // Only a level-1 player's battle at the tutorial's own battle scene moves the tutorial on.
        Assert.Equal(tutorialScene + (level == 1 && tutorialScene == 26 ? 1 : 0), tutorial?.Scene);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_battle_bought_with_gold_clears_the_flag_and_asks_nothing_of_the_advertisements(bool goldFight, int asked)
    {
        HomeScene.goldFight = goldFight;
        try
        {
            // Only the difference is checked, so the counter's starting value does not matter.
            var before = _h.Model.noAdsCounter;
            _h.EnterBattle();
            Assert.False(HomeScene.goldFight);
            Assert.Equal(before + asked, _h.Model.noAdsCounter);
        }
        finally
        {
            // The flag is static: left set after a failure, it would turn the next test's battle
            // into one bought with gold.
            HomeScene.goldFight = false;
        }
    }

    [Fact]
    public void The_scene_start_clears_the_last_battle_and_makes_the_slot_placeholders_transparent()
    {
        // A leftover document is put in first, since the scene plays whatever script it finds in
        // the model and could take an old one for the reply.
        _h.Model.battleScript = new GameModel.Battle();
        _h.EnterBattle();
        var scene = _h.Scene;
        Assert.Null(_h.Model.battleScript);
        Assert.True(scene.buttleStart);
        Assert.False(scene.accelerate);
        Assert.All(scene.cardPositions.Concat(scene.enemyPositions), a => Assert.Equal(0, a.SceneObject.GetComponent<Image>()!.Color.A));
        Assert.False(scene.DEMessage!.ActiveSelf || scene.PLMessage!.ActiveSelf);
    }
}

/// <summary>
/// Each test has a temporary folder of its own, deleted with its contents afterwards.
/// </summary>
public sealed class AnalyticsLogTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("brigade-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async System.Threading.Tasks.Task Events_are_kept_only_once_collection_is_on_one_json_line_each()
    {
        var log = new AnalyticsLog(_folder);
        // Logged before collection is on, so it must be dropped; the single line expected below is
        // the second event.
        log.LogEvent("early");
        Assert.True(await log.CheckAndFixDependenciesAsync());
        log.SetAnalyticsCollectionEnabled(true);
        // The quotes in the value show that it is escaped: unescaped, the line would not parse as
        // JSON.
        log.LogEvent(AnalyticsLog.AdImpression, ("unit", "a \"quoted\" unit"));
        var lines = log.ReadEvents();
        var line = Assert.Single(lines);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(AnalyticsLog.AdImpression, doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("a \"quoted\" unit", doc.RootElement.GetProperty("unit").GetString());
    }

    [Fact]
    public void A_full_log_is_started_afresh_and_the_old_one_kept()
    {
        var log = new AnalyticsLog(_folder);
        log.SetAnalyticsCollectionEnabled(true);
        // The file is already 10 bytes over the limit, so the next event must move it to the ".1"
        // name and begin a new file.
        File.WriteAllText(log.FilePath, new string('x', (int)AnalyticsLog.MaxBytes + 10));
        log.LogEvent("next");
        Assert.Single(log.ReadEvents());
        Assert.True(new FileInfo(log.FilePath + ".1").Length > AnalyticsLog.MaxBytes);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_log_that_cannot_be_written_loses_the_event_and_nothing_else()
    {
        // A plain file stands where the log expects its folder, so nothing can be written beneath
        // it. The check must report false, and logging must not throw.
        var blocked = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocked, "");
        var log = new AnalyticsLog(blocked);
        Assert.False(await log.CheckAndFixDependenciesAsync());
        log.SetAnalyticsCollectionEnabled(true);
        log.LogEvent("lost");
        Assert.Empty(log.ReadEvents());
    }
}
