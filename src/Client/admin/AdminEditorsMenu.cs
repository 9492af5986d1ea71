using Brigade.Engine;
using GameModel;

/// <summary>
/// The content editors of the administration: their scene names, their entries for the administration menu,
/// and their registration in the scene table.
/// </summary>
static class AdminEditorsMenu
{
    public const string CardList = "EditorCardList";
    public const string Card = "EditCard";
    public const string Rules = "RulesEditor";
    public const string Backpacks = "BackpackEditor";
    public const string Levels = "LevelsEditor";
    public const string Campaigns = "CampaignEditor";

    /// <summary>The administration menu's scene; while it is not registered the editors go back home.</summary>
    public const string AdminMenu = "AdminMenu";

    public static readonly AdminMenuEntry[] Entries =
    [
        new("Карты", CardList),
        new("Правила", Rules),
        new("Рюкзаки", Backpacks),
        new("Уровни", Levels),
        new("Кампании", Campaigns),
    ];

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(CardList, 40, EditCardListSceneLayout.Build);
        scenes.Register(Card, 41, EditSceneLayout.Build);
        scenes.Register(Rules, 42, RulesEditorSceneLayout.Build);
        scenes.Register(Backpacks, 43, BackpackEditorSceneLayout.Build);
        scenes.Register(Levels, 44, LevelsEditSceneLayout.Build);
        scenes.Register(Campaigns, 45, CampaignEditorSceneLayout.Build);
    }

    /// <summary>Leaves an editor for the administration menu, or for home while the game has no such menu.</summary>
    public static void Leave()
    {
        var scenes = EngineLoop.Require().Scenes;
        GameManager.Instance.LoadScene(scenes.IsRegistered(AdminMenu) ? AdminMenu : SceneTable.Home);
    }
}
