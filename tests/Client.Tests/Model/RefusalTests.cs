/*
 * Checks how the model's requests treat short scripted replies, above all the server's error
 * object. The theory runs a table of operations against a server that refuses them all, comparing
 * the model before and after; the facts follow what is left behind across several requests, such
 * as a recorded refusal or a purchase result. Each test points the channel at its script first,
 * then builds a model around the sample player and runs the routines one after another.
 */
using System.Collections;
using Brigade.Wire.Json;
using Brigade.Wire.Protocol;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>Every request answered with the server's error object: nothing is applied, and the model says why.</summary>
public sealed class RefusalTests : ServerLink
{
    const string Refusal = """{"error":"forbidden"}""";

    /// <summary>
    /// Pairs the exact name a request goes out under with the operation that sends it. Some
    /// requests carry their argument in the name, so the user lookup for 7 is listed with "7"
    /// appended. The reply fuzz tests run the same table, so a new row must also work with the
    /// setup there.
    /// </summary>
    public static TheoryData<string, Func<GameModel.Model, IEnumerator>> Requests => new()
    {
        { RequestNames.Hello, m => m.loadUser() },
        { RequestNames.Rules, m => m.loadRules() },
        { RequestNames.State, m => m.loadServerState() },
        { RequestNames.GetFreeBackpack, m => m.getFreeBackpack() },
        { RequestNames.OpenBackpack, m => m.openBackpack() },
        { RequestNames.UpdateName, m => m.updateName("Neo") },
        { RequestNames.GetTasks, m => m.getTasks() },
        { RequestNames.GetTasksReward, m => m.getTasksReward() },
        { RequestNames.GetTasksReward2, m => m.getTasksReward2(1) },
        { RequestNames.GetTasksGeneral, m => m.getTasksGeneral() },
        { RequestNames.GetTaskGeneralReward, m => m.getTaskGeneralReward(0) },
        { RequestNames.GetRanks, m => m.getRanks() },
        { RequestNames.GetArenaReward, m => m.getArenaReward() },
        { RequestNames.Battle, m => m.battle("0/1/-1/-1/-1/-1", "") },
        { RequestNames.BattleCampaign, m => m.battle_campaign("0/1/-1/-1/-1/-1") },
        { RequestNames.DoubleReward, m => m.DoubleReward() },
        { RequestNames.ActiveDeck, m => m.activeDeck(0) },
        { RequestNames.SaveDeck, m => m.saveDeck("{}") },
        { RequestNames.Upgrade, m => m.upgradeCard(DeckPart.reserve, 0, null, null) },
        { RequestNames.Sell, m => m.sell(0, DeckPart.cards, 0) },
        { RequestNames.Buy, m => m.buy(Goods.GOOD_GOLD1000, "r", "s") },
        { RequestNames.StarterPack, m => m.starterPack("r", "s") },
        { RequestNames.GetStarterPackContent, m => m.getStarterPackContent() },
        { RequestNames.UseCoupon, m => m.useCoupon("GIFT") },
        { RequestNames.GetChat, m => m.getChat(0) },
        { RequestNames.SendMessage, m => m.sendMessage(0, "hi") },
        { RequestNames.HaveMessages, m => m.haveMessages() },
        { RequestNames.GetAdminMessageV2, m => m.getAdminMessageV2() },
        { RequestNames.UpdateLang, m => m.updateLang(1) },
        { RequestNames.GetRole, m => m.getRole() },
        { RequestNames.GetUser + "7", m => m.getUser(7) },
        { RequestNames.FindUsersByText + "ann", m => m.findUsersByText("ann") },
        { RequestNames.TopEloUsers, m => m.topEloUsers() },
        { RequestNames.UpdateEloRating, m => m.updateEloRating([]) },
        { RequestNames.SetEloForAll + "1500", m => m.setEloForAll(1500) },
        { RequestNames.SendAdminMessage, m => m.sendAdminMessage(new AdminMessage()) },
        { RequestNames.ShowCoupons, m => m.showCoupons() },
        { RequestNames.CreateCoupon, m => m.createCoupon(new Coupon { id = "NEW" }) },
        { RequestNames.RemoveCoupon, m => m.removeCoupon("A") },
        { RequestNames.UpdateLevels, m => m.saveLevels() },
        { RequestNames.BanInChats + "3/60", m => m.banInChats(3, 60) },
        { RequestNames.GetUserStory, m => m.getUserStory() },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void An_error_object_is_a_refusal_that_changes_nothing_and_is_recorded(string name, Func<GameModel.Model, IEnumerator> request)
    {
        var server = Serve((_, _) => Refusal);
        var model = World.NewModel(RequestCase.Player());
        model.syncronized = true;
        // An upgrade looks at its cost before it is sent, so without these the upgrade row would
        // send nothing. Ids 0 to 3 cover the cards the sample player owns, and the prices are
        // within the player's 100 coins.
        model.rules.cardTypes = [.. Enumerable.Range(0, 4).Select(i => new CardType { id = i, upgradeCost = [new() { gold = 10 }, new() { gold = 20 }] })];
        model.state = new ServerState { servertime = 50, arenaAwardMoment = 60 };
        model.tasksGeneral = [new TaskGeneralProcess { state = 1 }];
        model.coupons = new() { ["A"] = new Coupon { id = "A" } };
        model.admin = true;
        // Snapshots are kept as text because a request could alter these same objects in place; a
        // kept reference would then be compared with itself and show no difference.
        var user = WireJson.ToJson(model.user);
        var file = ModelFile.Text(model);
        var general = WireJson.ToJson(model.tasksGeneral);

        Run(request(model));

        // Exactly one request also means that a refusal is not tried again.
        Assert.Equal(name, Assert.Single(server.Requests).Name);
        Assert.Equal($"The server refused \"{name}\": forbidden", model.protocolError);
        Assert.Equal(user, WireJson.ToJson(model.user));
        Assert.Equal(file, ModelFile.Text(model));
        Assert.Equal(general, WireJson.ToJson(model.tasksGeneral));
        // The setup never fills the campaigns, so a value here could only have come from the
        // refused reply.
        Assert.Null(model.rules.campaigns);
        Assert.Equal((50, 60), (model.state.servertime, model.state.arenaAwardMoment));
        Assert.Null(model.battleScript);
        Assert.True(model.sellResult is null && model.buyResult is null && model.backpackResult is null && model.starterPackResult is null);
        Assert.Equal(("", "", ""), (model.saveDeckResult, model.sendMessageResult, model.updateEloRatingResult));
        Assert.False(model.hasNewMessages());
        Assert.Contains(World.Warnings, w => w.Contains("forbidden", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_upgrade_keeps_the_servers_reason_for_the_card_window_until_the_next_upgrade()
    {
        // Two replies for two upgrades: a repeated request after the refusal would use up the "OK"
        // and spoil the second half.
        var replies = new Queue<string>([Refusal, "OK"]);
        Serve((_, _) => replies.Dequeue());
        var model = World.NewModel(RequestCase.Player());
        model.rules.cardTypes = [.. Enumerable.Range(0, 4).Select(i => new CardType { id = i, upgradeCost = [new() { gold = 10 }, new() { gold = 20 }] })];
        // Read as a number beforehand, since the card itself may change: it stays at 1 after the
        // refusal and becomes 2 after the accepted upgrade.
        var level = model.user!.decks[0].reserve[0].level;

        Run(model.upgradeCard(DeckPart.reserve, 0, null, null));
        Assert.Equal(("forbidden", level), (model.upgradeRefusal, model.user.decks[0].reserve[0].level));
        // The next upgrade the server takes leaves no reason behind.
        Run(model.upgradeCard(DeckPart.reserve, 0, null, null));
        Assert.Equal(("", level + 1), (model.upgradeRefusal, model.user.decks[0].reserve[0].level));
    }

    [Fact]
    public void The_next_good_reply_clears_the_recorded_refusal()
    {
        // Only the role request is refused; the rename that follows gets "1", which counts as a
        // good reply and empties the error.
        Serve((name, _) => name == RequestNames.GetRole ? Refusal : "1");
        var model = World.NewModel(RequestCase.Player());
        Run(model.getRole());
        Assert.NotEqual("", model.protocolError);
        Run(model.updateName("Neo"));
        Assert.Equal("", model.protocolError);
    }

    [Fact]
    public void A_purchase_not_sent_shows_no_earlier_result_and_a_purchase_copies_the_advertisement_free_time()
    {
        // Every request would get this same successful reply, so a missing result after the second
        // purchase shows that none was taken.
        Serve((_, _) => """{"result":16,"gold":90,"proTimeout":5,"adsDisableTimeout":777}""");
        var model = World.NewModel(RequestCase.Player());
        Run(model.buy(Goods.GOOD_DISABLE_ADS_LITTLE, "r", "s"));
        Assert.Equal((16, 777, 90), (model.buyResult!.result, model.user!.adsDisableTimeout, model.user.gold));

        model.user.decks[0].cards[0].level = 3;
        // Planted so that its clearing can be seen; the purchase result needs no planting, as the
        // first purchase left one.
        model.backpackResult = new BackpackResult();
        Run(model.buy(Goods.GOOD_LEADER2, "r", "s"));
        Assert.Null(model.buyResult);
        Assert.Null(model.backpackResult);
    }

    [Fact]
    public void Replies_that_only_say_whether_a_change_was_taken_are_kept_for_the_screen()
    {
        // Matched by its beginning because the name sent may continue with arguments. The
        // different answer shows that a reply other than "OK" is kept word for word, in the field
        // of its own request.
        Serve((name, _) => name.StartsWith(RequestNames.RemoveMessage, StringComparison.Ordinal) ? "NO_LINE" : "OK");
        var model = World.NewModel(RequestCase.Player());
        Run(model.saveDeck("{}"));
        Run(model.sendMessage(0, "hi"));
        Run(model.updateEloRating([]));
        Run(model.banInChats(3, 60));
        Run(model.saveLevels());
        Run(model.removeMessage(0, new ChatMessage { userID = 3, dt = 9 }));
        Assert.Equal(("OK", "OK", "OK", "OK", "OK", "NO_LINE"),
            (model.saveDeckResult, model.sendMessageResult, model.updateEloRatingResult, model.banInChatsResult, model.saveDataResult, model.removeMessageResult));
    }
}
