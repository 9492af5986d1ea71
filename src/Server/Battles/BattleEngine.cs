/*
 * Runs one battle to its end and returns its steps with the closing totals. Fight sets up a board
 * of two rows, lets Rally act once per card, then gives the sides turns in which each living card
 * may Heal and then Strike. Strike changes the fighters, writes its step and only then has Bury
 * take out the dead, because Locate finds a card only while it is on the board. Board, steps and
 * random source are passed from method to method and the engine keeps none of them, so equal
 * armies and seed give equal steps.
 */
namespace Brigade.Server.Battles;

/// <summary>
/// Fights two armies of six slots (slot 0 the general) and writes the action list in the order the client
/// plays it. The board here is kept exactly as the client keeps it: effects carry new values, a dead card
/// leaves its slot and the survivors of its side close up to the left, so every slot number written
/// refers to the board as the client sees it at that moment.
/// </summary>
public sealed class BattleEngine
{
    public const int Slots = 6;
    /// <summary>
    /// Bounds battles that would never end by themselves, such as two sides whose cards all have
    /// attack 0.
    /// </summary>
    public const int MaxRounds = 40;

    /// <summary>
    /// A card's changing state during one battle. Attack and Hp move while Card and MaxHp stay
    /// fixed, and fighters are told apart by reference, since two cards of a side may have the same
    /// type and values.
    /// </summary>
    private sealed class Fighter(CardInBattle card)
    {
        public readonly CardInBattle Card = card;
        public int Attack = Math.Max(0, card.Attack);
        /// <summary>
        /// Health of 0 or less enters as 1, so that no card starts dead; the dead are cleared away
        /// only after a strike.
        /// </summary>
        public int Hp = Math.Max(1, card.Hp);
        public readonly int MaxHp = Math.Max(1, card.Hp);
        public bool Alive => Hp > 0;

        /// <summary>
        /// Abilities of the same kind add up, so Armor 2 and Armor 3 work as Armor 5. Callers take
        /// a sum of 0 or less as not having the ability.
        /// </summary>
        public int Value(AbilityKind kind)
        {
            var sum = 0;
            foreach (var a in Card.Abilities)
                if (a.Kind == kind)
                    sum += a.Value;
            return sum;
        }

        /// <summary>
        /// Asks for presence whatever the value: a Sniper of value 0 adds no damage but still aims
        /// at the general.
        /// </summary>
        public bool Has(AbilityKind kind)
        {
            foreach (var a in Card.Abilities)
                if (a.Kind == kind)
                    return true;
            return false;
        }
    }

    /// <summary>Effects of one action: one entry per card with its final values, first-touched first.</summary>
    private sealed class EffectList(Fighter?[][] board)
    {
        private readonly List<(Fighter Card, int Icon)> _items = [];

        public void Touch(Fighter card, int icon)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (ReferenceEquals(_items[i].Card, card))
                {
                    // A later positive icon replaces the earlier one, while -1 leaves it. A target
                    // that showed Armor (3) and then gains attack by Rage ends with 7.
                    if (icon > 0)
                        _items[i] = (card, icon);
                    return;
                }
            }
            _items.Add((card, icon));
        }

        public int Count => _items.Count;

        /// <summary>
        /// Reads slots and values at the moment of the call, so it must run after the action's last
        /// change and before Bury removes a touched card.
        /// </summary>
        public List<BattleEffect> Build()
        {
            var list = new List<BattleEffect>(_items.Count);
            foreach (var (card, icon) in _items)
            {
                var (side, slot) = Locate(board, card);
                // Rows are numbered 0 and 1 on the board but 1 and 2 in the written steps.
                list.Add(new BattleEffect(side + 1, slot, card.Attack, card.Hp, icon));
            }
            return list;
        }
    }

    /// <summary>Fights the battle. Either side may have empty slots (null); a missing general is an immediate loss of that side.</summary>
    public BattleOutcome Fight(IReadOnlyList<CardInBattle?> player, IReadOnlyList<CardInBattle?> enemy, ulong seed)
    {
        // Dodge rolls, blows and the choice of the first side all draw from this one sequence, so
        // adding, dropping or moving a draw changes the battles that existing seeds give.
        var rng = new BattleRandom(seed);
        var board = new Fighter?[2][];
        for (var s = 0; s < 2; s++)
        {
            var army = s == 0 ? player : enemy;
            board[s] = new Fighter?[Slots];
            for (var i = 0; i < Slots && i < army.Count; i++)
                board[s][i] = army[i] is { } card ? new Fighter(card) : null;
        }
        var steps = new List<BattleStep>();
        var generalStart = board[0][0]?.MaxHp ?? 0;
        var armyStart = CountArmy(board[0]);
        var rounds = 0;
        // With a general missing at the start, both loops are skipped and the list holds only the
        // closing win or fail, with 0 rounds.
        int? winner = Finished(board);

        if (winner is null)
        {
            for (var s = 0; s < 2; s++)
                foreach (var card in Snapshot(board[s]))
                    Rally(board, s, card, steps);

            var first = rng.Next(2);
            while (winner is null && rounds < MaxRounds)
            {
                rounds++;
                for (var t = 0; t < 2 && winner is null; t++)
                {
                    // With first = 1 the turns go 1, 0 in each round; the starting side is drawn
                    // once and kept for the whole battle.
                    var side = (first + t) % 2;
                    // Works on a copy because Bury shifts the row. If the card in slot 2 dies by a
                    // Counter, the one in slot 3 moves to 2, and a loop over the row itself would
                    // pass it by.
                    foreach (var card in Snapshot(board[side]))
                    {
                        if (!card.Alive || !IsOnBoard(board, card))
                            continue;
                        Heal(board, side, card, steps);
                        // A card without attack may still heal, but it draws no random number and
                        // writes no attack.
                        if (card.Attack > 0)
                        {
                            Strike(board, side, card, rng, steps);
                            // Checked after each strike, so no card acts once a general has
                            // fallen.
                            winner = Finished(board);
                            if (winner is not null)
                                break;
                        }
                    }
                }
            }
            // A battle that runs out of rounds goes to the side with more health left; a tie is the player's loss.
            winner ??= TotalHp(board[0]) > TotalHp(board[1]) ? 0 : 1;
        }

        var playerWon = winner == 0;
        steps.Add(new BattleStep(playerWon ? BattleStep.Win : BattleStep.Fail, 1, 0, []));
        // The general is left out of the army count on both sides of the subtraction, so losing
        // only the general gives 0 cards lost.
        return new BattleOutcome(steps, playerWon, board[0][0]?.Hp ?? 0, generalStart, armyStart - CountArmy(board[0]), rounds);
    }

    private static List<Fighter> Snapshot(Fighter?[] row)
    {
        var list = new List<Fighter>(Slots);
        foreach (var f in row)
            if (f is not null)
                list.Add(f);
        return list;
    }

    /// <summary>
    /// Starts at slot 1 because slot 0 is the general's.
    /// </summary>
    private static int CountArmy(Fighter?[] row)
    {
        var n = 0;
        for (var i = 1; i < Slots; i++)
            if (row[i] is not null)
                n++;
        return n;
    }

    private static int TotalHp(Fighter?[] row) => row.Sum(f => f?.Hp ?? 0);

    /// <summary>The losing side's general is gone: 0 the player won, 1 the enemy won.</summary>
    private static int? Finished(Fighter?[][] board)
    {
        // The player's side is looked at first, so if both generals are missing from the start the
        // enemy wins.
        if (board[0][0] is null)
            return 1;
        if (board[1][0] is null)
            return 0;
        return null;
    }

    private static bool IsOnBoard(Fighter?[][] board, Fighter card)
    {
        foreach (var row in board)
            foreach (var f in row)
                if (ReferenceEquals(f, card))
                    return true;
        return false;
    }

    private static (int Side, int Slot) Locate(Fighter?[][] board, Fighter card)
    {
        for (var s = 0; s < 2; s++)
            for (var i = 0; i < Slots; i++)
                if (ReferenceEquals(board[s][i], card))
                    return (s, i);
        // Reached only when a caller asks for a card after it was buried, which means the order of
        // steps was broken.
        throw new InvalidOperationException("card is not on the board");
    }

    private static void Rally(Fighter?[][] board, int side, Fighter card, List<BattleStep> steps)
    {
        var bonus = card.Value(AbilityKind.Rally);
        if (bonus <= 0)
            return;
        var effects = new EffectList(board);
        foreach (var ally in board[side])
        {
            if (ally is null || ReferenceEquals(ally, card) || !ally.Alive)
                continue;
            ally.Attack += bonus;
            effects.Touch(ally, (int)AbilityKind.Rally);
        }
        // A card with nobody to strengthen writes no step.
        if (effects.Count > 0)
            steps.Add(new BattleStep(BattleStep.Buff, side + 1, Locate(board, card).Slot, effects.Build()));
    }

    private static void Heal(Fighter?[][] board, int side, Fighter card, List<BattleStep> steps)
    {
        var amount = card.Value(AbilityKind.Heal);
        if (amount <= 0)
            return;
        Fighter? weakest = null;
        foreach (var ally in board[side])
        {
            if (ally is null || ReferenceEquals(ally, card) || !ally.Alive || ally.Hp >= ally.MaxHp)
                continue;
            // Picks by health missing, not health left: 10 of 30 (20 missing) goes before 5 of 8
            // (3 missing). On a tie the lower slot stays chosen.
            if (weakest is null || ally.MaxHp - ally.Hp > weakest.MaxHp - weakest.Hp)
                weakest = ally;
        }
        if (weakest is null)
            return;
        weakest.Hp = Math.Min(weakest.MaxHp, weakest.Hp + amount);
        var effects = new EffectList(board);
        effects.Touch(weakest, (int)AbilityKind.Heal);
        steps.Add(new BattleStep(BattleStep.Buff, side + 1, Locate(board, card).Slot, effects.Build()));
    }

    /// <summary>
    /// Takes the hit off the target's health and tells which icon explains it, -1 for a plain hit.
    /// Dodge is tried before Armor, and a dodged hit changes nothing.
    /// </summary>
    private static int Damage(Fighter target, int amount, BattleRandom rng, out int icon)
    {
        icon = -1;
        var dodge = target.Value(AbilityKind.Dodge);
        // The roll is 0 to 99, so 30 dodges on 0 to 29 and 100 or more dodges every time. Without
        // Dodge no number is drawn.
        if (dodge > 0 && rng.Next(100) < dodge)
        {
            icon = (int)AbilityKind.Dodge;
            return 0;
        }
        var armor = target.Value(AbilityKind.Armor);
        if (armor > 0)
        {
            icon = (int)AbilityKind.Armor;
            // A hit of 7 against Armor 3 takes 4; against Armor 10 it takes 0 and never heals.
            amount = Math.Max(0, amount - armor);
        }
        target.Hp -= amount;
        return amount;
    }

    private static void Strike(Fighter?[][] board, int side, Fighter actor, BattleRandom rng, List<BattleStep> steps)
    {
        var other = 1 - side;
        var actorSlot = Locate(board, actor).Slot;
        // The target is the card facing the actor in the same slot, or the general when that slot
        // is empty or the actor is a Sniper.
        var targetSlot = actor.Has(AbilityKind.Sniper) || board[other][actorSlot] is null ? 0 : actorSlot;
        // The general is sure to be there, since Fight stops as soon as either one is gone.
        var target = board[other][targetSlot]!;
        var effects = new EffectList(board);

        // A blow lands one point harder or softer than the card's attack, so equal armies do not always end alike.
        var blow = actor.Attack + rng.Next(3) - 1 + (targetSlot == 0 ? actor.Value(AbilityKind.Sniper) : 0);
        Damage(target, Math.Max(0, blow), rng, out var hitIcon);
        effects.Touch(target, hitIcon);

        var splash = actor.Value(AbilityKind.Volley);
        if (splash > 0)
        {
            foreach (var n in new[] { targetSlot - 1, targetSlot + 1 })
            {
                // The general never takes splash. A blow on slot 1 splashes only slot 2, and one
                // on the general only slot 1.
                if (n < 1 || n >= Slots || board[other][n] is not { Alive: true } near)
                    continue;
                Damage(near, splash, rng, out _);
                effects.Touch(near, (int)AbilityKind.Volley);
            }
        }

        if (target.Alive)
        {
            var rage = target.Value(AbilityKind.Rage);
            if (rage > 0)
            {
                target.Attack += rage;
                effects.Touch(target, (int)AbilityKind.Rage);
            }
            var counter = target.Value(AbilityKind.Counter);
            if (counter > 0)
            {
                // Counter damage comes straight off the attacker's health; its own Armor and Dodge
                // are not asked.
                actor.Hp -= counter;
                effects.Touch(actor, (int)AbilityKind.Counter);
            }
        }

        var drain = actor.Value(AbilityKind.Drain);
        // Comes after Counter, so an attacker killed by the answer cannot drain itself back to
        // life.
        if (drain > 0 && actor.Alive && actor.Hp < actor.MaxHp)
        {
            actor.Hp = Math.Min(actor.MaxHp, actor.Hp + drain);
            effects.Touch(actor, (int)AbilityKind.Drain);
        }

        // Built before the burials, because the target or the actor may be dead by now and must
        // still be found in its slot.
        steps.Add(new BattleStep(BattleStep.Attack, side + 1, actorSlot, effects.Build()));
        Bury(board, other, steps);
        Bury(board, side, steps);
    }

    /// <summary>Writes a DEAD for each fallen card of the side, closing the side up after each one.</summary>
    private static void Bury(Fighter?[][] board, int side, List<BattleStep> steps)
    {
        while (true)
        {
            var slot = -1;
            // Army cards first, the general last, so a fallen general ends the list of deaths.
            for (var i = 1; i < Slots && slot < 0; i++)
                if (board[side][i] is { Alive: false })
                    slot = i;
            if (slot < 0 && board[side][0] is { Alive: false })
                slot = 0;
            if (slot < 0)
                return;

            var dead = board[side][slot]!;
            board[side][slot] = null;
            // Closing up before the effects are built makes them use the new slots, while the step
            // itself names the slot the card died in. With slots 2 and 4 dead, the steps say 2 and
            // then 3.
            CloseUp(board[side]);

            var effects = new EffectList(board);
            var vengeance = dead.Value(AbilityKind.Vengeance);
            if (vengeance > 0)
            {
                foreach (var ally in board[side])
                {
                    // Skips cards that are dead but not yet buried; a living general gains the
                    // attack too.
                    if (ally is not { Alive: true })
                        continue;
                    ally.Attack += vengeance;
                    effects.Touch(ally, (int)AbilityKind.Vengeance);
                }
            }
            steps.Add(new BattleStep(BattleStep.Dead, side + 1, slot, effects.Build()));
        }
    }

    /// <summary>The survivors of the army move left over empty slots; the general's slot 0 never moves.</summary>
    private static void CloseUp(Fighter?[] row)
    {
        // The next slot to fill. With cards in 1, 3 and 5, the one in 3 goes to 2 and the one in 5
        // to 3.
        var j = 1;
        for (var i = 1; i < Slots; i++)
        {
            if (row[i] is null)
                continue;
            // A card already in place must be left alone, or the clearing below would erase it.
            if (i != j)
            {
                row[j] = row[i];
                row[i] = null;
            }
            j++;
        }
    }
}
