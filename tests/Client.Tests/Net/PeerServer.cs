/*
 * Plays the server in the request channel tests: it accepts the client's connections, reads its
 * request packets and sends replies, well formed or raw. Accept and ReadRequest block, so they
 * belong on another thread than the one that steps the client. Bytes read past a request are kept
 * per socket in Pending and used by the next ReadRequest.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Brigade.Wire.Net;

namespace Brigade.Client.Tests.Net;

/// <summary>A loopback listener on an OS-chosen port that the tests drive byte by byte.</summary>
sealed class PeerServer : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly TcpListener _listener;
    readonly List<Socket> _peers = [];
    // Bytes read from a peer beyond the last whole request.
    static readonly ConditionalWeakTable<Socket, StrongBox<byte[]>> Pending = [];

    public PeerServer(int backlog = 16)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Socket Accept()
    {
        // The asynchronous accept allows a wait with a limit, so a client that does not connect
        // fails the test instead of hanging it.
        var task = _listener.AcceptSocketAsync();
        if (!task.Wait(Patience))
            throw new TimeoutException("no connection came in");
        var peer = task.Result;
        peer.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Send may take fewer bytes than offered, so the loop goes on with what is left.
    /// </summary>
    public static void SendRaw(Socket peer, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
            bytes = bytes[peer.Send(bytes)..];
    }

    public static byte[] Reply(string text)
    {
        var writer = new ArrayBufferWriter<byte>();
        PacketFraming.WriteReply(writer, text);
        return writer.WrittenSpan.ToArray();
    }

    public static void SendReply(Socket peer, string text) => SendRaw(peer, Reply(text));

    /// <summary>Blocks until one whole request packet has come from <paramref name="peer"/>.</summary>
    public static (string Name, string Body) ReadRequest(Socket peer)
    {
        var chunk = new byte[64 * 1024];
        var pending = Pending.GetValue(peer, _ => new StrongBox<byte[]>([]));
        while (true)
        {
            var buffer = new ReadOnlySequence<byte>(pending.Value!);
            if (PacketFraming.TryReadPacket(ref buffer, int.MaxValue, out var name, out var body, out var error))
            {
                Assert.Equal(FramingError.None, error);
                // TryReadPacket has moved buffer past the request, so this stores just what
                // follows it.
                pending.Value = buffer.ToArray();
                return (name, body);
            }
            var count = peer.Receive(chunk);
            if (count == 0)
                throw new IOException("the client closed the connection");
            pending.Value = [.. pending.Value!, .. chunk.AsSpan(0, count)];
        }
    }

    /// <summary>True when the client closed <paramref name="peer"/> and sent nothing more.</summary>
    public static bool SeesClose(Socket peer)
    {
        try
        {
            // Receive returns 0 after an orderly close, while a byte that still arrives gives
            // false; a reset connection throws and counts as closed.
            return peer.Receive(new byte[1]) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
            peer.Dispose();
        _listener.Stop();
    }
}
