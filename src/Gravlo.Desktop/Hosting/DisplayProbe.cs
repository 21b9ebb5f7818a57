using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Checks that a window can open before Raylib tries: its window layer here speaks only X11 with GLX, and it crashes
/// the process instead of reporting it when the X display is missing or has no GLX.
/// </summary>
static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    static IntPtr _kept;

    /// <summary>
    /// Why no window can open, or null when one probably can (including when we cannot tell). When it can, the
    /// probe's own connection stays open until <see cref="Release"/>: a virtual X server resets when its last client
    /// leaves, and a window opened during that reset fails inside the window layer, which then crashes.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY is not set); use --headless, or run under xvfb-run"
                : "only a Wayland display is set (WAYLAND_DISPLAY without DISPLAY); the game needs an X display: enable XWayland, or use --headless";
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask; let Raylib try.
            return null;
        }
        if (handle == IntPtr.Zero) return $"display '{display}' cannot be opened; use --headless, or run under xvfb-run";
        string? problem = null;
        if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
            problem = $"display '{display}' has no GLX extension, which the game draws through; use --headless, or a display with GLX";
        else if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            problem = "no OpenGL library (libGLX.so.0 or libGL.so.1) to draw with; install the Mesa GL libraries, or use --headless";
        if (problem is not null)
        {
            XCloseDisplay(handle);
            return problem;
        }
        Release();
        _kept = handle;
        return null;
    }

    /// <summary>Closes the probe's connection; call it once the window is open (or failed to open).</summary>
    public static void Release()
    {
        if (_kept == IntPtr.Zero) return;
        XCloseDisplay(_kept);
        _kept = IntPtr.Zero;
    }
}
