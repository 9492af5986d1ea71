/*
 * Runs the deck editor on a headless home screen whose server gives scripted replies. Start
 * scripts the player's record, and a save reply if a test needs one, then goes to the home screen
 * and opens the editor. The tests click or tap through the editor and read back its rows, its card
 * window, its status text and how many requests of a kind were sent. The last test sets up its own
 * record instead, because it needs a player without a deck.
 */
using GameModel;

namespace Brigade.Client.Tests.Collection;

/// <summary>The editor against a scripted server: refusals and records the real server never sends.</summary>
public sealed class ScriptedEditorTests : DeckEditorTest
{
    /// <summary>
    /// The id -1 is an empty position, so card 1 sits at index 2 here and at index 1 once the gap
    /// is dropped. Rows() leaves card 0 out, hence the expected R([1], [3, 4]).
    /// </summary>
    const string Deck = """ "decks":[{"cards":[{"id":0,"level":1,"p":0},{"id":-1,"level":1,"p":0},{"id":1,"level":1,"p":0}],"reserve":[{"id":3,"level":1,"p":0},{"id":4,"level":1,"p":0}]}] """;

    /// <summary>
    /// Pass null when the test sends no save; no reply to SaveDeck is scripted then.
    /// </summary>
    void Start(string? saveReply)
    {
        SetReply("hello", "{\"name\":\"Scout\",\"gold\":137,\"backpacks\":4,\"level\":1,\"lang\":0," + Deck + "}");
        if (saveReply is not null)
            SetReply(Brigade.Wire.Protocol.RequestNames.SaveDeck, saveReply);
        ServeScripted();
        StartToHome();
        OpenEditor();
    }

    [Fact]
    public void The_deck_tile_is_lit_and_opens_the_selector_whose_open_flag_leads_to_the_editor()
    {
        Start(null);
        Assert.True(Host.Get("Home/Menu/DeckButton").GetComponent<MenuButton>()!.interactable);
        Assert.True(Home.deckSelectorWindow is DeckSelectorWindow { IsOpen: true });
        Assert.True(Editor.IsOpen);
        Assert.True(Host.Get("Home/DeckSelectorWindow/Flags/Deck0/Chosen").ActiveSelf);
        Assert.False(Host.Get("Home/DeckSelectorWindow/Flags/Deck1/EditButton").ActiveSelf);
    }

    [Fact]
    public void An_empty_position_is_renumbered_away_so_the_card_actions_name_the_right_card()
    {
        Start("OK");
        Assert.Equal(R([1], [3, 4]), Rows());
        // The card window addresses the placed card as the server will after the save: position 1.
        Tap(DeckCard(0));
        // With the gap still counted this would be 2, and the window would act on the wrong
        // position.
        Assert.Equal(1, CardWindow.id);
        Assert.Equal(1, CardWindow.Card()!.id);
        Assert.Equal(0, Count(Brigade.Wire.Protocol.RequestNames.SaveDeck));
    }

    [Fact]
    public void A_refused_save_keeps_the_editor_open_says_so_and_fetches_the_deck_again()
    {
        Start("ERROR");
        // Start-up has already asked for hello, so the check below counts from here instead of
        // from zero.
        var hellos = Count("hello");
        Host.Click(DeckCard(0));
        Host.Click(DeckCard(0));
        Host.Step(2);
        Host.Click("Home/SelectCardWindow/SaveButton");
        Host.Step(2);
        Host.Click("Home/SaveQuestion/YesButton");
        WaitIdle("the refused save");
        Assert.True(Editor.IsOpen);
        Assert.Equal("Сервер не принял колоду", Editor.status!.GetComponent<TranslatorScript>()!.idText);
        Assert.Equal(hellos + 1, Count("hello"));
        // The second hello brings the scripted deck again, so the rows are back as they were and
        // nothing is left to save.
        Assert.Equal(R([1], [3, 4]), Rows());
        Assert.False(Editor.Unsaved);
    }

    [Fact]
    public void A_player_without_a_deck_sees_an_error_instead_of_rows()
    {
        SetReply("hello", Player);
        ServeScripted();
        StartToHome();
        Host.Click("Home/Menu/DeckButton");
        Host.Step(2);
        // No deck at all: the slot is locked and offers no editor.
        Assert.False(Host.Get("Home/DeckSelectorWindow/Flags/Deck0/EditButton").ActiveSelf);
        Assert.True(Host.Get("Home/DeckSelectorWindow/Flags/Deck0/Blocked").ActiveSelf);
        // A deck without cards is put straight into the model and the selector opened again, so
        // that the slot offers its edit button and the editor meets a deck it cannot show.
        GameManager.Instance.model.user!.decks = [new DeckV2()];
        ((DeckSelectorWindow)Home.deckSelectorWindow!).OpenWindow();
        Host.Step(2);
        Host.Click("Home/DeckSelectorWindow/Flags/Deck0/EditButton");
        Host.Step(5);
        Assert.True(Editor.IsOpen);
        Assert.Null(Editor.cards);
        Assert.Equal("Колода не найдена", Editor.status!.GetComponent<TranslatorScript>()!.idText);
        Assert.False(Editor.saveButton!.Interactable);
    }
}
