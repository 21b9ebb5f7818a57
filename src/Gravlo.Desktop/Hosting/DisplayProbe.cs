using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Checks that the X display can be reached before Raylib tries: Raylib crashes the process instead of reporting
/// it when the display named in DISPLAY is not there.
/// </summary>
static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Why no window can open, or null when one probably can (including when we cannot tell).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? "no display (DISPLAY is not set); use --headless, or run under xvfb-run" : null;
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"display '{display}' cannot be opened; use --headless, or run under xvfb-run";
            // While the display is open anyway: does it draw on a graphics card? (The window's multisampling is chosen
            // before it opens.)
            DesktopWindow.ProbeRendererOn(handle);
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask; let Raylib try.
            return null;
        }
    }
}
