using System.Runtime.InteropServices;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and a polite kill into a normal quit, so the game still saves and closes its window instead of
/// being cut off mid-frame. A signal always ends the run: when the quit has not finished a few seconds later
/// (the main thread stuck in a call that never returns), or a second signal comes, the process ends at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long a signalled run has to finish quitting by itself.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(4);

    readonly PosixSignalRegistration[] _registrations;
    volatile bool _requested;
    volatile bool _disposed;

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
        context.Cancel = true;
        var code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        if (_requested)
        {
            // Asked twice: whoever sent it means it.
            Log.Note("a second quit signal: ending now");
            EndNow(code);
            return;
        }
        _requested = true;
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(Grace);
            if (_disposed) return;
            Log.Note($"the game had not finished quitting {Grace.TotalSeconds:0} s after the signal: ending now");
            EndNow(code);
        }) { IsBackground = true, Name = "quit watchdog" };
        watchdog.Start();
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void SysExit(int status);

    // Straight out: the runtime's own exit waits for handlers that a stuck main thread may be holding up.
    static void EndNow(int code)
    {
        Console.Error.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try { SysExit(code); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Environment.Exit(code);
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var r in _registrations) r.Dispose();
    }
}
