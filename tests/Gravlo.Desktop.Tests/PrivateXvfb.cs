using System.Diagnostics;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// An Xvfb of a test's own, started as a plain X server is (without -noreset): it resets whenever its last client
/// leaves. Nothing else connects to it, and DISPLAY is left alone.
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

    /// <summary>Starts the server, with <paramref name="options"/> added to its command line.</summary>
    public static PrivateXvfb Start(params string[] options)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd picks a free display number and writes it to our pipe once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(options)) psi.ArgumentList.Add(a);
        Process xvfb;
        try
        {
            xvfb = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("this test needs Xvfb, which could not start (install xvfb, or run .ci/run)", e);
        }
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var number))
        {
            Stop(xvfb);
            throw new InvalidOperationException($"Xvfb did not report a display number (got '{line ?? "nothing"}')");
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
