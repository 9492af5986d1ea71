/*
 * Lists the collection screens for the screen browser and drives the real windows into each state.
 * An entry joins a name, a description, the player fixture and a routine. The routines build on
 * one another: home, then the deck selector and editor, then the card window, then a question or a
 * refusal on top. Each step has to finish before the next looks up its window, hence the yields.
 */
using System.Collections;
using GameModel;
using static ScreenStage;

/// <summary>The deck selector, the deck editor and the card window in the screen browser.</summary>
static class CollectionScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("DeckSelectorWindow", "the deck selector of the veteran: the first deck open and chosen, the other slots locked", ScreenFixtures.Rich, Selector),
        new("SelectCardWindow-rich", "the deck editor of the veteran: five level-3 cards and a long reserve with its arrows", ScreenFixtures.Rich, s => Editor(s, ScreenFixtures.Rich)),
        new("SelectCardWindow-save", "the question before the editor saves the deck", ScreenFixtures.Rich, AskSave),
        new("CardsUpgrade", "the card window of a level-1 reserve card: upgrade, levels and sale", ScreenFixtures.Rich, s => Card(s, DeckPart.reserve, 3, details: false)),
        new("CardsUpgrade-description", "the three levels of a level-2 card with their attack, health and abilities, the level-3 upgrade and its price", ScreenFixtures.Rich, s => Card(s, DeckPart.reserve, 1, details: true)),
        new("CardsUpgrade-owned-premium", "an owned premium card: its actions without the upgrade", ScreenFixtures.Rich, s => Card(s, DeckPart.cards, 5, details: false)),
        new("CardsUpgrade-premium", "the shop's premium card offer: a level-3 premium card, its ability, bonus and price", ScreenFixtures.Rich, Offer),
        new("CardsUpgrade-refused", "an upgrade the server refused, its gold spent elsewhere: the server's reason under the levels", ScreenFixtures.Rich, Refused),
        new("CardsUpgrade-sell", "the question before a sale: the price the card fetches", ScreenFixtures.Rich, AskSell),
        new("SelectCardWindow", "the deck editor of a new player: two open positions, three locked by level, a short reserve", ScreenFixtures.New, s => Editor(s, ScreenFixtures.New)),
    ];

    static IEnumerator AtHome(ScreenStage s, string fixture) => s.Home(fixture);

    static DeckSelectorWindow SelectorOf(HomeScene home) => Part(home.deckSelectorWindow as DeckSelectorWindow, "deck selector");

    static IEnumerator Selector(ScreenStage s)
    {
        yield return AtHome(s, ScreenFixtures.Rich);
        Require<HomeScene>().OpenDeckSelectorWindow();
    }

    /// <summary>
    /// Takes the editor from the first flag; the layout gives all flags the same one. HomeScene
    /// must already be loaded.
    /// </summary>
    static SelectCardWindow EditorOf() => Part(SelectorOf(Require<HomeScene>()).decks.FirstOrDefault()?.selectCardWindow, "deck editor");

    static IEnumerator Editor(ScreenStage s, string fixture)
    {
        yield return AtHome(s, fixture);
        Require<HomeScene>().OpenDeckSelectorWindow();
        // Opens the editor directly instead of through the flag's Click, which does nothing on a
        // locked deck.
        EditorOf().OpenWindow();
    }

    static IEnumerator AskSave(ScreenStage s)
    {
        yield return Editor(s, ScreenFixtures.Rich);
        // Only brings up the question; nothing is saved until it is confirmed.
        EditorOf().ClickSave();
    }

    /// <summary>
    /// The id counts as the card window does: in the deck 0 is the general, so 5 is the fifth
    /// placed card, while in the reserve 3 is the fourth card.
    /// </summary>
    static IEnumerator Card(ScreenStage s, DeckPart part, int id, bool details)
    {
        yield return Editor(s, ScreenFixtures.Rich);
        var editor = EditorOf();
        var window = Part(editor.cardsUpgrade, "card window");
        // Goes round the editor's click, which would hold the tap for 0.35 seconds waiting for a
        // second one.
        window.OpenWindow(part, id, editor);
        if (details)
            window.OpenWinowUpgrade();
    }

    static IEnumerator Offer(ScreenStage s)
    {
        yield return AtHome(s, ScreenFixtures.Rich);
        // The home scene holds the same card window as the editor, so the offer needs no editor
        // open.
        Part(Require<HomeScene>().cardsUpgrade as CardsUpgrade, "card window").ShowFromShop(0);
    }

    static IEnumerator Refused(ScreenStage s)
    {
        // The window must be open before the gold is taken, or it would already show the lower
        // sum.
        yield return Card(s, DeckPart.reserve, 3, details: true);
        // The gold went on another device: the window still shows it, the server has none.
        s.Change(ScreenFixtures.Rich, user =>
        {
            user.gold = 0;
            return user;
        });
        var window = Part(EditorOf().cardsUpgrade, "card window");
        window.UpgradeLevel();
        // Waits for both the visible message and an idle server, so the screen is not taken in the
        // middle of the request.
        yield return Until(() => window.status is { } status && status.SceneObject.ActiveSelf && !GameServer.isInUse, "the refused upgrade's reason");
    }

    static IEnumerator AskSell(ScreenStage s)
    {
        yield return Card(s, DeckPart.reserve, 3, details: false);
        Part(EditorOf().cardsUpgrade, "card window").SellCard();
    }
}
