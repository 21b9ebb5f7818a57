using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates and optional vertex colours, indexed by
/// <see cref="Triangles"/> (three indices a triangle, counter-clockwise seen from the front). The window host uploads a
/// mesh once, keyed by <see cref="Id"/>, and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    static int _nextId;

    /// <summary>Makes a mesh from arrays; normals are computed when none are given, UVs default to zero.</summary>
    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null, string name = "")
    {
        Name = name;
        SetData(vertices, triangles, normals, uvs, colors);
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>Unique per mesh; the host's cache key.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped whenever the data is replaced.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];

    /// <summary>Per-vertex colours multiplied into the material (white when none were given).</summary>
    public Color[]? Colors { get; private set; }

    public int[] Triangles { get; private set; } = [];

    /// <summary>The smallest box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A cheaper version drawn instead while this mesh is small on screen (see <see cref="CoarseBelowPixels"/>); null
    /// when there is none.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>
    /// <see cref="Coarse"/> is drawn while the mesh's bounding sphere is less than this many pixels in radius: small
    /// enough that the coarser facets stay within about a pixel of the full shape.
    /// </summary>
    public float CoarseBelowPixels { get; private set; }

    /// <summary>Gives the mesh a cheaper stand-in for when it is small on screen; null takes it away.</summary>
    public void SetCoarse(Mesh? coarse, float belowPixels)
    {
        if (coarse == this) throw new ArgumentException("a mesh cannot be its own coarse version", nameof(coarse));
        Coarse = coarse;
        CoarseBelowPixels = coarse is null ? 0f : MathF.Max(0f, belowPixels);
    }

    /// <summary>The version to draw when the bounding sphere covers <paramref name="radiusPixels"/> in radius.</summary>
    public Mesh ForScreenRadius(float radiusPixels)
    {
        var m = this;
        while (m.Coarse is { } c && radiusPixels < m.CoarseBelowPixels) m = c;
        return m;
    }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Replaces the mesh data (the host uploads it again).</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles need three indices each", nameof(triangles));
        // The window back-end draws with 16-bit indices.
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"a mesh holds at most {ushort.MaxValue} vertices", nameof(vertices));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        if (normals is not null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException("one UV per vertex", nameof(uvs));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));

        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? ComputeNormals(vertices, triangles);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Bounds = Bounds.FromPoints(vertices);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
