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
    public const string SteamRefusal = "steam purchases are not available on this server";

    private void RegisterShop()
    {
        On(RequestNames.Buy, Buy);
        On(RequestNames.StarterPack, StarterPack);
        On(RequestNames.SteamPurchase, (_, _, _) => Task.FromResult(WireText.Write(new ErrorMessage { error = SteamRefusal })));
        On(RequestNames.CompleteSteamPurchase, (s, _, ct) => WithUser(s, ct, u => WireText.Write(RefusedBuy(u))));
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
        if (_testStore.Verify(bill.data, bill.signature) is not { } receipt || receipt.Good != good || receipt.Player != link.PlayerId)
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
            if (receipt is not null && p.Book.paidReceipts.Contains(receipt))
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
                p.Book.paidReceipts.Add(receipt);
            p.Changed = true;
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
                u.proTimeout = Math.Max(u.proTimeout, now) + count * ArenaClock.Day;
                break;
            case Goods.GOOD_LEADER2 or Goods.GOOD_LEADER3:
                p.Deck.cards[0].level = good == Goods.GOOD_LEADER2 ? 2 : 3;
                break;
            case >= Goods.GOOD_CARD1 and <= Goods.GOOD_CARD5:
                // The same card the client adds on its side: type good − 10, level 3, premium.
                p.Deck.reserve.Add(new CardV3(good - Goods.CARD_GOOD_OFFSET, 3, 1));
                break;
            case Goods.GOOD_DISABLE_ADS_LITTLE or Goods.GOOD_DISABLE_ADS_BIG:
                u.adsDisableTimeout = Math.Max(u.adsDisableTimeout, now) + Math.Max(1, count) * ArenaClock.Day;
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
            u.adsDisableTimeout = Math.Max(u.adsDisableTimeout, now) + pack.disableAds * ArenaClock.Day;
        if (pack.premiumDays > 0)
            u.proTimeout = Math.Max(u.proTimeout, now) + pack.premiumDays * ArenaClock.Day;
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
            if (p.Book.paidReceipts.Contains(receipt) || p.Book.starterPackTaken)
                return WireText.Write(RefusedStarterPack(p.User));
            var (main, addition) = OpenStarterPack(p, rng, Now);
            p.Book.paidReceipts.Add(receipt);
            p.Changed = true;
            return WireText.Write(new StarterPackResult
            {
                result = GoodStarterPack, mainContent = main, additionContent = addition, adsDisableTimeout = p.User.adsDisableTimeout,
            });
        }, ct).ConfigureAwait(false);
    }
}
