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

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>Why no window can open, or null when one probably can (including when we cannot tell).</summary>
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
        try
        {
            return glXQueryExtension(handle, out _, out _) == 0
                ? $"display '{display}' has no GLX extension, which the game draws through; use --headless, or a display with GLX"
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (libGL.so.1) to draw with; install the Mesa GL library, or use --headless";
        }
        finally
        {
            XCloseDisplay(handle);
        }
    }
}
