using Brigade.Server.Battles;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>Armies for battles: a player's deck in the order asked, a campaign area's army, or one made for a level.</summary>
public static class Armies
{
    public static readonly int[] Generals = [0, 6, 12];

    public static bool IsGeneral(int id) => id is 0 or 6 or 12;

    /// <summary>A card's values and abilities at its level; null for a type the rules do not have.</summary>
    public static CardInBattle? Fighter(Rules rules, int typeId, int level, int premium)
    {
        if (typeId < 0 || rules.cardTypes is null || typeId >= rules.cardTypes.Count)
            return null;
        var type = rules.cardTypes[typeId];
        var lv = Math.Clamp(level, 1, 3);
        var def = type.cardDefs[lv - 1];
        var abilities = new List<CardAbility>();
        for (var i = 0; i < lv - 1 && type.abilities is not null && i < type.abilities.Length; i++)
        {
            var a = type.abilities[i];
            if (a is null || a.icon is < 1 or > (int)AbilityKind.Vengeance)
                continue;
            abilities.Add(new CardAbility((AbilityKind)a.icon, a.values is { Length: > 0 } v ? v[0] : 0));
        }
        return new CardInBattle(typeId, lv, premium == 1 ? 1 : 0, def.attack, def.hp, abilities);
    }

    /// <summary>
    /// The player's army from the deck positions the client lists for slots 0 to 5. Slot 0 is always the
    /// general; a position that is out of range, repeated, empty, or beyond the slots the level opens stays empty.
    /// </summary>
    public static CardInBattle?[] FromDeck(Rules rules, DeckV2 deck, IReadOnlyList<int> order, int level)
    {
        var army = new CardInBattle?[BattleEngine.Slots];
        if (deck.cards.Count > 0 && deck.cards[0] is { } general && IsGeneral(general.id))
            army[0] = Fighter(rules, general.id, general.level, general.p);
        var used = new HashSet<int> { 0 };
        var open = Progression.DeckSize(level);
        for (var slot = 1; slot < BattleEngine.Slots && slot <= open; slot++)
        {
            var pos = slot < order.Count ? order[slot] : -1;
            if (pos < 1 || pos >= deck.cards.Count || !used.Add(pos) || deck.cards[pos] is not { } card || !card.present() || IsGeneral(card.id))
                continue;
            army[slot] = Fighter(rules, card.id, card.level, card.p);
        }
        return army;
    }

    /// <summary>Another player's deck as it stands: the general and the open positions in order.</summary>
    public static CardInBattle?[] FromStoredDeck(Rules rules, DeckV2 deck, int level) =>
        FromDeck(rules, deck, Enumerable.Range(0, BattleEngine.Slots).ToArray(), level);

    public static CardInBattle?[] FromArea(Rules rules, CampaignArea area)
    {
        var army = new CardInBattle?[BattleEngine.Slots];
        var cards = area.cards ?? [];
        for (var i = 0; i < cards.Count && i < BattleEngine.Slots; i++)
            if (cards[i] is { } c && (i == 0) == IsGeneral(c.id))
                army[i] = Fighter(rules, c.id, c.level, 0);
        return army;
    }

    /// <summary>An army of another country made for the player's level, for an arena with nobody near.</summary>
    public static CardInBattle?[] ForLevel(Rules rules, int level, int playerGeneral, BattleRandom rng)
    {
        var others = Generals.Where(g => g != playerGeneral).ToArray();
        var general = others[rng.Next(others.Length)];
        var army = new CardInBattle?[BattleEngine.Slots];
        army[0] = Fighter(rules, general, Math.Clamp(1 + level / 5, 1, 3), 0);
        var cardLevel = Math.Clamp(1 + (level - 1) / 4, 1, 3);
        for (var slot = 1; slot <= Progression.DeckSize(level); slot++)
            army[slot] = Fighter(rules, general + 1 + rng.Next(5), cardLevel, 0);
        return army;
    }

    public static List<BattleCard> Disposition(CardInBattle?[] army) =>
        army.Select(f => f is null
            ? new BattleCard()
            : new BattleCard { id = f.TypeId, level = f.Level, attack = f.Attack, hp = f.Hp, p = f.Premium }).ToList();
}
