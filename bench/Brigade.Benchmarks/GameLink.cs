using System.Buffers;
using System.Net.Sockets;
using Brigade.Wire.Net;

namespace Brigade.Benchmarks;

/// <summary>One game connection of a load benchmark: sends a prepared packet and waits for its one reply.</summary>
public sealed class GameLink(TcpClient tcp, int bufferBytes = 64 * 1024)
{
    private byte[] _buffer = new byte[bufferBytes];
    private int _filled;
    public readonly NetworkStream Stream = tcp.GetStream();
    public readonly TcpClient Tcp = tcp;

    /// <summary>Sends the packet and gives the length of the reply that answers it.</summary>
    public async Task<int> AskAsync(byte[] packet) => (await AskCoreAsync(packet, keepText: false)).Length;

    /// <summary>Sends the packet and gives the reply's text.</summary>
    public async Task<string> AskTextAsync(byte[] packet) => (await AskCoreAsync(packet, keepText: true)).Text!;

    private async Task<(int Length, string? Text)> AskCoreAsync(byte[] packet, bool keepText)
    {
        await Stream.WriteAsync(packet);
        while (true)
        {
            var seq = new ReadOnlySequence<byte>(_buffer, 0, _filled);
            if (PacketFraming.TryReadReply(ref seq, int.MaxValue, out var reply, out _))
            {
                var used = _filled - (int)seq.Length;
                Buffer.BlockCopy(_buffer, used, _buffer, 0, _filled - used);
                _filled -= used;
                return (reply.Length, keepText ? reply : null);
            }
            if (_filled == _buffer.Length)
                Array.Resize(ref _buffer, _buffer.Length * 2);
            var n = await Stream.ReadAsync(_buffer.AsMemory(_filled));
            if (n == 0)
                throw new IOException("server closed the connection");
            _filled += n;
        }
    }

    /// <summary>A request packet, framed once so the measured loop only sends it.</summary>
    public static byte[] Packet(string name, string body)
    {
        var w = new ArrayBufferWriter<byte>();
        PacketFraming.WritePacket(w, name, body);
        return w.WrittenSpan.ToArray();
    }
}
