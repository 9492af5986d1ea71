using System.Collections;
using Brigade.Engine;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    /// <summary>Keeps the tutorial scene on the server too; the player's record holds it once the server took it.</summary>
    public IEnumerator saveTutorialScene(int scene) => send(RequestNames.SaveTutorial, D(scene), reply =>
    {
        if (reply == "OK" && user is { } u)
        {
            u.tutorialScene = scene;
        }
    });

    /// <summary>
    /// A model without a tutorial scene of its own (a new installation, or a login on another computer) takes
    /// the one the server kept; true when it did.
    /// </summary>
    public bool restoreTutorialScene()
    {
        if (tutorialScene != 0 || user is not { tutorialScene: not 0 } u)
        {
            return false;
        }
        Debug.Log("Tutorial scene from the server: " + D(u.tutorialScene));
        tutorialScene = u.tutorialScene;
        return true;
    }
}
