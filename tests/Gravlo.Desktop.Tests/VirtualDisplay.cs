using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// Gives the test run a display, so a plain <c>dotnet test</c> works on a machine without one: the display in DISPLAY
/// when there is one, otherwise one private Xvfb on a free display number, started the first time a test needs a
/// window and shared by every test after it (windows opened in this process and the game processes the tests start).
/// It stops when the test process ends, and a watchdog stops it if the test process is killed outright.
/// Either way the test run keeps one connection of its own open to the display: an X server resets when its last
/// client leaves (xvfb-run's does), and a window opened during that reset fails, so between two windows there must
/// never be no client at all.
/// </summary>
internal static class VirtualDisplay
{
    static readonly object Gate = new();
    static string? _display;
    static Process? _server;

    /// <summary>The display to open windows on; starts Xvfb first when DISPLAY is not set.</summary>
    public static string Ensure()
    {
        lock (Gate)
        {
            if (_display is not null) return _display;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) _display = existing;
            else
            {
                var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
                    "the window tests need a display: DISPLAY is not set and Xvfb is not on PATH (install xvfb, or run .ci/run)");
                _display = Start(xvfb);
                SetDisplay(_display);
            }
            KeepOpen(_display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return _display;
        }
    }

    static string Start(string xvfb)
    {
        // -displayfd makes Xvfb pick a free display itself and write its number once it accepts connections, so
        // two test runs (or a test run and an xvfb-run) starting at the same moment never race for one number.
        // -noreset keeps the server up between windows: by default an X server resets when its last client leaves,
        // and a window opened during that reset is refused. The shell around it is the watchdog: it ends Xvfb once
        // its input closes, which happens however this process ends, even when it is killed outright.
        const string Script = "\"$1\" -displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp </dev/null & x=$!; read _; kill $x; wait $x";
        var psi = new ProcessStartInfo("sh")
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", Script, "sh", xvfb }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started");
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var number))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not report a display number (got '{line ?? "nothing"}')");
        }
        return $":{number}";
    }

    static Hosting.DisplayProbe? _keepAlive;

    // The game's own display check holds the connection: it starts Xlib's threading first and tries again through
    // a reset that an earlier client leaving may have started.
    static void KeepOpen(string display) => _keepAlive = Hosting.DisplayProbe.Open(display);

    static void Stop()
    {
        lock (Gate)
        {
            _keepAlive?.Dispose();
            _keepAlive = null;
            if (_server is null) return;
            try
            {
                _server.StandardInput.Close();
                if (!_server.WaitForExit(TimeSpan.FromSeconds(10))) _server.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                // Already gone.
            }
            _server.Dispose();
            _server = null;
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        SetEnv("DISPLAY", value, 1);
    }
}
