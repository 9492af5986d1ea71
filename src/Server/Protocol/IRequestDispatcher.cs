namespace Brigade.Server.Protocol;

/// <summary>Turns one request of a connection into its one reply text.</summary>
public interface IRequestDispatcher
{
    /// <summary>Binds the connection by the text of its "connect" packet; nothing is replied.</summary>
    Task ConnectAsync(PlayerLink link, string authorization, CancellationToken ct);

    Task<string> HandleAsync(PlayerLink link, string name, string body, CancellationToken ct);
}
