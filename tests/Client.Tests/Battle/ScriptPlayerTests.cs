/*
 * Plays hand-built battle scripts on a Board and checks what each action does to the cards,
 * sounds, messages and result windows. A test builds a document with Doc, starts it with Play,
 * moves the script clock with RunTo (by action number) or Seconds, then reads the scene. The clock
 * covers two actions a second at normal speed, and its whole part is the action being played.
 * Campaign battles start far below zero for the generals' opening lines, so most campaign tests
 * call BigClick first to skip them.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the sound test reads the static GameManager.Instance.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class ScriptPlayerTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Side 2 has a general in slot 0 and troops in 1 to 5. Whichever troop dies, the four left
    /// must fill slots 1 to 4 in their old order: when 2 dies, the cards from 3, 4 and 5 move to 2,
    /// 3 and 4. When 5 dies nothing has to slide.
    /// </summary>
    [Theory]
    // slot that dies, the slots that then hold a card
    [InlineData(2, new[] { 1, 2, 3, 4 })]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(5, new[] { 1, 2, 3, 4 })]
    public void A_death_closes_up_the_army_and_the_slides_end_on_the_row_positions(int dies, int[] held)
    {
        var doc = Doc.FullRows().Dead(2, dies).Attack(1, 1, (2, 1, 2, 9, -1)).Win().Build();
        _b.Play(doc);
        var before = Enumerable.Range(1, 5).Where(i => i != dies).Select(i => _b.Card(2, i)).ToArray();
        // Reaching action 1 means the death, action 0, has run its whole course and the slides are
        // over.
        _b.RunTo(1);

        var after = held.Select(i => _b.Card(2, i)).ToArray();
        Assert.Equal(before, after);
        Assert.True(_b.Empty(2, 5));
        // The row positions of side 1 serve for side 2 as well, since only X is compared and the
        // two rows line up in X.
        for (int j = 0; j < held.Length; j++)
            Assert.Equal(_b.Scene.cardPositions[held[j]].Position.X, after[j].Transform.Position.X, 3);
        Assert.True(_b.Empty(2, 5));
        Assert.Same(_b.Card(2, 0), _b.Scene.enemy![0]);
    }

    [Fact]
    public void Slides_stand_still_in_the_first_half_of_the_death_and_run_in_the_second()
    {
        var doc = Doc.FullRows().Dead(1, 2).Win().Build();
        _b.Play(doc);
        var moved = _b.Card(1, 3);
        var start = moved.Transform.Position.X;
        _b.RunTo(0);
        // 0.2 seconds is about 0.4 of the action, before the slides start; the 0.17 added below
        // brings it to about 0.74, where the card from slot 3 must be strictly between its old
        // place and slot 2.
        _b.Seconds(0.2f);
        Assert.Equal(start, moved.Transform.Position.X, 3);
        _b.Seconds(0.17f);
        var x = moved.Transform.Position.X;
        var goal = _b.Scene.cardPositions[2].Position.X;
        Assert.True(x < start && x > goal, $"mid-slide x {x} between {start} and {goal}");
    }

    /// <summary>
    /// Cards of FullRows start with attack 2 and health 10, and the texts are the signed
    /// differences from those: health 7 gives -3, attack 4 gives +2. An empty text means that
    /// number did not change and its modifier must not be fading.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Changes => new()
    {
        // new attack, new health, action code, attack change shown, health change shown
        { 2, 7, 1, "", "-3" },
        { 4, 10, 5, "+2", "" },
        { 0, 13, 5, "-2", "+3" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Effects_carry_new_values_and_the_card_shows_the_change(int attack, int hp, int code, string attackChange, string hpChange)
    {
        // The same effect is listed twice, so whichever is applied second finds the values already
        // set. The change shown by the first must survive that.
        var doc = Doc.FullRows().Act(code, 1, 1, (2, 1, attack, hp, -1), (2, 1, attack, hp, -1)).Win().Build();
        _b.Play(doc);
        var target = _b.Card(2, 1);
        _b.RunTo(0);

        Assert.Equal((attack, hp), (target.attackText!.value, target.defenseText!.value));
        Assert.Equal(attack.ToString(), target.attackText.text!.Text);
        Assert.Equal(hp.ToString(), target.defenseText.text!.Text);
        if (attackChange.Length > 0)
            Assert.Equal(attackChange, target.attackModifier!.text!.Text);
        Assert.Equal(attackChange.Length > 0, target.attackModifier!.fadeout);
        if (hpChange.Length > 0)
            Assert.Equal(hpChange, target.hpModifier!.text!.Text);
        Assert.Equal(hpChange.Length > 0, target.hpModifier!.fadeout);
    }

    /// <summary>
    /// Side 2 has cards only in slots 0 and 1, so slot 4 is empty and slot 40 lies past the row.
    /// The valid third effect must still land, taking health from 10 to 8.
    /// </summary>
    [Fact]
    public void Effects_on_empty_slots_or_slots_beyond_the_row_are_skipped()
    {
        var doc = new Doc()
            .Mine((0, 2, 10), (1, 2, 10))
            .Theirs((6, 2, 10), (7, 2, 10))
            .Attack(1, 1, (2, 4, 1, 1, -1), (2, 40, 1, 1, -1), (2, 1, 2, 8, -1))
            .Win().Build();
        _b.Play(doc);
        _b.RunTo(0);
        Assert.Equal(8, _b.Card(2, 1).defenseText!.value);
        Assert.True(_b.Empty(2, 4));
    }

    /// <summary>
    /// Icon numbers count from 1, so 5 is CardArt.Abilities[4], and 0 or -1 means no icon. With
    /// action code 1, an attack, the last effect's icon 3 stays hidden; with code 5, a buff, the
    /// same icon shows.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 5, -1, 3 }, new[] { true, false, false })]
    [InlineData(5, new[] { 5, 0, 3 }, new[] { true, false, true })]
    public void Ability_icons_show_for_buffs_and_for_every_attack_effect_but_the_last(int code, int[] icons, bool[] shown)
    {
        var effects = icons.Select((icon, i) => (2, i + 1, 2, 9, icon)).ToArray();
        var doc = Doc.FullRows().Act(code, 1, 2, effects).Win().Build();
        _b.Play(doc);
        _b.RunTo(0);
        for (int i = 0; i < icons.Length; i++)
        {
            var action = _b.Card(2, i + 1).Action!;
            Assert.Equal(shown[i], action.SceneObject.ActiveSelf);
            if (shown[i])
                Assert.Same(CardArt.Abilities[icons[i] - 1], action.Sprite);
        }
    }

    /// <summary>
    /// A target falls when its new health is zero or less. Here it is the second of two targets,
    /// while the first keeps 9, so one fallen target is enough to switch the sound.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    public void An_attack_plays_the_actors_second_sound_when_a_target_falls(int hp, bool second)
    {
        var doc = Doc.FullRows().Attack(2, 3, (1, 3, 2, 9, -1), (1, 2, 2, hp, -1)).Win().Build();
        _b.Play(doc);
        var actor = _b.Card(2, 3);
        _b.RunTo(0);
        Assert.NotNull(actor.sound1);
        // Without two different clips the check below would pass whichever one was played.
        Assert.NotSame(actor.sound1, actor.sound2);
        Assert.Same(second ? actor.sound2 : actor.sound1, GameManager.Instance.audioSource!.Clip);
    }

    /// <summary>
    /// Code 3 is a win and 4 a defeat. In an arena both windows wait 0.2 seconds; in a campaign a
    /// win waits 4 and a defeat 5.5. The window is checked a tenth of a second before and after its
    /// delay.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "WinWindow", 0.2f)]
    [InlineData(true, 4, "FailWindow", 0.2f)]
    [InlineData(false, 3, "WinWindow", 4f)]
    [InlineData(false, 4, "FailWindow", 5.5f)]
    public void The_result_window_opens_after_its_delay(bool arena, int code, string window, float delay)
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Act(code, 1, 0).Build();
        _b.Play(doc, arena);
        if (!arena)
            _b.Scene.BigClick();
        _b.RunTo(1);
        // The script stops as soon as the result action is reached, while the window is still
        // waiting.
        Assert.False(_b.Scene.scriptActivate);
        var shown = _b.H.Host.Get("Battle/Results/" + window);
        _b.Seconds(delay - 0.1f);
        Assert.False(shown.ActiveSelf);
        _b.Seconds(0.2f);
        Assert.True(shown.ActiveSelf);
        Assert.True(_b.Scene.rewardWindow!.SceneObject.ActiveSelf);
        Assert.True(_b.Scene.panelCanvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void A_tap_while_the_result_waits_opens_it_at_once()
    {
        var doc = Doc.FullRows().Fail().Build();
        _b.Play(doc, arena: false);
        _b.Scene.BigClick();
        _b.RunTo(0);
        Assert.False(_b.Scene.FailWindow!.ActiveSelf);
        _b.Scene.BigClick();
        Assert.True(_b.Scene.FailWindow.ActiveSelf);
        // No delayed call may stay pending after the tap, or the result would open a second time.
        Assert.False(_b.Scene.IsInvoking());
    }

    [Fact]
    public void A_campaign_battle_shows_both_generals_lines_before_action_zero_and_a_tap_skips_them()
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Win().Build();
        _b.Play(doc, arena: false);
        var s = _b.Scene;
        // The lines run on negative script time: the player's general speaks by -13 and the
        // enemy's has taken over by -6, each through its own audio source.
        Assert.Equal(-13.9f, s.time, 1);
        _b.RunTo(-13);
        Assert.True(s.PLMessage!.ActiveSelf && s.textPlstart!.ActiveSelf);
        Assert.Same(s.my![0]!.sound1, s.audioSource1!.Clip);
        Assert.True(s.audioSource1.IsPlaying);
        _b.RunTo(-6);
        Assert.True(s.DEMessage!.ActiveSelf);
        Assert.False(s.PLMessage.ActiveSelf);
        Assert.True(s.audioSource2!.IsPlaying);

        s.BigClick();
        Assert.False(s.DEMessage.ActiveSelf || s.textDestart!.ActiveSelf || s.audioSource2.IsPlaying);
        _b.H.Host.Step();
        Assert.Equal(0, s.actionID);
    }

    [Fact]
    public void With_acceleration_the_enemy_generals_opening_line_stays_silent()
    {
        var doc = Doc.FullRows().Win().Build();
        _b.Play(doc, arena: false);
        _b.Scene.AccelerateHandler();
        _b.RunTo(-6);
        Assert.True(_b.Scene.DEMessage!.ActiveSelf);
        Assert.False(_b.Scene.audioSource2!.IsPlaying);
    }

    /// <summary>
    /// The general's message stays up for the delay, 4 seconds for side 2 and 5.5 for side 1, and
    /// only then does the card leave its slot. Both sides speak through audioSource2 with the
    /// card's second sound.
    /// </summary>
    [Theory]
    [InlineData(2, 4f)]
    [InlineData(1, 5.5f)]
    public void In_a_campaign_a_fallen_general_speaks_before_the_card_goes(int side, float delay)
    {
        var doc = Doc.FullRows().Dead(side, 0).Win().Build();
        _b.Play(doc, arena: false);
        _b.Scene.BigClick();
        _b.RunTo(0);
        var general = _b.Card(side, 0);
        var message = side == 2 ? _b.Scene.DEMessage! : _b.Scene.PLMessage!;
        Assert.True(message.ActiveSelf);
        Assert.Same(general.sound2, _b.Scene.audioSource2!.Clip);
        _b.Seconds(delay - 0.2f);
        Assert.False(general.DeadMask!.SceneObject.ActiveSelf);
        _b.Seconds(0.4f);
        Assert.True(_b.Empty(side, 0));
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void In_an_arena_a_general_dies_at_once()
    {
        var doc = Doc.FullRows().Dead(2, 0).Win().Build();
        _b.Play(doc);
        var general = _b.Card(2, 0);
        // The slot empties at once, but the card object lives on under its death mask for a
        // moment. The last check relies on a card converting to false when it is gone.
        _b.RunTo(0);
        Assert.True(_b.Empty(2, 0));
        Assert.True(general.DeadMask!.SceneObject.ActiveSelf);
        _b.Seconds(0.6f);
        Assert.False(general);
    }

    [Fact]
    public void A_long_frame_plays_every_action_it_crosses()
    {
        var doc = Doc.FullRows()
            .Attack(1, 1, (2, 1, 2, 4, -1))
            .Dead(2, 2)
            .Attack(2, 1, (1, 1, 2, 3, -1))
            .Win().Build();
        _b.Play(doc);
        // Raises the cap on a frame's time so that the single three-second step is taken whole and
        // crosses all four actions.
        _b.H.Host.Loop.MaxDeltaTime = 3f;
        _b.H.Host.Step(1, 3f);
        Assert.False(_b.Scene.scriptActivate);
        Assert.Equal(4, _b.Card(2, 1).defenseText!.value);
        Assert.Equal(3, _b.Card(1, 1).defenseText!.value);
        Assert.True(_b.Empty(2, 5));
    }

    [Fact]
    public void A_script_without_a_result_stops_at_its_end()
    {
        var doc = Doc.FullRows().Attack(1, 1, (2, 1, 2, 4, -1)).Build();
        _b.Play(doc);
        _b.Seconds(2);
        Assert.False(_b.Scene.scriptActivate);
        Assert.False(_b.Scene.WinWindow!.ActiveSelf || _b.Scene.FailWindow!.ActiveSelf);
        Assert.Equal(4, _b.Card(2, 1).defenseText!.value);
    }

    /// <summary>
    /// The card is away from its slot 0.1 seconds in, about 0.2 of the action, and home again at
    /// 0.3 seconds, about 0.6, past the middle.
    /// </summary>
    [Theory]
    [InlineData(1, -1.7f)]
    [InlineData(2, 1.7f)]
    public void A_lunge_returns_the_actor_to_its_slot_by_the_middle_of_the_action(int side, float _)
    {
        var doc = Doc.FullRows().Attack(side, 2, (side == 1 ? 2 : 1, 2, 2, 9, -1)).Win().Build();
        _b.Play(doc);
        var actor = _b.Card(side, 2);
        var home = (side == 1 ? _b.Scene.cardPositions : _b.Scene.enemyPositions)[2].Position;
        _b.RunTo(0);
        _b.Seconds(0.1f);
        Assert.NotEqual(home.Y, actor.Transform.Position.Y, 2);
        _b.Seconds(0.2f);
        Assert.Equal(home.X, actor.Transform.Position.X, 3);
        Assert.Equal(home.Y, actor.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The battle is left only once neither window is up. With the reward open a tap closes just
    /// the banner, and with the reward hidden CloseFailWindow starts the fade, to Home from an
    /// arena and to Campaign otherwise.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_result_while_the_reward_shows_closes_only_that_window_and_then_the_scene_is_left(bool arena)
    {
        var doc = Doc.FullRows().Fail().Build();
        _b.Play(doc, arena);
        if (!arena)
            _b.Scene.BigClick();
        _b.RunTo(0);
        _b.Scene.BigClick();
        Assert.True(_b.Scene.FailWindow!.ActiveSelf);
        Assert.True(_b.Scene.rewardWindow!.SceneObject.ActiveSelf);

        _b.Scene.BigClick();
        Assert.False(_b.Scene.FailWindow.ActiveSelf);
        _b.H.Host.Step(3);
        Assert.Equal(BattleSceneLayout.SceneName, _b.H.Host.ActiveScene.Name);

        _b.Scene.rewardWindow.SceneObject.SetActive(false);
        _b.Scene.CloseFailWindow();
        Assert.True(_b.Scene.Dark!.SceneObject.ActiveSelf);
        _b.H.StepUntil(() => _b.H.Host.ActiveScene.Name != BattleSceneLayout.SceneName, "leaving the battle");
        Assert.Equal(arena ? SceneTable.Home : SceneTable.Campaign, _b.H.Host.ActiveScene.Name);
    }
}
