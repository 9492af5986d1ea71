namespace GameModel;

/// <summary>The arena table and the player's place in it.</summary>
public sealed class Ranks
{
    public List<PlayerRank>? players;
    public int rank;
    public bool arenaRewardPresent;
    public ArenaResult? arenaResult;
    public int arenaAwardMoment;
}
