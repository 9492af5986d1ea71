/*
 * Checks the administrator's requests over real connections: who is refused, what a refusal looks
 * like, what an accepted edit changes and what gets logged. The table from AdminRequests drives
 * the refusal test, is compared with the server's own request map, and is replayed by a player to
 * show that state stays the same. Later tests edit players and game rules as the administrator and
 * read the result back through the player's connection or after a restart. BadEdits feeds
 * malformed or inconsistent rule documents, which must leave the rules text and the log as they
 * were.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class AdminTests
{
    /// <summary>
    /// The refusal as bare text. Rows whose request answers in JSON spell out their own form, since
    /// the comparison is on the exact reply.
    /// </summary>
    private const string Forbidden = "FORBIDDEN";

    /// <summary>Every administrator request, a body it would act on, and what anyone else is answered.</summary>
    public static TheoryData<string, string, string> AdminRequests()
    {
        var rules = ServerFixture.Rules;
        var city = Brigade.Wire.Json.WireJson.ToJson(rules.campaigns![0][0]);
        // The refusal takes the shape of the request's normal reply: list requests give an empty
        // list, the coupon edits give an object with a result, and a few give a quoted JSON
        // string. A new administrator request needs a row here, or the comparison with the request
        // map fails.
        return new TheoryData<string, string, string>
        {
            { "getUser/2", "", """{"error":"FORBIDDEN"}""" },
            { "findUsersByText/player", "", "[]" },
            { "topEloUsers", "", "[]" },
            { "updateEloRating", """[{"id":2,"elo":5000}]""", Forbidden },
            { "setEloForAll/1", "", "\"FORBIDDEN\"" },
            { "updateCardJson/1", Brigade.Wire.Json.WireJson.ToJson(rules.cardTypes![1]), Forbidden },
            { "updateBackpackContent", Brigade.Wire.Json.WireJson.ToJson(rules.backpackContent), Forbidden },
            { "updateLevels", Brigade.Wire.Json.WireJson.ToJson(rules.levels), Forbidden },
            { "updateRulesPart", """{"commonParams":{"maxMessageLength":5,"chatSize":5,"chatUpdateTime":5}}""", Forbidden },
            { "updateArea", $$"""{"campaign_id":0,"city_id":0,"area_id":0,"city":{{city}}}""", Forbidden },
            { "deleteUser/2", "", Forbidden },
            { "updateUser/2", """{"name":"Hacked","gold":99999}""", Forbidden },
            { "getUserStory", "", "[]" },
            { "showCoupons", "", "{}" },
            { "createCoupon", """{"id":"FREE","type":0,"gold":1000}""", """{"result":"FORBIDDEN"}""" },
            { "updateCoupon", """{"id":"FREE","type":0,"gold":1000}""", """{"result":"FORBIDDEN"}""" },
            { "removeCoupon", "FREE", """{"result":"FORBIDDEN"}""" },
            { "sendAdminMessage", """{"message":["a","b","c"],"important":true}""", Forbidden },
            { "sendAdminPersonelMessage", """{"id":2,"message":"hi","important":false}""", "\"FORBIDDEN\"" },
            { "removeMessage/0/2/1772442000", "", Forbidden },
            { "banInChats/2/86400", "", Forbidden },
            { "removeMessage/0/2/1772442000/5", "", Forbidden },
            { "getSentAdminMessages", "", "[]" },
            { "getChatBans", "", "[]" },
            { "saveContent/0/updateLevels/" + Brigade.Wire.Json.WireJson.ToJson(rules.levels), "", """{"result":"ERROR","version":0,"id":-1,"error":"FORBIDDEN","field":""}""" },
        };
    }

    [Theory]
    [MemberData(nameof(AdminRequests))]
    public async Task Nobody_but_the_administrator_gets_anything_from_an_administrator_request(string name, string body, string refusal)
    {
        // Each row gets a server of its own, so one request can't affect the outcome of the next.
        await using var f = await AdminFixture.StartAsync();
        // A logged-in player who is not the administrator, and the administrator's own device without its token.
        await using var device = await f.Server.ConnectAsync("device-admin");
        // Both callers must get the same text. The second shows that knowing the administrator's
        // device name, without logging in, gives no rights.
        foreach (var client in new[] { f.Player, device })
            Assert.Equal(refusal, await client.AskAsync(name, body));
    }

    [Fact]
    public async Task The_table_holds_every_request_only_the_administrator_is_answered_and_no_other()
    {
        await using var server = await ServerFixture.StartAsync();
        // The map is read from the running service, so the table is held against what the server
        // really dispatches.
        var map = server.Service<Brigade.Server.Game.GameService>().RequestMap.ToList();
        // A prefixed name is mapped by its prefix: "getUser/2" by "getUser/".
        static string Mapped(string name) => name.IndexOf('/', 1) is var slash and > 0 ? name[..(slash + 1)] : name;
        // Distinct is needed because several rows can share a mapped name: both
        // "removeMessage/0/2/1772442000" and "removeMessage/0/2/1772442000/5" become
        // "removeMessage/". A name without a slash, such as "topEloUsers", stays whole. Both sides
        // are sorted ordinally because the comparison goes item by item.
        var table = AdminRequests().Select(row => Mapped((string)row[0])).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(table, map.Where(r => r.Administrators).Select(r => r.Name).Order(StringComparer.Ordinal));
        // The administrator's own look at the role is open to all, answered "0" to everyone else.
        Assert.Contains(("getRole", "administration", false), map);
        // An administrator request filed under a sixth feature, or a feature left without one,
        // fails here.
        Assert.Equal(["administration", "announcements", "chat", "coupons", "editors"],
            map.Where(r => r.Administrators).Select(r => r.Feature).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Refused_administrator_requests_change_nothing()
    {
        await using var f = await AdminFixture.StartAsync();
        // The player is raised to level 5 and writes one chat message, so the chat has a count
        // that a wrongly accepted removal would lower.
        await f.Server.EditPlayerAsync(f.PlayerId, u => u.level = 5);
        Assert.Equal("OK", await f.Player.AskAsync("sendMessage", """{"chatID":0,"id":0,"message":"привет"}"""));
        // Rules, player and chat size are captured before the refused requests run. The rules are
        // read by the player here and by the administrator afterwards, so both must also receive
        // identical text.
        var rules = await f.Player.AskAsync("rules");
        var player = await f.Admin.AskAsync("getUser/" + f.PlayerId);
        var chat = ServerFixture.Read<Chat>(await f.Admin.AskAsync("getChat", "0")).messages!.Length;

        // Replies are ignored here, because the state read afterwards is the proof. In the bodies
        // "id":2 is replaced by the real player id, so an edit that slipped through would hit the
        // player being compared.
        foreach (var row in AdminRequests())
            await f.Player.AskAsync((string)row[0], ((string)row[1]).Replace("\"id\":2", $"\"id\":{f.PlayerId}"));

        Assert.Equal(rules, await f.Admin.AskAsync("rules"));
        Assert.Equal(player, await f.Admin.AskAsync("getUser/" + f.PlayerId));
        // No coupon was created, no announcement waits for the player, and further down the log
        // has no entry for a refused request.
        Assert.Equal("{}", await f.Admin.AskAsync("showCoupons"));
        Assert.Equal(" ", await f.Player.AskAsync("getAdminMessageV2"));
        Assert.Equal(chat, ServerFixture.Read<Chat>(await f.Admin.AskAsync("getChat", "0")).messages!.Length);
        Assert.Equal("[]", await f.Admin.AskAsync("getUserStory"));
    }

    [Fact]
    public async Task The_administrator_finds_reads_rates_edits_and_deletes_players_and_every_change_is_logged()
    {
        await using var f = await AdminFixture.StartAsync();
        // The name holds "_" and "%", the wildcards of an SQL LIKE pattern, to show that the
        // search finds them as plain characters. As a pattern, "Е%р" would match the start of this
        // name, so the empty result below tells the two readings apart.
        Assert.Equal("OK", await f.Player.AskAsync("updateName", "Ефрейтор_%"));

        var byName = ServerFixture.Read<List<UserPreview>>(await f.Admin.AskAsync("findUsersByText/Ефрейтор_%"));
        Assert.Equal([f.PlayerId], byName.Select(u => u.id));
        Assert.Equal("player@example.org", byName[0].email);
        // The search text is taken literally: "%" matches only itself.
        Assert.Empty(ServerFixture.Read<List<UserPreview>>(await f.Admin.AskAsync("findUsersByText/Е%р")));
        Assert.Equal([f.PlayerId], ServerFixture.Read<List<UserPreview>>(await f.Admin.AskAsync("findUsersByText/PLAYER@")).Select(u => u.id));

        // 1800.5 has an exact float value, so it survives the trip through JSON and can be
        // compared for equality below.
        Assert.Equal("OK", await f.Admin.AskAsync("updateEloRating", $$"""[{"id":{{f.PlayerId}},"elo":1800.5}]"""));
        var top = ServerFixture.Read<List<UserPreview>>(await f.Admin.AskAsync("topEloUsers"));
        Assert.Equal(f.PlayerId, top[0].id);
        Assert.Equal(1800.5f, top[0].elo);
        // A negative rating is refused, and the log checked below has no entry for it.
        Assert.Equal("INVALID", await f.Admin.AskAsync("updateEloRating", $$"""[{"id":{{f.PlayerId}},"elo":-3}]"""));

        // updateUser takes a whole User document, so the test starts from the one the server gives
        // out and changes two fields.
        var user = ServerFixture.Read<User>(await f.Admin.AskAsync("getUser/" + f.PlayerId));
        Assert.Equal((f.PlayerId, "player@example.org"), (user.userID, user.login));
        user.gold = 4321;
        user.name = "Сержант";
        Assert.Equal("OK", await f.Admin.AskAsync("updateUser/" + f.PlayerId, Brigade.Wire.Json.WireJson.ToJson(user)));
        // The player's connection was open before the edit, and still sees the new gold and name
        // on its next request.
        var edited = ServerFixture.Read<User>(await f.Player.AskAsync("hello"));
        Assert.Equal((4321, "Сержант"), (edited.gold, edited.name));
        // This card id is the sole difference from the document accepted above, so it alone causes
        // the refusal.
        user.decks[0].cards[0].id = 1;
        Assert.Equal("INVALID", await f.Admin.AskAsync("updateUser/" + f.PlayerId, Brigade.Wire.Json.WireJson.ToJson(user)));
        Assert.Equal("INVALID", await f.Admin.AskAsync("updateUser/" + f.PlayerId, "not json"));

        // The log comes newest first and has the two accepted edits. The three INVALID answers
        // left no entry, and var2 carries the administrator's id as text.
        var story = ServerFixture.Read<List<LogRecord>>(await f.Admin.AskAsync("getUserStory"));
        Assert.Equal(["updateUser", "updateEloRating"], story.Select(r => r.message));
        Assert.All(story, r => Assert.Equal(f.AdminId.ToString(), r.var2));

        // The number in the reply counts the accounts changed, here the administrator and the
        // player. This request answers with a quoted JSON string, unlike updateEloRating.
        Assert.Equal("\"OK: 2\"", await f.Admin.AskAsync("setEloForAll/1200"));
        Assert.All(ServerFixture.Read<List<UserPreview>>(await f.Admin.AskAsync("topEloUsers")), u => Assert.Equal(1200f, u.elo));
        // .NET parses "NaN" as a valid float, so this value has to be turned down by a check of
        // its own.
        Assert.Equal("\"INVALID\"", await f.Admin.AskAsync("setEloForAll/NaN"));

        // The administrator can't delete the own account. For the player the order matters: the
        // first deletion succeeds, and after it both a repeat and a lookup answer NO_USER.
        Assert.Equal("INVALID", await f.Admin.AskAsync("deleteUser/" + f.AdminId));
        Assert.Equal("OK", await f.Admin.AskAsync("deleteUser/" + f.PlayerId));
        Assert.Equal("NO_USER", await f.Admin.AskAsync("deleteUser/" + f.PlayerId));
        Assert.Equal("""{"error":"NO_USER"}""", await f.Admin.AskAsync("getUser/" + f.PlayerId));
        // The deleted account's token no longer binds a connection to it.
        await using var again = await f.Server.ConnectAsync(f.PlayerToken);
        // The connection still gets a user, but one with a different id.
        Assert.NotEqual(f.PlayerId, ServerFixture.Read<User>(await again.AskAsync("hello")).userID);
    }

    [Fact]
    public async Task Content_edits_reach_every_connection_at_once_and_outlive_a_restart()
    {
        await using var f = await AdminFixture.StartAsync();
        // This is a local copy parsed from the reply. Changing it affects the server only once a
        // document is sent back.
        var rules = ServerFixture.Read<Rules>(await f.Admin.AskAsync("rules"));

        var card = rules.cardTypes![1];
        card.title = ["Новый стрелок", "New rifleman", "Nowy strzelec"];
        // cardDefs is indexed by level minus one, so this changes the card's attack at level 1.
        card.cardDefs[0].attack = 9;
        Assert.Equal("OK", await f.Admin.AskAsync("updateCardJson/1", Brigade.Wire.Json.WireJson.ToJson(card)));
        var seen = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        Assert.Equal(("Новый стрелок", 9), (seen.cardTypes![1].title[0], seen.cardTypes[1].cardDefs[0].attack));
        // The player's next battle fights with the new values.
        var battle = ServerFixture.Read<Battle>(await f.Player.AskAsync("battle", "0/1/2/-1/-1/-1/"));
        // The army "0/1/2" puts deck position 1 into slot 1 of side 0, the player's side. The
        // edited attack of 9 must appear there.
        Assert.Equal(9, battle.disposition![0][1].attack);

        var city = rules.campaigns![0][0];
        city.title = ["Новгород", "Novgorod", "Nowogród"];
        // An area edit carries the whole city, so the new title travels with it.
        Assert.Equal("OK", await f.Admin.AskAsync("updateArea",
            $$"""{"campaign_id":0,"city_id":0,"area_id":0,"city":{{Brigade.Wire.Json.WireJson.ToJson(city)}}}"""));

        // Sends commonParams alone. The check on arenaRewards below shows that sections left out
        // of the document keep their content.
        Assert.Equal("OK", await f.Admin.AskAsync("updateRulesPart", """{"commonParams":{"maxMessageLength":40,"chatSize":20,"chatUpdateTime":3,"maxCouponsPerDay":1}}"""));
        seen = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        Assert.Equal((40, 1, "Новгород"), (seen.commonParams!.maxMessageLength, seen.commonParams.maxCouponsPerDay, seen.campaigns![0][0].title![0]));
        Assert.Equal(rules.arenaRewards!.Count, seen.arenaRewards!.Count);

        // The edits must now come from what the server kept. Reading them through a fresh device
        // leaves nothing to the old connections.
        await f.Server.RestartAsync();
        await using var after = await f.Server.ConnectAsync("device-after");
        seen = ServerFixture.Read<Rules>(await after.AskAsync("rules"));
        Assert.Equal(("Новый стрелок", 40, "Новгород"), (seen.cardTypes![1].title[0], seen.commonParams!.maxMessageLength, seen.campaigns![0][0].title![0]));
    }

    [Fact]
    public async Task The_editors_documents_as_the_client_builds_them_are_taken()
    {
        await using var f = await AdminFixture.StartAsync();
        var rules = ServerFixture.Read<Rules>(await f.Admin.AskAsync("rules"));
        string J<T>(T v) => Brigade.Wire.Json.WireJson.ToJson(v);

        // One value is changed in each section, with numbers that differ (77, 55, 33), so a mix-up
        // between sections would show in the final comparison.
        rules.levels![1].rewardValue = 77;
        Assert.Equal("OK", await f.Admin.AskAsync("updateLevels", J(rules.levels)));
        rules.backpackContent![0].cost = 55;
        Assert.Equal("OK", await f.Admin.AskAsync("updateBackpackContent", J(rules.backpackContent)));
        rules.battleExp!.win = 33;
        // Several sections go in one document under fixed keys. Sections that are null are sent as
        // empty lists, so the server receives a list for boosters, premium and real in any case.
        var part = "{\"boosters\":" + J(rules.boosters ?? []) + ",\"premium\":" + J(rules.premium ?? []) + ",\"real\":" + J(rules.real ?? [])
            + ",\"battleGold\":" + J(rules.battleGold) + ",\"battleExp\":" + J(rules.battleExp) + ",\"battleRewardCard\":" + J(rules.battleRewardCard)
            + ",\"commonParams\":" + J(rules.commonParams) + ",\"arenaRewards\":" + J(rules.arenaRewards) + "}";
        Assert.Equal("OK", await f.Admin.AskAsync("updateRulesPart", part));
        // The copy keeps the entry in rules.cardTypes intact while the id and title change.
        // Nothing is added to that local list, so its Count is still the old number of cards
        // below.
        var card = WireCopy(rules.cardTypes![5]);
        card.id = -1;
        card.title = ["Новобранец", "Recruit", "Rekrut"];
        // The id -1 asks for a new card instead of replacing one.
        Assert.Equal("OK", await f.Admin.AskAsync("updateCardJson/-1", J(card)));

        var seen = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        Assert.Equal((77, 55, 33), (seen.levels![1].rewardValue, seen.backpackContent![0].cost, seen.battleExp!.win));
        // A new card goes to the end and takes the old count as its id. With ids 0 to 9 in use,
        // for example, the new one is 10, so a card's id stays equal to its index.
        Assert.Equal((rules.cardTypes.Count, "Recruit"), (seen.cardTypes![^1].id, seen.cardTypes[^1].title[1]));
        // Newest first, the reverse of the order sent. The card entry keeps its "/-1" suffix in
        // the log.
        Assert.Equal(["updateCardJson/" + "-1", "updateRulesPart", "updateBackpackContent", "updateLevels"],
            ServerFixture.Read<List<LogRecord>>(await f.Admin.AskAsync("getUserStory")).Select(r => r.message));
    }

    /// <summary>
    /// Makes an independent deep copy by writing the value to JSON and reading it back, so it
    /// carries just what the wire format carries.
    /// </summary>
    private static T WireCopy<T>(T value) where T : class => ServerFixture.Read<T>(Brigade.Wire.Json.WireJson.ToJson(value));

    public static TheoryData<string, string> BadEdits()
    {
        var rules = ServerFixture.Rules;
        var shortCard = rules.cardTypes![2];
        // Cuts the card down to two levels, which makes the document well formed but incomplete.
        shortCard.cardDefs = [shortCard.cardDefs[0], shortCard.cardDefs[1]];
        // ToList gives a separate list, so swapping the first two levels puts this copy out of
        // order and leaves rules.levels in sequence.
        var levels = rules.levels!.ToList();
        (levels[0], levels[1]) = (levels[1], levels[0]);
        var city = rules.campaigns![0][0];
        // Leaves the first area with a single army, where the campaign rules hold one for each
        // difficulty.
        city.areas![0] = [city.areas[0][0]];
        // The rows mix broken JSON ("{"), missing entries (an empty level list, two backpacks),
        // unknown targets (card 999, campaign 7) and values that contradict themselves or leave
        // their range, such as a reward range from 5 to 1 or a message length of 0.
        return new TheoryData<string, string>
        {
            { "updateCardJson/2", Brigade.Wire.Json.WireJson.ToJson(shortCard) },
            { "updateCardJson/999", Brigade.Wire.Json.WireJson.ToJson(rules.cardTypes[3]) },
            { "updateCardJson/2", "{" },
            { "updateBackpackContent", Brigade.Wire.Json.WireJson.ToJson(rules.backpackContent!.Take(2).ToList()) },
            { "updateBackpackContent", """[{"cost":1,"gold":[{"p":150,"value":1}]},{"cost":1},{"cost":1}]""" },
            { "updateLevels", Brigade.Wire.Json.WireJson.ToJson(levels) },
            { "updateLevels", "[]" },
            { "updateRulesPart", """{"commonParams":{"maxMessageLength":0,"chatSize":5,"chatUpdateTime":5}}""" },
            { "updateRulesPart", """{"arenaRewards":[{"from":5,"to":1,"gold":1,"exp":1}]}""" },
            { "updateArea", $$"""{"campaign_id":0,"city_id":0,"area_id":0,"city":{{Brigade.Wire.Json.WireJson.ToJson(city)}}}""" },
            { "updateArea", """{"campaign_id":7,"city_id":0,"area_id":0,"city":{"title":["a","b","c"],"areas":[]}}""" },
        };
    }

    [Theory]
    [MemberData(nameof(BadEdits))]
    public async Task A_bad_document_never_replaces_good_rules(string name, string body)
    {
        await using var f = await AdminFixture.StartAsync();
        // The full rules text is kept, so even a partly applied document would show as a
        // difference.
        var before = await f.Player.AskAsync("rules");
        Assert.Equal("INVALID", await f.Admin.AskAsync(name, body));
        Assert.Equal(before, await f.Player.AskAsync("rules"));
        // A refused edit must not appear in the log either.
        Assert.Equal("[]", await f.Admin.AskAsync("getUserStory"));
    }
}
