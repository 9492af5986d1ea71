namespace GameModel;

/// <summary>A line of the administrator's user search.</summary>
public sealed class UserPreview
{
    public int id;
    public string name = "";
    public string email = "";
    public float elo;
    public int gold;
}
