/*
 * Plays short scripted battles on a Board and inspects the change numbers while the actions run. A
 * test builds its document with Doc and calls Play first, because that sets Scene and waits for
 * the deal to end; RunTo and Seconds then move the clock. RunTo stops on the frame where the
 * action number is reached, so later waits count from that action's start. Drawing order is judged
 * by places in the scene tree, and attachment by the distance between a change and its badge.
 */
using System.Numerics;
using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The floating changes of attack and health: above every card, held to their badge, gone with their card.</summary>
[Collection(NetCollection.Name)]
public sealed class ChangeNumberTests : IDisposable
{
    readonly Board _b = new();

    public void Dispose() => _b.Dispose();

    static int DrawIndex(SceneObject o)
    {
        // The depth-first order the board is drawn in: a later object is drawn above an earlier one.
        var path = new List<int>();
        for (var t = o.Transform; t.Parent is not null; t = t.Parent)
            path.Insert(0, t.GetSiblingIndex());
        // The sibling indexes are read as digits in base 64, outermost first: index 1 and then 3
        // gives 1 * 64 + 3 = 67. Each level has room for 64 siblings.
        return path.Aggregate(0, (acc, i) => acc * 64 + i);
    }

    static float Gap(DigiFontUI change, DigiFontUI badge) => Vector3.Distance(change.Transform.Position, badge.Transform.Position);

    [Fact]
    public void The_changes_are_drawn_above_every_card_the_attacker_included()
    {
        // An effect is (deck, slot, attack, health, icon) and sets values. The victim goes from 10
        // health to 7, hence "-3" below; the attacker drops in both attack and health, so both of
        // its changes run.
        var doc = Doc.FullRows().Attack(1, 2, (2, 2, 2, 7, -1), (1, 2, 1, 9, -1)).Win().Build();
        _b.Play(doc);
        _b.RunTo(0);
        _b.Seconds(0.12f);
        var attacker = _b.Card(1, 2);
        var victim = _b.Card(2, 2);
        Assert.True(victim.hpModifier!.fadeout && attacker.hpModifier!.fadeout);
        foreach (var change in new[] { victim.hpModifier, attacker.hpModifier, attacker.attackModifier! })
        {
            var above = DrawIndex(change.SceneObject);
            foreach (var card in _b.H.Host.FindAll<CreatureCardViewUI>(includeInactive: false).Where(c => c.SceneObject.Name == "card"))
                Assert.True(above > DrawIndex(card.SceneObject), $"{change.SceneObject.Path} under {card.SceneObject.Path}");
        }
        Assert.True(victim.hpModifier.outline.Count >= 4);
        Assert.All(victim.hpModifier.outline, o => Assert.Equal("-3", o.Text));
        Assert.True(victim.hpModifier.text!.FontSize >= 60);
    }

    [Fact]
    public void A_change_moves_with_its_card_through_the_lunge_and_the_close_up_and_a_generals_stays_on_its_badge()
    {
        // The death in enemy slot 2 makes the card from slot 3 close up into it. The last attack
        // then takes my general from 10 health to 6, which gives the "-4" below.
        var doc = Doc.FullRows()
            .Attack(1, 3, (2, 3, 2, 8, -1), (1, 3, 1, 9, -1))
            .Dead(2, 2)
            .Attack(2, 0, (1, 0, 2, 6, -1), (2, 0, 1, 9, -1))
            .Win().Build();
        _b.Play(doc);
        // The cards are picked up before any action runs, because a slot may hold another card
        // later.
        var attacker = _b.Card(1, 3);
        var moving = _b.Card(2, 3);
        var myGeneral = _b.Card(1, 0);
        _b.RunTo(0);
        var gap = Gap(attacker.hpModifier!, attacker.defenseText!);
        for (int i = 0; i < 20; i++)
        {
            _b.H.Host.Step();
            Assert.Equal(gap, Gap(attacker.hpModifier!, attacker.defenseText!), 3);
        }
        _b.RunTo(1);
        _b.Seconds(0.4f);
        Assert.Same(moving, _b.Card(2, 2));
        // One gap, measured on the attacker, serves for all three cards, so the distance must be
        // the same on either side and for a general.
        Assert.Equal(gap, Gap(moving.hpModifier!, moving.defenseText!), 3);
        _b.RunTo(2);
        _b.H.Host.Step();
        // A general shows its health in the attack corner, and its change there too.
        Assert.Equal("-4", myGeneral.hpModifier!.text!.Text);
        Assert.Equal(gap, Gap(myGeneral.hpModifier, myGeneral.defenseText!), 3);
        Assert.True(Vector3.Distance(myGeneral.defenseText!.Transform.Position, myGeneral.attackText!.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_dead_cards_changes_go_with_it()
    {
        var doc = Doc.FullRows().Attack(1, 2, (2, 2, 2, 0, -1)).Dead(2, 2).Win().Build();
        _b.Play(doc);
        var victim = _b.Card(2, 2);
        // The changes are fetched while the victim lives; after its death, slot 2 belongs to the
        // card that closed up.
        var changes = new[] { victim.hpModifier!.SceneObject, victim.attackModifier!.SceneObject };
        _b.RunTo(1);
        _b.Seconds(1);
        Assert.False(victim);
        Assert.All(changes, c => Assert.True(c.IsDestroyed));
        // No follower may be left behind pointing at a missing or destroyed card.
        Assert.DoesNotContain(_b.H.Host.FindAll<BadgeFollower>(), f => f.card is null || !f.card);
    }
}
