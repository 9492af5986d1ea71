namespace GameModel;

/// <summary>A chat message sent by the player.</summary>
public sealed class MessagePack
{
    public int chatID;
    public int id;
    public string message = "";
}
