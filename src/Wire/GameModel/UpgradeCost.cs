/// <summary>Price in coins of one card upgrade.</summary>
public sealed class UpgradeCost
{
    public int gold;
}
