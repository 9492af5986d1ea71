/*
 * Runs one long administrator session through the client's screens against a server and confirms
 * the outcome over separate player links. Input goes in through TypeInto and Host.Click, StepUntil
 * runs frames until a scene is no longer busy, and LinkOf or HelloOf then asks the server as a
 * player. The steps form a chain: the login opens the administration, the search yields the
 * veteran whose id is used in the later player and chat checks, and the chat steps depend on the
 * lines said before them. Game holds the client-side state, such as log records and chat bans,
 * that the scenes and the assertions share.
 */
using System.Globalization;
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>The administrator's day through the editor's own controls, every change looked up afterwards on the server.</summary>
[Collection(NetCollection.Name)]
public sealed class AdministrationEndToEndTests : AdminServerTest
{
    /// <summary>
    /// Joins a scene's name to the path of a control inside it, so a click path reads scene name,
    /// this part, then the control's own branch.
    /// </summary>
    const string Body = "/Body/Content";

    /// <summary>
    /// The steps share one server and one login, so their order matters: moving the ban before the
    /// removal, for example, would change which chat line sits in row 0.
    /// </summary>
    [Fact]
    public void The_administrator_logs_in_edits_a_player_messages_them_makes_a_coupon_and_moderates_the_chat()
    {
        StartAs(ScreenFixtures.Admin);

        // The installation is not signed in yet: the settings offer no way into the administration.
        Host.Click("Home/Menu/SettingsButton");
        Settle();
        var settings = (SettingsWindowScript)Host.Find<HomeScene>()!.settingsWindow!;
        Assert.False(settings.adminButton!.SceneObject.ActiveSelf);

        // The administrator login.
        Open(AdminScenes.LoginEditor);
        var login = Host.Find<LoginEditorScene>()!;
        Assert.Equal(LoginEditorScene.IsNotAdmin, login.log!.Text);
        Assert.Equal(InputContentType.Password, login.Password!.ContentType);
        TypeInto(login.EMail!, ScreenFixtures.AdminEmail);
        TypeInto(login.Password, Password);
        Host.Click(AdminScenes.LoginEditor + Body + "/Form/Buttons/LoginButton");
        // The request is answered over several frames. Reading the log before busy falls would see
        // the text from before the answer.
        StepUntil(() => !login.busy, "the login");
        Assert.Equal(LoginEditorScene.LoggedAdmin, login.log.Text);

        // Now the settings offer the administration, and it opens its menu.
        Host.Load(SceneTable.Home);
        // The scene's name alone is not enough: the wait also lets running server requests end
        // before the settings are opened.
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home && !GameServer.isInUse, "the home screen");
        Settle();
        Host.Click("Home/Menu/SettingsButton");
        // Looked up again because Home has been loaded anew; the earlier reference belongs to the
        // window of the previous load.
        settings = (SettingsWindowScript)Host.Find<HomeScene>()!.settingsWindow!;
        StepUntil(() => settings.adminButton!.SceneObject.ActiveSelf, "the way into the administration");
        Host.Click(settings.adminButton!.SceneObject);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.Menu, "the administration menu");
        Host.Click(AdminScenes.Menu + Body + "/Entries/" + AdminScenes.UsersEditor);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.UsersEditor, "the players");
        Settle();

        // The veteran found by name, the rating typed with a comma, saved, read back from the server.
        var users = Host.Find<UsersEditorScene>()!;
        TypeInto(users.searchInput!, "Ветеран");
        Host.Click(AdminScenes.UsersEditor + Body + "/Columns/Players/SearchBar/SearchButton");
        StepUntil(() => !users.busy, "the search");
        var row = Assert.Single(users.userPreviewList);
        var veteran = row.userPreview!;
        Assert.Equal("Ветеран", veteran.name);
        // The comma is the decimal sign here. The server's rating is read below as 1777, so a
        // parser that took the comma for a thousands sign would be caught by a far larger number.
        TypeInto(row.Elo!, "1777,25");
        Host.Click(AdminScenes.UsersEditor + Body + "/Columns/Players/Foot/UpdateEloButton");
        StepUntil(() => !users.busy, "the ratings saved");
        // The status counts the saved rows: one row was found and changed, hence the 1 after the
        // colon.
        Assert.Equal(UsersEditorScene.Saved + ": 1", users.status!.Text);
        using (var veteranLink = LinkOf(ScreenFixtures.Rich))
            Assert.Equal(1777, WireJson.ParseOrNull<Ranks>(veteranLink.Ask("getRanks"))!.rating);

        // The player opened from the row; a personal message the server took, which the player is then shown.
        Host.Click(row.SceneObject);
        StepUntil(() => Host.ActiveScene.Name == AdminScenes.UserEditor, "the player's scene");
        Settle();
        var editor = Host.Find<UserEditorScene>()!;
        StepUntil(() => !editor.busy && Game.logRecords is not null, "the player's history");
        Assert.Equal("Имя: Ветеран  (" + veteran.id.ToString(CultureInfo.InvariantCulture) + ")", editor.Name!.Text);
        Assert.Equal("Язык: Русский", editor.Lang!.Text);
        TypeInto(editor.message!, "Ваш приз в рюкзаке");
        Host.Click(editor.Important!.SceneObject);
        Host.Click(AdminScenes.UserEditor + Body + "/Columns/Player/Buttons/SendButton");
        StepUntil(() => !editor.busy, "the message sent");
        Assert.Equal(UserEditorScene.Sent, editor.state!.Text);
        // The history is checked on the client after sending, so the new message has to appear in
        // Game.logRecords without the scene being opened again.
        Assert.Contains(Game.logRecords!, r => r.message == "sendAdminPersonelMessage" && r.var1 == "Ваш приз в рюкзаке");
        // The answer is one string: the typed text with a 1 straight after it and no separator,
        // for a message sent after the Important control was clicked.
        using (var veteranLink = LinkOf(ScreenFixtures.Rich))
            Assert.Equal("Ваш приз в рюкзаке1", veteranLink.Ask("getAdminMessageV2"));

        // A single-use coupon typed in lower case, stored in upper case, paid once.
        Open(AdminScenes.CouponsEditor);
        var coupons = Host.Find<CouponsEditorScript>()!;
        var creator = coupons.couponCreator!;
        TypeInto(creator.ID!, "gift-once");
        // With this type the code works once in total: below, the veteran's second try and the
        // newcomer's first both answer USED.
        creator.Type!.Value = 1;
        TypeInto(creator.Gold!, "300");
        Host.Click(AdminScenes.CouponsEditor + Body + "/Column/CouponCreator/CreateCodeButton/CreateButton");
        StepUntil(() => !coupons.busy, "the coupon created");
        Assert.Equal(CouponsEditorScript.Created + ": GIFT-ONCE", coupons.status!.Text);
        var line = Assert.Single(coupons.lines);
        // The listed line must carry the upper-case code and the chosen type, and its code can no
        // longer be edited. The creator's own field is emptied for the next coupon.
        Assert.Equal(("GIFT-ONCE", 1, true), (line.ID!.Text, line.Type!.Value, line.ID.ReadOnly));
        Assert.Equal("", creator.ID!.Text);
        using (var veteranLink = LinkOf(ScreenFixtures.Rich))
        {
            // Read before the coupon is used, so the expected total comes from the player's real
            // balance: with 500 gold the answer must show a gain of 300 and a total of 800.
            var gold = HelloOf(ScreenFixtures.Rich).gold;
            var first = WireJson.ParseOrNull<CouponResult>(veteranLink.Ask("useCoupon", "GIFT-ONCE"))!;
            Assert.Equal(("OK", 300, gold + 300), (first.result, first.goldDelta, first.gold));
            Assert.Equal("USED", WireJson.ParseOrNull<CouponResult>(veteranLink.Ask("useCoupon", "GIFT-ONCE"))!.result);
        }
        using (var newcomer = LinkOf(ScreenFixtures.New))
            Assert.Equal("USED", WireJson.ParseOrNull<CouponResult>(newcomer.Ask("useCoupon", "GIFT-ONCE"))!.result);

        // The chat: a line removed by its own number, its writer's other line kept; the veteran banned for a day.
        Fixtures.Say(ScreenFixtures.Writer, "плохое слово");
        // The order of these two calls fixes the rows: the writer's line becomes row 0 and the
        // veteran's row 1.
        Fixtures.Say(ScreenFixtures.Rich, "Кто на арену?");
        Open(AdminScenes.ChatEditor);
        var chat = Host.Find<ChatEditorScript>()!;
        StepUntil(() => !chat.busy && chat.messagePreviewList.Count == 2 && Game.chatBans is not null, "the chat's two lines and the bans");
        Host.Step(2);
        var bad = chat.list!.RowOf(0)!.GetComponent<MessagePreviewScript>()!;
        Assert.Equal("плохое слово", bad.chatMessage!.text);
        Host.Click(bad.SceneObject.Transform.Find("Controls/RemoveButton")!.SceneObject);
        StepUntil(() => !chat.busy, "the line removed");
        Assert.StartsWith(ChatEditorScript.RemovedText, chat.status!.Text);
        using (var veteranLink = LinkOf(ScreenFixtures.Rich))
        {
            var left = WireJson.ParseOrNull<GameModel.Chat>(veteranLink.Ask("getChat", "0"))!.messages!;
            Assert.Equal(["Кто на арену?"], left.Select(m => m.text));
        }
        // The row is fetched again because the removal moved the veteran's line up from row 1 to
        // row 0.
        var rich = chat.list.RowOf(0)!.GetComponent<MessagePreviewScript>()!;
        Assert.Equal("Кто на арену?", rich.chatMessage!.text);
        // Taken before the click, so the ban's end can be bounded: at least one day from here less
        // 5 seconds of slack, at most one day plus 60 seconds for the frames and requests in
        // between.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Host.Click(rich.SceneObject.Transform.Find("Controls/Ban1DayButton")!.SceneObject);
        StepUntil(() => !chat.busy, "the ban");
        Assert.StartsWith(ChatEditorScript.Banned, chat.status.Text);
        var banned = HelloOf(ScreenFixtures.Rich).chatBanTimeout;
        Assert.InRange(banned, before + ChatEditorScript.OneDay - 5, before + ChatEditorScript.OneDay + 60);
        // A stored end time alone would not prove the ban works, so the veteran also tries to
        // write and must be turned away.
        using (var veteranLink = LinkOf(ScreenFixtures.Rich))
            Assert.Equal("BANNED", veteranLink.Ask("sendMessage", WireJson.ToJson(new GameModel.MessagePack { chatID = 0, message = "эй" })));
        // The scene's list must hold the very end time the server gave in the veteran's hello, not
        // one worked out on the client.
        var ban = Assert.Single(Game.chatBans!);
        Assert.Equal((veteran.id, banned), (ban.id, ban.until));
        Assert.StartsWith("Ветеран  (" + veteran.id.ToString(CultureInfo.InvariantCulture) + ")  до ", chat.bans!.RowOf(0)!.GetComponent<Label>()!.Text);

        // Lifted from the list of bans: the veteran may write again, and the list is empty.
        Host.Click(chat.bans.RowOf(0)!.Transform.Find("LiftButton")!.SceneObject);
        // The pattern needs a list that exists and is empty; a null list does not match and keeps
        // the wait going.
        StepUntil(() => !chat.busy && Game.chatBans is { Count: 0 }, "the ban lifted");
        Assert.StartsWith(ChatEditorScript.Unbanned, chat.status.Text);
        Assert.Equal(0, HelloOf(ScreenFixtures.Rich).chatBanTimeout);
        // Passes both when there is no row 0 and when a row object remains but is inactive.
        Assert.False(chat.bans.RowOf(0) is { ActiveSelf: true });

        // The administrator's own line: written from the scene, shown without any moderation controls.
        TypeInto(chat.messageInput!, "Правила чата");
        Host.Click(AdminScenes.ChatEditor + Body + "/Column/InputBar/SendButton");
        StepUntil(() => !chat.busy && chat.messagePreviewList.Count == 2, "the administrator's line");
        // The administrator's line comes after the veteran's, so it is row 1. Its role is 1 and
        // its moderation controls are hidden, while the veteran's row still shows them, which
        // proves the hiding is per line.
        var staff = chat.list.RowOf(1)!.GetComponent<MessagePreviewScript>()!;
        Assert.Equal((1, false), (staff.chatMessage!.role, staff.disabledForAdmin[0].ActiveSelf));
        Assert.True(rich.disabledForAdmin[0].ActiveSelf);
        Assert.Equal("", chat.messageInput!.Text);
    }
}
