namespace Brigade.Server.Protocol;

/// <summary>One game connection: the player it is bound to by its "connect" packet.</summary>
public sealed class Session
{
    public long? PlayerId { get; set; }

    /// <summary>Text of the last "connect", kept for the log only; it may be a token, so it is never written out.</summary>
    public bool BoundByToken { get; set; }
}
