using System.Net;
using System.Net.Sockets;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// A listener that never accepts and whose accept queue is full, so the kernel drops further
/// connection requests and a new connect stays pending.
/// </summary>
sealed class FullListener : IDisposable
{
    readonly Socket _listener;
    readonly List<Socket> _fillers = [];
    readonly List<Socket> _accepted = [];

    FullListener()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    public static FullListener Open()
    {
        var full = new FullListener();
        for (var i = 0; i < 16; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var connect = filler.ConnectAsync(IPAddress.Loopback, full.Port);
            if (!SpinWait.SpinUntil(() => connect.IsCompleted, TimeSpan.FromMilliseconds(300)))
            {
                filler.Dispose();
                return full;
            }
            full._fillers.Add(filler);
        }
        full.Dispose();
        throw new InvalidOperationException("the accept queue never filled");
    }

    /// <summary>Takes the waiting connections off the queue, so the next connect is let in.</summary>
    public void Drain()
    {
        foreach (var filler in _fillers)
            _listener.Accept().Dispose();
    }

    /// <summary>Accepts the next connection (blocking up to ten seconds).</summary>
    public Socket Accept()
    {
        if (!_listener.Poll(TimeSpan.FromSeconds(10), SelectMode.SelectRead))
            throw new TimeoutException("no connection came in");
        var peer = _listener.Accept();
        peer.ReceiveTimeout = 10_000;
        _accepted.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var socket in _fillers.Concat(_accepted))
            socket.Dispose();
        _listener.Dispose();
    }
}
