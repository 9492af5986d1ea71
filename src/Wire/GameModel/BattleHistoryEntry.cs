namespace GameModel;

/// <summary>
/// One row of the player's battle history. An arena battle names its opponent (empty for an army the server
/// made up); a campaign battle names its campaign, city and area by number.
/// </summary>
public sealed class BattleHistoryEntry
{
    public long id;
    public int moment;
    public bool arena;
    public string opponent = "";
    public int campaign;
    public int city;
    public int area;
    public bool win;
    public int gold;
    public int exp;
}
