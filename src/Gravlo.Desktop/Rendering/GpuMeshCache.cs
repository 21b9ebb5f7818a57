using Raylib_cs;
using EngineMesh = Gravlo.Engine.Rendering.Mesh;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// Meshes on the graphics card, keyed by the engine mesh's id. Each is uploaded the first time it is drawn and again
/// only when its version changes.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    readonly Dictionary<int, (Mesh Gpu, int Version)> _meshes = new();

    /// <summary>How many uploads have happened (a mesh drawn every frame should count once).</summary>
    public int Uploads { get; private set; }

    public int Count => _meshes.Count;

    /// <summary>True when the mesh is on the graphics card as it stands now.</summary>
    public bool IsCurrent(EngineMesh mesh) => _meshes.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version;

    public Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
        }
        var gpu = Upload(mesh);
        _meshes[mesh.Id] = (gpu, mesh.Version);
        Uploads++;
        return gpu;
    }

    static Mesh Upload(EngineMesh source)
    {
        var vc = source.VertexCount;
        var gpu = new Mesh(vc, source.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var pos = gpu.VerticesAs<float>();
        var nor = gpu.NormalsAs<float>();
        var uv = gpu.TexCoordsAs<float>();
        var col = gpu.ColorsAs<byte>();
        var idx = gpu.IndicesAs<ushort>();
        var colors = source.Colors;
        for (var i = 0; i < vc; i++)
        {
            var p = source.Vertices[i];
            var n = source.Normals[i];
            var t = source.Uvs[i];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nor[i * 3] = n.X; nor[i * 3 + 1] = n.Y; nor[i * 3 + 2] = n.Z;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var (r, g, b, a) = colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[i].ToBytes();
            col[i * 4] = r; col[i * 4 + 1] = g; col[i * 4 + 2] = b; col[i * 4 + 3] = a;
        }
        var tris = source.Triangles;
        for (var i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        MeshUpload.Upload(ref gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }
}
