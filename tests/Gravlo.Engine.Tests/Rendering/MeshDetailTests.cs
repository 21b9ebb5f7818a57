/*
 * Checks the simplified versions of meshes used for small or distant shapes, and the baking of
 * several parts into one mesh. PrimitiveMesh.ForSize picks a version by part size, MeshCombiner
 * merges transformed and coloured parts and shares the result between equal models, and
 * RenderWorld picks a version when it builds a frame. AssertFacesOutward is the common check that
 * neither simplifying nor mirroring turns a surface inside out. Only the last test needs a host,
 * because it renders objects in a scene.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Rendering;

public class MeshDetailTests
{
    static readonly Vector2 Portrait = new(540, 960);

    /// <summary>
    /// Takes the triangle's normal from the cross product of two edges and requires it to point to
    /// the same side as the stored normal of its first corner. Reversed winding flips the cross
    /// product and makes the dot product negative.
    /// </summary>
    static void AssertFacesOutward(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no reliable direction, so it is skipped.
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0, $"{mesh.Name}: triangle {i / 3} disagrees with its normals");
        }
    }

    // Small parts take fewer triangles, big ones keep the full shape; every version is the same size and faces out.
    [Theory]
    [InlineData(PrimitiveType.Sphere, 0.02f, 0.1f, 2f)]
    [InlineData(PrimitiveType.Capsule, 0.03f, 0.15f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 0.05f, 0.2f, 2f)]
    [InlineData(PrimitiveType.Cone, 0.05f, 0.2f, 2f)]
    [InlineData(PrimitiveType.Cube, 0.05f, 0.05f, 2f)]
    public void Smaller_parts_take_coarser_versions_of_the_same_shape(PrimitiveType type, float tiny, float small, float big)
    {
        var full = PrimitiveMesh.Get(type);
        var a = PrimitiveMesh.ForSize(full, tiny);
        var b = PrimitiveMesh.ForSize(full, small);
        Assert.Same(full, PrimitiveMesh.ForSize(full, big));
        // The two smaller sizes may share a version, as the cube case does by passing 0.05 twice,
        // but both must be coarser than the full mesh.
        Assert.True(a.TriangleCount <= b.TriangleCount && b.TriangleCount < full.TriangleCount, $"{a.TriangleCount}, {b.TriangleCount}, {full.TriangleCount}");
        // Asking again for the same size must return the same object, not a newly built copy.
        Assert.Same(a, PrimitiveMesh.ForSize(full, tiny));
        foreach (var m in new[] { a, b })
        {
            Assert.Equal(full.Bounds.Size.X, m.Bounds.Size.X, 2);
            Assert.Equal(full.Bounds.Size.Y, m.Bounds.Size.Y, 2);
            AssertFacesOutward(m);
        }
        // A mesh with no coarser versions stays as it is.
        var own = PrimitiveMesh.BuildSphere(0.5f, 24, 16);
        Assert.Same(own, PrimitiveMesh.ForSize(own, tiny));
    }

    [Fact]
    public void Baked_parts_keep_their_place_colour_and_outward_faces_even_mirrored()
    {
        var box = PrimitiveMesh.BuildBevelledBox(Vector3.One, 0.1f, 1);
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        // System.Numerics applies the left matrix first, so the box is scaled and then moved. In
        // the other order the offset would be scaled too.
        var left = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(-2, 0, 0);
        // Mirrored in x: its triangles would turn inside out if copied as they are.
        var right = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(2, 0, 0);

        var baked = MeshCombiner.Combine([new MeshPart(box, left, red), new MeshPart(box, right, blue)], "pair");

        Assert.Equal(2 * box.TriangleCount, baked.TriangleCount);
        Assert.Equal(2 * box.VertexCount, baked.VertexCount);
        // The left box is half size around x -2 and starts at -2.25. The right one is twice as
        // tall around x 2, so it ends at x 2.5 and sets the y range from -1 to 1 and the z range
        // of half a unit each way.
        Assert.Equal(new Vector3(-2.25f, -1f, -0.5f), baked.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 1f, 0.5f), baked.Bounds.Max);
        // Vertices are laid out part by part in the order given, so the first VertexCount entries
        // belong to the red box and the rest to the blue one.
        Assert.All(baked.Colors!.Take(box.VertexCount), c => Assert.Equal(red, c));
        Assert.All(baked.Colors!.Skip(box.VertexCount), c => Assert.Equal(blue, c));
        // The right box is stretched unevenly, which changes the length of a transformed normal
        // unless it is normalized again.
        Assert.All(baked.Normals, n => Assert.Equal(1f, n.Length(), 3));
        AssertFacesOutward(baked);
        // The icon badge still finds the biggest part's colour.
        Assert.True(MeshCombiner.TryGetLargestPart(baked, out var main, out _));
        // Blue measures 1 by 2 by 1, against 0.5 on each side for red.
        Assert.Equal(blue, main);
    }

    [Fact]
    public void Models_built_alike_share_one_baked_mesh_with_a_coarser_one_for_far_away()
    {
        var sphere = PrimitiveMesh.ForSize(PrimitiveMesh.Sphere, 0.25f);
        MeshPart[] parts = [new(sphere, Matrix4x4.CreateScale(0.25f), Color.White), new(PrimitiveMesh.Cube, Matrix4x4.CreateTranslation(0, 1, 0), Color.White)];
        var first = MeshCombiner.Shared(parts, "model");
        // The copied array and the other name show that sharing goes by the contents of the parts,
        // not by array identity or name.
        Assert.Same(first, MeshCombiner.Shared(parts.ToArray(), "model again"));
        // Changing one part's colour is enough to need a separate mesh, since colours are baked
        // into it.
        Assert.NotSame(first, MeshCombiner.Shared([parts[0], parts[1] with { Color = new Color(1f, 0f, 0f) }], "recoloured"));

        var far = Assert.IsType<Mesh>(first.Coarse);
        Assert.True(far.TriangleCount < first.TriangleCount);
        Assert.Equal(first.Bounds.Size.Y, far.Bounds.Size.Y, 2);
        // The baked model may go coarse only while each part would by itself: the sphere is a fraction of the model,
        // so the model's limit is larger than the sphere's own.
        Assert.True(first.CoarseBelowPixels > sphere.CoarseBelowPixels);
        // Just under the limit the mesh gives way to its coarse version or something coarser
        // still, and at twice the limit it returns itself.
        Assert.True(first.ForScreenRadius(first.CoarseBelowPixels * 0.99f).TriangleCount <= far.TriangleCount);
        Assert.Same(first, first.ForScreenRadius(first.CoarseBelowPixels * 2f));
    }

    [Fact]
    public void A_shape_far_from_the_camera_is_drawn_with_its_coarse_version()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        // Keeps the sphere at distance 300 inside the clipping range, so that it is drawn at all.
        cam.FarClip = 500f;
        RenderWorld.Current.SettingsFor(host.Engine.Scenes.ActiveScene).FogEnabled = false;
        var near = MeshRenderer.Create("Near", PrimitiveType.Sphere, null);
        near.Transform.Position = new Vector3(0, 0, 3);
        var far = MeshRenderer.Create("Far", PrimitiveType.Sphere, null);
        far.Transform.Position = new Vector3(0, 0, 300);

        var frame = RenderWorld.Current.BuildFrame(Portrait);

        // Both spheres are told apart by depth, with 10 as the dividing line between z 3 and z
        // 300. Single also fails if either is missing or drawn twice.
        Assert.Same(PrimitiveMesh.Sphere, frame.Opaque.Single(d => d.World.Translation.Z < 10).Mesh);
        var coarse = frame.Opaque.Single(d => d.World.Translation.Z > 10).Mesh;
        // Requires fewer than a quarter of the full triangles, so a token reduction would not
        // pass.
        Assert.True(coarse.TriangleCount < PrimitiveMesh.Sphere.TriangleCount / 4, $"{coarse.Name} at 300 units");
    }
}
