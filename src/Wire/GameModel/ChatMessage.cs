namespace GameModel;

/// <summary>A chat message; <see cref="role"/> 1 and 2 mark staff.</summary>
public sealed class ChatMessage
{
    /// <summary>The line's own number on the server; 0 from a server that numbers no lines.</summary>
    public long id;
    public int dt;
    public int userID;
    public string author = "";
    public string text = "";
    public bool readed;
    public int role;

    /// <summary>The line shown for the message, staff names in their colour.</summary>
    public string getText()
    {
        var who = role switch
        {
            1 => "<color=#FF0000>" + author + "</color>",
            2 => "<color=#0000FF>" + author + "</color>",
            _ => author,
        };
        return who + ": " + text;
    }
}
