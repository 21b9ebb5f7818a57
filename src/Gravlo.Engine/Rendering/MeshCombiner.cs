using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>One mesh placed in a model: drawn at <see cref="Local"/> in <see cref="Color"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Local, Color Color);

/// <summary>
/// Bakes parts that never move against each other (a hat's brim, band and badge) into one mesh with vertex colours,
/// so the model costs one draw instead of one per part. Models built the same way share one baked mesh, so dressing
/// a dozen figures (or one figure again and again in the shop) uploads each look once.
/// </summary>
public static class MeshCombiner
{
    static readonly Dictionary<Key, Mesh> Cache = new();
    static readonly object Gate = new();

    /// <summary>How many distinct baked meshes exist (each one is uploaded once).</summary>
    public static int CachedCount
    {
        get
        {
            lock (Gate) return Cache.Count;
        }
    }

    /// <summary>The baked mesh of <paramref name="parts"/>, made on first use and shared afterwards.</summary>
    public static Mesh Shared(IReadOnlyList<MeshPart> parts, string name)
    {
        var key = new Key(parts);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            mesh = Combine(parts, name);
            Cache[key] = mesh;
            AddCoarse(mesh, parts, name);
            return mesh;
        }
    }

    /// <summary>
    /// The baked mesh's far-away version is baked from the parts' own coarse versions. It may stand in while every
    /// part it coarsens would itself be small enough to: a part a tenth of the model's size reaches its limit when
    /// the model covers ten times as many pixels.
    /// </summary>
    static void AddCoarse(Mesh mesh, IReadOnlyList<MeshPart> parts, string name)
    {
        var below = float.MaxValue;
        var any = false;
        var radius = mesh.Bounds.Extents.Length();
        var coarse = new MeshPart[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            coarse[i] = p;
            if (p.Mesh.Coarse is not { } c) continue;
            any = true;
            coarse[i] = p with { Mesh = c };
            var partRadius = p.Mesh.Bounds.Extents.Length() * MaxScale(p.Local);
            below = MathF.Min(below, p.Mesh.CoarseBelowPixels * radius / MathF.Max(partRadius, 1e-6f));
        }
        if (!any) return;
        var key = new Key(coarse);
        if (!Cache.TryGetValue(key, out var far))
        {
            far = Combine(coarse, name + " (far)");
            Cache[key] = far;
            AddCoarse(far, coarse, name);
        }
        mesh.SetCoarse(far, below);
    }

    static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, LargestPart> Largest = new();

    sealed record LargestPart(Color Color, Vector3 Size);

    /// <summary>
    /// The colour and size (in the mesh's own units) of the biggest part baked into <paramref name="mesh"/>, so the
    /// model's main colour can still be told (an icon's badge); false for a mesh that was not baked here.
    /// </summary>
    public static bool TryGetLargestPart(Mesh mesh, out Color color, out Vector3 size)
    {
        if (Largest.TryGetValue(mesh, out var p))
        {
            (color, size) = (p.Color, p.Size);
            return true;
        }
        (color, size) = (Color.White, Vector3.Zero);
        return false;
    }

    /// <summary>A new mesh holding every part, moved into place, each vertex carrying its part's colour.</summary>
    public static Mesh Combine(IReadOnlyList<MeshPart> parts, string name)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var p in parts)
        {
            vertexCount += p.Mesh.VertexCount;
            indexCount += p.Mesh.Triangles.Length;
        }
        var verts = new Vector3[vertexCount];
        var norms = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var tris = new int[indexCount];
        int v = 0, t = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var world = p.Local;
            // Normals go through the inverse transpose, so squashed spheres keep their shading right.
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            // A mirrored part turns its triangles inside out; flip them back.
            var mirrored = world.GetDeterminant() < 0f;
            var src = m.Vertices;
            var srcN = m.Normals;
            var srcUv = m.Uvs;
            var srcC = m.Colors;
            for (var i = 0; i < src.Length; i++)
            {
                verts[v + i] = Vector3.Transform(src[i], world);
                var n = Vector3.TransformNormal(srcN[i], normalMatrix);
                norms[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v + i] = srcUv[i];
                colors[v + i] = srcC is null ? p.Color : srcC[i] * p.Color;
            }
            var st = m.Triangles;
            for (var i = 0; i < st.Length; i += 3)
            {
                tris[t + i] = st[i] + v;
                tris[t + i + 1] = (mirrored ? st[i + 2] : st[i + 1]) + v;
                tris[t + i + 2] = (mirrored ? st[i + 1] : st[i + 2]) + v;
            }
            v += src.Length;
            t += st.Length;
        }
        var mesh = new Mesh(verts, tris, norms, uvs, colors, name);
        var best = -1f;
        foreach (var p in parts)
        {
            var l = p.Local;
            var size = p.Mesh.Bounds.Size * new Vector3(new Vector3(l.M11, l.M12, l.M13).Length(), new Vector3(l.M21, l.M22, l.M23).Length(), new Vector3(l.M31, l.M32, l.M33).Length());
            var volume = MathF.Max(size.X, 1e-4f) * MathF.Max(size.Y, 1e-4f) * MathF.Max(size.Z, 1e-4f);
            if (volume <= best) continue;
            best = volume;
            Largest.AddOrUpdate(mesh, new LargestPart(p.Color, size));
        }
        return mesh;
    }

    sealed class Key : IEquatable<Key>
    {
        readonly (int Mesh, int Version, Matrix4x4 Local, Color Color)[] _parts;
        readonly int _hash;

        public Key(IReadOnlyList<MeshPart> parts)
        {
            _parts = new (int, int, Matrix4x4, Color)[parts.Count];
            var h = new HashCode();
            for (var i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                _parts[i] = (p.Mesh.Id, p.Mesh.Version, p.Local, p.Color);
                h.Add(p.Mesh.Id);
                h.Add(p.Local);
                h.Add(p.Color);
            }
            _hash = h.ToHashCode();
        }

        public bool Equals(Key? other) => other is not null && _hash == other._hash && _parts.AsSpan().SequenceEqual(other._parts);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => _hash;
    }
}
