/*
 * Asks the server for a player's record over a fresh TCP connection, so tests can compare the
 * client's copy with the server's answer. Hello sends both packets in one write, then gathers
 * bytes until they hold a whole reply.
 */
using System.Buffers;
using System.Net.Sockets;
using Brigade.Wire.Json;
using Brigade.Wire.Net;
using GameModel;

namespace Brigade.EndToEnd.Tests;

/// <summary>A second connection to the game server, announcing a device, that reads the player's record as the server keeps it.</summary>
static class ServerProbe
{
    public static User Hello(int port, string device)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        // A silent server makes the read throw after ten seconds instead of hanging the test.
        client.ReceiveTimeout = 10_000;
        var stream = client.GetStream();
        var writer = new ArrayBufferWriter<byte>();
        PacketFraming.WritePacket(writer, "connect", device);
        PacketFraming.WritePacket(writer, "hello", "");
        stream.Write(writer.WrittenSpan);

        var received = new List<byte>();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            // A reply may arrive in pieces, so framing is tried again from the first byte after
            // each read.
            var buffer = new ReadOnlySequence<byte>(received.ToArray());
            if (PacketFraming.TryReadReply(ref buffer, int.MaxValue, out var reply, out var error))
            {
                Assert.Equal(FramingError.None, error);
                return WireJson.ParseOrNull<User>(reply) ?? throw new InvalidOperationException($"not a player record: {reply}");
            }
            var count = stream.Read(chunk);
            // Zero bytes means the other side has closed, so no more can come.
            if (count == 0)
            {
                throw new IOException("the server closed the connection before answering");
            }
            received.AddRange(chunk.AsSpan(0, count));
        }
    }
}
