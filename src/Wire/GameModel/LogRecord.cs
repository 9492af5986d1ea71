namespace GameModel;

/// <summary>An entry of a player's history.</summary>
public sealed class LogRecord
{
    public int dt;
    public int id;
    public string message = "";
    public string var1 = "";
    public string var2 = "";
    public string var3 = "";
}
