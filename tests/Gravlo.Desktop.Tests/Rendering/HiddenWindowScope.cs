using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Raylib_cs;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// A hidden Raylib window on a (virtual) display with a headless engine and the offscreen icon renderer, for tests
/// that photograph objects in this process. Tear-down order matters: the renderer frees its shader and meshes while
/// the engine shuts down, which needs the window still open.
/// </summary>
public sealed class HiddenWindowScope : IDisposable
{
    public HiddenWindowScope(string title)
    {
        VirtualDisplay.Ensure();
        Host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-window-test-" + Guid.NewGuid().ToString("N")) });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, title);
        Assert.True(Raylib.IsWindowReady(), $"no window could be opened for the {title}");
        Icons = RaylibIconRenderer.AddTo(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public RaylibIconRenderer Icons { get; }

    /// <summary>Runs one engine frame drawn into the window and reads back the picture it left, row by row.</summary>
    public Raylib_cs.Color[] DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Host.RunFrames(1);
        Raylib.EndDrawing();
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new Raylib_cs.Color[shot.Width * shot.Height];
            for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++) pixels[y * shot.Width + x] = Raylib.GetImageColor(shot, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(shot); }
    }

    /// <summary>Whether two pixels differ by more than 8 of 255 in a colour channel.</summary>
    public static bool Far(Raylib_cs.Color a, Raylib_cs.Color b)
        => Math.Abs(a.R - b.R) > 8 || Math.Abs(a.G - b.G) > 8 || Math.Abs(a.B - b.B) > 8;

    public void Dispose()
    {
        var dir = Host.Options.DataDirectory;
        Host.Dispose();
        Raylib.CloseWindow();
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
