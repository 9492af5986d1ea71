using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Automatic login at start: the account's session is kept in the credential store and already names the
/// player on every connection, so nothing is sent with a password. When the server no longer knows the kept
/// session (it ended elsewhere or ran out), the game says so and goes on as the device's player.
/// </summary>
public sealed class Loginer : SceneComponent
{
    /// <summary>Base text shown when the kept session is refused.</summary>
    public const string SessionEndedText = "Сеанс входа закончился. Войдите снова.";

    public HomeScene? homeScene;

    /// <summary>True once the start routine has finished.</summary>
    public bool done;

    static Model model => GameManager.Instance.model;

    protected override void Start() => StartRoutine(Check());

    IEnumerator Check()
    {
        if (!model.hasSession())
        {
            done = true;
            yield break;
        }
        yield return model.loadUser();
        // The server answers a session it no longer knows with "not connected" and binds the connection to no one.
        if (model.protocolError.EndsWith(": not connected", StringComparison.Ordinal))
        {
            yield return model.logout();
            homeScene?.updateText();
            homeScene?.errorMessage?.ShowMessage(HomeScene.Translated(SessionEndedText));
        }
        done = true;
    }
}
