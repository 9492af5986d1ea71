/*
 * Starts a slim web host on a loopback port and hands its connections to the fixed-reply handler;
 * a caller awaits StartAsync, connects to Port, and disposes the instance to stop the host.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brigade.Benchmarks;

/// <summary>A Kestrel host on loopback whose only connection handler is <see cref="FixedReplyHandler"/>.</summary>
public sealed class KestrelBaseline : IAsyncDisposable
{
    private readonly WebApplication _app;

    private KestrelBaseline(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    public static async Task<KestrelBaseline> StartAsync(string replyText)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Registered as a singleton because the handler receives it through its constructor, so
        // connections share one reply.
        builder.Services.AddSingleton(new FixedReply(replyText));
        // Port 0 below lets the system pick a free port, so the options are kept to read the
        // choice back.
        ListenOptions? listen = null;
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l =>
        {
            listen = l;
            l.UseConnectionHandler<FixedReplyHandler>();
        }));
        var app = builder.Build();
        await app.StartAsync();
        // Kestrel puts the bound endpoint into the options while starting, so the real port is
        // known only after StartAsync.
        return new KestrelBaseline(app, listen!.IPEndPoint!.Port);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
