using System.Buffers;
using System.IO.Pipelines;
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
    IRequestDispatcher dispatcher, ServerOptions options, IHostApplicationLifetime lifetime, ILogger<GameConnectionHandler> log)
    : ConnectionHandler
{
    public const string ConnectRequest = RequestNames.Connect;
    public const string MalformedReply = """{"error":"malformed packet"}""";
    public const string TooLargeReply = """{"error":"request too large"}""";

    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        var link = new PlayerLink();
        var input = connection.Transport.Input;
        var output = connection.Transport.Output;
        var ct = connection.ConnectionClosed;
        long skipping = 0;
        // A client keeps its connection open for as long as it runs; stopping the server must not wait for it.
        using var stopping = lifetime.ApplicationStopping.Register(() => connection.Abort(new ConnectionAbortedException("server stopping")));
        try
        {
            while (true)
            {
                var read = await input.ReadAsync(ct).ConfigureAwait(false);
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
                    if (!PacketFraming.TryReadPacket(ref buffer, options.MaxPacketBytes, out var name, out var body, out var identity, out var error))
                    {
                        if (error != FramingError.PacketTooLarge)
                            break;
                        skipping = PacketFraming.AnnouncedPacketSize(buffer);
                        log.LogWarning("Connection {Id}: packet of {Size} bytes over {Limit}, refused", connection.ConnectionId, skipping, options.MaxPacketBytes);
                        PacketFraming.WriteReply(output, TooLargeReply, RequestIdentity.TakesIdentities);
                        replies++;
                        continue;
                    }
                    if (error != FramingError.None)
                    {
                        log.LogWarning("Connection {Id}: unreadable packet ({Error})", connection.ConnectionId, error);
                        PacketFraming.WriteReply(output, MalformedReply, RequestIdentity.TakesIdentities);
                        replies++;
                        continue;
                    }
                    if (name == ConnectRequest)
                    {
                        await dispatcher.ConnectAsync(link, body, ct).ConfigureAwait(false);
                        continue;
                    }
                    link.CurrentRequest = identity.Length <= RequestIdentity.MaxLength ? identity : "";
                    link.ReplyTrailer = RequestIdentity.TakesIdentities;
                    var reply = await dispatcher.HandleAsync(link, name, body, ct).ConfigureAwait(false);
                    PacketFraming.WriteReply(output, reply, link.ReplyTrailer);
                    replies++;
                }
                input.AdvanceTo(buffer.Start, buffer.End);
                if (replies > 0)
                    await output.FlushAsync(ct).ConfigureAwait(false);
                if (read.IsCompleted || read.IsCanceled)
                    break;
            }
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
}
