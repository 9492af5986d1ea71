using System.Collections;
using Brigade.Engine;

/// <summary>
/// The request channel over the packet client: one request at a time, each answered by the next
/// packet that arrives. Connects on the first request, announces the player with "connect" on every
/// new connection, reconnects a second after every failure without limit, and sends a request again
/// when its connection was lost before the reply.
/// </summary>
public static class GameServer
{
    public const string LOG_LOAD_DATA = "GameServer::LoadData{0} URL: {1} Auth: {2} Body: {3}";

    /// <summary>Game time between a failed connection and the next attempt.</summary>
    public const float RECONNECT_DELAY_SECONDS = 1f;

    public static string Host = ServerAddress.Host;
    public static int Port = ServerAddress.Port;
    public static bool isInUse;
    public static bool isRequestSent;
    public static string Authorization = "";
    public static string? Data;

    internal static readonly Logger log = Logger.GetCurrentClassLogger();

    static GameServer()
    {
        InstallHandlers();
    }

    static void InstallHandlers()
    {
        TCPPktClient.onConnect = onConnect;
        TCPPktClient.onDisconnect = onDisconnect;
        TCPPktClient.onMessage = onMessage;
    }

    /// <summary>
    /// The frame routine of one request: ends right after <paramref name="worker"/> has run with the reply.
    /// <paramref name="handleError"/> has no effect: the channel never reports a failure, it keeps trying.
    /// </summary>
    public static IEnumerator LoadData(string url, Func<string, int> worker, string Authorization, string body, bool handleError)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(Authorization);
        ArgumentNullException.ThrowIfNull(body);
        return Run(url, worker, Authorization, body);
    }

    static IEnumerator Run(string url, Func<string, int> worker, string authorization, string body)
    {
        if (isInUse)
        {
            log.Debug(LOG_LOAD_DATA, " [PENDING]", url, Masked(authorization), Summary(body));
            while (isInUse)
                yield return null;
            log.Debug(LOG_LOAD_DATA, " [RESUMED]", url, Masked(authorization), Summary(body));
        }
        else
        {
            log.Debug(LOG_LOAD_DATA, "", url, Masked(authorization), Summary(body));
        }

        // Taking the channel follows the test above within the same frame, so no other request slips in between.
        isInUse = true;
        isRequestSent = false;
        Data = null;
        GameServer.Authorization = authorization;
        var holding = true;
        try
        {
            if (TCPPktClient.state == TCPPktClient.State.OFFLINE)
            {
                log.Warn("GameServer not connected");
                Reconnect();
                yield return null;
            }
            while (true)
            {
                TCPPktClient.Poll();
                switch (TCPPktClient.state)
                {
                    case TCPPktClient.State.CONNECTING:
                        yield return null;
                        break;
                    case TCPPktClient.State.CONNECTED:
                        if (Data is { } reply)
                        {
                            // Freed before the handler runs, so the handler may start the next request itself.
                            isInUse = false;
                            holding = false;
                            worker(reply);
                            yield break;
                        }
                        if (!isRequestSent)
                        {
                            TCPPktClient.Send(url, body);
                            isRequestSent = true;
                        }
                        yield return null;
                        break;
                    default:
                        yield return new WaitSeconds(RECONNECT_DELAY_SECONDS);
                        Reconnect();
                        break;
                }
            }
        }
        finally
        {
            if (holding)
                Abandon(url);
        }
    }

    /// <summary>
    /// Frees the channel of a request routine that was stopped before its reply. A request already on
    /// the wire would have its reply taken for the next request's, so that connection is dropped.
    /// </summary>
    static void Abandon(string url)
    {
        log.Debug("GameServer request abandoned: {0}", url);
        isInUse = false;
        if (isRequestSent && Data is null && TCPPktClient.state == TCPPktClient.State.CONNECTED)
            TCPPktClient.Disconnect();
        isRequestSent = false;
        Data = null;
    }

    public static void Connect(string host, int port)
    {
        switch (TCPPktClient.state)
        {
            case TCPPktClient.State.CONNECTED:
                log.Debug("GameServer already connected!");
                return;
            case TCPPktClient.State.CONNECTING:
                log.Debug("GameServer connecting already in progress!");
                return;
        }
        log.Debug("GameServer start connecting to: {0}:{1}", host, port);
        TCPPktClient.Connect(host, port);
        Host = host;
        Port = port;
    }

    public static void Reconnect() => Connect(Host, Port);

    public static void onConnect()
    {
        log.Debug("GameServer connected to: {0}:{1}", Host, Port);
        TCPPktClient.Send("connect", Authorization);
    }

    public static void onDisconnect()
    {
        isRequestSent = false;
        log.Debug("GameServer connection lost");
    }

    public static void onMessage(string json)
    {
        Data = json;
    }

    // The authorization may be an account token and a body may carry a password: log lines never hold them.
    static string Masked(string authorization) => authorization.Length <= 4
        ? new string('*', authorization.Length)
        : string.Concat(authorization.AsSpan(0, 4), "…(", authorization.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ")");

    static string Summary(string body) => body.Length + " chars";

    /// <summary>Back to the state of a fresh process, with the address taken from <see cref="ServerAddress"/>.</summary>
    internal static void ResetForTests()
    {
        TCPPktClient.ResetForTests();
        InstallHandlers();
        Host = ServerAddress.Host;
        Port = ServerAddress.Port;
        isInUse = false;
        isRequestSent = false;
        Authorization = "";
        Data = null;
        log.Sink = null;
    }
}
