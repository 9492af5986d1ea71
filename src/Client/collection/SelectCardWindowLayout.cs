/*
 * Builds the deck editor's scene objects in code and wires them to one SelectCardWindow component,
 * which Build returns. Build makes the window first, then the deck slots, the reserve list, the
 * arrows, the status line and the buttons, and stores on the editor the references it works with
 * later. Deck slots and reserve rows both get their cards from Tile, so they share one size and
 * one drag setup. The notice and the two questions come last, because their buttons call back into
 * the editor. No state is kept here between calls.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The deck editor: the five deck positions (three under lock covers by level) over the reserve row, the arrows, save and cancel, and their questions.</summary>
public static class SelectCardWindowLayout
{
    public const string WindowName = "SelectCardWindow";
    /// <summary>
    /// Tile scales the card view by this width alone; CardH sizes slots, covers and holders but
    /// does not affect that scale.
    /// </summary>
    public const float CardW = 190;
    public const float CardH = 264;
    public const float Gap = 26;
    /// <summary>
    /// Build reads OpenAt[i - 2] for each position from index 2 on, so raising this to 6 also needs
    /// a fourth entry in OpenAt, or the index runs out of range.
    /// </summary>
    public const int Places = 5;

    /// <summary>Player levels that open positions 3, 4 and 5.</summary>
    static readonly int[] OpenAt = [3, 5, 8];

    /// <summary>
    /// Home and cardsUpgrade may be null and are handed to the editor as they are; only ui is
    /// required.
    /// </summary>
    public static SelectCardWindow Build(Ui ui, HomeScene? home, CardsUpgrade? cardsUpgrade)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1800, 1000), "Колода");
        var editor = window.AddComponent<SelectCardWindow>();
        editor.homeScene = home;
        editor.cardsUpgrade = cardsUpgrade;
        editor.stacked = window.GetComponent<StackedWindow>();
        // The stacked window asks the editor whether it may close, and the modal window's close
        // action runs the same Cancel as the Cancel button, so the ways out share the editor's
        // rules.
        editor.stacked!.CanClose = editor.CanClose;
        window.GetComponent<UiModalWindow>()!.CloseAction = editor.Cancel;

        ui.Label(window, "Карты в бою", Theme.Heading, (-560, 350), (600, 60), TextAlign.Left, "DeckTitle");
        // Five cards and four gaps: 5 * 190 + 4 * 26 = 1054 units wide.
        var row = ui.Row(window, "DeckRow", Gap, (0, 180), (Places * CardW + (Places - 1) * Gap, CardH));
        var slots = new DeckSlot[Places];
        var blockers = new List<BlockerCard>();
        for (int i = 0; i < Places; i++)
        {
            var slotObj = ui.Object(row, $"Slot{i}", (CardW, CardH));
            ui.Image(slotObj, CollectionArt.Slot, (CardW, CardH), name: "Place", raycast: true);
            var slot = slotObj.AddComponent<DeckSlot>();
            slot.editor = editor;
            slot.position = i;
            slot.tile = Tile(ui, slotObj, editor, "Card");
            // Positions 0 and 1 have no cover, and their slot.blocker is left unset. The cover is
            // added after the tile, so it is the later sibling and lies over the card.
            if (i >= 2)
            {
                var cover = ui.Image(slotObj, CollectionArt.Lock, (CardW, CardH), name: "Lock", raycast: true);
                var blocker = cover.SceneObject.AddComponent<BlockerCard>();
                var button = cover.SceneObject.AddComponent<Button>();
                button.TargetGraphic = cover;
                button.Look = Theme.SubtleLook();
                // The cover is a button itself, so a click on a locked position goes to the
                // editor's ShowLock.
                button.OnClick.AddListener(editor.ShowLock);
                blocker.number = ui.Label(cover.SceneObject, "Откроется на %d уровне", Theme.Caption, (0, -80), (CardW - 16, 90), TextAlign.Center, "Opens");
                blocker.number.Wrap = true;
                var t = Ui.Translator(blocker.number);
                // The value for the %d in the label: i = 2 gives level 3, i = 3 gives 5 and i = 4
                // gives 8.
                t.value = OpenAt[i - 2];
                blockers.Add(blocker);
                slot.blocker = blocker;
            }
            slots[i] = slot;
        }
        // The index in mixerPH equals the slot's position, while blockers starts at position 2, so
        // blockers[0] belongs to mixerPH[2].
        editor.mixerPH = slots;
        editor.blockers = [.. blockers];
        editor.totals = ui.Label(window, "Сила колоды: атака %d, здоровье %2d", Theme.Body.With(Theme.GoldLight), (0, 20), (1100, 50), TextAlign.Center, "Totals");

        editor.reserveCount = ui.Label(window, "Резерв: %d", Theme.Heading, (-560, -40), (600, 60), TextAlign.Left, "ReserveTitle");
        // The same 1054 units as the deck row, so the reserve lines up under it and shows five
        // cards at a time.
        var width = Places * CardW + (Places - 1) * Gap;
        var list = ui.List(window, (0, -200), (width, CardH + 10), (CardW, CardH), spacing: (Gap, 0), horizontal: true, name: "Reserve");
        // The two 5s add up to the 10 units by which the list is taller than a card.
        list.Padding = new Padding(0, 5, 0, 5);
        // The list needs the row's scene object, so the factory returns the holder that carries
        // the CardTile, with the editor already set on it.
        list.RowFactory = content => Tile(ui, content.SceneObject, editor, "Card").SceneObject;
        editor.reserveList = list;
        var drop = list.SceneObject.AddComponent<ReserveDrop>();
        drop.editor = editor;
        drop.list = list;
        editor.reserveDrop = drop;
        // The thin vertical thumb means nothing on a row that runs sideways.
        list.Scroll!.VerticalThumb?.SceneObject.SetActive(false);

        // The near arrows call the editor, the far ones only the scroller. With half the width at
        // 527, they sit at 597 and 687 units either side of the centre.
        ui.IconButton(window, CollectionArt.ArrowLeft, (-width / 2 - 70, -200), 84, editor.LeftClick, "LeftButton", tooltip: "Предыдущая карта");
        ui.IconButton(window, CollectionArt.ArrowRight, (width / 2 + 70, -200), 84, editor.RightClick, "RightButton", tooltip: "Следующая карта");
        var scroller = list.SceneObject.AddComponent<CardsScroller>();
        scroller.myScrollRect = list.Scroll;
        var far = ui.IconButton(window, CollectionArt.ArrowFar, (-width / 2 - 160, -200), 64, scroller.ScrollLeft, "FarLeftButton", tooltip: "Прокрутить влево");
        // Both far arrows use one picture, which is turned half round to point left.
        far.Transform.LocalRotation = 180;
        ui.IconButton(window, CollectionArt.ArrowFar, (width / 2 + 160, -200), 64, scroller.ScrollRight, "FarRightButton", tooltip: "Прокрутить вправо");

        var status = ui.Label(window, "", Theme.Body.With(Theme.Ruby), (0, -362), (1400, 50), TextAlign.Center, "Status");
        status.SceneObject.AddComponent<TranslatorScript>();
        status.SceneObject.SetActive(false);
        editor.status = status;
        // The dots share the status line's place, and both start hidden.
        editor.preloader = ui.Dots(window, (0, -362), "Dots");
        editor.preloader.SceneObject.SetActive(false);
        ui.Button(window, "Отмена", (-230, -430), editor.Cancel, ButtonKind.Secondary, (380, Theme.ButtonHeight), name: "CancelButton");
        editor.saveButton = ui.Button(window, "Сохранить", (230, -430), editor.ClickSave, ButtonKind.Primary, (380, Theme.ButtonHeight), name: "SaveButton");
        // Set only now because the save button has to exist first.
        editor.stacked.DefaultButton = editor.saveButton;

        editor.needLevel = NeedLevel(ui, window);
        editor.askWindow = SaveQuestion(ui, editor);
        editor.askCloseWindow = CloseQuestion(ui, editor);
        return editor;
    }

    /// <summary>A card of either row: a card view that is dragged through the canvas's drag layer.</summary>
    static CardTile Tile(Ui ui, SceneObject parent, SelectCardWindow editor, string name)
    {
        var holder = ui.Object(parent, name, (CardW, CardH));
        // A fully transparent image that still takes raycasts gives the tile a pointer surface
        // over its whole card area.
        var hit = holder.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var view = CardTemplateLayout.Build(ui, holder);
        // One factor for both axes keeps the card's proportions; art 380 units wide, for example,
        // would be scaled by 0.5.
        var scale = CardW / CardArt.Width;
        view.Transform.LocalScale = new Vector3(scale, scale, 1);
        var tile = holder.AddComponent<CardTile>();
        tile.view = view;
        tile.editor = editor;
        // Dragging is attached to the holder, so the card view and the badge move with it as
        // children.
        tile.draggable = holder.AddComponent<Draggable>();
        // The centre is at (51, 120), so the badge reaches 4 units past the card's right edge and
        // 8 past its top.
        var badge = ui.Image(holder, CollectionArt.NewBadge, (96, 40), (CardW / 2 - 44, CardH / 2 - 12), name: "New");
        ui.Label(badge.SceneObject, "Новая", Theme.Badge, (8, 1), (80, 36), TextAlign.Center, "Caption");
        badge.SceneObject.SetActive(false);
        tile.newMark = badge.SceneObject;
        return tile;
    }

    static UpdateCardNeedLevel NeedLevel(Ui ui, SceneObject window)
    {
        var panel = ui.Panel(window, "NeedLevel", (900, 120), (0, 20));
        var notice = panel.AddComponent<UpdateCardNeedLevel>();
        var label = ui.Label(panel, "Следующая позиция откроется на %d уровне", Theme.Body, (0, 0), (860, 100), TextAlign.Center, "Text");
        // The notice writes through the translator, since its Show swaps this text for another
        // when no position is left to open. The panel stays inactive until Show, and its Update
        // hides it again after ShowTime seconds.
        notice.text = Ui.Translator(label);
        panel.SetActive(false);
        return notice;
    }

    static SceneObject SaveQuestion(Ui ui, SelectCardWindow editor)
    {
        var ask = ui.Window("SaveQuestion", (900, 440), "Сохранить колоду?");
        ui.Label(ask, "С этой колодой вы пойдёте в следующий бой.", Theme.Body, (0, 30), (800, 80), TextAlign.Center, "Text");
        var yes = ui.Button(ask, "Сохранить", (190, -120), editor.Apply, ButtonKind.Success, (340, Theme.ButtonHeight), name: "YesButton");
        // Refusing only hides the question; the editor is not called, so the deck being edited is
        // left alone.
        ui.Button(ask, "Отмена", (-190, -120), () => ask.SetActive(false), ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "NoButton");
        ask.GetComponent<StackedWindow>()!.DefaultButton = yes;
        return ask;
    }

    static SceneObject CloseQuestion(Ui ui, SelectCardWindow editor)
    {
        var ask = ui.Window("CloseQuestion", (1000, 440), "Сохранить изменения?");
        ui.Label(ask, "Колода изменена, но не сохранена.", Theme.Body, (0, 30), (900, 80), TextAlign.Center, "Text");
        var yes = ui.Button(ask, "Сохранить", (220, -120), editor.Apply, ButtonKind.Success, (380, Theme.ButtonHeight), name: "YesButton");
        // Unlike the refusal in SaveQuestion, this one goes on to the editor's Cancel, with the
        // question already hidden when Cancel runs.
        ui.Button(ask, "Не сохранять", (-220, -120), () =>
        {
            ask.SetActive(false);
            editor.Cancel();
        }, ButtonKind.Secondary, (380, Theme.ButtonHeight), name: "DiscardButton");
        ask.GetComponent<StackedWindow>()!.DefaultButton = yes;
        return ask;
    }
}
