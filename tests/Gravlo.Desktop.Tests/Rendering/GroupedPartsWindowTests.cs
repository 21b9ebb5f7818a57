/*
 * Compares a figure drawn through joined meshes with the same figure drawn part by part, and
 * counts draw calls and uploads to show which way was taken. The theory draws once to get a joined
 * mesh, applies one change, then takes a joined picture and a part-by-part picture from the same
 * renderer. Two further tests follow the uploads: one for a figure that is covered at first, one
 * for more figures than are joined in a single frame. The tests share an xUnit collection, so they
 * do not run at the same time as others that use the process's one raylib window.
 */
using System.Numerics;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Material = Gravlo.Engine.Rendering.Material;
using Mesh = Gravlo.Engine.Rendering.Mesh;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>
/// A figure's solid parts drawn in one call give the picture that drawing them one by one gives, whatever happens
/// to the parts after the joined mesh was made: recoloured, lit up, unlit, washed by a highlight, posed, mirrored, or more
/// of them than one call takes.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class GroupedPartsWindowTests : IDisposable
{
    const int Size = 160;
    readonly HiddenWindowScope _window = new("grouped parts test");

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// The number is how many draw calls the whole figure may take once joined. "as dressed" has no
    /// case in Change, so it is the unchanged figure to compare the others with.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "as dressed", 1 },
        { "shirt recoloured", 1 },
        { "skin glowing", 1 },
        { "skin unlit, no rim on the shirt", 1 },
        { "highlight flash", 1 },
        { "arm raised", 1 },
        { "mirrored part", 1 },
        { "vertex-coloured part", 1 },
        { "more parts than a call", 2 },
        { "walked away", 1 },
    };

    static void Change(string change, HumanoidRig rig)
    {
        switch (change)
        {
            case "shirt recoloured":
                rig.BodyColor = new Color(0.9f, 0.2f, 0.15f);
                break;
            case "skin glowing":
                // Only one colour slot's material changes, so the glow must stay on the skin parts
                // although they share a draw call with the rest.
                rig.GetMaterial(HumanColorSlot.Skin).Emission = new Color(0.3f, 0.25f, 0f);
                break;
            case "skin unlit, no rim on the shirt":
                rig.GetMaterial(HumanColorSlot.Skin).Unlit = true;
                rig.GetMaterial(HumanColorSlot.Body).Rim = 0f;
                break;
            case "highlight flash":
                var h = rig.GameObject.AddComponent<Highlight>();
                h.Color = new Color(1f, 0.9f, 0.2f);
                h.Overlay = 0.6f;
                break;
            case "arm raised":
                // The bone turns after the arm has been joined, so the pose must be applied when
                // drawing and not be fixed in the mesh.
                rig.GetBone(HumanBone.RightUpperArm).LocalRotation = MathEx.FromEuler(0, 0, 120f);
                break;
            case "mirrored part":
                // A shoe-sized box mirrored on x, lit from the side: its normals must still point out.
                var m = MeshRenderer.Create("Mirrored", PrimitiveType.Cube, new Material(new Color(0.2f, 0.8f, 0.3f)), rig.GetBone(HumanBone.Chest));
                m.Transform.LocalPosition = new Vector3(0.2f, 0.05f, 0.12f);
                m.Transform.LocalScale = new Vector3(-0.12f, 0.2f, 0.1f);
                m.Transform.LocalRotation = MathEx.FromEuler(20, 35, 0);
                break;
            case "vertex-coloured part":
                // A badge whose vertices carry their own colours: the joined mesh keeps them.
                var cube = PrimitiveMesh.Cube;
                // Vertices in the upper half are red and the others blue, so losing the colours
                // would leave a plain white badge from the white material.
                var colours = cube.Vertices.Select(v => v.Y > 0 ? new Color(1f, 0.2f, 0.2f) : new Color(0.2f, 0.3f, 1f)).ToArray();
                var badge = MeshRenderer.Create("Badge", PrimitiveType.Cube, new Material(Color.White), rig.GetBone(HumanBone.Chest));
                badge.Mesh = new Mesh(cube.Vertices, cube.Triangles, cube.Normals, cube.Uvs, colours, "badge");
                badge.Transform.LocalPosition = new Vector3(0.05f, 0.06f, 0.14f);
                badge.Transform.LocalScale = new Vector3(0.16f);
                break;
            case "walked away":
                // Far enough that parts take their coarser shapes, which the joined mesh was made with too.
                rig.Transform.Position = new Vector3(0, 0, -9f);
                // The enlargement makes up for the distance: at about 10.9 away and 5 times the
                // size, the figure looks roughly as it would at 2.2, so it still covers enough
                // pixels to be compared.
                rig.Transform.LocalScale = new Vector3(5f);
                break;
            case "more parts than a call":
                var chest = rig.GetBone(HumanBone.Chest);
                // The beads alone fill one call, so with the figure's own parts a second is
                // needed. Each bead has its own hue and its own place on a ring around the chest,
                // so one that is lost or given another's colour or position shows in the picture.
                for (var i = 0; i < GroupedParts.MaxParts; i++)
                {
                    var bead = MeshRenderer.Create($"Bead {i}", PrimitiveType.Sphere, new Material(Color.FromHsv(i / (float)GroupedParts.MaxParts, 0.7f, 1f)), chest);
                    var a = MathF.Tau * i / GroupedParts.MaxParts;
                    bead.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.22f, 0.12f, MathF.Cos(a) * 0.16f);
                    bead.Transform.LocalScale = new Vector3(0.05f);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_figure_drawn_in_one_go_looks_as_it_does_part_by_part(string change, int calls)
    {
        Raylib.SetWindowSize(Size, Size);
        var engine = _window.Host.Engine;
        var world = new WorldRenderer(engine) { CanDraw = () => true, SingleSampled = () => false };
        engine.AddSystem(world);
        RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene).SunDirection = Vector3.Normalize(new Vector3(-0.8f, -0.5f, -0.3f));
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0.3f, 0.6f, 1.9f);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var rig = HumanoidRig.Build(new GameObject("Figure"));

        // The joined mesh is made before the change, so a change must reach the picture through the frame's values.
        Frame();
        Change(change, rig);
        // Just one frame follows the change, so the expected call count must hold at once, also
        // where the change added parts to the figure.
        var joined = Frame();
        var joinedCalls = world.LastDrawCalls;
        // Switched off only after the joined picture and its call count are kept, because
        // LastDrawCalls is read again for the next frame.
        world.GroupParts = false;
        var parts = Frame();
        var partCalls = world.LastDrawCalls;

        var built = RenderWorld.For(engine).BuildFrame(new Vector2(Size, Size)).Opaque;
        // One call for each opaque item proves that the second picture really was drawn part by
        // part.
        Assert.Equal(built.Count, partCalls);
        // Makes sure the distance had its effect: at least one part must be using a mesh other
        // than its source, or the case would only repeat "as dressed".
        if (change == "walked away") Assert.Contains(built, d => d.Mesh != d.Source);
        Assert.Equal(calls, joinedCalls);
        var (figure, differing) = Compare(parts, joined);
        Assert.True(figure > 2000, $"{change}: the figure covers only {figure} pixels");
        // Only a few silhouette pixels may round the other way.
        Assert.True(differing <= figure / 200, $"{change}: {differing} of the figure's {figure} pixels differ");
    }

    [Fact]
    public void A_covered_figures_joined_mesh_goes_up_ahead_and_its_first_drawn_frame_uploads_nothing()
    {
        Raylib.SetWindowSize(Size, Size);
        var engine = _window.Host.Engine;
        // The renderer's Covered callback captures this variable, so setting it to false later
        // uncovers the same renderer with its uploads intact.
        var covered = true;
        var world = new WorldRenderer(engine) { CanDraw = () => true, SingleSampled = () => false, Covered = () => covered };
        engine.AddSystem(world);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0.3f, 0.6f, 1.9f);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        HumanoidRig.Build(new GameObject("Figure"));
        for (var i = 0; i < 5; i++) Frame();
        Assert.Equal(0, world.PendingUploads);
        Assert.True(world.GroupedUploads >= 1, "the figure's joined mesh did not go up while covered");
        // Kept while still covered; the first shown frame must leave this count as it is, which
        // means everything it draws was already on the card.
        var uploads = world.MeshUploads;

        covered = false;
        Frame();
        // One call means the figure appears joined straight away, with no frame drawn part by part
        // in between.
        Assert.Equal(1, world.LastDrawCalls);
        Assert.Equal(uploads, world.MeshUploads);
    }

    [Fact]
    public void A_crowd_appearing_at_once_is_joined_over_a_few_frames_and_drawn_part_by_part_meanwhile()
    {
        Raylib.SetWindowSize(Size, Size);
        var engine = _window.Host.Engine;
        var world = new WorldRenderer(engine) { CanDraw = () => true, SingleSampled = () => false };
        engine.AddSystem(world);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.5f, 6f);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        // Two more than one frame may join, so the first frame must leave some figures waiting
        // whatever value MadePerFrame has.
        const int figures = GroupedParts.MadePerFrame + 2;
        var cube = PrimitiveMesh.Cube;
        for (var i = 0; i < figures; i++)
        {
            var rig = HumanoidRig.Build(new GameObject($"Figure {i}"));
            rig.Transform.Position = new Vector3(i - figures / 2f, 0, 0);
            // Each its own badge mesh, so no two figures share a joined mesh.
            var badge = MeshRenderer.Create("Badge", PrimitiveType.Cube, new Material(Color.White), rig.GetBone(HumanBone.Chest));
            badge.Mesh = new Mesh(cube.Vertices, cube.Triangles, cube.Normals, cube.Uvs, name: $"badge {i}");
            badge.Transform.LocalPosition = new Vector3(0, 0.06f, 0.11f);
            badge.Transform.LocalScale = new Vector3(0.06f);
        }
        // The figures are built alike, so the division is exact and gives the parts of one figure,
        // badge included.
        var parts = RenderWorld.For(engine).BuildFrame(new Vector2(Size, Size)).Opaque.Count / figures;

        Frame();
        Assert.Equal(GroupedParts.MadePerFrame, world.GroupedUploads);
        // Joined figures cost one call each and the two waiting ones a call per part. If 4 were
        // made per frame and a figure had 15 parts, that would be 4 + 2 * 15 = 34.
        Assert.Equal(GroupedParts.MadePerFrame + (figures - GroupedParts.MadePerFrame) * parts, world.LastDrawCalls);
        Frame();
        Frame();
        // After two more frames the waiting figures are joined too, and the count equals the
        // number of figures, so none was joined twice.
        Assert.Equal(figures, world.GroupedUploads);
        Assert.Equal(figures, world.LastDrawCalls);
    }

    Raylib_cs.Color[] Frame() => _window.DrawFrame();

    // Pixels that differ from the sky's top-left colour in either picture, and of those the ones that differ by more
    // than 8 of 255 in a channel between the two.
    static (int Figure, int Differing) Compare(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var sky = a[0];
        int figure = 0, differing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            // A pixel counts when either picture shows something there, so a part missing from one
            // picture still counts towards the figure.
            if (Far(a[i], sky) || Far(b[i], sky)) figure++;
            // Counted apart from the line above: with the sky at 100, values of 93 and 107 are
            // both near the sky yet differ from each other by 14.
            if (Far(a[i], b[i])) differing++;
        }
        return (figure, differing);
    }

    static bool Far(Raylib_cs.Color a, Raylib_cs.Color b) => HiddenWindowScope.Far(a, b);
}
