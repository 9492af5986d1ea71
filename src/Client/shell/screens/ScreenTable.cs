/*
 * Maps the name of each screen to a coroutine that drives the running game until that screen is
 * visible, and looks entries up by name. The openers take a ScreenStage, bring up a fixture
 * player's home screen or a scene, call the game's own handlers or show a panel directly, and wait
 * with Until for conditions in the live scene. Battle screens build on one another: Surrender runs
 * AskSurrender, Doubled runs Advertisement, which runs Win, and these start from Battle. They
 * share the live scenes and the static state of Game, so what one opener leaves behind can be the
 * next one's starting point.
 */
using System.Collections;
using static ScreenStage;
using Level = GameModel.Level;

/// <summary>
/// Every screen and window of the game, in the order the browser shows them, each with its fixture player
/// and the way it is opened. A new window of the game adds its entry here, under its component's class name.
/// </summary>
static class ScreenTable
{
    /// <summary>
    /// List order is display order, and Find returns the first match ignoring case, so a second
    /// entry whose name differs only in case could not be found. Openers are stored as delegates
    /// and run only when invoked, not while the table is built. The fixture given to an entry is
    /// repeated inside its opener; change both together.
    /// </summary>
    public static readonly IReadOnlyList<ScreenEntry> Entries =
    [
        new("PreloaderScene", "the preloader: the game's name, the three nations' flags and the loading line", ScreenFixtures.New, Preloader, 12),
        new("HomeScene", "the home screen of a new player: level 1, the starting gold and backpacks", ScreenFixtures.New, s => s.Home(ScreenFixtures.New)),
        new("HomeScene-rich", "the home screen of a level-8 player with gold, backpacks and many cards", ScreenFixtures.Rich, s => s.Home(ScreenFixtures.Rich)),
        new("HomeScene-admin", "the home screen of the administrator's account", ScreenFixtures.Admin, s => s.Home(ScreenFixtures.Admin)),
        new("PostWindowScript", "the administration's announcement over the home screen", ScreenFixtures.New, s => Announcement(s, important: false)),
        new("PostWindowScript-important", "an announcement marked important: its own poster and light", ScreenFixtures.New, s => Announcement(s, important: true)),
        new("NoMoney", "the notice that the player's gold does not cover a price", ScreenFixtures.New, NoMoney),
        new("ErrorMessage", "the error panel saying today's arena battles are over", ScreenFixtures.New, Error),
        new("QuitWindow", "the question before leaving the game (the quit button or Esc)", ScreenFixtures.New, Quit),
        new("NewLevelWindow", "the level-up window over the home screen: level 8 and its reward", ScreenFixtures.Rich, LevelUp),
        new("BattleScene-faceoff", "an arena battle's start: the two generals face off", ScreenFixtures.New, FaceOff, 0),
        new("BattleScene", "an arena battle under way: both armies on the board", ScreenFixtures.New, Fight, 0),
        new("SurrenderWindows", "the surrender question over a battle", ScreenFixtures.New, AskSurrender),
        new("FailWindow", "the defeat banner after surrendering", ScreenFixtures.New, Surrender),
        new("WinWindow", "the victory banner over the reward panel, sped up to the end of a battle", ScreenFixtures.Rich, Win),
        new("LocalAdPlayer", "the advertisement film that doubles a battle's reward", ScreenFixtures.Rich, Advertisement, 90),
        new("RewardWindow-doubled", "the reward panel once the film has run: the doubled reward, the offer gone", ScreenFixtures.Rich, Doubled),
        .. ChatScreens.Entries,
        .. CampaignScreens.Entries,
        .. TasksScreens.Entries,
        .. EconomyScreens.Entries,
        .. HistoryScreens.Entries,
        .. CollectionScreens.Entries,
        .. AccountScreens.Entries,
        .. SettingsScreens.Entries,
        .. RatingScreens.Entries,
        .. AdminScreens.Entries,
        .. AdminEditorScreens.Entries,
        .. TutorialScreens.Entries,
        new("GalleryScene", "the widget gallery: every control of the theme", ScreenFixtures.New, Gallery),
    ];

    /// <summary>The entry of that name (any letter case), or null.</summary>
    public static ScreenEntry? Find(string name) =>
        Entries.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>An announcement as the administration writes it: one text per language.</summary>
    static readonly string[] SampleAnnouncement =
    [
        "Сегодня вечером на арене — двойное золото за каждую победу. Соберите лучшую бригаду!",
        "Tonight in the arena: double gold for every win. Gather your best brigade!",
        "Dziś wieczorem na arenie: podwójne złoto za każde zwycięstwo. Zbierz najlepszą brygadę!",
    ];

    static IEnumerator Preloader(ScreenStage s)
    {
        s.Use(ScreenFixtures.New);
        // Goes through Use and a scene load rather than Home, because the preloader has to be seen
        // before any home screen.
        s.Loop.Scenes.Load(SceneTable.First);
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == SceneTable.Preloader, "the preloader");
    }

    static IEnumerator Announcement(ScreenStage s, bool important)
    {
        yield return s.Home(ScreenFixtures.New);
        // Without a user, or with a language outside 0 to 2, the first text is used: lang 1 picks
        // the second text, lang 5 falls back to the first. The bound 3 must follow the length of
        // SampleAnnouncement.
        var lang = Game.user?.lang ?? 0;
        Part(Require<HomeScene>().postWindow, "announcement window").ShowMessage(SampleAnnouncement[lang is >= 0 and < 3 ? lang : 0], important);
    }

    static IEnumerator NoMoney(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        var notice = Part(Require<HomeScene>().noMoney, "not-enough-gold notice");
        notice.SetActive(true);
        // Later siblings are drawn over earlier ones, so this puts the notice on top of the home
        // screen's other children.
        notice.Transform.SetAsLastSibling();
    }

    static IEnumerator Error(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Part(Require<HomeScene>().errorMessage, "error panel").ShowMessage(HomeScene.Translated("Бои на сегодня закончились"));
    }

    static IEnumerator Quit(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        Require<HomeScene>().AskQuit();
    }

    /// <summary>The home screen as a battle that reached level 8 leaves it.</summary>
    static IEnumerator LevelUp(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        // Takes level 8 from the loaded rules; if there are no levels or none has number 8, a
        // stand-alone level with 100 gold keeps the screen available.
        var level = Game.rules.levels?.FirstOrDefault(l => l.number == 8) ?? new Level { number = 8, rewardType = "gold", rewardValue = 100 };
        Game.upLevelReward = [level];
        NewLevelWindow.mastShow = true;
        // Home is opened a second time so that it starts with the reward and the flag already set;
        // setting them after this call would be too late.
        yield return s.Home(ScreenFixtures.Rich);
        // The awaited name ends in the level's number, so showing another level means changing it
        // here as well as in the lookup.
        yield return Until(() => FindWindow("NewLevelWindow 8"), "the level-up window");
    }

    static bool FindWindow(string name) => Brigade.Engine.EngineObject.FindObjectsOfType<NewLevelWindow>().Any(w => w.SceneObject.Name == name);

    /// <summary>The battle the fixture's player is in, or a new arena battle entered from home with the arena button.</summary>
    static IEnumerator Battle(ScreenStage s, string fixture)
    {
        // A running battle is reused only if it belongs to the same fixture player, has started,
        // is not surrendered and shows neither result banner. Otherwise the player goes home and
        // enters a new one.
        if (s.Player == fixture && Find<BattleScene>() is { buttleStart: true, surrender: false } running && !Shown(running.WinWindow) && !Shown(running.FailWindow))
            yield break;
        yield return s.Home(fixture);
        Require<HomeScene>().OnFightPressed();
        // Returns as soon as the battle has started; callers wait for the later stage they need,
        // such as the leaders or the armies.
        yield return Until(() => Find<BattleScene>() is { buttleStart: true }, "the battle scene");
    }

    static IEnumerator FaceOff(ScreenStage s)
    {
        yield return Battle(s, ScreenFixtures.New);
        yield return Until(() => Find<BattleScene>() is { leaders_created: true }, "the generals' face-off");
        // The banner has popped up between the generals and they have not left yet.
        yield return Frames(40);
    }

    static IEnumerator Fight(ScreenStage s)
    {
        yield return Battle(s, ScreenFixtures.New);
        // The pattern is false while no battle scene exists, so the wait also covers its loading.
        yield return Until(() => Find<BattleScene>() is { scriptActivate: true, actionID: >= 2 }, "the battle's first blows");
        yield return Frames(20);
    }

    static IEnumerator AskSurrender(ScreenStage s)
    {
        yield return Battle(s, ScreenFixtures.New);
        yield return Until(() => Find<BattleScene>() is { scriptActivate: true }, "the armies on the board");
        Require<BattleScene>().AskSurrender();
    }

    static IEnumerator Surrender(ScreenStage s)
    {
        // Waits for the whole surrender question first, so the answer below is given to an open
        // window.
        yield return AskSurrender(s);
        yield return Frames(10);
        Require<BattleScene>().SurrenderYes();
    }

    /// <summary>The veteran's battle at double speed to its end; a lost one is fought again, a few times at most.</summary>
    static IEnumerator Win(ScreenStage s)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (attempt == 0)
            {
                yield return Battle(s, ScreenFixtures.Rich);
            }
            else
            {
                // Retries skip the home screen and load the battle scene directly; the flag is set
                // before the load so the new scene can read it.
                Game.battle_test = true;
                s.Loop.Scenes.Load(SceneTable.Battle);
                yield return Until(() => Find<BattleScene>() is { buttleStart: true }, "the battle scene");
            }
            yield return Until(() => Find<BattleScene>() is { scriptActivate: true }, "the armies on the board");
            Require<BattleScene>().AccelerateHandler();
            // Either banner ends the wait, with a limit of 90 seconds; victory leaves the routine,
            // defeat goes on to the next attempt.
            yield return Until(() => Find<BattleScene>() is { } b && (Shown(b.WinWindow) || Shown(b.FailWindow)), "the battle's result", TimeSpan.FromSeconds(90));
            if (Shown(Require<BattleScene>().WinWindow))
                yield break;
        }
        // Reached only after three defeats: failing loudly is better than presenting a defeat as
        // the victory screen.
        throw new InvalidOperationException("the veteran lost three battles in a row: no victory to show");
    }

    static IEnumerator Advertisement(ScreenStage s)
    {
        // A reward panel already on screen is used as it is; otherwise a battle is first won
        // through Win.
        if (Find<BattleScene>() is not { } battle || !Shown(battle.rewardWindow?.SceneObject))
            yield return Win(s);
        yield return Until(() => !GameServer.isInUse, "the battle's reply to be handled");
        // What the reward panel's doubling button does.
        Require<AdManagerBattle>().ShowRewardVideoAd();
        // Stops while the film is still present, which is the state Doubled picks up.
        yield return Until(() => Brigade.Engine.EngineObject.FindObjectOfType<LocalAdPlayer>() is not null, "the advertisement film");
    }

    static IEnumerator Doubled(ScreenStage s)
    {
        if (Find<LocalAdPlayer>() is null)
            yield return Advertisement(s);
        // The film's disappearance alone is not enough: the doubled result must have arrived and
        // the server call must be finished.
        yield return Until(() => Find<LocalAdPlayer>() is null && Game.doubleResult is not null && !GameServer.isInUse, "the doubled reward");
    }

    static IEnumerator Gallery(ScreenStage s)
    {
        s.Loop.Scenes.Load(GalleryScene.SceneName);
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == GalleryScene.SceneName, "the gallery");
    }
}
