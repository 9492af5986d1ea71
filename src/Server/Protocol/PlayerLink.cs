namespace Brigade.Server.Protocol;

/// <summary>One game connection: the player it is bound to by its "connect" packet.</summary>
public sealed class PlayerLink
{
    public long? PlayerId { get; set; }

    /// <summary>Bound by an account token or by a login on this connection, so the account's password was proven.</summary>
    public bool BoundByToken { get; set; }

    /// <summary>The player the administrator last opened on this connection; the subject of "getUserStory".</summary>
    public long? AdminSubject { get; set; }

    /// <summary>Number of the newest chat line this connection was shown.</summary>
    public long ChatReadId { get; set; }
}
