namespace GameModel;

/// <summary>The reward for a range of arena places, both ends inclusive.</summary>
public sealed class ArenaReward
{
    public int from;
    public int to;
    public int gold;
    public int exp;

    public bool onePlace() => from == to;

    public bool contain(int id) => from <= id && id <= to;
}
