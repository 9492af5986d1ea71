/*
 * Runs the chat moderation screen as routines that talk to the server through the model. Every
 * request sets busy, waits for the model's call, clears busy and then looks at the outcome: reads
 * fail by a non-empty protocolError, changes by a result other than "OK". User actions and the
 * timer are dropped while busy is set, and only LoadBans waits for its turn. The lists are redrawn
 * from what the model holds after a success, so a failure leaves the old rows in place and only
 * writes to the status line.
 */
using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The players' chat under moderation: read again every five seconds with the reader's place kept, written into as
/// the administrator, a line removed or its writer barred from the chat; each shown done only once the server said so.
/// </summary>
public sealed class ChatEditorScript : SceneComponent
{
    /// <summary>
    /// Ban lengths in seconds, as sent to the server; Duration needs a matching case to name each
    /// in words.
    /// </summary>
    public const int TenMinutes = 600;
    public const int OneHour = 3600;
    public const int OneDay = 86400;
    public const float UpdateSeconds = 5;

    public const string NotRead = "Чат не получен";
    public const string Empty = "Пустое сообщение";
    public const string NotSentText = "Не отправлено";
    public const string RemovedText = "Строка удалена";
    public const string NotRemoved = "Строка не удалена";
    public const string Banned = "Автор заблокирован";
    public const string Unbanned = "Блокировка снята";
    public const string NotBanned = "Блокировка не изменена";
    public const string BansNotRead = "Блокировки не получены";
    public const string Until = "до";

    public ListView? list;
    /// <summary>The players barred from the chat now, each with the way to let them write again.</summary>
    public ListView? bans;
    public ScrollView? scrollRect;
    public InputField? messageInput;
    public SceneObject? preloader;
    public Label? status;
    public Model? model;

    /// <summary>The lines shown, in the chat's order.</summary>
    public List<ChatMessage> messagePreviewList = [];

    /// <summary>True while this screen waits for the server; a timed update then waits for the next turn.</summary>
    public bool busy;

    // The first lines shown open at the newest; after that the reader's place is kept.
    bool _placed;

    /// <summary>
    /// Falls back to the manager's model, so methods called before Start also work.
    /// </summary>
    Model Game => model ??= GameManager.Instance.model;

    protected override void Start()
    {
        model = GameManager.Instance.model;
        // Pending timed calls are dropped first, so that a single timer drives UpdateList.
        CancelInvoke();
        // The first timed read comes after five seconds because FirstRead covers the start.
        InvokeRepeating(nameof(UpdateList), UpdateSeconds, UpdateSeconds);
        StartRoutine(FirstRead());
    }

    /// <summary>The chat at once, then the bans.</summary>
    IEnumerator FirstRead()
    {
        yield return Refresh();
        yield return LoadBans();
    }

    /// <summary>
    /// Reads and shows the bans. It waits for a running request instead of giving up, since no
    /// timer would ask for the bans again.
    /// </summary>
    IEnumerator LoadBans()
    {
        while (busy)
        {
            yield return null;
        }
        // Nothing yields between the end of the wait and this line, so no other routine can start
        // a request in between.
        SetBusy(true);
        yield return Game.getChatBans();
        SetBusy(false);
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(status, BansNotRead, Game.protocolError);
            yield break;
        }
        ShowBans();
    }

    void ShowBans()
    {
        // The row callback reads from this same list, so its indexes keep matching the count given
        // to Bind even if the model gets a new list.
        var shown = Game.chatBans ?? [];
        bans?.Bind(shown.Count, (row, i) =>
        {
            var ban = shown[i];
            row.GetComponent<Label>()!.Text = ban.name + "  (" + ban.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")  "
                + AdminText.Tr(Until) + " " + AdminText.Moment(ban.until);
            var lift = row.GetComponentInChildren<Button>()!;
            // Rows are reused for other bans; without this a click would still lift the ban the
            // row showed before.
            lift.OnClick.RemoveAllListeners();
            lift.OnClick.AddListener(() => Lift(ban));
        });
    }

    /// <summary>Lets a banned player write again.</summary>
    public void Lift(ChatBan ban)
    {
        if (!busy)
        {
            // A length of 0 seconds means lifting the ban.
            StartRoutine(BanRoutine(ban.id, ban.name, 0));
        }
    }

    public void UpdateList()
    {
        if (!busy)
        {
            StartRoutine(Refresh());
        }
    }

    /// <summary>
    /// Callers make sure that nothing else is running. A good read leaves the status alone, so the
    /// outcome of the last action stays readable.
    /// </summary>
    IEnumerator Refresh()
    {
        SetBusy(true);
        yield return Game.getChat(CommonChat);
        SetBusy(false);
        if (Game.protocolError.Length > 0)
        {
            AdminText.Show(status, NotRead, Game.protocolError);
            yield break;
        }
        ShowChat();
    }

    /// <summary>The players' common chat.</summary>
    const int CommonChat = 0;

    public void ShowChat()
    {
        // A copy of the model's lines, empty when there is no chat; the rows index into this copy.
        messagePreviewList = [.. Game.chat?.messages ?? []];
        var shown = messagePreviewList;
        list?.Bind(shown.Count, (row, i) =>
        {
            var preview = row.GetComponent<MessagePreviewScript>()!;
            // The preview gets its references before Show, because its buttons act through this
            // editor.
            preview.chatEditor = this;
            preview.model = Game;
            preview.preloader = preloader;
            preview.Show(shown[i]);
        });
        // An empty chat does not count as placed, so the jump waits for the first read with lines:
        // with 30 of them it goes to index 29.
        if (!_placed && shown.Count > 0)
        {
            _placed = true;
            list?.JumpTo(shown.Count - 1);
        }
    }

    /// <summary>
    /// Sends the trimmed text. While busy the click does nothing and the typed text stays in the
    /// field for another try.
    /// </summary>
    public void SendMessage()
    {
        var text = messageInput?.Text.Trim() ?? "";
        if (text.Length == 0)
        {
            AdminText.Show(status, Empty);
            return;
        }
        if (!busy)
        {
            StartRoutine(Send(text));
        }
    }

    /// <summary>
    /// Busy stays set across both the sending and the reading, so a timed update cannot slip in
    /// between. The field is emptied only after the server took the message.
    /// </summary>
    IEnumerator Send(string text)
    {
        SetBusy(true);
        yield return Game.sendMessage(CommonChat, text);
        if (Game.sendMessageResult != "OK")
        {
            SetBusy(false);
            AdminText.Show(status, NotSentText, AdminText.Reason(Game.sendMessageResult));
            yield break;
        }
        yield return Game.getChat(CommonChat);
        SetBusy(false);
        ShowChat();
        messageInput?.SetTextWithoutNotify("");
        if (status is not null)
        {
            status.Text = "";
        }
    }

    /// <summary>
    /// Lines by staff are left alone, as they are in Ban.
    /// </summary>
    public void Remove(ChatMessage message)
    {
        if (!busy && !MessagePreviewScript.IsStaff(message))
        {
            StartRoutine(RemoveRoutine(message));
        }
    }

    IEnumerator RemoveRoutine(ChatMessage message)
    {
        SetBusy(true);
        yield return Game.removeMessage(CommonChat, message);
        SetBusy(false);
        if (Game.removeMessageResult != "OK")
        {
            AdminText.Show(status, NotRemoved, AdminText.Reason(Game.removeMessageResult));
            yield break;
        }
        if (Game.chat?.messages is { } messages)
        {
            // Drops the line locally instead of reading the chat again. An id of 0 identifies
            // nothing, so then only this very object goes; with id 7, every line with id 7 goes,
            // even if a read has since replaced the objects.
            Game.chat.messages = [.. messages.Where(m => !ReferenceEquals(m, message) && (message.id == 0 || m.id != message.id))];
        }
        ShowChat();
        AdminText.Show(status, RemovedText, message.author);
    }

    public void Ban(ChatMessage message, int seconds)
    {
        if (!busy && !MessagePreviewScript.IsStaff(message))
        {
            StartRoutine(BanRoutine(message.userID, message.author, seconds));
        }
    }

    /// <summary>
    /// Sets or lifts a ban, for both Ban and Lift, then reads the bans again so that the list shows
    /// the change.
    /// </summary>
    IEnumerator BanRoutine(int userID, string author, int seconds)
    {
        SetBusy(true);
        yield return Game.banInChats(userID, seconds);
        // Must come before LoadBans below, which waits until busy is clear and would otherwise
        // wait forever.
        SetBusy(false);
        if (Game.banInChatsResult != "OK")
        {
            AdminText.Show(status, NotBanned, AdminText.Reason(Game.banInChatsResult));
            yield break;
        }
        // A ban of 3600 names the author and "1 час"; a lifted one names the author alone.
        AdminText.Show(status, seconds == 0 ? Unbanned : Banned, seconds == 0 ? author : author + ", " + Duration(seconds));
        yield return LoadBans();
    }

    /// <summary>
    /// A length without a case of its own is shown as the bare number of seconds, such as "120".
    /// </summary>
    static string Duration(int seconds) => seconds switch
    {
        TenMinutes => AdminText.Tr("10 минут"),
        OneHour => AdminText.Tr("1 час"),
        OneDay => AdminText.Tr("1 день"),
        _ => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A plain switch, not a counter: if two requests overlapped, the first to end would clear busy
    /// for both.
    /// </summary>
    void SetBusy(bool on)
    {
        busy = on;
        preloader?.SetActive(on);
    }
}
