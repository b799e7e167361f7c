namespace Tiltstrike.Platform;

/// <summary>
/// Work handed to the main thread from any thread. Two lists trade places under a lock, so work posted
/// every frame (a service's own clockwork) costs no memory once the lists have grown to fit. Work handed
/// over from outside the frames is counted until a drain takes it, so a wait can tell when some is queued.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly Lock _gate = new();
    private List<Action> _incoming = [];
    private List<Action> _running = [];
    private int _handedOverWaiting;

    /// <summary>True while work handed over from outside the frames waits for the next drain.</summary>
    public bool HoldsHandedOverWork => Volatile.Read(ref _handedOverWaiting) > 0;

    /// <summary>Queues work; <paramref name="handedOver"/> when it comes from outside the frames rather than from one for the next.</summary>
    public void Post(Action work, bool handedOver)
    {
        lock (_gate)
        {
            _incoming.Add(work);
            if (handedOver)
            {
                _handedOverWaiting++;
            }
        }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next one.</summary>
    public void Drain(Action<Exception> failed)
    {
        lock (_gate)
        {
            (_incoming, _running) = (_running, _incoming);
            _handedOverWaiting = 0;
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
