using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brigade.Wire.Net;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// A game server on 127.0.0.1 with an OS-chosen port that answers each request from a script and
/// records every packet it receives, "connect" included (which, as on the real server, gets no reply).
/// </summary>
sealed class ScriptedServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<(string Name, string Body)> _received = new();
    readonly List<Socket> _peers = [];
    readonly Func<string, string, string> _script;
    readonly Thread _thread;

    public ScriptedServer(Func<string, string, string> script)
    {
        _script = script;
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true, Name = "scripted game server" };
        _thread.Start();
    }

    /// <summary>A server that answers every request with the same text.</summary>
    public static ScriptedServer Answering(string reply) => new((_, _) => reply);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Every packet received so far, in order.</summary>
    public IReadOnlyList<(string Name, string Body)> Received => [.. _received];

    /// <summary>The requests received so far, without the "connect" packets.</summary>
    public IReadOnlyList<(string Name, string Body)> Requests => [.. _received.Where(r => r.Name != "connect")];

    void Serve()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var peer = _listener.AcceptSocket();
                lock (_peers)
                {
                    _peers.Add(peer);
                }
                new Thread(() => Talk(peer)) { IsBackground = true, Name = "scripted peer" }.Start();
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        catch (InvalidOperationException)
        {
            // Stopped before this thread first got to accept: a busy machine starts threads late.
        }
    }

    void Talk(Socket peer)
    {
        var pending = Array.Empty<byte>();
        var chunk = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var buffer = new ReadOnlySequence<byte>(pending);
                while (PacketFraming.TryReadPacket(ref buffer, int.MaxValue, out var name, out var body, out var error))
                {
                    if (error != FramingError.None)
                    {
                        return;
                    }
                    _received.Enqueue((name, body));
                    if (name == "connect")
                    {
                        continue;
                    }
                    var writer = new ArrayBufferWriter<byte>();
                    PacketFraming.WriteReply(writer, _script(name, body));
                    var bytes = writer.WrittenSpan;
                    while (!bytes.IsEmpty)
                    {
                        bytes = bytes[peer.Send(bytes)..];
                    }
                }
                pending = buffer.ToArray();
                var count = peer.Receive(chunk);
                if (count == 0)
                {
                    return;
                }
                pending = [.. pending, .. chunk.AsSpan(0, count)];
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_peers)
        {
            foreach (var peer in _peers)
            {
                peer.Dispose();
            }
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
