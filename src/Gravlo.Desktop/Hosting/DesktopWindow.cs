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

    /// <summary>
    /// True through a frame the host runs without drawing (its picture cannot have changed): nothing may draw, but
    /// what waits covered to go onto the graphics card (the lobby behind the start-up ad) may still go up.
    /// </summary>
    public static bool Undrawn { get; internal set; }

    /// <summary>When the window host began the frame it is running (a stopwatch timestamp); 0 outside its loop.</summary>
    public static long FrameStartedAt { get; internal set; }

    /// <summary>
    /// How long a frame may run before work that can wait (uploads ahead of a covered view) leaves the rest for the
    /// next frame: the frame that brings a scene in already spends its time building it.
    /// </summary>
    public static readonly TimeSpan FrameWorkCeiling = TimeSpan.FromMilliseconds(40);

    /// <summary>True once the host's current frame has run past <see cref="FrameWorkCeiling"/> (never outside its loop).</summary>
    public static bool FrameIsFull => FrameStartedAt != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(FrameStartedAt) > FrameWorkCeiling;

    /// <summary>The colour the window is cleared to before anything draws.</summary>
    public static Raylib_cs.Color ClearColor { get; set; } = new(120, 200, 255, 255);

    static int _width = LaunchOptions.DefaultWidth, _height = LaunchOptions.DefaultHeight;

    /// <summary>The drawable width in pixels (the requested size when there is no window).</summary>
    public static int Width => _replaySize is { } r ? r.W : IsOpen ? Raylib_cs.Raylib.GetScreenWidth() : _width;

    /// <summary>The drawable height in pixels (the requested size when there is no window).</summary>
    public static int Height => _replaySize is { } r ? r.H : IsOpen ? Raylib_cs.Raylib.GetScreenHeight() : _height;

    static (int W, int H)? _replaySize;

    /// <summary>A replay gives the game the window size it had when recorded, whatever this window's is.</summary>
    internal static void SetReplaySize(int width, int height)
    {
        _replaySize = (width, height);
        if (IsOpen && (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) != (width, height)) Raylib_cs.Raylib.SetWindowSize(width, height);
    }

    /// <summary>Back to the window's own size (the replay is over).</summary>
    internal static void ClearReplaySize() => _replaySize = null;

    /// <summary>The graphics driver's name for itself (GL_RENDERER), once a window is open; empty when unknown.</summary>
    public static string Renderer
    {
        get => _renderer;
        internal set
        {
            _renderer = value ?? "";
            DrawsInSoftware = IsSoftwareRenderer(_renderer);
        }
    }

    static string _renderer = "";

    /// <summary>Whether <see cref="Renderer"/> shades on the processor (worked out once, when it is set).</summary>
    public static bool DrawsInSoftware { get; private set; }

    /// <summary>
    /// True on a software renderer: the 3D view is drawn into a single-sampled picture and copied to the (multisampled)
    /// window, because there every extra sample of the scene is paid in frame time.
    /// </summary>
    public static bool SingleSampledWorld { get; internal set; }

    /// <summary>
    /// True for the renderers that draw on the CPU (Mesa's llvmpipe, softpipe and swrast, and the like): there every
    /// extra sample is paid in frame time, so the 3D view goes without multisampling.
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
    /// What the display said about its renderer before the window opened: its name and whether it is accelerated, or
    /// nulls when it could not tell (not X11, a driver without Mesa's renderer query).
    /// </summary>
    public static (string? Name, bool? Accelerated) ProbedRenderer { get; internal set; }

    /// <summary>
    /// Whether the window should ask for 4× multisampling: yes, unless the display told beforehand that it draws in
    /// software.
    /// </summary>
    public static bool WantsMultisampling => ProbedRenderer.Accelerated != false && !IsSoftwareRenderer(ProbedRenderer.Name);

    /// <summary>
    /// Asks an open X display which renderer its GL would use, through Mesa's renderer query, which needs no window or
    /// context (so it costs no extra connection to the display). Leaves <see cref="ProbedRenderer"/> unknown where the
    /// query is missing; never throws.
    /// </summary>
    internal static unsafe void ProbeRendererOn(IntPtr display)
    {
        const int RendererDeviceId = 0x8184, RendererAccelerated = 0x8186;
        ProbedRenderer = (null, null);
        if (display == IntPtr.Zero || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensionsFn)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procFn)
                || !NativeLibrary.TryGetExport(NativeLibrary.Load("libX11.so.6"), "XDefaultScreen", out var screenFn)) return;
            var screen = ((delegate* unmanaged<IntPtr, int>)screenFn)(display);
            // Asking for the extensions also sets up the display's GL vendor, which the query below needs.
            var extensions = Marshal.PtrToStringUTF8((IntPtr)((delegate* unmanaged<IntPtr, int, byte*>)extensionsFn)(display, screen));
            if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return;
            var getProc = (delegate* unmanaged<byte*, IntPtr>)procFn;
            IntPtr integerFn, stringFn;
            fixed (byte* n = "glXQueryRendererIntegerMESA\0"u8) integerFn = getProc(n);
            fixed (byte* n = "glXQueryRendererStringMESA\0"u8) stringFn = getProc(n);
            if (integerFn == IntPtr.Zero || stringFn == IntPtr.Zero) return;
            var values = stackalloc uint[4];
            bool? accelerated = ((delegate* unmanaged<IntPtr, int, int, int, uint*, int>)integerFn)(display, screen, 0, RendererAccelerated, values) != 0
                ? values[0] != 0
                : null;
            var name = Marshal.PtrToStringUTF8((IntPtr)((delegate* unmanaged<IntPtr, int, int, int, byte*>)stringFn)(display, screen, 0, RendererDeviceId));
            ProbedRenderer = (name, accelerated);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ProbedRenderer = (null, null);
        }
        // The GL library stays loaded: it hooks the display's closing, which is still to come (and the window loads
        // it again anyway).
    }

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
            // Left loaded: the window's own GL already holds it.
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }

    internal static void SetHeadlessSize(int width, int height)
    {
        _width = width;
        _height = height;
    }
}
