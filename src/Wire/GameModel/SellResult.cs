namespace GameModel;

/// <summary>Reply to a card sale; <see cref="part"/> 0 is the deck positions, 1 the reserve.</summary>
public sealed class SellResult
{
    public int result;
    public int gold;
    public int goldDelta;
    public int deck;
    public int part;
    public int id;
}
