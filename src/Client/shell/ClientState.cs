using Brigade.Engine;
using GameModel;

/// <summary>
/// Every class-level field the client keeps across scenes, put back as a new process has it: the request
/// channel and its socket, the game manager (with its persistent objects), and the screens' process-wide
/// flags. The screen browser starts each fixture player from here, and the client tests start each test.
/// </summary>
internal static class ClientState
{
    /// <summary>
    /// Forgets the process's game state. The game manager's own objects (its start-up host, the kept music and
    /// sound sources) are destroyed when a loop is current, so a new manager does not play over the old one.
    /// The server address, the maker's site and the start-up subscriptions stay: they belong to the boot.
    /// </summary>
    public static void Reset()
    {
        if (EngineLoop.Current is not null)
            DestroyManagerObjects();
        GameServer.ResetForTests();
        ServerSide.ServerData.ForgetForTests();
        GameManager.Forget();
        GameManager.PreloaderTestMode = static () => PreloaderScene.test;
        VideoAdsFacade.Forget();
        PreloaderScene.test = false;
        PreloaderScene.tutor = false;
        HomeScene.goldFight = false;
        HomeScene.needTasksShow = true;
        HomeScene.shownPost = "";
        NewLevelWindow.mastShow = false;
        BattleScene.freeBattle = false;
        GameModel.Model.connectionState = "";
        SteamPrice.price = [];
    }

    static void DestroyManagerObjects()
    {
        if (GameManager.Current is not { } manager)
            return;
        if (manager.initer)
            EngineObject.Destroy(manager.initer!);
        if (manager.music)
            EngineObject.Destroy(manager.music!.SceneObject);
        if (manager.audioSource)
            EngineObject.Destroy(manager.audioSource!.SceneObject);
    }
}
