using System.Collections;
using System.Globalization;
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>The battle scene around the playback: its start, the army order and the request, leaving, sound, surrender and the doubled reward.</summary>
public sealed partial class BattleScene
{
    public Model? model;
    public List<MoveCard?>? mixer;
    public List<CreatureCardViewUI?>? shirts;
    public List<BlockerCard> blockers = [];
    public MoveCard? movableCard;
    public int[] ids = new int[6];

    /// <summary>The next arena battle was paid with a rewarded advertisement; set by the home scene.</summary>
    public static bool freeBattle;

    public SceneObject? window;
    public SceneObject? tutorialExit;
    public SceneObject? surrenderButton;
    public SceneObject? SurrenderWindows;
    public Image? Dark;
    public RewardWindow? rewardWindow;
    /// <summary>The loading animation.</summary>
    public PreloaderAmination? preloader;
    public SceneObject? _tutorial;
    public LocalRewardedAd? rewardedAd;
    public string rewardId = LocalRewardedAd.BattleSceneUnit;

    /// <summary>Seconds of the fade to black before the next scene shows.</summary>
    public const float LeaveFade = 0.8f;

    bool _leaving;
    bool _doubled;

    protected override void Start()
    {
        if (tutorial is not null && tutorial.getScene() >= 37 && _tutorial)
        {
            Destroy(_tutorial);
            tutorial = null;
        }
        model = GameManager.Instance.model;
        TakeReplay();
        rewardedAd = new LocalRewardedAd(rewardId);
        rewardedAd.LoadAd(new LocalAdRequest());
        Show(DEMessage, false);
        Show(PLMessage, false);
        var f = BattleUISizeFixer.factor();
        cardScale = new Vector3(cardScaleFactor * f, cardScaleFactor * f, cardScaleFactor * f);
        foreach (var anchor in cardPositions)
            MakeClear(anchor);
        foreach (var anchor in enemyPositions)
            MakeClear(anchor);
        StartRoutine(model.preload());
        StartMusic();
        scriptActivate = false;
        mixer = null;
        my = null;
        enemy = null;
        model.battleScript = null;
        ShowDots(false);
        if (HomeScene.goldFight)
        {
            // An arena battle bought with gold shows no advertisement.
            HomeScene.goldFight = false;
        }
        else if (model.adsEnabled())
        {
            Hub.log("Show Ads");
        }
        buttleStart = true;
        accelerate = false;
        speedIndex = 0;
        replaySpeedIndex = 1;
    }

    static void MakeClear(Transform anchor)
    {
        if (anchor.SceneObject.GetComponent<Image>() is { } placeholder)
            placeholder.Color = new Color(1, 1, 1, 0);
    }

    void EntryStep()
    {
        var m = GameManager.Instance.model;
        if (mixer is not null || !m.syncronized)
            return;
        showMixer();
        if ((m.user?.level ?? 0) >= 2 || tutorial is null || replaying)
        {
            // The way back is the tutorial's: a battle without the tutorial is left through its result.
            Show(tutorialExit, false);
        }
        else
        {
            // Only the tutorial's own battle moves it on; another battle in the middle of it leaves it where it is.
            if (tutorial.getScene() == 26)
                tutorial.SwitchToNextTutorialScene();
            if (tutorial.getScene() == 27)
                Show(surrenderButton, false);
        }
        Show(window, false);
        if (replaying)
            PlayReplay();
        else
            battle();
    }

    public void showMixer()
    {
        var m = GameManager.Instance.model;
        var size = m.deckSize();
        int hide = size >= 5 ? 3 : size == 4 ? 2 : size == 3 ? 1 : 0;
        for (int i = hide - 1; i >= 0; i--)
        {
            if (i < blockers.Count && blockers[i])
                blockers[i].Hide();
        }
        var deck = m.user?.decks is { Count: > 0 } decks ? decks[0].cards : null;
        mixer = [null];
        for (int a = 1; a < cardPositions.Count; a++)
        {
            var c = deck is not null && a < deck.Count ? deck[a] : null;
            mixer.Add(c is not null && c.present() ? genCardMovement(c, cardPositions[a], a) : null);
        }
        shirts = [];
        for (int i = 1; i < enemyPositions.Count; i++)
            shirts.Add(genCardShirt(enemyPositions[i]));
        hideMixer();
    }

    public void hideMixer()
    {
        if (mixer is not null)
        {
            foreach (var moveCard in mixer)
            {
                if (moveCard)
                    Destroy(moveCard!.SceneObject);
            }
        }
        if (shirts is not null)
        {
            foreach (var back in shirts)
            {
                if (back)
                    Destroy(back!.SceneObject);
            }
        }
        // The covers of places still locked stay over them for the whole battle, showing the level that opens them.
        foreach (var blocker in blockers)
        {
            if (blocker && !blocker.SceneObject.ActiveSelf)
                Destroy(blocker.SceneObject);
        }
    }

    public MoveCard? genCardMovement(CardV3 cardV3, Transform anchor, int id)
    {
        if (!movableCard)
            return null;
        var layer = anchor.Parent;
        var moveCard = Instantiate(movableCard!, layer);
        moveCard.SceneObject.SetActive(true);
        moveCard.Transform.SetAsFirstSibling();
        moveCard.id = id;
        moveCard.ind = id;
        moveCard.dump = cardV3;
        moveCard.cardMover = this;
        if (moveCard.GetComponent<CreatureCardViewUI>() is { } view)
        {
            var types = GameManager.Instance.model.rules.cardTypes;
            var type = types is not null && cardV3.id >= 0 && cardV3.id < types.Count ? types[cardV3.id] : new CardType { id = cardV3.id };
            view.updateCard(type, cardV3.level, cardV3.p);
            if (view.hpModifier)
                view.hpModifier!.Transform.SetParent(layer, keepWorldPosition: true);
        }
        moveCard.Transform.LocalScale = cardScale;
        moveCard.Transform.Position = anchor.Position;
        return moveCard;
    }

    public CreatureCardViewUI genCardShirt(Transform anchor)
    {
        var view = Instantiate(card!, anchor.Parent);
        view.SceneObject.Name = "shirt";
        view.SceneObject.SetActive(true);
        view.Transform.SetAsFirstSibling();
        CardTemplateLayout.ShowBack(view);
        view.Transform.LocalScale = cardScale;
        view.Transform.Position = anchor.Position;
        return view;
    }

    public void battle()
    {
        ids[0] = 0;
        for (int i = 1; i < ids.Length; i++)
        {
            var moveCard = mixer is not null && i < mixer.Count ? mixer[i] : null;
            ids[i] = moveCard is not null ? moveCard.id : -1;
        }
        StartRoutine(isArena() ? ArenaProcess() : CampaignProcess());
    }

    void ShowDots(bool on)
    {
        if (!preloader)
            return;
        if (on)
            preloader!.Activate();
        else
            preloader!.Deactivate();
    }

    public string idsS() => string.Join("/", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    public IEnumerator ArenaProcess()
    {
        ShowDots(true);
        // The advertisement paid for this one battle only.
        var byAd = freeBattle;
        freeBattle = false;
        yield return GameManager.Instance.model.battle(idsS(), byAd ? "freeBattle" : "");
        ShowDots(false);
    }

    public IEnumerator CampaignProcess()
    {
        ShowDots(true);
        yield return GameManager.Instance.model.battle_campaign(idsS());
        ShowDots(false);
    }

    bool RewardShowing => rewardWindow && rewardWindow!.SceneObject.ActiveInHierarchy;

    public void CloseWinWindow()
    {
        if (RewardShowing)
            Show(WinWindow, false);
        else
            ToHome();
    }

    public void CloseFailWindow()
    {
        if (RewardShowing)
            Show(FailWindow, false);
        else
            ToHome();
    }

    public void ToHome()
    {
        if (_leaving)
            return;
        if (onPause)
            TogglePause();
        _leaving = true;
        var manager = GameManager.Instance;
        manager.StopSound();
        audioSource1?.Stop();
        audioSource2?.Stop();
        butlleMusic?.Stop();
        var home = isArena() || tutorial?.getScene() == 28 || replaying;
        var load = manager.LoadSceneAsync(home ? SceneTable.Home : SceneTable.Campaign);
        if (Dark)
        {
            // The next scene waits for the fade to black, so the fade is seen.
            load.AllowSceneActivation = false;
            Dark!.SceneObject.SetActive(true);
            Dark.Color = Color.Black.WithAlpha(0);
            Dark.ColorTo(Color.Black, LeaveFade).OnComplete(() => load.AllowSceneActivation = true);
        }
        manager.SoundOn();
    }

    /// <summary>The home music rests while the battle plays its own; the home scene starts it again.</summary>
    void StartMusic()
    {
        var home = GameManager.Instance.music;
        if (home)
            home!.Stop();
        // A game already silenced on the home screen enters the battle with its switch off.
        soundOn = Master.Volume > 0;
        if (butlleMusic)
        {
            butlleMusic!.Volume = soundOn ? 1 : 0;
            butlleMusic.Play();
        }
    }

    static MasterVolume Master => MasterVolume.Of(EngineLoop.Require());

    public void DisableSoundHandler()
    {
        var manager = GameManager.Instance;
        float volume = soundOn ? 0 : 1;
        foreach (var source in new[] { audioSource, audioSource1, audioSource2, butlleMusic })
        {
            if (source)
                source!.Volume = volume;
        }
        soundOn = !soundOn;
        // Off means everything: the home music, the buttons' clicks and every voice already playing.
        Master.Volume = soundOn ? 1 : 0;
        if (soundOn)
            manager.SoundOn();
        else
            manager.SoundOff();
    }

    public void SurrenderHandler() => AskSurrender();

    /// <summary>The battle is over for the player: surrendered, or its result shows.</summary>
    bool Over => surrender || _resultShown || _leaving;

    public void AskSurrender()
    {
        // Once surrendered or once the result shows there is nothing left to give up.
        if (Over)
            return;
        // The question opens on a running frame clock: a paused one would hold its window back.
        if (onPause)
            TogglePause();
        paused = true;
        Show(SurrenderWindows, true);
    }

    public void SurrenderNo()
    {
        Show(SurrenderWindows, false);
        // The clock stays stopped once the battle is over, whatever closes the question.
        if (!Over)
            paused = false;
    }

    public void SurrenderYes()
    {
        Show(SurrenderWindows, false);
        if (Over)
            return;
        surrender = true;
        paused = true;
        // A result that was about to open (the battle's own end) opens now, once.
        CancelInvoke();
        audioSource1?.Stop();
        audioSource2?.Stop();
        HideLines();
        // Surrendering sends nothing: the server has already applied the battle's own result, so that
        // is the result shown, with its reward, over the dimmed board.
        Message();
    }

    public void DoubleReward()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
    }

    public void ShowReward() => rewardedAd?.Show();

    /// <summary>The player watched the doubling advertisement to its end; the reward is doubled once.</summary>
    public void openAdditionalReward()
    {
        if (_doubled)
            return;
        _doubled = true;
        rewardWindow?.ShowDoubleResult();
        StartRoutine(DoubleAndShowLevels());
    }

    IEnumerator DoubleAndShowLevels()
    {
        var battleLevels = GameManager.Instance.model.upLevelReward;
        yield return GameManager.Instance.model.DoubleReward();
        // The reply adds its own level-ups to the battle's, which are not shown yet and must not be lost.
        var m = GameManager.Instance.model;
        if (battleLevels is { Count: > 0 } && !ReferenceEquals(battleLevels, m.upLevelReward))
            m.upLevelReward = [.. battleLevels, .. m.upLevelReward ?? []];
        showNewLevels();
    }
}
