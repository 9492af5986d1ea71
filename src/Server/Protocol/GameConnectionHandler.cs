using System.Buffers;
using System.IO.Pipelines;
using Brigade.Wire.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brigade.Server.Protocol;

/// <summary>
/// The game protocol on one TCP connection: packets in, one reply packet per request, in order.
/// "connect" binds the connection and gets no reply. A packet larger than the limit closes the connection;
/// a packet whose strings cannot be read gets an error document, so the client is not left waiting.
/// </summary>
public sealed class GameConnectionHandler(
    IRequestDispatcher dispatcher, ServerOptions options, IHostApplicationLifetime lifetime, ILogger<GameConnectionHandler> log)
    : ConnectionHandler
{
    public const string ConnectRequest = "connect";
    public const string MalformedReply = """{"error":"malformed packet"}""";

    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        var link = new PlayerLink { Address = AddressOf(connection) };
        var input = connection.Transport.Input;
        var output = connection.Transport.Output;
        var ct = connection.ConnectionClosed;
        // A client keeps its connection open for as long as it runs; stopping the server must not wait for it.
        using var stopping = lifetime.ApplicationStopping.Register(() => connection.Abort(new ConnectionAbortedException("server stopping")));
        try
        {
            while (true)
            {
                var read = await input.ReadAsync(ct).ConfigureAwait(false);
                var buffer = read.Buffer;
                var replies = 0;
                var tooLarge = false;
                while (true)
                {
                    if (!PacketFraming.TryReadPacket(ref buffer, options.MaxPacketBytes, out var name, out var body, out var error))
                    {
                        tooLarge = error == FramingError.PacketTooLarge;
                        break;
                    }
                    if (error != FramingError.None)
                    {
                        log.LogWarning("Connection {Id}: unreadable packet ({Error})", connection.ConnectionId, error);
                        PacketFraming.WriteReply(output, MalformedReply);
                        replies++;
                        continue;
                    }
                    if (name == ConnectRequest)
                    {
                        await dispatcher.ConnectAsync(link, body, ct).ConfigureAwait(false);
                        continue;
                    }
                    var reply = await dispatcher.HandleAsync(link, name, body, ct).ConfigureAwait(false);
                    PacketFraming.WriteReply(output, reply);
                    replies++;
                }
                input.AdvanceTo(buffer.Start, buffer.End);
                if (replies > 0)
                    await output.FlushAsync(ct).ConfigureAwait(false);
                if (tooLarge)
                {
                    log.LogWarning("Connection {Id}: packet over {Limit} bytes, closing", connection.ConnectionId, options.MaxPacketBytes);
                    break;
                }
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

    /// <summary>The caller's IP address as text; an IPv4 caller on a dual-stack socket is named by its IPv4 form.</summary>
    public static string AddressOf(ConnectionContext connection) =>
        connection.RemoteEndPoint is System.Net.IPEndPoint ip
            ? (ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address).ToString()
            : "";
}
