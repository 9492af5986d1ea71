using Brigade.Engine;
using GameModel;

/// <summary>The administration menu: switches between the editor's scenes, and back to the game.</summary>
public sealed class AdminMainMenu : SceneComponent
{
    public SceneObject? preloader;

    public void SwitchScene(string scene)
    {
        preloader?.SetActive(false);
        GameManager.Instance.LoadScene(scene);
    }

    public void OpenMenu() => SwitchScene(AdminScenes.Menu);

    public void BackToGame() => SwitchScene(SceneTable.Home);
}
