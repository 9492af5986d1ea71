using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The chat's lines in a recycling list, the newest at the bottom: only the bubbles in sight exist, and a poll that
/// brings the same lines moves nothing. When lines were added the list goes to the bottom, unless the player has
/// scrolled up to read: then the new-lines notice offers the jump instead.
/// </summary>
public sealed class ChatViewer : SceneComponent
{
    public ListView? messageView;
    public ScrollView? scrollRect;
    public NewMessageScript? newMessages;
    /// <summary>A hidden label in the bubbles' text look and width that measures a line's wrapped height.</summary>
    public Label? measure;
    public float nameHeight;

    /// <summary>Number of messages shown last time.</summary>
    public int count;

    /// <summary>The player whose lines stand on the right.</summary>
    public int ownID;

    /// <summary>Wrapped heights of the texts measured so far: a poll measures only the lines it brought.</summary>
    readonly Dictionary<string, float> _heights = new(StringComparer.Ordinal);
    ChatMessage[] _messages = [];
    (int Dt, int User, string Text)? _newest;
    Action<SceneObject, int>? _bind;
    Action<Vector2>? _scrolled;
    DateTimeOffset _now;

    /// <summary>The messages shown, in the server's order (the last is the newest).</summary>
    public IReadOnlyList<ChatMessage> Messages => _messages;

    /// <summary>Whether the list stands at (or within a few points of) its bottom.</summary>
    public bool AtBottom => scrollRect is null || scrollRect.Offset.Y >= scrollRect.MaxOffset.Y - 4;

    /// <summary>
    /// Shows <paramref name="messages"/>. Lines count as added when there are more than before or the newest is another
    /// (a full chat drops its oldest line as a new one comes, so the count alone stays the same).
    /// </summary>
    public void AddMassages(ChatMessage[] messages, bool toBottom = false)
    {
        ArgumentNullException.ThrowIfNull(messages);
        if (messageView is null)
            return;
        var newest = messages.Length == 0 ? ((int, int, string)?)null : Key(messages[^1]);
        bool added = messages.Length > count || (newest is not null && _newest is not null && newest != _newest);
        bool wasAtBottom = count == 0 || AtBottom;
        _messages = messages;
        _newest = newest;
        _now = DateTimeOffset.Now;
        messageView.Bind(messages.Length, _bind ??= BindRow);
        count = messages.Length;
        if (added && (toBottom || wasAtBottom))
            ScrollToBottom();
        else if (added)
            newMessages?.OpenWindow();
    }

    /// <summary>Goes to the newest line and puts the new-lines notice away.</summary>
    public void ScrollToBottom()
    {
        if (messageView is not null && count > 0)
            messageView.JumpTo(count - 1);
        newMessages?.CloseWindow();
    }

    /// <summary>Forgets what was shown, so the next lines are all new (a window opened again).</summary>
    public void Clear()
    {
        _messages = [];
        _newest = null;
        count = 0;
        messageView?.Bind(0, _bind ??= BindRow);
        newMessages?.CloseWindow();
    }

    /// <summary>A row's height: its bubble around the writer's name and the wrapped text.</summary>
    public float RowHeight(int index)
    {
        if (index >= _messages.Length || measure is null)
            return ChatMessageScript.BubbleHeight(nameHeight, 0);
        var text = _messages[index].text;
        if (!_heights.TryGetValue(text, out var height))
        {
            if (_heights.Count > 4096)
                _heights.Clear();
            measure.Text = text;
            height = measure.PreferredHeight(measure.Transform.Size.X);
            _heights[text] = height;
        }
        return ChatMessageScript.BubbleHeight(nameHeight, height);
    }

    static (int, int, string) Key(ChatMessage m) => (m.dt, m.userID, m.text);

    void BindRow(SceneObject row, int index)
    {
        if (index < _messages.Length && row.GetComponent<ChatMessageScript>() is { } bubble)
            bubble.SetMessage(_messages[index], _messages[index].userID == ownID, _now);
    }

    protected override void Start()
    {
        if (scrollRect is not null)
            scrollRect.OnValueChanged.AddListener(_scrolled ??= Scrolled);
    }

    protected override void OnDestroy()
    {
        if (scrollRect is not null && _scrolled is not null)
            scrollRect.OnValueChanged.RemoveListener(_scrolled);
    }

    void Scrolled(Vector2 _)
    {
        // Reading down to the newest line by hand puts the notice away as the jump would.
        if (newMessages is { } notice && notice.SceneObject.ActiveSelf && AtBottom)
            notice.CloseWindow();
    }
}
