using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using Brigade.Server.Operations;
using Brigade.Wire.Net;
using Brigade.Wire.Protocol;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brigade.Server.Protocol;

/// <summary>
/// The game protocol on one TCP connection: packets in, one reply packet per request, in order.
/// "connect" binds the connection and gets no reply. A packet larger than the limit is refused with an
/// error document and its bytes are skipped; a packet whose strings cannot be read gets an error document,
/// so the client is never left waiting.
/// </summary>
public sealed class GameConnectionHandler(
    IRequestDispatcher dispatcher, ServerOptions options, GamePortSecurity security, IHostApplicationLifetime lifetime, ServerMetrics metrics,
    ILogger<GameConnectionHandler> log)
    : ConnectionHandler
{
    public const string ConnectRequest = RequestNames.Connect;
    public const string MalformedReply = """{"error":"malformed packet"}""";
    public const string TooLargeReply = """{"error":"request too large"}""";
    public static readonly string PlainRefusedReply = Game.WireText.Write(new GameModel.ErrorMessage { error = Game.GameService.PlainRefusedText });
    public static readonly string ThrottledReply = Game.WireText.Write(new GameModel.ErrorMessage { error = Game.GameService.TooManyRequestsText });

    private readonly ConnectionGate _gate = new(options.MaxConnections, options.MaxConnectionsPerAddress);
    private readonly LogBudget _badPackets = new(20);
    private readonly LogBudget _refusals = new(20);

    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        var address = AddressOf(connection);
        if (_gate.TryEnter(address) is { } cap)
        {
            // Closed unread: the descriptor is let go at once, and nothing of this caller is kept.
            metrics.ConnectionRefused(cap);
            if (_refusals.TryTake(out var held))
                log.LogWarning("Connection from {Address} refused at the {Cap} cap ({Held} more refused unlogged)", address, cap, held);
            return;
        }
        metrics.ConnectionOpened();
        try
        {
            await OpenAsync(connection, address).ConfigureAwait(false);
        }
        finally
        {
            _gate.Leave(address);
            metrics.ConnectionClosed();
        }
    }

    /// <summary>Tells a TLS client from a plain one by its first bytes, and serves each over its own pipes.</summary>
    private async Task OpenAsync(ConnectionContext connection, string address)
    {
        var accepted = Stopwatch.GetTimestamp();
        var ct = connection.ConnectionClosed;
        using var stopping = lifetime.ApplicationStopping.Register(() => connection.Abort(new ConnectionAbortedException("server stopping")));
        bool? tls;
        using (var first = CancellationTokenSource.CreateLinkedTokenSource(ct))
        {
            first.CancelAfter(options.ConnectDeadline);
            try
            {
                tls = await SniffAsync(connection.Transport.Input, first.Token).ConfigureAwait(false);
                if (tls == true && security.TlsEnabled)
                {
                    await using var ssl = await security.AcceptAsync(connection.Transport, first.Token).ConfigureAwait(false);
                    var pipes = new TlsPipes(ssl);
                    await ServeAsync(connection, pipes, address, accepted, refusal: null).ConfigureAwait(false);
                    return;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or System.Security.Authentication.AuthenticationException)
            {
                if (!ct.IsCancellationRequested && _badPackets.TryTake(out var held))
                    log.LogWarning("Connection {Id} from {Address}: no TLS handshake in time or a failed one ({Held} more unlogged)", connection.ConnectionId, address, held);
                return;
            }
        }
        if (tls is null)
            return;
        if (tls == true)
        {
            // A TLS client on a port that has no certificate: nothing it could read is left to say.
            if (_badPackets.TryTake(out var held))
                log.LogWarning("Connection {Id} from {Address}: TLS asked for, but the game port has none ({Held} more unlogged)", connection.ConnectionId, address, held);
            return;
        }
        var remote = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address;
        var refusal = security.AllowsPlainFrom(remote) ? null : PlainRefusedReply;
        if (refusal is not null)
        {
            metrics.ConnectionRefused("plain");
            if (_refusals.TryTake(out var held))
                log.LogWarning("Plain connection from {Address} refused: only TLS is taken from other machines ({Held} more refused unlogged)", address, held);
        }
        await ServeAsync(connection, connection.Transport, address, accepted, refusal).ConfigureAwait(false);
    }

    /// <summary>True for a TLS handshake, false for a plain packet, null when the caller left or said nothing in time.</summary>
    private static async Task<bool?> SniffAsync(PipeReader input, CancellationToken ct)
    {
        while (true)
        {
            var read = await input.ReadAsync(ct).ConfigureAwait(false);
            var buffer = read.Buffer;
            if (buffer.Length >= 3 || (read.IsCompleted && buffer.Length > 0))
            {
                // Nothing taken: the bytes are read again by whoever serves the connection.
                input.AdvanceTo(buffer.Start);
                return GamePortSecurity.LooksLikeTls(buffer);
            }
            input.AdvanceTo(buffer.Start, buffer.End);
            if (read.IsCompleted || read.IsCanceled)
                return null;
        }
    }

    /// <summary>
    /// Serves the game protocol over <paramref name="transport"/>. With a <paramref name="refusal"/> nothing is
    /// bound or answered: the first request gets the refusal and the connection closes.
    /// </summary>
    private async Task ServeAsync(ConnectionContext connection, IDuplexPipe transport, string address, long accepted, string? refusal)
    {
        var link = new PlayerLink { Address = address };
        var connected = false;
        var bucket = new RequestBucket(options.RequestsPerSecond, options.RequestBurst);
        var input = transport.Input;
        var output = transport.Output;
        var ct = connection.ConnectionClosed;
        long skipping = 0;
        var tooLargeBeforeConnect = false;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var partial = false;
        try
        {
            while (true)
            {
                var read = await ReadWithinAsync(input, ReadLimit(connected, accepted, partial), timer).ConfigureAwait(false);
                var buffer = read.Buffer;
                var replies = 0;
                while (true)
                {
                    if (skipping > 0)
                    {
                        // The bytes of a refused packet are dropped as they come, never held.
                        var dropped = Math.Min(skipping, buffer.Length);
                        buffer = buffer.Slice(dropped);
                        skipping -= dropped;
                        if (skipping > 0)
                            break;
                    }
                    var limit = connected ? options.MaxPacketBytes : options.MaxPacketBytesBeforeConnect;
                    if (!PacketFraming.TryReadPacket(ref buffer, limit, out var name, out var body, out var identity, out var error))
                    {
                        if (error != FramingError.PacketTooLarge)
                            break;
                        // Before "connect" no game client sends more than its authorization: a large packet there ends the connection.
                        if (!connected)
                        {
                            tooLargeBeforeConnect = true;
                            break;
                        }
                        skipping = PacketFraming.AnnouncedPacketSize(buffer);
                        if (_badPackets.TryTake(out var held))
                            log.LogWarning("Connection {Id}: packet of {Size} bytes over {Limit}, refused ({Held} more unlogged)", connection.ConnectionId, skipping, limit, held);
                        PacketFraming.WriteReply(output, TooLargeReply, RequestIdentity.TakesIdentities);
                        replies++;
                        continue;
                    }
                    if (error != FramingError.None)
                    {
                        if (_badPackets.TryTake(out var held))
                            log.LogWarning("Connection {Id}: unreadable packet ({Error}; {Held} more unlogged)", connection.ConnectionId, error, held);
                        PacketFraming.WriteReply(output, MalformedReply, RequestIdentity.TakesIdentities);
                        replies++;
                        continue;
                    }
                    if (name == ConnectRequest)
                    {
                        connected = true;
                        if (refusal is null)
                            await dispatcher.ConnectAsync(link, body, ct).ConfigureAwait(false);
                        continue;
                    }
                    if (refusal is not null)
                    {
                        PacketFraming.WriteReply(output, refusal, RequestIdentity.TakesIdentities);
                        replies++;
                        break;
                    }
                    link.CurrentRequest = identity.Length <= RequestIdentity.MaxLength ? identity : "";
                    link.ReplyTrailer = RequestIdentity.TakesIdentities;
                    link.Encoded = null;
                    var reply = bucket.TryTake() ? await dispatcher.HandleAsync(link, name, body, ct).ConfigureAwait(false) : Throttled(link);
                    // Bytes encoded before are sent only for the very reply they were made from.
                    if (link.Encoded is { } encoded && ReferenceEquals(encoded.Text, reply))
                        PacketFraming.WriteReplyBytes(output, encoded.Bytes, link.ReplyTrailer);
                    else
                        PacketFraming.WriteReply(output, reply, link.ReplyTrailer);
                    link.Encoded = null;
                    replies++;
                }
                input.AdvanceTo(buffer.Start, buffer.End);
                partial = buffer.Length > 0;
                if (replies > 0)
                    await output.FlushAsync(ct).ConfigureAwait(false);
                if (refusal is not null && replies > 0)
                    break;
                if (tooLargeBeforeConnect)
                {
                    if (_badPackets.TryTake(out var held))
                        log.LogWarning("Connection {Id}: packet over {Limit} bytes before connect, closing ({Held} more unlogged)", connection.ConnectionId, options.MaxPacketBytesBeforeConnect, held);
                    break;
                }
                if (read.IsCompleted || read.IsCanceled)
                    break;
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !ct.IsCancellationRequested)
        {
            log.LogDebug("Connection {Id} from {Address} closed: {Why}", connection.ConnectionId, address,
                !connected ? "no connect in time" : partial ? "a packet stalled" : "idle");
        }
        catch (OperationCanceledException)
        {
        }
        catch (ConnectionResetException)
        {
        }
        catch (IOException)
        {
            // A TLS connection cut or broken under its stream.
        }
        catch (Exception e)
        {
            log.LogError(e, "Connection {Id} ended by an error", connection.ConnectionId);
        }
        finally
        {
            await input.CompleteAsync().ConfigureAwait(false);
            await output.CompleteAsync().ConfigureAwait(false);
        }
    }

    /// <summary>The pipes of a TLS stream; they read and write the stream, which stays the caller's to close.</summary>
    private sealed class TlsPipes(Stream ssl) : IDuplexPipe
    {
        public PipeReader Input { get; } = PipeReader.Create(ssl, new StreamPipeReaderOptions(bufferSize: 4096, leaveOpen: true));

        public PipeWriter Output { get; } = PipeWriter.Create(ssl, new StreamPipeWriterOptions(leaveOpen: true));
    }

    /// <summary>How long the next read may wait: until the "connect" deadline, for a started packet's next bytes, or while idle.</summary>
    private TimeSpan ReadLimit(bool connected, long accepted, bool partial) =>
        !connected ? options.ConnectDeadline - Stopwatch.GetElapsedTime(accepted) is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero
        : partial ? options.StalledPacketDeadline
        : options.IdleDeadline;

    /// <summary>A read that gives up (the connection then closes) when nothing arrives within the limit.</summary>
    private static async ValueTask<ReadResult> ReadWithinAsync(PipeReader input, TimeSpan limit, CancellationTokenSource timer)
    {
        timer.CancelAfter(limit);
        try
        {
            return await input.ReadAsync(timer.Token).ConfigureAwait(false);
        }
        finally
        {
            // The time a request takes to answer is not the client's silence.
            timer.CancelAfter(Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>A request over the connection's rate is refused unread; the others of the server do not wait for it.</summary>
    private string Throttled(PlayerLink link)
    {
        metrics.Throttled();
        if (_refusals.TryTake(out var held))
            log.LogWarning("Requests from {Address} (player {Player}) refused: over the rate ({Held} more unlogged)", link.Address, link.PlayerId, held);
        return ThrottledReply;
    }

    /// <summary>The caller's IP address as text; an IPv4 caller on a dual-stack socket is named by its IPv4 form.</summary>
    public static string AddressOf(ConnectionContext connection) =>
        connection.RemoteEndPoint is System.Net.IPEndPoint ip
            ? (ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address).ToString()
            : "";
}
