using System.Collections;
using System.Globalization;
using Brigade.Engine;
using Brigade.Wire.Json;
using Brigade.Wire.Net;
using Brigade.Wire.Protocol;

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

    /// <summary>A reply not in this long after its request drops the connection, and the request is tried on a new one.</summary>
    public const float REPLY_TIMEOUT_SECONDS = 15f;

    /// <summary>A reply later than this shows the reconnecting sign.</summary>
    public const float LATE_REPLY_SECONDS = 2f;

    /// <summary>Unreadable replies and reply time-outs that end a request with an error instead of another try.</summary>
    public const int MAX_FAILED_ATTEMPTS = 3;

    public const string TOO_LARGE_ERROR = "The request is too large to send: {0} bytes, the server takes at most {1}";
    public const string NO_REPLY_ERROR = "The server sent no readable reply";

    public static string Host = ServerAddress.Host;
    public static int Port = ServerAddress.Port;
    public static bool isInUse;
    public static bool isRequestSent;
    public static string Authorization = "";
    /// <summary>The reply to the request holding the channel, once it has come; null before. Decoded when first read.</summary>
    public static string? Data
    {
        get => m_hasReply ? m_replyText ??= System.Text.Encoding.UTF8.GetString(m_reply, 0, m_replyLength) : null;
        set
        {
            m_hasReply = value is not null;
            m_replyText = value;
            m_replyLength = 0;
            if (value is not null)
            {
                m_replyLength = System.Text.Encoding.UTF8.GetByteCount(value);
                EnsureReplyRoom(m_replyLength);
                System.Text.Encoding.UTF8.GetBytes(value, m_reply);
            }
        }
    }

    // The reply's bytes, copied out of the receive buffer into one array kept for every reply: a worker that
    // reads a document takes them as they came, and no string is made unless one is asked for.
    static byte[] m_reply = new byte[1024];
    static int m_replyLength;
    static bool m_hasReply;
    static string? m_replyText;

    static ReadOnlySpan<byte> ReplyBytes => m_reply.AsSpan(0, m_replyLength);

    static void EnsureReplyRoom(int length)
    {
        if (m_reply.Length < length)
            m_reply = new byte[Math.Max(length, m_reply.Length * 2)];
    }

    /// <summary>The trailer the server wrote after <see cref="Data"/> (see <see cref="RequestIdentity"/>); "" for none.</summary>
    internal static string DataTrailer = "";

    /// <summary>The server said that it reads request identities, so requests carry one.</summary>
    internal static bool serverTakesIdentities;

    // The identity of the request holding the channel: the same on each sending, so the server applies it once.
    static string m_identity = "";
    static readonly string m_process = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
    static long m_requests;

    /// <summary>The largest request packet the server takes; a test may raise it to fill the socket's buffers.</summary>
    internal static long MaxRequestBytes = WireLimits.MaxRequestPacketBytes;

    static readonly string IdentityRoom = new('0', 40);

    static DateTime m_takenAt;
    static DateTime m_sentAt;
    static int m_failedAttempts;
    static bool m_connectionLost;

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
        TCPPktClient.onReplyBytes = onReplyBytes;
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
        return Run(url, worker, null, Authorization, body);
    }

    /// <summary>
    /// As <see cref="LoadData"/>, for a reply that is a document: <paramref name="worker"/> reads the reply's
    /// UTF-8 bytes as they came (checked), valid only while it runs; a failure the channel reports is a
    /// refusal document too.
    /// </summary>
    public static IEnumerator LoadDocument(string url, Brigade.Wire.Net.ReplyBytesHandler worker, string Authorization, string body)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(Authorization);
        ArgumentNullException.ThrowIfNull(body);
        return Run(url, null, worker, Authorization, body);
    }

    static void Deliver(Func<string, int>? worker, Brigade.Wire.Net.ReplyBytesHandler? bytesWorker, string reply)
    {
        if (bytesWorker is not null)
            bytesWorker(System.Text.Encoding.UTF8.GetBytes(reply));
        else
            worker!(reply);
    }

    static IEnumerator Run(string url, Func<string, int>? worker, Brigade.Wire.Net.ReplyBytesHandler? bytesWorker, string authorization, string body)
    {
        // Room for the identity is counted too, so a request never grows past the limit when it gets one.
        var size = PacketFraming.RequestPacketSize(url, body, IdentityRoom);
        if (size > MaxRequestBytes)
        {
            // The server would refuse it unread; sending it would only hold the channel for nothing.
            log.Warn("GameServer request too large: {0} {1} bytes", url, size);
            Deliver(worker, bytesWorker, ErrorReply(string.Format(CultureInfo.InvariantCulture, TOO_LARGE_ERROR, size, MaxRequestBytes)));
            yield break;
        }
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
        m_identity = serverTakesIdentities
            ? m_process + "-" + Interlocked.Increment(ref m_requests).ToString(CultureInfo.InvariantCulture)
            : "";
        m_takenAt = Now;
        m_failedAttempts = 0;
        m_connectionLost = false;
        var unreadableBefore = TCPPktClient.UnreadablePackets;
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
                var unreadable = TCPPktClient.UnreadablePackets;
                if (unreadable != unreadableBefore)
                {
                    m_failedAttempts += (int)(unreadable - unreadableBefore);
                    unreadableBefore = unreadable;
                    log.Warn("GameServer unreadable reply to {0} ({1} of {2})", url, m_failedAttempts, MAX_FAILED_ATTEMPTS);
                }
                if (Data is null && m_failedAttempts >= MAX_FAILED_ATTEMPTS)
                {
                    isInUse = false;
                    holding = false;
                    isRequestSent = false;
                    Deliver(worker, bytesWorker, ErrorReply(NO_REPLY_ERROR));
                    yield break;
                }
                switch (TCPPktClient.state)
                {
                    case TCPPktClient.State.CONNECTING:
                        yield return null;
                        break;
                    case TCPPktClient.State.CONNECTED:
                        if (m_hasReply)
                        {
                            if (m_identity.Length > 0 && !RequestIdentity.IsKnownTrailer(DataTrailer))
                            {
                                // Another server now answers, one that reads no identities: it may have refused the
                                // packet for the identity alone, so an error is worth one more try without it.
                                serverTakesIdentities = false;
                                m_identity = "";
                                if (ReplyBytes.IndexOf("\"error\""u8) >= 0)
                                {
                                    log.Debug("GameServer {0} sent again without its identity", url);
                                    Data = null;
                                    isRequestSent = false;
                                    continue;
                                }
                            }
                            if (DataTrailer == RequestIdentity.Replayed)
                                log.Debug("GameServer reply to {0} is the one kept from its first sending", url);
                            m_connectionLost = false;
                            // Freed before the handler runs, so the handler may start the next request itself.
                            isInUse = false;
                            holding = false;
                            if (bytesWorker is not null)
                                bytesWorker(ReplyBytes);
                            else
                                worker!(Data!);
                            yield break;
                        }
                        if (!isRequestSent)
                        {
                            TCPPktClient.Send(url, body, m_identity);
                            isRequestSent = true;
                            m_sentAt = Now;
                        }
                        else if (Now - m_sentAt > TimeSpan.FromSeconds(REPLY_TIMEOUT_SECONDS))
                        {
                            // A server that took the request and never answers must not hold the game: try a new connection.
                            m_failedAttempts++;
                            log.Warn("GameServer no reply to {0} in {1} s ({2} of {3})", url, REPLY_TIMEOUT_SECONDS, m_failedAttempts, MAX_FAILED_ATTEMPTS);
                            TCPPktClient.Disconnect();
                            continue;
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

    /// <summary>The reply the channel gives a request that it ends itself, in the form of the server's refusals.</summary>
    internal static string ErrorReply(string why) => WireJson.ToJson(new GameModel.ErrorMessage { error = why });

    /// <summary>
    /// True while a request waits on a connection that is down, or has waited for its reply more than
    /// <see cref="LATE_REPLY_SECONDS"/>: the screens then show that the game is reconnecting.
    /// </summary>
    public static bool reconnecting =>
        isInUse && Data is null
        && (m_connectionLost || m_failedAttempts > 0 || Now - m_takenAt > TimeSpan.FromSeconds(LATE_REPLY_SECONDS));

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

    /// <summary>Ends a standing connection between requests, so that the next request connects and announces itself anew.</summary>
    internal static void DropConnection()
    {
        if (!isInUse)
            TCPPktClient.Disconnect();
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
        // Another server has yet to say whether it reads request identities.
        if (host != Host || port != Port)
            serverTakesIdentities = false;
        TCPPktClient.Connect(host, port);
        Host = host;
        Port = port;
    }

    public static void Reconnect() => Connect(Host, Port);

    public static void onConnect()
    {
        log.Debug("GameServer connected to: {0}:{1}", Host, Port);
        TCPPktClient.Send(RequestNames.Connect, Authorization);
    }

    public static void onDisconnect()
    {
        isRequestSent = false;
        if (isInUse)
            m_connectionLost = true;
        log.Debug("GameServer connection lost");
    }

    public static void onReplyBytes(ReadOnlySpan<byte> reply)
    {
        EnsureReplyRoom(reply.Length);
        reply.CopyTo(m_reply);
        m_replyLength = reply.Length;
        m_replyText = null;
        m_hasReply = true;
        TakeTrailer();
    }

    public static void onMessage(string json)
    {
        Data = json;
        TakeTrailer();
    }

    static void TakeTrailer()
    {
        DataTrailer = TCPPktClient.ReplyTrailer;
        if (RequestIdentity.IsKnownTrailer(DataTrailer))
            serverTakesIdentities = true;
    }

    // The authorization may be an account token and a body may carry a password: log lines never hold them.
    static string Masked(string authorization) => authorization.Length <= 4
        ? new string('*', authorization.Length)
        : string.Concat(authorization.AsSpan(0, 4), "…(", authorization.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ")");

    static string Summary(string body) => body.Length + " chars";

    static DateTime Now => TCPPktClient.Clock.GetUtcNow().UtcDateTime;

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
        DataTrailer = "";
        serverTakesIdentities = false;
        m_identity = "";
        MaxRequestBytes = WireLimits.MaxRequestPacketBytes;
        m_failedAttempts = 0;
        m_connectionLost = false;
        log.Sink = null;
    }
}
