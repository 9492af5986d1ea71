/*
 * Forwards static calls to the SceneSystem of the loop that EngineLoop.Require returns, and holds
 * no state of its own.
 */
namespace Brigade.Engine;

/// <summary>The scene table of the engine loop running on this thread.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineLoop.Require().Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;

    public static void Register(string name, int buildIndex, Action builder) => Scenes.Register(name, buildIndex, builder);

    public static void Register(string name, int buildIndex, Action<Scene> builder) => Scenes.Register(name, buildIndex, builder);

    /// <summary>
    /// During a frame this only records the request, and a later one replaces it, so ActiveScene
    /// stays the old scene until the frame ends.
    /// </summary>
    public static void Load(string name) => Scenes.Load(name);

    public static void Load(int buildIndex) => Scenes.Load(buildIndex);

    public static SceneLoadOperation LoadAsync(string name) => Scenes.LoadAsync(name);

    public static SceneLoadOperation LoadAsync(int buildIndex) => Scenes.LoadAsync(buildIndex);

    public static void Reload() => Scenes.Reload();
}
