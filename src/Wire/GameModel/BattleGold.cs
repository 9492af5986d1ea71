namespace GameModel;

/// <summary>Coin reward for battles.</summary>
public sealed class BattleGold
{
    public int battles;
    public int gold;
}
