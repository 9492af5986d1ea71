/*
 * Plays real battles in the headless game, then checks the history list and the replays against
 * what the scene, the battle document and the server hold. Each test waits for start-up, enters a
 * battle, runs it to its result through PlayToEnd, opens the history and waits in Listed for the
 * expected rows. The helpers share the harness in _h; xUnit builds a new instance for each test,
 * so battle counts begin at zero. Boards, action lists and player summaries are captured before a
 * replay starts, because the replay brings its own scene and script.
 */
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The battle history window and watching a kept battle again, in the headless game against the in-process server.</summary>
[Collection(NetCollection.Name)]
public sealed class BattleHistoryTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>Plays the scene's battle to its result, noting each action as the clock reaches it.</summary>
    List<(int Id, int Code)> PlayToEnd(BattleScene scene, Func<bool> ended)
    {
        var seen = new List<(int, int)>();
        _h.StepUntil(() =>
        {
            // The condition is polled repeatedly while one action is current, so an entry is added
            // only when actionID differs from the last one noted: polls that see 0, 0, 1 leave two
            // entries. Noting comes before ended() so that the action current on the last poll is
            // not lost.
            if (scene.scriptActivate && scene.scriptAction is { } a && (seen.Count == 0 || seen[^1].Item1 != scene.actionID))
                seen.Add((scene.actionID, a.action));
            return ended();
        }, "the battle's end");
        // Deaths fade out within half a second.
        _h.Host.StepSeconds(0.6f);
        return seen;
    }

    /// <summary>
    /// Reads the first six slots of each side, the player's side first, with the attack and defence
    /// held by the card's texts. An empty slot stays null, so a card standing in the wrong place
    /// makes two boards differ.
    /// </summary>
    static List<BoardOracle.Slot?>[] Board(BattleScene scene) =>
        [.. new[] { scene.my!, scene.enemy! }.Select(side => side.Take(6).Select(v => v is null ? null : new BoardOracle.Slot(v.cardID, v.attackText!.value, v.defenseText!.value)).ToList())];

    /// <summary>
    /// Returns once the script is active, so the model's battleScript can be read straight after
    /// the call.
    /// </summary>
    BattleScene Fight()
    {
        _h.EnterBattle(arena: true);
        var scene = _h.Scene;
        _h.StepUntil(() => scene.scriptActivate, "the board");
        return scene;
    }

    static bool Ended(BattleScene scene) => scene.WinWindow!.ActiveSelf || scene.FailWindow!.ActiveSelf;

    /// <summary>
    /// Waits for the exact row count as well as for the window to be idle, so rows are not read
    /// before the list has arrived.
    /// </summary>
    BattleHistoryWindow Listed(int count)
    {
        var window = _h.Host.Find<BattleHistoryWindow>() ?? throw new InvalidOperationException("no history window");
        _h.StepUntil(() => window.SceneObject.ActiveInHierarchy && !window.Busy && window.Rows.Count == count, $"{count} battles listed");
        _h.Host.Step();
        return window;
    }

    static string Text(SceneObject row, string part) => row.Transform.Find(part)!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>What the battle was: both sides as they started and every action.</summary>
    static string Fought(Battle b) => GameModel.Model.toJSON(b.disposition) + GameModel.Model.toJSON(b.actions);

    /// <summary>
    /// The plus is added by hand because a plain number prints only a minus: 5 gives "+5", 0 gives
    /// "0", -3 gives "-3".
    /// </summary>
    static string Signed(int n) => (n > 0 ? "+" : "") + n;

    /// <summary>
    /// Anonymous objects compare by their members, so summaries taken from different User instances
    /// are equal when these values are.
    /// </summary>
    static object Summary(User u) => new { u.gold, u.exp, u.level, u.wins, u.fails, u.todayBattles, u.lastBattleMoment };

    /// <summary>
    /// Loads the user into a second model with the same deviceID, so the result comes from the
    /// server and not from what the running client holds in memory.
    /// </summary>
    User ServerRecord()
    {
        var copy = new GameModel.Model { services = _h.World.Services, deviceID = _h.Model.deviceID };
        Frames.Run(copy.loadUser());
        return copy.user!;
    }

    [Fact]
    public void The_result_opens_the_history_with_every_battle_fought_newest_first_as_the_server_kept_it()
    {
        _h.StartUp();
        var documents = new List<Battle>();
        for (int i = 0; i < 2; i++)
        {
            var scene = Fight();
            // Kept on each pass, because the next fight puts its own document in the same
            // property.
            documents.Add(_h.Model.battleScript!);
            scene.AccelerateHandler();
            scene.AccelerateHandler();
            PlayToEnd(scene, () => Ended(scene));
        }
        _h.Host.Click("Battle/Results/RewardWindow/HistoryButton");
        var window = Listed(2);

        Assert.True(window.Rows[0].id > window.Rows[1].id);
        // The documents were collected oldest first while the rows run newest first; reversing
        // lets one index serve both.
        documents.Reverse();
        for (int i = 0; i < 2; i++)
        {
            var doc = documents[i];
            var row = window.list!.RowOf(i)!;
            // The outcome is read from the last action, where code 3 means a win, so the document
            // must hold at least one action.
            var won = doc.actions![^1].action == 3;
            Assert.Equal(won ? "Победа" : "Поражение", Text(row, "Result"));
            Assert.Equal((won, true), (window.Rows[i].win, window.Rows[i].arena));
            Assert.Equal(Signed(doc.profileResult!.deltaGold), Text(row, "Reward/Gold"));
            Assert.Equal(Signed(doc.profileResult.deltaExp), Text(row, "Reward/Exp"));
            Assert.Equal("Арена", Text(row, "When/Kind"));
            Assert.Equal(BattleHistoryWindow.When(window.Rows[i].moment), Text(row, "When/Date"));
            Assert.Equal(_h.Model.battleHistory![i].moment, window.Rows[i].moment);
        }
        Assert.False(_h.Host.Get("Battle/BattleHistoryWindow/Status").ActiveSelf);
    }

    [Fact]
    public void A_replay_passes_through_the_originals_actions_to_the_same_board_and_changes_nothing_of_the_player()
    {
        _h.StartUp();
        var original = Fight();
        // Serialised now, since the replay sets battleScript again; comparing text later covers
        // every serialised part of both sides and the actions.
        var kept = Fought(_h.Model.battleScript!);
        var played = PlayToEnd(original, () => Ended(original));
        var board = Board(original);
        var won = Ended(original) && original.WinWindow!.ActiveSelf;
        // Two baselines are taken, the server's record and the client's own user, because a replay
        // could change either one alone.
        var before = Summary(ServerRecord());
        var client = Summary(_h.Model.user!);

        Assert.NotNull(BattleHistoryWindow.Open());
        var window = Listed(1);
        _h.Host.Click(window.list!.RowOf(0)!.Transform.Find("WatchButton")!.SceneObject);
        // Waiting for replaying matters: the finished original is also a BattleScene and could be
        // found before the replay has loaded.
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true }, "the replay's board");
        var replay = _h.Scene;
        Assert.NotSame(original, replay);
        Assert.Equal(kept, Fought(_h.Model.battleScript!));
        Assert.False(_h.Host.Get("Battle/Hud/SurrenderButton").ActiveSelf);
        Assert.True(_h.Host.Get("Battle/Hud/TutorialExit").ActiveSelf);

        // A replay is over when ReplayWindow shows, so Ended is not used here.
        var replayed = PlayToEnd(replay, () => replay.ReplayWindow!.ActiveSelf);
        Assert.Equal(played, replayed);
        Assert.Equal(board, Board(replay));
        // The oracle works the final board out from the document, so this would catch an error
        // that the original and the replay share.
        Assert.Equal(BoardOracle.Final(_h.Model.battleScript!), Board(replay));
        Assert.Equal(won, replay.WinWindow!.ActiveSelf);
        Assert.False(replay.rewardWindow!.SceneObject.ActiveSelf);

        // No battle was sent: the server's record (a fought battle moves today's count and the totals) and the
        // history are as they were, and nothing was applied to the player's record here either.
        Assert.Equal(before, Summary(ServerRecord()));
        Assert.Equal(client, Summary(_h.Model.user!));
        // Fetches the list again; a single entry shows that the replay was not stored as a second
        // battle.
        Frames.Run(_h.Model.getBattles());
        Assert.Single(_h.Model.battleHistory!);

        _h.Host.Click("Battle/Results/ReplayWindow/LeaveButton");
        _h.StepUntil(() => _h.Host.ActiveScene.Name == SceneTable.Home, "the way home");
    }

    [Fact]
    public void A_campaign_battle_is_watched_again_with_its_opening_lines_and_the_replay_leaves_for_home()
    {
        _h.StartUp();
        (_h.Model.selectedCampaign, _h.Model.selectedCity, _h.Model.selectedArea) = (0, 0, 0);
        // With arena off, the battle is the one for the campaign, city and area selected just
        // above.
        _h.EnterBattle(arena: false);
        var original = _h.Scene;
        _h.StepUntil(() => original.scriptActivate, "the board");
        var kept = Fought(_h.Model.battleScript!);
        original.BigClick();
        var played = PlayToEnd(original, () => Ended(original));

        Assert.NotNull(BattleHistoryWindow.Open());
        var window = Listed(1);
        Assert.False(window.Rows[0].arena);
        Assert.Equal("Район 1", Text(window.list!.RowOf(0)!, "When/Kind"));
        window.Watch(0);
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true }, "the replay's board");
        var replay = _h.Scene;
        Assert.Equal(kept, Fought(_h.Model.battleScript!));
        Assert.True(replay.isCampaign());
        // The clock is still below zero although the board is active; the same BigClick as in the
        // original run then comes before playing on.
        Assert.True(replay.time < 0);
        replay.BigClick();
        Assert.Equal(played, PlayToEnd(replay, () => replay.ReplayWindow!.ActiveSelf));
        replay.ToHome();
        _h.StepUntil(() => _h.Host.ActiveScene.Name == SceneTable.Home, "the way home");
    }

    [Fact]
    public void A_battle_that_is_not_kept_is_refused_and_nothing_is_played()
    {
        _h.StartUp();
        // The refused request still runs to completion: the refusal shows in protocolError, and
        // replayScript stays null.
        Frames.Run(_h.Model.getBattle(987654));
        Assert.Null(_h.Model.replayScript);
        Assert.Contains("no such battle", _h.Model.protocolError);
        Frames.Run(_h.Model.getBattles());
        Assert.Empty(_h.Model.battleHistory!);
    }
}
