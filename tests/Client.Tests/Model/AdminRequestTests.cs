/*
 * Checks the model's administrator requests from both ends: the name and body that reach a
 * scripted server, and what the model holds after the reply. Most requests are rows of one
 * catalogue, which a single theory runs; Serve and Run, which start the server and carry out a
 * request, come from the base class. The separate tests cover what a row cannot show: the order of
 * the keys in the rules part, coupons edited on screen during or after their request, and calls
 * that must send nothing.
 */
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class AdminRequestTests : ServerLink
{
    /// <summary>
    /// The reply for both user lists. It is an array of one, so a case can use Assert.Single or
    /// index 0, and its elo has a fraction, which would show a loss to rounding.
    /// </summary>
    const string Users = """[{"id":7,"name":"Ann","email":"a@b.c","elo":1234.5,"gold":9}]""";

    /// <summary>
    /// Makes a new coupon at each call, so a test that edits one leaves the others alone. used and
    /// uses are not set and go out as false and 0.
    /// </summary>
    static Coupon Spring() => new() { id = "SPRING", type = 1, start = 10, finish = 20, gold = 500 };

    /// <summary>
    /// A case gives its label, the call, the name and body expected at the server, the reply, the
    /// check and, if needed, the state set up first. Arguments may go into the name after slashes:
    /// getUser(7) sends getUser/7 with an empty body. The two message requests differ in the reply
    /// they take as success: sendAdminPersonelMessage wants OK in quotes, sendAdminMessage the bare
    /// OK, and after the other form sendAdminMessageComplete is false. A getRole reply other than 1
    /// or 0 leaves admin as it was, and a refused coupon request leaves the coupons alone.
    /// </summary>
    public static TheoryData<RequestCase> Catalogue => new()
    {
        RequestCase.Of("updateCardJson", m => m.saveCards(), "updateCardJson/4", """{"id":4,"title":["а","b","c"],"description":"","image":"x.png","country":1,"cardDefs":[{"attack":0,"hp":0,"sell":0},{"attack":0,"hp":0,"sell":0},{"attack":0,"hp":0,"sell":0}],"upgradeCost":[{"gold":0},{"gold":0}],"abilities":null,"attack_sound1":"","attack_sound2":""}""", "OK",
            _ => { }, m => m.currentEditorCard = new CardType { id = 4, title = ["а", "b", "c"], image = "x.png", country = 1 }),
        RequestCase.Of("updateBackpackContent", m => m.saveBackpackContent(), "updateBackpackContent", """[{"cost":5,"premium":[{"p":10,"value":1}],"exp":[],"cards":null,"gold":null}]""", "OK",
            _ => { }, m => m.rules.backpackContent = [new BackpackContent { cost = 5, premium = [new PValue(1, 10)], exp = [] }]),
        RequestCase.Of("updateLevels", m => m.saveLevels(), "updateLevels", """[{"number":2,"exp":100,"rewardType":"gold","rewardValue":50}]""", "OK",
            _ => { }, m => m.rules.levels = [new Level { number = 2, exp = 100, rewardType = "gold", rewardValue = 50 }]),
        RequestCase.Of("updateRulesPart", m => m.saveRulesPart(), "updateRulesPart",
            """{"boosters":[{"cost":1,"size":2}],"premium":[],"real":[{"gold":10,"rubles":5,"euros":0.5}],"battleGold":{"battles":1,"gold":2},"battleExp":{"win":3,"fail":1},"battleRewardCard":{"battleWins":4},"commonParams":null,"arenaRewards":[{"from":1,"to":1,"gold":9,"exp":8}]}""", "OK",
            _ => { },
            m =>
            {
                // Seven of the eight parts are set here; commonParams is not and goes out as null,
                // with its key still in place. The empty premium list goes out as [].
                m.rules.boosters = [new Booster { cost = 1, size = 2 }];
                m.rules.premium = [];
                m.rules.real = [new Real { gold = 10, rubles = 5, euros = 0.5f }];
                m.rules.battleGold = new BattleGold { battles = 1, gold = 2 };
                m.rules.battleExp = new BattleExp { win = 3, fail = 1 };
                m.rules.battleRewardCard = new BattleRewardCard { battleWins = 4 };
                m.rules.arenaRewards = [new ArenaReward { from = 1, to = 1, gold = 9, exp = 8 }];
            }),
        RequestCase.Of("getRole 1", m => m.getRole(), "getRole", "", "1", m => Assert.True(m.admin)),
        RequestCase.Of("getRole 0", m => m.getRole(), "getRole", "", "0", m => Assert.False(m.admin), m => m.admin = true),
        RequestCase.Of("getRole other", m => m.getRole(), "getRole", "", "maybe", m => Assert.True(m.admin), m => m.admin = true),
        RequestCase.Of("getUser", m => m.getUser(7), "getUser/7", "", """{"name":"Ann","userID":7,"tutorualGiftTaken":true}""",
            m => Assert.Equal((7, "Ann", true), (m.userEditID, m.userEdit!.name, m.userEdit.tutorualGiftTaken))),
        RequestCase.Of("findUsersByText", m => m.findUsersByText("ann"), "findUsersByText/ann", "", Users,
            m => Assert.Equal(1234.5f, Assert.Single(m.searchResult!).elo)),
        RequestCase.Of("topEloUsers", m => m.topEloUsers(), "topEloUsers", "", Users, m => Assert.Equal("a@b.c", m.searchResult![0].email)),
        RequestCase.Of("updateEloRating", m => m.updateEloRating([new EloSet { id = 7, elo = 1500.25f }, new EloSet { id = 8, elo = 0 }]), "updateEloRating",
            """[{"id":7,"elo":1500.25},{"id":8,"elo":0}]""", "OK", _ => { }),
        RequestCase.Of("setEloForAll", m => m.setEloForAll(1500), "setEloForAll/1500", "", "\"set for 12 players\"",
            m => Assert.Equal("set for 12 players", m.setEloForAllResult)),
        RequestCase.Of("sendAdminPersonelMessage", m => m.sendAdminPersonelMessage(7, "Привет", true), "sendAdminPersonelMessage",
            """{"id":7,"message":"Привет","important":true}""", "\"OK\"", m => Assert.True(m.sendAdminMessageComplete)),
        RequestCase.Of("sendAdminPersonelMessage bare OK", m => m.sendAdminPersonelMessage(7, "x", false), "sendAdminPersonelMessage",
            """{"id":7,"message":"x","important":false}""", "OK", m => Assert.False(m.sendAdminMessageComplete), m => m.sendAdminMessageComplete = true),
        RequestCase.Of("sendAdminMessage", m => m.sendAdminMessage(new AdminMessage { message = ["а", "b", "c"], important = true }), "sendAdminMessage",
            """{"message":["а","b","c"],"important":true}""", "OK", m => Assert.True(m.sendAdminMessageComplete)),
        RequestCase.Of("sendAdminMessage quoted OK", m => m.sendAdminMessage(new AdminMessage { message = ["a", "b", "c"] }), "sendAdminMessage",
            """{"message":["a","b","c"],"important":false}""", "\"OK\"", m => Assert.False(m.sendAdminMessageComplete)),
        RequestCase.Of("showCoupons", m => m.showCoupons(), "showCoupons", "", """{"SPRING":{"id":"SPRING","gold":500},"FALL":{"id":"FALL","used":true}}""",
            m => Assert.Equal((500, true), (m.coupons!["SPRING"].gold, m.coupons["FALL"].used))),
        RequestCase.Of("createCoupon", m => m.createCoupon(Spring()), "createCoupon", """{"id":"SPRING","type":1,"used":false,"start":10,"finish":20,"gold":500,"uses":0}""",
            """{"result":"OK"}""", m => Assert.Equal(500, m.coupons!["SPRING"].gold)),
        RequestCase.Of("updateCoupon refused", m => m.updateCoupon(Spring()), "updateCoupon", """{"id":"SPRING","type":1,"used":false,"start":10,"finish":20,"gold":500,"uses":0}""",
            """{"result":"NO_COUPON"}""", m => Assert.Equal(("NO_COUPON", 1), (m.couponEditorResult!.result, m.coupons!["SPRING"].gold)),
            m => m.coupons = new() { ["SPRING"] = new Coupon { id = "SPRING", gold = 1 } }),
        RequestCase.Of("removeCoupon", m => m.removeCoupon("SPRING"), "removeCoupon", "SPRING", """{"result":"OK"}""",
            m => Assert.Equal(["FALL"], m.coupons!.Keys),
            m => m.coupons = new() { ["SPRING"] = Spring(), ["FALL"] = new Coupon { id = "FALL" } }),
        RequestCase.Of("removeCoupon refused", m => m.removeCoupon("SPRING"), "removeCoupon", "SPRING", """{"result":"FAIL"}""",
            m => Assert.Single(m.coupons!),
            m => m.coupons = new() { ["SPRING"] = Spring() }),
        RequestCase.Of("removeMessage", m => m.removeMessage(3, new ChatMessage { userID = 7, dt = 1700000000 }), "removeMessage/3/7/1700000000", "", "OK", _ => { }),
        RequestCase.Of("banInChats", m => m.banInChats(7, 3600), "banInChats/7/3600", "", "OK", _ => { }),
        RequestCase.Of("deleteUser", m => m.deleteUser(7), "deleteUser/7", "", "OK", _ => { }),
        RequestCase.Of("updateUser", m => m.updateUser(7, "ignored"), "updateUser/7", """{"login":"","pass":"","name":"Ann",""", "OK", _ => { },
            m => m.userEdit = new User { name = "Ann" }),
        RequestCase.Of("getUserStory", m => m.getUserStory(), "getUserStory", "", """[{"dt":5,"id":1,"message":"won","var1":"a"}]""",
            m => Assert.Equal(("won", "a"), (m.logRecords![0].message, m.logRecords[0].var1))),
    };

    /// <summary>
    /// Runs one case of the catalogue. The server answers from the case itself, and Arrange works
    /// on the new model before the call, so a starting value such as admin = true is there for the
    /// reply to change or keep.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_administrator_request_sends_its_name_and_body_and_applies_its_reply(RequestCase exchange)
    {
        var server = Serve(exchange.Replies);
        var model = World.NewModel(RequestCase.Player());
        exchange.Arrange(model);

        Run(exchange.Act(model));

        // Assert.Single fails on no request as well as on two, so a repeated send is caught too.
        var (name, body) = Assert.Single(server.Requests);
        Assert.Equal(exchange.Sent[0].Name, name);
        // The user record is long; its case checks the beginning of the body only.
        if (exchange.Label == "updateUser")
        {
            // The expected text stops after the name field, so later fields of the record are not
            // checked here.
            Assert.StartsWith(exchange.Sent[0].Body, body);
        }
        else
        {
            Assert.Equal(exchange.Sent[0].Body, body);
        }
        Assert.Empty(World.Errors);
        exchange.Check(model);
    }

    [Fact]
    public void The_rules_part_with_empty_lists_still_has_all_eight_keys_in_order()
    {
        var server = Serve();
        var model = World.NewModel();
        // commonParams is an object here, not null. Its fields are not spelt out below: the body
        // is checked up to that object's opening brace and again from its closing brace.
        model.rules = new Rules
        {
            boosters = [], premium = [], real = [], arenaRewards = [],
            battleGold = new BattleGold(), battleExp = new BattleExp(), battleRewardCard = new BattleRewardCard(), commonParams = new CommonParams(),
        };
        Run(model.saveRulesPart());
        var body = Assert.Single(server.Requests).Body;
        Assert.StartsWith("""{"boosters":[],"premium":[],"real":[],"battleGold":{"battles":0,"gold":0},"battleExp":{"win":0,"fail":0},"battleRewardCard":{"battleWins":0},"commonParams":{""", body);
        Assert.EndsWith("""},"arenaRewards":[]}""", body);
        // The parsed object lists its properties in the order of the text, so this compares the
        // order of the keys as well as their presence.
        Assert.Equal(
            ["boosters", "premium", "real", "battleGold", "battleExp", "battleRewardCard", "commonParams", "arenaRewards"],
            System.Text.Json.Nodes.JsonNode.Parse(body)!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void A_created_coupon_is_a_copy_that_later_edits_on_screen_do_not_change()
    {
        Serve((_, _) => """{"result":"OK"}""");
        var model = World.NewModel();
        var onScreen = Spring();
        Run(model.createCoupon(onScreen));
        // The edits come after the request has ended. If the model had stored this same object,
        // the last check would see 1 and true instead of 500 and false.
        onScreen.gold = 1;
        onScreen.used = true;
        var stored = model.coupons!["SPRING"];
        Assert.NotSame(onScreen, stored);
        Assert.Equal((500, false), (stored.gold, stored.used));
    }

    [Fact]
    public void A_coupon_edited_while_its_request_is_under_way_is_stored_as_it_was_sent()
    {
        var onScreen = Spring();
        // The script runs once the request has arrived and before its reply leaves, so the edit
        // falls between sending and storing. A copy taken only when the reply came would hold 2
        // and not 500.
        Serve((_, _) =>
        {
            onScreen.gold = 2;
            return """{"result":"OK"}""";
        });
        var model = World.NewModel();
        Run(model.updateCoupon(onScreen));
        Assert.Equal(500, model.coupons!["SPRING"].gold);
    }

    /// <summary>
    /// A slash separates the parts of a request's name, so "a/b" would go out as
    /// findUsersByText/a/b, with one part too many. The model drops such a search; the second case
    /// is a slash alone.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("/")]
    public void A_user_search_holding_a_slash_is_not_sent(string text)
    {
        var server = Serve();
        var model = World.NewModel();
        var before = new List<UserPreview>();
        // Serves as a marker: Assert.Same then shows that the old result was not even replaced by
        // another empty list.
        model.searchResult = before;
        Run(model.findUsersByText(text));
        Assert.Empty(server.Requests);
        Assert.Same(before, model.searchResult);
    }

    /// <summary>
    /// No card is put in currentEditorCard on the new model, and saveCards must then finish without
    /// a request or an exception.
    /// </summary>
    [Fact]
    public void Saving_cards_without_a_card_in_the_editor_sends_nothing()
    {
        var server = Serve();
        Run(World.NewModel().saveCards());
        Assert.Empty(server.Requests);
    }
}
