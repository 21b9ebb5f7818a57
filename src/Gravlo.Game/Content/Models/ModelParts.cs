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
    readonly List<MeshRenderer> _made = new();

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

    /// <summary>
    /// Bakes the parts made so far into as few meshes as the look allows: under each parent, every lit part becomes
    /// one mesh coloured per vertex, and the glowing parts one mesh per glow colour; see-through parts stay as they are
    /// (they are sorted one by one). Each part first takes the coarser shape its size allows. Call it once the model is
    /// finished, after any part was moved or removed; the parents (and so every name a caller looks up) stay.
    /// </summary>
    public void MergeParts()
    {
        var groups = new Dictionary<(Transform Parent, Material Material), List<MeshRenderer>>();
        var order = new List<(Transform, Material)>();
        foreach (var r in _made)
        {
            // A part something else hangs from keeps its own object.
            if (r.IsDestroyed || r.GameObject.IsDestroyed || r.Transform.ChildCount > 0 || r.Transform.Parent is not { } parent) continue;
            var m = r.Material!;
            if (m.Transparent) continue;
            // Lit parts share one white material and carry their colours in the mesh; a glow's colour is its emission too.
            var key = (parent, m.Emission == Color.Black ? Baked : m);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        foreach (var key in order)
        {
            var list = groups[key];
            var (parent, material) = key;
            var parts = new List<MeshPart>(list.Count);
            foreach (var r in list)
            {
                var t = r.Transform;
                var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                var color = material == Baked ? r.Material!.Color * r.Tint : r.Tint;
                parts.Add(new MeshPart(PrimitiveMesh.ForSize(r.Mesh, PrimitiveMesh.SizeOf(r.Mesh, t.LocalScale)), local, color));
            }
            var merged = new GameObject(material == Baked ? "Parts" : "Glow parts", parent);
            var renderer = merged.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshCombiner.Shared(parts, parent.GameObject.Name);
            renderer.Material = material == Baked ? Get(Color.White, 3, () => new Material(Color.White, "model")) : material;
            foreach (var r in list) EngineObject.DestroyImmediate(r.GameObject);
        }
        _made.Clear();
    }

    // Stands for "the lit parts" while grouping.
    static readonly Material Baked = new(Color.White, "baked");

    Material Get(Color color, int finish, Func<Material> make)
    {
        if (!_materials.TryGetValue((color, finish), out var m)) _materials[(color, finish)] = m = make();
        return m;
    }

    MeshRenderer Add(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Material material, Vector3 euler)
    {
        var go = new GameObject(mesh.Name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        if (euler != default) go.Transform.LocalRotation = MathEx.FromEuler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        _made.Add(r);
        return r;
    }
}
