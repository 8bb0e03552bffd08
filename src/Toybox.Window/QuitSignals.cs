using System.Runtime.InteropServices;
using Toybox.Platform;

namespace Toybox.Window;

/// <summary>
/// Turns the ways a desktop session ends a program (logout and shutdown send SIGTERM, Ctrl+C SIGINT,
/// a closed terminal SIGHUP) into a quit request that the window loop takes through the normal quit
/// path, once. A second signal while that runs is left to its default, so an impatient user can
/// still end a quit that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The signal that asked for the quit, if one did.</summary>
    public PosixSignal? Requested => received == 0 ? null : (PosixSignal)received;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
