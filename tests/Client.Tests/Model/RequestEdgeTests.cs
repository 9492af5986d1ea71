/*
 * Runs the client model's request routines against a scripted local server and checks what they
 * send and how they change the model when values sit on a limit or the reply is refused, malformed
 * or out of range. A test first calls Serve, which starts the server and points the process-wide
 * request channel at it, then builds a model, sets the few fields that matter and runs one routine
 * to its end. Results are read from the server's recorded requests, from the model and from World,
 * which collects sounds, logs, errors and preferences. Models from Player() send only the request
 * under test, while a bare World.NewModel() goes through the start-up requests first.
 */
using System.Text.Json.Nodes;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// xUnit builds a new instance for each test case, so every theory row starts with its own World
/// and servers.
/// </summary>
public sealed class RequestEdgeTests : ServerLink
{
    /// <summary>
    /// The state and the synchronised flag count as start-up data already loaded, so the exact
    /// request lists below hold no preload names. The tests also rely on this player's deck: two
    /// reserve cards, the second of type 3 at level 2.
    /// </summary>
    GameModel.Model Player()
    {
        var model = World.NewModel(RequestCase.Player());
        model.state = new ServerState();
        model.syncronized = true;
        return model;
    }

    [Fact]
    public void Preload_runs_its_five_requests_only_once_per_process()
    {
        var server = Serve(new Dictionary<string, string> { ["state"] = "{}", ["rules"] = """{"campaigns":[]}""", ["hello"] = "{}", ["lang/base"] = "{}", ["lang/get"] = "{}" });
        var model = World.NewModel();
        // Both runs use one server, so the list of five names covers them together: a second
        // preload that sent anything would lengthen it.
        Run(model.preload());
        Run(model.preload());
        Assert.Equal(["state", "rules", "hello", "lang/base", "lang/get"], server.Requests.Select(r => r.Name));
    }

    [Fact]
    public void A_battle_preloads_first_when_start_up_data_is_missing()
    {
        var server = Serve(new Dictionary<string, string> { ["state"] = "{}", ["rules"] = """{"campaigns":[]}""", ["hello"] = "{}", ["lang/base"] = "{}", ["lang/get"] = "{}", ["battle"] = "{}" });
        var model = World.NewModel();
        model.battleScript = new Battle();
        Run(model.battle("1", "d"));
        Assert.Equal(["state", "rules", "hello", "lang/base", "lang/get", "battle"], server.Requests.Select(r => r.Name));
        Assert.NotNull(model.battleScript);
    }

    /// <summary>
    /// Rows two and four differ only in the arena flag: 3 stars won over 1 are stored in a campaign
    /// battle, but leave the 1 in place when battle_test is set.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, 3)]
    [InlineData(1, 3, false, 3)]
    [InlineData(2, 2, false, 2)]
    [InlineData(1, 3, true, 1)]
    public void A_campaign_battle_keeps_the_larger_number_of_stars(int before, int won, bool arena, int after)
    {
        Serve((_, _) => $$"""{"stars":{{won}}}""");
        var model = Player();
        // The indexes are campaign, city and area, so the old stars sit at [0][0][1], the place
        // the selection below points to.
        model.user!.campaigns = [[[0, before]]];
        (model.selectedCampaign, model.selectedCity, model.selectedArea, model.battle_test) = (0, 0, 1, arena);
        Run(model.battle_campaign("1"));
        Assert.Equal(after, model.user.campaigns[0][0][1]);
    }

    [Theory]
    [InlineData(80, true)]
    [InlineData(79, false)]
    public void An_upgrade_is_sent_with_exactly_the_price_and_not_one_coin_short(int gold, bool sent)
    {
        // Without a script each request is answered "OK", which carries no numbers, so the new
        // gold and level must come from the model's own calculation.
        var server = Serve();
        var model = Player();
        model.user!.gold = gold;
        // Card types are looked up by index, so three blanks put the priced one at index 3. Prices
        // go by level minus one: level 2 reads the second entry, 80, and the 50 would wrongly let
        // 79 coins pass.
        model.rules.cardTypes = [new CardType(), new CardType(), new CardType(), new CardType { upgradeCost = [new() { gold = 50 }, new() { gold = 80 }] }];
        Run(model.upgradeCard(DeckPart.reserve, 1, null, null));   // card type 3 at level 2
        // Requests are name and body pairs; the body is the deck part and the card's index in it.
        Assert.Equal(sent ? [("upgrade", "reserve/1")] : [], server.Requests);
        Assert.Equal(sent ? (0, 3, 1) : (79, 2, 0), (model.user.gold, model.user.decks[0].reserve[1].level, World.Sounds.Count));
    }

    [Fact]
    public void A_card_at_the_top_level_is_not_sent_for_upgrade()
    {
        var server = Serve();
        var model = Player();
        model.user!.decks[0].reserve[1].level = 3;
        // Four entries are needed so that the card's type 3 has an entry at index 3.
        model.rules.cardTypes = [.. Enumerable.Range(0, 4).Select(_ => new CardType())];
        Run(model.upgradeCard(DeckPart.reserve, 1, null, null));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The card type is the good's number minus 10, so good 15 gives type 5.
    /// </summary>
    [Theory]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    [InlineData(15, 5)]
    public void Buying_a_card_good_adds_that_premium_card_at_level_three_to_the_reserve(int good, int type)
    {
        Serve((_, _) => $$"""{"result":{{good}},"gold":40}""");
        var model = Player();
        Run(model.buy(good, "r", "s"));
        // The bought card is appended, so it is the last of what are now three reserve cards.
        var card = model.user!.decks[0].reserve[^1];
        Assert.Equal((type, 3, 1, 3, 40), (card.id, card.level, card.p, model.user.decks[0].reserve.Count, model.user.gold));
    }

    /// <summary>
    /// Good 9 raises the general to level 2 and good 10 to level 3. A general already at that level
    /// causes no request and keeps the level.
    /// </summary>
    [Theory]
    [InlineData(9, 1, true, 2)]
    [InlineData(9, 2, false, 2)]
    [InlineData(10, 2, true, 3)]
    [InlineData(10, 3, false, 3)]
    public void Leader_goods_are_sent_only_while_the_general_is_below_their_level(int good, int generalLevel, bool sent, int after)
    {
        var server = Serve((_, _) => $$"""{"result":{{good}}}""");
        var model = Player();
        model.user!.decks[0].cards[0].level = generalLevel;
        Run(model.buy(good, "r", "s"));
        Assert.Equal(sent ? 1 : 0, server.Requests.Count);
        Assert.Equal(after, model.user.decks[0].cards[0].level);
    }

    /// <summary>
    /// Good 16 lasts one day and good 17 thirty: 15 January plus 30 days is 14 February, at the
    /// same hour.
    /// </summary>
    [Theory]
    [InlineData(16, "2027-01-16 08:00:00")]
    [InlineData(17, "2027-02-14 08:00:00")]
    public void Ad_pause_goods_keep_their_end_in_the_preference_ads(int good, string until)
    {
        Serve((_, _) => $$"""{"result":{{good}}}""");
        var model = Player();
        Run(model.buy(good, "r", "s"));
        // The device clock starts at 2027-01-15 08:00:00 UTC.
        Assert.Equal(until, World.Preferences["ads"]);
    }

    [Fact]
    public void Backpack_bundles_set_the_backpack_count()
    {
        // The two gold values differ on purpose: the outer 55 must end up as the balance, not the
        // nested 1.
        Serve((_, _) => """{"result":26,"gold":55,"backpackResult":{"backpacks":7,"gold":1}}""");
        var model = Player();
        Run(model.buy(26, "r", "s"));
        Assert.Equal((7, 55), (model.user!.backpacks, model.user.gold));
    }

    [Fact]
    public void Without_backpacks_open_backpack_sends_nothing()
    {
        var server = Serve();
        var model = Player();
        model.user!.backpacks = 0;
        // A leftover result is planted to show that it is cleared even when no request goes out.
        model.backpackResult = new BackpackResult();
        Run(model.openBackpack());
        Assert.Empty(server.Requests);
        Assert.Null(model.backpackResult);
    }

    /// <summary>
    /// The third row has a space before "role", so recognising the role must not depend on exact
    /// spacing. A reply without a role counts as not administrator.
    /// </summary>
    [Theory]
    [InlineData("""{"gold":3,"role":1,"auth":"tok-9"}""", true)]
    [InlineData("""{"gold":3,"role":0,"auth":"tok-9"}""", false)]
    [InlineData("""{"gold":3, "role":1,"auth":"tok-9"}""", true)]
    [InlineData("""{"gold":3,"auth":"tok-9"}""", false)]
    public void A_login_takes_the_account_token_and_the_administrator_role(string reply, bool admin)
    {
        Serve((_, _) => reply);
        var model = Player();
        // Starting from the opposite value proves that the login writes the flag in both
        // directions.
        model.admin = !admin;
        Run(model.login("a@b.c", "pw"));
        Assert.Equal((admin, "tok-9", 3, null), (model.admin, model.deviceID, model.user!.gold, model.errorMessage));
        Assert.True(File.Exists(World.ModelPath));
    }

    [Fact]
    public void A_refused_login_forgets_the_typed_account_and_still_writes_the_model()
    {
        Serve((_, _) => """{"error":"Неверный пароль"}""");
        var model = Player();
        model.user!.login = "a@b.c";
        model.user.pass = "pw";
        model.admin = true;
        Run(model.login("a@b.c", "pw"));
        // The typed name and password are blanked and the administrator flag drops, but the device
        // ID stays, since a refusal brings no new token.
        Assert.Equal(("Неверный пароль", "", "", false, "device-1"), (model.errorMessage!.error, model.user.login, model.user.pass, model.admin, model.deviceID));
        Assert.Contains("Login error", World.Log);
        Assert.True(File.Exists(World.ModelPath));
    }

    /// <summary>
    /// A final 1 or 0 is the mark and is cut off, so "1" alone leaves an empty text. With any other
    /// ending, as in "Турнир!", the text stays whole and is not important.
    /// </summary>
    [Theory]
    [InlineData(" ", "", true)]
    [InlineData("Турнир1", "Турнир", true)]
    [InlineData("Турнир0", "Турнир", false)]
    [InlineData("Турнир!", "Турнир!", false)]
    [InlineData("1", "", true)]
    public void The_announcement_drops_its_importance_mark(string reply, string text, bool important)
    {
        Serve((_, _) => reply);
        var model = Player();
        model.adminMessage = "old";
        // Starting at true makes the rows that expect false show the flag being cleared.
        model.adminMessageImportant = true;
        Run(model.getAdminMessageV2());
        Assert.Equal((text, important), (model.adminMessage, model.adminMessageImportant));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_task_reward_with_a_task_number_outside_the_daily_tasks_replaces_none(int taskNumber)
    {
        // Three dollar signs are needed because the JSON itself ends in two closing braces, which
        // a two-dollar string would take for the end of an interpolation.
        Serve((_, _) => $$$"""{"gold":150,"goldDelta":50,"taskNumber":{{{taskNumber}}},"task":{"type":42}}""");
        var model = Player();
        // ToList takes a copy, so a task replaced inside the model's own list would show up in the
        // comparison.
        var before = model.user!.tasks!.ToList();
        Run(model.getTasksReward2(0));
        Assert.Equal(before, model.user.tasks);
        Assert.Equal(150, model.user.gold);
    }

    [Fact]
    public void A_reply_that_is_not_the_expected_document_is_a_protocol_error_that_ends_the_request()
    {
        Serve((_, _) => "<html>502</html>");
        var model = Player();
        var ranksBefore = model.ranks;
        Run(model.getRanks());
        Assert.Same(ranksBefore, model.ranks);
        Assert.Equal(0, model.user!.rank);
        Assert.Contains("getRanks", model.protocolError);
        // The logged error must quote the raw reply as well as the request name.
        Assert.Contains(World.Errors, e => e.Contains("getRanks") && e.Contains("<html>502</html>"));
    }

    /// <summary>
    /// Each row holds the request name expected on the wire, the call that sends it and a reply
    /// that handler must reject. Some replies are valid JSON of the wrong shape, such as an object
    /// where getTasks takes a list.
    /// </summary>
    public static TheoryData<string, Func<GameModel.Model, System.Collections.IEnumerator>, string> WrongDocuments => new()
    {
        { "getTasks", m => m.getTasks(), "{}" },
        { "activeDeck", m => m.activeDeck(1), "one" },
        { "setEloForAll/5", m => m.setEloForAll(5), "done" },
        { "showCoupons", m => m.showCoupons(), "[]" },
        { "getChat", m => m.getChat(1), "null" },
        { "hello", m => m.loadUser(), "{\"gold\":\"many\"}" },
        { "lang/base", m => m.getLangBase(), "[\"Да\"]" },
        { "buy", m => m.buy(GameModel.Model.GOOD_BACKPACK1, "r", "s"), "{\"result\":5,\"gold\":1}" },
    };

    [Theory]
    [MemberData(nameof(WrongDocuments))]
    public void Every_handler_stops_at_a_reply_of_the_wrong_kind_and_logs_it(string name, Func<GameModel.Model, System.Collections.IEnumerator> act, string reply)
    {
        var server = Serve((_, _) => reply);
        var model = Player();
        Run(act(model));
        Assert.Equal(name, Assert.Single(server.Requests).Name);
        Assert.Contains(name, model.protocolError);
        Assert.Single(World.Errors);
        // Still two reserve cards: the rejected replies, the purchase among them, add none.
        Assert.Equal(2, model.user!.decks[0].reserve.Count);
    }

    [Fact]
    public void A_sale_naming_a_card_the_player_does_not_have_changes_only_the_coins()
    {
        // Index 9 lies beyond the two reserve cards. The new balance is still taken over, while
        // the missing card is reported as a protocol error.
        Serve((_, _) => """{"result":1,"gold":170,"deck":0,"part":1,"id":9}""");
        var model = Player();
        Run(model.sell(0, DeckPart.reserve, 9));
        Assert.Equal((170, 2), (model.user!.gold, model.user.decks[0].reserve.Count));
        Assert.NotEqual("", model.protocolError);
    }

    [Fact]
    public void A_language_error_reply_leaves_the_tables_and_version_as_they_were()
    {
        Serve((_, _) => """{"error":"no such language"}""");
        var model = Player();
        // langBase maps a text to its number and langData maps that number to the translation, so
        // both are filled to show that neither is emptied.
        model.langBase["Да"] = 1;
        model.langData[1] = "Yes";
        model.user!.langV = 3;
        Run(model.getLangBase());
        Run(model.getLang(1));
        Assert.Equal((1, "Yes", 3), (model.getTextId("Да"), model.getText(1), model.user.langV));
        Assert.Equal(0, World.Refreshes);
    }

    [Fact]
    public void Two_requests_started_together_go_out_one_after_the_other()
    {
        var server = Serve(new Dictionary<string, string> { ["getTasks"] = "[]", ["getChat"] = """{"id":1}""" });
        var model = Player();
        Run(Both(model.getTasks(), model.getChat(1)));
        Assert.Equal(["getTasks", "getChat"], server.Requests.Select(r => r.Name));
        Assert.Equal(1, model.chat!.id);

        // Yielding the inner routines hands them to the runner in turn, the second only after the
        // first has ended.
        static System.Collections.IEnumerator Both(System.Collections.IEnumerator a, System.Collections.IEnumerator b)
        {
            yield return a;
            yield return b;
        }
    }

    [Fact]
    public void The_login_body_is_compact_json_of_the_typed_pair()
    {
        var server = Serve((_, _) => "{}");
        var model = Player();
        // The password contains a quote and a backslash, the characters JSON must escape; parsing
        // the body has to give the same four characters back.
        Run(model.login("ann@x.io", "p\"w\\"));
        var body = server.Requests.Single().Body;
        Assert.Equal("""{"name":"ann@x.io","pass":"p\"w\\"}""", body);
        Assert.Equal("p\"w\\", (string)JsonNode.Parse(body)!["pass"]!);
    }
}
