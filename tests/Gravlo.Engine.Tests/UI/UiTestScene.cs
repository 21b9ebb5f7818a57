using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

/// <summary>A headless engine with one canvas at a chosen window size, and pointer helpers.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Ui = UiSystem.For(Host.Engine);
        Ui.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public Image Box(string name, Vector2 size, Transform? parent = null)
    {
        var img = UiFactory.CreateImage(name, parent ?? Root, null, Color.White, size);
        return img;
    }

    public Button Button(string name, Vector2 size, Transform? parent = null)
    {
        var img = Box(name, size, parent);
        return img.GameObject.AddComponent<Button>();
    }

    public void Layout() => Ui.Layout();

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        Host.Input.SetPointer(at, held);
        Host.Step();
    }

    /// <summary>A press at <paramref name="down"/> released at <paramref name="up"/>, a frame each.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Pointer(down, false);
        Pointer(down, true);
        Pointer(up ?? down, true);
        Pointer(up ?? down, false);
    }

    public void Dispose() => Host.Dispose();
}
