namespace Tiltstrike.Platform;

/// <summary>
/// Work handed to the main thread from any thread. Two lists trade places under a lock, so work posted
/// every frame (a service's own clockwork) costs no memory once the lists have grown to fit.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly Lock _gate = new();
    private List<Action> _incoming = [];
    private List<Action> _running = [];
    private long _posted;

    /// <summary>How much work has been posted so far; it only grows, so a change shows that something came in.</summary>
    public long Posted => Interlocked.Read(ref _posted);

    public void Post(Action work)
    {
        lock (_gate)
        {
            _incoming.Add(work);
        }
        Interlocked.Increment(ref _posted);
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next one.</summary>
    public void Drain(Action<Exception> failed)
    {
        lock (_gate)
        {
            (_incoming, _running) = (_running, _incoming);
        }
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception error)
                {
                    failed(error);
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
