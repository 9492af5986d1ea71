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
        new("CardsUpgrade-sell", "the question before a sale: the price the card fetches", ScreenFixtures.Rich, AskSell),
        new("SelectCardWindow", "the deck editor of a new player: two open positions, three locked by level, a short reserve", ScreenFixtures.New, s => Editor(s, ScreenFixtures.New)),
    ];

    /// <summary>
    /// The home screen of the fixture's player. When the previous shot left it up for the same player, it is
    /// kept and only the collection's windows are closed: a new home screen per shot costs the browser seconds.
    /// </summary>
    static IEnumerator AtHome(ScreenStage s, string fixture)
    {
        // The browser names the next shot's player before opening it, so the screen itself says whose it is.
        var mark = "CollectionShotsOf:" + fixture;
        if (s.Loop.Scenes.ActiveScene.Name == SceneTable.Home && Find<HomeScene>() is { } home
            && home.deckSelectorWindow is DeckSelectorWindow selector && home.Transform.Find(mark) is not null)
        {
            EditorOf().CloseWindow();
            (home.cardsUpgrade as CardsUpgrade)?.CloseWindow();
            selector.CloseWindow();
            yield return Frames(2);
            yield break;
        }
        yield return s.Home(fixture);
        _ = new Brigade.Engine.SceneObject(mark, Require<HomeScene>().Transform);
    }

    static DeckSelectorWindow SelectorOf(HomeScene home) => Part(home.deckSelectorWindow as DeckSelectorWindow, "deck selector");

    static IEnumerator Selector(ScreenStage s)
    {
        yield return AtHome(s, ScreenFixtures.Rich);
        Require<HomeScene>().OpenDeckSelectorWindow();
    }

    static SelectCardWindow EditorOf() => Part(SelectorOf(Require<HomeScene>()).decks.FirstOrDefault()?.selectCardWindow, "deck editor");

    static IEnumerator Editor(ScreenStage s, string fixture)
    {
        yield return AtHome(s, fixture);
        Require<HomeScene>().OpenDeckSelectorWindow();
        EditorOf().OpenWindow();
    }

    static IEnumerator AskSave(ScreenStage s)
    {
        yield return Editor(s, ScreenFixtures.Rich);
        EditorOf().ClickSave();
    }

    static IEnumerator Card(ScreenStage s, DeckPart part, int id, bool details)
    {
        yield return Editor(s, ScreenFixtures.Rich);
        var editor = EditorOf();
        var window = Part(editor.cardsUpgrade, "card window");
        window.OpenWindow(part, id, editor);
        if (details)
            window.OpenWinowUpgrade();
    }

    static IEnumerator Offer(ScreenStage s)
    {
        yield return AtHome(s, ScreenFixtures.Rich);
        Part(Require<HomeScene>().cardsUpgrade as CardsUpgrade, "card window").ShowFromShop(0);
    }

    static IEnumerator AskSell(ScreenStage s)
    {
        yield return Card(s, DeckPart.reserve, 3, details: false);
        Part(EditorOf().cardsUpgrade, "card window").SellCard();
    }
}
