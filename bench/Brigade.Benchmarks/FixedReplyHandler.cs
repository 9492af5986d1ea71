using System.Buffers;
using Brigade.Wire.Net;
using Microsoft.AspNetCore.Connections;

namespace Brigade.Benchmarks;

/// <summary>
/// The least a game connection can do on Kestrel: frame each packet and answer it with one fixed reply,
/// no request read further, no player, no database. The yardstick of the game server's own overhead.
/// </summary>
public sealed class FixedReplyHandler(FixedReply reply) : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;
        var output = connection.Transport.Output;
        while (true)
        {
            var read = await input.ReadAsync();
            var buffer = read.Buffer;
            var answered = 0;
            while (PacketFraming.TryReadPacket(ref buffer, 1 << 20, out _, out _, out _))
                answered++;
            input.AdvanceTo(buffer.Start, buffer.End);
            for (var i = 0; i < answered; i++)
                output.Write(reply.Packet);
            if (answered > 0)
                await output.FlushAsync();
            if (read.IsCompleted)
                return;
        }
    }
}
