namespace Brigade.Server.Protocol;

/// <summary>Turns one request of a connection into its one reply text.</summary>
public interface IRequestDispatcher
{
    /// <summary>Binds the connection by the text of its "connect" packet; nothing is replied.</summary>
    Task ConnectAsync(Session session, string authorization, CancellationToken ct);

    Task<string> HandleAsync(Session session, string name, string body, CancellationToken ct);
}
