using Microsoft.Extensions.Hosting;

namespace Qorvanguard.StandIn;

/// <summary>
/// A host lifetime that leaves Ctrl+C and SIGTERM to the process: the stand-in runs inside the game (or under its own
/// small entry point), and whoever owns the process decides when it stops and stops it itself.
/// </summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
