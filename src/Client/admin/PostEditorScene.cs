/*
 * Sends one announcement in three languages and lists those already sent. Start loads the list;
 * SendMessage checks the texts, and Send posts them and then reloads the list so that the new
 * entry appears. Loading and sending share busy, which SendMessage tests before it starts a
 * request. Results come back through the model: protocolError for the list,
 * sendAdminMessageComplete for a send.
 */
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
    public const string SentNotRead = "Отправленные не получены";
    public const string ImportantMark = "Важное";

    public InputField? MessageRU;
    public InputField? MessageEN;
    public InputField? MessagePL;
    public Toggle? Important;
    public Label? state;
    public SceneObject? preloader;
    /// <summary>The announcements sent to everyone, newest first.</summary>
    public ListView? sent;
    public Model? model;
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    protected override void Start()
    {
        model = GameManager.Instance.model;
        StartRoutine(LoadSent(showRefusal: true));
    }

    /// <summary>Reads the sent announcements; after a send its own confirmation stays on the status line.</summary>
    IEnumerator LoadSent(bool showRefusal)
    {
        busy = true;
        preloader?.SetActive(true);
        yield return Game.getSentAdminMessages();
        preloader?.SetActive(false);
        busy = false;
        if (Game.protocolError.Length > 0)
        {
            if (showRefusal)
            {
                AdminText.Show(state, SentNotRead, Game.protocolError);
            }
            yield break;
        }
        ShowSent();
    }

    void ShowSent()
    {
        var messages = Game.sentAdminMessages ?? [];
        // Gives an index into the three languages even with no user or an unknown number: null
        // becomes 0 and 5 becomes 2.
        var lang = Math.Clamp(Game.user?.lang ?? 0, 0, 2);
        sent?.Bind(messages.Count, (row, i) =>
        {
            var message = messages[i];
            // Falls back to the first text when the reader's language is absent or empty: with
            // lang 2 and a message holding only two texts, text 0 is shown, and with no texts at
            // all an empty string.
            var text = lang < message.message.Length && message.message[lang].Length > 0 ? message.message[lang] : message.message.FirstOrDefault() ?? "";
            var label = row.GetComponent<Label>()!;
            label.Text = AdminText.Moment(message.dt) + (message.important ? "  [" + AdminText.Tr(ImportantMark) + "]" : "") + "\n" + text;
        });
    }

    public void SendMessage()
    {
        var texts = new[] { MessageRU?.Text.Trim() ?? "", MessageEN?.Text.Trim() ?? "", MessagePL?.Text.Trim() ?? "" };
        string[] empty = [EmptyRu, EmptyEn, EmptyPl];
        // The array order matches the complaints above, so the first empty language is named and
        // nothing is sent; this check runs even while a request is pending.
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
            // Send has already cleared busy, and LoadSent sets it again for its own request. With
            // showRefusal false a failed reload leaves the confirmation standing.
            yield return LoadSent(showRefusal: false);
        }
        else
        {
            AdminText.Show(state, NotSent, Game.protocolError.Length > 0 ? Game.protocolError : null);
        }
    }
}
