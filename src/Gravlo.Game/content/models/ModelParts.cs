using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// Quick ways to add rounded parts to a model. Materials are shared within one model (one per colour and finish),
/// never between models, so tinting or flashing one figure leaves the others alone.
/// </summary>
public class ModelParts
{
    readonly Dictionary<(Color, int), Material> _materials = new();

    /// <summary>A lit part.</summary>
    public MeshRenderer Part(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
        => Add(parent, mesh, at, size, Get(color, 0, () => new Material(color, "model")), euler);

    /// <summary>A part that glows (lamps, lenses, eyes, flames).</summary>
    public MeshRenderer Glow(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
        => Add(parent, mesh, at, size, Get(color, 1, () => new Material(color, "model glow") { Emission = color * 0.75f, Rim = 0.3f }), euler);

    /// <summary>A see-through part (glass, wings); the colour's alpha is its opacity.</summary>
    public MeshRenderer Glass(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
        => Add(parent, mesh, at, size, Get(color, 2, () => new Material(color, "model glass") { Transparent = true }), euler);

    /// <summary>Small spheres round a ring in the XZ plane (leis, ruffs, fur collars), colours taken in turn.</summary>
    public void Beads(Transform parent, Vector3 centre, Vector2 radii, int count, float size, params Color[] colors)
    {
        for (var i = 0; i < count; i++)
        {
            var a = 2 * MathF.PI * i / count;
            var at = centre + new Vector3(MathF.Sin(a) * radii.X, 0, MathF.Cos(a) * radii.Y);
            Part(parent, PrimitiveMesh.Sphere, at, new Vector3(size), colors[i % colors.Length]);
        }
    }

    Material Get(Color color, int finish, Func<Material> make)
    {
        if (!_materials.TryGetValue((color, finish), out var m)) _materials[(color, finish)] = m = make();
        return m;
    }

    static MeshRenderer Add(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Material material, Vector3 euler)
    {
        var go = new GameObject(mesh.Name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        if (euler != default) go.Transform.LocalRotation = MathEx.FromEuler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
