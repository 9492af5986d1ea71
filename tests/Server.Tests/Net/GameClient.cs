/*
 * Plays the client's side of the game protocol for the tests over TCP, with TLS on request.
 * OpenAsync makes the instance and sends the "connect" packet; AskAsync is a send followed by
 * ReplyAsync, which cuts one framed reply out of a buffer. Nothing ties a reply to its request but
 * order, so a test that sends several requests must read their replies in the same order. The
 * buffer and its fill count carry over between replies without a lock, so replies are to be read
 * by one caller at a time.
 */
using System.Buffers;
using System.Net.Sockets;
using Brigade.Wire.Net;

namespace Brigade.Server.Tests.Net;

/// <summary>A plain client of the game protocol over a real socket, framed with the shared framing code.</summary>
internal sealed class GameClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TcpClient _tcp;
    private readonly Stream _stream;
    /// <summary>
    /// Bytes 0 to _filled - 1 are received but not yet returned; a reply that arrives with the one
    /// before it waits here.
    /// </summary>
    private byte[] _buffer = new byte[64 * 1024];
    private int _filled;

    private GameClient(TcpClient tcp, Stream stream)
    {
        _tcp = tcp;
        _tcp.NoDelay = true;
        _stream = stream;
    }

    /// <summary>
    /// A connection; <paramref name="fromAddress"/> (another loopback address, as "127.0.0.2") stands for another
    /// machine. With <paramref name="tls"/> the connection runs TLS, the server's certificate checked by it.
    /// </summary>
    public static async Task<GameClient> OpenAsync(int port, string? authorization, string? fromAddress = null, string host = "127.0.0.1",
        System.Net.Security.RemoteCertificateValidationCallback? tls = null)
    {
        // Port 0 lets the system choose the local port, so several clients can share one source
        // address.
        var tcp = fromAddress is null ? new TcpClient() : new TcpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(fromAddress), 0));
        await tcp.ConnectAsync(host, port);
        Stream stream = tcp.GetStream();
        if (tls is not null)
        {
            var ssl = new System.Net.Security.SslStream(stream, leaveInnerStreamOpen: false, tls);
            using var cts = new CancellationTokenSource(Patience);
            try
            {
                await ssl.AuthenticateAsClientAsync(new System.Net.Security.SslClientAuthenticationOptions { TargetHost = host }, cts.Token);
            }
            catch
            {
                // No GameClient exists yet to own the socket, so a failed handshake must close it
                // here.
                tcp.Dispose();
                throw;
            }
            stream = ssl;
        }
        var client = new GameClient(tcp, stream);
        // "connect" gets no reply, so it is sent without reading; waiting for one would run into
        // the timeout.
        if (authorization is not null)
            await client.SendAsync("connect", authorization);
        return client;
    }

    public static byte[] Packet(string name, string body)
    {
        var w = new ArrayBufferWriter<byte>();
        PacketFraming.WritePacket(w, name, body);
        return w.WrittenSpan.ToArray();
    }

    public Task SendAsync(string name, string body = "") => SendRawAsync(Packet(name, body));

    public async Task SendRawAsync(byte[] bytes)
    {
        using var cts = new CancellationTokenSource(Patience);
        await _stream.WriteAsync(bytes, cts.Token);
    }

    public async Task<string> AskAsync(string name, string body = "")
    {
        await SendAsync(name, body);
        return await ReplyAsync();
    }

    /// <summary>The next reply packet; throws when the server closes the connection first.</summary>
    public async Task<string> ReplyAsync()
    {
        // One timeout spans the whole reply, however many reads it takes.
        using var cts = new CancellationTokenSource(Patience);
        while (true)
        {
            var seq = new ReadOnlySequence<byte>(_buffer, 0, _filled);
            if (PacketFraming.TryReadReply(ref seq, int.MaxValue, out var reply, out var error))
            {
                // The reader moves seq past the packet, so the difference is its size: with 100
                // bytes filled and 30 left in seq, 70 were used and the 30 move to the front.
                var used = _filled - (int)seq.Length;
                Buffer.BlockCopy(_buffer, used, _buffer, 0, _filled - used);
                _filled -= used;
                Assert.Equal(FramingError.None, error);
                return reply;
            }
            // A read into a full buffer would ask for zero bytes and return 0, which the check
            // below takes for a closed connection.
            if (_filled == _buffer.Length)
                Array.Resize(ref _buffer, _buffer.Length * 2);
            var n = await _stream.ReadAsync(_buffer.AsMemory(_filled), cts.Token);
            if (n == 0)
                throw new EndOfStreamException("the server closed the connection");
            _filled += n;
        }
    }

    /// <summary>True when the server closes the connection (rather than sending anything) within the patience.</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        // This reads the stream directly and drops what it gets, so call it last, with no reply
        // outstanding. A reset counts as closed; silence until the timeout throws a cancellation
        // instead of returning false.
        using var cts = new CancellationTokenSource(Patience);
        try
        {
            var n = await _stream.ReadAsync(new byte[16], cts.Token);
            return n == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stream.DisposeAsync();
        _tcp.Dispose();
    }
}
