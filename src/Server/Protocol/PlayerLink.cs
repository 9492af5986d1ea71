using Brigade.Wire.Protocol;

namespace Brigade.Server.Protocol;

/// <summary>One game connection: the player it is bound to by its "connect" packet.</summary>
public sealed class PlayerLink
{
    public long? PlayerId { get; set; }

    /// <summary>The remote IP address, the key of the per-address limits.</summary>
    public string Address { get; init; } = "";

    /// <summary>Bound by an account token or by a login on this connection, so the account's password was proven.</summary>
    public bool BoundByToken { get; set; }

    /// <summary>Hash of the account token the connection is bound by, when it is; "logout" ends that session.</summary>
    public string? TokenHash { get; set; }

    /// <summary>Requests answered on this connection, "connect" not counted.</summary>
    public int RequestsHandled { get; set; }

    /// <summary>The identity the client gave the request being handled, or "" when it gave none.</summary>
    public string CurrentRequest { get; set; } = "";

    /// <summary>The string written after the reply being sent (see <see cref="RequestIdentity"/>).</summary>
    public string ReplyTrailer { get; set; } = RequestIdentity.TakesIdentities;

    /// <summary>A device identifier not known yet: its player is made at the first request, not by "connect" alone.</summary>
    public string? PendingDevice { get; set; }

    /// <summary>The player the administrator last opened on this connection; the subject of "getUserStory".</summary>
    public long? AdminSubject { get; set; }

    /// <summary>Number of the newest chat line this connection was shown.</summary>
    public long ChatReadId { get; set; }

    /// <summary>
    /// The encoded bytes of the reply the handler just gave, when it had them already; written instead of the
    /// text only while <see cref="EncodedReply.Text"/> is that very reply, and cleared once sent.
    /// </summary>
    public EncodedReply? Encoded { get; set; }

    /// <summary>The last "hello" reply on this connection, given again while the player's row is unchanged.</summary>
    public Game.HelloReply? LastHello { get; set; }
}
