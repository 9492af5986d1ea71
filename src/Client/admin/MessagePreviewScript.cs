using Brigade.Engine;
using GameModel;

/// <summary>One chat line under moderation: its text, and for a player's line the removal and the bans of its writer.</summary>
public sealed class MessagePreviewScript : SceneComponent
{
    public Model? model;
    public SceneObject? preloader;
    public Label? text;
    public ChatMessage? chatMessage;
    /// <summary>The moderation controls, not offered on the staff's own lines.</summary>
    public SceneObject[] disabledForAdmin = [];
    public ChatEditorScript? chatEditor;

    /// <summary>Staff lines (the administrator 1, named staff 2) are not moderated.</summary>
    public static bool IsStaff(ChatMessage message) => message.role is 1 or 2;

    public void Show(ChatMessage message)
    {
        chatMessage = message;
        if (text is not null)
        {
            text.Text = message.getText();
        }
        foreach (var control in disabledForAdmin)
        {
            control.SetActive(!IsStaff(message));
        }
    }

    public void Remove()
    {
        if (chatMessage is { } message)
        {
            chatEditor?.Remove(message);
        }
    }

    public void Ban10Min() => Ban(ChatEditorScript.TenMinutes);

    public void Ban1Hour() => Ban(ChatEditorScript.OneHour);

    public void Ban1Day() => Ban(ChatEditorScript.OneDay);

    /// <summary>Lets the writer write again at once.</summary>
    public void LiftBan() => Ban(0);

    void Ban(int seconds)
    {
        if (chatMessage is { } message)
        {
            chatEditor?.Ban(message, seconds);
        }
    }
}
