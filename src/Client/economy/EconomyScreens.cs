/*
 * Lists the economy screens by name, each with a description, a player fixture and a routine that
 * drives the real windows into the state to show. The routines build on one another: Shop loads
 * the home screen and opens the shop, Offer goes on from Shop, and StarterPackOpened from Offer. A
 * player can buy the starter pack once, so its result is kept in a static field for the entries
 * that show it again. Where a server answer matters, a routine waits for it with Until before
 * taking the next step.
 */
using System.Collections;
using Brigade.Engine;
using static ScreenStage;

/// <summary>The backpack windows and the free backpack's countdown in the screen browser, opened against the throw-away server.</summary>
static class EconomyScreens
{
    /// <summary>
    /// Order matters for the Buyer entries. The plain offer has to come before the entries that buy
    /// the pack, and the "-bought" entry runs the same Offer routine, looking different only
    /// because the purchase has been made by then.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("BackpackTimer-ready", "the home bar when the free backpack is ready: the pulsing \"new backpack\"", ScreenFixtures.New, s => s.Home(ScreenFixtures.New)),
        new("FreeBackpackWindow", "the free backpack taken: the server's answer and the player's count", ScreenFixtures.New, FreeBackpack),
        new("BackpackTimer", "the home bar counting down to the next free backpack", ScreenFixtures.New, s => s.Home(ScreenFixtures.New)),
        new("BackPuckController", "the backpack window with a closed backpack, waiting for a tap", ScreenFixtures.Rich, Closed),
        new("BackPuckController-clouds", "an opened backpack: its prizes in the clouds", ScreenFixtures.Rich, s => Opened(s, cards: 0)),
        new("BackPuckController-card", "a card won, turned over in the light of its level", ScreenFixtures.Rich, Card),
        new("BackPuckController-summary", "the summary of the haul after \"open all\"", ScreenFixtures.Rich, Summary),
        new("ShopWindowScript", "the shop's list of tabs", ScreenFixtures.Rich, s => Shop(s, -1)),
        new("ShopWindowScript-gold", "the shop's gold packs, paid at the store", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_GOLD)),
        new("ShopWindowScript-cards", "the shop's card offers: the general's upgrades and the premium cards", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_CARDS)),
        new("ShopWindowScript-general", "the general's upgrades for gold", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_GENERAL)),
        new("ShopWindowScript-premiumcards", "the premium cards for gold", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_PREMIUM_CARDS)),
        new("ShopWindowScript-backpacks", "the shop's backpacks for gold", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_BACKPACKS)),
        new("ShopWindowScript-premium", "premium time and the removal of advertisements", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_PREMIUM)),
        new("PurchaseWindow", "the store's purchase sheet for a gold pack", ScreenFixtures.Rich, Purchase),
        new("ShopWindowScript-generaltasks", "the shop's general tasks tab, the general tasks window opened over it", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_GENERAL_TASKS)),
        new("ShopWindowScript-backpacks-chances", "the shop's backpacks with the chance of each prize, read closer", ScreenFixtures.Rich, s => Shop(s, ShopWindowScript.TAB_BACKPACKS)),
        new("ConfirmPurchaseWindow", "the one question before a gold purchase: the price and the gold left after it", ScreenFixtures.Rich, Confirm),
        new("DisableAdsScript", "advertisement removal: a day for gold, thirty days at the store", ScreenFixtures.Rich, DisableAds),
        new("NoMoneyScript", "the notice of too little gold, with its way to the gold packs", ScreenFixtures.New, NoMoney),
        new("BuyStarterPackWindow", "the starter pack offer: its prizes and the store's price", ScreenFixtures.Buyer, Offer),
        new("HelpStarterPackWindow", "what the starter pack holds, line by line from the rules", ScreenFixtures.Buyer, Help),
        new("OpenBackpackWindow-starterpack", "the starter pack bought: its main part open, the prizes on fixed counters, the cards face down", ScreenFixtures.Buyer, StarterPackOpened),
        new("OpenBackpackWindow-card", "a card of the starter pack, turned face up in the row of small cards too", ScreenFixtures.Buyer, StarterPackCard),
        new("OpenBackpackWindow-additional", "the starter pack's second part: premium days and the big backpacks", ScreenFixtures.Buyer, StarterPackAddition),
        new("BuyStarterPackWindow-bought", "the starter pack offer once bought: sold no more", ScreenFixtures.Buyer, Offer),
        new("OpenBackpackWindow", "a coupon's gold in the backpack window, closed", ScreenFixtures.Rich, s => Coupon(s, open: false)),
        new("OpenBackpackWindow-coupon", "a coupon's gold: only the gold counter", ScreenFixtures.Rich, s => Coupon(s, open: true)),
    ];

    static IEnumerator Confirm(ScreenStage s)
    {
        yield return Shop(s, ShopWindowScript.TAB_BACKPACKS);
        ShopWindow().Buy(Brigade.Wire.Protocol.Goods.GOOD_BACKPACK2);
    }

    static IEnumerator DisableAds(ScreenStage s)
    {
        yield return Shop(s, ShopWindowScript.TAB_PREMIUM);
        // DisableAdsScript writes its prices as it opens, so the window is opened after the server
        // has gone quiet.
        yield return Until(() => !GameServer.isInUse, "the store's prices");
        ShopWindow().OpenDisableAds();
    }

    static IEnumerator NoMoney(ScreenStage s)
    {
        // Shop loads the Rich player unless told otherwise, so the New player is named here to
        // reach the notice of too little gold.
        yield return Shop(s, ShopWindowScript.TAB_BACKPACKS, ScreenFixtures.New);
        ShopWindow().Buy(Brigade.Wire.Protocol.Goods.GOOD_BACKPACK3);
    }

    /// <summary>The starter pack this run bought, for the shots of its later states.</summary>
    static GameModel.StarterPackResult? _bought;

    /// <summary>
    /// Looked up through the home screen at each call, so it works only after s.Home has run.
    /// </summary>
    static BuyStarterPackWindow StarterOffer() => (BuyStarterPackWindow)Part(Require<HomeScene>().buyStarterPackWindow, "starter pack window");

    static IEnumerator Offer(ScreenStage s)
    {
        yield return Shop(s, -1, ScreenFixtures.Buyer);
        // The offer reads its price once, in OpenWindow, so the tab is selected after the prices
        // have had time to arrive.
        yield return Until(() => !GameServer.isInUse, "the store's prices");
        ShopWindow().SelectType(ShopWindowScript.TAB_STARTER_PACK);
    }

    static IEnumerator Help(ScreenStage s)
    {
        yield return Offer(s);
        StarterOffer().OpenHelp();
    }

    /// <summary>Buys the starter pack at the test store, unless this player has it already, and opens it.</summary>
    static IEnumerator StarterPackOpened(ScreenStage s)
    {
        yield return Offer(s);
        var offer = StarterOffer();
        var pack = Part(offer.openBackpackWindow, "fixed-counter backpack window");
        // Three cases: a player without the pack buys it now, one who bought it during this run
        // gets the kept result shown again, and one who bought it earlier stops the shot.
        if (!BuyStarterPackWindow.Taken(Game))
        {
            offer.Buy();
            // The buying flag drops after a refusal as well as after a success, so the end of this
            // wait does not prove a delivery.
            yield return Until(() => !offer.buying && !GameServer.isInUse, "the starter pack purchase");
            // Only a confirmed purchase reaches Complete, which opens the pack, so a closed pack
            // window means failure and the offer's status label holds the reason.
            if (!pack.SceneObject.ActiveSelf)
                throw new InvalidOperationException("the starter pack was not delivered: " + (offer.status?.Text ?? ""));
            _bought = Game.starterPackResult;
        }
        else if (_bought is not null)
        {
            // The home screen read the model file again; the pack bought by the shot before is shown once more.
            Game.starterPackResult = _bought;
            // Repeats the end of Complete without a purchase: the offer closes, then the pack
            // opens from the result restored above.
            offer.CloseWindow();
            pack.StarterPack();
        }
        else
        {
            // The prizes are known only from the purchase's answer, which is kept in memory, so a
            // new run has nothing to show for this player.
            throw new InvalidOperationException("this player bought the starter pack in an earlier run");
        }
        pack.Click();
        CloseLevelUps();
    }

    static IEnumerator StarterPackCard(ScreenStage s)
    {
        yield return StarterPackOpened(s);
        var pack = StarterOffer().openBackpackWindow!;
        pack.Click();
        pack.Click();
        // Leaves time for the card to turn over, as in Card.
        yield return Frames(30);
    }

    static IEnumerator StarterPackAddition(ScreenStage s)
    {
        yield return StarterPackOpened(s);
        var pack = StarterOffer().openBackpackWindow!;
        // The number of clicks depends on what the pack holds, so the loop watches the situation
        // instead of counting. It has no yield, so it relies on Click itself moving the situation
        // on.
        while (pack.situation == OpenBackpackWindow.SITUATION_STARTER_PACK)
            pack.Click();
        // One more click opens the second part, and level-up windows are closed again so that they
        // do not cover it.
        pack.Click();
        CloseLevelUps();
    }

    /// <summary>The coupon window's hand-over: a coupon that gave this player 150 gold, as the server answers "OK".</summary>
    static IEnumerator Coupon(ScreenStage s, bool open)
    {
        yield return s.Home(ScreenFixtures.Rich);
        var pack = Part(StarterOffer().openBackpackWindow, "fixed-counter backpack window");
        // No coupon goes to the server: the answer is made up here, with the player's present gold
        // as the total and 150 as the gain. Game.user is read without a null check, so the home
        // screen has to be loaded first.
        pack.showCouponClosed(new GameModel.CouponResult { result = "OK", gold = Game.user!.gold, goldDelta = 150 });
        if (open)
            pack.Click();
    }

    static void CloseLevelUps()
    {
        foreach (var level in EngineObject.FindObjectsOfType<NewLevelWindow>())
        {
            // The trailing space matters: a window named "NewLevelWindow 5" is closed, while one
            // named just "NewLevelWindow" is left alone.
            if (level.SceneObject.Name.StartsWith("NewLevelWindow ", StringComparison.Ordinal))
                level.Close();
        }
    }

    static ShopWindowScript ShopWindow() => (ShopWindowScript)Part(Require<HomeScene>().shopWindow, "shop window");

    static IEnumerator Shop(ScreenStage s, int tab, string fixture = ScreenFixtures.Rich)
    {
        yield return s.Home(fixture);
        var shop = ShopWindow();
        shop.OpenWindow();
        // A negative tab, such as the -1 passed by Offer, leaves the shop on its list of tabs.
        if (tab >= 0)
            shop.SelectType(tab);
    }

    static IEnumerator Purchase(ScreenStage s)
    {
        yield return Shop(s, ShopWindowScript.TAB_GOLD);
        // Nothing here answers the store's sheet, so it is still open when the routine ends.
        ShopWindow().Buy(Brigade.Wire.Protocol.Goods.GOOD_GOLD350);
    }

    static BackPuckController Window() => (BackPuckController)Part(Require<HomeScene>().openBackpackWindow, "backpack window");

    static IEnumerator FreeBackpack(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Require<HomeScene>().OpenFreeBackpackWindow();
        // Take clears blocked and writes the status in the same step, so the answer is on show
        // once the flag is down. A window that was not found does not match the pattern either, so
        // the wait goes on.
        yield return Until(() => Find<FreeBackpackWindow>() is { blocked: false } && !GameServer.isInUse, "the free backpack's answer");
    }

    static IEnumerator Closed(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        Require<HomeScene>().BackpacksClick();
    }

    /// <summary>Opens backpacks until one holds at least <paramref name="cards"/> cards (the server draws them by chance).</summary>
    static IEnumerator Opened(ScreenStage s, int cards)
    {
        yield return Closed(s);
        var window = Window();
        // The loop has no condition of its own and ends at the break below, after nine openings at
        // most.
        for (int tries = 0; ; tries++)
        {
            window.Click();
            yield return Until(() => !window.blocked, "the opened backpack");
            // A missing result or card list compares as false, even with cards at 0, and leads to
            // another try. Running out of tries or backpacks ends the loop without an error, so
            // the last haul may hold fewer cards than asked for.
            if (Game.backpackResult?.cards?.Count >= cards || tries == 8 || BackPuckController.OwnedBackpacks(Game.user) == 0)
                break;
            // Brings back the closed backpack, so that the next Click opens another one instead of
            // stepping through this haul.
            window.ShowDefaultState();
        }
        // Level-ups the openings reached open over the window; the shot is of the window itself.
        foreach (var level in EngineObject.FindObjectsOfType<NewLevelWindow>())
        {
            if (level.SceneObject.Name.StartsWith("NewLevelWindow ", StringComparison.Ordinal))
                level.Close();
        }
    }

    static IEnumerator Card(ScreenStage s)
    {
        // At least one card is asked for, since the click that follows is meant to turn one over.
        yield return Opened(s, cards: 1);
        Window().Click();
        // The card turns over in a third of a second.
        yield return Frames(30);
    }

    static IEnumerator Summary(ScreenStage s)
    {
        yield return Opened(s, cards: 1);
        Window().OpenAll();
    }
}
