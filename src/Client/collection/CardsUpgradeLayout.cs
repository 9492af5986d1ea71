/*
 * Builds the card window and wires it to a CardsUpgrade component, which holds the behaviour; the
 * code here only places parts and connects them. Build creates the window and its view first,
 * because the helpers bind buttons to the view's methods and store the changing parts in its
 * fields. Actions, Description and Premium return three panels for the same place on the right, so
 * the view has to show one at a time. The sale question and the sale's result are windows of their
 * own, and the caller raises them above this one after Build returns.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The card window: the card large on the left; on the right its actions, its three levels, or a premium offer; the sale question and the sale's result.</summary>
public static class CardsUpgradeLayout
{
    public const string WindowName = "CardsUpgrade";
    /// <summary>
    /// Middle of the right-hand column, counted from the window's middle. A panel 1000 wide centred
    /// here spans -250 to 750, inside the window's half width of 820 and clear of the card's centre
    /// at -520.
    /// </summary>
    const float Right = 250;

    /// <summary>
    /// A null home is accepted and passed on to the view as it is; only ui is checked.
    /// </summary>
    public static CardsUpgrade Build(Ui ui, HomeScene? home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1640, 920), "Карта");
        var view = window.AddComponent<CardsUpgrade>();
        view.homeScene = home;
        // Relies on ui.Window having put a UiModalWindow on the object; without one this throws
        // while the screen is being built. Closing then goes through the view rather than just
        // hiding the window.
        window.GetComponent<UiModalWindow>()!.CloseAction = view.CloseWindow;

        var card = CardTemplateLayout.Build(ui, window, "BigCard");
        card.Transform.LocalPosition = new Vector3(-520, -10, 0);
        card.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1);
        view.card = card;
        // Created after the card, so as the later sibling it is drawn across it. It starts hidden
        // and is the view's to switch on.
        view.tape = ui.Image(window, CollectionArt.PremiumTape, (260, 78), (-520, 235), name: "Tape").SceneObject;
        view.tape.SetActive(false);
        // The spread copies the entries into a collection of the view's own, so replacing one
        // there leaves CardArt.Abilities as it was.
        view.abilities = [.. CardArt.Abilities];
        view.audioSource = window.AddComponent<AudioSource>();
        // The clips are looked up once, here. If no GameSounds exists in the scene yet, the view
        // keeps null for both and has to do without the sound.
        view.upgradeSound = CollectionArt.Clip(CollectionSoundRecipes.Upgrade);
        view.sellSound = CollectionArt.Clip(CollectionSoundRecipes.Sell);

        // The name is set at run time and is not a text to translate, hence translate: false.
        view.Name = ui.Label(window, "", Theme.Heading, (Right, 300), (1000, 64), TextAlign.Center, "Name", translate: false);
        // The three panels share the centre (Right, -40) and none is hidden here, so until the
        // view picks one they lie over each other.
        view.ActionTypes = Actions(ui, window, view);
        view.DescriptionWithUpgrade = Description(ui, window, view);
        view.BuyPremiumCard = Premium(ui, window, view);

        var status = ui.Label(window, "", Theme.Body.With(Theme.Ruby), (Right, -415), (1000, 50), TextAlign.Center, "Status");
        // The label is built with no text, so its translator is added by hand, ready for a message
        // set later.
        status.SceneObject.AddComponent<TranslatorScript>();
        status.SceneObject.SetActive(false);
        view.status = status;
        // Same spot as the status label: dots and message would overlap if both were shown, and
        // both start hidden.
        view.preloader = ui.Dots(window, (Right, -415), "Dots");
        view.preloader.SceneObject.SetActive(false);

        SellQuestion(ui, view);
        // The view holds this window three ways: the component, its scene object and its text's
        // translator. The last two are read from the component, so SellResultWindow must have
        // filled translatorScript before it returns.
        view.sellResult = SellResultWindow(ui);
        view.sellResultWindow = view.sellResult.SceneObject;
        view.sellResultText = view.sellResult.translatorScript;
        return view;
    }

    static SceneObject Actions(Ui ui, SceneObject window, CardsUpgrade view)
    {
        var panel = ui.Object(window, "ActionTypes", (1000, 600), (Right, -40));
        // The column places its children, which is why they pass default as their position. The
        // premium note below hangs on the panel instead and has a fixed place.
        var column = ui.Column(panel, "Buttons", 36, (0, 40));
        // This button buys nothing: like the one below it, it opens the three levels, and the
        // purchase is made there by the buttons from Reach. Its object is kept so that it can be
        // hidden alone, leaving the levels within reach for a premium card.
        view.upgradeButton = ui.Button(column, "Улучшить", default, view.OpenWinowUpgrade, ButtonKind.Primary, (520, Theme.ButtonHeight), name: "UpgradeButton").SceneObject;
        ui.Button(column, "Уровни карты", default, view.OpenWinowUpgrade, ButtonKind.Secondary, (520, Theme.ButtonHeight), name: "DetailsButton");
        view.sellButton = ui.Button(column, "Продать", default, view.SellCard, ButtonKind.Secondary, (520, Theme.ButtonHeight), name: "SellButton").SceneObject;
        var price = ui.Label(column, "Цена продажи: %d", Theme.Body.With(Theme.GoldLight), default, (700, 50), TextAlign.Center, "SellCost");
        // The translator is kept rather than the label, because the number for %d is given through
        // its value.
        view.sellCost = Ui.Translator(price);
        var note = ui.Label(panel, "Премиум-карту нельзя улучшить", Theme.BodyMuted, (0, -230), (900, 50), TextAlign.Center, "PremiumNote");
        view.premiumNote = note.SceneObject;
        return panel;
    }

    static SceneObject Description(Ui ui, SceneObject window, CardsUpgrade view)
    {
        var panel = ui.Object(window, "DescriptionWithUpgrade", (1000, 640), (Right, -40));
        // Three columns of 310 and two gaps of 24 take 978 of the panel's 1000, so there is no
        // room for wider columns.
        var row = ui.Row(panel, "Levels", 24, (0, 40));
        for (int level = 1; level <= 3; level++)
        {
            var col = ui.Object(row, $"Level{level}", (310, 540));
            ui.Inset(col, (310, 540));
            var header = ui.Label(col, "Уровень %d", Theme.Caption, (0, 235), (280, 50), TextAlign.Center, "Header");
            var headerText = Ui.Translator(header);
            // Fills the %d of the header, so the second column reads "Уровень 2".
            headerText.value = level;
            var stats = ui.Row(col, "Stats", 14, (0, 170));
            ui.Icon(stats, Theme.Sword, 48, default, "AttackIcon");
            var attack = ui.Label(stats, "0", Theme.Number, default, (70, 56), TextAlign.Left, "Attack");
            ui.Icon(stats, Theme.Heart, 48, default, "HealthIcon");
            var hp = ui.Label(stats, "0", Theme.Number, default, (70, 56), TextAlign.Left, "Health");
            // Takes the first ability picture at once, so CardArt.Abilities must not be empty.
            var icon = ui.Image(col, CardArt.Abilities[0], (84, 84), (0, 85), name: "AbilityIcon");
            var ability = ui.Label(col, "", Theme.Small.With(Theme.TextLight), (0, -40), (280, 150), TextAlign.Center, "Ability", translate: false);
            ability.Wrap = true;
            // Hands the column's parts to the view's fields for that level. There is no default
            // case: a fourth level would be built but never connected, and would also need 1312 of
            // the panel's 1000 width.
            switch (level)
            {
                case 1:
                    // The header's translator goes to level1Level here, but to level2Text and
                    // level3Text in the other cases; the three play the same part.
                    view.level1Level = headerText;
                    (view.level1Damage, view.level1HP, view.level1Ability) = (attack, hp, ability);
                    // The first level shows no ability picture and the view gets no field for it.
                    // It also gets no mark or button, as there is no upgrade to level 1.
                    icon.SceneObject.SetActive(false);
                    break;
                case 2:
                    view.level2Text = headerText;
                    (view.level2Damage, view.level2HP, view.level2Ability, view.level2AbilityImage) = (attack, hp, ability, icon);
                    (view.level2, view.level2Button, view.level2Cost) = Reach(ui, col, view, level);
                    break;
                case 3:
                    view.level3Text = headerText;
                    (view.level3Damage, view.level3HP, view.level3Ability, view.level3AbilityImage) = (attack, hp, ability, icon);
                    (view.level3, view.level3Button, view.level3Cost) = Reach(ui, col, view, level);
                    break;
            }
        }
        ui.Button(panel, "Назад", (0, -300), view.OpenVariantsWindow, ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "BackButton");
        return panel;
    }

    /// <summary>A level's mark once reached, and its upgrade button with the price.</summary>
    static (SceneObject Mark, SceneObject Button, Label Cost) Reach(Ui ui, SceneObject col, CardsUpgrade view, int level)
    {
        // The mark at -190 and the button at -170, 84 high, cover the same ground. Both are
        // returned so that the view can show the one that fits the card's level; neither is hidden
        // here.
        var mark = ui.Row(col, "Reached", 10, (0, -190));
        ui.Icon(mark, CollectionArt.Mark, 48, default, "Mark");
        ui.Label(mark, "Получен", Theme.Caption.With(Theme.Emerald), default, (160, 50), TextAlign.Left, "Text");
        // Both level buttons call the same UpgradeLevel without saying which was pressed, so the
        // level to buy has to come from the view's own state.
        var button = ui.Button(col, "Улучшить", (0, -170), view.UpgradeLevel, ButtonKind.Primary, (280, 84), name: $"Level{level}Button");
        // The price goes with the button: a level reached shows its mark alone.
        var price = ui.Row(button.SceneObject, "Price", 8, (0, -70));
        ui.Icon(price, Theme.Gold64, 36, default, "Gold");
        var cost = ui.Label(price, "0", Theme.NumberSmall, default, (120, 44), TextAlign.Left, "Cost");
        return (mark, button.SceneObject, cost);
    }

    static SceneObject Premium(Ui ui, SceneObject window, CardsUpgrade view)
    {
        var panel = ui.Object(window, "BuyPremiumCard", (1000, 640), (Right, -40));
        view.premiumName = ui.Label(panel, "", Theme.Title.With(Theme.GoldLight), (0, 250), (900, 80), TextAlign.Center, "PremiumName", translate: false);
        view.premiumAbilityImage = ui.Image(panel, CardArt.Abilities[0], (110, 110), (-340, 120), name: "PremiumAbilityIcon");
        view.premiumAbility = ui.Label(panel, "", Theme.Body, (70, 120), (680, 130), TextAlign.Left, "PremiumAbility", translate: false);
        // Ability texts vary in length; wrapping keeps a long one within its 680 width, beside the
        // picture.
        view.premiumAbility.Wrap = true;
        var description = ui.Label(panel, "Премиум-карта: +%d% золота и +%2d% опыта за бой", Theme.BodyMuted, (0, -10), (900, 90), TextAlign.Center, "PremiumDescription");
        description.Wrap = true;
        // This one text carries two numbers, %d for the gold and %2d for the experience, both
        // filled through the translator kept here. A translation has to keep both marks.
        view.premiumDescription = Ui.Translator(description);
        var price = ui.Row(panel, "Price", 10, (0, -100));
        ui.Icon(price, Theme.Gold64, 56, default, "Gold");
        view.premiumCost = ui.Label(price, "0", Theme.Number, default, (160, 60), TextAlign.Left, "PremiumCost");
        // Kept as a Button, not as its scene object like the other buttons, so the view can reach
        // Interactable as well as visibility.
        view.premiumBuyButton = ui.Button(panel, "Купить", (0, -190), view.BuyPremiumCardClick, ButtonKind.Primary, (360, Theme.ButtonHeight), name: "BuyButton");
        // Success and refusal are shown in the same place, so at most one may be visible; both
        // start hidden below.
        view.buyComplete = ui.Label(panel, "Покупка совершена!", Theme.Heading.With(Theme.Emerald), (0, -280), (900, 60), TextAlign.Center, "BuyComplete").SceneObject;
        view.noMoney = ui.Label(panel, "Недостаточно золота", Theme.Heading.With(Theme.Ruby), (0, -280), (900, 60), TextAlign.Center, "NoMoney").SceneObject;
        view.buyComplete.SetActive(false);
        view.noMoney.SetActive(false);
        return panel;
    }

    static void SellQuestion(Ui ui, CardsUpgrade view)
    {
        var ask = ui.Window("SellQuestion", (940, 480), "Продать карту?");
        var text = ui.Label(ask, "Вы получите %d золота.", Theme.Body, (0, 60), (840, 60), TextAlign.Center, "Text");
        view.sellAskText = Ui.Translator(text);
        // Only its object is kept: the wording is fixed, and the view just shows or hides the
        // line.
        view.sellAskPremium = ui.Label(ask, "Это премиум-карта: её нельзя вернуть.", Theme.Body.With(Theme.GoldLight), (0, -10), (840, 60), TextAlign.Center, "Premium").SceneObject;
        var yes = ui.Button(ask, "Продать", (200, -130), view.ConfirmSell, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "YesButton");
        ui.Button(ask, "Отмена", (-200, -130), view.CancelSell, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "NoButton");
        // The default button is the sale itself, not the cancel.
        ask.GetComponent<StackedWindow>()!.DefaultButton = yes;
        view.sellAsk = ask;
    }

    /// <summary>
    /// Returns the component rather than the window, since Build reads both the scene object and
    /// the translator from it.
    /// </summary>
    static SellResult SellResultWindow(Ui ui)
    {
        var window = ui.Window("SellResult", (800, 400), "Карта продана");
        var result = window.AddComponent<SellResult>();
        ui.Icon(window, Theme.Gold64, 90, (0, 50), "Gold");
        var text = ui.Label(window, "Вы получили %d золота", Theme.Body, (0, -40), (720, 60), TextAlign.Center, "Text");
        result.translatorScript = Ui.Translator(text);
        var ok = ui.Button(window, "ОК", (0, -130), result.CloseWindow, ButtonKind.Success, (260, Theme.ButtonHeight), name: "OkButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = ok;
        // The close action and the OK button run the same method, so either way out leaves the
        // window in the same state.
        window.GetComponent<UiModalWindow>()!.CloseAction = result.CloseWindow;
        return result;
    }
}
