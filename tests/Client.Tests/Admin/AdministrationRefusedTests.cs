/*
 * Opens the administration editors on an ordinary player's connection and checks that the server
 * refuses the changes they try. Editor methods are mostly called directly, and state that a
 * refused request cannot supply, such as search results and the player being edited, is placed in
 * Game by hand. After a refusal the test waits for busy to fall, compares the scene's message, and
 * in several sections asks the server over a fresh link that nothing has changed. The newcomer's
 * record, read at the start, is the target of the player steps.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Admin;

/// <summary>
/// A player's own connection in every editor: the server refuses each administration request, each scene shows the
/// refusal with its reason, and nothing changed on the server.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class AdministrationRefusedTests : AdminServerTest
{
    /// <summary>
    /// The reason the server gives; the scenes add it after their own text, except the arena
    /// editor, which shows it alone.
    /// </summary>
    const string Forbidden = "FORBIDDEN";

    [Fact]
    public void A_players_connection_is_refused_by_every_editor_and_each_says_so()
    {
        StartAs(ScreenFixtures.Rich);
        // Fetched before the attempts, so its id and name can aim the requests and later show that
        // the same player still exists.
        var newcomer = HelloOf(ScreenFixtures.New);
        Fixtures.Say(ScreenFixtures.Writer, "привет всем");

        // The settings never offer the administration to a player.
        Host.Click("Home/Menu/SettingsButton");
        Settle();
        Assert.False(((SettingsWindowScript)Host.Find<HomeScene>()!.settingsWindow!).adminButton!.SceneObject.ActiveSelf);

        Open(AdminScenes.LoginEditor);
        Assert.Equal(LoginEditorScene.IsNotAdmin, Host.Find<LoginEditorScene>()!.log!.Text);
        Assert.False(Game.admin);

        // Players: a look-up, the ratings of the rows and the rating for everyone.
        Open(AdminScenes.UsersEditor);
        var users = Host.Find<UsersEditorScene>()!;
        users.OpenUser(newcomer.userID);
        StepUntil(() => !users.busy, "the refused look-up");
        // A look-up that succeeds would leave for the player's scene, so staying here with
        // Game.userEdit still null shows the refusal stopped it.
        Assert.Equal(AdminScenes.UsersEditor, Host.ActiveScene.Name);
        Assert.StartsWith(UsersEditorScene.NoPlayer + ": ", users.status!.Text);
        Assert.Contains(Forbidden, users.status.Text);
        Assert.Null(Game.userEdit);

        // A one-row result is planted because the row is needed for editing. Its rating of 1000 is
        // then overtyped with 1500, so there is a real change for the server to refuse.
        Game.searchResult = [new UserPreview { id = newcomer.userID, name = newcomer.name, elo = 1000 }];
        users.ShowFindResult();
        Assert.Single(users.userPreviewList).Elo!.Text = "1500";
        users.UpdateElo();
        StepUntil(() => !users.busy, "the refused ratings");
        Assert.Equal(UsersEditorScene.NotSaved + ": " + Forbidden, users.status.Text);

        var arena = Host.Find<ArenaEditorScript>()!;
        arena.EloForAllInput!.Text = "12,5";
        arena.SetEloForAll();
        // The rating for everyone goes through a confirmation, which has to be answered before the
        // request and the wait for it make sense.
        arena.confirm!.Yes();
        StepUntil(() => !arena.busy, "the refused rating for everyone");
        Assert.Equal(Forbidden, arena.message!.Text);
        // One look covers both attempts: neither the 1500 for the row nor the 12,5 for everyone
        // may have moved the newcomer from 1000.
        using (var link = LinkOf(ScreenFixtures.New))
            Assert.Equal(1000, WireJson.ParseOrNull<Ranks>(link.Ask("getRanks"))!.rating);

        // One player: a message and the deletion, both refused; the player still plays and got nothing.
        Game.userEdit = newcomer;
        Game.userEditID = newcomer.userID;
        Open(AdminScenes.UserEditor);
        var editor = Host.Find<UserEditorScene>()!;
        StepUntil(() => !editor.busy, "the player's history");
        editor.message!.Text = "Привет";
        editor.SendAdminMessage();
        StepUntil(() => !editor.busy, "the refused message");
        Assert.Equal(UserEditorScene.NotSent, editor.state!.Text);
        editor.DeleteUser();
        editor.confirm!.Yes();
        StepUntil(() => !editor.busy, "the refused deletion");
        Assert.Equal(UserEditorScene.NotDeleted + ": " + Forbidden, editor.state.Text);
        using (var link = LinkOf(ScreenFixtures.New))
        {
            Assert.Equal(newcomer.userID, WireJson.ParseOrNull<User>(link.Ask("hello"))!.userID);
            // A single space is the answer of a player with no message waiting.
            Assert.Equal(" ", link.Ask("getAdminMessageV2"));
        }

        // Coupons: no list, and a new code refused and not made.
        Open(AdminScenes.CouponsEditor);
        var coupons = Host.Find<CouponsEditorScript>()!;
        Assert.Empty(coupons.lines);
        coupons.couponCreator!.ID!.Text = "FREE";
        coupons.couponCreator.Gold!.Text = "100";
        coupons.couponCreator.CreateCoupon();
        StepUntil(() => !coupons.busy, "the refused coupon");
        Assert.Equal(CouponsEditorScript.NotCreated + ": " + Forbidden, coupons.status!.Text);
        Assert.Empty(coupons.lines);
        // NO_COUPON means the code is unknown, whereas a coupon already spent answers USED, so the
        // refused code was never stored.
        using (var link = LinkOf(ScreenFixtures.New))
            Assert.Equal("NO_COUPON", WireJson.ParseOrNull<CouponResult>(link.Ask("useCoupon", "FREE"))!.result);

        Open(AdminScenes.PostEditor);
        var post = Host.Find<PostEditorScene>()!;
        (post.MessageRU!.Text, post.MessageEN!.Text, post.MessagePL!.Text) = ("Новости", "News", "Wiadomości");
        post.SendMessage();
        StepUntil(() => !post.busy, "the refused announcement");
        Assert.Equal(PostEditorScene.NotSent, post.state!.Text);
        // The typed announcement stays in its field after the refusal, so it is not lost.
        Assert.Equal("Новости", post.MessageRU.Text);

        // The chat: a player's line is offered for moderation, and both its removal and the ban are refused.
        Open(AdminScenes.ChatEditor);
        var chat = Host.Find<ChatEditorScript>()!;
        StepUntil(() => !chat.busy && chat.messagePreviewList.Count == 1, "the chat's line");
        var row = chat.list!.RowOf(0)!.GetComponent<MessagePreviewScript>()!;
        // The same row serves both attempts: since the removal is refused, the line and its row
        // are still there for the ban.
        row.Remove();
        StepUntil(() => !chat.busy, "the refused removal");
        Assert.Equal(ChatEditorScript.NotRemoved + ": " + Forbidden, chat.status!.Text);
        row.Ban1Hour();
        StepUntil(() => !chat.busy, "the refused ban");
        Assert.Equal(ChatEditorScript.NotBanned + ": " + Forbidden, chat.status.Text);
        // Asked as the writer, because the line and the ban were both aimed at that player: the
        // line is still in the chat and the ban's end is 0.
        using (var link = LinkOf(ScreenFixtures.Writer))
        {
            Assert.Equal(["привет всем"], WireJson.ParseOrNull<GameModel.Chat>(link.Ask("getChat", "0"))!.messages!.Select(m => m.text));
            Assert.Equal(0, WireJson.ParseOrNull<User>(link.Ask("hello"))!.chatBanTimeout);
        }
    }
}
