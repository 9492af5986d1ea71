using System.Buffers;
using System.Net.Sockets;
using Brigade.Wire.Net;

/// <summary>
/// A plain connection to the game server for making fixture players: the "connect" packet with an
/// authorization, then one request at a time, each waiting for its reply. Used before the game's
/// own connection exists, so it never shares the request channel.
/// </summary>
sealed class FixtureLink : IDisposable
{
    static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(20);

    readonly TcpClient _client = new();
    readonly NetworkStream _stream;
    readonly List<byte> _received = [];
    readonly byte[] _chunk = new byte[64 * 1024];

    public FixtureLink(string host, int port, string authorization)
    {
        _client.ReceiveTimeout = (int)ReplyLimit.TotalMilliseconds;
        _client.SendTimeout = (int)ReplyLimit.TotalMilliseconds;
        _client.Connect(host, port);
        _stream = _client.GetStream();
        Write("connect", authorization);
    }

    /// <summary>Sends one request and gives its reply text.</summary>
    public string Ask(string name, string body = "")
    {
        Write(name, body);
        while (true)
        {
            var buffer = new ReadOnlySequence<byte>(_received.ToArray());
            if (PacketFraming.TryReadReply(ref buffer, int.MaxValue, out var reply, out var error))
            {
                if (error != FramingError.None)
                    throw new IOException($"the server's reply to \"{name}\" is malformed ({error})");
                _received.RemoveRange(0, _received.Count - (int)buffer.Length);
                return reply;
            }
            var count = _stream.Read(_chunk);
            if (count == 0)
                throw new IOException($"the server closed the connection before answering \"{name}\"");
            _received.AddRange(_chunk.AsSpan(0, count));
        }
    }

    void Write(string name, string body)
    {
        var writer = new ArrayBufferWriter<byte>();
        PacketFraming.WritePacket(writer, name, body);
        _stream.Write(writer.WrittenSpan);
    }

    public void Dispose() => _client.Dispose();
}
