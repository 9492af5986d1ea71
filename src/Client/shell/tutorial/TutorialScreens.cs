/*
 * Brings the tutorial to a chosen scene and leaves it standing there to be looked at. The
 * coroutines build on one another: AtScene is the base, Selector, Map, Skip and Replay go on from
 * it, Editor from Selector, InEditor from Editor and Battle from Map. Each waits for the inner one
 * to end, because its next step needs the window or scene opened there. They steer the overlay
 * through the model's tutorialScene, either writing it or waiting for the game to move it on.
 */
using System.Collections;
using GameModel;
using static ScreenStage;

/// <summary>The tutorial's frames in the screen browser, each over the screen the scene is played on.</summary>
static class TutorialScreens
{
    /// <summary>
    /// The numbers are the scenes TutorialScript.ApplyCurrentUI switches on: 5 lifts the deck
    /// button, 25 the campaign button. If the steps are renumbered, these have to follow.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("TutorialScript", "the first frame of a new player's tutorial over the dimmed home screen", ScreenFixtures.New, s => AtScene(s, 1)),
        new("TutorialScript-deck", "the tutorial asks for the deck: the deck tile lifted above the dimming", ScreenFixtures.New, s => AtScene(s, 5)),
        new("TutorialScript-selector", "the tutorial in the deck selector: the first deck's edit button lifted", ScreenFixtures.New, Selector),
        new("TutorialScript-editor", "the tutorial's frame beside the deck editor, which stays in the player's hands", ScreenFixtures.New, Editor),
        new("TutorialScript-upgrade", "the tutorial in the card window: the upgrade buttons lifted above the dimmed window", ScreenFixtures.New, s => InEditor(s, 12)),
        new("TutorialScript-sale", "the tutorial in the card window of a reserve card: the sale button lifted", ScreenFixtures.New, s => InEditor(s, 17)),
        new("TutorialScript-drag", "the tutorial asks for a card dragged from the reserve into the deck: both rows lifted", ScreenFixtures.New, s => InEditor(s, 21)),
        new("TutorialScript-save", "the tutorial asks for the deck to be saved: the save button lifted", ScreenFixtures.New, s => InEditor(s, 23)),
        new("TutorialScript-skip", "the question before the tutorial is skipped", ScreenFixtures.New, Skip),
        new("TutorialReplay", "the settings of a first-level player who skipped the tutorial: the offer to play it again", ScreenFixtures.New, s => Replay(s, ask: false)),
        new("TutorialReplay-ask", "the question before the tutorial is played again from the settings", ScreenFixtures.New, s => Replay(s, ask: true)),
        new("TutorialScript-campaign", "the tutorial asks for the campaign: its button lifted", ScreenFixtures.New, s => AtScene(s, 25)),
        new("TutorialScript-map", "the tutorial's frame over the first campaign's map", ScreenFixtures.New, Map),
        new("TutorialScript-battle", "the tutorial's frame over its battle, the battle held until a tap", ScreenFixtures.New, Battle),
    ];

    static TutorialScript Overlay(HomeScene home) => Part(home.tutorialWindow as TutorialScript, "tutorial overlay");

    /// <summary>A fresh home screen with the tutorial at that scene, shown as the home screen shows it.</summary>
    static IEnumerator AtScene(ScreenStage s, int scene)
    {
        yield return s.Home(ScreenFixtures.New);
        // The flag is static, so it outlives a single screen; while it is true, showState hides
        // the overlay and TutorialReplay offers nothing. The flag and the scene number are both
        // set before the tutorial is started.
        TutorialScript.leftOut = false;
        Game.tutorialScene = scene;
        Require<HomeScene>().StartTutorial();
        yield return Frames(2);
    }

    static IEnumerator Map(ScreenStage s)
    {
        yield return AtScene(s, 25);
        // At this scene the campaign button goes straight to the first campaign's map.
        Require<HomeScene>().OpenWayWindow();
        // The active scene's name alone is not enough: the CampaignScene object must be there too,
        // since Battle looks for its button, and the tutorial must have stepped from 25 to 26.
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == SceneTable.Campaign && Find<CampaignScene>() is not null && Game.tutorialScene == 26, "the campaign map");
        yield return Frames(30);
    }

    static IEnumerator Battle(ScreenStage s)
    {
        yield return Map(s);
        var start = Require<CampaignScene>().Transform.Find("AreaInfo/BattleButton")?.SceneObject.GetComponent<Brigade.Engine.Button>();
        Part(start, "the area's battle button").OnClick.Invoke();
        yield return Until(() => s.Loop.Scenes.ActiveScene.Name == SceneTable.Battle && Game.tutorialScene == 27, "the tutorial's battle");
        yield return Frames(30);
    }

    static IEnumerator Skip(ScreenStage s)
    {
        yield return AtScene(s, 2);
        // Comes after the scene is laid out, because showState hides the question each time it
        // draws. Asking changes no progress: the tutorial stays at scene 2.
        Overlay(Require<HomeScene>()).AskSkip();
    }

    static IEnumerator Replay(ScreenStage s, bool ask)
    {
        yield return AtScene(s, 37);
        var home = Require<HomeScene>();
        home.OpenSettingsWindow();
        yield return Frames(30);
        if (ask)
        {
            // Ask returns silently unless the replay is offered, which takes leftOut false
            // (AtScene sees to it), a living overlay and a player of level 1 or below. If one
            // fails, the question is simply absent.
            Part(Find<TutorialReplay>(), "the tutorial's replay offer").Ask();
            yield return Frames(30);
        }
    }

    static IEnumerator Selector(ScreenStage s)
    {
        yield return AtScene(s, 5);
        Require<HomeScene>().OpenDeckSelectorWindow();
        yield return Frames(2);
    }

    /// <summary>The deck editor open at one of its scenes, with the card window where the scene is played in it.</summary>
    static IEnumerator InEditor(ScreenStage s, int scene)
    {
        yield return Editor(s);
        var overlay = Overlay(Require<HomeScene>());
        var editor = Part(overlay.selectCardWindow, "deck editor");
        // Editor ends at scene 7, and the number is overwritten here to jump straight to the
        // wanted one, without playing the steps between.
        Game.tutorialScene = scene;
        if (TutorialSteps.InCardWindow(scene))
        {
            var reserve = scene == 17;
            // Opened before showState, which would otherwise find the card window closed and lift
            // the way back to it instead. Scene 17 is about a sale, so it takes the reserve with
            // 0; the other card-window scenes take the deck's cards with 1.
            Part(overlay.cardsUpgrade, "card window").OpenWindow(reserve ? DeckPart.reserve : DeckPart.cards, reserve ? 0 : 1, editor);
        }
        // Draws the new scene at once and records it as drawn; otherwise the overlay's Update
        // would notice the higher number, save it and redraw by itself.
        overlay.showState();
        yield return Frames(2);
    }

    static IEnumerator Editor(ScreenStage s)
    {
        yield return Selector(s);
        var home = Require<HomeScene>();
        Part(Overlay(home).selectCardWindow, "deck editor").OpenWindow();
        // The editor's opening has to move the tutorial to 7 by itself; InEditor must not write
        // its own number before that.
        yield return Until(() => Game.getTutorialScene() == 7, "the tutorial's step into the deck editor");
        yield return Frames(2);
    }
}
