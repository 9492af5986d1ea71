/// <summary>How the connection to the game server is carried.</summary>
public enum ServerTransport
{
    /// <summary>TLS unless the server is on this machine's loopback.</summary>
    Auto = 0,

    /// <summary>TLS always ("tls://HOST").</summary>
    Tls = 1,

    /// <summary>Plain always ("tcp://HOST"), for a LAN server that allows it.</summary>
    Plain = 2,
}
