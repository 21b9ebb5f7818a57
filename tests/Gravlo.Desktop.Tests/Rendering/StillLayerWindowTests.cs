using System.Numerics;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Material = Gravlo.Engine.Rendering.Material;
using Texture2D = Gravlo.Engine.Rendering.Texture2D;
using Transform = Gravlo.Engine.Transform;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// The kept picture of what stands still gives the picture drawing everything gives, whatever changed after it was
/// made: a change to a still thing or to the view is drawn, never the stale picture, and a moving figure is drawn over
/// the kept picture where it now is, hidden where a still thing stands in front of it.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class StillLayerWindowTests : IDisposable
{
    const int Size = 160;
    readonly HiddenWindowScope _window = new("still layer test");

    public void Dispose() => _window.Dispose();

    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "the figure keeps walking",
        "the figure walks behind the cube",
        "a cube moves",
        "a cube is recoloured",
        "the texture is painted again",
        "the view turns",
        "the fog comes closer",
        "the window's picture is another size",
    };

    sealed class Scene
    {
        public required Camera Camera;
        public required MeshRenderer Front, Back;
        public required Texture2D Checker;
        public required Transform Figure;
    }

    static Texture2D Checker()
    {
        var t = new Texture2D(32, 32, "checker");
        Paint(t, new Color(1f, 0.85f, 0.3f));
        return t;
    }

    static void Paint(Texture2D t, Color a)
    {
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? a : new Color(0.2f, 0.6f, 1f));
        t.Apply();
    }

    static Scene Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0.4f, 1.2f, 3.4f);
        cam.Transform.LookAt(new Vector3(0, 0.4f, 0));
        var checker = Checker();
        var front = MeshRenderer.Create("Front", PrimitiveType.Cube, new Material(Color.White) { Texture = checker });
        front.Transform.Position = new Vector3(0.5f, 0.2f, 0.9f);
        front.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        var back = MeshRenderer.Create("Back", PrimitiveType.Cube, new Material(new Color(0.4f, 0.8f, 0.4f)));
        back.Transform.Position = new Vector3(0, -0.5f, 0);
        back.Transform.LocalScale = new Vector3(3f, 0.4f, 3f);
        MeshRenderer.Create("Glass", PrimitiveType.Sphere, Material.SeeThrough(new Color(1f, 1f, 1f, 0.5f))).Transform.Position = new Vector3(-0.7f, 0.4f, 0.6f);
        var rig = HumanoidRig.Build(new GameObject("Figure"));
        rig.Transform.Position = new Vector3(-0.3f, -0.3f, 0f);
        return new Scene { Camera = cam, Front = front, Back = back, Checker = checker, Figure = rig.Transform };
    }

    // Called before each of the three frames after the picture was kept; most changes happen before the first.
    static void Change(string change, Scene s, int frame)
    {
        if (frame > 0 && change != "the figure keeps walking") return;
        switch (change)
        {
            case "nothing":
                break;
            case "the figure keeps walking":
                s.Figure.Position += new Vector3(0.08f, 0f, 0.02f);
                break;
            case "the figure walks behind the cube":
                s.Figure.Position = new Vector3(0.5f, -0.3f, 0.1f);
                break;
            case "a cube moves":
                s.Front.Transform.Position += new Vector3(-0.3f, 0f, 0f);
                break;
            case "a cube is recoloured":
                s.Back.Material!.Color = new Color(0.9f, 0.3f, 0.5f);
                break;
            case "the texture is painted again":
                Paint(s.Checker, new Color(0.9f, 0.1f, 0.9f));
                break;
            case "the view turns":
                s.Camera.Transform.LookAt(new Vector3(0.3f, 0.4f, 0));
                break;
            case "the fog comes closer":
                RenderWorld.Current.SettingsFor(Engine.Engine.Require().Scenes.ActiveScene).FogStart = 1f;
                RenderWorld.Current.SettingsFor(Engine.Engine.Require().Scenes.ActiveScene).FogEnd = 6f;
                break;
            case "the window's picture is another size":
                Raylib.SetWindowSize(Size + 24, Size);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_picture_gives_what_drawing_everything_gives(string change)
    {
        Raylib.SetWindowSize(Size, Size);
        var engine = _window.Host.Engine;
        var keep = true;
        var world = new WorldRenderer(engine) { CanDraw = () => true, SingleSampled = () => false, KeepsStillPicture = () => keep };
        engine.AddSystem(world);
        var scene = Build();

        // Started, then the same things twice running: the picture of everything is made, then copied.
        Frame();
        Frame();
        Assert.Equal(StillLayer.Use.WholeRedraw, world.LastStillUse);
        Frame();
        Assert.Equal(StillLayer.Use.WholeReuse, world.LastStillUse);

        Change(change, scene, 0);
        // A window takes its new size with the next frame's events.
        if (change.Contains("size", StringComparison.Ordinal)) Frame();
        var first = Frame();
        Change(change, scene, 1);
        Frame();
        Change(change, scene, 2);
        var settled = Frame();
        // Only the figure moving: the still things' picture is kept and the figure drawn over it.
        var expected = change == "the figure keeps walking" ? StillLayer.Use.Reuse : StillLayer.Use.WholeReuse;
        Assert.Equal(expected, world.LastStillUse);
        keep = false;
        var whole = Frame();

        var covered = whole.Count(p => Far(p, whole[0]));
        Assert.True(covered > 300, $"{change}: the scene covers only {covered} pixels");
        Assert.Equal(whole.Length, first.Length);
        // A figure that keeps walking stands elsewhere by the last frame; the others changed before the first only.
        if (change != "the figure keeps walking")
            Assert.True(Differing(first, whole) <= 2, $"{change}: the first frame after the change differs in {Differing(first, whole)} pixels");
        Assert.True(Differing(settled, whole) <= 2, $"{change}: once settled the picture differs in {Differing(settled, whole)} pixels");
    }

    static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (Far(a[i], b[i])) n++;
        return n;
    }

    Raylib_cs.Color[] Frame() => _window.DrawFrame();

    static bool Far(Raylib_cs.Color a, Raylib_cs.Color b) => HiddenWindowScope.Far(a, b);
}
