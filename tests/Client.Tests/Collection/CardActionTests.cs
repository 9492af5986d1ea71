/*
 * Plays whole card actions with the pointer and compares three states: the editor's working rows,
 * the client's saved deck in Game.user, and the record the server gives over a separate
 * connection. Dragging changes only the working rows; a save, an upgrade or a sale goes to the
 * server. WaitIdle or StepUntil has to come between such a click and the comparison, because the
 * answer arrives some steps later. Decks are compared as JSON, so levels and order count as well
 * as card types.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Collection;

/// <summary>Saving, upgrading and selling from the editor against the embedded server; afterwards the server's record equals the client's.</summary>
public sealed class CardActionTests : DeckEditorTest
{
    /// <summary>
    /// One continuous story: each stage starts from the cards and gold the previous one left, so
    /// the stages can't be reordered.
    /// </summary>
    [Fact]
    public void Arranged_unsaved_then_upgraded_and_sold_the_server_holds_what_the_client_shows()
    {
        OpenEditorOnEmbeddedServer();
        // Reserve card 3 takes position 2 (card 2 goes to the reserve); not saved.
        DragTo(ReserveCard(0), PointOf(Editor.mixerPH[1].SceneObject));
        Assert.Equal(R([1, 3], [2, 4]), Rows());
        Assert.True(Editor.Unsaved);

        // The upgrade of the card just placed saves the arrangement first, so the server raises this card.
        Tap(DeckCard(1));
        Assert.True(CardWindow.IsOpen);
        Assert.Equal(3, CardWindow.card!.cardID);
        Host.Click("Home/CardsUpgrade/ActionTypes/Buttons/UpgradeButton");
        Host.Step(2);
        Assert.True(CardWindow.level2Button!.ActiveSelf);
        Host.Click(CardWindow.level2Button);
        WaitIdle("the upgrade");
        Assert.Equal(2, Editor.cards!.cards[1].level);
        Assert.True(CardWindow.level2!.ActiveSelf);
        Assert.True(CardWindow.level3Button!.ActiveSelf);
        Assert.False(Editor.Unsaved);
        var server = ServerRecord();
        // The saved deck starts with the general, type 0, which the editor's rows leave out.
        // Position 1 in the editor is therefore index 2 on the server.
        Assert.Equal([0, 1, 3], Ids(server.decks[0].cards));
        Assert.Equal(2, server.decks[0].cards[2].level);
        // The new player's 300 gold less 100 for the second level.
        Assert.Equal(200, server.gold);
        Assert.Equal("200", Home.goldText!.Text);

        // The sale of reserve card 4 asks with the price, then removes exactly that card.
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Tap(ReserveCard(1));
        Assert.Equal(4, CardWindow.card!.cardID);
        Host.Click("Home/CardsUpgrade/ActionTypes/Buttons/SellButton");
        Host.Step(2);
        Assert.True(CardWindow.sellAsk!.ActiveSelf);
        // Asking is free of effects: the gold changes only after Yes.
        Assert.Equal(200, Game.user!.gold);
        Host.Click("Home/SellQuestion/YesButton");
        WaitIdle("the sale");
        Assert.False(CardWindow.IsOpen);
        Assert.True(CardWindow.sellResult!.SceneObject.ActiveSelf);
        // Card definitions are indexed by level minus one, and reserve card 4 is still at level 1.
        var price = Game.rules.cardTypes![4].cardDefs[0].sell;
        Assert.Equal(200 + price, Game.user.gold);
        Assert.Equal(R([1, 3], [2]), Rows());

        server = ServerRecord();
        Assert.Equal(GameModel.Model.toJSON(Game.user.decks[0]), GameModel.Model.toJSON(server.decks[0]));
        Assert.Equal(Game.user.gold, server.gold);

        // Cancel now keeps the deck the server holds.
        Host.Click("Home/SellResult/OkButton");
        Host.Click("Home/SelectCardWindow/CancelButton");
        Host.Step(2);
        Assert.False(Editor.IsOpen);
        Assert.Equal(GameModel.Model.toJSON(server.decks[0]), GameModel.Model.toJSON(Game.user.decks[0]));
    }

    [Fact]
    public void The_save_asks_first_and_closes_the_editor_only_when_the_server_took_the_deck()
    {
        OpenEditorOnEmbeddedServer();
        DragTo(DeckCard(0), ReserveEnd());
        Host.Click("Home/SelectCardWindow/SaveButton");
        Host.Step(2);
        Assert.True(Editor.askWindow!.ActiveSelf);
        // While the question is open the server still has the old deck, so the Save button alone
        // sends nothing.
        Assert.Equal([0, 1, 2], Ids(ServerRecord().decks[0].cards));
        Host.Click("Home/SaveQuestion/YesButton");
        StepUntil(() => !Editor.IsOpen, "the editor to close after the save");
        Assert.Equal([0, 2], Ids(ServerRecord().decks[0].cards));
        // Card 1 was dropped past the last reserve card, so it follows 3 and 4.
        Assert.Equal([3, 4, 1], Ids(ServerRecord().decks[0].reserve));
        Assert.Equal([0, 2], Ids(Game.user!.decks[0].cards));
    }

    /// <summary>
    /// With 50 gold the client itself sees that the price is out of reach and names it. With 5000
    /// it believes it can pay and sends the request, and the refusal comes from the server, which
    /// goes by its own record.
    /// </summary>
    [Theory]
    [InlineData(50, "Не хватает золота: улучшение стоит %d")]
    [InlineData(5000, "Не хватает золота на улучшение")]
    public void A_refused_upgrade_says_why_and_changes_nothing(int clientGold, string why)
    {
        OpenEditorOnEmbeddedServer();
        // The server's player has 300 gold; the second upgrade (300) leaves it without enough for a third try.
        Game.user!.gold = clientGold;
        // This upgrade goes past the client, whose copy of the card stays at level 1. Index 2
        // counts the general, so it is the same card as DeckCard(1) below.
        using (var link = new FixtureLink(ServerAddress.Host, ServerAddress.Port, Game.deviceID))
            link.Ask("upgrade", "cards/2");
        // Taken after the upgrade over the other connection, so that the final comparison covers
        // only what the refused click did.
        var serverBefore = ServerRecord();
        Tap(DeckCard(1));
        CardWindow.OpenWinowUpgrade();
        Host.Step(2);
        var before = GameModel.Model.toJSON(Game.user.decks[0]);
        Host.Click(CardWindow.level2Button!);
        WaitIdle("the refused upgrade");
        Assert.True(CardWindow.status!.SceneObject.ActiveSelf);
        // The translator's id is the text before its number is filled in, hence the bare %d
        // expected in the first row.
        Assert.Equal(why, CardWindow.status.GetComponent<TranslatorScript>()!.idText);
        Assert.Equal(before, GameModel.Model.toJSON(Game.user.decks[0]));
        Assert.Equal(clientGold, Game.user.gold);
        Assert.Equal(1, Editor.cards!.cards[1].level);
        Assert.Equal(GameModel.Model.toJSON(serverBefore), GameModel.Model.toJSON(ServerRecord()));
    }

    [Fact]
    public void Esc_with_unsaved_changes_asks_and_discarding_restores_the_servers_deck()
    {
        OpenEditorOnEmbeddedServer();
        DragTo(DeckCard(0), ReserveEnd());
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Editor.IsOpen);
        Assert.True(Editor.askCloseWindow!.ActiveSelf);
        Host.Click("Home/CloseQuestion/DiscardButton");
        Host.Step(2);
        Assert.False(Editor.IsOpen);
        // The drag touched only the editor's working rows, so the saved deck still has card 1
        // after the general.
        Assert.Equal([0, 1, 2], Ids(Game.user!.decks[0].cards));

        // Without changes Esc just closes.
        OpenEditor();
        Host.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Editor.IsOpen);
    }
}
