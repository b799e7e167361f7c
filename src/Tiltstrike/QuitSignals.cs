using System.Runtime.InteropServices;
using Tiltstrike.Platform;

namespace Tiltstrike;

/// <summary>
/// Ctrl+C, a closed terminal and the system's stop request end the game as its own quit does, so the record
/// is saved and pending posts go out; a second signal while that is under way ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals(Engine engine)
    {
        _registrations =
        [
            .. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
                .Select(signal => PosixSignalRegistration.Create(signal, context => OnSignal(engine, context))),
        ];
    }

    private void OnSignal(Engine engine, PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        engine.Post(engine.Quit);
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
