namespace GameModel;

/// <summary>A player barred from the chats now: their number, name, and the moment the ban ends.</summary>
public sealed class ChatBan
{
    public int id;
    public string name = "";
    public int until;
}
