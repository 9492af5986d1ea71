/*
 * Brings the administration's editors into set states for the screen browser. An entry names a
 * state and gives the coroutine that goes home as the administrator, loads a scene, waits for its
 * data and then acts through the editor's public fields and methods. Open serves the editors
 * loaded directly by scene name, while the card editor is reached through the card list. The waits
 * come first because the editors fill their fields from the rules, which would overwrite earlier
 * typing.
 */
using System.Collections;
using Brigade.Engine;
using static ScreenStage;

/// <summary>The content editors of the administration for the screen browser, opened as the administrator.</summary>
static class AdminEditorScreens
{
    /// <summary>
    /// A suffix tells apart states of one scene, as with EditScene and EditScene-new.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("EditCardListScene", "the administrator's card list: every card of the rules and the new card button", ScreenFixtures.Admin, CardList),
        new("EditScene", "the card editor on a card with abilities: texts, addresses, nation, the three levels with previews", ScreenFixtures.Admin, s => Card(s, 1)),
        new("EditScene-new", "the card editor on a new card saved with no hit points: the server's refusal names the field", ScreenFixtures.Admin, NewCard),
        new("RulesEditorScene", "the rules editor: offers, battle rewards, common parameters and arena rewards, one edit listed", ScreenFixtures.Admin, Rules),
        new("BackpackEditorScene", "the backpack editor: the three kinds with their cost and prizes", ScreenFixtures.Admin, s => Open<BackpackEditorScene>(s, AdminEditorsMenu.Backpacks)),
        new("LevelsEditScene", "the levels editor: a row per player level with its experience and reward", ScreenFixtures.Admin, s => Open<LevelsEditScene>(s, AdminEditorsMenu.Levels)),
        new("BackpackEditorScene-remove", "the backpack editor asking before a prize with numbers is removed, a second prize of a kind removed already", ScreenFixtures.Admin, BackpackRemove),
        new("LevelsEditScene-added", "the levels editor with a new empty level at the end, scrolled down to it", ScreenFixtures.Admin, LevelAdded),
        new("CampaignEditorScene", "the campaign editor on the second step of the first city: titles, gold and the enemy cards", ScreenFixtures.Admin, Campaign),
    ];

    /// <summary>
    /// The base scene sets dataSet only after the rules have loaded and the fields are filled. If
    /// the rules do not load it stays false, and this wait is not met.
    /// </summary>
    static IEnumerator Open<T>(ScreenStage s, string scene) where T : AdminEditorScene
    {
        yield return s.Home(ScreenFixtures.Admin);
        s.Loop.Scenes.Load(scene);
        yield return Until(() => Find<T>() is { dataSet: true }, "the editor with the rules");
    }

    /// <summary>
    /// Waits on the number of listed cards, so an empty list does not count as ready.
    /// </summary>
    static IEnumerator CardList(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Admin);
        s.Loop.Scenes.Load(AdminEditorsMenu.CardList);
        yield return Until(() => Find<EditCardListScene>() is { list.Count: > 0 }, "the card list");
    }

    /// <summary>
    /// The index goes to the list's own edit, so the list must be filled before the call.
    /// </summary>
    static IEnumerator Card(ScreenStage s, int index)
    {
        yield return CardList(s);
        Require<EditCardListScene>().edit(index);
        yield return Until(() => Find<EditScene>() is { dataSet: true }, "the card editor");
    }

    /// <summary>
    /// Types only a title and an attack, leaving the hit points alone so that the server has
    /// something to refuse. The routine ends at saveData and does not wait for the answer.
    /// </summary>
    static IEnumerator NewCard(ScreenStage s)
    {
        yield return CardList(s);
        Require<EditCardListScene>().newCard();
        yield return Until(() => Find<EditScene>() is { dataSet: true }, "the card editor");
        var editor = Require<EditScene>();
        editor.titleRU!.Text = "Разведчик";
        editor.attack1!.Text = "3";
        editor.saveData();
    }

    static IEnumerator Rules(ScreenStage s)
    {
        yield return Open<RulesEditorScene>(s, AdminEditorsMenu.Rules);
        Require<RulesEditorScene>().battleExpWin!.Text = "75";
    }

    /// <summary>
    /// Yes must come between the two removals: the window holds one action, and a second question
    /// would replace the first. The last removal is left unanswered, so its question stays on the
    /// screen.
    /// </summary>
    static IEnumerator BackpackRemove(ScreenStage s)
    {
        yield return Open<BackpackEditorScene>(s, AdminEditorsMenu.Backpacks);
        var editor = Require<BackpackEditorScene>();
        editor.RemovePrize(editor.backpackTypeWorker1!, "gold", 1);
        editor.confirm!.Yes();
        editor.RemovePrize(editor.backpackTypeWorker2!, "exp", 0);
    }

    static IEnumerator LevelAdded(ScreenStage s)
    {
        yield return Open<LevelsEditScene>(s, AdminEditorsMenu.Levels);
        var editor = Require<LevelsEditScene>();
        editor.AddLevel();
        // Scrolls after the level is added, since the new row lengthens the list; 0 is the bottom
        // end.
        editor.SceneObject.GetComponentsInChildren<ScrollView>()[0].VerticalNormalizedPosition = 0;
    }

    static IEnumerator Campaign(ScreenStage s)
    {
        yield return Open<CampaignEditorScene>(s, AdminEditorsMenu.Campaigns);
        // Areas count from zero, so 1 is the second step.
        Require<CampaignEditorScene>().SelectArea(1);
    }
}
