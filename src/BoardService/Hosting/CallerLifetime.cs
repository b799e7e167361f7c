namespace Tiltstrike.BoardService.Hosting;

/// <summary>
/// Lifetime of a board hosted inside another program: the program starts and stops it, and the board takes
/// no console signals of its own (the default lifetime would swallow Ctrl+C and stop requests meant for the game).
/// </summary>
internal sealed class CallerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
