namespace GameModel;

/// <summary>A player level and its reward; <see cref="rewardType"/> is "", "buster", "backpack", "gold" or "premium".</summary>
public sealed class Level
{
    public int number;
    public int exp;
    public string rewardType = "";
    public int rewardValue;
}
