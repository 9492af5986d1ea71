namespace Brigade.Wire.Protocol;

/// <summary>Sizes both ends of the game connection hold to.</summary>
public static class WireLimits
{
    /// <summary>The largest request packet, header included, that the game server reads; a larger one is refused.</summary>
    public const int MaxRequestPacketBytes = 1024 * 1024;
}
