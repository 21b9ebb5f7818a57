using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// Makes sure this process can open a window: uses the display in DISPLAY when there is one, otherwise starts a
/// private Xvfb for as long as this object lives.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    readonly Process? _xvfb;
    readonly string? _previous;

    // An X server with no clients left resets itself, and a window opened during the reset crashes inside the window
    // layer. One connection held for the whole test run keeps the shared display from ever emptying.
    static IntPtr _sharedHold;

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    IntPtr _ownHold;

    public VirtualDisplay()
    {
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(_previous))
        {
            if (_sharedHold == IntPtr.Zero) _sharedHold = XOpenDisplay(IntPtr.Zero);
            return;
        }
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd picks a free display number and writes it to our pipe once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try
        {
            _xvfb = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the icon test needs a display: DISPLAY is not set and Xvfb could not start (install xvfb, or run .ci/run)", e);
        }
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display number (got '{line}')");
        }
        SetDisplay($":{number}");
        _ownHold = XOpenDisplay(IntPtr.Zero);
    }

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (string.IsNullOrEmpty(value)) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (_ownHold != IntPtr.Zero) XCloseDisplay(_ownHold);
        _ownHold = IntPtr.Zero;
        SetDisplay(_previous);
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}
