namespace GameModel;

/// <summary>What one backpack kind costs and can give; each list holds up to two possible prizes.</summary>
public sealed class BackpackContent
{
    public int cost;
    public List<PValue>? premium;
    public List<PValue>? exp;
    public List<PValue>? cards;
    public List<PValue>? gold;
}
