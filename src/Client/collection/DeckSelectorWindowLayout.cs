/*
 * Builds the deck selector together with the deck editor and the card window it leads to, and
 * links them to each other and to the home scene. The card window comes first because the editor's
 * Build takes it, and the editor before the flags because they all open it. Draw order follows
 * sibling order, so the windows are raised again once they all exist. What each flag shows is
 * decided later by DeckSelectorFlag.UpdateData.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The deck selector (three deck flags, open or locked, each with its editor and selector buttons), with the deck editor and the card window it leads to.</summary>
public static class DeckSelectorWindowLayout
{
    public const string WindowName = "DeckSelectorWindow";
    public const int Flags = 3;

    public static DeckSelectorWindow Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var window = ui.Window(WindowName, (1300, 820), "Колоды");
        var selector = window.AddComponent<DeckSelectorWindow>();
        window.GetComponent<UiModalWindow>()!.CloseAction = selector.CloseWindow;

        // The windows it opens lie above it: the editor, and the card window above the editor.
        var cardsUpgrade = CardsUpgradeLayout.Build(ui, home);
        var editor = SelectCardWindowLayout.Build(ui, home, cardsUpgrade);
        // The link back can only be set now that both exist; the editor uses it to close the
        // selector at the end of the tutorial's save.
        editor.deckSelectorWindow = selector;
        home.cardsUpgrade = cardsUpgrade;
        // The card window and its questions are drawn over the editor.
        cardsUpgrade.Transform.SetAsLastSibling();
        // The order counts: each call puts its window on top, so the question ends above the card
        // and the result above both.
        cardsUpgrade.sellAsk?.Transform.SetAsLastSibling();
        cardsUpgrade.sellResultWindow?.Transform.SetAsLastSibling();

        // Three flags of 340 and two gaps of 60 take 1140 of the window's 1300.
        var row = ui.Row(window, "Flags", 60, (0, -20));
        var flags = new DeckSelectorFlag[Flags];
        for (int i = 0; i < Flags; i++)
        {
            var obj = ui.Object(row, $"Deck{i}", (340, 560));
            var flag = obj.AddComponent<DeckSelectorFlag>();
            // Zero-based, as it is compared with the player's deck count and active deck; the
            // caption adds one, so slot 0 reads "Колода 1".
            flag.value = i;
            flag.selectCardWindow = editor;
            flag.Active = ui.Image(obj, CollectionArt.DeckFlag, (220, 300), (0, 100), name: "Active").SceneObject;
            flag.Passive = ui.Image(obj, CollectionArt.DeckFlagLocked, (220, 300), (0, 100), name: "Passive").SceneObject;
            var caption = ui.Label(obj, "Колода %d", Theme.Caption, (0, -80), (320, 50), TextAlign.Center, "Caption");
            Ui.Translator(caption).value = i + 1;
            flag.button = ui.Button(obj, "Изменить", (0, -150), flag.Click, ButtonKind.Primary, (300, 84), name: "EditButton");
            flag.Selector = ui.Button(obj, "Выбрать", (0, -245), flag.ClickSelector, ButtonKind.Secondary, (300, 84), name: "SelectButton").SceneObject;
            flag.SelectorBack = ui.Image(obj, Theme.PanelInner, (320, 100), (0, -245), name: "SelectorBack").SceneObject;
            // Created after the select button, the panel would cover it; as first sibling it lies
            // behind.
            flag.SelectorBack.Transform.SetAsFirstSibling();
            flag.ActiveSelector = ui.Label(obj, "Выбрана", Theme.Caption.With(Theme.Emerald), (0, -245), (300, 84), TextAlign.Center, "Chosen").SceneObject;
            // Shares its place with the edit button: UpdateData shows the button on an open deck
            // and this label on a locked one.
            flag.Blocked = ui.Label(obj, "Недоступна", Theme.BodyMuted, (0, -150), (320, 60), TextAlign.Center, "Blocked").SceneObject;
            flag.preloader = ui.Dots(obj, (0, -310), "Dots");
            flag.preloader.SceneObject.SetActive(false);
            // Same place as the dots; the flag hides this message whenever a new choice starts.
            flag.status = ui.Label(obj, "", Theme.Small.With(Theme.Ruby), (0, -310), (320, 40), TextAlign.Center, "Status");
            flag.status.SceneObject.AddComponent<TranslatorScript>();
            flag.status.SceneObject.SetActive(false);
            flags[i] = flag;
        }
        selector.decks = flags;
        return selector;
    }
}
