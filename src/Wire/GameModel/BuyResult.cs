namespace GameModel;

/// <summary>Reply to a purchase; <see cref="result"/> is the good number bought, -1 a refusal.</summary>
public sealed class BuyResult
{
    public int result;
    public int gold;
    public int goldDelta;
    public int proTimeout;
    public int adsDisableTimeout;
    public BackpackResult? backpackResult;
}
