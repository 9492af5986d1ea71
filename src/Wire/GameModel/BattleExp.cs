namespace GameModel;

/// <summary>Experience for a won and for a lost battle.</summary>
public sealed class BattleExp
{
    public int win;
    public int fail;
}
