using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>Builds the flat fan that draws a zone in front of its object: centred on local +Z, in the horizontal plane.</summary>
public sealed class FOVMeshCreator : ScriptBehaviour
{
    public float Radius = 3f;

    /// <summary>Half-angle of the fan, degrees.</summary>
    public float angle = 35f;

    /// <summary>Number of triangles.</summary>
    public float segments = 10f;

    float segmentAngle;
    float actualAngle;
    public Vector3[] verts = [];
    public Vector3[] normals = [];
    public int[] triangles = [];
    public Vector2[] uvs = [];
    public Mesh? myMesh { get; private set; }
    public Material? mat;

    MeshRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = mat;
        // A mesh of its own: a renderer's default is a shared primitive that every other cube draws with.
        myMesh ??= new Mesh([], [], name: "fov fan");
        _renderer.Mesh = myMesh;
        // No editor pass builds the fan ahead of time, so it is built as it starts.
        BuildMesh();
    }

    /// <summary>Fills <see cref="myMesh"/> with the fan.</summary>
    public void BuildMesh()
    {
        myMesh ??= new Mesh([], [], name: "fov fan");
        actualAngle = 90f - angle;
        segmentAngle = 2f * angle / segments;
        var n = Math.Max(0, (int)segments);
        verts = new Vector3[3 * n];
        normals = new Vector3[3 * n];
        triangles = new int[3 * n];
        uvs = new Vector2[3 * n];
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = Vector3.Zero;
            normals[i] = Vector3.UnitY;
        }
        for (var s = 0; s < n; s++)
        {
            var a = (actualAngle + s * segmentAngle) * MathEx.Deg2Rad;
            var b = (actualAngle + (s + 1) * segmentAngle) * MathEx.Deg2Rad;
            verts[3 * s + 1] = new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
            verts[3 * s + 2] = new Vector3(Radius * MathF.Cos(b), 0f, Radius * MathF.Sin(b));
            triangles[3 * s] = 0;
            triangles[3 * s + 1] = 3 * s + 2;
            triangles[3 * s + 2] = 3 * s + 1;
        }
        for (var i = 0; i < verts.Length; i++) uvs[i] = new Vector2(verts[i].X, verts[i].Z);
        myMesh.SetData(verts, triangles, normals, uvs);
    }
}
