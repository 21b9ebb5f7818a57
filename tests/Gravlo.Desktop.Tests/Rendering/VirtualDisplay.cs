using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// Makes sure this process can open a window: uses the display in DISPLAY when there is one, otherwise starts a
/// private Xvfb for as long as this object lives.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    readonly PrivateXvfb? _xvfb;
    readonly string? _previous;

    public VirtualDisplay()
    {
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(_previous)) return;
        _xvfb = PrivateXvfb.Start();
        SetDisplay(_xvfb.Name);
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
        SetDisplay(_previous);
        _xvfb.Dispose();
    }
}

/// <summary>
/// An Xvfb of our own, as a plain X server is started: it resets whenever its last client leaves. Nothing else
/// connects to it, and DISPLAY is left alone.
/// </summary>
internal sealed class PrivateXvfb : IDisposable
{
    readonly Process _xvfb;

    PrivateXvfb(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    public static PrivateXvfb Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd picks a free display number and writes it to our pipe once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process xvfb;
        try
        {
            xvfb = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the window tests need Xvfb, which could not start (install xvfb, or run .ci/run)", e);
        }
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var number))
        {
            Stop(xvfb);
            throw new InvalidOperationException($"Xvfb did not report a display number (got '{line}')");
        }
        return new PrivateXvfb(xvfb, $":{number}");
    }

    static void Stop(Process xvfb)
    {
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }

    public void Dispose() => Stop(_xvfb);
}
