/*
 * Fights battles through the server and checks the documents it returns against its rules and
 * against the stored player. Most tests follow one path: read the player with hello, arrange deck,
 * gold or stars with EditPlayerAsync, send a battle request, then compare its profileResult with a
 * fresh hello. Replay runs a document on a ClientBoard, which collects faults, and
 * AssertTotalsStored compares totals. A result of -1 marks a battle that was not fought. Time
 * moves by the server's clock, since free arena battles are counted in periods of twelve hours.
 */
using Brigade.Server.Tests.Battles;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class BattleRequestTests
{
    /// <summary>
    /// Plays the document using nothing but its own content, the way a client has to. The board is
    /// returned without checking its faults, so the caller must look at them.
    /// </summary>
    private static ClientBoard Replay(Battle battle)
    {
        // An empty slot becomes null instead of being dropped, because actions name cards by slot
        // and the positions must not shift.
        static List<(int, int, int)?> Side(List<BattleCard> side) =>
            side.Select(c => c.present() ? ((int, int, int)?)(c.id, c.attack, c.hp) : null).ToList();
        Assert.Equal(2, battle.disposition!.Count);
        // Both sides have six slots even when fewer cards fight.
        Assert.All(battle.disposition, side => Assert.Equal(6, side.Count));
        var board = new ClientBoard(Side(battle.disposition[0]), Side(battle.disposition[1]));
        // Reshapes the actions and their effects into the plain tuples the board takes, in their
        // original order. Each effect carries the attack and hp the board compares or applies.
        board.Play(battle.actions!.Select(a => (a.action, a.actorDeck, a.actorId,
            (IReadOnlyList<(int, int, int, int, int)>)a.effects!.Select(e => (e.deck, e.id, e.attack, e.hp, e.icon)).ToList())).ToList());
        return board;
    }

    /// <summary>What the document tells the client to store, and what the server stored, must be the same.</summary>
    private static void AssertTotalsStored(Battle battle, User before, User stored)
    {
        var r = battle.profileResult!;
        Assert.Equal((battle.total_wins, battle.total_fails), (stored.wins, stored.fails));
        Assert.Equal((r.gold, r.exp, r.level, r.needExp, r.backpacks, r.proTimeout), (stored.gold, stored.exp, stored.level, stored.needExp, stored.backpacks, stored.proTimeout));
        Assert.Equal((battle.todayBattles, battle.lastBattleMoment), (stored.todayBattles, stored.lastBattleMoment));
        // Cards won go to the reserve, so it must have grown by exactly the number in the
        // document.
        Assert.Equal(before.decks[0].reserve.Count + r.cards!.Count, stored.decks[0].reserve.Count);
        // The differences are checked for fought battles only. A refused one has no reward to
        // account for.
        if (r.result != -1)
        {
            Assert.Equal(r.gold - before.gold, r.deltaGold);
            Assert.Equal(r.exp - before.exp, r.deltaExp);
        }
    }

    /// <summary>The first area of either campaign the player may fight now.</summary>
    private static string OpenArea(User u)
    {
        // Campaign 0 is searched to its end before campaign 1. If 0/0/0 is liberated and the area
        // after it is open, the answer is "0/0/1".
        for (var c = 0; c < u.campaigns!.Count; c++)
            for (var city = 0; city < u.campaigns[c].Count; city++)
                for (var area = 0; area < u.campaigns[c][city].Count; area++)
                    if (Game.GameService.AreaOpen(u.campaigns[c], city, area))
                        return $"{c}/{city}/{area}";
        throw new InvalidOperationException("no open area left");
    }

    [Fact]
    public async Task Arena_and_campaign_documents_play_cleanly_and_their_totals_are_what_is_stored()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-many-battles");
        // Forty battles alternate between arena (even) and campaign (odd) on one account, so
        // totals must stay right as rewards and levels build up. The clock step keeps arena
        // battles within the free ones.
        for (var i = 0; i < 40; i++)
        {
            if (i % 3 == 0)
                server.Clock.Advance(TimeSpan.FromHours(12));
            // Read anew before each battle, since the deltas are measured from this state.
            var before = ServerFixture.Read<User>(await client.AskAsync("hello"));
            var arena = i % 2 == 0;
            var battle = ServerFixture.Read<Battle>(arena
                ? await client.AskAsync("battle", "0/1/2/-1/-1/-1/")
                : await client.AskAsync("battle_campaign", OpenArea(before) + "/0/1/2/-1/-1/-1"));
            var board = Replay(battle);
            // The fault texts become the failure message, which shows what went wrong on the
            // board.
            Assert.True(board.Faults.Count == 0, string.Join("; ", board.Faults));
            Assert.NotEqual(-1, battle.profileResult!.result);
            // Stars belong to the campaign; an arena battle must report 0.
            Assert.InRange(battle.stars, 0, arena ? 0 : 3);
            AssertTotalsStored(battle, before, ServerFixture.Read<User>(await client.AskAsync("hello")));
        }
    }

    [Fact]
    public async Task The_player_army_is_the_deck_in_the_order_sent_within_the_open_slots()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-order");
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        await server.EditPlayerAsync(user.userID, u =>
        {
            // Each card's id equals its position in the deck, so the ids in the result show
            // directly which position was taken. Card 3 alone has level 3.
            u.decks[0].cards = [new CardV3(0, 1, 0), new CardV3(1, 1, 0), new CardV3(2, 2, 0), new CardV3(3, 3, 0)];
            u.level = 1;
        });
        // Position 3 is asked for slot 1 and 1 for slot 2; slot 3 is shut at level 1, a repeat and a wild number stay empty.
        var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle", "0/3/1/2/1/77/"));
        var ids = battle.disposition![0].Select(c => c.id).ToArray();
        Assert.Equal([0, 3, 1, -1, -1, -1], ids);
        Assert.Equal(3, battle.disposition[0][1].level);
        // Level 3 reads cardDefs[2], as the list starts at level 1.
        Assert.Equal(ServerFixture.Rules.cardTypes![3].cardDefs[2].hp, battle.disposition[0][1].hp);
    }

    [Fact]
    public async Task Arena_opponents_are_other_players_decks_or_an_army_of_another_country()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var alone = await server.ConnectAsync("device-alone");
        var generated = ServerFixture.Read<Battle>(await alone.AskAsync("battle", "0/1/2/-1/-1/-1/"));
        // Nobody else plays yet: the enemy is made for the level and is never the player's own nation.
        Assert.NotEqual(0, generated.disposition![1][0].id);
        // The player's army starts with card 0, so the made opponent must start with the first
        // card of another nation, here 6 or 12.
        Assert.Contains(generated.disposition[1][0].id, new[] { 6, 12 });

        await using var rival = await server.ConnectAsync("device-rival");
        var rivalUser = ServerFixture.Read<User>(await rival.AskAsync("hello"));
        // With a second player present, the opponent comes from that player's deck. The levels and
        // the last value of the third card are chosen to be recognised in the battle document.
        await server.EditPlayerAsync(rivalUser.userID, u => u.decks[0].cards = [new CardV3(12, 2, 0), new CardV3(15, 3, 0), new CardV3(16, 1, 1)]);
        var real = ServerFixture.Read<Battle>(await alone.AskAsync("battle", "0/1/2/-1/-1/-1/"));
        var enemy = real.disposition![1];
        Assert.Equal([(12, 2), (15, 3), (16, 1)], enemy.Take(3).Select(c => (c.id, c.level)).ToArray());
        // The third value given to the card arrives as p in the battle.
        Assert.Equal(1, enemy[2].p);
    }

    [Fact]
    public async Task Arena_battles_follow_every_change_made_elsewhere_to_either_player()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var me = await server.ConnectAsync("device-follow-me");
        await using var rival = await server.ConnectAsync("device-follow-rival");
        var meId = ServerFixture.Read<User>(await me.AskAsync("hello")).userID;
        var rivalId = ServerFixture.Read<User>(await rival.AskAsync("hello")).userID;
        // Both start with plenty of gold, so a shortage can't stop a battle.
        await server.EditPlayerAsync(meId, u => u.gold = 1_000_000);
        await server.EditPlayerAsync(rivalId, u => u.gold = 1_000_000);
        const string army = "0/1/2/-1/-1/-1/";
        (int Id, int Level)[][] rivalDecks = [[(12, 2), (15, 3), (16, 1)], [(12, 1), (13, 2), (14, 3)], [(6, 3), (7, 1), (8, 2)]];
        (int Id, int Level)[][] myDecks = [[(0, 1), (1, 2), (2, 3)], [(0, 3), (4, 1), (5, 2)], [(0, 2), (3, 3), (1, 1)]];

        // Each round gives both players new decks while their connections stay open. An opponent
        // or army remembered from an earlier round would differ from the expected cards.
        for (var round = 0; round < rivalDecks.Length; round++)
        {
            // A new arena period each round, so the first battle of the round is a free one.
            server.Clock.Advance(TimeSpan.FromHours(12));
            var (theirs, mine) = (rivalDecks[round], myDecks[round]);
            await server.EditPlayerAsync(rivalId, u => u.decks[0].cards = theirs.Select(c => new CardV3(c.Id, c.Level, 0)).ToList());
            await server.EditPlayerAsync(meId, u => u.decks[0].cards = mine.Select(c => new CardV3(c.Id, c.Level, 0)).ToList());
            // The amount differs by round (900000, 900001, 900002), so gold left over from an
            // earlier edit would be noticed.
            var gold = 900_000 + round;
            await server.EditPlayerAsync(meId, u => u.gold = gold);
            // Twice in a row, then after the rival's own battle wrote its row without touching its deck.
            for (var i = 0; i < 3; i++)
            {
                // The rival's battle stores the rival's row again. The deck set by the edit must
                // survive that write, which the next battle checks.
                if (i == 2)
                    Assert.NotEqual(-1, ServerFixture.Read<Battle>(await rival.AskAsync("battle", army)).profileResult!.result);
                var battle = ServerFixture.Read<Battle>(await me.AskAsync("battle", army));
                Assert.Equal(theirs, battle.disposition![1].Take(3).Select(c => (c.id, c.level)).ToArray());
                Assert.Equal(mine, battle.disposition[0].Take(3).Select(c => (c.id, c.level)).ToArray());
                // Checked on the first battle alone, because later ones start from gold that
                // already includes rewards. The sum holds only if the battle was free.
                if (i == 0)
                    Assert.Equal(gold + battle.profileResult!.deltaGold, battle.profileResult.gold);
            }
        }
    }

    [Fact]
    public async Task Arena_battles_are_free_three_times_a_period_then_cost_gold_or_an_advertisement()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-limit");
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // Read from the rules, so the test follows a changed price.
        var cost = ServerFixture.Rules.commonParams!.continueArenaCost;
        var army = "0/1/2/-1/-1/-1/";

        for (var i = 0; i < 3; i++)
            Assert.NotEqual(-1, ServerFixture.Read<Battle>(await client.AskAsync("battle", army)).profileResult!.result);

        // Exactly the price is enough for the fourth battle, and it leaves 0 before the reward.
        await server.EditPlayerAsync(user.userID, u => u.gold = cost);
        var paid = ServerFixture.Read<Battle>(await client.AskAsync("battle", army));
        Assert.NotEqual(-1, paid.profileResult!.result);
        Assert.Equal(paid.profileResult.deltaGold, paid.profileResult.gold);   // the battle's own gold came on top of 0

        // One short of the price is the nearest amount that must be refused.
        await server.EditPlayerAsync(user.userID, u => u.gold = cost - 1);
        var refused = ServerFixture.Read<Battle>(await client.AskAsync("battle", army));
        Assert.Equal(-1, refused.profileResult!.result);
        // A refused battle still comes as a document, with the single action 4.
        Assert.Equal([4], refused.actions!.Select(a => a.action).ToArray());
        var after = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // The count is 4, three free battles and one paid: the refusal neither counted nor took
        // gold.
        Assert.Equal((cost - 1, 4), (after.gold, after.todayBattles));
        // The same state serves as before and after, since nothing may have changed. It also shows
        // that the refused document carries the stored totals and no cards.
        AssertTotalsStored(refused, after, after);

        // The suffix "freeBattle" on the army asks for a battle against an advertisement. Three
        // are granted, and the first starts with gold one short of the price.
        for (var i = 0; i < 3; i++)
            Assert.NotEqual(-1, ServerFixture.Read<Battle>(await client.AskAsync("battle", army + "freeBattle")).profileResult!.result);
        // Past the advertised battles of the period only gold is left, and there is none.
        await server.EditPlayerAsync(user.userID, u => u.gold = 0);
        // A fourth asks in vain with no gold.
        Assert.Equal(-1, ServerFixture.Read<Battle>(await client.AskAsync("battle", army + "freeBattle")).profileResult!.result);

        // A new period frees the arena again.
        server.Clock.Advance(TimeSpan.FromHours(12));
        // With no gold, a battle that is fought can only be a free one.
        await server.EditPlayerAsync(user.userID, u => u.gold = 0);
        var fresh = ServerFixture.Read<Battle>(await client.AskAsync("battle", army));
        Assert.NotEqual(-1, fresh.profileResult!.result);
        // The count starts again at 1 instead of going on from the previous period.
        Assert.Equal(1, fresh.todayBattles);
    }

    [Fact]
    public async Task A_battle_reward_doubles_once()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-double");
        // Before any battle there is nothing to double.
        Assert.Equal(-1, ServerFixture.Read<BackpackResult>(await client.AskAsync("doubleReward")).result);

        var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle", "0/1/2/-1/-1/-1/"));
        var doubled = ServerFixture.Read<BackpackResult>(await client.AskAsync("doubleReward"));
        Assert.NotEqual(-1, doubled.result);
        // The battle's own amounts come again; gold of levels it reached does not.
        var levelGold = battle.profileResult!.reward!.Where(l => l.rewardType == "gold").Sum(l => l.rewardValue);
        var doubledLevelGold = doubled.reward!.Where(l => l.rewardType == "gold").Sum(l => l.rewardValue);
        Assert.Equal(battle.profileResult.deltaExp, doubled.deltaExp);
        // Gold for levels is taken out of the battle's amount and the doubling's own level gold
        // added. If a battle gave 30 gold, 10 of it for a level, and doubling reaches no level,
        // the doubling gives 20.
        Assert.Equal(battle.profileResult.deltaGold - levelGold + doubledLevelGold, doubled.deltaGold);
        Assert.Equal(battle.profileResult.gold + doubled.deltaGold, doubled.gold);
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // What the reply reports must also be what was stored.
        Assert.Equal((doubled.gold, doubled.exp, doubled.level), (stored.gold, stored.exp, stored.level));

        // The second request is refused and the gold stays the same.
        var again = ServerFixture.Read<BackpackResult>(await client.AskAsync("doubleReward"));
        Assert.Equal(-1, again.result);
        Assert.Equal(stored.gold, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
    }

    /// <summary>
    /// A new player's first campaign win (the tutorial's battle) leaves them at the first level however much
    /// experience they had, doubled or not; the next win pays in full and lifts them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public async Task The_first_campaign_win_keeps_a_new_player_at_the_first_level_doubled_or_not(int exp)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-first-win-" + exp);
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // A strong army, so the battles are won.
        await server.EditPlayerAsync(user.userID, u =>
        {
            // The starting experience is 0 or 90, one well away from the cap and one nearer to it.
            u.exp = exp;
            foreach (var c in u.decks[0].cards)
                c.level = 3;
        });
        // The experience at which the second level begins.
        var second = Game.Progression.NeedExp(ServerFixture.Rules, 1);

        var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle_campaign", "0/0/0/0/1/2/-1/-1/-1"));
        Assert.True(battle.stars > 0, "the first area is won");
        var win = ServerFixture.Rules.battleExp!.win;
        // The total is held one below that bound, so the level stays 1. If the bound were 100 and
        // a win gave 20, 90 would become 99 and not 110.
        Assert.Equal((1, Math.Min(exp + win, second - 1)), (battle.profileResult!.level, battle.profileResult.exp));
        var doubled = ServerFixture.Read<BackpackResult>(await client.AskAsync("doubleReward"));
        // Doubling adds the win again but meets the same bound, counted from the starting
        // experience.
        Assert.Equal((1, Math.Min(exp + 2 * win, second - 1)), (doubled.level, doubled.exp));
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // The doubling leaves the number of wins at 1.
        Assert.Equal((1, doubled.exp, 1), (stored.level, stored.exp, stored.wins));

        // The first three numbers name the area, the second of the first city, and the rest are
        // the army.
        var next = ServerFixture.Read<Battle>(await client.AskAsync("battle_campaign", "0/0/1/0/1/2/-1/-1/-1"));
        Assert.True(next.stars > 0, "the second area is won");
        // The second win is paid in full on top of the capped total. Experience is a running sum
        // that isn't reset when the level rises to 2.
        Assert.Equal(doubled.exp + win, next.profileResult!.exp);
        Assert.Equal(2, next.profileResult.level);
    }

    [Theory]
    [InlineData("0/0/0", 0, true)]    // the first area is always open
    [InlineData("0/0/1", 0, false)]   // the next one needs two stars before it
    [InlineData("0/0/1", 2, true)]
    [InlineData("0/1/0", 2, false)]   // a city's first area looks at the last area of the city before
    [InlineData("0/0/0", 3, false)]   // a liberated area is not fought again
    [InlineData("1/0/0", 0, true)]
    [InlineData("2/0/0", 0, false)]
    [InlineData("0/9/0", 0, false)]
    public async Task Campaign_areas_open_by_the_stars_before_them(string where, int starsOfFirst, bool fought)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-campaign");
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        // Sets the stars of area 0/0/0 alone; the other areas of the new player stay as they are.
        await server.EditPlayerAsync(user.userID, u => u.campaigns![0][0][0] = starsOfFirst);

        var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle_campaign", where + "/0/1/2/-1/-1/-1"));
        Assert.Equal(fought, battle.profileResult!.result != -1);
        var stored = ServerFixture.Read<User>(await client.AskAsync("hello"));
        if (!fought)
        {
            Assert.Equal(0, battle.stars);
            // A refusal counts neither as a win nor as a defeat.
            Assert.Equal((user.wins, user.fails), (stored.wins, stored.fails));
            return;
        }
        var p = where.Split('/').Select(int.Parse).ToArray();
        // Stars held before the battle. Area 0/0/0 is the one the test edited, so elsewhere this
        // is 0.
        var had = p is [0, 0, 0] ? starsOfFirst : 0;
        // The better of the old and new stars is stored, so a lost battle can't lower them.
        Assert.Equal(Math.Max(had, battle.stars), stored.campaigns![p[0]][p[1]][p[2]]);
        // Action 3 at the end means a win, and a win and stars must come together.
        Assert.Equal(battle.actions![^1].action == 3, battle.stars > 0);
        // The enemy is the area's army at the difficulty its stars have reached.
        var area = ServerFixture.Rules.campaigns![p[0]][p[1]].areas![p[2]][Math.Min(had, 2)];
        // Empty slots are left out before comparing, because the area lists just the cards it has.
        Assert.Equal(area.cards!.Select(c => c.id), battle.disposition![1].Where(c => c.present()).Select(c => c.id));
    }

    [Fact]
    public async Task The_client_reading_of_free_battles_agrees_with_the_server()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-free-reading");
        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        for (var step = 0; step < 12; step++)
        {
            // Moves of 5 hours cross the 12-hour periods at different points of the battle count.
            if (step % 2 == 1)
                server.Clock.Advance(TimeSpan.FromHours(5));
            // With no gold a battle can't be bought, so whether it is fought shows whether it was
            // free.
            await server.EditPlayerAsync(user.userID, u => u.gold = 0);
            // State and player are read before the battle, which would change the count and the
            // last moment.
            var state = ServerFixture.Read<ServerState>(await client.AskAsync("state"));
            var me = ServerFixture.Read<User>(await client.AskAsync("hello"));
            // Free if the drop moment has passed, if the last battle was in an earlier period, or
            // if fewer than three were fought. 43200 is twelve hours in seconds: with the drop at
            // 100000 and the last battle at 50000 the gap is 50000, so that battle belongs to an
            // earlier period and its count no longer matters.
            var clientSaysFree = state.arenaDropMoment - state.servertime < 0
                || state.arenaDropMoment - me.lastBattleMoment > 43200
                || me.todayBattles < 3;
            var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle", "0/1/2/-1/-1/-1/"));
            Assert.Equal(clientSaysFree, battle.profileResult!.result != -1);
        }
    }
}
