/*
 * Starts two server instances on one database in each test, sends requests through both and checks
 * that the players see one consistent game. The instances share only what is stored, so a rule
 * kept in one instance's memory would break here. Some tests take turns between the instances;
 * others send the same request through both at once and count how many were granted. Opening a
 * second connection with the same device name on the other port gives the same player there.
 */
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Server.Tests.Net;
using Brigade.Wire.Json;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Server.Tests.Postgres;

/// <summary>
/// Two server instances on one PostgreSQL database, as behind one address: a player's requests may reach
/// either, and the chat, single-use coupons, store receipts and the arena's award stay as one server would keep them.
/// </summary>
public sealed class TwoInstancesTests
{
    private static T Read<T>(string reply) where T : class => ServerFixture.Read<T>(reply);

    private static string Line(string text) => WireJson.ToJson(new GameModel.MessagePack { chatID = 0, id = 0, message = text });

    [Fact]
    public async Task Chat_lines_and_the_pause_between_them_hold_across_instances()
    {
        await using var server = await PostgresServer.StartAsync();
        var other = await server.StartAnotherAsync();
        await using var writer = await server.ConnectAsync("device-two-chat");
        var id = Read<User>(await writer.AskAsync(RequestNames.Hello)).userID;
        // Lifts the player to the chat's minimum level, so that the only thing able to refuse a
        // line below is the pause.
        await server.EditPlayerAsync(id, u => u.level = Math.Max(2, ServerFixture.Rules.commonParams!.chatMinLevel));
        await using var elsewhere = await GameClient.OpenAsync(other.GamePort, "device-two-chat");

        Assert.Equal("OK", await writer.AskAsync(RequestNames.SendMessage, Line("с первого")));
        // The pause since the player's last line is the player's, whichever instance the next line reaches.
        Assert.Equal("TOO_OFTEN", await elsewhere.AskAsync(RequestNames.SendMessage, Line("со второго")));
        await using var reader = await GameClient.OpenAsync(other.GamePort, "device-two-chat-reader");
        var chat = Read<Chat>(await reader.AskAsync(RequestNames.GetChat, "0"));
        // One line proves two things: what was written through the first instance is read through
        // the second, and the line refused as too frequent was not kept.
        Assert.Equal(["с первого"], chat.messages!.Select(m => m.text));
    }

    [Fact]
    public async Task A_single_use_coupon_asked_through_both_instances_at_once_pays_one_player()
    {
        await using var server = await PostgresServer.StartAsync();
        var other = await server.StartAnotherAsync();
        var store = server.Server.Services.GetRequiredService<IGameStore>();
        // Put straight into the shared store, so both instances know the coupon without being told
        // of it.
        Assert.True(await store.CreateCouponAsync(new Coupon { id = "ONCE", gold = 500, type = GameService.SingleUseCoupon }, CancellationToken.None));

        var clients = new List<GameClient>();
        // Even numbers go to the first instance and odd ones to the second, four clients each.
        for (var i = 0; i < 8; i++)
            clients.Add(await GameClient.OpenAsync(i % 2 == 0 ? server.Server.GamePort : other.GamePort, "device-two-coupon-" + i));
        try
        {
            // Everyone is greeted before the race, so that only the coupon requests compete below.
            foreach (var c in clients)
                Read<User>(await c.AskAsync(RequestNames.Hello));
            var results = (await Task.WhenAll(clients.Select(c => c.AskAsync(RequestNames.UseCoupon, "ONCE")))).Select(Read<CouponResult>).ToList();
            Assert.Equal(1, results.Count(r => r.result == "OK"));
            // One "OK" and seven "USED" account for all eight clients, so none got an error or
            // some other answer.
            Assert.Equal(7, results.Count(r => r.result == "USED"));
        }
        finally
        {
            foreach (var c in clients)
                await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_store_receipt_presented_to_both_instances_at_once_pays_once()
    {
        await using var server = await PostgresServer.StartAsync();
        var other = await server.StartAnotherAsync();
        const string device = "device-two-receipt";
        await using var first = await server.ConnectAsync(device);
        var before = Read<User>(await first.AskAsync(RequestNames.Hello));
        // The same device as the first client: one player with a connection to each instance.
        await using var second = await GameClient.OpenAsync(other.GamePort, device);

        var (data, signature) = await server.PurchaseAsync(device, Goods.GOOD_GOLD1000);
        var bill = ServerFixture.Bill(Goods.GOOD_GOLD1000, data, signature);
        // Both requests carry the same signed receipt and are sent without waiting for each other,
        // so neither instance can count on the other having finished.
        var replies = await Task.WhenAll(first.AskAsync(RequestNames.Buy, bill), second.AskAsync(RequestNames.Buy, bill));

        Assert.Equal(1, replies.Count(r => Read<BuyResult>(r).result == Goods.GOOD_GOLD1000));
        var after = Read<User>(await second.AskAsync(RequestNames.Hello));
        var paid = ServerFixture.Rules.goods!.First(g => g.id == Goods.GOOD_GOLD1000).count;
        // The replies alone would not show a second payment made silently. The gold must have
        // grown by the goods' count once, not twice.
        Assert.Equal(before.gold + paid, after.gold);
    }

    [Fact]
    public async Task The_arena_award_is_recorded_once_per_moment_and_collected_once_whichever_instance_is_asked()
    {
        await using var server = await PostgresServer.StartAsync();
        var other = await server.StartAnotherAsync();
        await using var player = await server.ConnectAsync("device-two-award");
        var id = Read<User>(await player.AskAsync(RequestNames.Hello)).userID;
        // A high rating set directly earns a place with an award, without playing any battles.
        await server.SetRatingAsync(id, 5000);
        await using var elsewhere = await GameClient.OpenAsync(other.GamePort, "device-two-award");

        // Both instances pass the award moment and each would record the places.
        var ranks = await Task.WhenAll(player.AskAsync(RequestNames.GetRanks), elsewhere.AskAsync(RequestNames.GetRanks));
        Assert.All(ranks, r => Assert.True(Read<Ranks>(r).arenaRewardPresent));
        // Taken after the places are recorded but before the award is collected, so the difference
        // below belongs to the collection.
        var before = Read<User>(await player.AskAsync(RequestNames.Hello)).gold;

        var paid = (await Task.WhenAll(player.AskAsync(RequestNames.GetArenaReward), elsewhere.AskAsync(RequestNames.GetArenaReward)))
            .Select(Read<ArenaRewardResult>).ToList();

        // The request that comes second gets an empty result rather than an error, so exactly one
        // of the two is filled.
        Assert.Equal(1, paid.Count(p => !p.empty()));
        var award = paid.Single(p => !p.empty());
        Assert.True(award.goldDelta > 0);
        // The totals the award answered (a level reached on the way pays too) are what the other instance reads.
        var after = Read<User>(await elsewhere.AskAsync(RequestNames.Hello));
        Assert.Equal((award.gold, award.exp), (after.gold, after.exp));
        // Only a lower bound, since a level reached with the award's experience may add gold
        // beyond goldDelta.
        Assert.True(after.gold >= before + award.goldDelta);
        // Asked of the first instance whichever of the two paid: the collection must be visible
        // there as well.
        Assert.False(Read<Ranks>(await player.AskAsync(RequestNames.GetRanks)).arenaRewardPresent);
    }

    [Fact]
    public async Task A_player_changed_through_one_instance_is_never_greeted_with_the_old_record_by_the_other()
    {
        await using var server = await PostgresServer.StartAsync();
        var other = await server.StartAnotherAsync();
        const string device = "device-two-hello";
        await using var here = await server.ConnectAsync(device);
        await using var there = await GameClient.OpenAsync(other.GamePort, device);
        // Both instances have answered "hello" twice, so each holds its reply when the other changes the player.
        for (var i = 0; i < 2; i++)
        {
            Read<User>(await here.AskAsync(RequestNames.Hello));
            Read<User>(await there.AskAsync(RequestNames.Hello));
        }

        // The change goes through one instance and the greeting through the other, then the roles
        // are swapped below. The values differ, 2 and then 1, so a held reply from before either
        // change would be noticed.
        Assert.Equal("OK", await there.AskAsync(RequestNames.UpdateLang, "2"));
        Assert.Equal(2, Read<User>(await here.AskAsync(RequestNames.Hello)).lang);

        Assert.Equal("OK", await here.AskAsync(RequestNames.UpdateLang, "1"));
        Assert.Equal(1, Read<User>(await there.AskAsync(RequestNames.Hello)).lang);
    }
}
