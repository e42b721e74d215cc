using Microsoft.Extensions.Hosting;

namespace Tilefall.Server;

/// <summary>A host lifetime that registers no signal handlers: the server starts and stops when the program says.</summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
