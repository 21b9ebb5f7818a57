using Raylib_cs;

namespace Gravlo.Desktop.Rendering;

/// <summary>Puts a filled Raylib mesh on the graphics card and lets go of its copy in memory.</summary>
internal static unsafe class MeshUpload
{
    /// <summary>
    /// Uploads <paramref name="mesh"/> and frees the vertex arrays it was filled from: drawing reads the card's buffers,
    /// and the engine keeps its own mesh for any later upload, so keeping them would hold every mesh twice.
    /// </summary>
    public static void Upload(ref Mesh mesh)
    {
        Raylib.UploadMesh(ref mesh, false);
        Free(ref mesh.Vertices);
        Free(ref mesh.Normals);
        Free(ref mesh.TexCoords);
        Free(ref mesh.TexCoords2);
        Free(ref mesh.Tangents);
        Free(ref mesh.Colors);
        // The indices stay: Raylib draws a mesh by its index buffer only while the mesh still points at its indices.
        Hosting.HeapTrim.Freed();
    }

    static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p == null) return;
        Raylib.MemFree(p);
        p = null;
    }
}
