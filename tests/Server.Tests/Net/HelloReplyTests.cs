using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;

namespace Brigade.Server.Tests.Net;

/// <summary>
/// "hello" gives its last reply again while the player's row is unchanged: every kind of change to the row,
/// and the clock moving into a new arena period, must show in the very next reply on the same connection.
/// </summary>
public sealed class HelloReplyTests
{
    private static async Task ChangeRow(ServerFixture server, int id, Action<PlayerRecord> edit)
    {
        var done = await server.Service<IGameStore>().ChangePlayerAsync(id, record =>
        {
            edit(record);
            return PlayerChange<bool>.Save(true);
        }, CancellationToken.None);
        Assert.NotNull(done);
    }

    private static async Task ChangeBook(ServerFixture server, int id, Action<PlayerBook> edit) =>
        await ChangeRow(server, id, record =>
        {
            var ctx = new PlayerContext(record);
            edit(ctx.Book);
            ctx.Store();
        });

    /// <summary>How a case changes the player between two "hello"s, and what of the reply tells the change.</summary>
    private sealed record Change(Func<ServerFixture, GameClient, int, Task> Make, Func<User, object?> Seen, object? Expected)
    {
        /// <summary>What the player is made of before the first "hello", for a change that needs a start.</summary>
        public Func<ServerFixture, int, Task> Prepare { get; init; } = (_, _) => Task.CompletedTask;
    }

    private static Task SpendAdBattles(ServerFixture s, int id) => ChangeBook(s, id, b =>
    {
        b.arenaPeriodStart = ArenaClock.PeriodStart(s.Clock.Seconds);
        b.adBattles = ArenaClock.AdBattlesPerPeriod;
    });

    private static readonly Dictionary<string, Change> Changes = new()
    {
        ["a request of the player"] = new(async (_, c, _) => Assert.Equal("OK", await c.AskAsync(RequestNames.UpdateLang, "2")), u => u.lang, 2),
        ["the player's document in the store"] = new((s, _, id) => s.EditPlayerAsync(id, u => u.gold = 123_456), u => u.gold, 123_456),
        ["the e-mail column alone"] = new((s, _, id) => ChangeRow(s, id, r => r.Email = "column@example.com"), u => u.login, "column@example.com"),
        ["the server's book alone"] = new((s, _, id) => ChangeBook(s, id, b => b.starterPackTaken = true), u => u.starterPackTaken, true),
        ["the ad battles counted"] = new((s, _, id) => SpendAdBattles(s, id), u => u.remainAdBattles, 0),
        ["the clock past the arena period of spent ad battles"] = new((s, _, _) =>
        {
            s.Clock.Advance(TimeSpan.FromSeconds(ArenaClock.Period));
            return Task.CompletedTask;
        }, u => u.remainAdBattles, ArenaClock.AdBattlesPerPeriod)
        { Prepare = SpendAdBattles },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public async Task The_next_hello_after_a_change_tells_it(string name)
    {
        var change = Changes[name];
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-hello-" + name.Length);
        var id = ServerFixture.Read<User>(await client.AskAsync(RequestNames.Hello)).userID;
        await change.Prepare(server, id);
        var first = ServerFixture.Read<User>(await client.AskAsync(RequestNames.Hello));
        // A second unchanged "hello" first, so the reply is the kept one when the change comes.
        Assert.Equal(change.Seen(first), change.Seen(ServerFixture.Read<User>(await client.AskAsync(RequestNames.Hello))));
        Assert.NotEqual(change.Expected, change.Seen(first));

        await change.Make(server, client, id);

        Assert.Equal(change.Expected, change.Seen(ServerFixture.Read<User>(await client.AskAsync(RequestNames.Hello))));
    }

    [Fact]
    public async Task The_kept_reply_never_carries_the_password_or_the_token()
    {
        await using var server = await ServerFixture.StartAsync();
        var (client, token, _) = await server.AccountAsync("kept@example.com", "device-hello-kept");
        await using (client)
        {
            for (var i = 0; i < 3; i++)
            {
                var reply = await client.AskAsync(RequestNames.Hello);
                Assert.DoesNotContain(token, reply, StringComparison.Ordinal);
                var user = ServerFixture.Read<User>(reply);
                Assert.Equal(("", "", "kept@example.com"), (user.pass, user.auth, user.login));
            }
        }
    }
}
