using System.Net.Sockets;
using Brigade.Wire.Net;

/// <summary>
/// The one TCP connection of the game to its server: request strings out as packets, each reply
/// packet in as one string for <see cref="onMessage"/>. Nothing moves unless the owner calls
/// <see cref="Poll"/>; the connect completion runs on a pool thread and only raises flags for the next poll.
/// </summary>
public static class TCPPktClient
{
    public enum State
    {
        OFFLINE = 0,
        CONNECTING = 1,
        CONNECTED = 2,
    }

    public const int CONNECT_TIMEOUT_MS = 5000;

    public static State state { get; set; } = State.OFFLINE;

    public static Action<string>? onMessage;

    /// <summary>When set, takes each reply's bytes in place instead of <see cref="onMessage"/> taking its string.</summary>
    public static ReplyBytesHandler? onReplyBytes;
    public static Action? onConnect;
    public static Action? onDisconnect;

    // Written by the connect completion, read by the poll: the error text is stored before the
    // failure flag is published with release order, and the poll reads the flags with acquire order.
    static bool m_EventConnectingSuccess;
    static bool m_EventConnectingFailed;
    static string? m_ConnectErrorMessage;

    // The attempt a completion belongs to; a completion of an abandoned attempt must not raise the flags of the current one.
    static int m_attempt;

    static DateTime m_ConnectStartTime;
    static NetPkt? m_pkt_rx;
    static NetPkt? m_pkt_tx;
    static Socket? m_socket;

    // The TLS of the current connection; set by the poll only, from the handshake the completion published
    // (with its attempt's number) before raising the success flag.
    static TlsChannel? m_tls;
    static TlsHandshake? m_handshake;
    static bool m_expectTls;

    sealed record TlsHandshake(int Attempt, TlsChannel Channel);
    static int m_rxBufferSize;
    static long m_bytesReceived;

    // What the server wrote after the reply string of the packet being delivered; read by the channel inside onMessage.
    static string m_replyTrailer = "";
    static long m_unreadablePackets;

    internal static readonly Logger log = Logger.GetCurrentClassLogger();

    /// <summary>The string after the reply in the packet now being handed to <see cref="onMessage"/>, or "" when there is none.</summary>
    internal static string ReplyTrailer => m_replyTrailer;

    /// <summary>Packets whose reply could not be read, since the process started; each one dropped its connection.</summary>
    internal static long UnreadablePackets => Interlocked.Read(ref m_unreadablePackets);

    /// <summary>Time base of the connect time-out.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void Connect(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (state != State.OFFLINE)
            throw new InvalidOperationException("Already connecting!");
        BeginConnecting(host, port);
    }

    public static void Send(string request, string body) => Send(request, body, "");

    /// <summary>As <see cref="Send(string, string)"/>, with the request's identity after the body when it is not empty.</summary>
    internal static void Send(string request, string body, string identity)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(identity);
        if (state == State.CONNECTED)
            SendRequest(request, body, identity);
    }

    public static void Poll()
    {
        switch (state)
        {
            case State.CONNECTING:
                PollConnecting();
                break;
            case State.CONNECTED:
                PollConnected();
                break;
        }
    }

    static DateTime Now => Clock.GetUtcNow().UtcDateTime;

    static void BeginConnecting(string host, int port)
    {
        log.Debug("Connecting to {0}:{1}", host, port);
        try
        {
            m_socket?.Dispose();
            m_socket = null;
            m_tls?.Dispose();
            m_tls = null;
            Interlocked.Exchange(ref m_handshake, null)?.Channel.Dispose();
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            m_socket = socket;
            ResetRXPkt(socket);
            m_pkt_tx = null;
            state = State.CONNECTING;
            Volatile.Write(ref m_EventConnectingSuccess, false);
            Volatile.Write(ref m_EventConnectingFailed, false);
            m_ConnectErrorMessage = null;
            m_ConnectStartTime = Now;
            var attempt = Interlocked.Increment(ref m_attempt);
            // Passwords and tokens cross the network only encrypted; the server on this machine's loopback may stay plain.
            var tls = ServerAddress.UsesTls(host) ? new TlsTarget(host, ServerAddress.CertificatePin) : null;
            m_expectTls = tls is not null;
            socket.BeginConnect(host, port, AsyncConnectCallback, new ConnectAttempt(socket, attempt, tls));
        }
        catch (Exception e)
        {
            log.Error("Connect exception: '{0}'", e.Message);
            state = State.OFFLINE;
            onDisconnect?.Invoke();
        }
    }

    sealed record TlsTarget(string Host, string? Pin);

    sealed record ConnectAttempt(Socket Socket, int Number, TlsTarget? Tls);

    static void AsyncConnectCallback(IAsyncResult ar)
    {
        var attempt = (ConnectAttempt)ar.AsyncState!;
        string? error = null;
        try
        {
            attempt.Socket.EndConnect(ar);
            // TLS reads and writes wait on pool threads, so its socket blocks; a plain one is read by the poll itself.
            attempt.Socket.Blocking = attempt.Tls is not null;
            attempt.Socket.NoDelay = true;
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        if (error is null && attempt.Tls is { } tls)
        {
            _ = HandshakeAsync(attempt, tls);
            return;
        }
        Complete(attempt, error);
    }

    static async Task HandshakeAsync(ConnectAttempt attempt, TlsTarget tls)
    {
        try
        {
            var channel = await TlsChannel.OpenAsync(attempt.Socket, tls.Host, tls.Pin).ConfigureAwait(false);
            if (Volatile.Read(ref m_attempt) != attempt.Number)
            {
                channel.Dispose();
                return;
            }
            Interlocked.Exchange(ref m_handshake, new TlsHandshake(attempt.Number, channel))?.Channel.Dispose();
            Complete(attempt, null);
        }
        catch (Exception e)
        {
            Complete(attempt, "TLS: " + e.Message);
        }
    }

    static void Complete(ConnectAttempt attempt, string? error)
    {
        if (Volatile.Read(ref m_attempt) != attempt.Number)
            return;
        if (error is null)
        {
            Volatile.Write(ref m_EventConnectingSuccess, true);
        }
        else
        {
            m_ConnectErrorMessage = error;
            Volatile.Write(ref m_EventConnectingFailed, true);
        }
    }

    static void PollConnecting()
    {
        if (Volatile.Read(ref m_EventConnectingSuccess))
        {
            if (Interlocked.Exchange(ref m_handshake, null) is { } handshake)
            {
                if (handshake.Attempt == Volatile.Read(ref m_attempt))
                    m_tls = handshake.Channel;
                else
                    handshake.Channel.Dispose();
            }
            if (m_expectTls && m_tls is null)
            {
                // Never fall back to plain on a connection that was to be encrypted.
                log.Warn("TLS connection without its handshake, closing");
                m_socket?.Close();
                state = State.OFFLINE;
                onDisconnect?.Invoke();
                return;
            }
            state = State.CONNECTED;
            onConnect?.Invoke();
        }
        else if (Volatile.Read(ref m_EventConnectingFailed))
        {
            log.Warn("AsyncConnectCallback EndConnect exception: {0}", m_ConnectErrorMessage);
            state = State.OFFLINE;
            onDisconnect?.Invoke();
        }
        else if ((Now - m_ConnectStartTime).TotalMilliseconds > CONNECT_TIMEOUT_MS)
        {
            // Closing makes the pending connect complete with a failure, which the next poll reports.
            log.Warn("Connecting attempt timed out, closing...");
            m_socket?.Close();
            m_ConnectStartTime = Now;
        }
    }

    static void PollConnected()
    {
        if (ReadData() && WriteData())
            return;
        state = State.OFFLINE;
        // The socket is useless now; closing it at once lets the server see the end too.
        m_socket?.Close();
        m_tls?.Dispose();
        m_tls = null;
        onDisconnect?.Invoke();
    }

    /// <summary>Ends the connection from this side, as a lost connection would.</summary>
    internal static void Disconnect()
    {
        if (state == State.OFFLINE)
            return;
        Interlocked.Increment(ref m_attempt);
        log.Debug("Closing connection");
        m_socket?.Close();
        m_tls?.Dispose();
        m_tls = null;
        state = State.OFFLINE;
        onDisconnect?.Invoke();
    }

    static void ResetRXPkt(Socket socket)
    {
        m_rxBufferSize = Math.Max(socket.ReceiveBufferSize, 256);
        m_pkt_rx ??= new NetPkt(m_rxBufferSize);
        m_pkt_rx.PrepareToReceive(Math.Max(m_rxBufferSize, m_pkt_rx.Length));
    }

    /// <returns>false when the connection is lost or the server sent a packet that cannot be read.</returns>
    static bool ReadData()
    {
        var rx = m_pkt_rx!;
        var socket = m_socket!;
        var received = rx.Position;
        int count;
        SocketError error;
        try
        {
            if (m_tls is { } tls)
            {
                count = tls.Receive(rx.Buffer, received, rx.Length - received);
                error = count == TlsChannel.WouldBlock ? SocketError.WouldBlock : SocketError.Success;
            }
            else
                count = socket.Receive(rx.Buffer, received, rx.Length - received, SocketFlags.None, out error);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        catch (IOException e)
        {
            log.Warn("ReadData error {0}", e.Message);
            return false;
        }
        if (error == SocketError.WouldBlock)
            return true;
        if (error != SocketError.Success)
        {
            log.Warn("ReadData error {0}", error);
            return false;
        }
        log.Trace("ReadData len: {0}", count);
        if (count == 0)
        {
            log.Debug("Remote peer closed connection");
            return false;
        }
        m_bytesReceived += count;
        received += count;
        rx.Position = received;
        return TakePackets(rx, received);
    }

    /// <summary>
    /// Hands every whole packet in the buffer to <see cref="onMessage"/>, reading each in place,
    /// then moves the bytes of an unfinished packet to the front and makes room for the rest of it.
    /// </summary>
    internal static bool TakePackets(NetPkt rx, int received)
    {
        var buffer = rx.Buffer;
        var start = 0;
        try
        {
            while (received - start >= NetPkt.HDR_DATA_SIZE_LEN)
            {
                var full = PacketFraming.ReadHeader(buffer.AsSpan(start)) + NetPkt.HDR_DATA_SIZE_LEN;
                if (received - start < full)
                    break;
                var data = buffer.AsSpan(start + NetPkt.HDR_DATA_SIZE_LEN, full - NetPkt.HDR_DATA_SIZE_LEN);
                start += full;
                if (onReplyBytes is { } bytesHandler)
                {
                    var unreadable = PacketFraming.ReadReplyBytes(data, out var replyBytes, out var trailerAt);
                    if (unreadable != FramingError.None)
                    {
                        log.Error("ReadData unreadable packet: {0}", unreadable);
                        Interlocked.Increment(ref m_unreadablePackets);
                        return false;
                    }
                    if (trailerAt == data.Length)
                    {
                        // Most replies carry nothing after them: no trailer to set and clear around the call.
                        bytesHandler(replyBytes);
                        continue;
                    }
                    m_replyTrailer = PacketFraming.ReadReply(data[trailerAt..], out string after) == FramingError.None ? after : "";
                    try
                    {
                        bytesHandler(replyBytes);
                    }
                    finally
                    {
                        m_replyTrailer = "";
                    }
                    continue;
                }
                var failure = PacketFraming.ReadReply(data, out var reply, out var trailer);
                if (failure != FramingError.None)
                {
                    // The stream cannot be trusted after a bad packet: drop the connection, so the
                    // request in flight is sent again on a new one instead of waiting for a reply that never comes.
                    log.Error("ReadData unreadable packet: {0}", failure);
                    Interlocked.Increment(ref m_unreadablePackets);
                    return false;
                }
                m_replyTrailer = trailer;
                try
                {
                    onMessage?.Invoke(reply);
                }
                finally
                {
                    m_replyTrailer = "";
                }
            }
        }
        finally
        {
            var rest = received - start;
            if (start > 0 && rest > 0)
                buffer.AsSpan(start, rest).CopyTo(buffer);
            rx.Position = rest;
            // Room for the whole unfinished packet, and never a receive without room: zero bytes would read as the peer closing.
            var needed = rest >= NetPkt.HDR_DATA_SIZE_LEN
                ? PacketFraming.ReadHeader(buffer) + NetPkt.HDR_DATA_SIZE_LEN
                : m_rxBufferSize;
            if (rx.Length < needed)
                rx.Length = needed;
        }
        return true;
    }

    /// <returns>false when the connection is lost.</returns>
    static bool WriteData()
    {
        var tx = m_pkt_tx;
        if (tx is null)
            return true;
        var remaining = tx.Length - tx.Position;
        log.Trace("WriteData len: {0}", remaining);
        int sent;
        SocketError error;
        try
        {
            if (m_tls is { } tls)
            {
                sent = tls.Send(tx.Buffer, tx.Position, remaining);
                error = SocketError.Success;
            }
            else
                sent = m_socket!.Send(tx.Buffer, tx.Position, remaining, SocketFlags.None, out error);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        catch (IOException e)
        {
            log.Warn("WriteData error {0}", e.Message);
            return false;
        }
        if (error == SocketError.WouldBlock)
        {
            log.Warn("WriteData - cannot send - buffer full");
            return true;
        }
        if (error != SocketError.Success)
        {
            log.Warn("WriteData error {0}", error);
            return false;
        }
        log.Trace("WriteData len: {0}/{1}", sent, remaining);
        tx.Position += sent;
        if (tx.Position >= tx.Length)
            m_pkt_tx = null;
        return true;
    }

    static void SendRequest(string request, string body, string identity)
    {
        // The body is not logged: "connect" carries the account token and "login" a password.
        log.Debug("SendRequest: '{0}' ({1} chars)", request, body.Length);
        var pkt = new NetPkt((int)Math.Min(PacketFraming.RequestPacketSize(request, body, identity), int.MaxValue));
        pkt.PrepareToWrite();
        pkt.WriteString(request);
        pkt.WriteString(body);
        if (identity.Length > 0)
            pkt.WriteString(identity);
        pkt.PrepareToSend();
        if (m_pkt_tx is null)
            m_pkt_tx = pkt;
        else
            m_pkt_tx.Append(pkt);
        // A failure here shows up in the next poll.
        WriteData();
    }

    /// <summary>Forgets the connection, its buffers and handlers, and restores the system clock and the automatic transport.</summary>
    internal static void ResetForTests()
    {
        Interlocked.Increment(ref m_attempt);
        m_socket?.Dispose();
        m_socket = null;
        m_tls?.Dispose();
        m_tls = null;
        Interlocked.Exchange(ref m_handshake, null)?.Channel.Dispose();
        m_pkt_rx = null;
        m_pkt_tx = null;
        state = State.OFFLINE;
        Volatile.Write(ref m_EventConnectingSuccess, false);
        Volatile.Write(ref m_EventConnectingFailed, false);
        m_ConnectErrorMessage = null;
        onMessage = null;
        onReplyBytes = null;
        onConnect = null;
        onDisconnect = null;
        log.Sink = null;
        Clock = TimeProvider.System;
        ServerAddress.Transport = ServerTransport.Auto;
        ServerAddress.CertificatePin = null;
    }

    /// <summary>Bytes taken from the socket since the process started.</summary>
    internal static long BytesReceived => m_bytesReceived;

    internal static Socket? CurrentSocket => m_socket;

    /// <summary>True while the connection runs TLS.</summary>
    internal static bool Encrypted => m_tls is not null;

    internal static int ReceiveBufferCapacity => m_pkt_rx?.Capacity ?? 0;

    internal static int QueuedBytes => m_pkt_tx is null ? 0 : m_pkt_tx.Length - m_pkt_tx.Position;
}
