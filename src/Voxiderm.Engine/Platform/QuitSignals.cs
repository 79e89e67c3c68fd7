using System.Runtime.InteropServices;

namespace Voxiderm.Engine;

/// <summary>
/// SIGTERM (what a logout or <c>kill</c> sends), SIGINT (Ctrl+C in a terminal) and SIGHUP (the
/// terminal the app was started from closing) as a request to quit. The runtime's default would end the process on the spot; here the signal only sets a flag
/// that the main loop reads at its next frame, so the app leaves the way it does when its window
/// is closed, keeping the user's work on the main thread first.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;
    private PosixSignal received;

    private readonly Action? onRequest;

    /// <param name="onRequest">Called on the signal's thread once the flag is set: a frame loop that sleeps is woken to read it.</param>
    public QuitSignals(Action? onRequest = null)
    {
        this.onRequest = onRequest;
        registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
    }

    public bool Requested => requested;

    /// <summary>The signal that asked, for the log ("SIGTERM"); null before one came.</summary>
    public string? Name => requested ? received.ToString() : null;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        received = context.Signal;
        requested = true;
        onRequest?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
