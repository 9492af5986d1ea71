/*
 * Builds the starter pack's two windows and ties them to their components. Build makes the offer
 * first, since BuildHelp needs it for the help window's buy button, and then stores the finished
 * help window on the offer. The summary, price and status labels start empty, because the offer's
 * OpenWindow fills them each time it opens. The backpack window comes from the caller and is used
 * once a purchase is confirmed.
 */
using Brigade.Engine;

/// <summary>
/// The starter pack's offer (the big backpack, its main prizes, the store's price, buy and "what is inside")
/// and the help window that lists its contents; both open the pack in the fixed-counter backpack window.
/// </summary>
public static class BuyStarterPackWindowLayout
{
    public const string WindowName = "BuyStarterPackWindow";
    public const string HelpWindowName = "HelpStarterPackWindow";

    public static BuyStarterPackWindow Build(Ui ui, OpenBackpackWindow openBackpackWindow)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 760), "Набор новобранца");
        var offer = window.AddComponent<BuyStarterPackWindow>();
        offer.openBackpackWindow = openBackpackWindow;
        offer.sound = window.AddComponent<AudioSource>();
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        // Inactive objects are searched too. With no GameSounds or no backpack clip, openSound
        // stays null and OpenWindow opens silently.
        offer.openSound = sounds is not null && sounds.Clips.TryGetValue(SoundRecipes.Backpack, out var clip) ? clip : null;
        window.GetComponent<UiModalWindow>()!.CloseAction = offer.CloseWindow;

        var column = ui.Column(window, "Content", spacing: 24, at: (0, -40), size: (1000, 600));
        ui.Image(column, BackpackWindowLayout.Closed(2), (220, 220), name: "Backpack").PreserveAspect = true;
        // Not translated here, because Summary puts the line together from words it has already
        // translated.
        offer.summary = ui.Label(column, "", Theme.Body, size: (1000, 56), name: "Summary", translate: false);
        var price = ui.Row(column, "Price", spacing: 30, size: (1000, Theme.ButtonHeight));
        offer.cost = ui.Label(price, "", Theme.Number, size: (260, 60), name: "Cost", translate: false);
        offer.buyButton = ui.Button(price, "Купить", default, offer.Buy, ButtonKind.Primary, (300, Theme.ButtonHeight), name: "BuyButton");
        ui.Button(price, "Что внутри?", default, offer.OpenHelp, ButtonKind.Secondary, (300, Theme.ButtonHeight), name: "HelpButton");
        offer.status = ui.Label(column, "", Theme.Body, size: (1000, 56), name: "Status", translate: false);
        offer.preloader = ui.Dots(window, (0, -310), "Preloader");
        // Hidden until Busy(true) shows the dots at the start of a purchase.
        offer.preloader.SceneObject.SetActive(false);
        window.GetComponent<StackedWindow>()!.DefaultButton = offer.buyButton;
        offer.helpWindow = BuildHelp(ui, offer);
        return offer;
    }

    static HelpStarterPackWindow BuildHelp(Ui ui, BuyStarterPackWindow offer)
    {
        var window = ui.Window(HelpWindowName, (1000, 820), "Что внутри набора");
        var help = window.AddComponent<HelpStarterPackWindow>();
        window.GetComponent<UiModalWindow>()!.CloseAction = help.CloseWindow;
        const float row = 96;
        (string Name, string Text)[] lines =
        [
            ("Gold", "Золото: %d"), ("Exp", "Опыт: %d"), ("PremiumCards", "Премиум-карты: %d"), ("Card2Level", "Карты второго уровня: %d"),
            ("Card3Level", "Карты третьего уровня: %d"), ("DisableAds", "Дней без рекламы: %d"), ("PremiumDays", "Дней премиума: %d"), ("HeavyBackpacks", "Больших рюкзаков: %d"),
        ];
        // The content height follows the table: 8 lines of 96 make 768, more than the 480 the view
        // shows, so the list scrolls.
        var scroll = ui.Scroll(window, (0, 0), (880, 480), lines.Length * row);
        help.scrollRect = scroll;
        var list = scroll.Content!.SceneObject;
        var column = list.AddComponent<ColumnLayout>();
        column.ChildAlignment = Alignment.Top;
        var labels = new TranslatorScript[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = ui.Row(list, lines[i].Name, spacing: 0, size: (860, row));
            var face = line.AddComponent<Image>();
            face.Sprite = Theme.PanelInner;
            face.Type = ImageType.Sliced;
            labels[i] = Ui.Translator(ui.Label(line, lines[i].Text, Theme.Body, size: (800, 80), name: "Text"));
        }
        // These indexes follow the order of the lines table above. A line added or moved there
        // must be matched here, or a number lands under the wrong text.
        help.gold = labels[0];
        help.exp = labels[1];
        help.premiumCards = labels[2];
        help.card2level = labels[3];
        help.card3level = labels[4];
        help.disableAds = labels[5];
        help.premiumDays = labels[6];
        help.heavyBackbacks = labels[7];
        scroll.OnValueChanged.AddListener(_ => help.UpdateButtons());
        // This button and the buy button share one place and size, and neither is hidden here, so
        // the choice between them is left to the help component.
        help.downButton = ui.Button(window, "Дальше", (0, -320), help.ClickDown, ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "DownButton").SceneObject;
        // The offer opens first because OpenWindow resets the status, the dots and the button,
        // which Buy then sets for the purchase.
        help.buyButton = ui.Button(window, "Купить", (0, -320), () => { offer.OpenWindow(); offer.Buy(); }, ButtonKind.Primary, (320, Theme.ButtonHeight), name: "BuyButton").SceneObject;
        return help;
    }
}
