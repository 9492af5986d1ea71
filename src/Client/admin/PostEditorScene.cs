using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>An announcement to every player, in the three languages, marked important or not; the texts stay after sending.</summary>
public sealed class PostEditorScene : SceneComponent
{
    public const string EmptyRu = "Сообщение на русском языке пустое";
    public const string EmptyEn = "Сообщение на английском языке пустое";
    public const string EmptyPl = "Сообщение на польском языке пустое";
    public const string Sent = "Сообщение отправлено всем пользователям";
    public const string NotSent = "Сообщение НЕ отправлено";

    public InputField? MessageRU;
    public InputField? MessageEN;
    public InputField? MessagePL;
    public Toggle? Important;
    public Label? state;
    public SceneObject? preloader;
    public Model? model;
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    public void SendMessage()
    {
        var texts = new[] { MessageRU?.Text.Trim() ?? "", MessageEN?.Text.Trim() ?? "", MessagePL?.Text.Trim() ?? "" };
        string[] empty = [EmptyRu, EmptyEn, EmptyPl];
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].Length == 0)
            {
                AdminText.Show(state, empty[i]);
                return;
            }
        }
        if (!busy)
        {
            StartRoutine(Send(new AdminMessage { message = texts, important = Important?.IsOn ?? false }));
        }
    }

    IEnumerator Send(AdminMessage message)
    {
        busy = true;
        preloader?.SetActive(true);
        yield return Game.sendAdminMessage(message);
        preloader?.SetActive(false);
        busy = false;
        if (Game.sendAdminMessageComplete)
        {
            AdminText.Show(state, Sent);
        }
        else
        {
            AdminText.Show(state, NotSent, Game.protocolError.Length > 0 ? Game.protocolError : null);
        }
    }
}
