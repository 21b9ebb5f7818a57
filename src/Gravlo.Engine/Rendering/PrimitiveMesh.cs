using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>The shapes every scene is built from.</summary>
public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Cone, HexPrism, Quad }

/// <summary>
/// Built-in meshes, made once per run and shared (the window host uploads each once). All are centred on the origin
/// and one unit across: the cube is 1×1×1 with rounded edges, the sphere has diameter 1, the capsule is 1 wide and
/// 2 tall along Y, the cylinder, cone and hexagonal prism are 1 wide and 1 tall along Y (the cone's tip up, the prism's
/// corners on ±X), and the quad is 1×1 in the XY plane facing +Z. Texture coordinates start at the top left, like
/// <see cref="Texture2D"/> rows.
/// </summary>
public static class PrimitiveMesh
{
    // Two steps per quarter of rounding: smooth once lit, at half the triangles of three (a floor holds dozens).
    static readonly Lazy<Mesh> _cube = new(() => BuildBevelledBox(Vector3.One, 0.09f, 2, "cube"));
    static readonly Lazy<Mesh> _sphere = new(() => BuildSphere(0.5f, 24, 16, "sphere"));
    static readonly Lazy<Mesh> _capsule = new(() => BuildCapsule(0.5f, 2f, 24, 8, "capsule"));
    static readonly Lazy<Mesh> _cylinder = new(() => BuildCylinder(0.5f, 1f, 24, "cylinder"));
    static readonly Lazy<Mesh> _cone = new(() => BuildCone(0.5f, 1f, 24, "cone"));
    static readonly Lazy<Mesh> _hex = new(() => BuildHexPrism(0.5f, 1f, 0.06f, "hex prism"));
    static readonly Lazy<Mesh> _quad = new(() => BuildQuad("quad"));

    /// <summary>A unit cube with softly rounded edges, so light catches every edge.</summary>
    public static Mesh Cube => _cube.Value;
    public static Mesh Sphere => _sphere.Value;
    public static Mesh Capsule => _capsule.Value;
    public static Mesh Cylinder => _cylinder.Value;
    public static Mesh Cone => _cone.Value;
    public static Mesh HexPrism => _hex.Value;
    public static Mesh Quad => _quad.Value;

    /// <summary>The shared mesh of a shape.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.HexPrism => HexPrism,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    // ---- detail by size --------------------------------------------------------------------------------------

    static readonly Dictionary<Mesh, (float MaxSize, Lazy<Mesh> Mesh)[]> Ladders = new();
    static readonly object LadderGate = new();
    static bool _builtInLadders;

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw a part of <paramref name="size"/> (its largest extent, in the
    /// model's units) with: a button or an eye does not need the 768 triangles of a full sphere. Shapes without
    /// coarser versions come back as they are. Every version is made once and shared.
    /// </summary>
    public static Mesh ForSize(Mesh mesh, float size)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        (float MaxSize, Lazy<Mesh> Mesh)[]? steps;
        lock (LadderGate)
        {
            if (!_builtInLadders) AddBuiltInLadders();
            if (!Ladders.TryGetValue(mesh, out steps)) return mesh;
        }
        foreach (var (max, coarse) in steps)
            if (size <= max) return coarse.Value;
        return mesh;
    }

    /// <summary>Makes sure the built-in shapes know their coarser versions before anything is drawn.</summary>
    internal static void EnsureDetail()
    {
        lock (LadderGate)
            if (!_builtInLadders) AddBuiltInLadders();
    }

    /// <summary>The largest extent of <paramref name="mesh"/> drawn at <paramref name="scale"/>.</summary>
    public static float SizeOf(Mesh mesh, Vector3 scale)
    {
        var e = mesh.Bounds.Extents * 2f * Vector3.Abs(scale);
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>
    /// Gives a round shape coarser versions for small parts: each step is used for parts up to its size, and has
    /// <c>Segments</c> sides around. Each step (and the full shape) also takes the next coarser step as its
    /// far-away version (see <see cref="Mesh.Coarse"/>).
    /// </summary>
    public static void RegisterDetail(Mesh full, params (float MaxSize, int Segments, Func<Mesh> Build)[] steps)
    {
        ArgumentNullException.ThrowIfNull(full);
        var sorted = steps.OrderBy(s => s.MaxSize).ToArray();
        var ladder = new (float, Lazy<Mesh>)[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var build = sorted[i].Build;
            Lazy<Mesh>? coarser = i > 0 ? ladder[i - 1].Item2 : null;
            var below = i > 0 ? SilhouettePixels(sorted[i - 1].Segments) : 0f;
            ladder[i] = (sorted[i].MaxSize, new Lazy<Mesh>(() => coarser is null ? build() : Coarsened(build(), coarser.Value, below)));
        }
        if (ladder.Length > 0) full.SetCoarse(ladder[^1].Item2.Value, SilhouettePixels(sorted[^1].Segments));
        lock (LadderGate) Ladders[full] = ladder;
    }

    /// <summary>
    /// How many pixels of radius a round shape of <paramref name="segments"/> sides can cover before its flat sides
    /// stray more than a pixel from the true circle: the radius below which it can stand in for a smoother one.
    /// </summary>
    public static float SilhouettePixels(int segments) => 1f / (1f - MathF.Cos(MathF.PI / Math.Max(3, segments)));

    static Mesh Coarsened(Mesh full, Mesh coarse, float belowPixels)
    {
        full.SetCoarse(coarse, belowPixels);
        return full;
    }

    static void AddBuiltInLadders()
    {
        _builtInLadders = true;
        // Steps chosen so a part's facets stay under a few pixels on a figure seen from the lobby's close view; each
        // step also knows a coarser one for when it is far away (see Mesh.Coarse).
        var s6 = new Lazy<Mesh>(() => BuildSphere(0.5f, 6, 4, "sphere 6x4"));
        var s8 = new Lazy<Mesh>(() => Coarsened(BuildSphere(0.5f, 8, 4, "sphere 8x4"), s6.Value, SilhouettePixels(6)));
        var s10 = new Lazy<Mesh>(() => Coarsened(BuildSphere(0.5f, 10, 6, "sphere 10x6"), s6.Value, SilhouettePixels(6)));
        var s14 = new Lazy<Mesh>(() => Coarsened(BuildSphere(0.5f, 14, 8, "sphere 14x8"), s8.Value, SilhouettePixels(8)));
        var s20 = new Lazy<Mesh>(() => Coarsened(BuildSphere(0.5f, 20, 12, "sphere 20x12"), s10.Value, SilhouettePixels(10)));
        Sphere.SetCoarse(s14.Value, SilhouettePixels(14));
        Ladders[Sphere] = [(0.045f, s6), (0.1f, s8), (0.16f, s10), (0.3f, s14), (0.5f, s20)];

        var c6 = new Lazy<Mesh>(() => BuildCapsule(0.5f, 2f, 6, 1, "capsule 6"));
        var c8 = new Lazy<Mesh>(() => Coarsened(BuildCapsule(0.5f, 2f, 8, 2, "capsule 8"), c6.Value, SilhouettePixels(6)));
        var c14 = new Lazy<Mesh>(() => Coarsened(BuildCapsule(0.5f, 2f, 14, 3, "capsule 14"), c8.Value, SilhouettePixels(8)));
        Capsule.SetCoarse(c14.Value, SilhouettePixels(14));
        Ladders[Capsule] = [(0.05f, c6), (0.18f, c8), (0.4f, c14)];

        var y8 = new Lazy<Mesh>(() => BuildCylinder(0.5f, 1f, 8, "cylinder 8"));
        var y12 = new Lazy<Mesh>(() => Coarsened(BuildCylinder(0.5f, 1f, 12, "cylinder 12"), y8.Value, SilhouettePixels(8)));
        var y16 = new Lazy<Mesh>(() => Coarsened(BuildCylinder(0.5f, 1f, 16, "cylinder 16"), y8.Value, SilhouettePixels(8)));
        Ladders[Cylinder] = [(0.08f, y8), (0.3f, y12), (0.6f, y16)];

        var k8 = new Lazy<Mesh>(() => BuildCone(0.5f, 1f, 8, "cone 8"));
        var k12 = new Lazy<Mesh>(() => Coarsened(BuildCone(0.5f, 1f, 12, "cone 12"), k8.Value, SilhouettePixels(8)));
        var k16 = new Lazy<Mesh>(() => Coarsened(BuildCone(0.5f, 1f, 16, "cone 16"), k8.Value, SilhouettePixels(8)));
        Ladders[Cone] = [(0.08f, k8), (0.3f, k12), (0.6f, k16)];

        var b1 = new Lazy<Mesh>(() => BuildBevelledBox(Vector3.One, 0.09f, 1, "cube 1"));
        Cube.SetCoarse(b1.Value, BoxCoarseBelowPixels(Vector3.One, 0.09f));
        Ladders[Cube] = [(0.12f, b1)];
    }

    /// <summary>
    /// Below how many pixels of bounding radius a box rounded in one step can stand in for one rounded in two or
    /// more: the rounding itself must be small enough that a 45-degree facet stays within a pixel of it.
    /// </summary>
    public static float BoxCoarseBelowPixels(Vector3 size, float radius)
        => radius <= 0f ? float.MaxValue : SilhouettePixels(8) * (size * 0.5f).Length() / radius;

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>, using
    /// <paramref name="segments"/> steps per quarter of the rounding.
    /// </summary>
    public static Mesh BuildBevelledBox(Vector3 size, float radius, int segments, string name = "bevelled box")
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();

        // Each face is a grid on the sharp box; every grid point is pulled onto the rounded surface. The rounding on
        // each face covers 45 degrees, so neighbouring faces meet with matching points and normals.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var hu = MathF.Abs(Vector3.Dot(h, u));
            var hv = MathF.Abs(Vector3.Dot(h, v));
            var hn = MathF.Abs(Vector3.Dot(h, n));
            var us = GridCoords(hu, radius, segments);
            var vs = GridCoords(hv, radius, segments);
            var start = verts.Count;
            for (var j = 0; j < vs.Length; j++)
            for (var i = 0; i < us.Length; i++)
            {
                var p = n * hn + u * us[i] + v * vs[j];
                var c = Vector3.Clamp(p, -inner, inner);
                var d = p - c;
                var nn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                verts.Add(c + nn * radius);
                norms.Add(nn);
                uvs.Add(new Vector2((us[i] + hu) / (2 * hu), 1f - (vs[j] + hv) / (2 * hv)));
            }
            var w = us.Length;
            for (var j = 0; j < vs.Length - 1; j++)
            for (var i = 0; i < w - 1; i++)
            {
                var a = start + j * w + i;
                tris.Add(a); tris.Add(a + 1); tris.Add(a + w + 1);
                tris.Add(a); tris.Add(a + w + 1); tris.Add(a + w);
            }
        }
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), name: name);
    }

    static float[] GridCoords(float half, float radius, int segments)
    {
        var list = new List<float>();
        var flat = half - radius;
        for (var k = segments; k >= 1; k--) list.Add(-flat - radius * MathF.Tan(MathF.PI / 4f * k / segments));
        list.Add(-flat);
        if (flat > 1e-6f) list.Add(flat);
        for (var k = 1; k <= segments; k++) list.Add(flat + radius * MathF.Tan(MathF.PI / 4f * k / segments));
        return list.ToArray();
    }

    /// <summary>A sphere of latitude and longitude rings.</summary>
    public static Mesh BuildSphere(float radius, int slices, int stacks, string name = "sphere")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var j = 0; j <= stacks; j++)
        {
            var phi = MathF.PI * j / stacks;
            for (var i = 0; i <= slices; i++)
            {
                var theta = 2 * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new Vector2((float)i / slices, (float)j / stacks));
            }
        }
        var tris = new List<int>();
        var w = slices + 1;
        for (var j = 0; j < stacks; j++)
        for (var i = 0; i < slices; i++)
        {
            var a = j * w + i;
            tris.Add(a); tris.Add(a + w); tris.Add(a + w + 1);
            tris.Add(a); tris.Add(a + w + 1); tris.Add(a + 1);
        }
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), name: name);
    }

    /// <summary>A capsule along Y: a cylinder with half spheres on both ends, <paramref name="height"/> tall overall.</summary>
    public static Mesh BuildCapsule(float radius, float height, int slices, int capStacks, string name = "capsule")
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var rings = capStacks * 2 + 2;
        for (var j = 0; j < rings; j++)
        {
            // Top cap rings run from the pole to the equator, then the bottom cap from the equator to its pole.
            var top = j <= capStacks;
            var k = top ? j : j - 1;
            var phi = MathF.PI * k / (capStacks * 2);
            var yOffset = top ? half : -half;
            for (var i = 0; i <= slices; i++)
            {
                var theta = 2 * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOffset, 0);
                verts.Add(p);
                norms.Add(n);
                uvs.Add(new Vector2((float)i / slices, 0.5f - p.Y / MathF.Max(height, 1e-6f)));
            }
        }
        var tris = new List<int>();
        var w = slices + 1;
        for (var j = 0; j < rings - 1; j++)
        for (var i = 0; i < slices; i++)
        {
            var a = j * w + i;
            tris.Add(a); tris.Add(a + w); tris.Add(a + w + 1);
            tris.Add(a); tris.Add(a + w + 1); tris.Add(a + 1);
        }
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), name: name);
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh BuildCylinder(float radius, float height, int slices, string name = "cylinder")
        => Lathe(radius, radius, height, slices, name);

    /// <summary>A cone along Y, tip up, with a flat base.</summary>
    public static Mesh BuildCone(float radius, float height, int slices, string name = "cone")
        => Lathe(radius, 0f, height, slices, name);

    static Mesh Lathe(float bottomRadius, float topRadius, float height, int slices, string name)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var hy = height * 0.5f;
        var slope = (bottomRadius - topRadius) / height;
        // Side.
        for (var i = 0; i <= slices; i++)
        {
            var theta = 2 * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            verts.Add(dir * topRadius + new Vector3(0, hy, 0));
            norms.Add(n);
            uvs.Add(new Vector2((float)i / slices, 0));
            verts.Add(dir * bottomRadius + new Vector3(0, -hy, 0));
            norms.Add(n);
            uvs.Add(new Vector2((float)i / slices, 1));
        }
        for (var i = 0; i < slices; i++)
        {
            var a = i * 2;
            tris.Add(a); tris.Add(a + 1); tris.Add(a + 3);
            tris.Add(a); tris.Add(a + 3); tris.Add(a + 2);
        }
        if (topRadius > 0) Cap(verts, norms, uvs, tris, topRadius, hy, slices, up: true);
        if (bottomRadius > 0) Cap(verts, norms, uvs, tris, bottomRadius, -hy, slices, up: false);
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), name: name);
    }

    static void Cap(List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, List<int> tris, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = verts.Count;
        verts.Add(new Vector3(0, y, 0));
        norms.Add(n);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= slices; i++)
        {
            var theta = 2 * MathF.PI * i / slices;
            var c = MathF.Cos(theta);
            var s = MathF.Sin(theta);
            verts.Add(new Vector3(c * radius, y, -s * radius));
            norms.Add(n);
            uvs.Add(new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var i = 0; i < slices; i++)
        {
            if (up) { tris.Add(centre); tris.Add(centre + 1 + i); tris.Add(centre + 2 + i); }
            else { tris.Add(centre); tris.Add(centre + 2 + i); tris.Add(centre + 1 + i); }
        }
    }

    /// <summary>A six-sided prism along Y with chamfered rims, flat shaded.</summary>
    public static Mesh BuildHexPrism(float radius, float height, float chamfer, string name = "hex prism")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var hy = height * 0.5f;
        chamfer = Math.Clamp(chamfer, 0f, MathF.Min(radius * 0.5f, hy));
        // Rings from the top centre outward and down: (radius, y) pairs along the profile.
        var inR = radius - chamfer / MathF.Cos(MathF.PI / 6);
        (float R, float Y)[] profile = chamfer > 0
            ? [(inR, hy), (radius, hy - chamfer), (radius, -hy + chamfer), (inR, -hy)]
            : [(radius, hy), (radius, -hy)];
        Vector3 Corner(int k, float r, float y)
        {
            var a = MathF.PI / 3 * k;
            return new Vector3(MathF.Cos(a) * r, y, -MathF.Sin(a) * r);
        }
        for (var k = 0; k < 6; k++)
        {
            var mid = MathF.PI / 3 * (k + 0.5f);
            var outward = new Vector3(MathF.Cos(mid), 0, -MathF.Sin(mid));
            for (var p = 0; p < profile.Length - 1; p++)
            {
                var (r0, y0) = profile[p];
                var (r1, y1) = profile[p + 1];
                // The band's normal is perpendicular to its slope in the profile.
                var dr = (r1 - r0) * MathF.Cos(MathF.PI / 6);
                var dy = y1 - y0;
                var n = Vector3.Normalize(outward * -dy + Vector3.UnitY * dr);
                var s = verts.Count;
                verts.Add(Corner(k, r0, y0)); verts.Add(Corner(k + 1, r0, y0));
                verts.Add(Corner(k + 1, r1, y1)); verts.Add(Corner(k, r1, y1));
                for (var q = 0; q < 4; q++) norms.Add(n);
                uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
                tris.Add(s); tris.Add(s + 3); tris.Add(s + 2);
                tris.Add(s); tris.Add(s + 2); tris.Add(s + 1);
            }
        }
        foreach (var (r, y, up) in new[] { (profile[0].R, hy, true), (profile[^1].R, -hy, false) })
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var c = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var k = 0; k < 6; k++)
            {
                var p = Corner(k, r, y);
                verts.Add(p);
                norms.Add(n);
                uvs.Add(new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Z / (2 * radius)));
            }
            for (var k = 0; k < 6; k++)
            {
                int a = c + 1 + k, b = c + 1 + (k + 1) % 6;
                if (up) { tris.Add(c); tris.Add(a); tris.Add(b); }
                else { tris.Add(c); tris.Add(b); tris.Add(a); }
            }
        }
        return new Mesh(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), name: name);
    }

    /// <summary>A 1×1 square in the XY plane facing +Z.</summary>
    public static Mesh BuildQuad(string name = "quad")
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        return new Mesh(v, [0, 1, 2, 0, 2, 3], n, uv, name: name);
    }
}
