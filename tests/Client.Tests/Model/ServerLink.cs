using System.Collections;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Net;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// Points the process's request channel at a scripted server for one test and runs the model's
/// request routines to their end. The channel is process-wide, so these tests share the server
/// link's collection and take turns.
/// </summary>
[Collection(NetCollection.Name)]
public abstract class ServerLink : IDisposable
{
    readonly List<ScriptedServer> _servers = [];

    internal ModelWorld World { get; } = new();

    protected ServerLink() => ClientState.Reset();

    /// <summary>A server answering each request name from <paramref name="replies"/>, "OK" for the rest.</summary>
    internal ScriptedServer Serve(IReadOnlyDictionary<string, string>? replies = null) =>
        Serve((name, _) => replies is not null && replies.TryGetValue(name, out var reply) ? reply : "OK");

    internal ScriptedServer Serve(Func<string, string, string> script)
    {
        var server = new ScriptedServer(script);
        _servers.Add(server);
        GameHarness.PointChannelAt("127.0.0.1", server.Port);
        return server;
    }

    internal static void Run(IEnumerator routine) => Frames.Run(routine);

    /// <summary>Runs first when the test ends, before the channel is reset and the servers stop.</summary>
    protected virtual void Cleanup()
    {
    }

    public void Dispose()
    {
        Cleanup();
        ClientState.Reset();
        foreach (var server in _servers)
        {
            server.Dispose();
        }
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
