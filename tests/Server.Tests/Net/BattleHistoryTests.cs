/*
 * Checks the stored history of battles: its order, its size limit, and who may read a battle back.
 * Battles are fought through the normal requests, the reply texts are kept, and getBattles and
 * getBattle are then compared with them. A kept battle must come back as the same text, not merely
 * an equal document. An arena battle can be read by its number from another account, whereas a
 * campaign battle is answered to its owner alone.
 */
using Brigade.Server.Battles;
using Brigade.Server.Game;
using Brigade.Wire.Protocol;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class BattleHistoryTests
{
    /// <summary>
    /// Walks campaigns, cities and areas in order and returns the first one the server's own rule
    /// calls open, as "campaign/city/area", for example "0/0/0". It throws if none is left, so a
    /// test stops there instead of sending a request that would be refused.
    /// </summary>
    private static string OpenArea(User u)
    {
        for (var c = 0; c < u.campaigns!.Count; c++)
            for (var city = 0; city < u.campaigns[c].Count; city++)
                for (var area = 0; area < u.campaigns[c][city].Count; area++)
                    if (GameService.AreaOpen(u.campaigns[c], city, area))
                        return $"{c}/{city}/{area}";
        throw new InvalidOperationException("no open area left");
    }

    [Fact]
    public async Task Every_battle_is_kept_newest_first_up_to_fifty_with_its_document_as_sent()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-history");
        var sent = new List<(string Text, bool Arena, string Where)>();
        // Two battles more than the limit, so the two oldest must have dropped out.
        for (var i = 0; i < BattleEntryKept + 2; i++)
        {
            // Twelve hours pass before every third battle. At most three arena battles fall in one
            // period, which keeps them free of charge.
            if (i % 3 == 0)
                server.Clock.Advance(TimeSpan.FromHours(12));
            // Battles 1, 5, 9 and so on are campaign battles and the rest arena battles, so the
            // history holds both kinds.
            var arena = i % 4 != 1;
            // The player is read again before a campaign battle, because the stars won earlier
            // decide which area is open now.
            var where = arena ? "" : OpenArea(ServerFixture.Read<User>(await client.AskAsync(RequestNames.Hello)));
            sent.Add((arena
                ? await client.AskAsync(RequestNames.Battle, "0/1/2/-1/-1/-1/")
                : await client.AskAsync(RequestNames.BattleCampaign, where + "/0/1/2/-1/-1/-1"), arena, where));
        }

        var history = ServerFixture.Read<BattleHistory>(await client.AskAsync(RequestNames.GetBattles)).battles;
        Assert.Equal(BattleEntryKept, history.Count);
        // Ids must fall strictly, but moments may be equal, since several battles are fought
        // without moving the clock.
        Assert.True(history.Zip(history.Skip(1)).All(p => p.First.id > p.Second.id && p.First.moment >= p.Second.moment));
        // The static call yields a reversed sequence and leaves the list alone, where List's own
        // Reverse would turn it round in place. Take then drops battles 0 and 1.
        var newestFirst = Enumerable.Reverse(sent).Take(BattleEntryKept).ToList();
        foreach (var (row, (text, arena, where)) in history.Zip(newestFirst))
        {
            var battle = ServerFixture.Read<Battle>(text);
            Assert.Equal(arena, row.arena);
            // The last action of the document tells the outcome, and the row must agree with it.
            Assert.Equal(battle.actions![^1].action == BattleStep.Win, row.win);
            Assert.Equal((battle.profileResult!.deltaGold, battle.profileResult.deltaExp), (row.gold, row.exp));
            if (!arena)
                Assert.Equal(where, $"{row.campaign}/{row.city}/{row.area}");
        }
        // The document comes back exactly as it was sent, and reading it changes nothing of the player.
        var before = await client.AskAsync(RequestNames.Hello);
        // Tries both ends of the kept range: the newest battle and the oldest one still held.
        Assert.Equal(newestFirst[0].Text, await client.AskAsync(RequestNames.GetBattle, history[0].id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(newestFirst[^1].Text, await client.AskAsync(RequestNames.GetBattle, history[^1].id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(before, await client.AskAsync(RequestNames.Hello));
    }

    private const int BattleEntryKept = Brigade.Server.Storage.BattleEntry.Kept;

    /// <summary>
    /// The numbers are empty, not numeric, negative, followed by other text, too large for a long,
    /// or well formed but unused. All get the same answer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("1 OR 1=1")]
    [InlineData("99999999999999999999999")]
    [InlineData("987654")]
    public async Task A_number_that_names_no_kept_battle_is_refused(string ask)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var me = await server.ConnectAsync("device-history-owner");
        await using var you = await server.ConnectAsync("device-history-stranger");
        var mine = await me.AskAsync(RequestNames.Battle, "0/1/2/-1/-1/-1/");
        var id = ServerFixture.Read<BattleHistory>(await me.AskAsync(RequestNames.GetBattles)).battles.Single().id;

        // The owner and a stranger are refused alike. The checks after the loop show that the
        // valid number still works and that the stranger's own history is empty.
        foreach (var asker in new[] { me, you })
            Assert.Equal("no such battle", ServerFixture.Read<ErrorMessage>(await asker.AskAsync(RequestNames.GetBattle, ask)).error);
        Assert.Empty(ServerFixture.Read<BattleHistory>(await you.AskAsync(RequestNames.GetBattles)).battles);
        Assert.Equal(mine, await me.AskAsync(RequestNames.GetBattle, Number(id)));
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on any machine.
    /// </summary>
    private static string Number(long id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Another_players_arena_battle_is_watched_by_its_number_but_never_a_campaign_battle_nor_the_history()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var me = await server.ConnectAsync("device-history-sharer");
        await using var you = await server.ConnectAsync("device-history-watcher");
        var arena = await me.AskAsync(RequestNames.Battle, "0/1/2/-1/-1/-1/");
        var where = OpenArea(ServerFixture.Read<User>(await me.AskAsync(RequestNames.Hello)));
        var campaign = await me.AskAsync(RequestNames.BattleCampaign, where + "/0/1/2/-1/-1/-1");
        var rows = ServerFixture.Read<BattleHistory>(await me.AskAsync(RequestNames.GetBattles)).battles;
        // The history is newest first, so the campaign battle, fought last, is row 0.
        var (campaignRow, arenaRow) = (rows[0], rows[1]);
        Assert.Equal((false, true), (campaignRow.arena, arenaRow.arena));
        // The watcher's state is captured before any watching, for the comparison at the end.
        var watcherBefore = await you.AskAsync(RequestNames.Hello);

        // The arena battle comes to the other player exactly as it was sent to the one who fought it.
        Assert.Equal(arena, await you.AskAsync(RequestNames.GetBattle, Number(arenaRow.id)));
        // The campaign battle is answered as a number nobody has; its owner still watches it.
        Assert.Equal("no such battle", ServerFixture.Read<ErrorMessage>(await you.AskAsync(RequestNames.GetBattle, Number(campaignRow.id))).error);
        Assert.Equal(campaign, await me.AskAsync(RequestNames.GetBattle, Number(campaignRow.id)));
        // Watching lists nothing of the other player and changes nothing of the watcher.
        Assert.Empty(ServerFixture.Read<BattleHistory>(await you.AskAsync(RequestNames.GetBattles)).battles);
        Assert.Equal(watcherBefore, await you.AskAsync(RequestNames.Hello));
        // Still two rows: being watched adds no battle to the owner's history.
        Assert.Equal(2, ServerFixture.Read<BattleHistory>(await me.AskAsync(RequestNames.GetBattles)).battles.Count);
    }
}
