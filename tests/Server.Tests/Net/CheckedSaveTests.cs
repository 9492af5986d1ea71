/*
 * Covers content saves sent through saveContent, which carry the rules version they were made
 * from. A test reads the rules, changes the parsed copy, and sends one part of it with that
 * version; the rules are then read back as a player to see what is in force. An accepted save
 * raises the version by one, so a following save must use the version from the last answer. A
 * refused one names a reason and leaves the rules alone; Refusals supplies cases of bad content,
 * with Area building the city bodies.
 */
using Brigade.Server.Game;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Server.Tests.Net;

/// <summary>Content saves made against a version of the rules: the new version or the reason and its field.</summary>
public sealed class CheckedSaveTests
{
    private static string J<T>(T value) => WireJson.ToJson(value);

    /// <summary>
    /// The part may hold a slash of its own, as in updateCardJson/-1; the version stands before it
    /// in the request.
    /// </summary>
    private static async Task<EditorSaveResult> SaveAsync(AdminFixture f, int version, string part, string body) =>
        ServerFixture.Read<EditorSaveResult>(await f.Admin.AskAsync("saveContent/" + version + "/" + part, body));

    [Fact]
    public async Task A_new_card_saved_twice_is_one_card_once_the_editor_takes_the_number_it_was_given()
    {
        await using var f = await AdminFixture.StartAsync();
        var rules = ServerFixture.Read<Rules>(await f.Admin.AskAsync("rules"));
        var card = ServerFixture.Read<CardType>(J(rules.cardTypes![5]));
        // An id of -1, here and in the request, asks for a new card.
        card.id = -1;
        card.title = ["Новобранец", "Recruit", "Rekrut"];

        var first = await SaveAsync(f, rules.version, "updateCardJson/-1", J(card));
        Assert.True(first.ok(), first.error);
        // The new card's id is the number of cards before the save: with 40 cards it is 40.
        Assert.Equal((rules.cardTypes.Count, rules.version + 1), (first.id, first.version));

        // Body and request now both carry the number that was given, so the save changes that card
        // instead of asking for one more. The version must also come from the first answer, as the
        // one read at the start is out of date by now.
        card.id = first.id;
        card.cardDefs[0].attack = 7;
        var second = await SaveAsync(f, first.version, "updateCardJson/" + first.id, J(card));
        Assert.True(second.ok(), second.error);
        Assert.Equal(first.id, second.id);

        var seen = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        Assert.Equal(rules.cardTypes.Count + 1, seen.cardTypes!.Count);
        Assert.Equal(("Recruit", 7), (seen.cardTypes[^1].title[1], seen.cardTypes[^1].cardDefs[0].attack));
        Assert.Equal(second.version, seen.version);
    }

    [Fact]
    public async Task A_save_made_against_older_rules_is_refused_and_the_newer_edit_stays()
    {
        await using var f = await AdminFixture.StartAsync();
        var read = ServerFixture.Read<Rules>(await f.Admin.AskAsync("rules"));
        // Another administrator saves first, from the same rules.
        read.levels![1].rewardValue = 77;
        var theirs = await SaveAsync(f, read.version, "updateLevels", J(read.levels));
        Assert.True(theirs.ok(), theirs.error);

        read.levels[1].rewardValue = 5;
        // The version is still the one read before the other save, so this is stale although the
        // levels themselves are valid.
        var mine = await SaveAsync(f, read.version, "updateLevels", J(read.levels));
        Assert.False(mine.ok());
        Assert.Equal(("version", EditReasons.Stale, theirs.version), (mine.field, mine.error, mine.version));
        Assert.Equal(77, ServerFixture.Read<Rules>(await f.Player.AskAsync("rules")).levels![1].rewardValue);

        // The first requests still take whatever rules are in force, and move the version on.
        Assert.Equal("OK", await f.Admin.AskAsync("updateLevels", J(read.levels)));
        // The plain request names no version, so the body that was just refused is accepted. One
        // step above theirs.version also shows that the refused save did not count.
        var after = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        Assert.Equal((5, theirs.version + 1), (after.levels![1].rewardValue, after.version));
    }

    /// <summary>
    /// A row holds the request, a function that breaks the rules it is given and returns the body,
    /// and the expected field path and reason. Indexes in paths count from zero, and an empty path
    /// means the body as a whole. Some rows sit on a limit: an exp equal to that of the level
    /// before is refused like a lower one, and rewards for places 1 to 3 and 3 to 9 clash at place
    /// 3.
    /// </summary>
    public static TheoryData<string, Func<Rules, string>, string, string> Refusals() => new()
    {
        { "updateCardJson/2", r => { r.cardTypes![2].cardDefs[1].hp = 0; return J(r.cardTypes[2]); }, "cardDefs[1].hp", EditReasons.AboveZero },
        { "updateCardJson/2", r => { r.cardTypes![2].upgradeCost[0].gold = -1; return J(r.cardTypes[2]); }, "upgradeCost[0].gold", EditReasons.NotNegative },
        { "updateCardJson/999", r => J(r.cardTypes![2]), "id", EditReasons.NoSuchCard },
        { "updateBackpackContent", r => { r.backpackContent![1].gold = [new PValue(5, 150)]; return J(r.backpackContent); }, "[1].gold[0].p", EditReasons.Percent },
        { "updateBackpackContent", r => { r.backpackContent![2].cards = [new PValue(4, 10)]; return J(r.backpackContent); }, "[2].cards[0].value", EditReasons.CardLevel },
        { "updateLevels", r => { r.levels![2].exp = r.levels[1].exp - 1; return J(r.levels); }, "[2].exp", EditReasons.LevelExp },
        { "updateLevels", r => { r.levels![0].rewardType = "diamonds"; return J(r.levels); }, "[0].rewardType", EditReasons.RewardKind },
        { "updateLevels", r => { r.levels![3].exp = r.levels[2].exp; return J(r.levels); }, "[3].exp", EditReasons.LevelExp },
        { "updateLevels", r => { r.levels!.RemoveAt(1); return J(r.levels); }, "[1].number", EditReasons.LevelOrder },
        { "updateLevels", _ => "[]", "", EditReasons.NoLevels },
        { "updateBackpackContent", r => { var b = r.backpackContent![0]; b.premium = []; b.exp = []; b.cards = []; b.gold = []; return J(r.backpackContent); }, "[0]", EditReasons.NoPrize },
        { "updateBackpackContent", r => { r.backpackContent!.RemoveAt(2); return J(r.backpackContent); }, "", EditReasons.ThreeBackpacks },
        { "updateRulesPart", _ => """{"arenaRewards":[{"from":1,"to":3,"gold":1,"exp":1},{"from":3,"to":9,"gold":1,"exp":1}]}""", "arenaRewards[1].from", EditReasons.PlaceOrder },
        { "updateRulesPart", _ => """{"boosters":[{"cost":10,"size":3},{"cost":20,"size":0}]}""", "boosters[1].size", EditReasons.AboveZero },
        { "updateRulesPart", _ => """{"premium":[{"cost":-1,"time":3,"extraExp":1,"extraGold":1}]}""", "premium[0].cost", EditReasons.NotNegative },
        { "updateRulesPart", r => { r.commonParams!.chatSize = 0; return "{\"commonParams\":" + J(r.commonParams) + "}"; }, "commonParams.chatSize", EditReasons.AboveZero },
        { "updateRulesPart", _ => """{"arenaRewards":[{"from":5,"to":1,"gold":1,"exp":1}]}""", "arenaRewards[0].to", EditReasons.PlaceTo },
        { "updateArea", r => Area(r, city => city.areas![0][1].reward_gold = -3), "city.areas[0][1].reward_gold", EditReasons.NotNegative },
        { "updateArea", r => Area(r, city => city.areas![0][0].cards![0].id = 1), "city.areas[0][0].cards[0]", EditReasons.GeneralFirst },
        { "updateArea", r => Area(r, city => city.areas!.RemoveAt(0)), "city.areas", EditReasons.StepCount },
    };

    /// <summary>
    /// The city is changed in place, which touches only the parsed copy that the calling test made
    /// for itself.
    /// </summary>
    private static string Area(Rules rules, Action<City> edit)
    {
        var city = rules.campaigns![0][0];
        edit(city);
        return J(new AreaUpdate { campaign_id = 0, city_id = 0, area_id = 0, city = city });
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_save_names_the_field_and_the_reason_and_changes_nothing(string part, Func<Rules, string> body, string field, string reason)
    {
        await using var f = await AdminFixture.StartAsync();
        // The raw text is kept so that the last check compares the whole rules, version included,
        // and not just the part that was sent.
        var before = await f.Player.AskAsync("rules");
        var rules = ServerFixture.Read<Rules>(before);
        var answer = await SaveAsync(f, rules.version, part, body(rules));
        Assert.Equal((false, field, reason), (answer.ok(), answer.field, answer.error));
        Assert.Equal(before, await f.Player.AskAsync("rules"));
    }

    [Fact]
    public async Task A_city_save_with_only_its_changed_step_keeps_the_other_steps_as_they_are()
    {
        await using var f = await AdminFixture.StartAsync();
        var rules = ServerFixture.Read<Rules>(await f.Admin.AskAsync("rules"));
        var city = rules.campaigns![0][0];
        var kept = J(city.areas![0]);
        city.areas[1][2].reward_gold = 4321;
        city.title = ["Заречье", "Riverside", "Zarzecze"];
        // Steps that did not change are sent as null, but the list keeps its length because a step
        // is known by its position: with three steps it is null, the changed one, null. A city
        // with a step removed is refused with StepCount.
        var sent = new City { title = city.title, areas = [.. city.areas.Select((step, i) => i == 1 ? step : null!)] };

        var answer = await SaveAsync(f, rules.version, "updateArea", J(new AreaUpdate { campaign_id = 0, city_id = 0, area_id = 1, city = sent }));
        Assert.True(answer.ok(), answer.error);
        var seen = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules")).campaigns![0][0];
        Assert.Equal((4321, "Riverside", kept), (seen.areas![1][2].reward_gold, seen.title![1], J(seen.areas[0])));
        Assert.Equal(city.areas.Count, seen.areas.Count);
    }

    [Fact]
    public async Task A_player_gets_no_checked_save()
    {
        await using var f = await AdminFixture.StartAsync();
        var rules = ServerFixture.Read<Rules>(await f.Player.AskAsync("rules"));
        // The version and the levels are the current ones, so the refusal comes from the missing
        // right. It arrives as a save result and not as a bare word.
        var answer = ServerFixture.Read<EditorSaveResult>(await f.Player.AskAsync("saveContent/" + rules.version + "/updateLevels", J(rules.levels)));
        Assert.Equal((false, GameService.Forbidden), (answer.ok(), answer.error));
        Assert.Equal(rules.version, ServerFixture.Read<Rules>(await f.Player.AskAsync("rules")).version);
    }
}
