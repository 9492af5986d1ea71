namespace GameModel;

/// <summary>A card of the old deck layout.</summary>
public sealed class CardWW
{
    public int id;
    public int attack;
    public int hp;
}
