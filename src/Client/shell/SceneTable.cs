using Brigade.Engine;

/// <summary>
/// The game's scenes by name and build index: the first scene (its <see cref="Loader"/> opens index 1),
/// the preloader, "Home", and the scenes the other screens add. Every scene name of the game is here and
/// nowhere else.
/// </summary>
public static class SceneTable
{
    public const string First = "Start";
    public const string Preloader = "Preloader";
    public const string Home = "Home";
    public const string Battle = "Battle";

    /// <summary>The campaign map, which a campaign battle returns to.</summary>
    public const string Campaign = "Campaign";

    /// <summary>The widget gallery, registered beside the game's scenes by the program.</summary>
    public const string Gallery = "Gallery";

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(First, 0, BuildFirst);
        scenes.Register(Preloader, Loader.PreloaderBuildIndex, PreloaderLayout.Build);
        scenes.Register(Home, 2, HomeSceneLayout.Build);
        RegisterBattle(scenes);
        scenes.Register(Campaign, 4, CampaignSceneLayout.Build);
        AdminScenes.Register(scenes);
        AdminEditorsMenu.Register(scenes);
    }

    /// <summary>The battle board; while a scene table has no "Battle", the home screen's arena button stays disabled.</summary>
    static void RegisterBattle(SceneSystem scenes) => scenes.Register(Battle, 3, BattleSceneLayout.Build);

    static void BuildFirst()
    {
        var root = new SceneObject("Start");
        // The analytics log starts with the game and lives on through every scene.
        if (!EngineObject.FindObjectOfType<FireManager>(includeInactive: true))
            new SceneObject("FireManager").AddComponent<FireManager>();
        root.AddComponent<Loader>();
    }
}
