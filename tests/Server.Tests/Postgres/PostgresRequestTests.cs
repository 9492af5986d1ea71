/*
 * Plays whole player flows over the game connection against a PostgresServer, which each test
 * starts on a new database and disposes at the end. Replies are JSON, read back into the game's
 * own types. EditPlayerAsync writes gold straight into the store, so that prices work out to known
 * numbers. The first two tests check that state survives restarts and device changes; the last two
 * send purchases at the same moment, within one instance and across two.
 */
using Brigade.Server.Tests.Net;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Server.Tests.Postgres;

/// <summary>The main flows of a player over loopback, with the server keeping everything in PostgreSQL.</summary>
public sealed class PostgresRequestTests
{
    private static T Read<T>(string reply) where T : class => ServerFixture.Read<T>(reply);

    /// <summary>
    /// The values go in without JSON escaping, so they must not contain quotes or backslashes.
    /// </summary>
    private static string Auth(string email, string pass) => $"{{\"name\":\"{email}\",\"pass\":\"{pass}\"}}";

    [Fact]
    public async Task A_new_player_fights_upgrades_and_finds_everything_again_after_a_restart()
    {
        await using var server = await PostgresServer.StartAsync();
        int userId;
        User afterBattle;
        await using (var client = await server.ConnectAsync("device-pg-flow"))
        {
            var fresh = Read<User>(await client.AskAsync("hello"));
            Assert.True(fresh.userID > 0);
            Assert.NotEmpty(fresh.decks[0].cards);
            userId = fresh.userID;

            var battle = Read<Battle>(await client.AskAsync("battle", "0/1/2/-1/-1/-1/"));
            var result = battle.profileResult!;
            Assert.NotEqual(-1, result.result);
            // The battle's own reply is compared with a second hello, which shows that the reward
            // reached the player's record and not only the answer.
            afterBattle = Read<User>(await client.AskAsync("hello"));
            Assert.Equal((result.gold, result.exp, result.level), (afterBattle.gold, afterBattle.exp, afterBattle.level));
            // The outcome is not fixed, so the test only requires that wins and fails together
            // grow by one.
            Assert.Equal(fresh.wins + fresh.fails + 1, afterBattle.wins + afterBattle.fails);

            // This makes the upgrade affordable whatever the battle paid. It happens behind the
            // open connection, so the next request has to see the changed record.
            await server.EditPlayerAsync(userId, u => u.gold = 1000);
            var level = afterBattle.decks[0].cards[1].level;
            Assert.Equal("OK", await client.AskAsync("upgrade", "cards/1"));
            var upgraded = Read<User>(await client.AskAsync("hello"));
            Assert.Equal(level + 1, upgraded.decks[0].cards[1].level);
            Assert.True(upgraded.gold < 1000);
            afterBattle = upgraded;
        }

        // The client is closed by now and the server object is replaced, so what the next hello
        // returns can only come from storage.
        await server.RestartAsync();
        await using var again = await server.ConnectAsync("device-pg-flow");
        var kept = Read<User>(await again.AskAsync("hello"));
        Assert.Equal(userId, kept.userID);
        // Comparing the JSON covers every serialized field at once, so a field lost in storage
        // shows up without an assertion of its own.
        Assert.Equal(WireJson.ToJson(afterBattle), WireJson.ToJson(kept));
    }

    [Fact]
    public async Task A_registered_player_logs_in_on_a_second_device_and_finds_the_same_account()
    {
        await using var server = await PostgresServer.StartAsync();
        int userId;
        await using (var phone = await server.ConnectAsync("device-pg-phone"))
        {
            // The Cyrillic name also checks that text outside ASCII survives the connection and
            // the database.
            Assert.Equal("OK", await phone.AskAsync("updateName", "Капитан"));
            Assert.Equal("OK", await phone.AskAsync("singup", Auth("player@example.org", "secret-1")));
            userId = Read<User>(await phone.AskAsync("hello")).userID;
        }

        await using var laptop = await server.ConnectAsync("device-pg-laptop");
        // The laptop first becomes a player of its own, so the login below has to switch it to a
        // different account.
        Assert.NotEqual(userId, Read<User>(await laptop.AskAsync("hello")).userID);
        // The wrong password is tried first: it must give an error and must not stop the right one
        // from working afterwards.
        Assert.Contains("\"error\":", await laptop.AskAsync("login", Auth("player@example.org", "wrong-pass")));
        var account = Read<User>(await laptop.AskAsync("login", Auth("player@example.org", "secret-1")));
        Assert.Equal((userId, "Капитан"), (account.userID, account.name));

        // The token from the login reply opens a new connection, which must reach the same account
        // without a password.
        await using var byToken = await server.ConnectAsync(account.auth);
        Assert.Equal(userId, Read<User>(await byToken.AskAsync("hello")).userID);
        // The address is already registered, so signing up again must be refused, here with
        // another password.
        Assert.NotEmpty(Read<ErrorMessage>(await byToken.AskAsync("singup", Auth("player@example.org", "secret-2"))).error);
    }

    [Fact]
    public async Task Two_purchases_at_once_cannot_spend_the_same_gold_twice()
    {
        await using var server = await PostgresServer.StartAsync();
        await using var first = await server.ConnectAsync("device-pg-shop");
        var user = Read<User>(await first.AskAsync("hello"));
        await server.EditPlayerAsync(user.userID, u => u.gold = 500);
        // The same authorization on a second connection means both act for the same player.
        await using var second = await server.ConnectAsync("device-pg-shop");

        // Good 11 costs 500: only one of the two can be paid.
        var bill = WireJson.ToJson(new BillingData { goodID = 11 });
        var replies = await Task.WhenAll(first.AskAsync("buy", bill), second.AskAsync("buy", bill));
        // Either connection may win, so the results are sorted: -1 for the purchase that was
        // refused, 11 for the one that was paid.
        var results = replies.Select(r => Read<BuyResult>(r).result).Order().ToArray();
        Assert.Equal([-1, 11], results);
        var after = Read<User>(await first.AskAsync("hello"));
        Assert.Equal(0, after.gold);
        // One more card in reserve and no gold left: the refused purchase must have neither
        // charged nor delivered.
        Assert.Equal(user.decks[0].reserve.Count + 1, after.decks[0].reserve.Count);
    }

    [Fact]
    public async Task Two_server_instances_on_one_database_never_spend_a_player_s_gold_twice()
    {
        await using var server = await PostgresServer.StartAsync();
        // The second instance needs no disposal here, because the first one's DisposeAsync stops
        // it.
        var other = await server.StartAnotherAsync();
        User fresh;
        await using (var setUp = await server.ConnectAsync("device-pg-two-servers"))
            fresh = Read<User>(await setUp.AskAsync("hello"));
        var userId = fresh.userID;
        await server.EditPlayerAsync(userId, u => u.gold = 2500);

        var clients = new List<GameClient>();
        // Even numbers go to the first instance and odd ones to the other, five each. All are
        // connected before any purchase is sent, so that the requests overlap.
        for (var i = 0; i < 10; i++)
            clients.Add(await GameClient.OpenAsync(i % 2 == 0 ? server.Server.GamePort : other.GamePort, "device-pg-two-servers"));
        try
        {
            // Ten purchases of 500 at once through both instances: five can be paid.
            var bill = WireJson.ToJson(new BillingData { goodID = 11 });
            var replies = await Task.WhenAll(clients.Select(c => c.AskAsync("buy", bill)));
            // 2500 gold at 500 each pays for exactly five, however the two instances share them.
            Assert.Equal(5, replies.Count(r => Read<BuyResult>(r).result == 11));
            // Client 1 is connected to the second instance, so that instance must see the
            // purchases made through the first as well.
            var seen = Read<User>(await clients[1].AskAsync("hello"));
            Assert.Equal(userId, seen.userID);
            Assert.Equal(0, seen.gold);
            Assert.Equal(fresh.decks[0].reserve.Count(c => c.p == 1) + 5, seen.decks[0].reserve.Count(c => c.p == 1));
        }
        finally
        {
            // The clients are closed even when an assertion fails, and before the servers, whose
            // disposal comes at the end of the method.
            foreach (var c in clients)
                await c.DisposeAsync();
        }
    }
}
