/*
 * Checks the geometry of the built-in shapes and the rules for building a Mesh from raw arrays.
 * The shape tests walk the vertices, triangles and normals that PrimitiveMesh returns and check
 * winding, size and bevels. The array tests use one triangle to show that normals follow the index
 * order, that SetData raises Version, and that bad indices are refused.
 */
using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.HexPrism)]
    public void Built_in_shapes_face_outward_and_fit_their_unit_size(PrimitiveType type)
    {
        var mesh = PrimitiveMesh.Get(type);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue; // a pole's sliver
            // The shapes are convex and centred on the origin, so the triangle's centre doubles as
            // an outward direction to compare the face normal with.
            var centre = (a + b + c) / 3f;
            // Counter-clockwise from outside: the face normal points away from the middle, like the vertex normals.
            Assert.True(Vector3.Dot(face, centre) > 0, $"{type}: triangle {i / 3} is wound inward");
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0, $"{type}: triangle {i / 3} disagrees with its normals");
        }
        // The capsule is 2 units tall and 1 wide; the other shapes are 1 by 1 in the sizes
        // compared here.
        var height = type == PrimitiveType.Capsule ? 2f : 1f;
        Assert.Equal(new Vector3(1, height, 1).X, mesh.Bounds.Size.X, 2);
        Assert.Equal(height, mesh.Bounds.Size.Y, 2);
        // A second request must return the cached mesh.
        Assert.Same(mesh, PrimitiveMesh.Get(type));
    }

    [Fact]
    public void The_cube_has_rounded_edges()
    {
        var mesh = PrimitiveMesh.Cube;
        // Some normals lean between two faces (the bevels), none poke past the unit box.
        Assert.Contains(mesh.Normals, n => MathF.Abs(n.X) > 0.3f && MathF.Abs(n.Y) > 0.3f);
        // The extra 0.0001 over the half-unit limit allows for float rounding.
        Assert.All(mesh.Vertices, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
    }

    [Fact]
    public void A_mesh_made_from_arrays_gets_normals_and_bumps_its_version_when_replaced()
    {
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(0, 0, -1)];
        var mesh = new Mesh(v, [0, 1, 2]);
        // The edges (1, 0, 0) and (0, 0, -1) have the cross product (0, 1, 0), so the computed
        // normal points up.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        var version = mesh.Version;
        // Swapping the last two indices reverses the winding. The same vertices must now give a
        // normal pointing down, which shows that the normals were computed again.
        mesh.SetData(v, [0, 2, 1]);
        Assert.True(mesh.Version > version);
        Assert.Equal(-Vector3.UnitY, mesh.Normals[0]);
    }

    /// <summary>
    /// The cases are an index count that is not a multiple of three, an index one past the last of
    /// three vertices, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangles_are_refused(int[] triangles)
    {
        Vector3[] v = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => new Mesh(v, triangles));
    }
}
