/*
 * Tests the battle engine by running whole fights and reading the steps it returns. Random armies
 * are fought over many seeds and replayed on a ClientBoard, which reports any step that does not
 * fit the cards standing at that moment. Smaller tests use fixed armies to pin down the closing up
 * after a death, three defensive abilities, repeatable results and a missing general. Sides are
 * numbered 1 for the player and 2 for the enemy in the steps, but 0 and 1 in the board's array.
 */
using Brigade.Server.Battles;

namespace Brigade.Server.Tests.Battles;

public sealed class BattleEngineTests
{
    /// <summary>
    /// None is left out because MakeFighter draws from this list and each drawn entry should be a
    /// real ability.
    /// </summary>
    private static readonly AbilityKind[] Kinds = Enum.GetValues<AbilityKind>().Where(k => k != AbilityKind.None).ToArray();

    /// <summary>A random army: a general in slot 0 and some cards, possibly with gaps, with random abilities.</summary>
    private static CardInBattle?[] Army(BattleRandom rng, int typeBase)
    {
        var army = new CardInBattle?[6];
        army[0] = MakeFighter(rng, typeBase, generalHp: true);
        for (var i = 1; i < 6; i++)
            if (rng.Next(5) != 0)
                army[i] = MakeFighter(rng, typeBase + 1 + rng.Next(5), generalHp: false);
        return army;
    }

    /// <summary>
    /// Draws up to two abilities with values from 1 to 40, which may repeat a kind. Attack is 0 to
    /// 6; health is 1 to 12 for a card and 15 to 26 for a general. The order of the draws is part
    /// of the result: changing it gives other armies for the same seed.
    /// </summary>
    private static CardInBattle MakeFighter(BattleRandom rng, int type, bool generalHp)
    {
        var abilities = new List<CardAbility>();
        for (var k = rng.Next(3); k > 0; k--)
            abilities.Add(new CardAbility(Kinds[rng.Next(Kinds.Length)], 1 + rng.Next(40)));
        return new CardInBattle(type, 1 + rng.Next(3), rng.Next(2), rng.Next(7), (generalHp ? 15 : 1) + rng.Next(12), abilities);
    }

    /// <summary>
    /// Starts a board from the same arrays that were fought with. It runs after Fight, so it relies
    /// on Fight leaving the attack and health of the input cards as they were.
    /// </summary>
    private static ClientBoard Replay(CardInBattle?[] player, CardInBattle?[] enemy, BattleOutcome outcome)
    {
        static (int, int, int)? Start(CardInBattle? f) => f is null ? null : (f.TypeId, f.Attack, f.Hp);
        var board = new ClientBoard(player.Select(Start).ToList(), enemy.Select(Start).ToList());
        board.Play(outcome.Steps.Select(s => (s.Action, s.ActorSide, s.ActorSlot,
            (IReadOnlyList<(int, int, int, int, int)>)s.Effects.Select(e => (e.Side, e.Slot, e.Attack, e.Hp, e.Icon)).ToList())).ToList());
        return board;
    }

    [Fact]
    public void Every_battle_reads_cleanly_on_the_client_board_and_ends_in_its_result()
    {
        var engine = new BattleEngine();
        var wins = 0;
        for (ulong seed = 1; seed <= 3000; seed++)
        {
            // The armies come from their own generator, while the fight is seeded with the plain
            // seed; a failure can be repeated from the seed in its message.
            var rng = new BattleRandom(seed * 7919);
            var player = Army(rng, 0);
            var enemy = Army(rng, 6);
            var outcome = engine.Fight(player, enemy, seed);
            var board = Replay(player, enemy, outcome);

            Assert.True(board.Faults.Count == 0, $"seed {seed}: {string.Join("; ", board.Faults)}");
            Assert.Equal(outcome.PlayerWon ? BattleStep.Win : BattleStep.Fail, board.Result);
            // Whoever lost by a fallen general has an empty slot 0; a battle that ran out of rounds keeps both.
            if (outcome.Rounds < BattleEngine.MaxRounds)
                Assert.Null(board.Sides[outcome.PlayerWon ? 1 : 0][0]);
            // Nothing on the board is left standing with no health.
            Assert.All(board.Sides.SelectMany(s => s).OfType<ClientBoard.Card>(), c => Assert.True(c.Hp > 0, $"seed {seed}: card left at {c.Hp}"));
            if (outcome.PlayerWon)
                wins++;
        }
        // Random armies of equal strength: both sides must win a fair share, or the engine favours one.
        Assert.InRange(wins, 600, 2400);
    }

    [Fact]
    public void Same_seed_same_battle_and_other_seeds_differ()
    {
        var rng = new BattleRandom(42);
        var player = Army(rng, 0);
        var enemy = Army(rng, 6);
        var engine = new BattleEngine();
        // Flattens a battle into one string, so that two fights can be compared step by step and
        // effect by effect.
        static string Text(BattleOutcome o) => string.Join("|", o.Steps.Select(s => $"{s.Action},{s.ActorSide},{s.ActorSlot}:" + string.Join(";", s.Effects)));

        var first = Text(engine.Fight(player, enemy, 5));
        Assert.Equal(first, Text(engine.Fight(player, enemy, 5)));
        // Some neighbouring seeds may give the same battle, so one difference among seeds 6 to 25
        // is enough.
        Assert.Contains(Enumerable.Range(6, 20), s => Text(engine.Fight(player, enemy, (ulong)s)) != first);
    }

    [Fact]
    public void A_death_in_the_middle_closes_the_army_up_and_later_slots_follow_it()
    {
        // The enemy's slot 2 card dies at the first blow; the cards behind it then sit one slot further left.
        static CardInBattle Plain(int type, int attack, int hp, params CardAbility[] a) => new(type, 1, 0, attack, hp, a);
        // The enemy has no attack, so the attacker keeps its place, and the empty slot 1 on the
        // player's side stays open because nobody there dies.
        var player = new CardInBattle?[] { Plain(0, 0, 50), null, Plain(1, 9, 50), null, null, null };
        var enemy = new CardInBattle?[]
        {
            Plain(6, 0, 50), Plain(7, 0, 5), Plain(8, 0, 5, new CardAbility(AbilityKind.Vengeance, 3)), Plain(9, 0, 5), Plain(10, 0, 5), null,
        };
        var steps = new BattleEngine().Fight(player, enemy, 1).Steps.ToList();

        var attack = steps.First(s => s.Action == BattleStep.Attack);
        Assert.Equal((1, 2), (attack.ActorSide, attack.ActorSlot));
        Assert.Equal((2, 2, 0, -1), (attack.Effects[0].Side, attack.Effects[0].Slot, attack.Effects[0].Attack, attack.Effects[0].Icon));
        // An attack of 9 deals 8 to 10. Health is reported below zero, here -5 to -3, and not cut
        // off at 0.
        Assert.InRange(attack.Effects[0].Hp, 5 - 10, 5 - 8);
        var death = steps[steps.IndexOf(attack) + 1];
        Assert.Equal((BattleStep.Dead, 2, 2), (death.Action, death.ActorSide, death.ActorSlot));
        // Vengeance lands on the survivors at their closed-up slots: general 0, then 1, 2 (was 3), 3 (was 4).
        Assert.Equal([0, 1, 2, 3], death.Effects.Select(e => e.Slot).ToArray());
        // The survivors had attack 0, so Vengeance 3 brings each to 3; effects carry the new
        // value, not the change.
        Assert.All(death.Effects, e => Assert.Equal(3, e.Attack));
        // The next blow of the same attacker, still in slot 2, falls on the card that moved into slot 2.
        var next = steps.Skip(steps.IndexOf(death) + 1).First(s => s.Action == BattleStep.Attack && s.ActorSide == 1 && s.ActorSlot == 2);
        Assert.Equal((2, 2), (next.Effects[0].Side, next.Effects[0].Slot));
    }

    [Theory]
    [InlineData(AbilityKind.Armor, 2)]
    [InlineData(AbilityKind.Counter, 2)]
    [InlineData(AbilityKind.Rage, 3)]
    public void Defensive_abilities_change_the_first_blow(AbilityKind kind, int value)
    {
        static BattleStep FirstBlow(CardAbility[] abilities, ulong seed)
        {
            var player = new CardInBattle?[] { new(0, 1, 0, 6, 30, []), null, null, null, null, null };
            var enemy = new CardInBattle?[] { new(6, 1, 0, 0, 20, abilities), null, null, null, null, null };
            // With an enemy of no attack the player always strikes first, whoever starts.
            return new BattleEngine().Fight(player, enemy, seed).Steps.First(s => s.Action == BattleStep.Attack);
        }

        for (ulong seed = 1; seed <= 20; seed++)
        {
            // Both fights use the same seed, so the blow rolls the same damage and any difference
            // comes from the ability.
            var plain = FirstBlow([], seed);
            var with = FirstBlow([new CardAbility(kind, value)], seed);
            Assert.Single(plain.Effects);
            // An attack of 6 deals 5 to 7 damage to the 20 health.
            Assert.InRange(20 - plain.Effects[0].Hp, 5, 7);
            switch (kind)
            {
                case AbilityKind.Armor:
                    // For example, a roll of 6 leaves 14 without armor and 16 with armor 2.
                    Assert.Equal(plain.Effects[0].Hp + value, with.Effects[0].Hp);
                    Assert.Equal((int)AbilityKind.Armor, with.Effects[0].Icon);
                    break;
                case AbilityKind.Counter:
                    Assert.Equal(plain.Effects[0], with.Effects[0]);
                    // The attacker takes the counter value itself: 30 - 2 = 28 health, with its
                    // attack still 6.
                    Assert.Equal(new BattleEffect(1, 0, 6, 30 - value, (int)AbilityKind.Counter), with.Effects[1]);
                    break;
                case AbilityKind.Rage:
                    // Rage raises the struck card's attack from 0 to 3 and leaves the damage as it
                    // was.
                    Assert.Equal(new BattleEffect(2, 0, value, plain.Effects[0].Hp, (int)AbilityKind.Rage), with.Effects[0]);
                    break;
            }
        }
    }

    [Fact]
    public void A_missing_general_loses_at_once()
    {
        // The player's six slots are all empty, so the fight must consist of the Fail step alone,
        // with no attack before it.
        var army = new CardInBattle?[] { new(0, 1, 0, 3, 20, []), null, null, null, null, null };
        var outcome = new BattleEngine().Fight(new CardInBattle?[6], army, 9);
        Assert.Equal([BattleStep.Fail], outcome.Steps.Select(s => s.Action).ToArray());
        Assert.False(outcome.PlayerWon);
    }
}
