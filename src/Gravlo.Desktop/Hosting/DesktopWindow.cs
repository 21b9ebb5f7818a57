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

    internal static void SetHeadlessSize(int width, int height)
    {
        _width = width;
        _height = height;
    }
}
