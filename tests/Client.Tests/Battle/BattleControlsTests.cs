/*
 * Exercises the battle's pointer and keyboard controls on prepared documents, then the face-off
 * and the deal in a battle from the server. BattleControlsTests builds a short document with Doc,
 * plays it on Board and steps frames or runs to a given action before acting, so the expected
 * numbers are known in advance. FaceOffTests uses BattleHarness instead and takes its expectations
 * from the model. Pausing works through the global Time.TimeScale, which is why those tests check
 * that it returns to 1.
 */
using System.Numerics;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The battle's controls beyond playback: card details, pause, skip, speed keys, and the deal.</summary>
[Collection(NetCollection.Name)]
public sealed class BattleControlsTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    SceneObject Details => _b.H.Host.Get("Battle/CardDetails");

    string Text(string path) => _b.H.Host.Get("Battle/CardDetails/" + path).GetComponent<Label>()!.Text;

    /// <summary>
    /// Asks for the card's point on the screen at the moment of the call, so it must be taken again
    /// for a card that has moved.
    /// </summary>
    Vector2 PointOf(CreatureCardViewUI card) => _b.H.Host.ScreenPointOf(card.SceneObject);

    [Fact]
    public void Hovering_a_card_shows_its_details_and_a_tap_there_still_reaches_the_board()
    {
        // In the attack's target, 2 and 3 are the side and slot and 7 is the health left. Card 4
        // of that side is not touched and keeps its 10.
        var doc = Doc.FullRows().Attack(1, 1, (2, 3, 2, 7, -1)).Win().Build();
        _b.Play(doc);
        var untouched = _b.Card(2, 4);
        _b.H.Host.MovePointer(PointOf(untouched));
        _b.H.Host.Step();
        Assert.True(Details.ActiveSelf);
        Assert.Same(untouched, _b.H.Host.Find<CardDetails>()!.shown);
        Assert.Equal(("2", "10", "Уровень 1"), (Text("Attack"), Text("Health"), Text("Level")));

        _b.RunTo(0);
        var hit = _b.Card(2, 3);
        _b.H.Host.MovePointer(PointOf(hit));
        _b.H.Host.Step();
        // The details carry the card's numbers as they are now.
        Assert.Same(hit, _b.H.Host.Find<CardDetails>()!.shown);
        Assert.Equal("7", Text("Health"));

        // A point at the left edge, away from the cards, so the hover ends and the details close.
        _b.H.Host.MovePointer(new Vector2(5, _b.H.Host.Loop.Camera.ScreenHeight / 2f));
        Assert.False(Details.ActiveSelf);

        // The result waits its delay; a tap over a card brings it at once, as a tap anywhere does.
        _b.RunTo(1);
        _b.H.Host.ClickAt(PointOf(_b.Card(1, 2)));
        Assert.True(_b.Scene.WinWindow!.ActiveSelf);
        _b.H.Host.Step();
        Assert.False(Details.ActiveSelf);
    }

    [Fact]
    public void A_right_click_pins_a_cards_details_after_the_pointer_leaves_it()
    {
        _b.Play(Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Win().Build());
        var general = _b.Card(1, 0);
        // Only the right button pins: the details stay on the general after the pointer has gone
        // to the corner, and the click does not bring the result as a tap would.
        _b.H.Host.ClickAt(PointOf(general), PointerButton.Right);
        _b.H.Host.MovePointer(new Vector2(5, 5));
        _b.H.Host.Step();
        Assert.True(Details.ActiveSelf);
        Assert.Same(general, _b.H.Host.Find<CardDetails>()!.shown);
        Assert.False(_b.Scene.WinWindow!.ActiveSelf);
    }

    [Fact]
    public void A_cards_details_name_the_abilities_its_level_has()
    {
        var type = new CardType
        {
            abilities =
            [
                new Ability { text = ["Ярость +%d", "Fury +%d", "Furia +%d"], values = [1, 2] },
                new Ability { text = ["Броня %d", "Armour %d", "Pancerz %d"], values = [3] },
            ],
        };
        // The second argument is the level, the third the language. Level 1 has no ability, level
        // 2 gives the first ability's value 1, and level 3 gives its value 2 plus the second
        // ability's 3, on a new line.
        Assert.Equal("", CardDetails.Abilities(type, 1, 1));
        Assert.Equal("Fury +1", CardDetails.Abilities(type, 2, 1));
        Assert.Equal("Furia +2\nPancerz 3", CardDetails.Abilities(type, 3, 2));
    }

    [Fact]
    public void Space_pauses_everything_and_a_second_space_or_a_tap_resumes()
    {
        _b.Play(Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Attack(2, 1, (1, 1, 2, 9, -1)).Win().Build());
        _b.Seconds(0.1f);
        _b.H.Host.PressKey(Key.Space);
        Assert.True(_b.Scene.onPause);
        Assert.True(_b.Scene.pauseMark!.ActiveSelf);
        // A full second of frames passes while paused, and the battle clock must stay exactly
        // where it was.
        var clock = _b.Scene.time;
        _b.Seconds(1);
        Assert.Equal(clock, _b.Scene.time);
        _b.H.Host.PressKey(Key.Space);
        Assert.False(_b.Scene.onPause || _b.Scene.pauseMark.ActiveSelf);
        _b.Seconds(0.1f);
        Assert.True(_b.Scene.time > clock);

        _b.H.Host.Click("Battle/Hud/PauseButton");
        Assert.True(_b.Scene.onPause);
        // While paused, a tap on the board only resumes.
        _b.Scene.BigClick();
        Assert.False(_b.Scene.onPause);
        Assert.Equal(1f, Time.TimeScale);

        // Asking to surrender, or leaving, lifts the pause: their windows and the fade run on the frame clock.
        _b.H.Host.PressKey(Key.Space);
        _b.Scene.SurrenderHandler();
        Assert.False(_b.Scene.onPause);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_b.Scene.SurrenderWindows!.ActiveSelf);
    }

    [Fact]
    public void Skipping_plays_every_action_at_once_and_shows_the_result()
    {
        // An attack on each side, a death and a buff, so skipping has to apply different kinds of
        // action and not just jump to the result window.
        var doc = Doc.FullRows()
            .Attack(1, 1, (2, 1, 2, 4, -1))
            .Dead(2, 2)
            .Attack(2, 1, (1, 1, 2, 3, -1))
            .Buff(1, 0, (1, 3, 5, 12, 2))
            .Fail().Build();
        _b.Play(doc);
        _b.H.Host.PressKey(Key.S);
        Assert.True(_b.Scene.FailWindow!.ActiveSelf);
        Assert.False(_b.Scene.scriptActivate);
        // Deaths fade out even when skipped, so the board is compared only after they have had
        // time to finish.
        _b.Seconds(0.6f);
        var expected = BoardOracle.Final(doc);
        for (int side = 0; side < 2; side++)
        {
            for (int slot = 0; slot < 6; slot++)
            {
                var view = (side == 0 ? _b.Scene.my! : _b.Scene.enemy!)[slot];
                // An empty slot gives null on both sides of the comparison, so a card left where
                // none belongs fails as clearly as wrong numbers.
                Assert.Equal(expected[side][slot], view is null ? null : new BoardOracle.Slot(view.cardID, view.attackText!.value, view.defenseText!.value));
                if (view is not null)
                    Assert.Equal((side == 0 ? _b.Scene.cardPositions : _b.Scene.enemyPositions)[slot].Position.X, view.Transform.Position.X, 3);
            }
        }
    }

    [Fact]
    public void F_steps_the_speed_and_the_control_shows_it()
    {
        _b.Play(Doc.FullRows().Win().Build());
        var label = _b.H.Host.Get("Battle/Hud/SpeedButton/Speed").GetComponent<Label>()!;
        Assert.Equal("1x", label.Text);
        _b.H.Host.PressKey(Key.F);
        // The speed and its label are compared together, so neither can change without the other:
        // 1, then 2, then 5.
        Assert.Equal((2, "2x"), (_b.Scene.speed, label.Text));
        _b.H.Host.PressKey(Key.F);
        Assert.Equal((5, "5x"), (_b.Scene.speed, label.Text));
    }
}

/// <summary>The face-off and the deal in the game against the in-process server.</summary>
[Collection(NetCollection.Name)]
public sealed class FaceOffTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_face_off_names_both_sides_the_rows_are_labelled_and_the_cards_are_dealt()
    {
        _h.StartUp();
        _h.EnterBattle();
        var scene = _h.Scene;
        _h.StepUntil(() => scene.leaders_created, "the face-off");
        _h.Host.Step();
        string Text(string path) => _h.Host.Get(path).GetComponent<Label>()!.Text;
        var model = _h.Model;
        // Index 1 is the enemy's side and its slot 0 holds the general, whose title serves as the
        // opponent's name.
        var enemyGeneral = model.battleScript!.disposition![1][0].id;
        Assert.Equal(PlayerName.Shown(model, model.user!.name), Text("Battle/FaceOff/ClipBack/Clip/MyName"));
        // The expected name comes from the same function the screen may use, so two empty strings
        // would match; this rules that out.
        Assert.NotEqual("", Text("Battle/FaceOff/ClipBack/Clip/MyName"));
        var titles = model.rules.cardTypes![enemyGeneral].title;
        // The language is held within the titles present: with two titles, language 2 uses index
        // 1, the last one.
        Assert.Equal(titles[Math.Clamp(model.user.lang, 0, titles.Length - 1)], Text("Battle/FaceOff/ClipBack/Clip/TheirName"));
        Assert.NotEqual("", Text("Battle/FaceOff/ClipBack/Clip/TheirName"));
        Assert.Equal("VS", Text("Battle/FaceOff/ClipBack/Clip/VS"));
        Assert.Equal(("Вы", "Противник"), (Text("Battle/Field/MyRowLabel"), Text("Battle/Field/TheirRowLabel")));

        _h.StepUntil(() => scene.scriptActivate, "the board");
        var card = scene.my![1]!;
        var place = scene.cardPositions[1].Position;
        _h.Host.Step(3);
        Assert.True(scene.dealing);
        // No action has begun: playback waits at -1 until the cards are dealt.
        Assert.Equal(-1, scene.actionID);
        // During the deal a card is either still away from its place or not shown yet, and both
        // count as not dealt.
        Assert.True(Vector3.Distance(card.Transform.Position, place) > 0.1f || !card.SceneObject.ActiveSelf);
        _h.StepUntil(() => !scene.dealing, "the deal");
        // After the deal the card lies within a thousandth of its place at its full scale, and its
        // shadow has arrived with it.
        Assert.True(Vector3.Distance(card.Transform.Position, place) < 1e-3f);
        Assert.Equal(scene.cardScale, card.Transform.LocalScale);
        Assert.True(Vector3.Distance(card.shadow!.Transform.Position, place) < 1e-3f);
    }
}
