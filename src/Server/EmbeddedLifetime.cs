using Microsoft.Extensions.Hosting;

namespace Brigade.Server;

/// <summary>
/// The lifetime of a server that another program runs inside its own process: it listens to no process
/// signal, so only its owner stops it (the console lifetime would stop it on SIGTERM behind the owner's back).
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
