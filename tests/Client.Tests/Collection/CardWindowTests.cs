/*
 * Checks what the card window shows by planting cards or gold straight in the client's model and
 * then opening the window on them. The embedded server knows nothing of these changes, which is
 * what lets a purchase pass the client's check and still be refused. Messages are compared by the
 * translator's id, the base text, and the last test looks up each such text of the collection's
 * windows in the server's built-in table.
 */
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Client.Tests.Collection;

/// <summary>What the card window offers for a card, and the base texts of every window of the collection.</summary>
public sealed class CardWindowTests : DeckEditorTest
{
    /// <summary>
    /// The first column of a table row is the base text that the windows use as a key. Being
    /// static, the set is built once for all cases.
    /// </summary>
    static readonly HashSet<string> BaseTable = [.. GameContent.BuiltInTexts().Texts.Select(t => t[0])];

    /// <summary>
    /// Replaces the whole reserve with a single card, so index 0 is certain to be it, and goes on
    /// to the upgrade page.
    /// </summary>
    void ShowReserveCard(int type, int level, int premium)
    {
        Game.user!.decks[0].reserve = [new CardV3(type, level, premium)];
        CardWindow.OpenWindow(DeckPart.reserve, 0, null);
        CardWindow.OpenWinowUpgrade();
        Host.Step(2);
    }

    /// <summary>
    /// The five places of the expected string are the level 2 and level 3 marks, the level 2 and
    /// level 3 buttons, and the upgrade button, with a dash for a hidden one. So type 1 at level 2
    /// gives "2 - - 3 up": one mark earned, the next level on offer. Type 6 at the same level keeps
    /// the mark but gets no buttons.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "- - 2 - up")]
    [InlineData(1, 2, 0, "2 - - 3 up")]
    [InlineData(1, 3, 0, "2 3 - - -")]
    [InlineData(0, 1, 0, "- - - - -")]
    [InlineData(6, 2, 0, "2 - - - -")]
    [InlineData(12, 3, 0, "2 3 - - -")]
    [InlineData(1, 3, 1, "2 3 - - -")]
    public void The_marks_and_buttons_follow_the_cards_level_and_generals_and_premium_cards_never_upgrade(int type, int level, int premium, string shown)
    {
        OpenEditorOnEmbeddedServer();
        ShowReserveCard(type, level, premium);
        static string On(SceneObject? o, string name) => o is not null && o.ActiveSelf ? name : "-";
        var w = CardWindow;
        Assert.Equal(shown, $"{On(w.level2, "2")} {On(w.level3, "3")} {On(w.level2Button, "2")} {On(w.level3Button, "3")} {On(w.upgradeButton, "up")}");
        Assert.Equal(premium == 1, w.premiumNote!.ActiveSelf);
        var defs = Game.rules.cardTypes![type].cardDefs;
        // Definitions are indexed by level minus one: the level 3 column reads index 2 whatever
        // the card's level, while the sale price follows the level shown.
        Assert.Equal(defs[2].hp.ToString(System.Globalization.CultureInfo.InvariantCulture), w.level3HP!.Text);
        Assert.Equal(defs[level - 1].sell, w.sellCost!.value);
    }

    [Fact]
    public void The_generals_offer_shows_the_players_own_general_and_is_not_sent_once_reached()
    {
        OpenEditorOnEmbeddedServer();
        // Index 0 of the saved deck is the general's place. It has to be filled before the offer
        // opens, because the window shows this card.
        Game.user!.decks[0].cards[0] = new CardV3(6, 2, 0);
        CardWindow.ShowFromShop(5);
        Host.Step(2);
        Assert.Equal(6, CardWindow.card!.cardID);
        Assert.True(CardWindow.BuyPremiumCard!.ActiveSelf);
        Host.Click("Home/CardsUpgrade/BuyPremiumCard/BuyButton");
        Host.Step(5);
        Assert.False(CardWindow.buyComplete!.ActiveSelf);
        Assert.Equal("Генерал уже достиг этого уровня", CardWindow.status!.GetComponent<TranslatorScript>()!.idText);
    }

    [Fact]
    public void An_offer_beyond_the_players_gold_says_so_and_a_purchase_the_server_refuses_shows_no_success()
    {
        OpenEditorOnEmbeddedServer();
        CardWindow.ShowFromShop(0);
        Host.Step(2);
        // The new player's 300 gold do not reach the offer's price.
        Host.Click("Home/CardsUpgrade/BuyPremiumCard/BuyButton");
        Host.Step(2);
        Assert.True(CardWindow.noMoney!.ActiveSelf);
        Assert.Equal(300, ServerRecord().gold);

        // Raised on the client only, to get past its own check; the server still counts 300.
        Game.user!.gold = 100_000;
        Host.Click("Home/CardsUpgrade/BuyPremiumCard/BuyButton");
        WaitIdle("the purchase");
        // The server knows the player's gold is short: nothing was bought and the window says so.
        Assert.False(CardWindow.buyComplete!.ActiveSelf);
        Assert.Equal("Сервер отказал в покупке", CardWindow.status!.GetComponent<TranslatorScript>()!.idText);
        // The reserve still has the two cards a new player starts with.
        Assert.Equal(2, ServerRecord().decks[0].reserve.Count);
    }

    [Fact]
    public void Every_base_text_of_the_collection_windows_is_in_the_base_table()
    {
        OpenEditorOnEmbeddedServer();
        // Opens the windows and pages one after another before the texts are gathered.
        Tap(DeckCard(0));
        CardWindow.OpenWinowUpgrade();
        CardWindow.SellCard();
        CardWindow.ShowFromShop(0);
        Editor.ShowLock();
        Host.Step(3);
        string[] windows = ["DeckSelectorWindow", "SelectCardWindow", "SaveQuestion", "CloseQuestion", "CardsUpgrade", "SellQuestion", "SellResult"];
        // Inactive objects are included, as not all windows are showing at once. Placeholders such
        // as %d are stripped before looking for letters, or their d would make a bare number
        // format count as text.
        var texts = windows.SelectMany(w => Host.Get("Home/" + w).GetComponentsInChildren<TranslatorScript>(includeInactive: true))
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
            .Where(t => t.Replace("%2d", "").Replace("%3d", "").Replace("%d", "").Any(char.IsLetter))
            .Distinct()
            .ToList();
        // Two texts known to exist guard the check below, which an empty list would pass.
        Assert.Contains("Откроется на %d уровне", texts);
        Assert.Contains("Премиум-карта: +%d% золота и +%2d% опыта за бой", texts);
        Assert.All(texts, t => Assert.Contains(t, BaseTable));
    }
}
