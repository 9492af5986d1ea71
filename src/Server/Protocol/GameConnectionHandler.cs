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
    IRequestDispatcher dispatcher, ServerOptions options, IHostApplicationLifetime lifetime, ServerMetrics metrics, ILogger<GameConnectionHandler> log)
    : ConnectionHandler
{
    public const string ConnectRequest = RequestNames.Connect;
    public const string MalformedReply = """{"error":"malformed packet"}""";
    public const string TooLargeReply = """{"error":"request too large"}""";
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
            await ServeAsync(connection, address).ConfigureAwait(false);
        }
        finally
        {
            _gate.Leave(address);
            metrics.ConnectionClosed();
        }
    }

    private async Task ServeAsync(ConnectionContext connection, string address)
    {
        var link = new PlayerLink { Address = address };
        var accepted = Stopwatch.GetTimestamp();
        var connected = false;
        var bucket = new RequestBucket(options.RequestsPerSecond, options.RequestBurst);
        var input = connection.Transport.Input;
        var output = connection.Transport.Output;
        var ct = connection.ConnectionClosed;
        long skipping = 0;
        var tooLargeBeforeConnect = false;
        // A client keeps its connection open for as long as it runs; stopping the server must not wait for it.
        using var stopping = lifetime.ApplicationStopping.Register(() => connection.Abort(new ConnectionAbortedException("server stopping")));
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
                        await dispatcher.ConnectAsync(link, body, ct).ConfigureAwait(false);
                        continue;
                    }
                    link.CurrentRequest = identity.Length <= RequestIdentity.MaxLength ? identity : "";
                    link.ReplyTrailer = RequestIdentity.TakesIdentities;
                    var reply = bucket.TryTake() ? await dispatcher.HandleAsync(link, name, body, ct).ConfigureAwait(false) : Throttled(link);
                    PacketFraming.WriteReply(output, reply, link.ReplyTrailer);
                    replies++;
                }
                input.AdvanceTo(buffer.Start, buffer.End);
                partial = buffer.Length > 0;
                if (replies > 0)
                    await output.FlushAsync(ct).ConfigureAwait(false);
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
