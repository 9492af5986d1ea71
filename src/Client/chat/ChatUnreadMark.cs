using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The mark on the chat's tile that there are lines the player has not read: while the chat is closed the server
/// is asked ("haveMessages") now and then; opening the chat reads them and takes the mark away.
/// </summary>
public sealed class ChatUnreadMark : SceneComponent
{
    /// <summary>Seconds between two questions while the chat is closed.</summary>
    public const float Interval = 30;

    public Image? mark;
    public ChatWindowScript? chat;
    public float timer = Interval;
    bool _asking;

    protected override void Update()
    {
        if (chat is not null && chat.SceneObject.ActiveSelf)
        {
            Show(false);
            timer = Interval;
            return;
        }
        timer -= Time.DeltaTime;
        if (timer > 0 || _asking)
            return;
        timer = Interval;
        StartRoutine(Ask());
    }

    IEnumerator Ask()
    {
        _asking = true;
        var model = GameManager.Instance.model;
        yield return model.haveMessages();
        _asking = false;
        // The chat opened meanwhile has read the lines itself.
        Show(model.hasNewMessages() && chat is not { SceneObject.ActiveSelf: true });
    }

    void Show(bool shown)
    {
        if (mark is not null && mark.SceneObject.ActiveSelf != shown)
            mark.SceneObject.SetActive(shown);
    }
}
