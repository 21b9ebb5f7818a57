using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// The few shapes costumes need beyond the built-in primitives: rings (hat bands, collars, bandages), a star (badges)
/// and a dome (hoods and helmets that leave the face free). Made once per run and shared, each one unit across.
/// </summary>
public static class CostumeMeshes
{
    // Small bands and domes (a bee's stripe, a collar) get coarser versions; see PrimitiveMesh.ForSize.
    static readonly Lazy<Mesh> _thinRing = new(() => WithDetail(BuildTorus(0.5f, 0.09f, 32, 10, "thin ring"),
        (0.15f, 12, () => BuildTorus(0.5f, 0.09f, 12, 5, "thin ring 12")), (0.45f, 20, () => BuildTorus(0.5f, 0.09f, 20, 6, "thin ring 20"))));
    static readonly Lazy<Mesh> _ring = new(() => WithDetail(BuildTorus(0.5f, 0.16f, 32, 12, "ring"),
        (0.15f, 12, () => BuildTorus(0.5f, 0.16f, 12, 6, "ring 12")), (0.45f, 20, () => BuildTorus(0.5f, 0.16f, 20, 8, "ring 20"))));
    static readonly Lazy<Mesh> _star = new(() => BuildStar(5, 0.5f, 0.23f, 0.35f, "star"));
    static readonly Lazy<Mesh> _dome = new(() => WithDetail(BuildDome(0.5f, 20, 8, "dome"),
        (0.15f, 10, () => BuildDome(0.5f, 10, 4, "dome 10")), (0.5f, 16, () => BuildDome(0.5f, 16, 6, "dome 16"))));

    static Mesh WithDetail(Mesh full, params (float MaxSize, int Segments, Func<Mesh> Build)[] steps)
    {
        PrimitiveMesh.RegisterDetail(full, steps);
        return full;
    }

    /// <summary>A slim ring in the XZ plane, 1 across its outside (major radius 0.5, tube 0.09).</summary>
    public static Mesh ThinRing => _thinRing.Value;

    /// <summary>A chunkier ring in the XZ plane (tube 0.16).</summary>
    public static Mesh Ring => _ring.Value;

    /// <summary>A five-pointed star facing +Z, 1 across, 0.35 thick.</summary>
    public static Mesh Star => _star.Value;

    /// <summary>The top half of a sphere of diameter 1 with a flat base at y = 0.</summary>
    public static Mesh Dome => _dome.Value;

    public static Mesh BuildTorus(float major, float minor, int segments, int sides, string name)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        for (var i = 0; i <= segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            for (var j = 0; j <= sides; j++)
            {
                var b = 2 * MathF.PI * j / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                verts.Add(dir * major + n * minor);
                norms.Add(n);
            }
        }
        var tris = new List<int>();
        var w = sides + 1;
        for (var i = 0; i < segments; i++)
        for (var j = 0; j < sides; j++)
        {
            var q = i * w + j;
            tris.AddRange([q, q + w, q + w + 1, q, q + w + 1, q + 1]);
        }
        return Finish(verts, norms, tris, name);
    }

    public static Mesh BuildStar(int points, float outer, float inner, float depth, string name)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        var hz = depth * 0.5f;
        var rim = new Vector2[points * 2];
        for (var k = 0; k < rim.Length; k++)
        {
            var a = MathF.PI * 0.5f + MathF.PI * k / points;
            var r = k % 2 == 0 ? outer : inner;
            rim[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // Front and back faces: a fan around a raised centre, so the badge catches the light like a stamped star.
        foreach (var side in new[] { 1f, -1f })
        {
            for (var k = 0; k < rim.Length; k++)
            {
                var faceStart = verts.Count;
                var p0 = rim[k];
                var p1 = rim[(k + 1) % rim.Length];
                var c = new Vector3(0, 0, side * hz * 1.6f);
                var a = new Vector3(p0, side * hz);
                var b = new Vector3(p1, side * hz);
                var n = Vector3.Normalize(Vector3.Cross(a - c, b - c));
                if (n.Z * side < 0) n = -n;
                verts.AddRange([c, a, b]);
                norms.AddRange([n, n, n]);
                tris.AddRange([faceStart, faceStart + 1, faceStart + 2]);
            }
        }
        // The edge band, flat per side.
        for (var k = 0; k < rim.Length; k++)
        {
            var p0 = rim[k];
            var p1 = rim[(k + 1) % rim.Length];
            var e = p1 - p0;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            var s = verts.Count;
            verts.AddRange([new Vector3(p0, hz), new Vector3(p1, hz), new Vector3(p1, -hz), new Vector3(p0, -hz)]);
            norms.AddRange([n, n, n, n]);
            tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        return Finish(verts, norms, tris, name);
    }

    public static Mesh BuildDome(float radius, int slices, int stacks, string name)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        for (var j = 0; j <= stacks; j++)
        {
            var phi = MathF.PI * 0.5f * j / stacks;
            for (var i = 0; i <= slices; i++)
            {
                var theta = 2 * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
            }
        }
        var tris = new List<int>();
        var w = slices + 1;
        for (var j = 0; j < stacks; j++)
        for (var i = 0; i < slices; i++)
        {
            var q = j * w + i;
            tris.AddRange([q, q + w, q + w + 1, q, q + w + 1, q + 1]);
        }
        // The flat base, so a dome seen from below is not hollow.
        var centre = verts.Count;
        verts.Add(Vector3.Zero);
        norms.Add(-Vector3.UnitY);
        for (var i = 0; i <= slices; i++)
        {
            var theta = 2 * MathF.PI * i / slices;
            verts.Add(new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta)) * radius);
            norms.Add(-Vector3.UnitY);
        }
        for (var i = 0; i < slices; i++) tris.AddRange([centre, centre + 1 + i, centre + 2 + i]);
        return Finish(verts, norms, tris, name);
    }

    // Each triangle is turned to face the way its normals point, so the builders above need not get every
    // winding right by hand.
    static Mesh Finish(List<Vector3> verts, List<Vector3> norms, List<int> tris, string name)
    {
        for (var t = 0; t < tris.Count; t += 3)
        {
            var a = verts[tris[t]];
            var b = verts[tris[t + 1]];
            var c = verts[tris[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            var n = norms[tris[t]] + norms[tris[t + 1]] + norms[tris[t + 2]];
            if (Vector3.Dot(face, n) < 0) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        }
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), name: name);
    }
}
