namespace GameModel;

/// <summary>An announcement the administration sent to everyone: its texts (Russian, English, Polish), mark and moment.</summary>
public sealed class SentAdminMessage
{
    public long id;
    public int dt;
    public string[] message = [];
    public bool important;
}
