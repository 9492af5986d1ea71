using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The deck editor: the deck row of open and locked positions above the reserve row, cards moved between
/// and along them by dragging or a double click, a tap opening the card window, a right click its details.
/// The rows are a working copy of the first deck; the server's copy changes only through a confirmed save,
/// and a card action first saves the arrangement on screen, because the server names cards by position.
/// </summary>
public sealed class SelectCardWindow : SceneComponent, IScreenWindow
{
    public const float DoubleClickTime = 0.35f;

    public float cardScaleFactor = 1;
    public DeckArrangement? cards;
    public DeckSlot[] mixerPH = [];
    public ListView? reserveList;
    public ReserveDrop? reserveDrop;
    public BlockerCard[] blockers = [];
    public int deckSize = 5;
    public CardsUpgrade? cardsUpgrade;
    public Button? saveButton;
    public SceneObject? askWindow;
    public SceneObject? askCloseWindow;
    public DeckSelectorWindow? deckSelectorWindow;
    public UpdateCardNeedLevel? needLevel;
    public UiLoadingDots? preloader;
    public Label? status;
    public Label? totals;
    public Label? reserveCount;
    public StackedWindow? stacked;
    public HomeScene? homeScene;
    public ITutorial? tutorial;

    /// <summary>Index of the reserve card in the row's first visible place.</summary>
    public int delta;

    /// <summary>The deck as the server last confirmed it (JSON); Cancel goes back to it.</summary>
    public string save = "";

    /// <summary>The card last tapped.</summary>
    public CardTile? clickedCard;

    /// <summary>Whether the last save was taken by the server.</summary>
    public bool lastSaveOk;

    /// <summary>Cards the player has not looked at since they came (by reserve position of this opening).</summary>
    public readonly HashSet<CardV3> unseen = new(ReferenceEqualityComparer.Instance);

    CardTile? _pendingClick;
    float _pendingAt;
    bool _busy;
    bool _layoutPending;

    static Model model => GameManager.Instance.model;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The arrangement on screen differs from the server's.</summary>
    public bool Unsaved => cards is not null && DeckArrangement.Of(Model.parseJSON<DeckV2>(save), deckSize) is { } saved && !cards.SameAs(saved);

    public bool Busy => _busy;

    public void OpenWindow()
    {
        delta = 0;
        _busy = false;
        _pendingClick = null;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        HideQuestions();
        ShowStatus("");
        deckSize = model.deckSize();
        var deck = model.user?.decks is { Count: > 0 } decks ? decks[0] : null;
        cards = DeckArrangement.Of(deck, deckSize);
        if (cards is null)
        {
            save = "";
            ShowStatus(model.user is null ? "Нет данных игрока" : "Колода не найдена");
            Redraw();
            return;
        }
        // The deck is kept renumbered from here on: an empty position in the record must not shift the cards.
        save = Model.toJSON(cards.ToDeck());
        Hub.log("GameManager.Instance.model.user.decks[0].cards.Count:" + (deck?.cards.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        MarkNew(deck!);
        for (int i = 0; i < blockers.Length; i++)
        {
            // Cover i lies over position i + 3 (numbered from 1).
            blockers[i].SceneObject.SetActive(deckSize < i + 3);
        }
        reserveList?.JumpTo(0);
        Redraw();
        if (tutorial is not null && model.getTutorialScene() == 6)
        {
            tutorial!.SwitchToNextTutorialScene();
        }
    }

    /// <summary>Reserve cards that came after the player last opened the editor are marked new until seen here.</summary>
    void MarkNew(DeckV2 deck)
    {
        unseen.Clear();
        var key = SeenKey;
        var reserve = cards!.reserve;
        // The first opening of an installation has nothing to compare with: nothing is new then.
        var seen = Preferences.HasKey(key) ? Preferences.GetInt(key) : reserve.Count;
        for (int i = Math.Max(0, seen); i < reserve.Count; i++)
        {
            unseen.Add(reserve[i]);
        }
        Preferences.SetInt(key, deck.reserve.Count(c => c is not null && c.present()));
        Preferences.Save();
    }

    static string SeenKey => "seenReserve" + (model.user?.userID ?? 0).ToString(CultureInfo.InvariantCulture);

    public void CloseWindow()
    {
        HideQuestions();
        _pendingClick = null;
        cardsUpgrade?.CloseWindow();
        SceneObject.SetActive(false);
    }

    void HideQuestions()
    {
        askWindow?.SetActive(false);
        askCloseWindow?.SetActive(false);
    }

    /// <summary>Esc and the close button: with unsaved changes the editor asks first.</summary>
    public bool CanClose()
    {
        if (_busy)
        {
            return false;
        }
        if (!Unsaved)
        {
            return true;
        }
        askCloseWindow?.SetActive(true);
        askCloseWindow?.Transform.SetAsLastSibling();
        return false;
    }

    // ---- the rows ----

    /// <summary>Lays both rows out from the working copy.</summary>
    public void animFix()
    {
        var open = cards ?? new DeckArrangement { deckSize = deckSize };
        foreach (var slot in mixerPH)
        {
            var tile = slot.tile;
            if (tile is null)
            {
                continue;
            }
            var has = slot.position < open.cards.Count;
            tile.SceneObject.SetActive(has);
            if (has)
            {
                Show(tile, DeckPart.cards, slot.position, open.cards[slot.position]);
            }
        }
        if (reserveList is not null)
        {
            reserveList.Bind(open.reserve.Count, BindReserve);
            reserveList.RefreshRows();
        }
        var types = model.rules.cardTypes;
        int attack = 0, hp = 0;
        if (cards is not null && types is not null)
        {
            foreach (var card in cards.cards.Prepend(cards.general))
            {
                if (card.id >= 0 && card.id < types.Count && types[card.id].cardDefs is { } defs && card.level >= 1 && card.level <= defs.Length)
                {
                    attack += types[card.id].isGeneral() ? 0 : defs[card.level - 1].attack;
                    hp += defs[card.level - 1].hp;
                }
            }
        }
        SetValues(totals, attack, hp);
        SetValues(reserveCount, open.reserve.Count, 0);
        if (saveButton is not null)
        {
            saveButton.Interactable = cards is not null && !_busy;
        }
    }

    void Redraw() => animFix();

    static void SetValues(Label? label, int first, int second)
    {
        if (label is null)
        {
            return;
        }
        var t = Ui.Translator(label);
        t.value = first;
        t.value2 = second;
        if (t.idText.Length == 0)
        {
            t.SetText(label.Text);
        }
        t.UpdateText();
    }

    void BindReserve(SceneObject row, int index)
    {
        if (cards is null || row.GetComponent<CardTile>() is not { } tile || index >= cards.reserve.Count)
        {
            return;
        }
        Show(tile, DeckPart.reserve, index, cards.reserve[index]);
    }

    void Show(CardTile tile, DeckPart part, int index, CardV3 card)
    {
        tile.editor = this;
        tile.part = part;
        tile.index = index;
        var types = model.rules.cardTypes;
        if (tile.view is not null && types is not null && card.id >= 0 && card.id < types.Count)
        {
            tile.view.updateCard(types[card.id], card.level, card.p);
        }
        tile.newMark?.SetActive(part == DeckPart.reserve && unseen.Contains(card));
    }

    public void LeftClick() => ScrollTo(delta - 1);

    public void RightClick() => ScrollTo(delta + 1);

    /// <summary>The row shows five cards from <see cref="delta"/>; it never scrolls past the last five.</summary>
    public void ScrollTo(int first)
    {
        var count = cards?.reserve.Count ?? 0;
        delta = Math.Clamp(first, 0, Math.Max(0, count - 5));
        reserveList?.JumpTo(delta);
    }

    protected override void LateUpdate()
    {
        if (_layoutPending)
        {
            _layoutPending = false;
            animFix();
        }
        // The wheel and the three-stop scroller move the row directly: the first place follows the scroll.
        if (reserveList?.Scroll is { } scroll)
        {
            var pitch = reserveList.ItemSize.X + reserveList.Spacing.X;
            delta = pitch > 0 ? (int)MathF.Round(scroll.Offset.X / pitch) : 0;
        }
        if (_pendingClick is { } pending && Time.Now - _pendingAt > DoubleClickTime)
        {
            _pendingClick = null;
            OpenCard(pending, details: false);
        }
    }

    // ---- moves ----

    public void DropOnDeck(CardTile tile, int position)
    {
        if (!CanMove(tile))
        {
            return;
        }
        var moved = tile.part == DeckPart.cards ? cards!.AlongDeck(tile.index, position) : cards!.ReserveToDeck(tile.index, position);
        Moved(moved, position);
    }

    public void DropOnReserve(CardTile tile, int at)
    {
        if (!CanMove(tile))
        {
            return;
        }
        var moved = tile.part == DeckPart.cards ? cards!.DeckToReserve(tile.index, at) : cards!.AlongReserve(tile.index, at);
        Moved(moved, -1);
    }

    bool CanMove(CardTile tile) => cards is not null && !_busy && ReferenceEquals(tile.editor, this) && !(cardsUpgrade?.IsOpen ?? false);

    void Moved(bool moved, int position)
    {
        if (!moved && position >= 0 && !cards!.IsOpen(position))
        {
            ShowLock();
        }
        else
        {
            ShowStatus("");
        }
        if (tutorial is not null && model.getTutorialScene() == 21)
        {
            tutorial!.SwitchToNextTutorialScene();
        }
        // Laid out once the drag has ended: the dragged card goes home first, then the rows show the move.
        _layoutPending = true;
    }

    /// <summary>The notice of the level at which the next position opens.</summary>
    public void ShowLock() => needLevel?.Show();

    /// <summary>A tap opens the card window unless a second tap follows: that one sends the card to the other row.</summary>
    public void click(CardTile tile)
    {
        if (cards is null || _busy)
        {
            return;
        }
        if (ReferenceEquals(_pendingClick, tile) && Time.Now - _pendingAt <= DoubleClickTime)
        {
            _pendingClick = null;
            if (processTutorial())
            {
                return;
            }
            var moved = cards.Send(tile.part, tile.index, delta);
            if (!moved && tile.part == DeckPart.reserve)
            {
                ShowStatus("В колоде нет свободных мест");
            }
            animFix();
            return;
        }
        _pendingClick = tile;
        _pendingAt = Time.Now;
    }

    /// <summary>The card window on its description: the three levels with their attack, health and abilities.</summary>
    public void ShowDetails(CardTile tile)
    {
        if (cards is not null && !_busy)
        {
            _pendingClick = null;
            OpenCard(tile, details: true);
        }
    }

    void OpenCard(CardTile tile, bool details)
    {
        if (processTutorial() || cardsUpgrade is null || cards is null)
        {
            return;
        }
        clickedCard = tile;
        var list = tile.part == DeckPart.cards ? cards.cards : cards.reserve;
        if (tile.index < 0 || tile.index >= list.Count)
        {
            return;
        }
        unseen.Remove(list[tile.index]);
        tile.newMark?.SetActive(false);
        var id = tile.part == DeckPart.cards ? tile.index + 1 : tile.index;
        cardsUpgrade.OpenWindow(tile.part, id, this);
        if (details)
        {
            cardsUpgrade.OpenWinowUpgrade();
        }
    }

    /// <summary>The card the card window shows, from the rows on screen (deck indexes count the general).</summary>
    public CardV3? CardAt(DeckPart part, int id)
    {
        if (cards is null)
        {
            return null;
        }
        if (part == DeckPart.cards)
        {
            return id == 0 ? cards.general : id - 1 < cards.cards.Count && id >= 1 ? cards.cards[id - 1] : null;
        }
        return id >= 0 && id < cards.reserve.Count ? cards.reserve[id] : null;
    }

    /// <summary>The tutorial's hold on a tap; true when it took the tap.</summary>
    public bool processTutorial()
    {
        var scene = model.getTutorialScene();
        if (tutorial is null || scene is < 0 or > 24)
        {
            return false;
        }
        switch (scene)
        {
            case 7 or 8 or 9 or 14 or 15 or 19 or 20 or 22 or 23 or 24:
                tutorial!.SwitchToNextTutorialScene();
                return true;
            case 21:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Lays the editor out for the tutorial's current scene.</summary>
    public void updateTutorialUI() => updateTutorialUI(model.getTutorialScene());

    /// <summary>
    /// The editor as a tutorial scene shows it: what the scene is about is lifted above the tutorial's
    /// dimming, the rest stays dimmed and out of reach. The save button is hidden until the scene that asks for it.
    /// </summary>
    public void updateTutorialUI(int scene)
    {
        Hub.log("Tutorial Scene: " + scene.ToString(CultureInfo.InvariantCulture));
        if (tutorial is not TutorialScript overlay)
        {
            return;
        }
        saveButton?.SceneObject.SetActive(scene is < 7 or > 22);
        var row = mixerPH.Length > 0 ? mixerPH[0].Transform.Parent : null;
        switch (scene)
        {
            case 7 or 19 or 20 or 22:
                // The row lifts with its lock covers, which tell at which level each place opens.
                overlay.Raise(row);
                break;
            case 21:
                // A card is dragged from the reserve into the row: both rows, and the arrows to find the card.
                overlay.Raise(row);
                RaiseReserve(overlay);
                break;
            case 8 or 14 or 15 or 16:
                RaiseReserve(overlay);
                break;
            case 9 or 10:
                overlay.Raise(mixerPH.Length > 0 ? mixerPH[0].Transform : null);
                break;
            case 23:
                overlay.Raise(saveButton?.Transform);
                break;
        }
    }

    void RaiseReserve(TutorialScript overlay)
    {
        overlay.Raise(reserveList?.Transform);
        overlay.Raise(Transform.Find("LeftButton"));
        overlay.Raise(Transform.Find("RightButton"));
    }

    // ---- saving ----

    public void ClickSave()
    {
        if (cards is null || _busy)
        {
            return;
        }
        if (tutorial is not null && model.getTutorialScene() == 23)
        {
            StartRoutine(saveDeckAndClose());
            return;
        }
        askWindow?.SetActive(true);
        askWindow?.Transform.SetAsLastSibling();
    }

    public void Apply()
    {
        askWindow?.SetActive(false);
        askCloseWindow?.SetActive(false);
        if (!_busy)
        {
            StartRoutine(saveDeckAndClose());
        }
    }

    public void SaveData() => Apply();

    /// <summary>Writes the rows into the player's first deck.</summary>
    public void updateDeckModel()
    {
        if (cards is null || model.user is not { decks: { Count: > 0 } decks })
        {
            return;
        }
        decks[0] = cards.ToDeck();
    }

    /// <summary>
    /// Saves the rows and waits for the server. Taken ("OK"): the rows are the server's deck now. Refused:
    /// the editor says so and fetches the player's record again, so what it shows is what the server holds.
    /// </summary>
    public IEnumerator saveDeckProcess()
    {
        lastSaveOk = false;
        if (cards is null)
        {
            yield break;
        }
        _busy = true;
        preloader?.SceneObject.SetActive(true);
        ShowStatus("");
        animFix();
        try
        {
            var json = Model.toJSON(cards.ToDeck());
            var before = model.user?.decks is { Count: > 0 } d ? Model.toJSON(d[0]) : "";
            updateDeckModel();
            yield return model.saveDeck(json);
            if (model.saveDeckResult == "OK")
            {
                save = json;
                lastSaveOk = true;
                yield break;
            }
            // Not taken: the server's deck is not ours; ask for it.
            if (model.user?.decks is { Count: > 0 } decks && Model.parseJSON<DeckV2>(before) is { } old)
            {
                decks[0] = old;
            }
            yield return model.loadUser();
            ReadServerDeck();
            ShowStatus(GameServer.reconnecting ? "Нет связи с сервером" : "Сервер не принял колоду");
        }
        finally
        {
            _busy = false;
            preloader?.SceneObject.SetActive(false);
            if (SceneObject && SceneObject.ActiveSelf)
            {
                animFix();
            }
        }
    }

    /// <summary>The rows and the snapshot from the player's record as it is now.</summary>
    void ReadServerDeck()
    {
        deckSize = model.deckSize();
        var deck = model.user?.decks is { Count: > 0 } decks ? decks[0] : null;
        cards = DeckArrangement.Of(deck, deckSize);
        save = cards is null ? "" : Model.toJSON(cards.ToDeck());
        if (cards is null)
        {
            ShowStatus("Колода не найдена");
        }
    }

    public IEnumerator saveDeckAndClose()
    {
        yield return saveDeckProcess();
        if (!lastSaveOk)
        {
            yield break;
        }
        CloseWindow();
        if (tutorial is not null && model.getTutorialScene() == 23)
        {
            deckSelectorWindow?.CloseWindow();
            tutorial!.SwitchToNextTutorialScene();
        }
    }

    /// <summary>Back to the deck the server holds, then closed.</summary>
    public void Cancel()
    {
        if (_busy)
        {
            return;
        }
        if (Model.parseJSON<DeckV2>(save) is { } saved && model.user is { decks: { Count: > 0 } decks })
        {
            decks[0] = saved;
        }
        CloseWindow();
    }

    // ---- after the card window ----

    /// <summary>After an upgrade the server confirmed: the card shows its new level and the snapshot keeps it.</summary>
    public void updateCardImage(CardV3 cardV3)
    {
        if (cards is null || clickedCard is null)
        {
            return;
        }
        var list = clickedCard.part == DeckPart.cards ? cards.cards : cards.reserve;
        if (clickedCard.index >= 0 && clickedCard.index < list.Count)
        {
            list[clickedCard.index].level = cardV3.level;
        }
        // The upgrade happened on a saved arrangement, so the snapshot is the saved one with the new level.
        if (DeckArrangement.Of(Model.parseJSON<DeckV2>(save), deckSize) is { } saved)
        {
            var savedList = clickedCard.part == DeckPart.cards ? saved.cards : saved.reserve;
            if (clickedCard.index >= 0 && clickedCard.index < savedList.Count)
            {
                savedList[clickedCard.index].level = cardV3.level;
            }
            save = Model.toJSON(saved.ToDeck());
        }
        animFix();
    }

    /// <summary>After a sale the rows are read again from the player's record, which no longer holds the card.</summary>
    public void Reload()
    {
        ReadServerDeck();
        unseen.RemoveWhere(c => cards is null || !cards.reserve.Contains(c));
        ScrollTo(delta);
        animFix();
    }

    public void ShowStatus(string text)
    {
        if (status is null)
        {
            return;
        }
        status.SceneObject.SetActive(text.Length > 0);
        if (text.Length > 0)
        {
            Ui.Translator(status).SetText(text);
        }
    }
}
