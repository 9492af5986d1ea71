/*
 * Checks over a live connection how the server changes a player's collection: decks, upgrades,
 * sales, backpacks, gifts, arena timer and gold. Most tests begin with StartAsync, which starts a
 * server, signs a device in and edits the stored player into a known state. The test then sends a
 * request by name, reads its reply and asks "hello" again to compare the reply with what was
 * stored. Time passes through the server's own clock, which the tests advance by hand. The last
 * two tests use many connections at once, first for one player and then for sixty.
 */
using Brigade.Server.Game;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class CollectionTests
{
    /// <summary>
    /// The returned user is the state after setUp, so a test can use it as its "before". The caller
    /// owns the server and the client and must dispose both. Tests declare the server first,
    /// because await using disposes in reverse order and the client then closes before its server.
    /// </summary>
    private static async Task<(ServerFixture Server, GameClient Client, User User)> StartAsync(string device, Action<User>? setUp = null)
    {
        var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync(device);
        // The first "hello" has to come before any edit, since its reply gives the userID that
        // EditPlayerAsync needs.
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        if (setUp is not null)
        {
            await server.EditPlayerAsync(user.userID, setUp);
            // Read again, otherwise the caller would get the player as it was before setUp.
            user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        }
        return (server, client, user);
    }

    /// <summary>
    /// Fills the first deck with fresh lists, so a change to a player's list leaves the shared
    /// arrays Cards and Reserve at their length and order.
    /// </summary>
    private static void Deck(User u, CardV3[] cards, CardV3[] reserve)
    {
        u.decks[0].cards = [.. cards];
        u.decks[0].reserve = [.. reserve];
    }

    /// <summary>
    /// The arguments are id, level and p, as in the JSON below. Card 0 is the general and must
    /// stand first. Many expected results depend on these positions and levels, so a change here
    /// means going through the cases of the saveDeck, upgrade and sell tests.
    /// </summary>
    private static readonly CardV3[] Cards = [new(0, 1, 0), new(1, 1, 0), new(2, 2, 0)];
    private static readonly CardV3[] Reserve = [new(3, 1, 0), new(4, 3, 1)];

    /// <summary>
    /// Each row is a case name, the deck sent and whether it is taken. The player owns 0, 1 and 3
    /// at level 1, 2 at level 2 and 4 at level 3 with p 1, and a good deck holds exactly these,
    /// split freely between the two lists. Each refused row breaks one rule: "a higher level than
    /// owned", for example, sends card 1 at level 3 where level 1 is owned.
    /// </summary>
    public static TheoryData<string, string, bool> Decks => new()
    {
        { "rearranged", """{"cards":[{"id":0,"level":1,"p":0},{"id":3,"level":1,"p":0},{"id":1,"level":1,"p":0}],"reserve":[{"id":2,"level":2,"p":0},{"id":4,"level":3,"p":1}]}""", true },
        { "empty places dropped", """{"cards":[{"id":0,"level":1,"p":0},{"id":-1,"level":0,"p":0},{"id":1,"level":1,"p":0}],"reserve":[{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", true },
        { "a card not owned", """{"cards":[{"id":0,"level":1,"p":0},{"id":5,"level":1,"p":0}],"reserve":[{"id":1,"level":1,"p":0},{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", false },
        { "a higher level than owned", """{"cards":[{"id":0,"level":1,"p":0},{"id":1,"level":3,"p":0}],"reserve":[{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", false },
        { "a card dropped", """{"cards":[{"id":0,"level":1,"p":0},{"id":1,"level":1,"p":0}],"reserve":[{"id":2,"level":2,"p":0}]}""", false },
        { "a card twice", """{"cards":[{"id":0,"level":1,"p":0},{"id":1,"level":1,"p":0},{"id":1,"level":1,"p":0}],"reserve":[{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", false },
        { "general not first", """{"cards":[{"id":1,"level":1,"p":0},{"id":0,"level":1,"p":0}],"reserve":[{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", false },
        { "more places than open", """{"cards":[{"id":0,"level":1,"p":0},{"id":1,"level":1,"p":0},{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0}],"reserve":[{"id":4,"level":3,"p":1}]}""", false },
        { "premium flag forged", """{"cards":[{"id":0,"level":1,"p":0},{"id":1,"level":1,"p":1}],"reserve":[{"id":2,"level":2,"p":0},{"id":3,"level":1,"p":0},{"id":4,"level":3,"p":1}]}""", false },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public async Task SaveDeck_takes_only_a_rearrangement_of_owned_cards_with_the_general_first(string what, string deck, bool taken)
    {
        // The player's level is set because it decides how many places are open: at level 1 three
        // cards are taken and four are refused.
        var (server, client, before) = await StartAsync("device-deck-" + what.Replace(' ', '-'), u => { Deck(u, Cards, Reserve); u.level = 1; });
        await using var _ = server;
        await using var __ = client;

        Assert.Equal(taken ? "OK" : "ERROR", await client.AskAsync("saveDeck/0", deck));
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello")).decks[0];
        // A refused deck must leave the stored one as it was, so the expectation is then the deck
        // from before the request.
        var expected = taken ? ServerFixture.Read<DeckV2>(deck) : before.decks[0];
        // Writes a list as id/level/p in its order, so a wrong order fails as well as a wrong
        // card. The "rearranged" cards give "0/1/0,3/1/0,1/1/0". Entries that are not present()
        // are skipped on both sides, which lets a deck sent with an empty place match the stored
        // one.
        static string Text(IEnumerable<CardV3> list) => string.Join(",", list.Where(c => c.present()).Select(c => $"{c.id}/{c.level}/{c.p}"));
        Assert.Equal(Text(expected.cards), Text(stored.cards));
        Assert.Equal(Text(expected.reserve), Text(stored.reserve));
    }

    /// <summary>
    /// The body is a list name and a position in it, not a card id. The rows fix two prices: 100
    /// from level 1 to 2, and 300 from level 2 to 3 (1000 - 700). "reserve/1" is card 4, the one
    /// with p 1. "reserve/7" is past the end, "deck/1" names no list and "cards/x" has no number,
    /// and all three get the same reply. Each refusal leaves the gold as it was.
    /// </summary>
    [Theory]
    [InlineData("cards/1", 100, "OK", 0)]        // exactly the price
    [InlineData("cards/1", 99, GameService.UpgradeNoGold, 99)]     // one coin short
    [InlineData("cards/2", 1000, "OK", 700)]     // level 2 to 3 costs the second price
    [InlineData("cards/0", 5000, GameService.UpgradeNotPossible, 5000)] // the general is raised in the shop, not here
    [InlineData("reserve/1", 5000, GameService.UpgradeNotPossible, 5000)] // premium cards are not upgraded
    [InlineData("reserve/7", 5000, GameService.UpgradeNoCard, 5000)]
    [InlineData("deck/1", 5000, GameService.UpgradeNoCard, 5000)]
    [InlineData("cards/x", 5000, GameService.UpgradeNoCard, 5000)]
    public async Task Upgrade_raises_a_level_for_its_price_or_says_why_not(string body, int gold, string reply, int goldAfter)
    {
        var (server, client, _) = await StartAsync("device-upgrade", u => { Deck(u, Cards, Reserve); u.gold = gold; });
        await using var _s = server;
        await using var _c = client;

        var answer = await client.AskAsync("upgrade", body);
        // A refusal is an error document with its reason, never "OK".
        Assert.Equal(reply, answer == "OK" ? answer : ServerFixture.Read<ErrorMessage>(answer).error);
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        Assert.Equal(goldAfter, stored.gold);
        if (reply == "OK")
        {
            // Parsed only after an "OK", as "cards/x" would throw here. The accepted rows all name
            // the "cards" list, so the position can be looked up in Cards.
            var index = int.Parse(body.Split('/')[1]);
            Assert.Equal(Cards[index].level + 1, stored.decks[0].cards[index].level);
        }
    }

    /// <summary>
    /// The body is deck, part and position, where part 0 is the cards and part 1 the reserve. Level
    /// 1 pays 10 and level 2 pays 30. "0/2/0" names a part that does not exist, and "0/1/9" a
    /// position past the two reserve cards. A refusal has result -1 and price 0, so the same gold
    /// checks serve both outcomes.
    /// </summary>
    [Theory]
    [InlineData("0/1/0", 1, 3, 10)]   // reserve card 3 at level 1
    [InlineData("0/0/2", 1, 2, 30)]   // deck card 2 at level 2
    [InlineData("0/0/0", -1, 0, 0)]   // the general is never sold
    [InlineData("1/0/1", -1, 0, 0)]   // no second deck
    [InlineData("0/2/0", -1, 0, 0)]
    [InlineData("0/1/9", -1, 0, 0)]
    public async Task Sell_pays_the_level_price_and_names_the_removed_entry(string body, int result, int soldType, int price)
    {
        var (server, client, before) = await StartAsync("device-sell", u => { Deck(u, Cards, Reserve); u.gold = 40; });
        await using var _s = server;
        await using var _c = client;

        var reply = ServerFixture.Read<SellResult>(await client.AskAsync("sell", body));
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        Assert.Equal(result, reply.result);
        // With 40 gold at the start, selling reserve card 3 must give 50 and a difference of 10; a
        // refusal gives 40 and 0.
        Assert.Equal((40 + price, price), (reply.gold, reply.goldDelta));
        Assert.Equal(stored.gold, reply.gold);
        var count = before.decks[0].cards.Count + before.decks[0].reserve.Count;
        // Both lists are counted together: five entries before, four after a sale, still five
        // after a refusal.
        Assert.Equal(result == -1 ? count : count - 1, stored.decks[0].cards.Count + stored.decks[0].reserve.Count);
        if (result == -1)
        {
            Assert.Equal(-1, reply.part);   // the client removes nothing
            return;
        }
        var p = body.Split('/').Select(int.Parse).ToArray();
        // The reply's id repeats the position from the request, not the id of the card: "0/1/0"
        // sells card 3, yet reply.id is 0.
        Assert.Equal((p[0], p[1], p[2]), (reply.deck, reply.part, reply.id));
        // Looked up in the state from before the sale, because the entry is gone from the stored
        // lists.
        var list = p[1] == 0 ? before.decks[0].cards : before.decks[0].reserve;
        Assert.Equal(soldType, list[p[2]].id);
    }

    [Fact]
    public async Task Backpacks_open_only_when_owned_and_their_prizes_are_stored()
    {
        var (server, client, _) = await StartAsync("device-backpack", u => u.backpacks = 2);
        await using var _s = server;
        await using var _c = client;
        // The loop runs until the stored count is zero instead of a fixed two times, since a level
        // gained from a prize can add backpacks.
        for (var opens = 0; ; opens++)
        {
            var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
            if (before.backpacks == 0)
                break;
            // Stops the test with a message if rewards keep refilling the count, where the loop
            // would otherwise go on without end.
            Assert.True(opens < 10, "backpacks never run out");
            var opened = ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack"));
            var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
            Assert.NotEqual(-1, opened.result);
            // One backpack is used; a level reached on the way may give new ones.
            var fromLevels = opened.reward!.Where(l => l.rewardType == "backpack").Sum(l => l.rewardValue);
            // With 2 owned and no level gained, 1 must be left; if a new level gives 1, then 2 - 1
            // + 1 = 2.
            Assert.Equal(before.backpacks - 1 + fromLevels, opened.backpacks);
            Assert.Equal((opened.backpacks, opened.gold, opened.exp, opened.level), (stored.backpacks, stored.gold, stored.exp, stored.level));
            Assert.True(opened.deltaGold > 0 && opened.deltaExp > 0 && opened.cards!.Count > 0);
            // deltaGold has to cover the whole change in gold, including any that came with a new
            // level.
            Assert.Equal(before.gold + opened.deltaGold, stored.gold);
            // Prize cards go to the reserve of the first deck, each as an entry of its own, so the
            // list grows by exactly the number of cards won.
            Assert.Equal(before.decks[0].reserve.Count + opened.cards.Count, stored.decks[0].reserve.Count);
            Assert.All(opened.cards, c => Assert.DoesNotContain(c.id, new[] { 0, 6, 12 }));
        }
        // With none left the request is refused with -1, and the reply still carries the count,
        // here 0.
        var none = ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack"));
        Assert.Equal((-1, 0), (none.result, none.backpacks));
    }

    /// <summary>
    /// An empty body means the same as "1", the small size. The second argument is the index into
    /// the expected counts, so body "2" takes from backpacks2 at index 1.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1", 0)]
    [InlineData("2", 1)]
    [InlineData("3", 2)]
    public async Task Each_size_of_own_backpack_opens_from_its_own_count(string body, int size)
    {
        var (server, client, _) = await StartAsync("device-size-" + size + body, u => { u.backpacks = 1; u.backpacks2 = 1; u.backpacks3 = 1; });
        await using var _s = server;
        await using var _c = client;
        var opened = ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack", body));
        Assert.NotEqual(-1, opened.result);
        var fromLevels = opened.reward!.Where(l => l.rewardType == "backpack").Sum(l => l.rewardValue);
        // Backpacks gained from levels are added to the small size only, whichever size was
        // opened. Body "3" with one gained gives [2, 1, 0] after the next line.
        int[] expected = [1 + fromLevels, 1, 1];
        expected[size] -= 1;
        Assert.Equal((expected[0], expected[1], expected[2]), (opened.backpacks, opened.backpacks2, opened.backpacks3));
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        Assert.Equal((opened.backpacks, opened.backpacks2, opened.backpacks3), (stored.backpacks, stored.backpacks2, stored.backpacks3));

        // The last one of a size gone (a level reached may have given small ones), that size is refused and the others stay.
        if (expected[size] == 0)
        {
            var again = ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack", body));
            Assert.Equal(-1, again.result);
            Assert.Equal((opened.backpacks, opened.backpacks2, opened.backpacks3), (again.backpacks, again.backpacks2, again.backpacks3));
        }
    }

    /// <summary>
    /// A number out of range, a word and a negative number are each refused. Only an empty body
    /// falls back to the small size; starting with two of each shows that no count moved.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("big")]
    [InlineData("-1")]
    public async Task An_unknown_backpack_size_opens_nothing(string body)
    {
        var (server, client, _) = await StartAsync("device-size-bad" + body, u => { u.backpacks = 2; u.backpacks2 = 2; u.backpacks3 = 2; });
        await using var _s = server;
        await using var _c = client;
        var refused = ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack", body));
        Assert.Equal((-1, 2, 2, 2), (refused.result, refused.backpacks, refused.backpacks2, refused.backpacks3));
    }

    [Fact]
    public async Task The_free_backpack_comes_by_the_server_clock()
    {
        // A backpackTime of 0 lies in the past, so the first request is granted at once.
        var (server, client, _) = await StartAsync("device-free", u => { u.backpacks = 0; u.backpackTime = 0; });
        await using var _s = server;
        await using var _c = client;
        var timer = ServerFixture.Rules.commonParams!.freeBackpackTimer;

        var first = ServerFixture.Read<FreeBackpack>(await client.AskAsync("getFreeBackpack"));
        // The returned time is when the next one is due: the server's present second plus the
        // timer from the rules.
        Assert.Equal((1, server.Clock.Seconds + timer), (first.backpacks, first.backpackTime));
        server.Clock.Advance(TimeSpan.FromSeconds(timer - 1));
        var early = ServerFixture.Read<FreeBackpack>(await client.AskAsync("getFreeBackpack"));
        // One second early, the count stays at 1 and the due time does not move, so asking too
        // soon does not lengthen the wait.
        Assert.Equal((1, first.backpackTime), (early.backpacks, early.backpackTime));
        // Reaches the due second exactly, which already counts as due.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, ServerFixture.Read<FreeBackpack>(await client.AskAsync("getFreeBackpack")).backpacks);
        Assert.Equal(2, ServerFixture.Read<User>(await client.AskAsync("hello")).backpacks);
    }

    [Fact]
    public async Task The_tutorial_gift_is_given_once()
    {
        var (server, client, _) = await StartAsync("device-gift");
        await using var _s = server;
        await using var _c = client;
        var gift = ServerFixture.Read<BackpackResult>(await client.AskAsync("/getStarterPackContent"));
        Assert.NotEqual(-1, gift.result);
        Assert.NotEmpty(gift.cards!);
        // The second request is refused with -1. Its gold equals the total from the first reply,
        // so nothing was paid again.
        var again = ServerFixture.Read<BackpackResult>(await client.AskAsync("/getStarterPackContent"));
        Assert.Equal(-1, again.result);
        Assert.Equal(gift.gold, again.gold);
    }

    [Fact]
    public async Task The_active_deck_is_a_number_of_an_existing_deck()
    {
        // A second deck is added so that 1 is a valid number beside 0.
        var (server, client, _) = await StartAsync("device-active", u => u.decks.Add(new DeckV2()));
        await using var _s = server;
        await using var _c = client;
        Assert.Equal("1", await client.AskAsync("activeDeck", "1"));
        // The reply is the deck that is active after the request. There is no deck 5, so the
        // earlier choice of 1 stays and is sent back.
        Assert.Equal("1", await client.AskAsync("activeDeck", "5"));
        Assert.Equal("0", await client.AskAsync("activeDeck", "0"));
        Assert.Equal(0, ServerFixture.Read<User>(await client.AskAsync("hello")).activeDeck);
    }

    [Fact]
    public async Task The_arena_reward_timer_runs_on_the_server_clock_whatever_the_client_sends()
    {
        var (server, client, _) = await StartAsync("device-timer");
        await using var _s = server;
        await using var _c = client;
        // "0" means that no period has been started yet.
        Assert.Equal("0", await client.AskAsync("getArenaTimer"));

        // The client asks for a period ending now; the server starts its own 12-hour one.
        await client.AskAsync("setArenaTimer", server.Clock.Seconds.ToString());
        var end = int.Parse(await client.AskAsync("getArenaTimer"));
        Assert.Equal(server.Clock.Seconds + 43200, end);
        // A period that is running cannot be moved: the time sent is ignored and the end stays the
        // same.
        await client.AskAsync("setArenaTimer", "1");
        Assert.Equal(end, int.Parse(await client.AskAsync("getArenaTimer")));

        // Before the end the claim brings an empty result.
        var early = ServerFixture.Read<ArenaRewardResult>(await client.AskAsync("getArenaReward/"));
        Assert.True(early.empty());

        server.Clock.Advance(TimeSpan.FromSeconds(43200));
        // Read after the clock has moved but before the claim, so that the comparison at the end
        // covers the claim alone.
        var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var renewed = ServerFixture.Read<ArenaRewardResult>(await client.AskAsync("getArenaReward/"));
        // The ended period starts again from the server's clock; the place itself is paid by getArenaReward.
        Assert.True(renewed.empty());
        Assert.Equal(server.Clock.Seconds + 43200, int.Parse(await client.AskAsync("getArenaTimer")));
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));
        Assert.Equal((before.gold, before.exp), (after.gold, after.exp));
    }

    [Fact]
    public async Task Changes_of_one_player_from_many_connections_do_not_spend_the_same_gold_twice()
    {
        // Five copies of card 1 at level 1 give the race five separate targets at 100 each. All
        // the connections use one device name and so act for one player.
        var (server, client, user) = await StartAsync("device-race", u => { Deck(u, [new(0, 1, 0), .. Enumerable.Repeat(new CardV3(1, 1, 0), 5)], []); u.gold = 250; u.level = 8; });
        await using var _s = server;
        await using var _c = client;
        var connections = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.ConnectAsync("device-race")));
        try
        {
            // Twelve upgrades of 100 each race for 250 gold: exactly two may pass.
            var replies = await Task.WhenAll(connections.Select((c, i) => c.AskAsync("upgrade", $"cards/{1 + i % 5}")));
            Assert.Equal(2, replies.Count(r => r == "OK"));
            var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
            Assert.Equal(50, stored.gold);
            // Six cards at level 1 sum to 6, and each paid upgrade adds one. Together with the 50
            // gold left, this shows that each "OK" was both paid for and stored.
            Assert.Equal(6 + 2, stored.decks[0].cards.Sum(c => c.level));
        }
        finally
        {
            foreach (var c in connections)
                await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task Many_players_at_once_are_served_each_their_own()
    {
        await using var server = await ServerFixture.StartAsync();
        // Each player is renamed, asks for a battle and reads its name back while the others do
        // the same, so a reply or a record given to the wrong player shows up as a wrong name.
        var names = await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            await using var c = await server.ConnectAsync($"device-crowd-{i}");
            Assert.Equal("OK", await c.AskAsync("updateName", $"P{i}"));
            ServerFixture.Read<Battle>(await c.AskAsync("battle", "0/1/2/-1/-1/-1/"));
            return ServerFixture.Read<User>(await c.AskAsync("hello")).name;
        }));
        // Task.WhenAll returns results in the order of its tasks, not of their completion, so the
        // names can be compared one by one.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => $"P{i}"), names);
    }
}
