/*
 * Checks the arena ranking, the daily arena award and the allowance of advertised battles by
 * sending client requests to a real server. The ranking and award tests fill a fresh server
 * through PlayersAsync, which sets names by request and ratings straight in the store, and then
 * read the replies to "getRanks" and "getArenaReward". Time moves when a test advances the
 * fixture's clock, so the order of rating changes and clock steps decides which places an award is
 * based on.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class RatingTests
{
    /// <summary>
    /// Prizes are looked up in the built-in rules instead of being written as numbers, so new
    /// amounts there need no change here while some entry still covers places 1 and 2.
    /// </summary>
    private static readonly List<ArenaReward> Rewards = ServerFixture.Rules.arenaRewards!;

    /// <summary>
    /// Owns the open connections and closes them on disposal. Clients and Ids run in parallel: one
    /// index means the same player in both, in the order the players were given.
    /// </summary>
    private sealed class Players(List<GameClient> clients, List<int> ids) : IAsyncDisposable
    {
        public List<GameClient> Clients { get; } = clients;
        public List<int> Ids { get; } = ids;

        public async ValueTask DisposeAsync()
        {
            foreach (var c in Clients)
                await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Names must differ within one call, as the device identifier is built from the name and a
    /// repeated one would lead back to the same player.
    /// </summary>
    private static async Task<Players> PlayersAsync(ServerFixture server, params (string Name, double Rating)[] players)
    {
        var clients = new List<GameClient>();
        var ids = new List<int>();
        foreach (var (name, rating) in players)
        {
            var client = await server.ConnectAsync("device-" + name);
            Assert.Equal("OK", await client.AskAsync("updateName", name));
            var id = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
            await server.SetRatingAsync(id, rating);
            clients.Add(client);
            ids.Add(id);
        }
        return new Players(clients, ids);
    }

    [Fact]
    public async Task Ranks_show_the_best_names_in_order_and_the_players_own_place()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var players = await PlayersAsync(server, ("Середина", 1100), ("Лидер", 1500), ("Хвост", 900), ("Второй", 1300));
        var ranks = ServerFixture.Read<Ranks>(await players.Clients[0].AskAsync("getRanks"));
        Assert.Equal(["Лидер", "Второй", "Середина", "Хвост"], ranks.players!.Select(p => p.name));
        // Clients[0] has 1100, behind 1500 and 1300, so its place is 3 although it was made first.
        Assert.Equal(3, ranks.rank);
        Assert.Equal(Game.ArenaClock.AwardMoment(server.Clock.Seconds), ranks.arenaAwardMoment);
        Assert.Equal(1, ServerFixture.Read<Ranks>(await players.Clients[1].AskAsync("getRanks")).rank);
    }

    [Fact]
    public async Task Ranks_bring_the_players_rating_and_neighbours_and_players_of_equal_rating_take_the_tables_order()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var players = await PlayersAsync(server,
            ("Лидер", 1500), ("Второй", 1300), ("Равный1", 1200), ("Равный2", 1200), ("Пятый", 1100), ("Шестой", 1000), ("Седьмой", 900));
        var ranks = ServerFixture.Read<Ranks>(await players.Clients[3].AskAsync("getRanks"));
        // Two players at 1200: the second of them stands fourth, as the table (and the award) orders them.
        Assert.Equal((4, 1200), (ranks.rank, ranks.rating));
        // The neighbours are two places either side of the player's own: place 4 gives 2 to 6.
        Assert.Equal(["2 Второй", "3 Равный1", "4 Равный2", "5 Пятый", "6 Шестой"], ranks.around!.Select(p => $"{p.place} {p.name}"));
        Assert.Equal(Enumerable.Range(1, 7), ranks.players!.Select(p => p.place));

        var top = ServerFixture.Read<Ranks>(await players.Clients[0].AskAsync("getRanks"));
        // At the top the window is cut, not shifted: place 1 has nobody above, so three entries
        // come back instead of five.
        Assert.Equal(["1 Лидер", "2 Второй", "3 Равный1"], top.around!.Select(p => $"{p.place} {p.name}"));
    }

    [Fact]
    public async Task The_players_record_says_how_many_advertised_battles_the_period_has_left()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-ads");
        Assert.Equal(3, ServerFixture.Read<User>(await client.AskAsync("hello")).remainAdBattles);
        var army = "0/1/2/-1/-1/-1/";
        // Ordinary battles leave the allowance at 3. The fourth, marked "freeBattle", counts as a
        // battle of the day and takes one advertised battle, which gives (4, 2).
        for (var i = 0; i < 3; i++)
            Assert.Equal(3, ServerFixture.Read<Battle>(await client.AskAsync("battle", army)).remainAdBattles);
        var byAd = ServerFixture.Read<Battle>(await client.AskAsync("battle", army + "freeBattle"));
        Assert.Equal((4, 2), (byAd.todayBattles, byAd.remainAdBattles));
        Assert.Equal(2, ServerFixture.Read<User>(await client.AskAsync("hello")).remainAdBattles);

        // A new period brings them all back.
        server.Clock.Advance(TimeSpan.FromHours(12));
        // The clock went from 09:00 to 21:00 of the same UTC day, so the allowance returns without
        // a change of date.
        Assert.Equal(3, ServerFixture.Read<User>(await client.AskAsync("hello")).remainAdBattles);
    }

    [Fact]
    public async Task Each_days_award_pays_the_place_the_player_held_when_it_fell_once()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var players = await PlayersAsync(server, ("Первый", 1500), ("Второй", 1200), ("Третий", 900));
        var first = players.Clients[0];

        var ranks = ServerFixture.Read<Ranks>(await first.AskAsync("getRanks"));
        // Where entries overlap, the last one covering the place is taken; Last throws if none
        // covers it.
        var one = Rewards.Last(r => r.from <= 1 && 1 <= r.to);
        Assert.True(ranks.arenaRewardPresent);
        Assert.Equal((one.gold, one.exp), (ranks.arenaResult!.gold, ranks.arenaResult.exp));

        var before = ServerFixture.Read<User>(await first.AskAsync("hello"));
        var paid = ServerFixture.Read<ArenaRewardResult>(await first.AskAsync("getArenaReward"));
        Assert.Equal((one.gold, one.exp), (paid.goldDelta, paid.expDelta));
        var after = ServerFixture.Read<User>(await first.AskAsync("hello"));
        Assert.Equal((after.gold, after.exp), (paid.gold, paid.exp));
        // The award's own delta is checked exactly above; the total is only bounded from below,
        // which leaves room for gold beyond the prize.
        Assert.True(after.gold >= before.gold + one.gold);
        Assert.True(ServerFixture.Read<ArenaRewardResult>(await first.AskAsync("getArenaReward")).empty());
        Assert.False(ServerFixture.Read<Ranks>(await first.AskAsync("getRanks")).arenaRewardPresent);

        // The ratings move; the next day's award follows the places at that day's moment, not later ones.
        await server.SetRatingAsync(players.Ids[2], 2000);
        server.Clock.Advance(TimeSpan.FromDays(1));
        var third = ServerFixture.Read<Ranks>(await players.Clients[2].AskAsync("getRanks"));
        // The rating of 2000 was set before the day passed, so the former third player holds place
        // 1 both now and for the award.
        Assert.Equal((1, one.gold), (third.rank, third.arenaResult!.gold));
        await server.SetRatingAsync(players.Ids[2], 100);
        var two = Rewards.Last(r => r.from <= 2 && 2 <= r.to);
        var firstNow = ServerFixture.Read<Ranks>(await first.AskAsync("getRanks"));
        // At the award's moment 1500 stood behind 2000, which makes place 2. The drop to 100 came
        // after it, so the live rank is 1 again while the prize stays that of place 2.
        Assert.Equal(two.gold, firstNow.arenaResult!.gold);
        Assert.Equal(1, firstNow.rank);
    }

    [Fact]
    public async Task An_award_not_collected_before_the_next_one_falls_is_gone()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var players = await PlayersAsync(server, ("Забывчивый", 1500));
        var client = players.Clients[0];
        Assert.True(ServerFixture.Read<Ranks>(await client.AskAsync("getRanks")).arenaRewardPresent);
        server.Clock.Advance(TimeSpan.FromDays(1));
        // The award is asked for straight after the clock step, with no "getRanks" in between, and
        // yesterday's uncollected prize is not paid.
        Assert.True(ServerFixture.Read<ArenaRewardResult>(await client.AskAsync("getArenaReward")).empty());
    }
}
