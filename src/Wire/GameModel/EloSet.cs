namespace GameModel;

/// <summary>A new arena rating of one account.</summary>
public sealed class EloSet
{
    public int id;
    public float elo;
}
