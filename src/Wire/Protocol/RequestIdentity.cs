namespace Brigade.Wire.Protocol;

/// <summary>
/// How a request is applied at most once when the client sends it again on a new connection. The game
/// server ends each reply packet with a trailer string after the reply (where a reader that knows
/// nothing of it ignores it): <see cref="TakesIdentities"/> says it reads request identities,
/// <see cref="Replayed"/> that this reply was kept from the first time the request came and nothing
/// was applied now. Only to a server that said so does the client add a third string to a request
/// packet, after the body: the request's identity, the same on every sending of one request.
/// </summary>
public static class RequestIdentity
{
    public const string TakesIdentities = "ids";
    public const string Replayed = "replayed";

    /// <summary>Longer identities are not kept; such a request is handled as one without identity.</summary>
    public const int MaxLength = 64;

    /// <summary>True for a trailer only a server that reads identities sends.</summary>
    public static bool IsKnownTrailer(string trailer) => trailer is TakesIdentities or Replayed;
}
