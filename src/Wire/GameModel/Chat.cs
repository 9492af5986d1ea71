namespace GameModel;

/// <summary>A chat with its messages.</summary>
public sealed class Chat
{
    public int id;
    public bool canReply;
    public string[]? name;
    public bool newMessages;
    public ChatMessage[]? messages;
}
