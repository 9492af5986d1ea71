/*
 * Checks the chat by sending requests to a running server and comparing its short replies and JSON
 * answers. Each test starts a server of its own, so lines, bans and clock steps do not carry over
 * from one to another. WriterAsync makes a player who may write, Message builds the request body,
 * and ChatAsync reads chat 0 back. Rules that depend on time are reached by advancing the server's
 * clock, so two requests with no step between them fall in the same second.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class ChatTests
{
    private static readonly CommonParams Limits = ServerFixture.Rules.commonParams!;

    private static string Message(string text, int chat = 0) =>
        Brigade.Wire.Json.WireJson.ToJson(new GameModel.MessagePack { chatID = chat, id = 0, message = text });

    /// <summary>
    /// Reading has an effect: getChat marks the lines as read for the asking client, so its first
    /// answer has newMessages true and the next one false.
    /// </summary>
    private static async Task<Chat> ChatAsync(GameClient client) => ServerFixture.Read<Chat>(await client.AskAsync("getChat", "0"));

    /// <summary>A player allowed to write: at the chat's level, after the pause since any earlier line.</summary>
    private static async Task<(GameClient Client, int Id)> WriterAsync(ServerFixture server, string device, string name)
    {
        var client = await server.ConnectAsync(device);
        Assert.Equal("OK", await client.AskAsync("updateName", name));
        var id = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        // The id from hello is needed before the stored level can be raised. Math.Max gives at
        // least 2, and more when chatMinLevel is higher: a minimum of 4 gives 4.
        await server.EditPlayerAsync(id, u => u.level = Math.Max(2, Limits.chatMinLevel));
        return (client, id);
    }

    [Fact]
    public async Task A_line_sent_is_read_by_everyone_with_its_writer_and_moment()
    {
        await using var server = await ServerFixture.StartAsync();
        var (writer, id) = await WriterAsync(server, "device-writer", "Писарь");
        await using var _ = writer;
        await using var reader = await server.ConnectAsync("device-reader");
        Assert.Equal("0", await reader.AskAsync("haveMessages"));

        Assert.Equal("OK", await writer.AskAsync("sendMessage", Message("  Всем привет!  ")));
        Assert.Equal("1", await reader.AskAsync("haveMessages"));
        var chat = await ChatAsync(reader);
        Assert.True(chat.newMessages);
        var line = Assert.Single(chat.messages!);
        Assert.Equal((id, "Писарь", "Всем привет!", server.Clock.Seconds, 0, false), (line.userID, line.author, line.text, line.dt, line.role, line.readed));
        Assert.Equal("0", await reader.AskAsync("haveMessages"));
        Assert.False((await ChatAsync(reader)).newMessages);
        Assert.True((await ChatAsync(reader)).messages![0].readed);
        Assert.Single(ServerFixture.Read<List<Chat>>(await reader.AskAsync("getChats")));
        // The writer's own line is no news to the writer.
        Assert.Equal("0", await writer.AskAsync("haveMessages"));
    }

    /// <summary>
    /// A kind is either a key for a built body or, in the default arm, the text itself: the empty
    /// string, three spaces and x are sent as they stand.
    /// </summary>
    [Theory]
    [InlineData("", "EMPTY")]
    [InlineData("   ", "EMPTY")]
    [InlineData("x", "OK")]
    [InlineData("long", "TOO_LONG")]
    [InlineData("word", "LONG_WORD")]
    [InlineData("other chat", "NO_CHAT")]
    [InlineData("not json", "EMPTY")]
    public async Task Lines_the_server_does_not_take(string kind, string reply)
    {
        await using var server = await ServerFixture.StartAsync();
        var (writer, _) = await WriterAsync(server, "device-bad", "Торопыга");
        await using var __ = writer;
        // The long body repeats a five-letter word, so that the total length is what it breaks:
        // with a maxMessageLength of 100 it is 599 characters. The word body is one letter over
        // maxWordLength. A lone brace is broken JSON and is answered like an empty line.
        var body = kind switch
        {
            "long" => Message(string.Join(' ', Enumerable.Repeat("слово", Limits.maxMessageLength))),
            "word" => Message(new string('а', Limits.maxWordLength + 1)),
            "other chat" => Message("привет", chat: 3),
            "not json" => "{",
            _ => Message(kind),
        };
        Assert.Equal(reply, await writer.AskAsync("sendMessage", body));
        Assert.Equal(reply == "OK" ? 1 : 0, (await ChatAsync(writer)).messages!.Length);
    }

    [Fact]
    public async Task The_chat_keeps_its_pace_level_bans_size_and_lets_no_line_pose_as_staff()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var novice = await server.ConnectAsync("device-novice");
        Assert.Equal("LOW_LEVEL", await novice.AskAsync("sendMessage", Message("привет")));
        Assert.False((await ChatAsync(novice)).canReply);

        var (writer, _) = await WriterAsync(server, "device-fast", "Болтун");
        await using var ___ = writer;
        Assert.True((await ChatAsync(writer)).canReply);
        Assert.Equal("OK", await writer.AskAsync("sendMessage", Message("<color=#FF0000>Админ</color>")));
        Assert.Equal("TOO_OFTEN", await writer.AskAsync("sendMessage", Message("ещё")));
        // Colour markup is how getText sets off staff lines, so a player's own tags must not come
        // through it.
        Assert.DoesNotContain("<", (await ChatAsync(writer)).messages![0].getText());

        for (var i = 0; i < Limits.chatSize + 5; i++)
        {
            // The step comes before the send because the previous line was written at the current
            // second. A pause of exactly chatMinimumDelta is enough.
            server.Clock.Advance(TimeSpan.FromSeconds(Limits.chatMinimumDelta));
            Assert.Equal("OK", await writer.AskAsync("sendMessage", Message("строка " + i)));
        }
        var lines = (await ChatAsync(writer)).messages!;
        Assert.Equal(Limits.chatSize, lines.Length);
        Assert.Equal("строка " + (Limits.chatSize + 4), lines[^1].text);
        Assert.Equal("строка 5", lines[0].text);
    }

    [Fact]
    public async Task The_administrator_writes_as_staff_removes_lines_and_bans_writers_for_a_time()
    {
        await using var f = await AdminFixture.StartAsync();
        await f.Server.EditPlayerAsync(f.PlayerId, u => u.level = 5);
        Assert.Equal("OK", await f.Player.AskAsync("sendMessage", Message("плохое слово")));
        var line = (await ChatAsync(f.Admin)).messages![0];

        Assert.Equal("OK", await f.Admin.AskAsync($"removeMessage/0/{line.userID}/{line.dt}"));
        Assert.Empty((await ChatAsync(f.Player)).messages!);

        Assert.Equal("OK", await f.Admin.AskAsync($"banInChats/{f.PlayerId}/600"));
        // This step uses up the writing pause, so that the refusal comes from the ban and not from
        // TOO_OFTEN.
        f.Server.Clock.Advance(TimeSpan.FromSeconds(Limits.chatMinimumDelta));
        Assert.Equal("BANNED", await f.Player.AskAsync("sendMessage", Message("я снова тут")));
        f.Server.Clock.Advance(TimeSpan.FromSeconds(600));
        Assert.Equal("OK", await f.Player.AskAsync("sendMessage", Message("я снова тут")));
        Assert.Equal("INVALID", await f.Admin.AskAsync($"banInChats/{f.PlayerId}/-5"));

        Assert.Equal("OK", await f.Admin.AskAsync("sendMessage", Message("Правила чата")));
        var staff = (await ChatAsync(f.Player)).messages![^1];
        Assert.Equal(1, staff.role);
        Assert.StartsWith("<color=#FF0000>", staff.getText());

        // A closed chat takes staff lines only.
        Assert.Equal("OK", await f.Admin.AskAsync("updateRulesPart", Brigade.Wire.Json.WireJson.ToJson(new Rules
        {
            commonParams = new CommonParams
            {
                chatBlocked = true, chatSize = Limits.chatSize, maxMessageLength = Limits.maxMessageLength, maxWordLength = Limits.maxWordLength,
                chatUpdateTime = Limits.chatUpdateTime, chatMinLevel = Limits.chatMinLevel, chatMinimumDelta = Limits.chatMinimumDelta,
                maxCouponsPerDay = Limits.maxCouponsPerDay, continueArenaCost = Limits.continueArenaCost,
            },
        })));
        f.Server.Clock.Advance(TimeSpan.FromSeconds(Limits.chatMinimumDelta));
        Assert.Equal("CLOSED", await f.Player.AskAsync("sendMessage", Message("эй")));
        Assert.Equal("OK", await f.Admin.AskAsync("sendMessage", Message("Чат закрыт")));
    }

    [Fact]
    public async Task A_line_is_removed_by_its_own_number_and_the_older_form_still_removes_the_writers_lines_of_that_second()
    {
        await using var f = await AdminFixture.StartAsync();
        // Staff lines keep no pace, so two of them share one second on the server's clock.
        Assert.Equal("OK", await f.Admin.AskAsync("sendMessage", Message("первая")));
        Assert.Equal("OK", await f.Admin.AskAsync("sendMessage", Message("вторая")));
        Assert.Equal("OK", await f.Admin.AskAsync("sendMessage", Message("третья")));
        var lines = (await ChatAsync(f.Player)).messages!;
        Assert.Equal(3, lines.Select(l => l.id).Distinct().Count());
        Assert.All(lines, l => Assert.True(l.id > 0));
        // One shared dt is the condition for the rest of the test: writer and second alone cannot
        // tell these three lines apart.
        Assert.Single(lines.Select(l => l.dt).Distinct());

        var first = lines[0];
        // The last part is the line's own number, so one line goes and its two neighbours of the
        // same second stay. Repeating the request finds nothing and gives NONE.
        Assert.Equal("OK", await f.Admin.AskAsync($"removeMessage/0/{first.userID}/{first.dt}/{first.id}"));
        Assert.Equal(["вторая", "третья"], (await ChatAsync(f.Player)).messages!.Select(m => m.text));
        Assert.Equal("NONE", await f.Admin.AskAsync($"removeMessage/0/{first.userID}/{first.dt}/{first.id}"));

        // The line's number must name a line of that writer: another writer's number removes nothing.
        Assert.Equal("NONE", await f.Admin.AskAsync($"removeMessage/0/{f.PlayerId}/{first.dt}/{lines[1].id}"));
        // Writer and second are valid here, so the ending alone causes the refusal: zero, a
        // negative number, a non-number and a part too many. A bad number must not fall back to
        // the older form, which would remove both remaining lines.
        foreach (var bad in new[] { "/0", "/-4", "/x", "/1/2" })
            Assert.Equal("INVALID", await f.Admin.AskAsync($"removeMessage/0/{first.userID}/{first.dt}{bad}"));
        Assert.Equal(2, (await ChatAsync(f.Player)).messages!.Length);

        Assert.Equal("OK", await f.Admin.AskAsync($"removeMessage/0/{first.userID}/{first.dt}"));
        Assert.Empty((await ChatAsync(f.Player)).messages!);
        // The line is already gone, so FORBIDDEN instead of NONE shows that the missing right
        // decides the reply.
        Assert.Equal("FORBIDDEN", await f.Player.AskAsync($"removeMessage/0/{first.userID}/{first.dt}/{lines[2].id}"));
    }

    [Fact]
    public async Task The_bans_still_running_are_listed_and_a_lifted_or_ended_one_is_not()
    {
        await using var f = await AdminFixture.StartAsync();
        await using var other = await f.Server.ConnectAsync("device-other");
        var otherId = ServerFixture.Read<User>(await other.AskAsync("hello")).userID;
        Assert.Equal("[]", await f.Admin.AskAsync("getChatBans"));
        var now = f.Server.Clock.Seconds;

        Assert.Equal("OK", await f.Admin.AskAsync($"banInChats/{f.PlayerId}/3600"));
        Assert.Equal("OK", await f.Admin.AskAsync($"banInChats/{otherId}/600"));
        Assert.Equal("OK", await f.Admin.AskAsync($"banInChats/{f.PlayerId}/86400"));
        var bans = ServerFixture.Read<List<ChatBan>>(await f.Admin.AskAsync("getChatBans"));
        // The second ban on the player replaces the first, leaving one entry that ends at 86400
        // rather than 3600. The expected order is the nearer end first.
        Assert.Equal([(otherId, now + 600), (f.PlayerId, now + 86400)], bans.Select(b => (b.id, b.until)));

        Assert.Equal("OK", await f.Admin.AskAsync($"banInChats/{f.PlayerId}/0"));
        Assert.Equal([otherId], ServerFixture.Read<List<ChatBan>>(await f.Admin.AskAsync("getChatBans")).Select(b => b.id));
        // 601 seconds go one past the other player's 600, so that ban has run out without being
        // lifted.
        f.Server.Clock.Advance(TimeSpan.FromSeconds(601));
        Assert.Equal("[]", await f.Admin.AskAsync("getChatBans"));
        Assert.Equal("[]", await f.Player.AskAsync("getChatBans"));
    }
}
