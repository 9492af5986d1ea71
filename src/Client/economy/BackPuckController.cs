using System.Collections;
using System.Globalization;
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The backpack window: a closed backpack waiting for a tap, then the open backpack with its prizes in
/// clouds, then the cards won one per tap, and a summary of the whole haul. It serves the player's own
/// backpacks (of every size they own), bought backpacks and the starter pack.
/// </summary>
public sealed class BackPuckController : SceneComponent, IScreenWindow
{
    public const int SITUATION_OPENBACKPACK = 0;
    public const int SITUATION_COUPON = 1;
    public const int SITUATION_BUY_BACKPACK_1 = 2;
    public const int SITUATION_BUY_BACKPACK_2 = 3;
    public const int SITUATION_BUY_BACKPACK_3 = 4;
    public const int SITUATION_STARTER_PACK = 5;
    public const int SITUATION_STARTER_PACK_ADD = 6;
    public const int SITUATION_TUTORIAL_PACK = 7;

    public const int BACKBACK_LEVEL_1 = 1;
    public const int BACKBACK_LEVEL_2 = 2;
    public const int BACKBACK_LEVEL_3 = 3;

    /// <summary>Seconds of the shake while the server opens the backpack, and of the burst when it opens.</summary>
    const float BurstSeconds = 0.35f;

    static readonly Color[] LevelGlow = [Theme.TextLight, Theme.Sky, Theme.GoldLight];
    static readonly Color PremiumGlow = Theme.Hex(0xC77DFF);

    public List<Label> Count = [];
    public List<Label> Gold = [];
    public List<Label> Exp = [];
    public PrizeCloud? upCloud;
    public PrizeCloud? leftCloud;
    public PrizeCloud? rightCloud;
    public Backpack? _backpack;
    public CreatureCardViewUI? cardView;
    public NewLevelWindow? newLevelWindow;
    public UiLoadingDots? preloader;
    public SceneObject? CloseButton;
    public ITutorial? tutorial;
    public Image? bg;
    public Sprite?[] sprites = new Sprite?[2];
    public bool blocked;
    public int currentCard = -1;
    public int situation;
    public CouponResult? couponResult;

    /// <summary>The light behind the card on show, in the colour of its level.</summary>
    public Image? cardGlow;
    /// <summary>Turns the cards not yet seen at once and goes to the summary.</summary>
    public SceneObject? openAllButton;
    /// <summary>The haul of the backpack: its prizes and every card won.</summary>
    public SceneObject? summary;
    public Label? summaryPrizes;
    public List<CreatureCardViewUI> summaryCards = [];
    /// <summary>The line under the backpack: what a tap does now.</summary>
    public Label? hint;
    public AudioSource? sound;
    public AudioClip? openClip;
    public AudioClip? cardClip;
    public AudioClip? prizeClip;

    /// <summary>Which size of the player's own backpacks the closed one is (shop levels 1 to 3).</summary>
    public int ownLevel = BACKBACK_LEVEL_1;

    float _shake;
    float _burst;
    bool _summaryShown;

    static GameModel.Model model => GameManager.Instance.model;

    protected override void Start()
    {
        if (preloader)
            preloader!.SceneObject.SetActive(false);
    }

    /// <summary>Backpacks of the player's own, of every size.</summary>
    public static int OwnedBackpacks(User? user) => user is null ? 0 : user.backpacks + user.backpacks2 + user.backpacks3;

    /// <summary>The size opened next: small ones first, as the free and earned ones are; then middle, then big.</summary>
    public static int NextOwnLevel(User? user) =>
        user is null || user.backpacks > 0 ? BACKBACK_LEVEL_1 : user.backpacks2 > 0 ? BACKBACK_LEVEL_2 : user.backpacks3 > 0 ? BACKBACK_LEVEL_3 : BACKBACK_LEVEL_1;

    static Backpack.BackpuckType SizeOf(int level) => level switch
    {
        BACKBACK_LEVEL_3 => Backpack.BackpuckType.Big,
        BACKBACK_LEVEL_2 => Backpack.BackpuckType.Middle,
        _ => Backpack.BackpuckType.Small,
    };

    public void OpenWindow()
    {
        if (OwnedBackpacks(model.user) <= 0)
            return;
        situation = SITUATION_OPENBACKPACK;
        Show();
        ShowDefaultState();
    }

    public void BuyBackpack(int level)
    {
        situation = level switch
        {
            BACKBACK_LEVEL_3 => SITUATION_BUY_BACKPACK_3,
            BACKBACK_LEVEL_2 => SITUATION_BUY_BACKPACK_2,
            _ => SITUATION_BUY_BACKPACK_1,
        };
        Show();
        ShowDefaultState();
        _backpack?.Show(situation == SITUATION_BUY_BACKPACK_3 ? Backpack.BackpuckType.Big
            : situation == SITUATION_BUY_BACKPACK_2 ? Backpack.BackpuckType.Middle : Backpack.BackpuckType.Small, false);
        ShowClose(false);
        Background(0);
    }

    /// <summary>The starter pack's main part, when its purchase was confirmed by the server.</summary>
    public void StarterPack()
    {
        if (model.starterPackResult is not { result: not -1, mainContent: not null } pack)
            return;
        situation = SITUATION_STARTER_PACK;
        Show();
        ShowDefaultState();
        _backpack?.Show(Backpack.BackpuckType.Big, false);
        ShowClose(false);
        Background(0);
        model.backpackResult = pack.mainContent;
    }

    public void OpenStarterPackAdditional()
    {
        situation = SITUATION_STARTER_PACK_ADD;
        ShowDefaultState();
        _backpack?.Show(Backpack.BackpuckType.Big, false);
        ShowClose(false);
        Background(0);
        model.backpackResult = model.starterPackResult?.additionContent;
    }

    public void showCouponClosed(CouponResult result)
    {
        situation = SITUATION_COUPON;
        couponResult = result;
        Show();
        blocked = false;
        ShowDefaultState();
        _backpack?.Show(Backpack.BackpuckType.Big, false);
    }

    public void showCouponResult(CouponResult? result)
    {
        situation = SITUATION_COUPON;
        Show();
        blocked = false;
        _backpack?.Show(Backpack.BackpuckType.Big, true);
        HideClouds();
        if (result is { goldDelta: > 0 })
            upCloud?.SetPrizeCloud(new BackPuckPrize(BackPuckPrize.PrizeType.Gold, result.goldDelta));
        HideCard();
        Hint("Нажмите, чтобы закрыть");
    }

    /// <summary>A tap on the backpack, a card or the summary: the next step of the opening.</summary>
    public void Click()
    {
        if (blocked || _backpack is null)
            return;
        if (!_backpack._isOpened)
        {
            ClickClosed();
            return;
        }
        switch (situation)
        {
            case SITUATION_OPENBACKPACK:
                if (!Next())
                {
                    if (OwnedBackpacks(model.user) >= 1)
                        ShowDefaultState();
                    else
                        CloseWindow();
                }
                break;
            case SITUATION_COUPON:
                CloseWindow();
                break;
            case SITUATION_BUY_BACKPACK_1 or SITUATION_BUY_BACKPACK_2 or SITUATION_BUY_BACKPACK_3 or SITUATION_STARTER_PACK_ADD:
                if (!Next())
                    CloseWindow();
                break;
            case SITUATION_STARTER_PACK:
                if (!Next())
                    OpenStarterPackAdditional();
                break;
        }
    }

    void ClickClosed()
    {
        switch (situation)
        {
            case SITUATION_OPENBACKPACK:
                if (OwnedBackpacks(model.user) != 0)
                    StartRoutine(OpenOwn());
                break;
            case SITUATION_COUPON:
                showCouponResult(couponResult);
                break;
            case SITUATION_BUY_BACKPACK_1 or SITUATION_BUY_BACKPACK_2 or SITUATION_BUY_BACKPACK_3:
                var size = situation == SITUATION_BUY_BACKPACK_3 ? Backpack.BackpuckType.Big
                    : situation == SITUATION_BUY_BACKPACK_2 ? Backpack.BackpuckType.Middle : Backpack.BackpuckType.Small;
                ShowOrDefault(model.backpackResult, size);
                break;
            case SITUATION_STARTER_PACK or SITUATION_STARTER_PACK_ADD or SITUATION_TUTORIAL_PACK:
                ShowOrDefault(situation == SITUATION_TUTORIAL_PACK ? model.starterPackContent : model.backpackResult, Backpack.BackpuckType.Big);
                break;
        }
    }

    void ShowOrDefault(BackpackResult? result, Backpack.BackpuckType size)
    {
        if (result is null)
        {
            CloseWindow();
            return;
        }
        ShowBackpackContent(result);
        _backpack?.Show(size, true);
    }

    /// <summary>Opens one of the player's own backpacks of the size on show.</summary>
    IEnumerator OpenOwn()
    {
        blocked = true;
        _shake = 0;
        preloader?.SceneObject.SetActive(true);
        Hint("");
        var size = SizeOf(ownLevel);
        yield return model.openBackpack(ownLevel);
        if (model.backpackResult is { result: not -1 } result)
        {
            ShowBackpackContent(result);
            _backpack?.Show(size, true);
        }
        else
        {
            ShowDefaultState();
        }
        blocked = false;
        preloader?.SceneObject.SetActive(false);
    }

    public void GetReward() => ShowDefaultState();

    public void ShowDefaultState()
    {
        ownLevel = NextOwnLevel(model.user);
        _backpack?.Show(situation == SITUATION_OPENBACKPACK ? SizeOf(ownLevel) : Backpack.BackpuckType.Small, false);
        HideClouds();
        HideCard();
        ShowSummary(false);
        SetActive(openAllButton, false);
        ShowClose(true);
        Background(1);
        DrawCounts();
        Hint("Нажмите на рюкзак, чтобы открыть");
    }

    /// <summary>
    /// Shows the prizes of <paramref name="result"/> in the clouds. It reads the result and changes nothing
    /// in it: the model's result stays as the server sent it, for the cards that follow and for anyone else.
    /// </summary>
    public void ShowBackpackContent(BackpackResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _backpack?.Show(Backpack.BackpuckType.Small, true);
        _burst = BurstSeconds;
        DrawCounts();
        var (left, up, right) = Clouds(result.deltaExp, result.deltaGold, result.deltaPremium);
        Cloud(leftCloud, left);
        Cloud(upCloud, up);
        Cloud(rightCloud, right);
        HideCard();
        ShowSummary(false);
        _summaryShown = false;
        if (left is not null || up is not null || right is not null)
            Play(prizeClip);
        Play(openClip);
        SetActive(openAllButton, result.cards is { Count: > 1 });
        Hint(result.cards is { Count: > 0 } ? "Нажмите, чтобы увидеть карты" : "Нажмите, чтобы продолжить");
        ShowLevelUps();
    }

    /// <summary>
    /// Which prize each cloud shows: with three prizes the left, right and upper clouds, with two the left
    /// and right ones, with one the upper one; the prizes taken in the order experience, gold, premium time.
    /// </summary>
    public static (BackPuckPrize? Left, BackPuckPrize? Up, BackPuckPrize? Right) Clouds(int deltaExp, int deltaGold, int deltaPremium)
    {
        Span<BackPuckPrize> prizes = stackalloc BackPuckPrize[3];
        int n = 0;
        if (deltaExp > 0)
            prizes[n++] = new BackPuckPrize(BackPuckPrize.PrizeType.Exp, deltaExp);
        if (deltaGold > 0)
            prizes[n++] = new BackPuckPrize(BackPuckPrize.PrizeType.Gold, deltaGold);
        if (deltaPremium > 0)
            prizes[n++] = new BackPuckPrize(BackPuckPrize.PrizeType.VIP, deltaPremium);
        return n switch
        {
            3 => (prizes[0], prizes[2], prizes[1]),
            2 => (prizes[0], null, prizes[1]),
            1 => (null, prizes[0], null),
            _ => (null, null, null),
        };
    }

    static void Cloud(PrizeCloud? cloud, BackPuckPrize? prize)
    {
        if (!cloud)
            return;
        if (prize is { } p)
            cloud!.SetPrizeCloud(p);
        else
            cloud!.Hide();
    }

    /// <summary>The next card, or the summary after the last one; false when both have been shown.</summary>
    bool Next()
    {
        if (ShowCard())
            return true;
        if (!_summaryShown && model.backpackResult?.cards is { Count: > 0 })
        {
            OpenAll();
            return true;
        }
        return false;
    }

    public bool ShowCard()
    {
        currentCard++;
        var cards = model.backpackResult?.cards;
        if (cards is null || currentCard >= cards.Count)
            return false;
        HideClouds();
        var card = cards[currentCard];
        var types = model.rules?.cardTypes;
        if (cardView && types is not null && card.id >= 0 && card.id < types.Count)
        {
            cardView!.SceneObject.SetActive(true);
            cardView.updateCard(types[card.id], card.level, card.p);
            CardFlip.Flip(cardView.Transform, () => { });
        }
        if (cardGlow)
        {
            cardGlow!.SceneObject.SetActive(true);
            cardGlow.Color = card.p > 0 ? PremiumGlow : LevelGlow[Math.Clamp(card.level, 1, 3) - 1];
        }
        Play(cardClip);
        SetActive(openAllButton, currentCard < cards.Count - 1);
        Hint(currentCard < cards.Count - 1 ? "Нажмите, чтобы увидеть следующую карту" : "Нажмите, чтобы продолжить");
        return true;
    }

    /// <summary>Turns every card not yet seen at once: the summary of the haul.</summary>
    public void OpenAll()
    {
        if (model.backpackResult is not { } result || _backpack is not { _isOpened: true })
            return;
        HideClouds();
        HideCard();
        currentCard = result.cards?.Count ?? 0;
        _summaryShown = true;
        ShowSummary(true);
        SetActive(openAllButton, false);
        var cards = result.cards ?? [];
        var types = model.rules?.cardTypes;
        for (int i = 0; i < summaryCards.Count; i++)
        {
            var view = summaryCards[i];
            var shown = i < cards.Count && types is not null && cards[i].id >= 0 && cards[i].id < types.Count;
            view.SceneObject.SetActive(shown);
            if (shown)
                view.updateCard(types![cards[i].id], cards[i].level, cards[i].p);
        }
        if (summaryPrizes)
            summaryPrizes!.Text = SummaryText(result);
        Play(cardClip);
        Hint("Нажмите, чтобы продолжить");
    }

    /// <summary>The prizes line of the summary: gold, experience and premium days, each when won, and the number of cards.</summary>
    public static string SummaryText(BackpackResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var parts = new List<string>(4);
        if (result.deltaGold > 0)
            parts.Add(HomeScene.Translated("Золото") + ": " + result.deltaGold.ToString(CultureInfo.InvariantCulture));
        if (result.deltaExp > 0)
            parts.Add(HomeScene.Translated("Опыт") + ": " + result.deltaExp.ToString(CultureInfo.InvariantCulture));
        if (result.deltaPremium > 0)
            parts.Add(HomeScene.Translated("Премиум") + ": " + result.deltaPremium.ToString(CultureInfo.InvariantCulture));
        parts.Add(HomeScene.Translated("Карты") + ": " + (result.cards?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        return string.Join("   ", parts);
    }

    /// <summary>One level-up window per level the backpack reached, each above the one before, so the earliest is on top.</summary>
    void ShowLevelUps()
    {
        var levels = model.upLevelReward;
        if (levels is not { Count: > 0 })
            return;
        newLevelWindow ??= FindObjectOfType<NewLevelViewer>(includeInactive: true)?.newLevelWindow;
        if (!newLevelWindow)
            return;
        NewLevelViewer.ShowStacked(newLevelWindow!, levels);
        model.upLevelReward = [];
    }

    protected override void Update()
    {
        if (_backpack is null)
            return;
        var t = _backpack.Transform;
        if (blocked)
        {
            // The backpack shakes while the server decides what is in it.
            _shake += Time.DeltaTime;
            t.LocalRotation = 6 * MathF.Sin(_shake * 40);
        }
        else if (_burst > 0)
        {
            _burst = Math.Max(0, _burst - Time.DeltaTime);
            t.LocalRotation = 0;
            var s = 1 + 0.25f * (_burst / BurstSeconds);
            t.LocalScale = new Vector3(s, s, 1);
        }
        else if (t.LocalRotation != 0)
        {
            t.LocalRotation = 0;
        }
    }

    public void CloseWindow()
    {
        blocked = false;
        preloader?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        if (situation == SITUATION_TUTORIAL_PACK)
            tutorial?.SwitchToNextTutorialScene();
    }

    void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    void DrawCounts()
    {
        if (model.user is not { } user)
            return;
        // The home screen's counters follow every backpack opened here.
        FindObjectOfType<HomeScene>()?.updateText();
        Fill(Count, OwnedBackpacks(user));
        Fill(Gold, user.gold);
        Fill(Exp, user.exp);
    }

    static void Fill(List<Label> labels, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels)
            label.Text = text;
    }

    void HideClouds()
    {
        upCloud?.Hide();
        leftCloud?.Hide();
        rightCloud?.Hide();
    }

    void HideCard()
    {
        currentCard = -1;
        SetActive(cardView?.SceneObject, false);
        SetActive(cardGlow?.SceneObject, false);
    }

    void ShowSummary(bool on)
    {
        SetActive(summary, on);
        if (on)
        {
            SetActive(_backpack?.SceneObject, false);
        }
        else
        {
            SetActive(_backpack?.SceneObject, true);
        }
    }

    void ShowClose(bool on) => SetActive(CloseButton, on);

    void Background(int index)
    {
        if (bg && index < sprites.Length && sprites[index] is { } sprite)
            bg!.Sprite = sprite;
    }

    void Hint(string text)
    {
        if (!hint)
            return;
        if (text.Length == 0)
            hint!.Text = "";
        else
        {
            // The base text first: a language without this text keeps what the label shows.
            hint!.Text = text;
            Ui.Translator(hint).SetText(text);
        }
    }

    void Play(AudioClip? clip)
    {
        if (clip is not null)
            GameManager.Instance.PlaySound(sound, clip);
    }

    static void SetActive(SceneObject? obj, bool on)
    {
        if (obj)
            obj!.SetActive(on);
    }
}
