using System.Net;
using System.Net.Sockets;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// A TCP relay in front of a game server. When armed, it swallows the next bytes the server sends and
/// cuts both sides: the server has done the request and answered, the client never sees the answer.
/// </summary>
sealed class CuttingProxy : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int _target;
    readonly List<Socket> _sockets = [];
    readonly Thread _thread;
    volatile bool _armed;
    int _connections;
    int _cuts;

    public CuttingProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _thread = new Thread(Accept) { IsBackground = true, Name = "cutting proxy" };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connections the client made through the relay.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Server replies swallowed with their connection.</summary>
    public int Cuts => Volatile.Read(ref _cuts);

    /// <summary>Cut the connection when the server next answers.</summary>
    public void CutAfterNextReply() => _armed = true;

    void Accept()
    {
        try
        {
            while (true)
            {
                var client = _listener.AcceptSocket();
                var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                server.Connect(IPAddress.Loopback, _target);
                lock (_sockets)
                {
                    _sockets.Add(client);
                    _sockets.Add(server);
                }
                Interlocked.Increment(ref _connections);
                Relay(client, server, fromServer: false);
                Relay(server, client, fromServer: true);
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    void Relay(Socket from, Socket to, bool fromServer) =>
        new Thread(() => Copy(from, to, fromServer)) { IsBackground = true, Name = "proxy relay" }.Start();

    void Copy(Socket from, Socket to, bool fromServer)
    {
        var chunk = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var count = from.Receive(chunk);
                if (count == 0)
                    break;
                if (fromServer && _armed)
                {
                    _armed = false;
                    Interlocked.Increment(ref _cuts);
                    break;
                }
                to.Send(chunk.AsSpan(0, count));
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        from.Close();
        to.Close();
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_sockets)
        {
            foreach (var socket in _sockets)
                socket.Dispose();
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
