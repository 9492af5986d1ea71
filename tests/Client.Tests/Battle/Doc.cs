using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>Small hand-made battle documents: both sides' cards by slot, then actions in order.</summary>
sealed class Doc
{
    readonly List<BattleCard> _mine = [];
    readonly List<BattleCard> _theirs = [];
    readonly List<ActionDef> _actions = [];

    /// <summary>Cards by slot as (card type, attack, health); a type of -1 leaves the slot empty. Six slots are always filled.</summary>
    public Doc Mine(params (int Id, int Attack, int Hp)[] cards) => Fill(_mine, cards);

    public Doc Theirs(params (int Id, int Attack, int Hp)[] cards) => Fill(_theirs, cards);

    static Doc Fill(Doc doc, List<BattleCard> side, (int Id, int Attack, int Hp)[] cards)
    {
        side.Clear();
        for (int i = 0; i < 6; i++)
        {
            var (id, attack, hp) = i < cards.Length ? cards[i] : (-1, 0, 0);
            side.Add(new BattleCard { id = id, level = 1, attack = attack, hp = hp });
        }
        return doc;
    }

    Doc Fill(List<BattleCard> side, (int Id, int Attack, int Hp)[] cards) => Fill(this, side, cards);

    public Doc Act(int action, int actorDeck, int actorId, params (int Deck, int Id, int Attack, int Hp, int Icon)[] effects)
    {
        _actions.Add(new ActionDef
        {
            action = action,
            actorDeck = actorDeck,
            actorId = actorId,
            effects = [.. effects.Select(e => new EffectDef { deck = e.Deck, id = e.Id, attack = e.Attack, hp = e.Hp, icon = e.Icon })],
        });
        return this;
    }

    public Doc Attack(int side, int slot, params (int Deck, int Id, int Attack, int Hp, int Icon)[] effects) => Act(1, side, slot, effects);

    public Doc Dead(int side, int slot) => Act(2, side, slot);

    public Doc Buff(int side, int slot, params (int Deck, int Id, int Attack, int Hp, int Icon)[] effects) => Act(5, side, slot, effects);

    public Doc Win() => Act(3, 1, 0);

    public Doc Fail() => Act(4, 1, 0);

    public GameModel.Battle Build() => new()
    {
        disposition = [[.. _mine], [.. _theirs]],
        actions = [.. _actions],
        profileResult = new BackpackResult { deltaExp = 10, deltaGold = 5 },
    };

    /// <summary>A general and five troops on each side, every card 2 attack and 10 health.</summary>
    public static Doc FullRows() => new Doc()
        .Mine((0, 2, 10), (1, 2, 10), (2, 2, 10), (3, 2, 10), (4, 2, 10), (5, 2, 10))
        .Theirs((6, 2, 10), (7, 2, 10), (8, 2, 10), (9, 2, 10), (10, 2, 10), (11, 2, 10));
}
