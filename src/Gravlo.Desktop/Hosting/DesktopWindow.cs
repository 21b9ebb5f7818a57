using System.Runtime.InteropServices;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// How drawing reaches the window.
///
/// Anything that draws is an <see cref="Gravlo.Engine.IEngineSystem"/> added with <c>engine.AddSystem</c>; its
/// <c>OnDraw</c> makes Raylib calls. Each frame the window host does, in this order:
/// <code>
///   poll input into engine.Input
///   Raylib.BeginDrawing(); Raylib.ClearBackground(DesktopWindow.ClearColor);   // CanDraw becomes true
///   engine.Frame(dt);              // phase 5 calls every system's OnDraw, in ascending Order
///   (screenshots are read here, so they hold everything drawn above)
///   Raylib.EndDrawing();           // CanDraw becomes false; the frame is shown
/// </code>
/// So OnDraw must not call BeginDrawing or EndDrawing itself, and must leave any BeginMode3D, scissor or blend mode
/// it opened closed again. Order within the draw phase follows <see cref="DrawOrder"/>: the 3D view first, the
/// canvases above it, full-screen overlays on top.
///
/// The headless host runs the same frames with no window; there every OnDraw must do nothing, so each one starts with
/// <c>if (!DesktopWindow.CanDraw) return;</c>. <see cref="Width"/> and <see cref="Height"/> work either way, so
/// layout code can run headless too.
/// </summary>
public static class DesktopWindow
{
    /// <summary>True while a window exists.</summary>
    public static bool IsOpen { get; internal set; }

    /// <summary>True between the host's BeginDrawing and EndDrawing: Raylib draw calls are allowed.</summary>
    public static bool CanDraw { get; internal set; }

    /// <summary>The colour the window is cleared to before anything draws.</summary>
    public static Raylib_cs.Color ClearColor { get; set; } = new(120, 200, 255, 255);

    static int _width = LaunchOptions.DefaultWidth, _height = LaunchOptions.DefaultHeight;

    /// <summary>The drawable width in pixels (the requested size when there is no window).</summary>
    public static int Width => IsOpen ? Raylib_cs.Raylib.GetScreenWidth() : _width;

    /// <summary>The drawable height in pixels (the requested size when there is no window).</summary>
    public static int Height => IsOpen ? Raylib_cs.Raylib.GetScreenHeight() : _height;

    /// <summary>The graphics driver's name for itself (GL_RENDERER), once a window is open; empty when unknown.</summary>
    public static string Renderer { get; internal set; } = "";

    /// <summary>Whether the window draws with 4× multisampling (off on a software renderer, where it costs too much).</summary>
    public static bool Multisampled { get; internal set; }

    /// <summary>
    /// True for the renderers that draw on the CPU (Mesa's llvmpipe, softpipe and swrast, and the like): there every
    /// extra sample is paid in frame time, so the window goes without multisampling.
    /// </summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "software renderer", "basic render driver"];

    /// <summary>
    /// Asks the current GL context for its renderer's name. Raylib does not hand the string out, so it comes straight
    /// from the system's GL library; null when that cannot be reached.
    /// </summary>
    internal static unsafe string? ReadRenderer()
    {
        const uint GlRenderer = 0x1F01;
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
                return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
            }
            finally
            {
                NativeLibrary.Free(lib);
            }
        }
        return null;
    }

    internal static void SetHeadlessSize(int width, int height)
    {
        _width = width;
        _height = height;
    }
}
