namespace GameModel;

/// <summary>Reply to taking the arena reward: new totals and what was added.</summary>
public sealed class ArenaRewardResult
{
    public int gold;
    public int goldDelta;
    public int exp;
    public int expDelta;

    public bool empty() => goldDelta == 0 && expDelta == 0;
}
