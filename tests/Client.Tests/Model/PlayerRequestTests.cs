/*
 * Runs the model's requests through one common exchange: send, receive a canned reply, apply it to
 * the model. Catalogue holds a RequestCase per situation, with the action, the expected names and
 * bodies, the replies and a check on the resulting state. The theory at the end arranges a fresh
 * player, runs the case and compares, so a new request needs only a new row. The rows start from
 * RequestCase.Player, with 100 gold, two cards in the first deck and two in its reserve, which
 * explains the unchanged values in the refused cases.
 */
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// Some model calls send more than one request or change less than their name suggests. singup logs
/// in right afterwards with the same name and password; the password must then be gone from the
/// user, and the returned auth value tok-9 becomes the device ID. updateLang(2) alone leaves the
/// user's language at -1, while updateLangAndLoadData(2) stores 2 and loads both tables.
/// </summary>
public sealed class PlayerRequestTests : ServerLink
{
    /// <summary>
    /// Used as a whole reply and also nested as profileResult or backpackResult. Its gold of 90
    /// differs from the player's 100, so a check on gold shows whether the result was applied.
    /// </summary>
    const string Backpack = """{"result":1,"backpacks":0,"gold":90,"exp":30,"level":2,"needExp":500,"reward":[{"number":2,"rewardType":"gold","rewardValue":50}],"cards":[{"id":14,"level":1,"p":0}]}""";

    /// <summary>
    /// Returns the arrange step rather than running it, so the card types are built when the theory
    /// calls it. Two prices are read by index, so both must be given; ids 0 to 3 get the same pair.
    /// With 30 and 80, raising reserve card 1 to level 3 costs the second price: 100 - 80 leaves 20
    /// gold. In the refused rows neither gold nor level moves.
    /// </summary>
    static Action<GameModel.Model> Rules(params int[] upgradePrices) => m =>
        m.rules.cardTypes = [.. Enumerable.Range(0, 4).Select(i => new CardType { id = i, upgradeCost = [new() { gold = upgradePrices[0] }, new() { gold = upgradePrices[1] }] })];

    /// <summary>
    /// RequestCase.Of describes a single exchange, with an optional arrange step last; rows built
    /// with new spell out the arrange step and can list several requests. Order matters there:
    /// preload must have the hello reply before lang/get, which sends the language found in it, 1
    /// in the first preload row and -1 when hello names none. The rules request is skipped when
    /// campaigns are already loaded. Members that a reply omits take defaults, such as needExp 1000
    /// after hello, and unknown ones such as extra are ignored.
    /// </summary>
    public static TheoryData<RequestCase> Catalogue => new()
    {
        RequestCase.Of("hello", m => m.loadUser(), "hello", "", """{"gold":5,"name":"Ann","lang":1,"extra":true}""",
            m => Assert.Equal((5, "Ann", 1, 1000), (m.user!.gold, m.user.name, m.user.lang, m.user.needExp))),
        RequestCase.Of("rules", m => m.loadRules(), "rules", "", """{"campaigns":[[{"title":["a","b","c"],"areas":[]}]],"commonParams":{"chatUpdateTime":7}}""",
            m => Assert.Equal(("b", 7), (m.rules.campaigns![0][0].title![1], m.rules.commonParams!.chatUpdateTime))),
        RequestCase.Of("state", m => m.loadServerState(), "state", "", """{"servertime":123456,"noAds":true}""",
            m => Assert.Equal((123456, 123456, true, 1_800_000_000), (m.state!.servertime, m.time, m.state.noAds, m.unixTimestampLoad))),
        RequestCase.Of("getFreeBackpack", m => m.getFreeBackpack(), "getFreeBackpack", "", """{"backpackTime":777,"backpacks":3}""",
            m => Assert.Equal((777, 3), (m.user!.backpackTime, m.user.backpacks))),
        RequestCase.Of("openBackpack", m => m.openBackpack(), "openBackpack", "", Backpack,
            m =>
            {
                // Totals replace the player's values rather than being added: 90 is the new gold,
                // not a gain. In the refused row that follows, result is -1 and the reply's gold
                // of 0 must be ignored, leaving 100 gold and two reserve cards.
                Assert.Equal((90, 30, 2, 500), (m.user!.gold, m.user.exp, m.user.level, m.user.needExp));
                // Cards from the reply are appended to the first deck's reserve, so the newest one
                // is last.
                Assert.Equal(14, m.user.decks[0].reserve[^1].id);
                Assert.Equal(50, Assert.Single(m.upLevelReward!).rewardValue);
                // Both members hold the same list object, so a change through one shows through
                // the other. The starter pack instead joins two lists, main content first, giving
                // "2,3", and the gold of the additional content, 20, is the one that remains.
                Assert.Same(m.backpackResult!.reward, m.upLevelReward);
            }),
        RequestCase.Of("openBackpack refused", m => m.openBackpack(), "openBackpack", "", """{"result":-1,"gold":0}""",
            m => Assert.Equal((100, -1, 2), (m.user!.gold, m.backpackResult!.result, m.user.decks[0].reserve.Count))),
        RequestCase.Of("updateName", m => m.updateName("Neo Ann"), "updateName", "Neo Ann", "OK", m => Assert.Equal("Neo Ann", m.user!.name)),
        RequestCase.Of("updateName refused", m => m.updateName("Neo"), "updateName", "Neo", "BAD_NAME", m => Assert.Equal("", m.user!.name)),
        RequestCase.Of("getTasks", m => m.getTasks(), "getTasks", "", """[{"type":3,"value":0,"need":2,"timeout":50},{"type":4,"value":2,"need":2}]""",
            m =>
            {
                // Tasks keep the order of the reply. The index counts, because getTasksReward2
                // replaces the task at position taskNumber.
                Assert.Equal([3, 4], m.user!.tasks!.Select(t => t.type));
                // An open task, value 0 of 2, clears the flag that the reward was taken; the
                // arrange step sets it first so that the change shows. In the next row the only
                // task is complete and the flag stays set.
                Assert.False(m.user.tasksRewardGetted);
            },
            m => m.user!.tasksRewardGetted = true),
        RequestCase.Of("getTasks all complete", m => m.getTasks(), "getTasks", "", """[{"value":2,"need":2}]""",
            m => Assert.True(m.user!.tasksRewardGetted),
            m => m.user!.tasksRewardGetted = true),
        RequestCase.Of("getTasksReward", m => m.getTasksReward(), "getTasksReward", "", """{"goldDelta":30,"gold":130}""",
            m => Assert.Equal((130, 30, true), (m.user!.gold, m.tasksReward.goldDelta, m.user.tasksRewardGetted))),
        RequestCase.Of("getTasksReward2", m => m.getTasksReward2(1), "getTasksReward2", "1", """{"goldDelta":0,"gold":0,"taskNumber":1,"task":{"type":9,"need":4}}""",
            m => Assert.Equal((100, 9, false), (m.user!.gold, m.user.tasks![1].type, m.user.tasksRewardGetted))),
        RequestCase.Of("getTasksGeneral", m => m.getTasksGeneral(), "getTasksGeneral", "", """[{"id":0,"state":0},{"id":1,"state":1,"description":"d"}]""",
            m => Assert.Equal((2, true), (m.tasksGeneral!.Count, m.haveGeneralReward))),
        RequestCase.Of("getTaskGeneralReward", m => m.getTaskGeneralReward(1), "getTaskGeneralReward", "1", """{"gold":0,"goldDelta":25}""",
            m => Assert.Equal((0, 2, false), (m.user!.gold, m.tasksGeneral![1].state, m.haveGeneralReward)),
            m => m.tasksGeneral = [new TaskGeneralProcess { state = 0 }, new TaskGeneralProcess { state = 1 }]),
        new("singup logs the new account in", _ => { }, m => m.singup("a@b.c", "secret"),
            [("singup", """{"name":"a@b.c","pass":"secret"}"""), ("login", """{"name":"a@b.c","pass":"secret"}""")],
            new() { ["singup"] = "OK", ["login"] = """{"login":"a@b.c","auth":"tok-9","gold":3}""" },
            m => Assert.Equal(("a@b.c", "", null, "tok-9", 3), (m.user!.login, m.user.pass, m.errorMessage, m.deviceID, m.user.gold))),
        RequestCase.Of("singup refused", m => m.singup("a@b.c", "secret"), "singup", """{"name":"a@b.c","pass":"secret"}""", """{"error":"Занято"}""",
            m => Assert.Equal(("", "Занято"), (m.user!.login, m.errorMessage!.error))),
        RequestCase.Of("getRanks", m => m.getRanks(), "getRanks", "", """{"players":[{"name":"A"}],"rank":4,"arenaRewardPresent":true,"arenaResult":{"gold":5,"exp":6,"timeout":7},"arenaAwardMoment":9000}""",
            m => Assert.Equal((4, true, 5, 9000, "A"), (m.user!.rank, m.user.arenaRewardPresent, m.user.arenaResult!.gold, m.state!.arenaAwardMoment, m.ranks!.players![0].name))),
        RequestCase.Of("getArenaReward", m => m.getArenaReward(), "getArenaReward", "", """{"gold":140,"goldDelta":40,"exp":54,"expDelta":4}""",
            m => Assert.Equal((140, 54, 0, 0, false, 40), (m.user!.gold, m.user.exp, m.user.arenaResult!.gold, m.user.arenaResult.exp, m.user.arenaRewardPresent, m.arenaRewardResult!.goldDelta))),
        RequestCase.Of("battle", m => m.battle("1,2,3", "x9"), "battle", "1,2,3/x9",
            """{"disposition":[[{"id":0}],[{"id":6}]],"actions":[{"action":3}],"remainBattles":2,"total_wins":8,"total_fails":1,"arenaDropMoment":4444,"lastBattleMoment":4000,"todayBattles":2,"profileResult":""" + Backpack + "}",
            m =>
            {
                // The reply is spread over several owners: totals and battle times go to the user,
                // arenaDropMoment goes to the state, and the nested profileResult is applied like
                // an opened backpack, which gives gold 90. The battle script's remainBattles is 0
                // here although the reply carries 2. The campaign battle in the next row differs:
                // the 99 in its arenaDropMoment is not applied, and the state keeps 0.
                Assert.Equal((8, 1, 4444, 4000, 2, 0, 90), (m.user!.wins, m.user.fails, m.state!.arenaDropMoment, m.user.lastBattleMoment, m.user.todayBattles, m.battleScript!.remainBattles, m.user.gold));
                Assert.Single(m.upLevelReward!);
            }),
        RequestCase.Of("battle_campaign", m => m.battle_campaign("4,5"), "battle_campaign", "1/0/2/4,5", """{"stars":2,"total_wins":3,"arenaDropMoment":99,"profileResult":{"gold":101}}""",
            m => Assert.Equal((2, 3, 101, 0), (m.user!.campaigns![1][0][2], m.user.wins, m.user.gold, m.state!.arenaDropMoment)),
            m =>
            {
                // The selection set here forms the body: campaign 1, city 0, area 2, then the
                // cards, giving 1/0/2/4,5. The same three indexes pick where the 2 stars are
                // written, campaigns[1][0][2], which starts at 0 so that the change shows.
                m.user!.campaigns = [[[0, 0, 0]], [[3, 1, 0]]];
                (m.selectedCampaign, m.selectedCity, m.selectedArea) = (1, 0, 2);
            }),
        RequestCase.Of("doubleReward", m => m.DoubleReward(), "doubleReward", "", Backpack,
            m => Assert.Equal((90, 1, 1), (m.user!.gold, m.doubleResult!.result, m.upLevelReward!.Count))),
        RequestCase.Of("activeDeck", m => m.activeDeck(2), "activeDeck", "2", "2", m => Assert.Equal(2, m.user!.activeDeck)),
        RequestCase.Of("saveDeck", m => m.saveDeck("""{"cards":[]}"""), "saveDeck/0", """{"cards":[]}""", "whatever", m => Assert.Equal(100, m.user!.gold)),
        new("upgrade", Rules(30, 80), m => m.upgradeCard(DeckPart.reserve, 1, null, null), [("upgrade", "reserve/1")], new() { ["upgrade"] = "OK" },
            m => Assert.Equal((20, 3, ""), (m.user!.gold, m.user.decks[0].reserve[1].level, m.upgradeRefusal))),
        new("upgrade refused", Rules(30, 80), m => m.upgradeCard(DeckPart.cards, 1, null, null), [("upgrade", "cards/1")], new() { ["upgrade"] = "NO" },
            m => Assert.Equal((100, 1, GameModel.Model.UpgradeRefused), (m.user!.gold, m.user.decks[0].cards[1].level, m.upgradeRefusal))),
        new("upgrade refused with a bare ERROR", Rules(30, 80), m => m.upgradeCard(DeckPart.cards, 1, null, null), [("upgrade", "cards/1")], new() { ["upgrade"] = "ERROR" },
            m => Assert.Equal((100, 1, GameModel.Model.UpgradeRefused), (m.user!.gold, m.user.decks[0].cards[1].level, m.upgradeRefusal))),
        RequestCase.Of("sell", m => m.sell(0, DeckPart.reserve, 0), "sell", "0/1/0", """{"result":1,"gold":130,"goldDelta":30,"deck":0,"part":1,"id":0}""",
            m => Assert.Equal((130, 3), (m.user!.gold, Assert.Single(m.user.decks[0].reserve).id))),
        RequestCase.Of("sell from the deck", m => m.sell(0, DeckPart.cards, 1), "sell", "0/0/1", """{"result":1,"gold":110,"deck":0,"part":0,"id":1}""",
            m => Assert.Equal((110, 0), (m.user!.gold, Assert.Single(m.user.decks[0].cards).id))),
        RequestCase.Of("sell refused", m => m.sell(0, DeckPart.cards, 1), "sell", "0/0/1", """{"result":-1,"gold":100}""",
            m => Assert.Equal(2, m.user!.decks[0].cards.Count)),
        RequestCase.Of("buy backpacks", m => m.buy(GameModel.Model.GOOD_BACKPACK3, "{\"r\":1}", "sig"), "buy", """{"data":"{\"r\":1}","signature":"sig","goodID":3}""",
            """{"result":3,"gold":60,"proTimeout":5,"backpackResult":""" + Backpack + "}",
            // The backpack result is applied after the purchase's own totals, so its premium end (none) wins.
            m => Assert.Equal((90, 0, 14, 1), (m.user!.gold, m.user.proTimeout, m.user.decks[0].reserve[^1].id, m.upLevelReward!.Count))),
        RequestCase.Of("buy refused", m => m.buy(GameModel.Model.GOOD_GOLD350, "r", "s"), "buy", """{"data":"r","signature":"s","goodID":1}""", """{"result":-1,"gold":100,"proTimeout":8}""",
            m => Assert.Equal((100, 8, -1), (m.user!.gold, m.user.proTimeout, m.buyResult!.result))),
        RequestCase.Of("starterPack", m => m.starterPack("r", "s"), "starterPack", """{"data":"r","signature":"s","goodID":-1}""",
            """{"result":1,"mainContent":{"gold":10,"reward":[{"number":2}]},"additionContent":{"gold":20,"reward":[{"number":3}],"cards":[{"id":5}]},"adsDisableTimeout":999}""",
            m => Assert.Equal((20, 999, "2,3", 5), (m.user!.gold, m.user.adsDisableTimeout, string.Join(",", m.upLevelReward!.Select(l => l.number)), m.user.decks[0].reserve[^1].id))),
        RequestCase.Of("getStarterPackContent", m => m.getStarterPackContent(), "/getStarterPackContent", "", Backpack,
            m => Assert.Equal((90, 1), (m.user!.gold, m.starterPackContent!.result))),
        RequestCase.Of("useCoupon", m => m.useCoupon("SPRING"), "useCoupon", "SPRING", """{"result":"OK","gold":600,"goldDelta":500}""",
            m => Assert.Equal(("OK", 600), (m.couponResult!.result, m.user!.gold))),
        RequestCase.Of("getChat", m => m.getChat(4), "getChat", "4", """{"id":4,"canReply":true,"messages":[{"author":"A","text":"hi","role":2}]}""",
            m => Assert.Equal("<color=#0000FF>A</color>: hi", m.chat!.messages![0].getText())),
        RequestCase.Of("getChats", m => m.getChats(), "getChats", "", """[{"id":1},{"id":2}]""", m => Assert.Equal([1, 2], m.chats!.Select(c => c.id))),
        RequestCase.Of("sendMessage", m => m.sendMessage(4, "привет \"all\""), "sendMessage", """{"chatID":4,"id":0,"message":"привет \"all\""}""", "OK",
            m => Assert.Null(m.chat)),
        RequestCase.Of("haveMessages", m => m.haveMessages(), "haveMessages", "", "1", m => Assert.True(m.hasNewMessages())),
        RequestCase.Of("getAdminMessage", m => m.getAdminMessage(), "getAdminMessage", "", "News1", m => Assert.Equal("News1", m.adminMessage)),
        RequestCase.Of("getAdminMessageV2", m => m.getAdminMessageV2(), "getAdminMessageV2", "", "Турнир1", m => Assert.Equal(("Турнир", true), (m.adminMessage, m.adminMessageImportant))),
        RequestCase.Of("lang/base", m => m.getLangBase(), "lang/base", "", """{"1":"Играть","version":"3"}""", m => Assert.Equal(1, m.getTextId("Играть"))),
        RequestCase.Of("lang/get", m => m.getLang(1), "lang/get", "1", """{"1":"Play","version":"7"}""",
            m => Assert.Equal(("Play", 7, 7), (m.getText(1), m.currentLangVersion, m.user!.langV))),
        RequestCase.Of("updateLang", m => m.updateLang(2), "updateLang", "2", "OK", m => Assert.Equal(-1, m.user!.lang)),
        RequestCase.Of("/lang/update", m => m.getLangUpdate(), "/lang/update", "", "OK", m => Assert.Empty(m.langData)),
        new("updateLangAndLoadData", _ => { }, m => m.updateLangAndLoadData(2), [("updateLang", "2"), ("lang/base", ""), ("lang/get", "2")],
            new() { ["lang/base"] = """{"5":"Да"}""", ["lang/get"] = """{"5":"Tak","version":"2"}""" },
            m => Assert.Equal((2, 2, "Tak"), (m.user!.lang, m.user.langV, m.getText(m.getTextId("Да"))))),
        new("preload", m => m.syncronized = false, m => m.preload(), [("state", ""), ("rules", ""), ("hello", ""), ("lang/base", ""), ("lang/get", "1")],
            new() { ["state"] = """{"servertime":5}""", ["rules"] = """{"campaigns":[]}""", ["hello"] = """{"lang":1,"gold":3}""", ["lang/base"] = "{}", ["lang/get"] = """{"version":"4"}""" },
            m => Assert.Equal((true, 5, 3, 4), (m.syncronized, m.state!.servertime, m.user!.gold, m.user.langV))),
        new("preload with rules", m => { m.syncronized = false; m.rules.campaigns = []; }, m => m.preload(),
            [("state", ""), ("hello", ""), ("lang/base", ""), ("lang/get", "-1")],
            new() { ["state"] = "{}", ["hello"] = "{}", ["lang/base"] = "{}", ["lang/get"] = "{}" },
            m => Assert.True(m.syncronized)),
    };

    /// <summary>
    /// Zero and refusal need care when rows are added. getTasksReward2 returns gold 0 with
    /// goldDelta 0 and the player keeps 100, while getTaskGeneralReward returns gold 0 with
    /// goldDelta 25 and the gold does become 0. A refused buy still applies its proTimeout of 8,
    /// and saveDeck accepts whatever text comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_request_sends_its_name_and_body_and_applies_its_reply(RequestCase exchange)
    {
        var server = Serve(exchange.Replies);
        var model = World.NewModel(RequestCase.Player());
        // Ranks and battle replies write their moments into the state, and the checks read them
        // there although those rows never request the state itself.
        model.state = new ServerState();
        model.syncronized = true;
        // Runs after the defaults above so that a row can override them: the preload rows set
        // syncronized back to false and expect preload to make it true.
        exchange.Arrange(model);

        Run(exchange.Act(model));

        // Names, bodies and order are compared, so a superfluous request fails as well as a
        // missing one. Bodies joined with slashes are positional: sell sends deck, part and index,
        // so 0/1/0 is the first card of the reserve, which is part 1.
        Assert.Equal(exchange.Sent, server.Requests);
        // The connection opens with the device ID, and this message is not counted among Requests.
        // It is device-1 from NewModel even in the singup row, where the ID changes only with the
        // login reply.
        Assert.Equal(("connect", "device-1"), server.Received[0]);
        // A reply that could not be read might leave the model unchanged, which is just what the
        // refused rows expect; an empty error log and protocolError rule that out.
        Assert.Empty(World.Errors);
        Assert.Equal("", model.protocolError);
        exchange.Check(model);
    }
}
