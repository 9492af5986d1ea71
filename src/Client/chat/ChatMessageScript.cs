using System.Globalization;
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// One line of the chat as a bubble: the writer's name in bold (staff in their colour), the line's time, and the
/// text, all shown exactly as written. The player's own lines stand on the right, everyone else's on the left.
/// </summary>
public sealed class ChatMessageScript : SceneComponent
{
    /// <summary>Room between the bubble's edge and its texts, and between the bubble and the row's edges.</summary>
    public const float Inset = 18;

    public Image? background;
    /// <summary>The bubble of another writer's line and of the player's own.</summary>
    public Sprite? otherLook;
    public Sprite? ownLook;
    public Label? author;
    public Label? time;
    public Label? text;

    /// <summary>The message shown, and whether it is the player's own.</summary>
    public ChatMessage? message;
    public bool own;

    /// <summary>A bubble's height around its name line and its text; the row is as tall.</summary>
    public static float BubbleHeight(float nameHeight, float textHeight) => MathF.Ceiling(nameHeight + textHeight + 1.5f * Inset);

    /// <summary>The colour of a writer's name: the administrator red, the rules' staff blue, everyone else plain.</summary>
    public static Color NameColor(int role) => role switch
    {
        1 => Theme.Ruby,
        2 => Theme.Sky,
        _ => Theme.GoldLight,
    };

    /// <summary>The line's time: the hour and minute today, with the day before that.</summary>
    public static string TimeText(int dt, DateTimeOffset now)
    {
        var at = DateTimeOffset.FromUnixTimeSeconds(dt).ToOffset(now.Offset);
        return at.Date == now.Date
            ? at.ToString("HH:mm", CultureInfo.InvariantCulture)
            : at.ToString("dd.MM HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the bubble for a message; its height follows the text, its side whose line it is.</summary>
    public void SetMessage(ChatMessage m, bool isOwn, DateTimeOffset now)
    {
        message = m;
        own = isOwn;
        if (background is null || author is null || time is null || text is null)
            return;
        author.Text = m.author;
        author.Color = NameColor(m.role);
        time.Text = TimeText(m.dt, now);
        text.Text = m.text;
        var bubble = background.Transform;
        float width = bubble.Size.X;
        float textHeight = text.PreferredHeight(width - 2 * Inset);
        text.Transform.Size = new Vector2(width - 2 * Inset, textHeight);
        bubble.Size = new Vector2(width, BubbleHeight(author.Transform.Size.Y, textHeight));
        background.Sprite = isOwn ? ownLook : otherLook;
        background.Color = isOwn ? Theme.Steel : Color.White;
        bubble.Pivot = new Vector2(isOwn ? 1 : 0, 1);
        bubble.AnchorTo(isOwn ? Anchor.TopRight : Anchor.TopLeft, new Vector2(isOwn ? -Inset : Inset, 0));
    }
}
