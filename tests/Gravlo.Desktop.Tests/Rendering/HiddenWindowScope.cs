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

    public void Dispose()
    {
        var dir = Host.Options.DataDirectory;
        Host.Dispose();
        Raylib.CloseWindow();
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
