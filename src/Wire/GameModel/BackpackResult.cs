namespace GameModel;

/// <summary>New values of the player and the rewards of a backpack, battle or purchase; <see cref="result"/> -1 is a refusal.</summary>
public sealed class BackpackResult
{
    public int result;
    public int backpacks;
    public int backpacks2;
    public int backpacks3;
    public int gold;
    public int exp;
    public int boosters;
    public int level;
    public int needExp;
    public List<Level>? reward;
    public int proTimeout;
    public int remainBackpacks;
    public List<CardMini>? cards;
    public int deltaGold;
    public int deltaExp;
    public int deltaPremium;
}
