using System.Runtime.InteropServices;

namespace Halcyon.App;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a closed terminal) into a request to leave: the
/// process is not ended by the runtime, the frame loop sees <see cref="Received"/> and the game leaves
/// the normal way, its report written and its store closed.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };

    private readonly PosixSignalRegistration[] registrations;
    // Set on the runtime's signal thread, read by the frame loop.
    private volatile object? received;

    public QuitSignals()
    {
        registrations = Array.ConvertAll(Handled, signal => PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The first signal that asked the game to leave, or null.</summary>
    public PosixSignal? Received => (PosixSignal?)received;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.CompareExchange(ref received, context.Signal, null);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
