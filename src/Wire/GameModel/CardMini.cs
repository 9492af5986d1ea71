namespace GameModel;

/// <summary>A card won.</summary>
public sealed class CardMini
{
    public int id;
    public int level;
    public int p;
}
