using Brigade.Server.Battles;
using GameModel;

namespace Brigade.Server.Game;

/// <summary>
/// What a backpack gives, by the rules' backpack kinds: every possible prize of a kind is drawn on its own
/// chance in percent; a card prize is a card of that level of a random army type of the rules.
/// </summary>
public static class Backpacks
{
    public const int Small = 0;
    public const int Middle = 1;
    public const int Big = 2;

    public static BackpackResult Open(Rules rules, User user, int kind, BattleRandom rng, int now)
    {
        var content = rules.backpackContent![Math.Clamp(kind, 0, rules.backpackContent.Count - 1)];
        var goldBefore = user.gold;
        var expBefore = user.exp;
        var premiumDays = 0;
        var cards = new List<CardMini>();
        foreach (var prize in Drawn(content.gold, rng))
            user.gold += prize;
        foreach (var prize in Drawn(content.exp, rng))
            user.exp += prize;
        foreach (var prize in Drawn(content.premium, rng))
            premiumDays += prize;
        if (premiumDays > 0)
            user.proTimeout = Math.Max(user.proTimeout, now) + premiumDays * ArenaClock.Day;
        // Any army card of the rules, the ones the administration added too; generals never come in a backpack.
        var pool = rules.cardTypes!.Where(t => !Armies.IsGeneral(t.id)).Select(t => t.id).ToArray();
        foreach (var prize in Drawn(content.cards, rng))
        {
            var card = new CardMini { id = pool[rng.Next(pool.Length)], level = Math.Clamp(prize, 1, 3), p = 0 };
            cards.Add(card);
            user.decks[0].reserve.Add(new CardV3(card.id, card.level, card.p));
        }
        var reached = Progression.LevelUp(rules, user, now);
        var result = Progression.Totals(user);
        result.cards = cards;
        result.reward = reached;
        result.deltaGold = user.gold - goldBefore;
        result.deltaExp = user.exp - expBefore;
        result.deltaPremium = premiumDays;
        return result;
    }

    private static IEnumerable<int> Drawn(List<PValue>? prizes, BattleRandom rng)
    {
        if (prizes is null)
            yield break;
        foreach (var prize in prizes)
            if (prize is not null && prize.value > 0 && rng.Next(100) < prize.p)
                yield return prize.value;
    }
}
