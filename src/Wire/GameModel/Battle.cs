namespace GameModel;

/// <summary>A computed battle: both sides' starting cards, the script, and the result for the player.</summary>
public sealed class Battle
{
    /// <summary>Element 0 the player's side, element 1 the enemy's; entry i is slot i, slot 0 the general.</summary>
    public List<List<BattleCard>>? disposition;
    /// <summary>The script in playback order; the last action is a win or a fail.</summary>
    public List<ActionDef>? actions;
    public int remainBattles;
    public int stars;
    public int total_wins;
    public int total_fails;
    public int arenaDropMoment;
    public int lastBattleMoment;
    public int todayBattles;
    public int remainAdBattles;
    public BackpackResult? profileResult;
}
