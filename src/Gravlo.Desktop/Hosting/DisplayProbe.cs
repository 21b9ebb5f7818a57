using System.Runtime.InteropServices;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Checks that a window can open before Raylib tries, and keeps a connection to the display until the window has its
/// own. Raylib's window layer here speaks only X11 with GLX, and it crashes the process instead of reporting it when
/// it cannot connect. A bare X server (Xvfb, a kiosk without a window manager) resets itself whenever its last client
/// leaves and hangs up on anyone who connects meanwhile: a check that let go before the window layer connected would
/// itself be that last client, and the window would connect into the reset.
/// </summary>
sealed partial class DisplayProbe : IDisposable
{
    const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial int XInitThreads();

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    // A reset in progress hangs up on one attempt and is over within a few tens of milliseconds; a display that is
    // not there at all fails every attempt at once, so trying again costs only the pauses.
    const int Attempts = 5;
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(40);

    static bool _threadsReady;
    IntPtr _display;

    DisplayProbe(string? problem, IntPtr display)
    {
        Problem = problem;
        _display = display;
    }

    /// <summary>Why no window can open, or null when one probably can (including when we cannot tell).</summary>
    public string? Problem { get; }

    /// <summary>
    /// Checks the display named in DISPLAY (or <paramref name="name"/>) and, when it is usable, stays connected to it
    /// until disposed.
    /// </summary>
    public static DisplayProbe Open(string? name = null)
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(null, IntPtr.Zero);
        name ??= Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(name))
            return new DisplayProbe(string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY is not set); use --headless, or run under xvfb-run"
                : "only a Wayland display is set (WAYLAND_DISPLAY without DISPLAY); the game needs an X display: enable XWayland, or use --headless", IntPtr.Zero);
        IntPtr display;
        try
        {
            // Xlib wants this before any other call of the process, and the window layer's own (made later, when
            // the window opens) would come after ours.
            if (!_threadsReady) _threadsReady = XInitThreads() != 0;
            display = Connect(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask; let Raylib try.
            return new DisplayProbe(null, IntPtr.Zero);
        }
        if (display == IntPtr.Zero)
            return new DisplayProbe($"display '{name}' cannot be opened; use --headless, or run under xvfb-run", IntPtr.Zero);
        // GLX is asked of the X server itself, so the check loads no GL driver of its own.
        string? problem = null;
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            problem = $"display '{name}' has no GLX extension, which the game draws through; use --headless, or a display with GLX";
        else if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            problem = "no OpenGL library (libGLX.so.0 or libGL.so.1) to draw with; install the Mesa GL libraries, or use --headless";
        if (problem is null) return new DisplayProbe(null, display);
        XCloseDisplay(display);
        return new DisplayProbe(problem, IntPtr.Zero);
    }

    static IntPtr Connect(string name)
    {
        for (var attempt = 1; ; attempt++)
        {
            var display = XOpenDisplay(name);
            if (display != IntPtr.Zero || attempt == Attempts) return display;
            Log.Debug($"the display did not answer (attempt {attempt} of {Attempts}); trying again");
            Thread.Sleep(Pause);
        }
    }

    /// <summary>
    /// Opens Raylib's window while this probe still holds the display. Raylib goes on drawing into a window it
    /// failed to make and crashes there; should its window layer still fail to start, <paramref name="giveUp"/>
    /// runs and the process ends at once with <paramref name="exitCode"/> and a log line instead.
    /// </summary>
    public void OpenWindow(int width, int height, string title, int exitCode, Action giveUp)
    {
        LibraryChatter.Install();
        LibraryChatter.Watch = (level, format) =>
        {
            if (level < TraceLogLevel.Warning || !IsFatal(format)) return;
            Log.Error($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': the window library reports \"{format}\"");
            // Nothing may escape into the library's call; the exit below is what matters.
            try { giveUp(); }
            catch (Exception e) { Log.Error($"while giving up on the window: {e.Message}"); }
            Environment.Exit(exitCode);
        };
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            LibraryChatter.Watch = null;
        }
    }

    // What Raylib says when its window layer gave up, after which it carries on into a window that does not exist.
    internal static bool IsFatal(string format) =>
        format.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || format.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal)
        || format.StartsWith("GLAD: Cannot load OpenGL extensions", StringComparison.Ordinal);

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
