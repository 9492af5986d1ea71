/*
 * Follows messages from the administrator to the players who ask for them. A test sends through
 * sendAdminMessage (to everyone) or sendAdminPersonelMessage (to one player), then polls with
 * getAdminMessageV2, which hands out a waiting message once. The tests cover language, importance,
 * restarts, age and refused input, and move the server's clock where time matters.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class AnnouncementTests
{
    [Fact]
    public async Task An_announcement_reaches_each_player_once_in_their_language_with_its_importance()
    {
        await using var f = await AdminFixture.StartAsync();
        // The language number picks the entry of the message array: 1 gives "Update". The
        // administrator has not set a language here and gets entry 0.
        Assert.Equal("OK", await f.Player.AskAsync("updateLang", "1"));
        // With nothing waiting, getAdminMessageV2 answers a single space and getAdminMessage an
        // empty string.
        Assert.Equal(" ", await f.Player.AskAsync("getAdminMessageV2"));
        Assert.Equal("", await f.Player.AskAsync("getAdminMessage"));

        Assert.Equal("OK", await f.Admin.AskAsync("sendAdminMessage", """{"message":["Обновление","Update","Aktualizacja"],"important":true}"""));
        // The last character is the importance, 1 or 0, appended to the text. The next call finds
        // nothing, so reading marks the message as seen for this player, while the administrator
        // still gets it.
        Assert.Equal("Update1", await f.Player.AskAsync("getAdminMessageV2"));
        Assert.Equal(" ", await f.Player.AskAsync("getAdminMessageV2"));
        Assert.Equal("Обновление1", await f.Admin.AskAsync("getAdminMessageV2"));
        // getAdminMessage returns the text without the digit, and does so even after the other
        // request has delivered the message.
        Assert.Equal("Update", await f.Player.AskAsync("getAdminMessage"));

        // A player who comes back after a restart does not see it again.
        await f.Server.RestartAsync();
        // The token ties the new connection to the same player, so the seen mark must have
        // survived the restart.
        await using var again = await f.Server.ConnectAsync(f.PlayerToken);
        Assert.Equal(" ", await again.AskAsync("getAdminMessageV2"));
    }

    [Fact]
    public async Task The_administrator_reads_back_the_announcements_sent_to_everyone_newest_first()
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("[]", await f.Admin.AskAsync("getSentAdminMessages"));
        Assert.Equal("OK", await f.Admin.AskAsync("sendAdminMessage", """{"message":["Первое","First","Pierwsze"],"important":false}"""));
        // A personal message is sent between the two announcements to show that it stays out of
        // the list, which has two entries below.
        Assert.Equal("\"OK\"", await f.Admin.AskAsync("sendAdminPersonelMessage", Brigade.Wire.Json.WireJson.ToJson(new AdminPersonelMessage(f.PlayerId, "Лично", true))));
        // Moves the clock so the two dt values differ by exactly 30.
        f.Server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal("OK", await f.Admin.AskAsync("sendAdminMessage", """{"message":["Второе","Second","Drugie"],"important":true}"""));

        var sent = ServerFixture.Read<List<SentAdminMessage>>(await f.Admin.AskAsync("getSentAdminMessages"));
        Assert.Equal([("Второе", true), ("Первое", false)], sent.Select(s => (s.message[0], s.important)));
        Assert.Equal(["Second", "Drugie"], sent[0].message[1..]);
        Assert.Equal(30, sent[0].dt - sent[1].dt);
        Assert.True(sent[0].id > sent[1].id);
        // A player gets the empty list although two announcements exist.
        Assert.Equal("[]", await f.Player.AskAsync("getSentAdminMessages"));
    }

    [Fact]
    public async Task A_personal_message_reaches_only_its_player()
    {
        await using var f = await AdminFixture.StartAsync();
        // A second, unaddressed connection shows that the message isn't handed to whoever asks
        // first.
        await using var other = await f.Server.ConnectAsync("device-bystander");
        var body = Brigade.Wire.Json.WireJson.ToJson(new AdminPersonelMessage(f.PlayerId, "Вы выиграли турнир", false));
        Assert.Equal("\"OK\"", await f.Admin.AskAsync("sendAdminPersonelMessage", body));
        Assert.Equal(" ", await other.AskAsync("getAdminMessageV2"));
        Assert.Equal("Вы выиграли турнир0", await f.Player.AskAsync("getAdminMessageV2"));
        // An unknown player and a blank text have separate answers. A text made of a space counts
        // as blank.
        Assert.Equal("\"NO_USER\"", await f.Admin.AskAsync("sendAdminPersonelMessage", Brigade.Wire.Json.WireJson.ToJson(new AdminPersonelMessage(9999, "x", false))));
        Assert.Equal("\"INVALID\"", await f.Admin.AskAsync("sendAdminPersonelMessage", Brigade.Wire.Json.WireJson.ToJson(new AdminPersonelMessage(f.PlayerId, " ", false))));
    }

    /// <summary>
    /// The cases are texts that are all empty, an empty array, a missing array and input that is
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"message":["","",""],"important":false}""")]
    [InlineData("""{"message":[],"important":false}""")]
    [InlineData("""{"important":false}""")]
    [InlineData("nonsense")]
    public async Task An_empty_or_unreadable_announcement_is_refused(string body)
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("INVALID", await f.Admin.AskAsync("sendAdminMessage", body));
        Assert.Equal(" ", await f.Player.AskAsync("getAdminMessageV2"));
    }

    [Fact]
    public async Task Announcements_older_than_a_week_are_not_shown_to_a_player_who_missed_them()
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("OK", await f.Admin.AskAsync("sendAdminMessage", """{"message":["Старое","Old","Stare"],"important":false}"""));
        // Eight days put the first message past the week. The second is sent after the jump, so
        // the player gets it alone and then nothing.
        f.Server.Clock.Advance(TimeSpan.FromDays(8));
        Assert.Equal("OK", await f.Admin.AskAsync("sendAdminMessage", """{"message":["Новое","New","Nowe"],"important":false}"""));
        Assert.Equal("Новое0", await f.Player.AskAsync("getAdminMessageV2"));
        Assert.Equal(" ", await f.Player.AskAsync("getAdminMessageV2"));
    }
}
