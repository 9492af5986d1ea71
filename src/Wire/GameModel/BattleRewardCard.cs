namespace GameModel;

/// <summary>Card reward for wins.</summary>
public sealed class BattleRewardCard
{
    public int battleWins;
}
