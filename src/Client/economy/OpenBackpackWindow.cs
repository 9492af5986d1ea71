/*
 * Drives a tap-by-tap reveal of a backpack's prizes. An entry method sets the situation and shows
 * a closed picture; Click then sends the tap to ClickClosed while the picture is closed, or steps
 * through the cards with ShowCard once it is open. When ShowCard reports no more cards, the
 * situation decides whether to close, start over or go on to the starter pack's second part. The
 * prizes travel through the shared model.backpackResult, so it must be set before the cards are
 * stepped through. While a request to the model runs, blocked makes Click ignore taps.
 */
using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The backpack window with fixed prize counters: the gold of a coupon, the starter pack in its two parts
/// (the main part, then the addition) and the tutorial's pack. The same taps as the prize-cloud window:
/// a closed backpack, then the open one with its prizes, then the cards one per tap, each also turned face
/// up in the row of small cards below.
/// </summary>
public sealed class OpenBackpackWindow : SceneComponent, IScreenWindow
{
    /// <summary>
    /// Aliases of the controller's numbers, so both classes agree on them. The code subtracts
    /// SITUATION_BUY_BACKPACK_1 from a purchase situation to get a picture size, which needs the
    /// three purchase values to stay consecutive.
    /// </summary>
    public const int SITUATION_OPENBACKPACK = BackPuckController.SITUATION_OPENBACKPACK;
    public const int SITUATION_COUPON = BackPuckController.SITUATION_COUPON;
    public const int SITUATION_BUY_BACKPACK_1 = BackPuckController.SITUATION_BUY_BACKPACK_1;
    public const int SITUATION_BUY_BACKPACK_2 = BackPuckController.SITUATION_BUY_BACKPACK_2;
    public const int SITUATION_BUY_BACKPACK_3 = BackPuckController.SITUATION_BUY_BACKPACK_3;
    public const int SITUATION_STARTER_PACK = BackPuckController.SITUATION_STARTER_PACK;
    public const int SITUATION_STARTER_PACK_ADD = BackPuckController.SITUATION_STARTER_PACK_ADD;
    public const int SITUATION_TUTORIAL_PACK = BackPuckController.SITUATION_TUTORIAL_PACK;

    public List<Label> Count = [];
    public List<Label> Gold = [];
    public List<Label> Exp = [];
    public SceneObject? ClosedBackpack;
    public SceneObject? ClosedBackpack2;
    public SceneObject? ClosedBackpack3;
    public SceneObject? OpenedBackpack;
    public SceneObject? OpenedBackpack2;
    public SceneObject? OpenedBackpack3;
    public SceneObject? ExpGO;
    public SceneObject? GoldGO;
    public SceneObject? VipGO;
    public Label? ExpDelta;
    public Label? GoldDelta;
    public Label? VipDelta;
    public CreatureCardViewUI? cardView;
    public NewLevelWindow? newLevelWindow;
    public UiLoadingDots? preloader;
    public SceneObject? CloseButton;
    public ITutorial? tutorial;
    public Image? bg;
    /// <summary>
    /// Index 0 is the background for purchased, starter and tutorial packs, index 1 the one
    /// ShowDefaultState sets.
    /// </summary>
    public Sprite?[] sprites = new Sprite?[2];
    /// <summary>
    /// True while OpenOwn or FetchTutorialPack waits for its answer; Click does nothing meanwhile.
    /// </summary>
    public bool blocked;
    /// <summary>
    /// Index of the card on show in model.backpackResult.cards; -1 means none yet, so the first
    /// ShowCard moves it to 0.
    /// </summary>
    public int currentCard = -1;
    public int situation;
    /// <summary>
    /// Held from showCouponClosed until the tap that opens the backpack, when ClickClosed passes it
    /// to showCouponResult.
    /// </summary>
    public CouponResult? couponResult;

    /// <summary>The pack's cards, small, face up once shown.</summary>
    public List<CardMiniView> miniCards = [];
    /// <summary>What a tap does now.</summary>
    public Label? hint;
    public AudioSource? sound;
    public AudioClip? openClip;
    public AudioClip? cardClip;

    static GameModel.Model model => GameManager.Instance.model;

    /// <summary>
    /// The position in this array is the picture size, 0 to 2, and must match the order in Opened.
    /// </summary>
    SceneObject?[] Closed => [ClosedBackpack, ClosedBackpack2, ClosedBackpack3];

    SceneObject?[] Opened => [OpenedBackpack, OpenedBackpack2, OpenedBackpack3];

    /// <summary>True when one of the three open pictures is shown.</summary>
    public bool IsOpened => Opened.Any(o => o is not null && o.ActiveSelf);

    /// <summary>The picture on show: 0 small, 1 middle, 2 big; -1 for none.</summary>
    public int ShownSize
    {
        get
        {
            // Both states of a size are checked, so the answer is the same before and after
            // opening.
            for (int i = 0; i < 3; i++)
            {
                if ((Closed[i]?.ActiveSelf ?? false) || (Opened[i]?.ActiveSelf ?? false))
                    return i;
            }
            return -1;
        }
    }

    protected override void Start()
    {
        // A fetch may have begun before Start runs; blocked is then true and the dots must stay
        // visible.
        if (preloader && !blocked)
            preloader!.SceneObject.SetActive(false);
    }

    public void OpenWindow()
    {
        // A missing user counts as zero backpacks, and the window then stays as it was.
        if ((model.user?.backpacks ?? 0) <= 0)
            return;
        situation = SITUATION_OPENBACKPACK;
        Show();
        ShowDefaultState();
    }

    public void BuyBackpack(int level)
    {
        // Levels other than 3 and 2 fall to the first purchase situation, the small picture.
        situation = level switch
        {
            BackPuckController.BACKBACK_LEVEL_3 => SITUATION_BUY_BACKPACK_3,
            BackPuckController.BACKBACK_LEVEL_2 => SITUATION_BUY_BACKPACK_2,
            _ => SITUATION_BUY_BACKPACK_1,
        };
        Show();
        ShowDefaultState();
        // Must follow ShowDefaultState, which picks picture 0, shows the close button and sets
        // background 1; these three lines override that. For SITUATION_BUY_BACKPACK_3 the
        // difference is 2, the big picture.
        Picture(situation - SITUATION_BUY_BACKPACK_1, false);
        SetActive(CloseButton, false);
        Background(0);
    }

    /// <summary>The starter pack's main part, once the server has confirmed its purchase.</summary>
    public void StarterPack()
    {
        // A missing result, a result of -1 or a missing main part leaves the window untouched,
        // before the situation changes.
        if (model.starterPackResult is not { result: not -1, mainContent: not null } pack)
            return;
        situation = SITUATION_STARTER_PACK;
        Show();
        ShowDefaultState();
        Picture(2, false);
        SetActive(CloseButton, false);
        Background(0);
        // Both the opening tap and ShowCard read the pack from here, so the main part has to be
        // put in place before the player taps.
        model.backpackResult = pack.mainContent;
        Hint("Нажмите на рюкзак, чтобы открыть");
    }

    public void OpenStarterPackAdditional()
    {
        // Reached from Click after the main part's last card. The window is already on screen, so
        // Show is not called, and ShowDefaultState resets the card index for the new part.
        situation = SITUATION_STARTER_PACK_ADD;
        ShowDefaultState();
        Picture(2, false);
        SetActive(CloseButton, false);
        Background(0);
        // Null when there is no addition; the next tap then closes the window through ShowOrClose.
        model.backpackResult = model.starterPackResult?.additionContent;
        Hint("Нажмите, чтобы открыть вторую часть набора");
    }

    /// <summary>The tutorial's pack. Its content is asked for first when the game has none yet.</summary>
    public void OpenTutorialBackpack()
    {
        situation = SITUATION_TUTORIAL_PACK;
        Show();
        ShowDefaultState();
        Picture(2, false);
        SetActive(CloseButton, false);
        Background(0);
        // With content at hand the pack can be tapped at once; otherwise the routine blocks taps
        // until the model has it.
        if (model.starterPackContent is null)
            StartRoutine(FetchTutorialPack());
        else
            model.backpackResult = model.starterPackContent;
    }

    IEnumerator FetchTutorialPack()
    {
        // Without the block, a tap during the wait would find no content, close the window and
        // move the tutorial on too early.
        blocked = true;
        SetActive(preloader?.SceneObject, true);
        yield return model.getStarterPackContent();
        SetActive(preloader?.SceneObject, false);
        blocked = false;
        // Copied after the wait, since ShowCard reads backpackResult while the opening tap reads
        // starterPackContent. If the content is still null, the next tap closes the window.
        model.backpackResult = model.starterPackContent;
        DrawCounts();
    }

    public void showCouponClosed(CouponResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        situation = SITUATION_COUPON;
        couponResult = result;
        Show();
        // Releases a block left by an earlier request, so the coupon's backpack answers taps.
        blocked = false;
        ShowDefaultState();
        Picture(2, false);
        DrawCounts();
    }

    public void showCouponResult(CouponResult? result)
    {
        situation = SITUATION_COUPON;
        Show();
        blocked = false;
        // An open picture makes IsOpened true, so the next Click reaches the coupon case and
        // closes the window.
        Picture(2, true);
        DrawCounts();
        HideCounters();
        // A null result or a gold change of zero or less still shows the open backpack, but with
        // no counter.
        if (result is { goldDelta: > 0 })
            Counter(GoldGO, GoldDelta, result.goldDelta);
        HideCard();
        SetMinis(null);
        Play(openClip);
        Hint("Нажмите, чтобы закрыть");
    }

    /// <summary>A tap on the backpack or the card: the next step.</summary>
    public void Click()
    {
        if (blocked)
            return;
        // The picture on show tells the two phases apart, so there is no separate flag to keep in
        // step with it.
        if (!IsOpened)
        {
            ClickClosed();
            return;
        }
        switch (situation)
        {
            case SITUATION_OPENBACKPACK:
                // ShowCard also advances the reveal, so call it once per tap. When the cards run
                // out, the window closes if no backpacks are left, or returns to the closed
                // picture for the next one.
                if (!ShowCard())
                {
                    if ((model.user?.backpacks ?? 0) <= 0)
                        CloseWindow();
                    else
                        ShowDefaultState();
                }
                break;
            case SITUATION_COUPON:
                CloseWindow();
                break;
            case SITUATION_BUY_BACKPACK_1 or SITUATION_BUY_BACKPACK_2 or SITUATION_BUY_BACKPACK_3 or SITUATION_STARTER_PACK_ADD:
                if (!ShowCard())
                    CloseWindow();
                break;
            case SITUATION_STARTER_PACK:
                // The situation changes to the addition here, so running out of cards a second
                // time closes the window instead of looping.
                if (!ShowCard())
                    OpenStarterPackAdditional();
                break;
            case SITUATION_TUTORIAL_PACK:
                // After the last card the tutorial goes on; the window never holds the player.
                if (!ShowCard())
                    CloseWindow();
                break;
        }
    }

    void ClickClosed()
    {
        switch (situation)
        {
            case SITUATION_OPENBACKPACK:
                // The count is checked again because it may have dropped since the window opened;
                // at zero the tap does nothing.
                if ((model.user?.backpacks ?? 0) > 0)
                    StartRoutine(OpenOwn());
                break;
            case SITUATION_COUPON:
                showCouponResult(couponResult);
                break;
            case SITUATION_BUY_BACKPACK_1 or SITUATION_BUY_BACKPACK_2 or SITUATION_BUY_BACKPACK_3:
                // The content is expected in model.backpackResult by now; if it is missing, the
                // tap closes the window.
                ShowOrClose(model.backpackResult, situation - SITUATION_BUY_BACKPACK_1);
                break;
            case SITUATION_STARTER_PACK or SITUATION_STARTER_PACK_ADD:
                ShowOrClose(model.backpackResult, 2);
                break;
            case SITUATION_TUTORIAL_PACK:
                ShowOrClose(model.starterPackContent, 2);
                break;
        }
    }

    /// <summary>A pack with no content (a refusal, or a part the server did not send) closes instead of holding the player.</summary>
    void ShowOrClose(BackpackResult? result, int size)
    {
        if (result is null || result.result == -1)
        {
            CloseWindow();
            return;
        }
        // ShowBackpackContent opens picture 0 itself, so the right size has to be set after it,
        // not before.
        ShowBackpackContent(result);
        Picture(size, true);
    }

    IEnumerator OpenOwn()
    {
        // Set before the request, so a second tap cannot start another opening while this one is
        // pending.
        blocked = true;
        SetActive(preloader?.SceneObject, true);
        Hint("");
        yield return model.openBackpack();
        // A missing result or a result of -1 brings back the closed backpack, ready for another
        // try.
        if (model.backpackResult is { result: not -1 } result)
            ShowBackpackContent(result);
        else
            ShowDefaultState();
        blocked = false;
        SetActive(preloader?.SceneObject, false);
    }

    public void GetReward() => ShowDefaultState();

    public void ShowDefaultState()
    {
        // Resets the visuals and, through HideCard, the card index. It leaves situation, blocked
        // and model.backpackResult alone; callers wanting another picture, background or no close
        // button set them afterwards.
        Picture(0, false);
        HideCounters();
        HideCard();
        SetMinis(null);
        SetActive(CloseButton, true);
        Background(1);
        DrawCounts();
        Hint("Нажмите на рюкзак, чтобы открыть");
    }

    /// <summary>The prizes of the result on the fixed counters, the row of its cards face down, and its level-ups. The result is only read.</summary>
    public void ShowBackpackContent(BackpackResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Picture(0, true);
        DrawCounts();
        HideCounters();
        // Only gains above zero get a counter; the others stay hidden from the HideCounters call
        // above.
        if (result.deltaExp > 0)
            Counter(ExpGO, ExpDelta, result.deltaExp);
        if (result.deltaGold > 0)
            Counter(GoldGO, GoldDelta, result.deltaGold);
        if (result.deltaPremium > 0)
            Counter(VipGO, VipDelta, result.deltaPremium);
        HideCard();
        SetMinis(result.cards);
        Play(openClip);
        Hint(result.cards is { Count: > 0 } ? "Нажмите, чтобы увидеть карты" : "Нажмите, чтобы продолжить");
        ShowLevelUps();
    }

    public bool ShowCard()
    {
        // Advances first, then checks. With three cards, three taps show indexes 0, 1 and 2 and
        // return true; the fourth reaches 3 and returns false. A null list returns false on the
        // first tap.
        currentCard++;
        var cards = model.backpackResult?.cards;
        if (cards is null || currentCard >= cards.Count)
            return false;
        HideCounters();
        var card = cards[currentCard];
        var types = model.rules?.cardTypes;
        // A card whose id lies outside the rules' list is not drawn large, yet it still counts as
        // a step, so the reveal cannot get stuck on it.
        if (cardView && types is not null && card.id >= 0 && card.id < types.Count)
        {
            cardView!.SceneObject.SetActive(true);
            cardView.updateCard(types[card.id], card.level, card.p);
            CardFlip.Flip(cardView.Transform, () => { });
        }
        // Cards beyond the row's slots appear in the large view alone.
        if (currentCard < miniCards.Count)
            miniCards[currentCard].Show(card, model.rules);
        Play(cardClip);
        Hint(currentCard < cards.Count - 1 ? "Нажмите, чтобы увидеть следующую карту" : "Нажмите, чтобы продолжить");
        return true;
    }

    void ShowLevelUps()
    {
        var levels = model.upLevelReward;
        if (levels is not { Count: > 0 })
            return;
        // Looked up on first need, inactive objects included, and then kept.
        newLevelWindow ??= FindObjectOfType<NewLevelViewer>(includeInactive: true)?.newLevelWindow;
        // Returning here leaves the level-ups in the model, so a later pack can still show them.
        if (!newLevelWindow)
            return;
        NewLevelViewer.ShowStacked(newLevelWindow!, levels);
        // Emptied once shown, or the next opened pack would announce the same levels again.
        model.upLevelReward = [];
    }

    /// <summary>Closes the window; the tutorial's pack also moves the tutorial on, however it was left.</summary>
    public void CloseWindow()
    {
        blocked = false;
        SetActive(preloader?.SceneObject, false);
        // Read before hiding, since ActiveSelf is false afterwards. It also keeps a second close
        // call from moving the tutorial on twice.
        var wasShown = SceneObject.ActiveSelf;
        SceneObject.SetActive(false);
        FindObjectOfType<HomeScene>()?.updateText();
        if (wasShown && situation == SITUATION_TUTORIAL_PACK)
            tutorial?.SwitchToNextTutorialScene();
    }

    void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    /// <summary>Shows the one picture of that size, open or closed.</summary>
    void Picture(int size, bool open)
    {
        // Sets all six pictures, so at most one stays visible. Size 2 with open true leaves just
        // OpenedBackpack3 on; a size outside 0 to 2 would hide them all.
        var closed = Closed;
        var opened = Opened;
        for (int i = 0; i < 3; i++)
        {
            SetActive(closed[i], !open && i == size);
            SetActive(opened[i], open && i == size);
        }
    }

    void DrawCounts()
    {
        // Without a user the labels keep their last text.
        if (model.user is not { } user)
            return;
        // Every size the player owns: the starter pack's big backpacks count as well.
        Fill(Count, BackPuckController.OwnedBackpacks(user));
        Fill(Gold, user.gold);
        Fill(Exp, user.exp);
    }

    static void Fill(List<Label> labels, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels)
            label.Text = text;
    }

    static void Counter(SceneObject? counter, Label? number, int value)
    {
        // Turns the counter on and writes a signed gain: 250 becomes "+250".
        SetActive(counter, true);
        if (number)
            number!.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    void HideCounters()
    {
        SetActive(ExpGO, false);
        SetActive(GoldGO, false);
        SetActive(VipGO, false);
    }

    void HideCard()
    {
        // Back to -1 so that the next ShowCard starts a pack at its first card.
        currentCard = -1;
        SetActive(cardView?.SceneObject, false);
    }

    /// <summary>One small card back per card of the pack; slots beyond it are hidden.</summary>
    void SetMinis(List<CardMini>? cards)
    {
        // With eight slots and three cards, slots 0 to 2 show their backs and 3 to 7 are hidden; a
        // null list hides the whole row.
        for (int i = 0; i < miniCards.Count; i++)
        {
            var shown = cards is not null && i < cards.Count;
            miniCards[i].SceneObject.SetActive(shown);
            if (shown)
                miniCards[i].ShowBack();
        }
    }

    void Background(int index)
    {
        // A missing image, index or sprite keeps the current background.
        if (bg && index < sprites.Length && sprites[index] is { } sprite)
            bg!.Sprite = sprite;
    }

    void Hint(string text)
    {
        if (!hint)
            return;
        hint!.Text = text;
        // Empty text, used by OpenOwn during its wait, just clears the label and skips the
        // translator.
        if (text.Length > 0)
            Ui.Translator(hint).SetText(text);
    }

    void Play(AudioClip? clip)
    {
        if (clip is not null)
            GameManager.Instance.PlaySound(sound, clip);
    }

    static void SetActive(SceneObject? obj, bool on)
    {
        // Parts that were not wired up are skipped, so callers need no checks of their own.
        if (obj)
            obj!.SetActive(on);
    }
}
