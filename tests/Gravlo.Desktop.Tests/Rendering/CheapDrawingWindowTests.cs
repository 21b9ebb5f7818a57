/*
 * Draws each named scene twice in a hidden window, first with the renderer's normal shortcuts and
 * then with PlainDrawing on and GroupParts off, and compares the two pictures pixel by pixel.
 * Build only fills the scene and aims the camera; the theory method owns the renderer, the sun and
 * the comparison. Both pictures come from one WorldRenderer and one scene, so the switches are all
 * that the test changes between them. The checks before the final count make sure that the scene
 * really put enough on the screen to compare.
 */
using System.Numerics;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Material = Gravlo.Engine.Rendering.Material;
using Texture2D = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// The cheaper drawing (shader variants that read a texture only where there is one, products for the shine's and
/// rim's powers, the sky painted last behind everything, normal matrices worked out once a part) gives the picture
/// the plain way gives: every part by itself with the one general shader, and the sky's gradient painted over the
/// whole picture first.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class CheapDrawingWindowTests : IDisposable
{
    const int Size = 160;
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each scene starts with its own
    /// window scope and leaves nothing for the next.
    /// </summary>
    readonly HiddenWindowScope _window = new("cheap drawing test");

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// These strings are also the switch labels in Build, and the test looks for "figure" in them.
    /// A name without a matching case would leave the scene empty, which the covered-pixel check is
    /// there to catch.
    /// </summary>
    public static TheoryData<string> Scenes => new()
    {
        "textured cube",
        "lit, unlit and glowing balls",
        "fog over far cubes",
        "two-sided sticker seen from behind",
        "see-through ball over a textured cube",
        "joined figure, mirrored part",
        "looking up at the sky",
    };

    static Texture2D Checker()
    {
        var t = new Texture2D(32, 32, "checker");
        // Squares of 4 by 4 pixels, 8 to a side: (0,0) gives 0 and is yellow, (4,0) gives 1 and is
        // blue, (4,4) gives 2 and is yellow again. Texture read at the wrong place therefore shows
        // up as a different colour.
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(1f, 0.85f, 0.3f) : new Color(0.2f, 0.6f, 1f));
        t.Apply();
        return t;
    }

    static void Build(string scene, Camera cam)
    {
        // A default view that the cases may replace; they run after these lines, so a later LookAt
        // or Position wins.
        cam.Transform.Position = new Vector3(0.6f, 1.4f, 3.2f);
        cam.Transform.LookAt(new Vector3(0, 0.3f, 0));
        switch (scene)
        {
            case "textured cube":
                var cube = MeshRenderer.Create("Cube", PrimitiveType.Cube, new Material(Color.White) { Texture = Checker() });
                cube.Transform.LocalRotation = MathEx.FromEuler(0, 30, 0);
                break;
            case "lit, unlit and glowing balls":
                MeshRenderer.Create("Lit", PrimitiveType.Sphere, new Material(new Color(0.9f, 0.3f, 0.4f))).Transform.Position = new Vector3(-0.8f, 0.3f, 0);
                MeshRenderer.Create("Unlit", PrimitiveType.Sphere, new Material(new Color(0.3f, 0.9f, 0.4f)) { Unlit = true }).Transform.Position = new Vector3(0, 0.3f, 0);
                MeshRenderer.Create("Glowing", PrimitiveType.Sphere, new Material(new Color(0.3f, 0.4f, 0.9f)) { Emission = new Color(0.3f, 0.2f, 0f) }).Transform.Position = new Vector3(0.8f, 0.3f, 0);
                break;
            case "fog over far cubes":
                // The nearest cube is about 4.4 from the camera and the farthest about 13.4, so
                // with fog from 2 to 12 the row runs from partly fogged to beyond the end. Even
                // cubes have a texture and odd ones none, which mixes both kinds in one fogged
                // picture.
                RenderWorld.Current.SettingsFor(Engine.Engine.Require().Scenes.ActiveScene).FogStart = 2f;
                RenderWorld.Current.SettingsFor(Engine.Engine.Require().Scenes.ActiveScene).FogEnd = 12f;
                for (var i = 0; i < 5; i++)
                {
                    var far = MeshRenderer.Create($"Far {i}", PrimitiveType.Cube, new Material(Color.White) { Texture = i % 2 == 0 ? Checker() : null });
                    far.Transform.Position = new Vector3(i - 2f, 0, -i * 2.5f);
                }
                break;
            case "two-sided sticker seen from behind":
                var sticker = SpriteQuad.Create("Sticker", new Sprite(Checker()), new Vector2(1.5f, 1.5f));
                sticker.Transform.Position = new Vector3(0, 0.3f, 0);
                sticker.Transform.LocalRotation = MathEx.FromEuler(0, 160, 0);
                break;
            case "see-through ball over a textured cube":
                MeshRenderer.Create("Cube", PrimitiveType.Cube, new Material(Color.White) { Texture = Checker() }).Transform.Position = new Vector3(0, 0, -0.6f);
                // The ball stands nearer the camera than the cube, so the checker has to be in the
                // picture before the half-transparent white is blended over it.
                MeshRenderer.Create("Glass", PrimitiveType.Sphere, Material.SeeThrough(new Color(1f, 1f, 1f, 0.5f))).Transform.Position = new Vector3(0.2f, 0.3f, 0.6f);
                break;
            case "joined figure, mirrored part":
                cam.Transform.Position = new Vector3(0.3f, 0.6f, 1.9f);
                cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
                var rig = HumanoidRig.Build(new GameObject("Figure"));
                var shoe = MeshRenderer.Create("Mirrored", PrimitiveType.Cube, new Material(new Color(0.2f, 0.8f, 0.3f)), rig.GetBone(HumanBone.Chest));
                shoe.Transform.LocalPosition = new Vector3(0.2f, 0.05f, 0.12f);
                // The negative x scale turns the box inside out and the uneven sizes bend its
                // normals, so a wrong normal matrix would change the shading.
                shoe.Transform.LocalScale = new Vector3(-0.12f, 0.2f, 0.1f);
                shoe.Transform.LocalRotation = MathEx.FromEuler(20, 35, 0);
                break;
            case "looking up at the sky":
                MeshRenderer.Create("Ball", PrimitiveType.Sphere, new Material(new Color(0.9f, 0.8f, 0.2f))).Transform.Position = new Vector3(0, 1.6f, 2.2f);
                cam.Transform.LookAt(new Vector3(0, 3f, 0));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_cheaper_drawing_looks_as_the_plain_way_does(string scene)
    {
        Raylib.SetWindowSize(Size, Size);
        var engine = _window.Host.Engine;
        var world = new WorldRenderer(engine) { CanDraw = () => true, SingleSampled = () => false };
        engine.AddSystem(world);
        RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene).SunDirection = Vector3.Normalize(new Vector3(-0.8f, -0.5f, -0.3f));
        var cam = new GameObject("Camera").AddComponent<Camera>();
        Build(scene, cam);

        // The first frame starts the objects; the second draws them.
        Frame();
        // The normal picture and its count of joined meshes are taken before the switches below,
        // since both apply to the whole renderer from then on.
        var cheap = Frame();
        var grouped = world.GroupedUploads;
        world.PlainDrawing = true;
        world.GroupParts = false;
        var plain = Frame();

        // The sky is a gradient: its top and bottom rows differ wherever the sky shows there.
        var frame = RenderWorld.For(engine).BuildFrame(new Vector2(Size, Size));
        // With equal colours at top and bottom the sky would be flat, and a gradient painted
        // wrongly could not be seen in the comparison.
        Assert.NotEqual(frame.SkyTop.ToBytes(), frame.SkyBottom.ToBytes());
        var sky = plain[0];
        var covered = plain.Count(p => Far(p, sky));
        Assert.True(covered > 300, $"{scene}: the scene covers only {covered} pixels");
        // Without a joined mesh, the first picture would also have been drawn part by part and the
        // comparison would say nothing about joining.
        if (scene.Contains("figure", StringComparison.Ordinal)) Assert.True(grouped >= 1, "the figure was not drawn joined");
        var differing = 0;
        for (var i = 0; i < plain.Length; i++)
            if (Far(plain[i], cheap[i])) differing++;
        // A joined figure's silhouette may round a few pixels the other way; nothing else may differ.
        Assert.True(differing <= covered / 200, $"{scene}: {differing} of {plain.Length} pixels differ");
    }

    Raylib_cs.Color[] Frame() => _window.DrawFrame();

    static bool Far(Raylib_cs.Color a, Raylib_cs.Color b) => HiddenWindowScope.Far(a, b);
}
