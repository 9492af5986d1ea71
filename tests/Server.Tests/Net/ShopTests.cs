/*
 * Checks what the shop takes and gives: goods bought with gold, goods bought for real money with a
 * signed receipt, the starter pack, the price list and the test store itself. The usual path reads
 * the player with "hello", sends "buy" or "starterPack" with a bill from ServerFixture.Bill, reads
 * the player again and compares both records with the reply and the rules. Receipts come from the
 * test store over HTTP, which sells only to a player who already exists, so a first request has to
 * come before each purchase. A successful reply carries the good's id as its result, and a refusal
 * carries -1.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class ShopTests
{
    /// <summary>
    /// Goods are looked up by position with the id as index, so the tests need each good's id to
    /// equal its place in the list.
    /// </summary>
    private static readonly Rules Rules = ServerFixture.Rules;

    /// <summary>
    /// The cases come from the rules, so a gold good added there is tested without a change here,
    /// but fails until the switch in the test has a branch for it.
    /// </summary>
    public static TheoryData<int> GoldGoods()
    {
        var data = new TheoryData<int>();
        foreach (var g in Rules.goods!.Where(g => !g.real))
            data.Add(g.id);
        return data;
    }

    /// <summary>
    /// Hands over a running server and an open connection that the caller must dispose. The tests
    /// declare the server first, so that the connection, declared later, is closed before it. The
    /// gold is written to the store and the player read again, so the returned record already shows
    /// it.
    /// </summary>
    private static async Task<(ServerFixture Server, GameClient Client, User User)> PlayerWithGoldAsync(int gold, string device = "device-shop")
    {
        var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync(device);
        var id = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        await server.EditPlayerAsync(id, u => u.gold = gold);
        return (server, client, ServerFixture.Read<User>(await client.AskAsync("hello")));
    }

    [Theory]
    [MemberData(nameof(GoldGoods))]
    public async Task A_gold_good_costs_its_price_and_gives_what_it_names(int good)
    {
        var offer = Rules.goods![good];
        // Seven more than the price, so a purchase that simply emptied the purse would be noticed.
        var (server, client, before) = await PlayerWithGoldAsync(offer.cost + 7);
        await using var _ = server;
        await using var __ = client;

        var reply = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(good)));
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var now = server.Clock.Seconds;

        Assert.Equal(good, reply.result);
        Assert.Equal(after.gold, reply.gold);
        Assert.Equal(after.proTimeout, reply.proTimeout);
        Assert.Equal(after.adsDisableTimeout, reply.adsDisableTimeout);
        // A backpack's gold already counts the rewards of the levels it reached.
        var added = good is 3 or 4 or 5
            ? reply.backpackResult!.deltaGold
            : reply.backpackResult!.reward!.Where(l => l.rewardType == "gold").Sum(l => l.rewardValue);
        Assert.Equal(before.gold - offer.cost + added, after.gold);
        // For goods sold by time, count is a number of days; the timeouts are in seconds.
        var days = offer.count * 86400;
        switch (good)
        {
            case 3 or 4 or 5:
                Assert.NotEmpty(reply.backpackResult.cards!);
                // Each card drawn from the backpack must also reach the reserve, so its size grows
                // by exactly the number reported.
                Assert.Equal(before.decks[0].reserve.Count + reply.backpackResult.cards!.Count, after.decks[0].reserve.Count);
                Assert.Equal((after.exp, after.level), (reply.backpackResult.exp, reply.backpackResult.level));
                break;
            case 6 or 7 or 8:
                // Time is added to the end of a running subscription, or to the present moment if
                // none is running. With an end 10 days ahead, 30 more days would give 40.
                Assert.Equal(Math.Max(before.proTimeout, now) + days, after.proTimeout);
                break;
            case 9 or 10:
                // Good 10 is bought here without good 9 first, so it has to bring the card to
                // level 3 by itself.
                Assert.Equal(good == 9 ? 2 : 3, after.decks[0].cards[0].level);
                break;
            case >= 11 and <= 15:
                // The new card is appended, so it is the last in the reserve. Its id follows from
                // the good's: 11 gives card 1 and 15 gives card 5.
                var card = after.decks[0].reserve[^1];
                Assert.Equal((good - 10, 3, 1), (card.id, card.level, card.p));
                break;
            case 16:
                Assert.Equal(now + 86400, after.adsDisableTimeout);
                break;
            case 25 or 26 or 27:
                Assert.Equal(before.backpacks + offer.count, after.backpacks);
                Assert.Equal(after.backpacks, reply.backpackResult.backpacks);
                break;
            default:
                // Makes a good without a branch fail the test instead of passing with nothing
                // checked.
                Assert.Fail($"good {good} has no check");
                break;
        }
    }

    /// <summary>
    /// As with the gold goods, a real-money good added to the rules becomes a case and needs a
    /// branch in the test's switch.
    /// </summary>
    public static TheoryData<int> RealGoods()
    {
        var data = new TheoryData<int>();
        foreach (var g in Rules.goods!.Where(g => g.real))
            data.Add(g.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(RealGoods))]
    public async Task A_real_money_good_bought_in_the_test_store_gives_what_it_names_and_costs_no_gold(int good)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-real-goods");
        var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // The store knows the buyer by the bearer text, here the device identifier. The "hello"
        // before it made that player; without it the store would refuse the sale.
        var (data, signature) = await server.PurchaseAsync("device-real-goods", good);
        var reply = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(good, data, signature)));
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var now = server.Clock.Seconds;
        var offer = Rules.goods![good];

        Assert.Equal(good, reply.result);
        Assert.Equal((after.gold, after.proTimeout, after.adsDisableTimeout), (reply.gold, reply.proTimeout, reply.adsDisableTimeout));
        // Gold from levels gained by the purchase is kept apart from the gold the good itself
        // names, so that each branch can account for both.
        var levelGold = reply.backpackResult!.reward!.Where(l => l.rewardType == "gold").Sum(l => l.rewardValue);
        switch (good)
        {
            case 0 or 1 or 2 or 19 or 20 or 21:
                Assert.Equal(before.gold + offer.count + levelGold, after.gold);
                break;
            case 17:
                // The player is new and has no time running, so the end is counted from now. The
                // unchanged gold shows that the price was not taken from the purse.
                Assert.Equal((now + offer.count * 86400, before.gold), (after.adsDisableTimeout, after.gold));
                break;
            case 22 or 23 or 24:
                Assert.Equal((now + offer.count * 86400, before.gold), (after.proTimeout, after.gold));
                break;
            case 18:
                // deltaGold includes the level rewards, so they are taken off before comparing
                // with the pack's own gold.
                Assert.Equal(Rules.starterPack!.gold, reply.backpackResult.deltaGold - levelGold);
                Assert.Equal(before.backpacks3 + Rules.starterPack.heavyBackbacks, after.backpacks3);
                break;
            default:
                Assert.Fail($"good {good} has no check");
                break;
        }
    }

    /// <summary>
    /// The second number is added to the price: -1 leaves the player one gold short, the closest
    /// case that must still be refused.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(6, -1)]
    [InlineData(11, -1)]
    [InlineData(5, -50)]
    public async Task A_gold_good_without_enough_gold_is_refused_and_changes_nothing(int good, int short_by)
    {
        // Max keeps the purse from going below zero if a price is smaller than the shortfall.
        var (server, client, before) = await PlayerWithGoldAsync(Math.Max(0, Rules.goods![good].cost + short_by));
        await using var _ = server;
        await using var __ = client;
        var reply = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(good)));
        Assert.Equal(-1, reply.result);
        // The refusal still reports the true purse, and the record read afterwards confirms that
        // nothing was taken.
        Assert.Equal(before.gold, reply.gold);
        Assert.Equal(before.gold, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
    }

    /// <summary>
    /// Goods 9 and 10 meet a card already at the level they would give. Ids -1 and 28 lie just
    /// outside the goods, and 18 is a real-money good sent without a receipt.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(-1, 1)]
    [InlineData(28, 1)]
    [InlineData(18, 1)]
    public async Task Goods_that_give_nothing_or_do_not_exist_are_refused(int good, int generalLevel)
    {
        var (server, client, before) = await PlayerWithGoldAsync(5000);
        await using var _ = server;
        await using var __ = client;
        // The level is set in the store, as the deck's first card is what goods 9 and 10 raise.
        await server.EditPlayerAsync(before.userID, u => u.decks[0].cards[0].level = generalLevel);
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(good))).result);
        Assert.Equal(5000, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
        // A body that cannot be parsed gets the same -1 as a refused good, so the client still
        // receives a reply it can read.
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", "not json")).result);
    }

    [Fact]
    public async Task Two_purchases_at_once_cannot_spend_the_same_gold_twice()
    {
        // One and a half times the price pays for one purchase but not for two: with a price of
        // 100 the purse holds 150, and 50 remains after the first.
        var cost = Rules.goods![6].cost;
        var (server, first, before) = await PlayerWithGoldAsync(cost + cost / 2, "device-race");
        await using var _ = server;
        await using var __ = first;
        var clients = new List<GameClient> { first };
        // Seven more connections with the same identifier all act for the same player, so eight
        // requests compete for one purse.
        for (var i = 0; i < 7; i++)
            clients.Add(await server.ConnectAsync("device-race"));
        try
        {
            var replies = await Task.WhenAll(clients.Select(c => c.AskAsync("buy", ServerFixture.Bill(6))));
            var results = replies.Select(ServerFixture.Read<BuyResult>).ToList();
            // Exactly one may win. The gold and the end of the subscription are checked as well,
            // since a reply of refusal alone would not show that nothing was changed.
            Assert.Single(results, r => r.result == 6);
            var after = ServerFixture.Read<User>(await first.AskAsync("hello"));
            Assert.Equal(before.gold - cost, after.gold);
            Assert.Equal(server.Clock.Seconds + 30 * 86400, after.proTimeout);
        }
        finally
        {
            // The first connection is skipped because its own await using closes it.
            foreach (var c in clients.Skip(1))
                await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_store_receipt_pays_its_good_once_even_when_presented_twice_at_once()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-store");
        await using var second = await server.ConnectAsync("device-store");
        var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var (data, signature) = await server.PurchaseAsync("device-store", 0);

        var bill = ServerFixture.Bill(0, data, signature);
        // Two connections of one player send the same bill together, so a check for used receipts
        // that is separate from the payment could let both through.
        var replies = await Task.WhenAll(client.AskAsync("buy", bill), second.AskAsync("buy", bill));
        // The result is the good's id, so 0 means success here and not an empty reply.
        Assert.Single(replies.Select(ServerFixture.Read<BuyResult>), r => r.result == 0);
        // The receipt stays spent after the race too, when it arrives alone.
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", bill)).result);
        Assert.Equal(before.gold + Rules.goods![0].count, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);

        // A fresh receipt pays again.
        var (data2, signature2) = await server.PurchaseAsync("device-store", 0);
        // The same good may be bought again: what is used up is the single receipt, not the right
        // to buy.
        Assert.Equal(0, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(0, data2, signature2))).result);
        Assert.Equal(before.gold + 2 * Rules.goods[0].count, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
    }

    /// <summary>
    /// Ways to spoil a receipt. None is the control case, which shows that the untouched receipt
    /// pays and that the refusals come from the change made.
    /// </summary>
    public enum Forgery { None, Signature, Text, OtherGood, OtherPlayer, Empty }

    [Theory]
    [InlineData(Forgery.None, true)]
    [InlineData(Forgery.Empty, false)]
    [InlineData(Forgery.Signature, false)]
    [InlineData(Forgery.Text, false)]
    [InlineData(Forgery.OtherGood, false)]
    [InlineData(Forgery.OtherPlayer, false)]
    public async Task A_real_money_good_is_paid_only_with_the_stores_own_receipt_for_this_player_and_good(Forgery forgery, bool paid)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-real");
        // The other player must exist before the store will sell to it, or the OtherPlayer case
        // would stop at the purchase.
        await using (var other = await server.ConnectAsync("device-other"))
            await other.AskAsync("hello");
        var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var good = 20;
        // OtherPlayer and OtherGood use receipts that the store really signed, but for another
        // buyer or for good 19, while the bill always claims good 20 for this player.
        var (data, signature) = await server.PurchaseAsync(forgery == Forgery.OtherPlayer ? "device-other" : "device-real", forgery == Forgery.OtherGood ? 19 : good);
        switch (forgery)
        {
            case Forgery.Signature:
                // Changes the first character and keeps the length: '0' becomes '1' and any other
                // character becomes '0', so the result always differs.
                signature = (signature[0] == '0' ? "1" : "0") + signature[1..];
                break;
            case Forgery.Text:
                // The signature stays as it was while the signed text changes. This relies on the
                // receipt writing the good without spaces; otherwise Replace would find nothing
                // and the receipt would remain valid, failing the case.
                data = data.Replace("\"good\":20", "\"good\":21");
                break;
            case Forgery.Empty:
                (data, signature) = ("", "");
                break;
        }
        var reply = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(good, data, signature)));
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));
        Assert.Equal(paid ? good : -1, reply.result);
        // Checking the purse as well as the result catches a good that is paid out despite a
        // refusing reply.
        Assert.Equal(before.gold + (paid ? Rules.goods![good].count : 0), after.gold);
    }

    [Fact]
    public async Task The_starter_pack_is_paid_by_receipt_once_and_gives_the_rules_contents()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-starter");
        var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var pack = Rules.starterPack!;
        var (data, signature) = await server.PurchaseAsync("device-starter", 18);
        // The bill names good -1, yet the reply carries 18, so the pack does not depend on the id
        // in the bill. The receipt is the one bought for good 18.
        var reply = ServerFixture.Read<StarterPackResult>(await client.AskAsync("starterPack", ServerFixture.Bill(-1, data, signature)));
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));

        // The player's record says the pack was taken, so the client offers it no more.
        Assert.Equal((false, true), (before.starterPackTaken, after.starterPackTaken));
        Assert.Equal(18, reply.result);
        Assert.Equal(pack.premiumCards + pack.card2level + pack.card3level, reply.mainContent!.cards!.Count);
        // Premium cards are recognised by p 1 together with level 3. The cards counted by
        // card2level and card3level must not match both, or this count would be too high.
        Assert.Equal(pack.premiumCards, reply.mainContent.cards.Count(c => c.p == 1 && c.level == 3));
        Assert.Equal(before.decks[0].reserve.Count + reply.mainContent.cards.Count, after.decks[0].reserve.Count);
        // Rewards for levels reached through the pack are included in deltaGold and have to be
        // taken off to leave the pack's own gold.
        Assert.Equal(pack.gold, reply.mainContent.deltaGold - reply.mainContent.reward!.Where(l => l.rewardType == "gold").Sum(l => l.rewardValue));
        Assert.Equal(before.backpacks3 + pack.heavyBackbacks, after.backpacks3);
        // A new player has no time running, so both periods start at the server's present second,
        // and the clock does not move during the test.
        Assert.Equal(server.Clock.Seconds + pack.premiumDays * 86400, after.proTimeout);
        Assert.Equal(server.Clock.Seconds + pack.disableAds * 86400, after.adsDisableTimeout);
        Assert.Equal((after.gold, after.proTimeout, after.backpacks3), (reply.additionContent!.gold, reply.additionContent.proTimeout, reply.additionContent.backpacks3));

        // A second pack, even with a new receipt, is refused and costs nothing.
        var (data2, signature2) = await server.PurchaseAsync("device-starter", 18);
        // The receipt is new and unspent, so the refusal comes from the pack having been taken
        // already and not from a used receipt.
        Assert.Equal(-1, ServerFixture.Read<StarterPackResult>(await client.AskAsync("starterPack", ServerFixture.Bill(-1, data2, signature2))).result);
        Assert.Equal(after.gold, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
    }

    [Fact]
    public async Task The_price_list_gives_each_real_money_good_its_price_from_the_rules_and_gold_goods_none()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-prices");
        var prices = ServerFixture.Read<List<string>>(await client.AskAsync("steamPriceList", ""));
        // The list has one entry for each good, in the same order, so that a position in it serves
        // as the good's id; gold goods keep an empty entry.
        Assert.Equal(Rules.goods!.Count, prices.Count);
        for (var i = 0; i < prices.Count; i++)
        {
            var good = Rules.goods[i];
            // The cost is in cents: 1699 gives 16 and 99. The two-digit format keeps the zero in
            // small amounts, so 5 becomes 0.05 and not 0.5.
            var expected = good.real ? $"{good.cost / 100}.{good.cost % 100:00} €" : "";
            Assert.Equal(expected, prices[i]);
        }
        // Every real-money good of the built-in rules has a price to show.
        Assert.All(Rules.goods.Where(g => g.real), g => Assert.True(g.cost > 0, $"good {g.id} has no price"));
    }

    /// <summary>
    /// A real-money good that costs 0 gets an empty text and not "0.00 €", just like a good sold
    /// for gold.
    /// </summary>
    [Theory]
    [InlineData(199, "1.99 €")]
    [InlineData(1699, "16.99 €")]
    [InlineData(5, "0.05 €")]
    [InlineData(0, "")]
    public void A_real_money_price_is_shown_in_euros_from_its_cost_in_cents(int cents, string shown)
    {
        // The second good has a cost but is sold for gold, which shows that the real flag, and not
        // the cost alone, decides whether a price appears.
        var rules = new Rules { goods = [new Good { real = true, cost = cents }, new Good { real = false, cost = 300 }] };
        Assert.Equal([shown, ""], Brigade.Server.Game.GameService.PriceList(rules));
    }

    /// <summary>
    /// Good 3 is sold for gold and "x" is no number, so both are bad requests. An unknown bearer or
    /// none at all is forbidden even though good 0 could be bought.
    /// </summary>
    [Theory]
    [InlineData("device-known", "3", System.Net.HttpStatusCode.BadRequest)]
    [InlineData("device-known", "x", System.Net.HttpStatusCode.BadRequest)]
    [InlineData("nobody", "0", System.Net.HttpStatusCode.Forbidden)]
    [InlineData("", "0", System.Net.HttpStatusCode.Forbidden)]
    public async Task The_test_store_sells_real_money_goods_to_known_players_only(string bearer, string good, System.Net.HttpStatusCode status)
    {
        await using var server = await ServerFixture.StartAsync();
        // One request makes the player behind "device-known", so that its two cases fail because
        // of the good and not the buyer.
        await using (var client = await server.ConnectAsync("device-known"))
            await client.AskAsync("hello");
        using var http = server.NewHttp();
        using var request = new HttpRequestMessage(HttpMethod.Post, $"teststore/purchase?good={good}");
        // With an empty bearer no header is sent, which tests a request that carries no
        // authorization at all.
        if (bearer.Length > 0)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        using var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task Steam_purchases_are_refused_plainly()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-steam");
        // Each of the two requests is refused in the reply type its caller reads: an error text
        // for the first, a result of -1 for the second.
        Assert.NotEmpty(ServerFixture.Read<ErrorMessage>(await client.AskAsync("steamPurchase", "{}")).error);
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("completeSteamPurchase", "{}")).result);
    }

    [Fact]
    public async Task Without_a_key_setting_the_store_key_is_made_once_and_readable_by_the_owner_only()
    {
        await using var server = await ServerFixture.StartAsync();
        var path = Path.Combine(server.DataDir, Shop.TestStore.KeyFileName);
        Assert.True(File.Exists(path));
        var key = await File.ReadAllTextAsync(path);
        // Unix file modes do not exist on Windows, where reading them throws, so the owner-only
        // check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        await using var client = await server.ConnectAsync("device-key");
        // The player is made by its first request, not by the bare connection.
        ServerFixture.Read<User>(await client.AskAsync("hello"));
        var (data, signature) = await server.PurchaseAsync("device-key", 1);
        // The restart keeps the data folder, where the key file lies. A key made anew at each
        // start would change the file and make receipts already handed out worthless.
        await server.RestartAsync();
        Assert.Equal(key, await File.ReadAllTextAsync(path));
        // A receipt signed before the restart still checks.
        await using var again = await server.ConnectAsync("device-key");
        // A new connection is needed, as the earlier one belonged to the stopped server. The
        // receipt was not presented before the restart, so it is still unspent and pays good 1.
        Assert.Equal(1, ServerFixture.Read<BuyResult>(await again.AskAsync("buy", ServerFixture.Bill(1, data, signature))).result);
    }
}
