/*
 * Checks the administrator scenes against a server whose replies are scripted by request name, so
 * a test can see both the text shown and the exact requests sent. The usual path is SetReply, then
 * Open to reach the scene, then typing into fields and calling the editor's method, and finally
 * StepUntil while the editor is busy. Sent filters the recorded requests by name prefix; an empty
 * result after Settle shows that the editor refused by itself. Replies the scene asks for on
 * opening must be set before Open.
 */
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>What each editor checks before it asks, and what it makes of the answers, against a scripted server.</summary>
public sealed class AdminEditorRulesTests : ShellTest
{
    static GameModel.Model Game => GameManager.Instance.model;

    /// <summary>
    /// One rating has a fraction and two are whole, so both forms of display are covered.
    /// </summary>
    const string Users = """[{"id":3,"name":"Ann","email":"ann@x.org","elo":1000,"gold":5},{"id":4,"name":"Bob","email":"bob@x.org","elo":1200.5,"gold":6},{"id":5,"name":"Cy","email":"","elo":900,"gold":7}]""";

    /// <summary>
    /// The scripted server is set up before the client starts, and the scene is loaded only from
    /// home. The extra steps and Settle let the scene's opening requests finish before the test
    /// touches it.
    /// </summary>
    T Open<T>(string scene) where T : SceneComponent
    {
        ServeScripted();
        StartToHome();
        Host.Load(scene);
        StepUntil(() => Host.ActiveScene.Name == scene, "the scene " + scene);
        Host.Step(2);
        Settle();
        return Host.Find<T>()!;
    }

    (string Name, string Body)[] Sent(string name) => [.. Scripted!.Requests.Where(r => r.Name.StartsWith(name, StringComparison.Ordinal))];

    /// <summary>
    /// Each row holds the typed text, the text shown at the end and the expected request; a null
    /// request means refusal before any question. "12,5" and "12.5" both go out as 12.5, while "1
    /// 000" is refused because grouping is not accepted.
    /// </summary>
    public static TheoryData<string, string, string?> ArenaInputs => new()
    {
        { "", ArenaEditorScript.Empty, null },
        { "   ", ArenaEditorScript.Empty, null },
        { "0", ArenaEditorScript.NotPositive, null },
        { "-5", ArenaEditorScript.NotPositive, null },
        { "abc", ArenaEditorScript.NotANumber + ": abc", null },
        { "1.2.3", ArenaEditorScript.NotANumber + ": 1.2.3", null },
        { "1 000", ArenaEditorScript.NotANumber + ": 1 000", null },
        { "12,5", "OK: 7", "setEloForAll/12.5" },
        { "12.5", "OK: 7", "setEloForAll/12.5" },
        { "1500", "OK: 7", "setEloForAll/1500" },
    };

    [Theory]
    [MemberData(nameof(ArenaInputs))]
    public void The_rating_for_everyone_takes_a_decimal_with_either_mark_and_asks_first(string typed, string shown, string? request)
    {
        // The reply is a quoted JSON string, while the message on screen is expected without the
        // quotes.
        SetReply("setEloForAll/12.5", "\"OK: 7\"");
        SetReply("setEloForAll/1500", "\"OK: 7\"");
        var arena = Open<ArenaEditorScript>(AdminScenes.UsersEditor);
        arena.EloForAllInput!.Text = typed;
        arena.SetEloForAll();
        Settle();
        // Nothing goes before the question is answered.
        Assert.Empty(Sent("setEloForAll"));
        // A refused input must leave the confirm window closed as well as showing its reason.
        if (request is null)
        {
            Assert.Equal(shown, arena.message!.Text);
            Assert.False(Host.Get(AdminScenes.UsersEditor + "/" + AdminConfirmWindowLayout.WindowName).ActiveSelf);
            return;
        }
        Assert.StartsWith(ArenaEditorScript.Question, arena.confirm!.question!.Text);
        // Answering no first and then asking again makes the single request found at the end prove
        // that the refusal sent nothing.
        arena.confirm.No();
        Settle();
        Assert.Empty(Sent("setEloForAll"));
        arena.SetEloForAll();
        Host.Click(AdminScenes.UsersEditor + "/" + AdminConfirmWindowLayout.WindowName + "/YesButton");
        StepUntil(() => !arena.busy, "the rating for everyone");
        Assert.Equal(request, Assert.Single(Sent("setEloForAll")).Name);
        Assert.Equal(shown, arena.message!.Text);
    }

    [Fact]
    public void Update_ratings_sends_only_the_rows_changed_on_screen_and_nothing_while_one_is_not_a_number()
    {
        SetReply("topEloUsers", Users);
        var users = Open<UsersEditorScene>(AdminScenes.UsersEditor);
        users.EloList();
        StepUntil(() => !users.busy, "the top of the rating");
        Assert.Equal(["1000", "1200.5", "900"], users.userPreviewList.Select(r => r.Elo!.Text));

        users.UpdateElo();
        // Without this status, pressing the button on untouched rows would look like a save.
        Assert.Equal(UsersEditorScene.NothingChanged, users.status!.Text);
        users.userPreviewList[0].Elo!.Text = "10x";
        // A valid change next to Ann's bad one: nothing is sent for either until every row reads
        // as a number.
        users.userPreviewList[1].Elo!.Text = "1300,25";
        // Typed and typed back as it was: not a change.
        users.userPreviewList[2].Elo!.Text = "950";
        users.userPreviewList[2].Elo!.Text = "900";
        users.UpdateElo();
        Assert.Equal(UsersEditorScene.NotANumber + ": Ann (10x)", users.status.Text);
        Settle();
        Assert.Empty(Sent("updateEloRating"));

        // Typing the original rating back takes Ann out of the changed rows, which leaves Bob
        // alone in the request.
        users.userPreviewList[0].Elo!.Text = "1000";
        SetReply("updateEloRating", "INVALID");
        users.UpdateElo();
        StepUntil(() => !users.busy, "the refused ratings");
        Assert.Equal(UsersEditorScene.NotSaved + ": INVALID", users.status.Text);
        Assert.Equal("1300,25", users.userPreviewList[1].Elo!.Text);

        // The refusal left the typed rating in place, so the same change can be sent again without
        // retyping.
        SetReply("updateEloRating", "OK");
        users.UpdateElo();
        StepUntil(() => !users.busy, "the ratings saved");
        var bodies = Sent("updateEloRating").Select(r => r.Body).ToArray();
        // One body is from the refused attempt and one from the accepted one; both carry Bob
        // alone, with the comma turned into a point.
        Assert.Equal(2, bodies.Length);
        Assert.All(bodies, b => Assert.Equal("""[{"id":4,"elo":1300.25}]""", b));
        Assert.Equal(UsersEditorScene.Saved + ": 1", users.status.Text);
        // The accepted rating is written back to the search result, so the next update finds no
        // difference. 1300.25 is exact in a float, which makes plain equality sound here.
        Assert.Equal(1300.25f, Game.searchResult![1].elo);
        users.UpdateElo();
        Assert.Equal(UsersEditorScene.NothingChanged, users.status.Text);
    }

    [Fact]
    public void A_search_with_a_slash_or_nothing_sends_nothing_and_a_second_search_replaces_the_rows()
    {
        SetReply("findUsersByText/bob", """[{"id":4,"name":"Bob","email":"bob@x.org","elo":1200,"gold":6}]""");
        SetReply("findUsersByText/ann", """[{"id":3,"name":"Ann","email":"ann@x.org","elo":1000,"gold":5},{"id":8,"name":"Anna","email":"","elo":1,"gold":0}]""");
        var users = Open<UsersEditorScene>(AdminScenes.UsersEditor);
        // The status checked after the loop belongs to the last input, the slash. The text becomes
        // part of a request name whose parts are separated by slashes.
        foreach (var typed in new[] { "", "  ", "a/b" })
        {
            users.searchInput!.Text = typed;
            users.Search();
        }
        Assert.Equal(UsersEditorScene.SlashRefused, users.status!.Text);
        Settle();
        Assert.Empty(Sent("findUsersByText"));

        users.searchInput!.Text = "bob";
        users.Search();
        StepUntil(() => !users.busy, "the first search");
        // An unsaved edit on the first result must vanish with its row, or it could be carried
        // over to a player of the second search.
        users.userPreviewList[0].Elo!.Text = "77";
        users.searchInput.Text = "ann";
        users.Search();
        StepUntil(() => !users.busy, "the second search");
        Assert.Equal(["3  Ann", "8  Anna"], users.userPreviewList.Select(r => r.Name!.Text));
        Assert.Equal(["1000", "1"], users.userPreviewList.Select(r => r.Elo!.Text));
        Assert.Empty(users.edited);
    }

    [Fact]
    public void The_announcements_sent_before_are_listed_newest_first_in_the_administrators_language()
    {
        // The time is in seconds from 1970: 86400 gives 1970-01-02 00:00, and 0 is shown as a
        // dash. The first of the three texts is the Russian one, and the reply is already newest
        // first.
        SetReply("getSentAdminMessages", """[{"id":9,"dt":86400,"message":["Второе","Second","Drugie"],"important":true},{"id":4,"dt":0,"message":["Первое","",""],"important":false}]""");
        var post = Open<PostEditorScene>(AdminScenes.PostEditor);
        Assert.Equal(["1970-01-02 00:00  [Важное]\nВторое", "—\nПервое"], Enumerable.Range(0, 2).Select(i => post.sent!.RowOf(i)!.GetComponent<Label>()!.Text));
        Assert.Equal("", post.state!.Text);

        // A reply that is not JSON has to end in a visible reason instead of an empty list that
        // looks like no announcements.
        SetReply("getSentAdminMessages", "nonsense");
        Host.Load(AdminScenes.PostEditor);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.PostEditor, "the scene again");
        Host.Step(2);
        Settle();
        Assert.StartsWith(PostEditorScene.SentNotRead + ": ", Host.Find<PostEditorScene>()!.state!.Text);
    }

    /// <summary>
    /// Languages are checked in the order Russian, English, Polish, and the first empty one is
    /// named. In the third row both English, a lone space, and Polish are empty, and English is
    /// reported.
    /// </summary>
    public static TheoryData<string, string, string, string> PostTexts => new()
    {
        { "", "News", "Wiadomości", PostEditorScene.EmptyRu },
        { "Новости", "", "Wiadomości", PostEditorScene.EmptyEn },
        { "Новости", " ", "", PostEditorScene.EmptyEn },
        { "Новости", "News", "", PostEditorScene.EmptyPl },
    };

    [Theory]
    [MemberData(nameof(PostTexts))]
    public void An_announcement_with_a_language_left_empty_is_refused_before_sending(string ru, string en, string pl, string shown)
    {
        var post = Open<PostEditorScene>(AdminScenes.PostEditor);
        (post.MessageRU!.Text, post.MessageEN!.Text, post.MessagePL!.Text) = (ru, en, pl);
        post.SendMessage();
        Settle();
        Assert.Equal(shown, post.state!.Text);
        Assert.Empty(Sent("sendAdminMessage"));
    }

    /// <summary>
    /// This request expects a bare OK; the same word in JSON quotes counts as a failure, the
    /// reverse of the personal message.
    /// </summary>
    [Theory]
    [InlineData("OK", PostEditorScene.Sent)]
    [InlineData("\"OK\"", PostEditorScene.NotSent)]
    [InlineData("INVALID", PostEditorScene.NotSent)]
    public void An_announcement_is_reported_sent_only_on_the_servers_ok(string reply, string shown)
    {
        SetReply("sendAdminMessage", reply);
        var post = Open<PostEditorScene>(AdminScenes.PostEditor);
        (post.MessageRU!.Text, post.MessageEN!.Text, post.MessagePL!.Text) = (" Новости ", "News", "Wiadomości");
        post.Important!.IsOn = true;
        post.SendMessage();
        StepUntil(() => !post.busy, "the announcement");
        Assert.Equal(shown, post.state!.Text);
        // Outer spaces are trimmed in what is sent, while the input box keeps the text exactly as
        // typed.
        Assert.Equal("""{"message":["Новости","News","Wiadomości"],"important":true}""", Assert.Single(Sent("sendAdminMessage")).Body);
        Assert.Equal(" Новости ", post.MessageRU.Text);
    }

    /// <summary>
    /// Languages 0 to 2 have names; a number outside that range, above or below, is shown as a
    /// question mark with the number.
    /// </summary>
    [Theory]
    [InlineData(0, "Язык: Русский")]
    [InlineData(1, "Язык: Английский")]
    [InlineData(2, "Язык: Польский")]
    [InlineData(7, "Язык: ? (7)")]
    [InlineData(-1, "Язык: ? (-1)")]
    public void The_player_editor_names_the_players_language(int lang, string shown)
    {
        ServeScripted();
        StartToHome();
        // The scene takes its player from the model, so the player and the id are set before the
        // scene is loaded.
        Game.userEdit = new User { name = "Ann", lang = lang };
        Game.userEditID = 3;
        Host.Load(AdminScenes.UserEditor);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.UserEditor, "the player's scene");
        Host.Step(2);
        Assert.Equal(shown, Host.Find<UserEditorScene>()!.Lang!.Text);
        Assert.Equal("Имя: Ann  (3)", Host.Find<UserEditorScene>()!.Name!.Text);
    }

    /// <summary>
    /// The last value tells whether a request is expected. In the first row the message is blank,
    /// so the reply is never used.
    /// </summary>
    [Theory]
    [InlineData("", UserEditorScene.EmptyMessage, false)]
    [InlineData("\"OK\"", UserEditorScene.Sent, true)]
    [InlineData("OK", UserEditorScene.NotSent, true)]
    [InlineData("\"NO_USER\"", UserEditorScene.NotSent, true)]
    public void A_personal_message_is_reported_sent_only_on_the_servers_quoted_ok(string reply, string shown, bool sent)
    {
        SetReply("sendAdminPersonelMessage", reply);
        SetReply("getUserStory", "[]");
        // Open cannot serve here, because the model has to be filled between reaching home and
        // loading the scene.
        ServeScripted();
        StartToHome();
        Game.userEdit = new User { name = "Ann" };
        Game.userEditID = 3;
        Host.Load(AdminScenes.UserEditor);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.UserEditor, "the player's scene");
        Host.Step(2);
        Settle();
        var editor = Host.Find<UserEditorScene>()!;
        // Two spaces count as an empty message.
        editor.message!.Text = sent ? "Привет" : "  ";
        editor.SendAdminMessage();
        StepUntil(() => !editor.busy, "the message");
        Assert.Equal(shown, editor.state!.Text);
        Assert.Equal(sent ? ["""{"id":3,"message":"Привет","important":false}"""] : [], Sent("sendAdminPersonelMessage").Select(r => r.Body));
    }

    [Fact]
    public void A_coupon_is_sent_in_upper_case_and_gets_a_line_only_when_the_server_took_it()
    {
        SetReply("showCoupons", """{"OLD":{"id":"OLD","type":0,"used":true,"start":0,"finish":0,"gold":10}}""");
        var coupons = Open<CouponsEditorScript>(AdminScenes.CouponsEditor);
        var old = Assert.Single(coupons.lines);
        // A coupon that already exists has a locked code and no button for generating one.
        Assert.Equal((CouponEditScript.UsedText, true, false), (old.Active!.Text, old.ID!.ReadOnly, old.CreateCodeButton!.ActiveSelf));

        var creator = coupons.couponCreator!;
        creator.ID!.Text = "spring";
        // Gold that is not a number is refused before the request is made, so the creation replies
        // are scripted only afterwards.
        creator.Gold!.Text = "ten";
        creator.CreateCoupon();
        Assert.Equal(CouponsEditorScript.GoldNotNumber, coupons.status!.Text);

        creator.Gold.Text = "25";
        SetReply("createCoupon", """{"result":"EXISTS"}""");
        creator.CreateCoupon();
        StepUntil(() => !coupons.busy, "the refused coupon");
        Assert.Equal(CouponsEditorScript.NotCreated + ": EXISTS", coupons.status.Text);
        Assert.Single(coupons.lines);
        // The upper case is applied to the request alone; after a refusal the box still holds the
        // code as typed.
        Assert.Equal("spring", creator.ID.Text);

        SetReply("createCoupon", """{"result":"OK"}""");
        creator.CreateCoupon();
        StepUntil(() => !coupons.busy, "the coupon");
        // The refused attempt was recorded too, so the last request is the one to read. A new
        // coupon starts with zero uses.
        Assert.Equal("""{"id":"SPRING","type":0,"used":false,"start":0,"finish":0,"gold":25,"uses":0}""", Sent("createCoupon")[^1].Body);
        Assert.Equal(["OLD", "SPRING"], coupons.lines.Select(l => l.ID!.Text));

        SetReply("removeCoupon", """{"result":"NO_COUPON"}""");
        // Deletion only asks at first; the request leaves on Yes, and the line must stay when the
        // server refuses.
        coupons.DeleteCoupon("OLD", old);
        coupons.confirm!.Yes();
        StepUntil(() => !coupons.busy, "the refused deletion");
        Assert.Equal(CouponsEditorScript.NotRemoved + ": NO_COUPON", coupons.status.Text);
        Assert.Equal(2, coupons.lines.Count);
        Assert.True(old.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_generated_code_is_one_the_server_takes_and_two_are_not_alike()
    {
        var codes = Enumerable.Range(0, 20).Select(_ => CouponEditScript.NewCode()).ToArray();
        // The server's own rule judges the code, so a change to that rule that rejects generated
        // codes shows up here.
        Assert.All(codes, c => Assert.True(Brigade.Server.Game.GameService.ValidCouponCode(c) && c.Length == CouponEditScript.GeneratedLength, c));
        Assert.Equal(codes.Length, codes.Distinct().Count());
    }

    static string ChatOf(int lines) => "{\"id\":0,\"messages\":[" + string.Join(",", Enumerable.Range(1, lines).Select(i =>
        "{\"id\":" + i + ",\"dt\":" + (1000 + i) + ",\"userID\":7,\"author\":\"Kir\",\"text\":\"line " + i + "\",\"role\":0}")) + "]}";

    [Fact]
    public void The_chat_is_read_again_every_five_seconds_and_the_readers_place_is_kept()
    {
        SetReply("getChat", ChatOf(30));
        var chat = Open<ChatEditorScript>(AdminScenes.ChatEditor);
        StepUntil(() => chat.messagePreviewList.Count == 30, "the chat's lines");
        // Taken after the first read, so that the polls made later can be counted from here.
        var polls = Count("getChat");
        var scroll = chat.scrollRect!;
        // The list must scroll past 200, or the place chosen below would not lie above the newest
        // lines.
        Assert.True(scroll.MaxOffset.Y > 200);
        // Opened at the newest lines.
        Assert.Equal(scroll.MaxOffset.Y, scroll.Offset.Y, 1);
        scroll.Offset = scroll.Offset with { Y = 200 };
        SetReply("getChat", ChatOf(31));
        // Half a second beyond the interval lets one more poll fall due but not a second.
        Host.StepSeconds(ChatEditorScript.UpdateSeconds + 0.5f);
        StepUntil(() => chat.messagePreviewList.Count == 31, "the chat read again");
        Settle();
        Assert.Equal(polls + 1, Count("getChat"));
        // The offset stays at 200 though the list grew, instead of jumping to the new end.
        Assert.Equal(200, scroll.Offset.Y, 1);
        Assert.Equal("line 31", chat.messagePreviewList[^1].text);
        Assert.Equal(31, chat.list!.Count);
    }

    [Fact]
    public void Chat_lines_are_removed_by_their_number_and_staff_lines_offer_nothing()
    {
        SetReply("getChat", """{"id":0,"messages":[{"id":55,"dt":1000,"userID":7,"author":"Kir","text":"a","role":0},{"id":56,"dt":1000,"userID":7,"author":"Kir","text":"b","role":0},{"id":57,"dt":1001,"userID":1,"author":"HQ","text":"c","role":1},{"id":58,"dt":1002,"userID":2,"author":"Mod","text":"d","role":2}]}""");
        var chat = Open<ChatEditorScript>(AdminScenes.ChatEditor);
        StepUntil(() => chat.messagePreviewList.Count == 4, "the chat's lines");
        var rows = Enumerable.Range(0, 4).Select(i => chat.list!.RowOf(i)!.GetComponent<MessagePreviewScript>()!).ToArray();
        Assert.Equal([true, true, false, false], rows.Select(r => r.disabledForAdmin[0].ActiveSelf));

        // The request carries the chat's id, the sender, the time and the line's id: 0, 7, 1000
        // and 55.
        SetReply("removeMessage/0/7/1000/55", "OK");
        rows[0].Remove();
        StepUntil(() => !chat.busy, "the removal");
        Assert.Equal("removeMessage/0/7/1000/55", Assert.Single(Sent("removeMessage")).Name);
        Assert.Equal(["b", "c", "d"], chat.messagePreviewList.Select(m => m.text));

        SetReply("banInChats/7/86400", "NO_USER");
        // The row is looked up again because the list moved up after the removal; row 0 is now
        // line "b". The ban lasts 86400 seconds, one day.
        chat.list!.RowOf(0)!.GetComponent<MessagePreviewScript>()!.Ban1Day();
        StepUntil(() => !chat.busy, "the refused ban");
        Assert.Equal(ChatEditorScript.NotBanned + ": NO_USER", chat.status!.Text);
        // Index 1 is now the line from "HQ" with role 1, so calling Ban directly must send nothing
        // and leave the earlier ban as the single request.
        chat.Ban(chat.messagePreviewList[1], ChatEditorScript.OneDay);
        Settle();
        Assert.Equal(["banInChats/7/86400"], Sent("banInChats").Select(r => r.Name));
    }
}
