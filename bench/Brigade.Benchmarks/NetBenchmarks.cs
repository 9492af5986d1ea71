/*
 * Times the client's receive path on bytes already in memory and its request path over a real
 * loopback socket. Setup packs one run of reply packets and puts it both in a plain array, for the
 * copy baseline, and in the receive buffer that the parse benchmarks read again on each call. It
 * then starts a small server thread and points the static GameServer at it, so one connection is
 * open before measuring starts. The handlers on TCPPktClient are static too, so each parse
 * benchmark sets its own before taking packets.
 */
using System.Buffers;
using System.Collections;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Brigade.Wire.Net;

namespace Brigade.Benchmarks;

/// <summary>
/// The server link: how fast the receive path turns bytes into reply strings, or hands their checked
/// bytes on in place (against a plain copy of the same bytes), what an idle per-frame poll costs, and one request's round trip through the
/// channel on loopback with one poll per frame.
/// </summary>
[MemoryDiagnoser]
public class NetBenchmarks
{
    const int StreamBytes = 1 << 20;

    [Params(64, 1024, 65536)]
    public int ReplyChars;

    byte[] _stream = [];
    byte[] _copy = [];
    NetPkt _rx = null!;
    int _replies;
    string _reply = "";
    Socket _listener = null!;
    Thread _server = null!;
    readonly Func<string, int> _worker = reply => reply.Length;
    readonly ReplyBytesHandler _countBytes;

    /// <summary>
    /// Built once here, so the parse benchmark's allocation figures don't include a new delegate
    /// per call.
    /// </summary>
    public NetBenchmarks() => _countBytes = bytes => _replies += bytes.Length > 0 ? 1 : 0;

    [GlobalSetup]
    public void Setup()
    {
        _reply = new string('r', ReplyChars);
        var writer = new ArrayBufferWriter<byte>();
        // The size is checked before writing, so the stream ends on a packet boundary at or just
        // under 1 MiB and no parse meets a cut packet.
        while (writer.WrittenCount + PacketFraming.ReplyPacketSize(_reply) <= StreamBytes)
            PacketFraming.WriteReply(writer, _reply);
        _stream = writer.WrittenSpan.ToArray();
        _copy = new byte[_stream.Length];
        _rx = new NetPkt(_stream.Length);
        _rx.PrepareToReceive(_stream.Length);
        _stream.CopyTo(_rx.Buffer, 0);

        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back below for the client.
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(1);
        // Serve reads _reply and _listener, so both must be set before this thread starts; as a
        // background thread it can't keep the process alive.
        _server = new Thread(Serve) { IsBackground = true };
        _server.Start();

        GameServer.ResetForTests();
        GameServer.Host = "127.0.0.1";
        GameServer.Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        RoundTrip();                               // connect and announce once, outside the measurement
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameServer.ResetForTests();
        _listener.Dispose();
    }

    [Benchmark(Baseline = true, Description = "copy 1 MiB of reply packets")]
    public void CopyBytes() => Buffer.BlockCopy(_stream, 0, _copy, 0, _stream.Length);

    [Benchmark(Description = "parse 1 MiB of reply packets in place")]
    public int ParseReplies()
    {
        _replies = 0;
        TCPPktClient.onMessage = _ => _replies++;
        TCPPktClient.TakePackets(_rx, _stream.Length);
        return _replies;
    }

    [Benchmark(Description = "parse 1 MiB of reply packets in place, reply bytes to the reader")]
    public int ParseReplyBytes()
    {
        _replies = 0;
        TCPPktClient.onReplyBytes = _countBytes;
        // The handler is static, so it is cleared even when parsing throws and can't outlive this
        // benchmark.
        try
        {
            TCPPktClient.TakePackets(_rx, _stream.Length);
        }
        finally
        {
            TCPPktClient.onReplyBytes = null;
        }
        return _replies;
    }

    [Benchmark(Description = "poll with nothing arriving")]
    public void PollIdle() => TCPPktClient.Poll();

    [Benchmark(Description = "request round trip, one poll per frame")]
    public int RoundTrip()
    {
        var frames = 0;
        IEnumerator request = GameServer.LoadData("getTasks", _worker, "bench-device", "{}", false);
        // Each MoveNext stands for one frame, with no wait between them, so the count returned
        // varies with timing.
        while (request.MoveNext())
            frames++;
        return frames;
    }

    /// <summary>A game server in miniature: no reply to "connect", a reply of the set size to everything else.</summary>
    void Serve()
    {
        try
        {
            // Accepts a single connection; once that peer closes, the thread ends.
            using var peer = _listener.Accept();
            peer.NoDelay = true;
            var reply = new ArrayBufferWriter<byte>();
            PacketFraming.WriteReply(reply, _reply);
            var pending = new byte[1 << 16];
            var filled = 0;
            while (true)
            {
                var count = peer.Receive(pending, filled, pending.Length - filled, SocketFlags.None);
                if (count == 0)
                    return;
                filled += count;
                var buffer = new ReadOnlySequence<byte>(pending, 0, filled);
                // One receive may bring several packets or only part of one, so complete ones are
                // taken until none is left.
                while (PacketFraming.TryReadPacket(ref buffer, pending.Length, out var name, out _, out _))
                {
                    if (name != "connect")
                        peer.Send(reply.WrittenSpan);
                }
                // Moves the unfinished tail to the front: with 100 bytes filled and 60 consumed,
                // bytes 60 to 99 go to 0 to 39 and the next receive writes at 40.
                var rest = (int)buffer.Length;
                pending.AsSpan(filled - rest, rest).CopyTo(pending);
                filled = rest;
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
