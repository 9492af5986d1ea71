namespace Brigade.Server.Protocol;

/// <summary>One game connection: the player it is bound to by its "connect" packet.</summary>
public sealed class PlayerLink
{
    public long? PlayerId { get; set; }

    /// <summary>The remote IP address, the key of the per-address limits.</summary>
    public string Address { get; init; } = "";

    /// <summary>Bound by an account token or by a login on this connection, so the account's password was proven.</summary>
    public bool BoundByToken { get; set; }

    /// <summary>The hash of the account token this connection's session holds, when it holds one; "logout" ends it.</summary>
    public string? TokenHash { get; set; }

    /// <summary>A device identifier not known yet: its player is made at the first request, not by "connect" alone.</summary>
    public string? PendingDevice { get; set; }

    /// <summary>The player the administrator last opened on this connection; the subject of "getUserStory".</summary>
    public long? AdminSubject { get; set; }

    /// <summary>Number of the newest chat line this connection was shown.</summary>
    public long ChatReadId { get; set; }
}
