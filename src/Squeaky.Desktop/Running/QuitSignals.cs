using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Running;

/// <summary>
/// A logout, a shutdown or Ctrl+C (SIGTERM, SIGINT) asks the run to end after its frame, as a clean quit does, so
/// the progress is saved and the writer finished before the process ends. A second signal is not held back: a game
/// stuck on its way out can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals() => _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];

    /// <summary>True once a quit signal came; the frame loops stop at the next frame.</summary>
    public bool QuitAsked => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        // Only the first is taken over; the default action of a later one ends the process at once.
        if (Interlocked.Increment(ref _received) == 1) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
