namespace GameModel;

/// <summary>An announcement to everybody, one text per language.</summary>
public sealed class AdminMessage
{
    public string[]? message;
    public bool important;
}
