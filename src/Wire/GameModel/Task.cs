namespace GameModel;

/// <summary>A daily task; <see cref="timeout"/> is the server moment when it runs out.</summary>
public sealed class Task
{
    public int type;
    public string description = "";
    public int value;
    public int need;
    public int diff;
    public int timeout;

    public bool complete() => value >= need;
}
