using Brigade.Server.Battles;
using Brigade.Server.Protocol;
using Brigade.Server.Shop;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const int GoodStarterPack = Goods.GOOD_STARTER_PACK;

    /// <summary>How long a store receipt may wait to be presented; the player's paid list covers that time.</summary>
    public const int ReceiptLifetime = 7 * ArenaClock.Day;

    /// <summary>Receipts kept per player; a player who reaches it within the lifetime buys again later.</summary>
    public const int MaxPaidReceipts = 500;
    public const string SteamRefusal = "steam purchases are not available on this server";

    private void RegisterShop()
    {
        var players = Players("shop");
        players.On(RequestNames.Buy, Buy);
        players.On(RequestNames.StarterPack, StarterPack);
        players.On(RequestNames.SteamPurchase, (_, _, _) => Task.FromResult(WireText.Write(new ErrorMessage { error = SteamRefusal })));
        players.On(RequestNames.CompleteSteamPurchase, (s, _, ct) => WithUser(s, ct, u => WireText.Write(RefusedBuy(u))));
    }

    /// <summary>
    /// The store's shown price of every good, by good number: a real-money good's price from its cost in
    /// euro cents, and an empty text for a good paid with gold (the rules give those prices themselves).
    /// </summary>
    public static List<string> PriceList(Rules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var goods = rules.goods ?? [];
        var prices = new List<string>(goods.Count);
        foreach (var good in goods)
            prices.Add(good is { real: true, cost: > 0 }
                ? (good.cost / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " €"
                : "");
        return prices;
    }

    private static BuyResult RefusedBuy(User u) => new()
    {
        result = -1, gold = u.gold, proTimeout = u.proTimeout, adsDisableTimeout = u.adsDisableTimeout, backpackResult = Progression.Totals(u, -1),
    };

    private static StarterPackResult RefusedStarterPack(User u) => new()
    {
        result = -1, mainContent = Progression.Totals(u, -1), additionContent = Progression.Totals(u, -1), adsDisableTimeout = u.adsDisableTimeout,
    };

    /// <summary>
    /// A store receipt presented with a purchase, checked and claimed for this player: the receipt's
    /// identifier when it is the store's, made out to this player for this good, and not claimed by anyone else.
    /// Whether this player was already paid for it is the player record's to say.
    /// </summary>
    private async Task<string?> ClaimedReceiptAsync(PlayerLink link, BillingData bill, int good, CancellationToken ct)
    {
        // With the test store off there is no store whose receipts this server could check.
        if (!_options.TestStore || _testStore.Verify(bill.data, bill.signature) is not { } receipt || receipt.Good != good || receipt.Player != link.PlayerId)
            return null;
        // The paid list keeps a receipt for its lifetime only, so an older one is refused rather than paid again.
        var now = Now;
        if (receipt.Moment < now - ReceiptLifetime || receipt.Moment > now + ArenaClock.Day)
            return null;
        var claim = await _store.ClaimReceiptAsync(receipt.Receipt, link.PlayerId!.Value, good, Now, ct).ConfigureAwait(false);
        return claim.PlayerId == link.PlayerId && claim.Good == good ? receipt.Receipt : null;
    }

    private async Task<string> Buy(PlayerLink link, string body, CancellationToken ct)
    {
        if (!WireText.TryRead<BillingData>(body, out var bill))
            return await WithUser(link, ct, u => WireText.Write(RefusedBuy(u))).ConfigureAwait(false);
        var good = bill.goodID;
        var goods = Rules.goods!;
        if (good < 0 || good >= goods.Count || goods[good] is null)
            return await WithUser(link, ct, u => WireText.Write(RefusedBuy(u))).ConfigureAwait(false);
        var offer = goods[good];
        string? receipt = null;
        if (offer.real)
        {
            receipt = await ClaimedReceiptAsync(link, bill, good, ct).ConfigureAwait(false);
            if (receipt is null)
                return await WithUser(link, ct, u => WireText.Write(RefusedBuy(u))).ConfigureAwait(false);
        }
        var rng = new BattleRandom(NewSeed());
        return await ChangeAsync(link, p =>
        {
            var u = p.User;
            var now = Now;
            if (receipt is not null && !MayPay(p, receipt, now))
                return WireText.Write(RefusedBuy(u));
            if (!Fits(p, good, offer, now))
                return WireText.Write(RefusedBuy(u));
            if (!offer.real && (offer.cost < 0 || u.gold < offer.cost))
                return WireText.Write(RefusedBuy(u));
            if (!CanHave(p, good))
                return WireText.Write(RefusedBuy(u));
            var goldBefore = u.gold;
            if (!offer.real)
                u.gold -= offer.cost;
            var backpack = Deliver(p, good, offer, rng, now);
            if (receipt is not null)
                Paid(p, receipt, now);
            return WireText.Write(new BuyResult
            {
                result = good,
                gold = u.gold,
                goldDelta = u.gold - goldBefore,
                proTimeout = u.proTimeout,
                adsDisableTimeout = u.adsDisableTimeout,
                backpackResult = backpack,
            });
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// False when the receipt was paid already, or the paid list is full; receipts past their lifetime leave
    /// the list first, as they are refused by their age.
    /// </summary>
    private static bool MayPay(PlayerContext p, string receipt, int now)
    {
        var book = p.Book;
        book.paidMoments ??= [];
        // Receipts stored before their moments were kept count from now.
        while (book.paidMoments.Count < book.paidReceipts.Count)
            book.paidMoments.Insert(0, now);
        while (book.paidReceipts.Count > 0 && book.paidMoments[0] < now - ReceiptLifetime - ArenaClock.Day)
        {
            book.paidReceipts.RemoveAt(0);
            book.paidMoments.RemoveAt(0);
        }
        return !book.paidReceipts.Contains(receipt) && book.paidReceipts.Count < MaxPaidReceipts;
    }

    private static void Paid(PlayerContext p, string receipt, int now)
    {
        p.Book.paidReceipts.Add(receipt);
        p.Book.paidMoments.Add(now);
    }

    /// <summary>False when the good would take an amount or a timer past its bound; such a purchase is refused.</summary>
    private bool Fits(PlayerContext p, int good, Good offer, int now)
    {
        var u = p.User;
        long count = Math.Max(0, offer.count);
        return good switch
        {
            0 or 1 or 2 or 19 or 20 or 21 => Amounts.CanAdd(u.gold, count, Amounts.MaxGold),
            6 or 7 or 8 or 22 or 23 or 24 => Amounts.Extend(u.proTimeout, now, count) is not null,
            16 or 17 => Amounts.Extend(u.adsDisableTimeout, now, Math.Max(1, count)) is not null,
            25 or 26 or 27 => Amounts.CanAdd(u.backpacks, count, Amounts.MaxCount),
            // A backpack pays a little gold with its cards: well within this headroom.
            3 or 4 or 5 => Amounts.CanAdd(u.gold, 1_000_000, Amounts.MaxGold),
            GoodStarterPack => StarterPackFits(u, now),
            _ => true,
        };
    }

    private bool StarterPackFits(User u, int now)
    {
        var pack = Rules.starterPack!;
        return Amounts.CanAdd(u.gold, Math.Max(0, pack.gold), Amounts.MaxGold)
            && Amounts.Extend(u.proTimeout, now, Math.Max(0, pack.premiumDays)) is not null
            && Amounts.Extend(u.adsDisableTimeout, now, Math.Max(0, pack.disableAds)) is not null
            && Amounts.CanAdd(u.backpacks3, Math.Max(0, pack.heavyBackbacks), Amounts.MaxCount);
    }

    /// <summary>Goods that would give nothing (a general already at the level, a second starter pack) are not sold.</summary>
    private static bool CanHave(PlayerContext p, int good)
    {
        var general = p.Deck.cards.Count > 0 ? p.Deck.cards[0] : null;
        return good switch
        {
            Goods.GOOD_LEADER2 => general is { level: <= 1 },
            Goods.GOOD_LEADER3 => general is { level: <= 2 },
            GoodStarterPack => !p.Book.starterPackTaken,
            _ => true,
        };
    }

    /// <summary>Gives the good; the backpack result carries the player's new totals and what a backpack held.</summary>
    private BackpackResult Deliver(PlayerContext p, int good, Good offer, BattleRandom rng, int now)
    {
        var u = p.User;
        var count = Math.Max(0, offer.count);
        switch (good)
        {
            case Goods.GOOD_GOLD1000 or Goods.GOOD_GOLD350 or Goods.GOOD_GOLD50 or Goods.GOOD_GOLD_PACK4 or Goods.GOOD_GOLD_PACK5 or Goods.GOOD_GOLD_PACK6:
                u.gold += count;
                break;
            case Goods.GOOD_BACKPACK3 or Goods.GOOD_BACKPACK2 or Goods.GOOD_BACKPACK1:
                u.openedBackpacks++;
                return Backpacks.Open(Rules, u, good == Goods.GOOD_BACKPACK3 ? Backpacks.Big : good == Goods.GOOD_BACKPACK2 ? Backpacks.Middle : Backpacks.Small, rng, now);
            case Goods.GOOD_VIP30 or Goods.GOOD_VIP15 or Goods.GOOD_VIP3 or Goods.GOOD_VIP_V4 or Goods.GOOD_VIP_V5 or Goods.GOOD_VIP_V6:
                u.proTimeout = Amounts.Extend(u.proTimeout, now, count) ?? u.proTimeout;
                break;
            case Goods.GOOD_LEADER2 or Goods.GOOD_LEADER3:
                p.Deck.cards[0].level = good == Goods.GOOD_LEADER2 ? 2 : 3;
                break;
            case >= Goods.GOOD_CARD1 and <= Goods.GOOD_CARD5:
                // The same card the client adds on its side: type good − 10, level 3, premium.
                p.Deck.reserve.Add(new CardV3(good - Goods.CARD_GOOD_OFFSET, 3, 1));
                break;
            case Goods.GOOD_DISABLE_ADS_LITTLE or Goods.GOOD_DISABLE_ADS_BIG:
                u.adsDisableTimeout = Amounts.Extend(u.adsDisableTimeout, now, Math.Max(1, count)) ?? u.adsDisableTimeout;
                break;
            case GoodStarterPack:
                var (main, _) = OpenStarterPack(p, rng, now);
                return main;
            case Goods.GOOD_BACKPACKS_X3 or Goods.GOOD_BACKPACKS_X6 or Goods.GOOD_BACKPACKS_X9:
                u.backpacks += count;
                break;
        }
        var reached = Progression.LevelUp(Rules, u, now);
        var totals = Progression.Totals(u);
        totals.reward = reached;
        return totals;
    }

    /// <summary>
    /// The starter pack of the rules: gold, experience and cards in the main content; advertisement-free days,
    /// premium days and heavy backpacks in the addition. Once per player.
    /// </summary>
    private (BackpackResult Main, BackpackResult Addition) OpenStarterPack(PlayerContext p, BattleRandom rng, int now)
    {
        var u = p.User;
        var pack = Rules.starterPack!;
        p.Book.starterPackTaken = true;
        u.starterPackTaken = true;
        var goldBefore = u.gold;
        var expBefore = u.exp;
        u.gold += Math.Max(0, pack.gold);
        u.exp += Math.Max(0, pack.exp);
        var general = p.Deck.cards.Count > 0 && Armies.IsGeneral(p.Deck.cards[0].id) ? p.Deck.cards[0].id : 0;
        var cards = new List<CardMini>();
        void Give(int n, int level, int premium)
        {
            for (var i = 0; i < Math.Clamp(n, 0, 20); i++)
                cards.Add(new CardMini { id = general + 1 + rng.Next(5), level = level, p = premium });
        }
        Give(pack.premiumCards, 3, 1);
        Give(pack.card2level, 2, 0);
        Give(pack.card3level, 3, 0);
        foreach (var c in cards)
            p.Deck.reserve.Add(new CardV3(c.id, c.level, c.p));
        var reached = Progression.LevelUp(Rules, u, now);
        var main = Progression.Totals(u);
        main.cards = cards;
        main.reward = reached;
        main.deltaGold = u.gold - goldBefore;
        main.deltaExp = u.exp - expBefore;

        if (pack.disableAds > 0)
            u.adsDisableTimeout = Amounts.Extend(u.adsDisableTimeout, now, pack.disableAds) ?? u.adsDisableTimeout;
        if (pack.premiumDays > 0)
            u.proTimeout = Amounts.Extend(u.proTimeout, now, pack.premiumDays) ?? u.proTimeout;
        u.backpacks3 += Math.Max(0, pack.heavyBackbacks);
        var addition = Progression.Totals(u);
        addition.deltaPremium = Math.Max(0, pack.premiumDays);
        // The main content's totals must not undo the addition when the client applies both in order.
        main.proTimeout = u.proTimeout;
        main.backpacks3 = u.backpacks3;
        return (main, addition);
    }

    private async Task<string> StarterPack(PlayerLink link, string body, CancellationToken ct)
    {
        var receipt = WireText.TryRead<BillingData>(body, out var bill)
            ? await ClaimedReceiptAsync(link, bill, GoodStarterPack, ct).ConfigureAwait(false)
            : null;
        if (receipt is null)
            return await WithUser(link, ct, u => WireText.Write(RefusedStarterPack(u))).ConfigureAwait(false);
        var rng = new BattleRandom(NewSeed());
        return await ChangeAsync(link, p =>
        {
            var now = Now;
            if (!MayPay(p, receipt, now) || p.Book.starterPackTaken || !StarterPackFits(p.User, now))
                return WireText.Write(RefusedStarterPack(p.User));
            var (main, addition) = OpenStarterPack(p, rng, now);
            Paid(p, receipt, now);
            return WireText.Write(new StarterPackResult
            {
                result = GoodStarterPack, mainContent = main, additionContent = addition, adsDisableTimeout = p.User.adsDisableTimeout,
            });
        }, ct).ConfigureAwait(false);
    }
}
