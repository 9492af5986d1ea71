using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The main screen: gold and backpacks, the arena, every window of the game, the background music
/// that plays on across scenes, and the administration's announcements polled from the server.
/// Window fields stay empty until their window is part of the game; their buttons are then disabled.
/// </summary>
public sealed class HomeScene : BaseScene
{
    public const int TASK_REGISTER = 1;
    public const int TASK_SET_NAME = 2;
    public const int TASK_ARENA_3_WINS = 3;
    public const int TASK_OPEN_BP = 4;
    public const int TASK_CAMPAIGN_STAR = 5;

    public const string FirstStartKey = "FirstStart";
    public const string LangKey = "lang";

    /// <summary>Seconds from the scene's start to the first announcement poll.</summary>
    public const float FirstPostDelay = 10f;

    /// <summary>The shortest time between two announcement polls, whatever the rules say.</summary>
    public const int MinPostInterval = 5;

    /// <summary>Shown while the start-up requests get replies the game cannot use.</summary>
    public const string UnusableReplyText = "Сервер прислал ответ, который игра не может прочесть. Игра попробует снова.";

    /// <summary>Seconds between start-up attempts after an unusable reply.</summary>
    public const float PreloadRetrySeconds = 5f;

    /// <summary>The player paid gold to continue in the arena; the battle scene clears it.</summary>
    public static bool goldFight;

    /// <summary>The tasks window opens itself once per process and clears this.</summary>
    public static bool needTasksShow = true;

    /// <summary>
    /// The announcement last shown in this process: the poll repeats every few seconds and the same
    /// announcement is not put in front of the player again.
    /// </summary>
    public static string shownPost = "";

    /// <summary>The player's badge: name, level and experience.</summary>
    public UserButtonStat? userStat;
    public Label? goldText;
    public Label? backpacksText;
    public AudioSource? music;
    public IScreenWindow? noBattlesToday;
    public PreloaderAmination? preloader;
    public TranslatorScript? continueCost;
    public SceneObject? noMoney;
    public IScreenWindow? tasksWindow;
    public IScreenWindow? tasksGeneralWindow;
    public IScreenWindow? settingsWindow;
    public IScreenWindow? profileWindow;
    /// <summary>The language chooser shown once, on the first start, before the tutorial.</summary>
    public IScreenWindow? startLangWindow;
    public IScreenWindow? ratingWindow;
    public IScreenWindow? openBackpackWindow;
    public IScreenWindow? wayWindow;
    public IScreenWindow? shopWindow;
    public IScreenWindow? freeBackpackWindow;
    public SceneObject? buyComplete;
    public PostWindowScript? postWindow;
    public IScreenWindow? buyStarterPackWindow;
    public IScreenWindow? deckSelectorWindow;
    public IScreenWindow? cardsUpgrade;
    public IScreenWindow? chatWindow;
    public IScreenWindow? tutorialWindow;
    /// <summary>The "leave the game?" question that Esc and the quit button open.</summary>
    public UiModalWindow? quitWindow;
    /// <summary>The error panel; it also says that today's battles are over while the arena's own window is not part of the game.</summary>
    public ErrorMessage? errorMessage;
    /// <summary>The home scene's rewarded advertisement: watched to its end it starts one more arena battle.</summary>
    public AdManager? adManager;
    /// <summary>The process's rewarded-video front, made when start-up has finished.</summary>
    public static VideoAdsFacade? videoAds => VideoAdsFacade.shared;
    /// <summary>An optional picture for the mouse pointer.</summary>
    public Sprite? cursor;
    public float updatePostTimer;

    static Model model => GameManager.Instance.model;

    protected override void Awake()
    {
        var kept = GameManager.Instance.music;
        if (kept)
        {
            // The kept player plays on; this scene's own must not start a second copy.
            if (music is not null)
            {
                music.PlayOnAwake = false;
            }
            if (!kept!.IsPlaying)
            {
                kept.Play();
            }
        }
    }

    protected override void OnEnable() => EngineLoop.Require().Events.UnhandledKey += OnUnhandledKey;

    protected override void OnDisable() => EngineLoop.Require().Events.UnhandledKey -= OnUnhandledKey;

    protected override void Start() => StartRoutine(StartScene());

    IEnumerator StartScene()
    {
        var manager = GameManager.Instance;
        if (model.getTutorialScene() == 28 && model.user is { level: 1 })
        {
            Debug.Log("Next tutorial 29");
            model.nextTutorialScene();
        }
        if (model.user is { level: >= 2 })
        {
            Debug.Log("Load Server");
            // The model file does not keep the level-ups; those the last battle left are still to be shown.
            var levels = model.upLevelReward;
            manager.loadModel();
            model.upLevelReward ??= levels;
            model.tutorialScene = 37;
        }
        manager.saveModel();
        while (GameManager.Instance.model is null)
        {
            yield return null;
        }
        updateText();
        StartRoutine(preloadAndShow());

        if (!manager.music)
        {
            if (music is not null)
            {
                music.Transform.SetParent((Transform?)null);
                DontDestroyOnLoad(music.SceneObject);
                manager.music = music;
            }
        }
        else if (music is not null && !ReferenceEquals(music, manager.music))
        {
            Destroy(music.SceneObject);
            music = null;
        }
        updatePostTimer = FirstPostDelay;
        if (cursor is not null)
        {
            Application.SetCursor(cursor, new System.Numerics.Vector2(7, 20));
        }
    }

    IEnumerator preloadAndShow()
    {
        preloader?.Activate();
        yield return model.preload();
        if (!model.syncronized)
        {
            // A server that answers what the game cannot read: say so, and keep asking. A message already
            // shown (an ended session, say) is the player's to read; it is neither replaced nor closed here.
            var unusable = Translated(UnusableReplyText);
            if (errorMessage is { } panel && !panel.SceneObject.ActiveSelf)
            {
                panel.ShowMessage(unusable);
            }
            while (!model.syncronized)
            {
                yield return new WaitSeconds(PreloadRetrySeconds);
                yield return model.preload();
            }
            if (errorMessage is { } shown && shown.SceneObject.ActiveSelf && shown.text?.Text == unusable)
            {
                shown.CloseWindow();
            }
        }
        yield return model.getTasksGeneral();
        updateText();
        preloader?.Deactivate();
        if (model.user is { level: >= 2 })
        {
            if (model.getTutorialScene() != 29)
            {
                model.tutorialScene = -1;
            }
            GameManager.Instance.saveModel();
        }
        else if (!Preferences.HasKey(LangKey))
        {
            StartLang();
        }
        else
        {
            StartTutorial();
        }
        if (!Preferences.HasKey(FirstStartKey))
        {
            Preferences.SetInt(FirstStartKey, -1);
            Preferences.Save();
        }
    }

    protected override void Update()
    {
        updatePostTimer -= Time.DeltaTime;
        if (updatePostTimer < 0 && model.rules?.commonParams is { } common)
        {
            updatePostTimer = Math.Max(common.postUpdateTime, MinPostInterval);
            StartRoutine(PollPost());
        }
    }

    IEnumerator PollPost()
    {
        yield return model.getAdminMessageV2();
        var text = model.adminMessage;
        if (!string.IsNullOrEmpty(text) && text != shownPost)
        {
            shownPost = text;
            postWindow?.ShowMessage(text, model.adminMessageImportant);
        }
    }

    /// <summary>Polls the announcement at once.</summary>
    public void UpdatePost() => StartRoutine(PollPost());

    // ---- arena ----

    public void OnFightPressed()
    {
        if (model.freeArena())
        {
            BattleOnArena();
            return;
        }
        if (noBattlesToday is null)
        {
            errorMessage?.ShowMessage(Translated("Бои на сегодня закончились"));
            return;
        }
        noBattlesToday.OpenWindow();
        continueCost?.SetValue(model.rules.commonParams?.continueArenaCost ?? 0);
    }

    /// <summary>Continues for gold: shown as paid at once; the battle's reply brings the server's own total, which a refused battle leaves as it was.</summary>
    public void OnContinueFightPressed()
    {
        var cost = model.rules.commonParams?.continueArenaCost ?? 0;
        if (model.user is not { } user)
        {
            return;
        }
        if (user.gold < cost)
        {
            noMoney?.SetActive(true);
            noMoney?.Transform.SetAsLastSibling();
            return;
        }
        user.gold -= cost;
        goldFight = true;
        BattleScene.freeBattle = false;
        GameManager.Instance.saveModel();
        updateGold();
        noBattlesToday?.CloseWindow();
        BattleOnArena();
    }

    /// <summary>Shows the advertisement; only watching it to its end starts the battle (<see cref="ContinueBattleAds"/>).</summary>
    public void OnContinueFightAdsPressed()
    {
        if (model.adBattlesLeft() <= 0)
        {
            return;
        }
        videoAds?.ShowRewardedAd(() => { });
        adManager?.ShowRewardVideo();
    }

    /// <summary>The advertisement was watched to its end: the coming battle is the free one the advertisement paid for.</summary>
    public int ContinueBattleAds()
    {
        if (model.adBattlesLeft() <= 0)
        {
            return 0;
        }
        BattleScene.freeBattle = true;
        noBattlesToday?.CloseWindow();
        BattleOnArena();
        return 0;
    }

    public void BattleOnArena() => Invoke(nameof(BattleOnArenaInvoke), 0.5f);

    public void BattleOnArenaInvoke()
    {
        model.battle_test = true;
        CancelInvoke();
        GameManager.Instance.LoadScene(SceneTable.Battle);
    }

    public void StopInvokes() => CancelInvoke();

    // ---- windows ----

    public void BackpacksClick()
    {
        if (BackPuckController.OwnedBackpacks(model.user) > 0)
        {
            openBackpackWindow?.OpenWindow();
        }
        else if (shopWindow is ShopWindowScript shop)
        {
            shop.OpenBackpacksBuy();
        }
        else
        {
            shopWindow?.OpenWindow();
        }
    }

    public void OpenShopWindow() => shopWindow?.OpenWindow();

    public void OpenShopWindowGold()
    {
        if (shopWindow is ShopWindowScript shop)
        {
            shop.OpenGoldBuy();
        }
        else
        {
            shopWindow?.OpenWindow();
        }
    }

    public void OpenBuyStarterPack() => buyStarterPackWindow?.OpenWindow();

    public void OpenDeckSelectorWindow()
    {
        deckSelectorWindow?.OpenWindow();
        if (model.getTutorialScene() == 5)
        {
            if (tutorialWindow is ITutorial tutorial)
            {
                tutorial.SwitchToNextTutorialScene();
            }
            else
            {
                model.nextTutorialScene();
            }
        }
    }

    public void OpenRatingWindow() => ratingWindow?.OpenWindow();

    public void OpenTasksWindow() => tasksWindow?.OpenWindow();

    public void OpenFreeBackpackWindow() => freeBackpackWindow?.OpenWindow();

    public void OpenWayWindow() => wayWindow?.OpenWindow();

    public void OpenSettingsWindow() => settingsWindow?.OpenWindow();

    public void OpenProfileWindow() => profileWindow?.OpenWindow();

    public void OpenChatWindow() => chatWindow?.OpenWindow();

    /// <summary>The clan button has no window.</summary>
    public void OpenClanWindow()
    {
    }

    /// <summary>Hides the tasks window, then opens the window where the task of that kind is done.</summary>
    public void NavigateToTask(int taskId)
    {
        tasksWindow?.CloseWindow();
        switch (taskId)
        {
            case TASK_REGISTER:
                settingsWindow?.OpenWindow();
                break;
            case TASK_SET_NAME:
                profileWindow?.OpenWindow();
                break;
            case TASK_ARENA_3_WINS:
                ratingWindow?.OpenWindow();
                break;
            case TASK_OPEN_BP:
                openBackpackWindow?.OpenWindow();
                break;
            case TASK_CAMPAIGN_STAR:
                wayWindow?.OpenWindow();
                break;
        }
    }

    /// <summary>Whether the window of that task type is part of the game, so its shortcut leads somewhere.</summary>
    public bool CanNavigateToTask(int taskId) => taskId switch
    {
        TASK_REGISTER => settingsWindow is not null,
        TASK_SET_NAME => profileWindow is not null,
        TASK_ARENA_3_WINS => ratingWindow is not null,
        TASK_OPEN_BP => openBackpackWindow is not null,
        TASK_CAMPAIGN_STAR => wayWindow is not null,
        _ => false,
    };

    /// <summary>Shows the tutorial's current state; nothing while the tutorial overlay is not part of the game.</summary>
    public void StartTutorial() => tutorialWindow?.OpenWindow();

    /// <summary>Shows the first-start language chooser, which starts the tutorial once a language is chosen; without it the tutorial starts at once.</summary>
    public void StartLang()
    {
        if (startLangWindow is null)
        {
            StartTutorial();
            return;
        }
        startLangWindow.OpenWindow();
    }

    // ---- leaving ----

    public void OnQuitPressed() => Application.Quit();

    public void OpenSite() => Application.OpenUrl(MakerSite.Address);

    /// <summary>Asks before leaving: the question is a window, so Esc closes it again. Over another window it does not open.</summary>
    public void AskQuit()
    {
        if (!AnyWindowOpen())
        {
            quitWindow?.Open();
        }
    }

    void OnUnhandledKey(KeyEventData e)
    {
        if (e.Key != Key.Escape || e.Used || e.IsRepeat || AnyWindowOpen())
        {
            return;
        }
        e.Use();
        AskQuit();
    }

    /// <summary>Any window of this screen's canvas open: level-ups and notices count as much as windows.</summary>
    bool AnyWindowOpen() => !WindowStack.Of(SceneObject).IsEmpty;

    /// <summary>A base text in the player's language, or as it stands when there is no translation.</summary>
    internal static string Translated(string text)
    {
        var id = model.getTextId(text);
        return id >= 0 && model.haveText(id) ? model.getText(id) : text;
    }

    // ---- numbers ----

    public void updateText()
    {
        if (model.user is null)
        {
            return;
        }
        updateGold();
        updateBackpacks();
    }

    public void updateGold()
    {
        if (goldText is not null && model.user is { } user)
        {
            goldText.Text = user.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void updateBackpacks()
    {
        if (backpacksText is not null && model.user is { } user)
        {
            backpacksText.Text = user.backpacks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
