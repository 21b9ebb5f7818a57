using System.Numerics;
using Gravlo.Engine.Animation;

namespace Gravlo.Engine.Rendering;

/// <summary>Finds the icon renderer of an engine and the parts of a subject it draws.</summary>
public static class IconRenderer
{
    /// <summary>The icon renderer the host registered, or the flat headless one.</summary>
    public static IIconRenderer For(Engine engine)
    {
        if (engine.TryGetSingleton<IIconRenderer>(out var r)) return r;
        r = new FlatIconRenderer();
        engine.SetSingleton(r);
        return r;
    }

    /// <summary>The icon renderer of the engine on this thread.</summary>
    public static IIconRenderer Current => For(Engine.Require());

    /// <summary>Makes <paramref name="renderer"/> the engine's icon renderer (the window host does this when the window opens).</summary>
    public static void Register(Engine engine, IIconRenderer renderer) => engine.SetSingleton(renderer);

    /// <summary>Photographs <paramref name="subject"/> with the current engine's icon renderer.</summary>
    public static Texture2D Render(GameObject subject, IconShot shot) => Current.Render(subject, shot);

    /// <summary>
    /// The enabled renderers under <paramref name="subject"/> whose objects are switched on up to it (the subject's own
    /// switch is ignored), into <paramref name="into"/>.
    /// </summary>
    public static void CollectRenderers(GameObject subject, List<MeshRenderer> into)
    {
        Walk(subject.Transform);

        void Walk(Transform t)
        {
            foreach (var c in t.GameObject.Components)
                if (c is MeshRenderer { Enabled: true } r) into.Add(r);
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.ActiveSelf) Walk(child);
            }
        }
    }

    /// <summary>The world box around everything the subject draws, or null when it draws nothing.</summary>
    public static Bounds? BoundsOf(GameObject subject)
    {
        var list = new List<MeshRenderer>();
        CollectRenderers(subject, list);
        Bounds? all = null;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in list)
        {
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners[i] = Vector3.Transform(local, m);
            }
            var box = Bounds.FromPoints(corners);
            all = all is { } a ? new Bounds(Vector3.Min(a.Min, box.Min), Vector3.Max(a.Max, box.Max)) : box;
        }
        return all;
    }

    /// <summary>
    /// The colour an object reads as at a glance: a humanoid's shirt, otherwise the colour of its biggest part;
    /// white when it draws nothing.
    /// </summary>
    public static Color MainColorOf(GameObject subject)
    {
        if (subject.GetComponent<HumanoidRig>() is { IsDressed: true } rig) return rig.BodyColor;
        var list = new List<MeshRenderer>();
        CollectRenderers(subject, list);
        var best = -1f;
        var color = Color.White;
        foreach (var r in list)
        {
            // A baked model counts by its biggest part, in that part's own colour.
            var baked = MeshCombiner.TryGetLargestPart(r.Mesh, out var partColor, out var partSize);
            var size = (baked ? partSize : r.Mesh.Bounds.Size) * Abs(r.Transform.LossyScale);
            var volume = MathF.Max(size.X, 1e-4f) * MathF.Max(size.Y, 1e-4f) * MathF.Max(size.Z, 1e-4f);
            if (volume <= best) continue;
            best = volume;
            color = r.EffectiveMaterial.Color * r.Tint * (baked ? partColor : Color.White);
        }
        return color with { A = 1f };
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
