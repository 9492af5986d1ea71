using System.Collections;
using Brigade.Engine;
using static ScreenStage;

/// <summary>The backpack windows and the free backpack's countdown in the screen browser, opened against the throw-away server.</summary>
static class EconomyScreens
{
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
    ];

    static ShopWindowScript ShopWindow() => (ShopWindowScript)Part(Require<HomeScene>().shopWindow, "shop window");

    static IEnumerator Shop(ScreenStage s, int tab)
    {
        yield return s.Home(ScreenFixtures.Rich);
        var shop = ShopWindow();
        shop.OpenWindow();
        if (tab >= 0)
            shop.SelectType(tab);
    }

    static IEnumerator Purchase(ScreenStage s)
    {
        yield return Shop(s, ShopWindowScript.TAB_GOLD);
        ShopWindow().Buy(Brigade.Wire.Protocol.Goods.GOOD_GOLD350);
    }

    static BackPuckController Window() => (BackPuckController)Part(Require<HomeScene>().openBackpackWindow, "backpack window");

    static IEnumerator FreeBackpack(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Require<HomeScene>().OpenFreeBackpackWindow();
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
        for (int tries = 0; ; tries++)
        {
            window.Click();
            yield return Until(() => !window.blocked, "the opened backpack");
            if (Game.backpackResult?.cards?.Count >= cards || tries == 8 || BackPuckController.OwnedBackpacks(Game.user) == 0)
                break;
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
