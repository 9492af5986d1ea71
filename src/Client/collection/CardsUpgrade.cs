/*
 * Runs the card window as one of three exclusive panels chosen by ShowPanel, and drives the
 * upgrade, sale and purchase as routines that wait for the model before showing an outcome. An
 * owned card is named by deckPart and id, a position and not a card: Card() resolves it for
 * display, ModelCard() in the player's record that the requests change. OpenWindow sets that
 * position before it shows a panel, because ShowPanel redraws at once. The routines share the
 * _busy flag, which their click handlers test, so that one waits for a reply at a time.
 */
using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The card window: the card large beside one of three panels — its actions (upgrade, sale), the
/// description of its three levels with the upgrade buttons, or a premium card offer of the shop. Every
/// outcome is the server's: an upgrade, a sale or a purchase shows only when the reply confirmed it, and a
/// refusal says why. From the editor, a card action first saves the arrangement on screen, so the position
/// sent names the card the player picked.
/// </summary>
public sealed class CardsUpgrade : SceneComponent, IScreenWindow
{
    public CreatureCardViewUI? card;
    public SceneObject? DescriptionWithUpgrade;
    public SceneObject? BuyPremiumCard;
    public SceneObject? ActionTypes;
    public SceneObject? buyComplete;
    public SceneObject? noMoney;
    public SceneObject? level2;
    public SceneObject? level3;
    public SceneObject? level2Button;
    public SceneObject? level3Button;
    public SceneObject? upgradeButton;
    public TranslatorScript? level2Text;
    public TranslatorScript? level3Text;
    public Label? level2Cost;
    public Label? level3Cost;
    public new Label? Name;
    public TranslatorScript? level1Level;
    public Label? level1Damage;
    public Label? level1HP;
    public Label? level1Ability;
    public Label? level2Damage;
    public Label? level2HP;
    public Label? level2Ability;
    public Image? level2AbilityImage;
    public Label? level3Damage;
    public Label? level3HP;
    public Label? level3Ability;
    public Image? level3AbilityImage;
    /// <summary>
    /// Ability icons, numbered from 1 in the rules: icon 1 is abilities[0], and a number below 1 or
    /// above Count hides the image.
    /// </summary>
    public List<Sprite> abilities = [];
    /// <summary>
    /// When false, updateCard and showLevel hide the upgrade buttons even for a card the model
    /// would let through.
    /// </summary>
    public bool canUpgrade = true;
    public HomeScene? homeScene;
    public Label? premiumAbility;
    public Image? premiumAbilityImage;
    public Label? premiumCost;
    public TranslatorScript? premiumDescription;
    public Button? premiumBuyButton;
    public Label? premiumName;
    public TranslatorScript? sellCost;
    public SceneObject? sellResultWindow;
    public TranslatorScript? sellResultText;
    public SceneObject? sellButton;
    public DeckPart deckPart;
    /// <summary>
    /// Zero-based position in the row named by deckPart. In the cards row 0 is the general, so 1 is
    /// the first card after it.
    /// </summary>
    public int id;
    public AudioSource? audioSource;
    public AudioClip? upgradeSound;
    public AudioClip? sellSound;
    public SellResult? sellResult;
    public SceneObject? tape;
    /// <summary>
    /// The editor whose rows are on screen, or null when the window was opened without one or shows
    /// a shop offer; with null, Card() reads the player's first deck and there is nothing to save.
    /// </summary>
    public SelectCardWindow? selectCardWindow;
    public ITutorial? tutorial;
    /// <summary>
    /// The shop entry on offer, or -1 after an owned card was opened; the purchase routine stops on
    /// -1 without sending anything.
    /// </summary>
    public int goodID = -1;
    public int cardID;

    /// <summary>The question before a sale, with its price and the premium warning.</summary>
    public SceneObject? sellAsk;
    public TranslatorScript? sellAskText;
    public SceneObject? sellAskPremium;
    public SceneObject? premiumNote;
    public Label? status;
    public UiLoadingDots? preloader;

    /// <summary>
    /// True while an upgrade, sale or purchase is under way. It is cleared in finally blocks, so a
    /// refusal or an early exit cannot leave the buttons dead.
    /// </summary>
    bool _busy;

    static Model model => GameManager.Instance.model;

    public bool IsOpen => SceneObject.ActiveSelf;

    public bool Busy => _busy;

    public void OpenWindow(DeckPart deckPart, int id, SelectCardWindow? selectCardWindow)
    {
        this.deckPart = deckPart;
        this.id = id;
        this.selectCardWindow = selectCardWindow;
        goodID = -1;
        // The actions panel is the default; the tutorial's scenes 10 to 13 replace it below with
        // the levels panel.
        OpenVariantsWindow();
        // The tutorial's steps that ask for a card: the first one goes on to the card's upgrade.
        switch (tutorial?.getScene())
        {
            // The levels panel is opened before the scene moves on, so the next scene begins with
            // the levels and their buttons already on show.
            case 10:
                OpenWinowUpgrade();
                tutorial!.SwitchToNextTutorialScene();
                break;
            case 11 or 12 or 13:
                // Opened again in the middle of the upgrade's scenes: straight back to the upgrade.
                OpenWinowUpgrade();
                break;
            case 16:
                tutorial!.SwitchToNextTutorialScene();
                break;
        }
    }

    /// <summary>The row of the three levels, lifted while the tutorial shows what an upgrade gives.</summary>
    public Transform? upgradeLine => DescriptionWithUpgrade?.Transform.Find("Levels");

    /// <summary>
    /// The card window as a tutorial scene shows it: the control the scene asks for lifted above the dimming
    /// (the upgrade buttons, the levels, the sale button); at the scenes that go back to the editor it closes.
    /// </summary>
    public void updateTutorialUI()
    {
        var scene = model.getTutorialScene();
        Hub.log("Tutorial Scene: " + scene.ToString(CultureInfo.InvariantCulture));
        // Lifting needs the concrete overlay, not just ITutorial. Without it the method ends here,
        // so scenes 14 and 18 do not close the window either.
        if (tutorial is not TutorialScript overlay)
        {
            return;
        }
        switch (scene)
        {
            case 11 or 13:
                overlay.upgradeLine = upgradeLine;
                // The row's parent is noted before Raise is called, so the overlay holds the one
                // the row had in this window.
                overlay.par = upgradeLine?.Parent;
                overlay.Raise(upgradeLine);
                break;
            case 12:
                overlay.Raise(level2Button?.Transform);
                overlay.Raise(level3Button?.Transform);
                break;
            case 14 or 18:
                CloseWindow();
                break;
            case 17:
                overlay.Raise(sellButton?.Transform);
                break;
        }
    }

    /// <summary>The card on show can be upgraded now: an ordinary card below the top level, and the gold for it.</summary>
    public bool CanUpgradeNow()
    {
        var c = Card();
        var type = c is null ? null : TypeOf(c.id);
        // The order of the tests matters: level and array length are checked before the price is
        // read. Prices are stored by the level being left, so a level 2 card needs a second entry
        // and pays upgradeCost[1]. A missing user counts as having no gold.
        return c is not null && type is not null && c.p != 1 && model.canUpgradeCard(c.id) && c.level is >= 1 and < 3
            && type.upgradeCost.Length >= c.level && (model.user?.gold ?? 0) >= type.upgradeCost[c.level - 1].gold;
    }

    /// <summary>Shown from the home screen without a card chosen: the first card of the deck.</summary>
    public void OpenWindow() => OpenWindow(DeckPart.cards, 1, null);

    public void OpenVariantsWindow() => ShowPanel(ActionTypes);

    public void OpenWinowUpgrade() => ShowPanel(DescriptionWithUpgrade);

    public void SwitchToUpgrade() => OpenWinowUpgrade();

    /// <summary>
    /// Turns on the panel passed in and turns off the others by reference. The sale question, the
    /// purchase results and the status line are cleared as well, so nothing said about the previous
    /// card stays beside the next one.
    /// </summary>
    void ShowPanel(SceneObject? panel)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        ActionTypes?.SetActive(ReferenceEquals(panel, ActionTypes));
        DescriptionWithUpgrade?.SetActive(ReferenceEquals(panel, DescriptionWithUpgrade));
        BuyPremiumCard?.SetActive(ReferenceEquals(panel, BuyPremiumCard));
        sellAsk?.SetActive(false);
        buyComplete?.SetActive(false);
        noMoney?.SetActive(false);
        ShowStatus("");
        // An offer skips the redraw because ShowPremium draws a card that the player need not own;
        // the position in deckPart and id has no meaning for it.
        if (!ReferenceEquals(panel, BuyPremiumCard))
        {
            // The ribbon belongs to an offer only; an owned card never keeps the last offer's.
            tape?.SetActive(false);
            updateCard();
        }
    }

    public void CloseWindow()
    {
        sellAsk?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>The card on show: the editor's row when an editor opened the window, else the player's first deck.</summary>
    public CardV3? Card()
    {
        if (selectCardWindow is not null)
        {
            // The editor's row may hold moves not yet saved, so this can be a different card from
            // the one ModelCard finds at the same position.
            return selectCardWindow.CardAt(deckPart, id);
        }
        var deck = model.user?.decks is { Count: > 0 } decks ? decks[0] : null;
        var list = deckPart == DeckPart.cards ? deck?.cards : deck?.reserve;
        return list is not null && id >= 0 && id < list.Count ? list[id] : null;
    }

    /// <summary>
    /// A card's type id is its index in the rules' list. Missing rules or an id out of range give
    /// null, which callers treat as a card that cannot be shown or acted on.
    /// </summary>
    static CardType? TypeOf(int typeId) =>
        model.rules.cardTypes is { } types && typeId >= 0 && typeId < types.Count ? types[typeId] : null;

    /// <summary>
    /// The language index kept within 0 to 2; without a user it is 0.
    /// </summary>
    static int Lang => Math.Clamp(model.user?.lang ?? 0, 0, 2);

    /// <summary>
    /// Takes the text for the player's language, or the last one when there are fewer: language 2
    /// with two texts gives t[1]. A null entry falls back to the first text, then to an empty
    /// string.
    /// </summary>
    static string Pick(string[]? texts) => texts is { Length: > 0 } t ? t[Math.Min(Lang, t.Length - 1)] ?? t[0] ?? "" : "";

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Redraws from the card on show.</summary>
    public void updateCard()
    {
        var c = Card();
        var type = c is null ? null : TypeOf(c.id);
        if (c is null || type is null)
        {
            ShowStatus("Карта не найдена");
            return;
        }
        card?.updateCard(type, c.level, c.p);
        if (Name is not null)
        {
            Name.Text = Pick(type.title);
        }
        var premium = c.p == 1;
        premiumNote?.SetActive(premium);
        upgradeButton?.SetActive(!premium && canUpgrade && model.canUpgradeCard(c.id) && c.level < 3);
        // A premium card is passed as level 3 because that case shows neither upgrade button
        // whatever the type, so 0 serves as the type. The block below then sets the level marks
        // from the card's real level.
        showLevel(premium ? 3 : c.level, premium ? 0 : c.id);
        if (premium)
        {
            level2Button?.SetActive(false);
            level3Button?.SetActive(false);
            level2?.SetActive(c.level >= 2);
            level3?.SetActive(c.level >= 3);
        }
        if (level2Cost is not null)
        {
            // The first price is for going from level 1 to 2, the second for 2 to 3; a price
            // missing from the rules shows as 0.
            level2Cost.Text = N(type.upgradeCost.Length > 0 ? type.upgradeCost[0].gold : 0);
        }
        if (level3Cost is not null)
        {
            level3Cost.Text = N(type.upgradeCost.Length > 1 ? type.upgradeCost[1].gold : 0);
        }
        level1Level?.SetValue(1);
        // Level 1 has no ability, so its column has no icon to pass.
        Column(type, 0, level1Damage, level1HP, level1Ability, null);
        Column(type, 1, level2Damage, level2HP, level2Ability, level2AbilityImage);
        Column(type, 2, level3Damage, level3HP, level3Ability, level3AbilityImage);
        // Levels count from 1 and cardDefs from 0, hence the subtraction below. A level past the
        // end uses the last definition: level 5 with three definitions reads cardDefs[2]. The type
        // needs at least one definition, since Math.Clamp rejects a maximum below its minimum.
        var level = Math.Clamp(c.level, 1, type.cardDefs.Length);
        if (sellCost is not null)
        {
            sellCost.SetValue(type.cardDefs[level - 1].sell);
        }
        sellButton?.SetActive(!type.isGeneral());
    }

    /// <summary>
    /// Fills one level's column, where index is the level less one. A level without a definition
    /// leaves its labels untouched.
    /// </summary>
    void Column(CardType type, int index, Label? damage, Label? hp, Label? ability, Image? icon)
    {
        if (index >= type.cardDefs.Length)
        {
            return;
        }
        var def = type.cardDefs[index];
        if (damage is not null)
        {
            damage.Text = type.isGeneral() ? "—" : N(def.attack);
        }
        if (hp is not null)
        {
            hp.Text = N(def.hp);
        }
        // Abilities start at level 2, so the list runs one behind the columns: index 1 reads
        // list[0] and index 2 reads list[1]. Index 0 or a short list gives null, which becomes the
        // "no abilities" text and a hidden icon.
        var a = index == 0 ? null : type.abilities is { } list && index - 1 < list.Length ? list[index - 1] : null;
        if (ability is not null)
        {
            if (a is null)
            {
                ability.Text = HomeScene.Translated("Способности отсутствуют!");
            }
            else
            {
                ability.Text = AbilityText(a);
            }
        }
        if (icon is not null)
        {
            icon.SceneObject.SetActive(a is not null && a.icon >= 1 && a.icon <= abilities.Count);
            if (a is not null && a.icon >= 1 && a.icon <= abilities.Count)
            {
                icon.Sprite = abilities[a.icon - 1];
            }
        }
    }

    /// <summary>An ability's text in the player's language with its first and second value in place.</summary>
    static string AbilityText(Ability a)
    {
        // Missing values become empty strings, so a single value 5 fills the text with "5" and two
        // blanks.
        var values = a.values ?? [];
        return TranslatorScript.Fill(Pick(a.text), values.Length > 0 ? N(values[0]) : "", values.Length > 1 ? N(values[1]) : "", "");
    }

    /// <summary>
    /// Sets the reached marks and offers a button for the next level only: level 1 may show the
    /// level 2 button, level 2 the level 3 button, level 3 none. Any other level leaves marks and
    /// buttons as they were.
    /// </summary>
    public void showLevel(int level, int typeId)
    {
        level2Text?.SetValue(2);
        level3Text?.SetValue(3);
        var u = canUpgrade && model.canUpgradeCard(typeId);
        switch (level)
        {
            case 1:
                Set(false, false, u, false);
                break;
            case 2:
                Set(true, false, false, u);
                break;
            case 3:
                Set(true, true, false, false);
                break;
        }
    }

    void Set(bool mark2, bool mark3, bool button2, bool button3)
    {
        level2?.SetActive(mark2);
        level3?.SetActive(mark3);
        level2Button?.SetActive(button2);
        level3Button?.SetActive(button3);
    }

    // ---- upgrade ----

    public void UpgradeLevel()
    {
        if (!_busy)
        {
            StartRoutine(Upgrade());
        }
    }

    /// <summary>
    /// Checks the card on screen, saves the editor's arrangement if it differs, then asks the model
    /// to upgrade the card at that position. The model's refusal text and the card's level
    /// afterwards decide what is shown.
    /// </summary>
    IEnumerator Upgrade()
    {
        var c = Card();
        var type = c is null ? null : TypeOf(c.id);
        if (c is null || type is null || c.p == 1 || !model.canUpgradeCard(c.id) || c.level < 1 || c.level >= 3)
        {
            ShowStatus("Эту карту нельзя улучшить");
            yield break;
        }
        // The price of leaving the present level: a level 1 card pays upgradeCost[0].
        var price = type.upgradeCost[c.level - 1].gold;
        if ((model.user?.gold ?? 0) < price)
        {
            ShowStatus("Не хватает золота: улучшение стоит %d", price);
            yield break;
        }
        // Set only after the checks above, so a refusal made here never touches the flag.
        _busy = true;
        ShowStatus("");
        try
        {
            yield return SaveFirst();
            // The end of the save routine does not say whether it worked, so the record is
            // compared with the rows again before anything is sent.
            if (!Saved())
            {
                yield break;
            }
            // Looked up only after the save, when the position means the same card in the record
            // as on screen.
            var target = ModelCard();
            if (target is null)
            {
                ShowStatus("Карта не найдена");
                yield break;
            }
            // The request routine returns no result here, so the old level is kept and a change in
            // the same card object is taken as the confirmation.
            var before = target.level;
            preloader?.SceneObject.SetActive(true);
            yield return model.upgradeCard(deckPart, id, audioSource, upgradeSound);
            preloader?.SceneObject.SetActive(false);
            // Tested before the level, so that a refusal shows its own reason and not the message
            // about the connection.
            if (model.upgradeRefusal.Length > 0)
            {
                ShowStatus(model.upgradeRefusal);
                yield break;
            }
            if (target.level == before)
            {
                // No answer the game could read: the link, not the server's decision.
                ShowStatus("Нет связи с сервером");
                yield break;
            }
            // The editor gets the upgraded card before updateCard runs, because updateCard reads
            // the editor's row when there is one.
            selectCardWindow?.updateCardImage(target);
            homeScene?.updateGold();
            updateCard();
            // Scene 12 asks for the upgrade itself, so only a confirmed one moves the tutorial on.
            if (tutorial?.getScene() == 12)
            {
                tutorial.SwitchToNextTutorialScene();
            }
        }
        finally
        {
            // Runs on each yield break above as well as on success, which is why the preloader is
            // hidden here again.
            _busy = false;
            preloader?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The save that must come before a card action, or an empty routine when the server already holds the rows on screen.</summary>
    IEnumerator SaveFirst() => selectCardWindow is { } editor && !InStep(editor) ? editor.saveDeckProcess() : Nothing();

    /// <summary>
    /// An empty routine that ends at once, so Upgrade and SellCardProcess can yield on SaveFirst
    /// without testing for null.
    /// </summary>
    static IEnumerator Nothing()
    {
        yield break;
    }

    /// <summary>
    /// True when there is no editor or when the record matches its rows. Otherwise it reports that
    /// the action is cancelled, and the caller only has to stop.
    /// </summary>
    bool Saved()
    {
        if (selectCardWindow is { } editor && !InStep(editor))
        {
            ShowStatus("Колода не сохранена, действие отменено");
            return false;
        }
        return true;
    }

    /// <summary>The player's record holds exactly the arrangement the editor shows, so positions mean the same cards.</summary>
    static bool InStep(SelectCardWindow editor) =>
        editor.cards is { } rows && model.user?.decks is { Count: > 0 } decks && Model.toJSON(decks[0]) == Model.toJSON(rows.ToDeck());

    /// <summary>The card at the window's position in the player's record (the list the requests change).</summary>
    static CardV3? ModelCardAt(DeckPart part, int index)
    {
        // Requests work on the first deck only. No user, no deck or a position outside the row
        // gives null.
        var deck = model.user?.decks is { Count: > 0 } decks ? decks[0] : null;
        var list = part == DeckPart.cards ? deck?.cards : deck?.reserve;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    CardV3? ModelCard() => ModelCardAt(deckPart, id);

    // ---- sale ----

    /// <summary>The sale button: the question with the price first.</summary>
    public void SellCard()
    {
        var c = Card();
        var type = c is null ? null : TypeOf(c.id);
        if (c is null || type is null || _busy)
        {
            return;
        }
        // The price follows the card's level, as in updateCard: a level 2 card asks with
        // cardDefs[1].sell.
        sellAskText?.SetValue(type.cardDefs[Math.Clamp(c.level, 1, type.cardDefs.Length) - 1].sell);
        sellAskPremium?.SetActive(c.p == 1);
        sellAsk?.SetActive(true);
        sellAsk?.Transform.SetAsLastSibling();
    }

    public void ConfirmSell()
    {
        // The question is hidden before the busy test, so it goes away even when no sale can
        // start.
        sellAsk?.SetActive(false);
        if (!_busy)
        {
            StartRoutine(SellCardProcess());
        }
    }

    public void CancelSell() => sellAsk?.SetActive(false);

    /// <summary>
    /// Saves first like Upgrade, then sells by position. Success ends with the window closed, while
    /// a failure leaves it open with the reason in the status line.
    /// </summary>
    IEnumerator SellCardProcess()
    {
        _busy = true;
        ShowStatus("");
        try
        {
            yield return SaveFirst();
            if (!Saved() || ModelCard() is null)
            {
                yield break;
            }
            preloader?.SceneObject.SetActive(true);
            // Emptied before the request so that the result can be read three ways afterwards:
            // still null means no answer came, -1 means the server refused, and anything else is a
            // sale.
            model.sellResult = null;
            yield return model.sell(0, deckPart, id);
            preloader?.SceneObject.SetActive(false);
            if (model.sellResult is not { result: not -1 } sold)
            {
                ShowStatus(model.sellResult is null ? "Нет связи с сервером" : "Сервер отказал в продаже");
                yield break;
            }
            services.PlaySound(audioSource, sellSound);
            // After a sale the old position can no longer be relied on to name this card, so the
            // editor reloads its rows and this window closes before the result is shown.
            selectCardWindow?.Reload();
            homeScene?.updateGold();
            CloseWindow();
            sellResult?.ShowResult(sold.goldDelta);
            // Moves on only while the overlay is showing and at the scene that lifts the sale
            // button, so a sale at another time leaves the tutorial alone.
            if (tutorial is TutorialScript { Showing: true } && tutorial.getScene() == 17)
            {
                tutorial.SwitchToNextTutorialScene();
            }
        }
        finally
        {
            _busy = false;
            preloader?.SceneObject.SetActive(false);
        }
    }

    static ModelServices services => model.services;

    // ---- premium offers ----

    /// <summary>Shop entries 0 to 4 are the premium cards 1 to 5 at level 3; 5 and 6 the general's second and third level.</summary>
    public void ShowFromShop(int index)
    {
        // The general is the first card of the first deck; its type decides which card the two
        // leader offers draw. Without a deck it falls back to type 0.
        var general = model.user?.decks is { Count: > 0 } decks && decks[0].cards.Count > 0 ? decks[0].cards[0].id : 0;
        switch (index)
        {
            case >= 0 and <= 4:
                // Goods and card types run in step: index 3 offers GOOD_CARD1 + 3 and draws card
                // type 4.
                ShowPremium(Model.GOOD_CARD1 + index, index + 1, true);
                break;
            case 5:
                // The player's own general, not the first nation's.
                ShowPremium(Model.GOOD_LEADER2, general, true);
                break;
            case 6:
                ShowPremium(Model.GOOD_LEADER3, general, true);
                break;
        }
    }

    /// <summary>
    /// Draws an offer from the rules alone. The goodID and cardID parameters hide the fields of the
    /// same name, which change only at the end; an unknown card type returns before anything on
    /// screen changes.
    /// </summary>
    public void ShowPremium(int goodID, int cardID, bool canBuy)
    {
        var type = TypeOf(cardID);
        if (type is null)
        {
            return;
        }
        // An offer does not belong to an editor's row, so the link is dropped before the panel is
        // shown.
        selectCardWindow = null;
        ShowPanel(BuyPremiumCard);
        // Shown for every offer at first, then taken off by the two leader cases, whose card is
        // drawn as an ordinary one at level 2 or 3.
        tape?.SetActive(true);
        switch (goodID)
        {
            case >= Model.GOOD_CARD1 and <= Model.GOOD_CARD5:
                card?.updateCard(type, 3, 1);
                break;
            case Model.GOOD_LEADER2:
                card?.updateCard(type, 2, 0);
                tape?.SetActive(false);
                break;
            case Model.GOOD_LEADER3:
                card?.updateCard(type, 3, 0);
                tape?.SetActive(false);
                break;
        }
        // The same shift as in Column: the level 2 leader offer shows the first ability and the
        // others, drawn at level 3, show the second. A list too short gives null.
        var a = type.abilities is { } list ? (goodID == Model.GOOD_LEADER2 ? list.ElementAtOrDefault(0) : list.ElementAtOrDefault(1)) : null;
        if (premiumAbility is not null)
        {
            premiumAbility.Text = a is null ? HomeScene.Translated("Способности отсутствуют!") : AbilityText(a);
        }
        if (premiumAbilityImage is not null)
        {
            var has = a is not null && a.icon >= 1 && a.icon <= abilities.Count;
            premiumAbilityImage.SceneObject.SetActive(has);
            if (has)
            {
                premiumAbilityImage.Sprite = abilities[a!.icon - 1];
            }
        }
        premiumBuyButton?.SceneObject.SetActive(canBuy);
        if (premiumCost is not null)
        {
            premiumCost.Text = N(Cost(goodID));
        }
        if (premiumDescription is not null && model.rules.commonParams is { } common)
        {
            premiumDescription.value = common.premiumCardBonusFarm;
            premiumDescription.value2 = common.premiumCardBonusExp;
            premiumDescription.UpdateText();
        }
        // The farm and experience bonuses apply to the text of the premium cards only, so leader
        // offers hide it.
        premiumDescription?.SceneObject.SetActive(goodID is >= Model.GOOD_CARD1 and <= Model.GOOD_CARD5);
        if (premiumName is not null)
        {
            premiumName.Text = Pick(type.title);
        }
        // Kept for the buy button, which takes both the price and the request from goodID.
        this.goodID = goodID;
        this.cardID = cardID;
    }

    /// <summary>
    /// A good's id is its index in the rules' list; an id out of range or an empty entry costs 0.
    /// </summary>
    static int Cost(int goodID) => model.rules.goods is { } goods && goodID >= 0 && goodID < goods.Count && goods[goodID] is { } g ? g.cost : 0;

    public void BuyPremiumCardClick()
    {
        if (_busy)
        {
            return;
        }
        buyComplete?.SetActive(false);
        noMoney?.SetActive(false);
        ShowStatus("");
        // Too little gold is answered here with the noMoney notice, and no request is sent.
        if ((model.user?.gold ?? 0) < Cost(goodID))
        {
            noMoney?.SetActive(true);
            return;
        }
        StartRoutine(BuyPremiumCardProcess());
    }

    IEnumerator BuyPremiumCardProcess()
    {
        if (goodID < 3)
        {
            yield break;
        }
        var general = ModelCardAt(DeckPart.cards, 0);
        // A leader level already reached is not bought again: a level 2 general is stopped for
        // GOOD_LEADER2 but may still take GOOD_LEADER3. If no general is found, the comparisons
        // with null are false and the request goes on.
        if ((goodID == Model.GOOD_LEADER2 && general?.level > 1) || (goodID == Model.GOOD_LEADER3 && general?.level > 2))
        {
            ShowStatus("Генерал уже достиг этого уровня");
            yield break;
        }
        _busy = true;
        preloader?.SceneObject.SetActive(true);
        try
        {
            yield return model.buy(goodID, "", "");
        }
        finally
        {
            _busy = false;
            preloader?.SceneObject.SetActive(false);
        }
        // Read after the flag and the preloader are cleared. As with a sale, null is reported as
        // no connection and -1 as the server's refusal.
        if (model.buyResult is { result: not -1 })
        {
            buyComplete?.SetActive(true);
            services.PlaySound(audioSource, upgradeSound);
            homeScene?.updateGold();
        }
        else
        {
            ShowStatus(model.buyResult is null ? "Нет связи с сервером" : "Сервер отказал в покупке");
        }
    }

    /// <summary>
    /// An empty text hides the line. The value stands in for %d, so a price of 50 appears inside
    /// the gold message; it is set before the text so that the text is built with the new number.
    /// </summary>
    void ShowStatus(string text, int value = 0)
    {
        if (status is null)
        {
            return;
        }
        status.SceneObject.SetActive(text.Length > 0);
        if (text.Length > 0)
        {
            var t = Ui.Translator(status);
            t.value = value;
            t.SetText(text);
        }
    }
}
