namespace GameModel;

/// <summary>Reply of "getBattles": the player's recent battles, newest first.</summary>
public sealed class BattleHistory
{
    public List<BattleHistoryEntry> battles = [];
}
