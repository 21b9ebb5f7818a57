/*
 * Builds small scenes and inspects the draw lists that RenderWorld.BuildFrame returns: solid
 * items, see-through items, shadows and the count of skipped things. The usual path is to create a
 * HeadlessHost, place a camera tagged as main, add renderers and call BuildFrame with a viewport
 * size. BuildFrame reads the scene as it stands, so switching or moving something shows without a
 * step, whereas destroying objects and fading a flash need host.Step first. DrawGroupTests uses
 * the same path to check how the parts of a humanoid figure are labelled for drawing together.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Rendering;

public class RenderWorldTests
{
    static readonly Vector2 Portrait = new(540, 960);

    /// <summary>
    /// BuildFrame takes no camera as an argument, so the scene needs one tagged as main. It stands
    /// about 13.4 from the origin and looks towards -Z and down, which puts an object left at its
    /// default position in the middle of the view.
    /// </summary>
    static Camera LookingAtOrigin()
    {
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, 12);
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    [Fact]
    public void Renderers_are_drawn_only_while_active_and_enabled()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        var world = RenderWorld.Current;
        var cube = MeshRenderer.Create("Cube", PrimitiveType.Cube, Material.Solid(Color.Red));
        Assert.Single(world.BuildFrame(Portrait).Opaque);

        // The component's own switch and the object's active state are tried in turn, since either
        // one alone must keep the cube out of the frame.
        cube.Enabled = false;
        Assert.Empty(world.BuildFrame(Portrait).Opaque);
        cube.Enabled = true;
        cube.GameObject.SetActive(false);
        Assert.Empty(world.BuildFrame(Portrait).Opaque);
        cube.GameObject.SetActive(true);
        Assert.Single(world.BuildFrame(Portrait).Opaque);

        EngineObject.Destroy(cube.GameObject);
        host.Step();
        // The count shows that the renderer has left the world's books, which an empty frame would
        // not prove.
        Assert.Equal(0, world.MeshRendererCount);
    }

    [Fact]
    public void A_copied_renderer_is_drawn_beside_its_original()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        var cube = MeshRenderer.Create("Cube", PrimitiveType.Cube, Material.Solid(Color.Red));
        var copy = EngineObject.Instantiate(cube.GameObject);
        // Moved to x = 1 so that the survivor can be told from the original, which stays at 0.
        copy.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(2, RenderWorld.Current.BuildFrame(Portrait).Opaque.Count);
        EngineObject.Destroy(cube.GameObject);
        host.Step();
        var left = Assert.Single(RenderWorld.Current.BuildFrame(Portrait).Opaque);
        Assert.Equal(1f, left.World.Translation.X, 4);
    }

    [Fact]
    public void See_through_things_come_after_solid_ones_farthest_first_and_sprites_join_them()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        var glass = Material.SeeThrough(new Color(1, 1, 1, 0.5f));
        // Created out of order on purpose. The camera is at z = 12, so a smaller z is farther away
        // and the right order is -8, -3, 0, 4.
        foreach (var z in new[] { 0f, -8f, 4f, -3f })
            MeshRenderer.Create($"Glass {z}", PrimitiveType.Sphere, glass).Transform.Position = new Vector3(0, 0, z);
        MeshRenderer.Create("Solid", PrimitiveType.Cube, Material.Solid(Color.Blue));
        var tex = new Texture2D(8, 8);
        var sprite = SpriteQuad.Create("Sticker", new Sprite(tex), Vector2.One);
        // Lies between the glass at -8 and at -3. Were sprites simply appended after the meshes,
        // the depths below would no longer be in descending order.
        sprite.Transform.Position = new Vector3(0, 0, -5);

        var frame = RenderWorld.Current.BuildFrame(Portrait);

        Assert.Single(frame.Opaque);
        // Four glass spheres and the sprite.
        Assert.Equal(5, frame.Transparent.Count);
        var depths = frame.Transparent.Select(d => d.Depth).ToArray();
        Assert.Equal(depths.OrderByDescending(d => d), depths);
        Assert.Contains(frame.Transparent, d => d.Texture == tex && d.DoubleSided);
    }

    [Fact]
    public void Things_behind_the_camera_or_lost_in_the_fog_are_skipped()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        // Sets how far one can see: the cube at z = -80 is about 92 from the camera, well past 40.
        RenderSettings.Active.FogEnd = 40f;
        MeshRenderer.Create("Seen", PrimitiveType.Cube, null);
        // The camera is at z = 12 facing -Z, so z = 30 is behind its back.
        MeshRenderer.Create("Behind", PrimitiveType.Cube, null).Transform.Position = new Vector3(0, 6, 30);
        MeshRenderer.Create("Fogged", PrimitiveType.Cube, null).Transform.Position = new Vector3(0, 0, -80);
        // 60 to the side at a depth of only about 13.4, far outside a narrow portrait view.
        MeshRenderer.Create("Far left", PrimitiveType.Cube, null).Transform.Position = new Vector3(-60, 0, 0);

        var frame = RenderWorld.Current.BuildFrame(Portrait);

        Assert.Single(frame.Opaque);
        // Four cubes were made; the one at the origin is drawn and the other three are counted,
        // whatever the reason they were dropped for.
        Assert.Equal(3, frame.Culled);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void A_blob_shadow_is_darker_and_wider_the_nearer_its_caster_is(float height, bool visible)
    {
        var settings = new RenderSettings { GroundHeight = 0f, ShadowOpacity = 0.5f };
        // Works from its arguments alone, so this test needs neither host nor camera. The caster
        // is at (1, height, 2) over ground at 0.
        var shadow = RenderWorld.ShadowFor(settings, new Vector3(1, height, 2), 0.6f, 1f, 5f);
        Assert.Equal(visible, shadow.HasValue);
        // At height 6 there is no shadow and nothing further to compare.
        if (shadow is not { } s) return;
        // The shadow lies straight below the caster: x and z are kept and y becomes the ground
        // height.
        Assert.Equal(new Vector3(1, 0, 2), s.Center);
        // Half a metre higher the shadow must be both fainter and smaller, or gone altogether.
        // This holds from height 0 upwards, so the shadow starts to shrink as soon as its caster
        // leaves the ground.
        var higher = RenderWorld.ShadowFor(settings, new Vector3(1, height + 0.5f, 2), 0.6f, 1f, 5f);
        Assert.True(higher is null || (higher.Value.Alpha < s.Alpha && higher.Value.Radius < s.Radius));
    }

    [Fact]
    public void Over_the_void_there_is_no_shadow()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        // Ground at height 0 within 4 of the centre line and null beyond it, where null means
        // there is nothing to cast a shadow on.
        RenderSettings.Active.GroundProbe = p => MathF.Abs(p.X) < 4 ? 0f : null;
        var onFloor = new GameObject("On floor").AddComponent<BlobShadow>();
        var overVoid = new GameObject("Over void").AddComponent<BlobShadow>();
        // Only 0.5 up, so it is the missing ground at x = 6 and not the height that takes the
        // shadow away.
        overVoid.Transform.Position = new Vector3(6, 0.5f, 0);

        var frame = RenderWorld.Current.BuildFrame(Portrait);

        var s = Assert.Single(frame.Shadows);
        Assert.Equal(onFloor.Transform.Position, s.Center);
    }

    [Fact]
    public void A_hit_flash_washes_the_whole_figure_and_fades_out()
    {
        using var host = new HeadlessHost();
        LookingAtOrigin();
        var root = new GameObject("Figure");
        var highlight = root.AddComponent<Highlight>();
        // Added after the Highlight, so the flash has to reach children that joined later. The
        // bystander has no parent and must stay untouched.
        MeshRenderer.Create("Head", PrimitiveType.Sphere, null, root.Transform);
        MeshRenderer.Create("Bystander", PrimitiveType.Sphere, null);

        highlight.Flash(0.2f);
        var frame = RenderWorld.Current.BuildFrame(Portrait);
        // Single throws unless exactly one item is tinted, so this also proves that the bystander
        // is not. No step has run yet, hence the full strength of 1.
        Assert.Equal(1f, frame.Opaque.Single(d => d.Overlay.A > 0).Overlay.A, 3);
        Assert.Single(frame.Opaque, d => d.Overlay.A > 0);

        host.Step(0.1f);
        // The bystander's overlay stays at 0, so the maximum is the head's. 0.1 s of the 0.2 s
        // flash have passed, which leaves about half.
        var half = RenderWorld.Current.BuildFrame(Portrait).Opaque.Max(d => d.Overlay.A);
        Assert.InRange(half, 0.3f, 0.7f);
        // 0.25 s in total, past the end of the flash, so the overlay must be exactly 0 and not
        // below it.
        host.Step(0.15f);
        Assert.All(RenderWorld.Current.BuildFrame(Portrait).Opaque, d => Assert.Equal(0f, d.Overlay.A));
    }
}

/// <summary>A figure's parts are marked as one group, so the window may draw them in one go; nothing else is.</summary>
public class DrawGroupTests
{
    [Theory]
    [InlineData("built")]
    [InlineData("copied")]
    [InlineData("with a crown")]
    public void A_figures_parts_share_its_root_as_their_group_in_a_steady_order(string how)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, 4);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var original = Gravlo.Engine.Animation.HumanoidRig.Build(new GameObject("Figure"));
        var rig = original;
        if (how == "copied")
        {
            rig = EngineObject.Instantiate(original.GameObject).GetComponent<Gravlo.Engine.Animation.HumanoidRig>()!;
            // Hidden so that the frame holds the copy's parts alone. They must name the copy's
            // root as their group; a reference still pointing at the original's root would fail
            // the check.
            original.GameObject.SetActive(false);
        }
        if (how == "with a crown")
            rig.Attach(Gravlo.Engine.Animation.HumanAttachPoint.Crown, MeshRenderer.Create("Crown", PrimitiveType.Cylinder, Material.Solid(Color.Yellow)).GameObject);
        // A renderer outside the figure, there to show that it gets no group.
        var loose = MeshRenderer.Create("Cube", PrimitiveType.Cube, Material.Solid(Color.Red));
        loose.Transform.Position = new Vector3(0.6f, 0, 0);
        host.Step();

        var items = RenderWorld.Current.BuildFrame(new Vector2(540, 960)).Opaque;
        var parts = items.Where(d => d.Group is not null).ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, d => Assert.Same(rig.Transform, d.Group));
        // Equal counts mean that no two parts share an order number, so sorting by it leaves no
        // ties.
        Assert.Equal(parts.Count, parts.Select(d => d.GroupOrder).Distinct().Count());
        Assert.Single(items, d => d.Group is null);
        // The crown may appear as the item's Mesh or as its Source, and either is accepted.
        if (how == "with a crown") Assert.Contains(parts, d => d.Mesh == PrimitiveMesh.Get(PrimitiveType.Cylinder) || d.Source == PrimitiveMesh.Get(PrimitiveType.Cylinder));

        // The same parts come in the same order next frame, however the depth sort shuffles them.
        cam.Transform.Position = new Vector3(2, 1, -4);
        // From z = 4 to z = -4 the camera goes round to the other side, so parts that were near
        // are now far.
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        // Sorted by GroupOrder before comparing, so the position in the depth-sorted list plays no
        // part. Comparing the source ids in sequence also fails if a part is missing or added.
        var again = RenderWorld.Current.BuildFrame(new Vector2(540, 960)).Opaque.Where(d => d.Group is not null).OrderBy(d => d.GroupOrder).Select(d => d.Source.Id).ToList();
        Assert.Equal(parts.OrderBy(d => d.GroupOrder).Select(d => d.Source.Id), again);
    }
}
