/*
 * Builds the chat window once and wires its parts together, leaving what they show to the scripts.
 * ChatWindowScript polls, sends and switches between the input bar and the blocked label;
 * ChatViewer feeds the list and supplies each row's height. Row makes the bubbles, which
 * ChatMessageScript refills as the list binds messages to them. Row heights are computed apart
 * from the bubbles, so the hidden measuring label and the bubble's text must share look, width and
 * wrapping.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The chat window: the lines in a long list filling the panel, the new-lines notice over its foot, and under it
/// the input with its room counter and the send button, the refusal line above them, or the reason the player
/// may not write in their place.
/// </summary>
public static class ChatWindowLayout
{
    public const string WindowName = "ChatWindow";

    static readonly (float W, float H) Size = (1500, 1000);
    const float ListWidth = 1400;
    const float ListHeight = 680;
    /// <summary>
    /// With a height of 680 the list spans y from -290 to 390, which leaves the window's foot to
    /// the refusal line and the input bar.
    /// </summary>
    const float ListY = 50;

    /// <summary>A bubble leaves this much of the row free on the side away from its writer.</summary>
    const float BubbleMargin = 140;

    public static TextLook AuthorLook => Theme.Caption;

    public static TextLook TextLook => Theme.Small.With(Theme.TextLight);

    public static TextLook TimeLook => Theme.Small;

    /// <summary>
    /// Used both for the labels in Row and for viewer.nameHeight; if the two differed, the row
    /// heights would no longer fit the bubbles.
    /// </summary>
    public static float NameHeight => AuthorLook.Size * 1.4f;

    /// <summary>
    /// 1400 - 140 - 2 * 18 = 1224, and the text inside, inset again on both sides, wraps at 1188.
    /// </summary>
    public static float BubbleWidth => ListWidth - BubbleMargin - 2 * ChatMessageScript.Inset;

    public static ChatWindowScript Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, Size, "Чат");
        var chat = window.AddComponent<ChatWindowScript>();
        // Closing has to go through CloseWindow, which also cancels the poll and resets the
        // loading and sending state.
        window.GetComponent<UiModalWindow>()!.CloseAction = chat.CloseWindow;

        ui.Inset(window, (ListWidth + 20, ListHeight + 20), (0, ListY), "ListBack");
        var list = ui.List(window, (0, ListY), (ListWidth, ListHeight), (0, 120), spacing: (0, 6), name: "Messages");
        list.Padding = new Padding(0, 8, 0, 8);
        list.RowFactory = parent => Row(ui, parent);
        var viewer = window.AddComponent<ChatViewer>();
        viewer.messageView = list;
        viewer.scrollRect = list.GetComponent<ScrollView>();
        // Measures each line's text as its bubble will wrap it, for the row's height.
        var measure = ui.Label(window, "", TextLook, size: (BubbleWidth - 2 * ChatMessageScript.Inset, 10), align: TextAlign.Left, name: "Measure", translate: false);
        // Markup is measured as the plain characters the bubble will show; read as tags it would
        // give a different wrapped height.
        measure.RichText = false;
        measure.Wrap = true;
        measure.SceneObject.SetActive(false);
        viewer.measure = measure;
        viewer.nameHeight = NameHeight;
        // RowHeight reads measure and nameHeight, so both are set before the list gets it.
        list.ItemHeight = viewer.RowHeight;
        chat.viewer = viewer;

        // Over the list's foot: the jump down to lines that came while the player read older ones.
        var notice = ui.Object(window, "NewMessages", (420, 70), (0, ListY - ListHeight / 2 + 60));
        var noticeScript = notice.AddComponent<NewMessageScript>();
        ui.Button(notice, "Новые сообщения", (0, 0), viewer.ScrollToBottom, ButtonKind.Secondary, (420, 70), Theme.ArrowDown, "JumpButton");
        // Hidden until AddMassages finds added lines while the player is scrolled up;
        // ScrollToBottom, run by the button, hides it again.
        notice.SetActive(false);
        viewer.newMessages = noticeScript;

        chat.preloader = ui.Dots(window, (-Size.W / 2 + 120, Size.H / 2 - 70), "Dots").SceneObject;
        chat.preloader.SetActive(false);

        // -500 + 90 = -410; the refusal line sits 75 above, at -335, just under the list's back,
        // which ends at -300.
        float barY = -Size.H / 2 + 90;
        var refusal = ui.Label(window, "", Theme.Body.With(Theme.Ruby), (-100, barY + 75), (1200, 44), TextAlign.Left, "Refusal");
        refusal.SceneObject.SetActive(false);
        chat.refusal = refusal;

        var bar = ui.Object(window, "InputBar", (ListWidth, Theme.ButtonHeight), (0, barY));
        var input = ui.Input(bar, "Сообщение", (-190, 0), (1000, Theme.FieldHeight), name: "MessageInput");
        chat.messageText = input;
        // The text is a placeholder: OpenWindow calls LimitInput, which writes the room left under
        // the current rules.
        var counter = ui.Label(bar, "200", Theme.Small, (375, 0), (90, 40), TextAlign.Center, "Counter");
        chat.counter = counter;
        var send = ui.Button(bar, "Отправить", (560, 0), null, ButtonKind.Primary, (280, Theme.ButtonHeight), name: "SendButton");
        var sendButton = send.SceneObject.AddComponent<SendButton>();
        sendButton._InputField = input;
        sendButton.onSend.AddListener(chat.Send);
        // A click and a submit from the input both go through SendButton, so chat.Send is the one
        // place that turns down empty, overlong or overlapping sends.
        send.OnClick.AddListener(sendButton.Send);
        chat.sendButton = sendButton;
        chat.inputBar = bar;
        // LimitInput cuts overlong text with SetTextWithoutNotify, so its own correction doesn't
        // call it again.
        input.OnValueChanged.AddListener(chat.LimitInput);
        input.OnSubmit.AddListener(_ => sendButton.Send());
        window.GetComponent<StackedWindow>()!.DefaultButton = send;

        // Takes the bar's place and size; ShowWriting shows one and hides the other.
        var blocked = ui.Label(window, "", Theme.Body.With(Theme.GoldLight), (0, barY), (ListWidth, Theme.ButtonHeight), TextAlign.Center, "Blocked");
        blocked.SceneObject.SetActive(false);
        chat.blocked = blocked;

        // The home screen's chat tile, when there is one, carries the mark of unread lines.
        if (ui.Root.Transform.Find("Menu/ChatButton") is { } tile)
        {
            // The component sits on the tile, not in the chat window, so it keeps asking for
            // unread lines while that window is closed.
            var unread = tile.SceneObject.AddComponent<ChatUnreadMark>();
            unread.chat = chat;
            unread.mark = ui.Image(tile.SceneObject, Theme.Dot, (40, 40), (62, 96), Theme.Ruby, "Unread");
            unread.mark.SceneObject.SetActive(false);
        }
        return chat;
    }

    static SceneObject Row(Ui ui, Transform parent)
    {
        var row = new SceneObject("Message", parent);
        var script = row.AddComponent<ChatMessageScript>();
        // SetMessage keeps this width but replaces the height, side, sprite and colour at each
        // bind, since a recycled row may pass from another's line to the player's own.
        var bubble = ui.Image(row, Theme.PanelInner, (BubbleWidth, 100), name: "Bubble");
        bubble.Type = ImageType.Sliced;
        bubble.Transform.Pivot = new Vector2(0, 1);
        bubble.Transform.AnchorTo(Anchor.TopLeft, new Vector2(ChatMessageScript.Inset, -ChatMessageScript.Inset / 2));
        script.background = bubble;
        script.otherLook = Theme.PanelInner;
        script.ownLook = Theme.RowHighlight;
        float inner = BubbleWidth - 2 * ChatMessageScript.Inset;
        float nameHeight = NameHeight;

        // The 240 taken off holds the 220 wide time label and a gap of 20, so a long name can't
        // run under the time.
        var author = ui.Label(bubble.SceneObject, "", AuthorLook, size: (inner - 240, nameHeight), align: TextAlign.Left, name: "Author", translate: false);
        Pin(author.Transform, Anchor.TopLeft, new Vector2(ChatMessageScript.Inset, -ChatMessageScript.Inset / 2));
        author.RichText = false;
        author.Wrap = false;
        script.author = author;

        var time = ui.Label(bubble.SceneObject, "", TimeLook, size: (220, nameHeight), align: TextAlign.Right, name: "Time", translate: false);
        time.Transform.Pivot = new Vector2(1, 1);
        time.Transform.AnchorTo(Anchor.TopRight, new Vector2(-ChatMessageScript.Inset, -ChatMessageScript.Inset / 2));
        script.time = time;

        var text = ui.Label(bubble.SceneObject, "", TextLook, size: (inner, 40), align: TextAlign.Left, name: "Text", translate: false);
        // The text starts 9 + nameHeight below the bubble's top. BubbleHeight adds 1.5 * 18 = 27
        // to both heights, which leaves 18 under the text; change the two together.
        Pin(text.Transform, Anchor.TopLeft, new Vector2(ChatMessageScript.Inset, -ChatMessageScript.Inset / 2 - nameHeight));
        text.RichText = false;
        text.Wrap = true;
        text.VerticalAlignment = TextVerticalAlign.Top;
        script.text = text;
        return row;
    }

    static void Pin(Transform t, Anchor anchor, Vector2 offset)
    {
        // With the pivot at the top left, offset places that corner: positive x moves right,
        // negative y down.
        t.Pivot = new Vector2(0, 1);
        t.AnchorTo(anchor, offset);
    }
}
