namespace GameModel;

/// <summary>A player in the arena table.</summary>
public sealed class PlayerRank
{
    public string name = "";
    /// <summary>The place in the table; 0 where the list's order gives it.</summary>
    public int place;
}
