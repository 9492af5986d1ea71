using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Brigade.Server;

/// <summary>A started server: its bound ports, and the way to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private readonly IAsyncDisposable _store;
    private readonly Protocol.GamePortSecurity _security;

    internal RunningServer(WebApplication app, IAsyncDisposable store, int gamePort, int httpPort, string databasePath, Protocol.GamePortSecurity security)
    {
        _security = security;
        TlsFingerprint = security.Fingerprint;
        _app = app;
        _store = store;
        GamePort = gamePort;
        HttpPort = httpPort;
        DatabasePath = databasePath;
    }

    /// <summary>The port the game protocol listens on (the chosen one when 0 was asked).</summary>
    public int GamePort { get; }

    /// <summary>The HTTP port, or −1 when it is switched off.</summary>
    public int HttpPort { get; }

    public string DatabasePath { get; }

    /// <summary>SHA-256 of the game port's certificate, as clients pin it; null when the port has no TLS.</summary>
    public string? TlsFingerprint { get; }

    internal IServiceProvider Services => _app.Services;

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(ct).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
        _security.Dispose();
    }

    /// <summary>Runs until the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
