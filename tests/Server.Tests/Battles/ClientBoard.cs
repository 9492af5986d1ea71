/*
 * Plays battle steps on two rows of six slots and collects what does not fit, instead of throwing.
 * The constructor sets the starting cards, Play walks through the actions in order, and the caller
 * then reads Faults, Result and the cards left in Sides. Occupied guards each slot that is read or
 * written, Apply sets values and CloseUp moves cards after a death. A board holds the state of one
 * battle, so each replay needs a new one.
 */
using Brigade.Server.Battles;

namespace Brigade.Server.Tests.Battles;

/// <summary>
/// Replays an action list the way the client's board reads it: effects set new values on the slot they
/// name, a DEAD empties its slot and closes the side's army up to the left before its own effects apply.
/// Every slot that an action names must hold a card at that moment; anything else is reported.
/// </summary>
internal sealed class ClientBoard
{
    public sealed class Card(int id, int attack, int hp)
    {
        public int Id = id;
        public int Attack = attack;
        public int Hp = hp;
    }

    public readonly Card?[][] Sides = [new Card?[6], new Card?[6]];
    public readonly List<string> Faults = [];
    /// <summary>
    /// Null until a win or fail action has been read, then that action's code, 3 or 4.
    /// </summary>
    public int? Result;

    public ClientBoard(IReadOnlyList<(int Id, int Attack, int Hp)?> player, IReadOnlyList<(int Id, int Attack, int Hp)?> enemy)
    {
        // Lists shorter than six leave the remaining slots empty; entries past the sixth are
        // ignored.
        for (var i = 0; i < 6; i++)
        {
            Sides[0][i] = i < player.Count && player[i] is { } p ? new Card(p.Id, p.Attack, p.Hp) : null;
            Sides[1][i] = i < enemy.Count && enemy[i] is { } e ? new Card(e.Id, e.Attack, e.Hp) : null;
        }
    }

    /// <summary>
    /// Deck 2 is the enemy; any other number lands on the player's row, which is why an attack
    /// checks its deck number separately.
    /// </summary>
    private static int SideIndex(int deck) => deck == 2 ? 1 : 0;

    public void Play(IReadOnlyList<(int Action, int ActorDeck, int ActorId, IReadOnlyList<(int Deck, int Id, int Attack, int Hp, int Icon)> Effects)> actions)
    {
        for (var n = 0; n < actions.Count; n++)
        {
            var (action, actorDeck, actorId, effects) = actions[n];
            // A result before the end gives two faults, one at the result itself and one here, and
            // the replay stops.
            if (Result is not null)
            {
                Faults.Add($"action {n} after the result");
                return;
            }
            var side = Sides[SideIndex(actorDeck)];
            switch (action)
            {
                case 1:
                    if (actorDeck is not (1 or 2))
                        Faults.Add($"action {n}: attack by side {actorDeck}");
                    Occupied(n, "attacker", side, actorId);
                    if (effects.Count == 0)
                        Faults.Add($"action {n}: attack without a target");
                    else if (SideIndex(effects[0].Deck) == SideIndex(actorDeck))
                        Faults.Add($"action {n}: first effect of an attack is on the attacker's own side");
                    Apply(n, effects);
                    break;
                case 2:
                    // An empty slot is reported once and nothing is removed, but the effects are
                    // still applied.
                    if (Occupied(n, "dead card", side, actorId))
                    {
                        if (side[actorId]!.Hp > 0)
                            Faults.Add($"action {n}: a card with {side[actorId]!.Hp} health dies");
                        side[actorId] = null;
                        // Must come before Apply, because the effects of a death name the slots as
                        // they are after the move.
                        CloseUp(side);
                    }
                    Apply(n, effects);
                    break;
                case 5:
                    Occupied(n, "buffing card", side, actorId);
                    Apply(n, effects);
                    break;
                case 3 or 4:
                    if (n != actions.Count - 1)
                        Faults.Add($"action {n}: result before the end");
                    Result = action;
                    break;
                default:
                    Faults.Add($"action {n}: unknown code {action}");
                    break;
            }
        }
        if (Result is null)
            Faults.Add("no win or fail at the end");
    }

    private bool Occupied(int n, string what, Card?[] side, int slot)
    {
        // The range is tested first, so a bad slot number becomes a fault and not an index error.
        if (slot is < 0 or > 5 || side[slot] is null)
        {
            Faults.Add($"action {n}: {what} in empty slot {slot}");
            return false;
        }
        return true;
    }

    private void Apply(int n, IReadOnlyList<(int Deck, int Id, int Attack, int Hp, int Icon)> effects)
    {
        // The board applies effects from the last to the first.
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            var e = effects[i];
            var side = Sides[SideIndex(e.Deck)];
            if (!Occupied(n, $"effect {i}", side, e.Id))
                continue;
            side[e.Id]!.Attack = e.Attack;
            side[e.Id]!.Hp = e.Hp;
        }
    }

    /// <summary>
    /// Slot 0 belongs to the general and never moves, so even with it empty no card slides into it.
    /// From slot 1 on, j is the next place to fill: G, a, -, c, -, e becomes G, a, c, e, -, -. Gaps
    /// from the start of the battle are closed as well, and the order of the cards is kept.
    /// </summary>
    private static void CloseUp(Card?[] side)
    {
        var j = 1;
        for (var i = 1; i < 6; i++)
        {
            if (side[i] is null)
                continue;
            if (i != j)
            {
                side[j] = side[i];
                side[i] = null;
            }
            j++;
        }
    }
}
