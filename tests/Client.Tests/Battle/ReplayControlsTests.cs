using System.Numerics;
using Brigade.Client.Tests.Model;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// A kept battle watched again with the replay's controls — steps, the progress bar, pause and speeds — in the
/// headless game against the in-process server, on battles the server really fought.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class ReplayControlsTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>One card on the board: where it stands, what it is and shows, and where its picture is.</summary>
    sealed record Placed(int Side, int Slot, int Id, int Level, int Attack, int Hp, Vector3 At);

    static List<Placed> Snapshot(BattleScene scene)
    {
        var cards = new List<Placed>();
        for (int side = 0; side < 2; side++)
        {
            var list = side == 0 ? scene.my! : scene.enemy!;
            for (int slot = 0; slot < list.Count; slot++)
            {
                if (list[slot] is { } v)
                    cards.Add(new Placed(side, slot, v.cardID, v.shownLevel, v.attackText!.value, v.defenseText!.value, v.Transform.Position));
            }
        }
        return cards;
    }

    /// <summary>Same cards in the same places with the same numbers, each picture where the other's is (to a hundredth of a pixel).</summary>
    static void SameBoard(List<Placed> expected, List<Placed> actual, string where)
    {
        Assert.True(expected.Count == actual.Count, $"{where}: {expected.Count} cards expected, {actual.Count} on the board");
        foreach (var (e, a) in expected.Zip(actual))
        {
            Assert.Equal(e with { At = default }, a with { At = default });
            Assert.True(Vector3.Distance(e.At, a.At) < 0.01f, $"{where}: card {e.Id} of side {e.Side} stands at {a.At}, played forward at {e.At}");
        }
    }

    static List<BoardOracle.Slot?>[] Board(BattleScene scene) =>
        [.. new[] { scene.my!, scene.enemy! }.Select(side => side.Take(6).Select(v => v is null ? null : new BoardOracle.Slot(v.cardID, v.attackText!.value, v.defenseText!.value)).ToList())];

    /// <summary>The board the document's first actions up to <paramref name="action"/>, that one too, leave.</summary>
    static List<BoardOracle.Slot?>[] Oracle(Battle doc, int action) =>
        BoardOracle.Final(new Battle { disposition = doc.disposition, actions = [.. doc.actions!.Take(action + 1)] });

    /// <summary>Fights an arena battle as the harness's player, then opens it again from the history as a replay.</summary>
    BattleScene Replay(out Battle doc)
    {
        _h.StartUp();
        _h.Model.battle_test = true;
        Frames.Run(_h.Model.battle("0/1/2/3/4/5", ""));
        Frames.Run(_h.Model.getBattles());
        Frames.Run(_h.Model.getBattle(_h.Model.battleHistory![0].id));
        doc = _h.Model.replayScript!;
        BattleScene.Watch(doc, arena: true);
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true, dealing: false }, "the replay's board");
        return _h.Scene;
    }

    /// <summary>Watches a document again as if it had come from the history.</summary>
    BattleScene Replay(Battle doc)
    {
        _h.StartUp();
        BattleScene.Watch(doc, arena: true);
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true, dealing: false }, "the replay's board");
        return _h.Scene;
    }

    /// <summary>
    /// Plays the replay forward at 1x, noting each action late in its course (once its lunge or shake has come home),
    /// then moves it back from the end to the start and in leaps both ways: every action lands on the cards, numbers
    /// and places that playing forward gave, and on the board the document itself gives.
    /// </summary>
    Dictionary<int, (float Fraction, List<Placed> Board)> SeeksLandWherePlayingForwardGot(BattleScene scene, Battle doc)
    {
        int last = doc.actions!.Count - 1;
        var forward = new Dictionary<int, (float Fraction, List<Placed> Board)>();
        _h.StepUntil(() =>
        {
            var f = scene.time - scene.actionID;
            if (scene.scriptActivate && scene.actionID >= 0 && f >= 0.6f && !forward.ContainsKey(scene.actionID))
                forward[scene.actionID] = (f, Snapshot(scene));
            return !scene.scriptActivate;
        }, "the replay's end");
        Assert.Equal(Enumerable.Range(0, last), forward.Keys.Order());

        var order = Enumerable.Range(0, last).Reverse().Concat([0, last - 1, 1, last / 2, 2, last - 2]);
        foreach (var n in order)
        {
            scene.SeekTo(n, forward[n].Fraction);
            Assert.Equal(n, scene.actionID);
            SameBoard(forward[n].Board, Snapshot(scene), $"action {n}");
            Assert.Equal(Oracle(doc, n), Board(scene));
        }
        return forward;
    }

    [Fact]
    public void Deaths_in_the_middle_of_both_rows_close_them_up_alike_played_forward_and_reached_by_seeking()
    {
        var doc = Doc.FullRows()
            .Attack(1, 1, (2, 1, 2, 6, 1), (1, 1, 2, 9, -1))
            .Dead(2, 2)
            .Buff(2, 1, (2, 1, 5, 8, 2), (2, 3, 4, 12, 3))
            .Attack(2, 3, (1, 3, 4, 0, -1))
            .Dead(1, 3)
            .Act(2, 1, 1, (1, 1, 2, 4, -1), (2, 5, 1, 1, -1))
            .Attack(1, 2, (2, 0, 2, 0, -1), (1, 2, 2, 7, 2))
            .Dead(2, 0)
            .Dead(2, 4)
            .Win().Build();
        var scene = Replay(doc);
        SeeksLandWherePlayingForwardGot(scene, doc);
        static int[] Ids(List<BoardOracle.Slot?> row) => [.. row.Select(c => c?.Id ?? -1)];
        // The enemy's third troop falls and the two behind it close up; then my third and first, and the enemy's general and last.
        scene.SeekTo(1);
        Assert.Equal([6, 7, 9, 10, 11, -1], Ids(Board(scene)[1]));
        scene.SeekTo(doc.actions!.Count - 2);
        Assert.Equal([-1, 7, 9, 10, -1, -1], Ids(Board(scene)[1]));
        Assert.Equal([0, 2, 4, 5, -1, -1], Ids(Board(scene)[0]));
        Assert.Equal(new BoardOracle.Slot(2, 2, 4), Board(scene)[0][1]);
        Assert.Equal(new BoardOracle.Slot(4, 2, 7), Board(scene)[0][2]);
    }

    [Fact]
    public void Moving_the_replay_to_any_action_by_seeking_and_by_steps_lands_on_the_board_that_playing_forward_gives()
    {
        var scene = Replay(out var doc);
        Assert.True(doc.actions!.Count >= 5, "a battle of a few actions at least");
        var forward = SeeksLandWherePlayingForwardGot(scene, doc);

        // The keys: Right and Left step one action and leave the replay paused on it.
        scene.SeekTo(2);
        _h.Host.PressKey(Key.Right);
        Assert.True(scene.onPause);
        Assert.Equal(3, scene.actionID);
        Assert.Equal(Oracle(doc, 3), Board(scene));
        _h.Host.PressKey(Key.Left);
        _h.Host.PressKey(Key.Left);
        Assert.Equal(1, scene.actionID);
        Assert.Equal(Oracle(doc, 1), Board(scene));
        Assert.Equal(forward[1].Board.Select(p => p with { At = default }), Snapshot(scene).Select(p => p with { At = default }));
        // Paused, the clock stands on the action.
        _h.Host.Step(30);
        Assert.Equal(1, scene.actionID);
        _h.Host.PressKey(Key.Space);
        Assert.False(scene.onPause);
        _h.StepUntil(() => scene.actionID == 2, "playing on from the step");
    }

    [Fact]
    public void The_end_of_a_replay_steps_back_onto_its_board_and_plays_to_its_result_again()
    {
        var scene = Replay(out var doc);
        int last = doc.actions!.Count - 1;
        scene.SeekTo(last);
        _h.StepUntil(() => scene.ReplayWindow!.ActiveSelf, "the replay's result");
        Assert.Equal(doc.actions[last].action == scene.WIN, scene.WinWindow!.ActiveSelf);
        Assert.False(scene.rewardWindow!.SceneObject.ActiveSelf);

        _h.Host.PressKey(Key.Left);
        Assert.Equal(last - 1, scene.actionID);
        Assert.False(scene.ReplayWindow!.ActiveSelf || scene.WinWindow!.ActiveSelf || scene.FailWindow!.ActiveSelf);
        Assert.True(scene.hud!.ActiveSelf && scene.replayBar!.ActiveInHierarchy);
        Assert.False(scene.panelCanvasGroup!.BlocksRaycasts);
        Assert.Equal(Oracle(doc, last - 1), Board(scene));

        _h.Host.PressKey(Key.Space);
        _h.StepUntil(() => scene.ReplayWindow.ActiveSelf, "the result again");
        Assert.Equal(BoardOracle.Final(doc), Board(scene));
    }

    [Fact]
    public void Pressing_and_dragging_the_progress_bar_moves_the_replay_to_the_action_under_the_pointer()
    {
        var scene = Replay(out var doc);
        int last = doc.actions!.Count - 1;
        var bar = _h.Host.Get("Battle/Hud/ReplayBar/Controls/Progress");
        var slider = bar.GetComponent<Slider>()!;
        Assert.Equal(last, (int)slider.MaxValue);
        scene.TogglePause();

        Vector2 Along(float share)
        {
            var r = bar.Transform.LocalRect;
            return _h.Host.Loop.Camera.WorldToScreen(bar.Transform.TransformPoint(new Vector2(r.X + r.Width * share, r.Center.Y)));
        }
        // Each drag ends over the place of an action on the bar: three quarters, a fifth, the end, the start, the middle.
        foreach (var expected in new[] { 3 * last / 4, last / 5, last, 0, last / 2 })
        {
            _h.Host.DragAt(_h.Host.ScreenPointOf(slider.Handle!.SceneObject), Along(expected / (float)last), steps: 8);
            Assert.Equal(expected, scene.actionID);
            Assert.Equal(Oracle(doc, expected), Board(scene));
            Assert.Equal(expected, (int)slider.Value);
            Assert.True(scene.onPause, "dragging leaves a paused replay paused");
        }
        Assert.Equal($"{last / 2 + 1} / {last + 1}", _h.Host.Get("Battle/Hud/ReplayBar/Controls/Counter").GetComponent<Label>()!.Text);

        // A press without a drag goes there too, and a playing replay plays on from there.
        scene.TogglePause();
        int third = (int)MathF.Round(last / 3f);
        _h.Host.ClickAt(Along(third / (float)last));
        Assert.Equal(third, scene.actionID);
        Assert.Equal(Oracle(doc, third), Board(scene));
        _h.StepUntil(() => scene.actionID == third + 1, "playing on from the press");
    }

    [Fact]
    public void A_step_during_a_campaign_replays_opening_lines_ends_them_on_the_first_action()
    {
        _h.StartUp();
        (_h.Model.selectedCampaign, _h.Model.selectedCity, _h.Model.selectedArea) = (0, 0, 0);
        Frames.Run(_h.Model.battle_campaign("0/1/2/-1/-1/-1"));
        var doc = _h.Model.battleScript!;
        BattleScene.Watch(doc, arena: false);
        _h.StepUntil(() => _h.Host.Find<BattleScene>() is { replaying: true, scriptActivate: true, dealing: false } s && s.PLMessage!.ActiveSelf, "the player's general speaking");
        var scene = _h.Scene;
        Assert.True(scene.time < 0);

        _h.Host.PressKey(Key.Right);
        Assert.Equal(0, scene.actionID);
        Assert.True(scene.onPause);
        Assert.False(scene.PLMessage!.ActiveSelf || scene.DEMessage!.ActiveSelf);
        Assert.Equal(Oracle(doc, 0), Board(scene));
        _h.Host.PressKey(Key.Right);
        Assert.Equal(1, scene.actionID);
        Assert.Equal(Oracle(doc, 1), Board(scene));
    }

    [Theory]
    [InlineData(0, 1f, "1x")]
    [InlineData(1, 2f, "2x")]
    [InlineData(2, 4f, "4x")]
    [InlineData(3, 0.5f, "0.5x")]
    [InlineData(4, 1f, "1x")]
    public void The_speed_control_steps_a_replay_through_half_to_four_times_and_the_clock_runs_at_it(int presses, float rate, string shown)
    {
        var scene = Replay(out _);
        scene.SeekTo(0);
        for (int i = 0; i < presses; i++)
            _h.Host.Click("Battle/Hud/ReplayBar/Controls/Speed");
        _h.Host.Step();
        Assert.Equal(rate, scene.rate);
        Assert.Equal(rate > 1, scene.accelerate);
        Assert.Equal(shown, _h.Host.Get("Battle/Hud/ReplayBar/Controls/Speed/Caption").GetComponent<Label>()!.Text);
        Assert.Equal(shown, _h.Host.Get("Battle/Hud/SpeedButton/Speed").GetComponent<Label>()!.Text);

        var before = scene.time;
        _h.Host.Step(12);
        Assert.Equal(12 * _h.Host.FrameTime * 2 * rate, scene.time - before, 3);
    }
}
