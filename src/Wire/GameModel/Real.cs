namespace GameModel;

/// <summary>A coin pack priced in money.</summary>
public sealed class Real
{
    public int gold;
    public int rubles;
    public float euros;
}
