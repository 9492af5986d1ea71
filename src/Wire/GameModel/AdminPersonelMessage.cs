namespace GameModel;

/// <summary>A message of the administration to one account.</summary>
public sealed class AdminPersonelMessage
{
    public int id;
    public string message = "";
    public bool important;

    public AdminPersonelMessage()
    {
    }

    public AdminPersonelMessage(int id, string message, bool important)
    {
        this.id = id;
        this.message = message;
        this.important = important;
    }
}
