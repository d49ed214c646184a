using Microsoft.Extensions.Hosting;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Keeps Kestrel's host from taking over Ctrl+C and SIGTERM: the engine loop owns the process's
/// life and stops the socket on application exit.
/// </summary>
internal sealed class EngineHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
