using Brigade.Server.Battles;
using Brigade.Server.Protocol;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    /// <summary>Name of the request that chooses the active deck; its body is the deck number.</summary>
    public const string ActiveDeckRequest = "activeDeck";

    private void RegisterCollection()
    {
        var players = Players("collection");
        players.On(ActiveDeckRequest, ActiveDeck);
        players.On(RequestNames.SaveDeck, SaveDeck);
        players.On(RequestNames.Upgrade, Upgrade);
        players.On(RequestNames.Sell, Sell);
        players.On(RequestNames.OpenBackpack, OpenBackpack);
        players.On(RequestNames.GetFreeBackpack, GetFreeBackpack);
        players.On(RequestNames.GetStarterPackContent, TutorialGift);
        players.On(RequestNames.SaveTutorial, SaveTutorial);
        players.On(RequestNames.SteamPriceList, (_, _, _) => System.Threading.Tasks.Task.FromResult(WireText.Write(PriceList(Rules))));
        players.On(RequestNames.GetArenaTimer, GetArenaTimer);
        players.On(RequestNames.SetArenaTimer, SetArenaTimer);
        players.On(RequestNames.CollectArenaTimer, CollectArenaTimer);
    }

    private Task<string> ActiveDeck(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            if (TryInt(body.Trim(), out var index) && index >= 0 && index < p.User.decks.Count && index != p.User.activeDeck)
            {
                p.User.activeDeck = index;
            }
            return Num(p.User.activeDeck);
        }, ct);

    private static string CardKey(CardV3 c) => $"{c.id}:{c.level}:{c.p}";

    /// <summary>
    /// Takes the new arrangement of deck 0 when it holds exactly the cards the player owns — the same
    /// general first, the rest rearranged between positions and reserve — and no more positions than open.
    /// </summary>
    private Task<string> SaveDeck(PlayerLink link, string body, CancellationToken ct)
    {
        if (!WireText.TryRead<DeckV2>(body, out var deck) || deck.cards is null || deck.reserve is null)
            return Task.FromResult("ERROR");
        return ChangeAsync(link, p =>
        {
            var old = p.Deck;
            var cards = deck.cards.Where(c => c is not null && c.present()).ToList();
            var reserve = deck.reserve.Where(c => c is not null && c.present()).ToList();
            if (cards.Count == 0 || old.cards.Count == 0 || CardKey(cards[0]) != CardKey(old.cards[0])
                || cards.Skip(1).Any(c => Armies.IsGeneral(c.id)) || cards.Count - 1 > Progression.DeckSize(p.User.level))
                return "ERROR";
            var owned = old.cards.Concat(old.reserve).Where(c => c.present()).Select(CardKey).Order().ToList();
            var sent = cards.Concat(reserve).Select(CardKey).Order().ToList();
            if (!owned.SequenceEqual(sent))
                return "ERROR";
            p.User.decks[0] = new DeckV2
            {
                cards = cards.Select(c => new CardV3(c.id, c.level, c.p)).ToList(),
                reserve = reserve.Select(c => new CardV3(c.id, c.level, c.p)).ToList(),
            };
            return "OK";
        }, ct);
    }

    /// <summary>Why an upgrade is refused: base texts, said to the player in the player's language.</summary>
    public const string UpgradeNoCard = "Карта не найдена";
    public const string UpgradeNotPossible = "Эту карту нельзя улучшить";
    public const string UpgradeNoGold = "Не хватает золота на улучшение";

    /// <summary>
    /// Raises a card of deck 0 by a level for its price: "OK", or an error document whose text says why not,
    /// in the player's language (a client that reads only "OK" still takes anything else as a refusal).
    /// </summary>
    private Task<string> Upgrade(PlayerLink link, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        int index = -1;
        var readable = parts.Length == 2 && parts[0] is "cards" or "reserve" && TryInt(parts[1], out index);
        return ChangeAsync(link, p =>
        {
            string Refused(string why) => ErrorText(why, p.User.lang);
            if (!readable)
                return Refused(UpgradeNoCard);
            var list = parts[0] == "cards" ? p.Deck.cards : p.Deck.reserve;
            if (index < 0 || index >= list.Count || list[index] is not { } card || !card.present())
                return Refused(UpgradeNoCard);
            if (Armies.IsGeneral(card.id) || card.p == 1 || card.level is < 1 or >= 3 || card.id >= Rules.cardTypes!.Count)
                return Refused(UpgradeNotPossible);
            var price = Rules.cardTypes[card.id].upgradeCost[card.level - 1].gold;
            if (price < 0)
                return Refused(UpgradeNotPossible);
            if (p.User.gold < price)
                return Refused(UpgradeNoGold);
            p.User.gold -= price;
            card.level++;
            p.Book.upgrades++;
            return "OK";
        }, ct);
    }

    private Task<string> Sell(PlayerLink link, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        var numbers = Numbers(parts, 0, 3);
        var ok = parts.Length == 3 && numbers.All(n => n >= 0);
        var (deckIndex, part, index) = (numbers[0], numbers[1], numbers[2]);
        return ChangeAsync(link, p =>
        {
            // A refusal names no list (part −1), so the client removes nothing.
            var refused = WireText.Write(new SellResult { result = -1, gold = p.User.gold, deck = 0, part = -1, id = -1 });
            if (!ok || deckIndex < 0 || deckIndex >= p.User.decks.Count || part is not (0 or 1))
                return refused;
            var list = part == 0 ? p.User.decks[deckIndex].cards : p.User.decks[deckIndex].reserve;
            if (index < 0 || index >= list.Count || list[index] is not { } card || !card.present()
                || Armies.IsGeneral(card.id) || card.id >= Rules.cardTypes!.Count)
                return refused;
            var price = Math.Max(0, Rules.cardTypes[card.id].cardDefs[Math.Clamp(card.level, 1, 3) - 1].sell);
            list.RemoveAt(index);
            p.User.gold += price;
            return WireText.Write(new SellResult { result = 1, gold = p.User.gold, goldDelta = price, deck = deckIndex, part = part, id = index });
        }, ct);
    }

    /// <summary>
    /// Opens one of the player's own backpacks. The body names the size by the shop's backpack levels:
    /// empty or "1" a small one (what the request always opened), "2" a middle one, "3" a big one, so the
    /// heavy backpacks of the starter pack can be opened too. Any other body is refused.
    /// </summary>
    private Task<string> OpenBackpack(PlayerLink link, string body, CancellationToken ct)
    {
        var rng = new BattleRandom(NewSeed());
        var kind = body.Trim() switch
        {
            "" or "1" => Backpacks.Small,
            "2" => Backpacks.Middle,
            "3" => Backpacks.Big,
            _ => -1,
        };
        return ChangeAsync(link, p =>
        {
            var u = p.User;
            ref var owned = ref kind == Backpacks.Big ? ref u.backpacks3 : ref kind == Backpacks.Middle ? ref u.backpacks2 : ref u.backpacks;
            if (kind < 0 || owned <= 0)
                return WireText.Write(Progression.Totals(u, -1));
            owned--;
            u.openedBackpacks++;
            return WireText.Write(Backpacks.Open(Rules, u, kind, rng, Now));
        }, ct);
    }

    private Task<string> GetFreeBackpack(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            var now = Now;
            var u = p.User;
            if (now >= u.backpackTime)
            {
                u.backpacks++;
                u.backpackTime = now + Math.Max(0, Rules.commonParams!.freeBackpackTimer);
            }
            return WireText.Write(new FreeBackpack { backpackTime = u.backpackTime, backpacks = u.backpacks });
        }, ct);

    /// <summary>The tutorial's gift: a middle backpack, once per player.</summary>
    private Task<string> TutorialGift(PlayerLink link, string body, CancellationToken ct)
    {
        var rng = new BattleRandom(NewSeed());
        return ChangeAsync(link, p =>
        {
            if (p.User.tutorualGiftTaken)
                return WireText.Write(Progression.Totals(p.User, -1));
            p.User.tutorualGiftTaken = true;
            return WireText.Write(Backpacks.Open(Rules, p.User, Backpacks.Middle, rng, Now));
        }, ct);
    }

    private async Task<string> GetArenaTimer(PlayerLink link, string body, CancellationToken ct) =>
        await ReadAsync(link, ct).ConfigureAwait(false) is { } p ? Num(p.Book.arenaTimerEnd) : "0";

    /// <summary>
    /// The client proposes the end of a new reward period; the server sets it itself, 12 hours from its
    /// own clock, and only when no period is running, so no moment sent brings a reward forward.
    /// </summary>
    private Task<string> SetArenaTimer(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            var now = Now;
            if (p.Book.arenaTimerEnd <= 0)
            {
                p.Book.arenaTimerEnd = now + ArenaClock.Period;
            }
            return Num(p.Book.arenaTimerEnd);
        }, ct);

    /// <summary>
    /// The rating window's timer button. It renews the 12-hour period once the old one has ended and
    /// pays nothing itself: the arena place is paid once per award moment through "getArenaReward",
    /// whose reply the client reads (this one's it does not), so paying here too would pay a place twice.
    /// </summary>
    private Task<string> CollectArenaTimer(PlayerLink link, string body, CancellationToken ct) =>
        ChangeAsync(link, p =>
        {
            var now = Now;
            var reply = new ArenaRewardResult { gold = p.User.gold, exp = p.User.exp };
            if (p.Book.arenaTimerEnd > 0 && now >= p.Book.arenaTimerEnd)
            {
                p.Book.arenaTimerEnd = now + ArenaClock.Period;
            }
            return WireText.Write(reply);
        }, ct);
}
