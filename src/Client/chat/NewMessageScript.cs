using Brigade.Engine;

/// <summary>The small notice over the chat's list that new lines came while the player read older ones; a press goes down to them. It is made hidden.</summary>
public sealed class NewMessageScript : SceneComponent
{
    public void OpenWindow() => SceneObject.SetActive(true);

    public void CloseWindow() => SceneObject.SetActive(false);

    /// <summary>Nothing to refresh: the notice says only that there is something new.</summary>
    public void updateData()
    {
    }
}
