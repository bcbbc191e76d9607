using System.Runtime.InteropServices;
using Brastow.Engine;

namespace Brastow;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (logout, Ctrl+C, a closed terminal) into the game's own quit, so the quit
/// hooks run and the save is written; a second signal while quitting ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // Runs on a thread of the runtime's, one per signal, so two signals sent together are handled side by side;
    // the lock lets the first say it is quitting before the second ends the process. The quit itself happens
    // on the main thread.
    private void OnSignal(PosixSignalContext context)
    {
        lock (_registrations)
        {
            if (++_received > 1)
            {
                // Not cancelled: the signal's default action ends the process now.
                Log.Warning($"{context.Signal} again while quitting: stopping at once.");
                return;
            }
            context.Cancel = true;
            Log.Info($"{context.Signal} received: quitting (the save is written).");
        }
        Application.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
