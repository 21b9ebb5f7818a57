using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and a polite kill into a normal quit, so the game still saves and closes its window instead of
/// being cut off mid-frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile bool _requested;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>A quit was asked for from outside.</summary>
    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process the usual way.
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
