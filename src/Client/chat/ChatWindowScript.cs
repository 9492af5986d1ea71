using System.Collections;
using Brigade.Engine;
using Brigade.Wire.Protocol;
using GameModel;

/// <summary>
/// The common chat: its lines (own on the right), the input with the send button, and the poll every
/// <c>chatUpdateTime</c> seconds while the window is open. A line the server refuses stays in the input with the
/// reason under it; a player who may not write sees why in place of the input.
/// </summary>
public sealed class ChatWindowScript : SceneComponent, IScreenWindow
{
    public const int CommonChat = 0;

    /// <summary>The longest line when the rules name none.</summary>
    public const int DefaultMaxLength = 200;

    public InputField? messageText;
    public SendButton? sendButton;
    public ChatViewer? viewer;
    public SceneObject? preloader;
    public SceneObject? inputBar;
    /// <summary>Why the last line was not taken, under the input.</summary>
    public Label? refusal;
    /// <summary>Why the player may not write, in place of the input.</summary>
    public Label? blocked;
    /// <summary>How many more characters the line takes, counted as the server counts them.</summary>
    public Label? counter;
    public Model? model;

    /// <summary>The longest line, from the rules.</summary>
    public int maxLength = DefaultMaxLength;

    /// <summary>A refusal of the server that holds until the window is opened again (a ban, a closed chat).</summary>
    public string serverBlock = "";

    int _loading;
    bool _sending;

    /// <summary>What each refusal of "sendMessage" says to the player.</summary>
    public static string RefusalText(string reply) => reply switch
    {
        "TOO_LONG" => "Сообщение слишком длинное",
        "LONG_WORD" => "В сообщении слишком длинное слово",
        "TOO_OFTEN" => "Не так часто: подождите несколько секунд",
        "BANNED" => "Вам запрещено писать в чат",
        "LOW_LEVEL" => "Писать в чат можно с уровня %d",
        "CLOSED" => "Чат закрыт администрацией",
        "EMPTY" => "Пустое сообщение",
        _ => "Сообщение не отправлено",
    };

    /// <summary>Refusals that say the player may not write at all for now, rather than not this line.</summary>
    static bool Blocks(string reply) => reply is "BANNED" or "LOW_LEVEL" or "CLOSED";

    Model Game => model ??= GameManager.Instance.model;

    public bool Loading => _loading > 0;

    public void OpenWindow()
    {
        model = GameManager.Instance.model;
        var common = model.rules.commonParams;
        maxLength = common is { maxMessageLength: > 0 } ? common.maxMessageLength : DefaultMaxLength;
        serverBlock = "";
        Show(refusal, "");
        if (GetComponent<UiModalWindow>() is { } modal)
            modal.Open();
        else
            SceneObject.SetActive(true);
        if (viewer is not null)
        {
            viewer.ownID = model.user?.userID ?? 0;
            viewer.Clear();
        }
        ShowWriting();
        LimitInput(messageText?.Text ?? "");
        float interval = Math.Max(1, common?.chatUpdateTime ?? 5);
        InvokeRepeating(nameof(updateData), 0, interval);
        StartRoutine(ShowChatProcess());
    }

    public void CloseWindow()
    {
        CancelInvoke(nameof(updateData));
        _loading = 0;
        _sending = false;
        preloader?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void updateData()
    {
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(ShowChatProcess());
    }

    public IEnumerator ShowChatProcess(bool toBottom = false)
    {
        Busy(+1);
        yield return Game.getChat(CommonChat);
        showChat(toBottom);
        Busy(-1);
    }

    /// <summary>Shows the lines of the last poll; a failed poll left them as they were.</summary>
    public void showChat(bool toBottom = false)
    {
        if (Game.chat is { messages: { } messages } && viewer is not null)
            viewer.AddMassages(messages, toBottom);
    }

    public void sendMessage() => Send(messageText?.Text ?? "");

    /// <summary>Sends a line unless it is empty, too long or one is on its way already.</summary>
    public void Send(string text)
    {
        if (_sending || WriteBlock() is not null || ChatText.Length(text) == 0)
            return;
        if (ChatText.Length(text) > maxLength)
        {
            ShowRefusal("TOO_LONG");
            return;
        }
        StartRoutine(SendMessageProcess(text));
    }

    IEnumerator SendMessageProcess(string text)
    {
        _sending = true;
        Busy(+1);
        Show(refusal, "");
        yield return Game.sendMessage(CommonChat, text);
        var reply = Game.sendMessageResult;
        if (reply == "OK")
        {
            // What was typed while the line was on its way stays.
            if (messageText is not null && messageText.Text == text)
                messageText.Text = "";
            _sending = false;
            yield return ShowChatProcess(toBottom: true);
        }
        else
        {
            _sending = false;
            if (Blocks(reply))
            {
                serverBlock = reply;
                ShowWriting();
            }
            else
            {
                ShowRefusal(reply);
            }
        }
        Busy(-1);
    }

    /// <summary>
    /// Why the player may not write now, or null: the chat closed, a ban running, a level below the chat's, or a
    /// refusal of the server saying so. Staff of the administration write always.
    /// </summary>
    public string? WriteBlock()
    {
        if (serverBlock.Length > 0)
            return serverBlock;
        var game = Game;
        if (game.admin)
            return null;
        if (game.state?.chatBlocked == true || game.rules.commonParams?.chatBlocked == true)
            return "CLOSED";
        if (game.user is { } user && user.chatBanTimeout > 0 && game.remain(user.chatBanTimeout) > 0)
            return "BANNED";
        if (game.user is { } me && game.rules.commonParams is { } common && me.level < common.chatMinLevel)
            return "LOW_LEVEL";
        return null;
    }

    /// <summary>The input with its button, or the reason the player may not write in their place.</summary>
    public void ShowWriting()
    {
        var block = WriteBlock();
        inputBar?.SetActive(block is null);
        if (blocked is null)
            return;
        blocked.SceneObject.SetActive(block is not null);
        if (block is not null)
            Say(blocked, RefusalText(block), Game.rules.commonParams?.chatMinLevel ?? 0);
    }

    void ShowRefusal(string reply) => Say(refusal!, RefusalText(reply), Game.rules.commonParams?.chatMinLevel ?? 0);

    static void Say(Label label, string text, int value)
    {
        label.SceneObject.SetActive(true);
        var t = Ui.Translator(label);
        t.value = value;
        t.SetText(text);
    }

    static void Show(Label? label, string text)
    {
        if (label is null)
            return;
        label.Text = text;
        label.SceneObject.SetActive(text.Length > 0);
    }

    /// <summary>Keeps the typed line within the server's limit (counted its way) and shows the room left.</summary>
    public void LimitInput(string text)
    {
        if (messageText is null)
            return;
        if (ChatText.Length(text) > maxLength)
        {
            var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
            var kept = new System.Text.StringBuilder(text.Length);
            while (e.MoveNext())
            {
                var element = e.GetTextElement();
                if (ChatText.Length(kept + element) > maxLength)
                    break;
                kept.Append(element);
            }
            messageText.SetTextWithoutNotify(kept.ToString());
            text = kept.ToString();
        }
        if (counter is not null)
            counter.Text = (maxLength - ChatText.Length(text)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void Busy(int change)
    {
        _loading = Math.Max(0, _loading + change);
        preloader?.SetActive(_loading > 0);
        if (sendButton?.GetComponent<Button>() is { } button)
            button.Interactable = !_sending;
    }
}
