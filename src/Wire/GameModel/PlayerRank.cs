namespace GameModel;

/// <summary>A player in the arena table.</summary>
public sealed class PlayerRank
{
    public string name = "";
}
