namespace GameModel;

/// <summary>The server's clock and global switches; moments are seconds since 1970-01-01 UTC.</summary>
public sealed class ServerState
{
    public int servertime;
    public int arenaAwardMoment;
    public int arenaDropMoment;
    public bool chatBlocked;
    public bool noAds;
}
