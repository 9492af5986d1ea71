namespace GameModel;

/// <summary>The arena table and the player's place in it.</summary>
public sealed class Ranks
{
    public List<PlayerRank>? players;
    public int rank;
    public bool arenaRewardPresent;
    public ArenaResult? arenaResult;
    public int arenaAwardMoment;
    /// <summary>The player's own rating, rounded.</summary>
    public int rating;
    /// <summary>The players just above and below the player's place, the player among them, each with its place.</summary>
    public List<PlayerRank>? around;
}
