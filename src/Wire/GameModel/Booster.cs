namespace GameModel;

/// <summary>A booster offer.</summary>
public sealed class Booster
{
    public int cost;
    public int size;
}
