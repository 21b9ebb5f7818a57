using System.Numerics;

namespace Gravlo.Engine;

/// <summary>
/// A recipe for an object: instantiating it builds an independent copy. The builder fills a fresh root object while
/// it sits in an inactive holder, so Awake runs only once the whole object is put together.
/// </summary>
public sealed class Template
{
    readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> with its local pose from the builder.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = Build();
        go.Transform.SetParent(parent, false);
        return Templates.Release(go, parent);
    }

    /// <summary>Builds a copy placed at a world pose.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Build();
        Templates.PlaceAt(go, position, rotation, parent);
        go.Transform.SetParent(parent, false);
        return Templates.Release(go, parent);
    }

    /// <summary>Builds a copy and returns one of its components.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class
        => Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name}");

    internal GameObject Build()
    {
        var go = new GameObject(Name, Engine.Require().StagingRoot.Transform);
        _build(go);
        go.SourceTemplate = this;
        return go;
    }
}

/// <summary>Copies of live objects.</summary>
internal static class Templates
{
    /// <summary>Moves a finished copy out of the holder; this is when its components wake up.</summary>
    public static GameObject Release(GameObject go, Transform? parent)
    {
        if (parent is null && go.Transform.Parent == Engine.Require().StagingRoot.Transform)
            go.Transform.SetParent(null, false);
        return go;
    }

    /// <summary>
    /// Gives an object still in the holder the local pose that puts it at a world pose under <paramref name="parent"/>,
    /// so its Awake already sees where it stands. The holder sits at the origin, so local is world there.
    /// </summary>
    public static void PlaceAt(GameObject go, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (parent is null) go.Transform.SetLocalPositionAndRotation(position, rotation);
        else go.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
        => worldPositionStays
            ? Clone(original, parent, (original.Transform.Position, original.Transform.Rotation))
            : Clone(original, parent, null);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>, at a world pose if one is given, else at its local pose.</summary>
    public static GameObject Clone(GameObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var engine = Engine.Require();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        if (original.SourceTemplate is { } template)
        {
            // Built again from its recipe, then given the original's current pose.
            copy = template.Build();
            copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
            copy.Transform.LocalScale = original.Transform.LocalScale;
            if (!original.ActiveSelf) copy.SetActive(false);
        }
        else
        {
            copy = CloneTree(original, engine.StagingRoot.Transform, map);
            foreach (var (from, to) in map)
                if (to is Component c && from is Component) c.OnCloned(o => o is not null && map.TryGetValue(o, out var m) ? m : o);
        }
        if (pose is { } p) PlaceAt(copy, p.Position, p.Rotation, parent);
        copy.Transform.SetParent(parent, false);
        return Release(copy, parent);
    }

    static GameObject CloneTree(GameObject original, Transform parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(original.Name, parent)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            SourceTemplate = null,
        };
        if (!original.ActiveSelf) go.SetActive(false);
        var t = original.Transform;
        go.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        go.Transform.LocalScale = t.LocalScale;
        map[original] = go;
        map[t] = go.Transform;
        foreach (var c in original._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.IsDestroyed = false;
            cc.IsPendingDestroy = false;
            if (cc is ScriptBehaviour s)
            {
                s._awoken = false;
                s._started = false;
                s._live = false;
                s._inLoop = false;
                s._calls = null; // the table holds the original's delegates; Awake fills it again
            }
            map[c] = cc;
            go.AddComponent(cc);
        }
        foreach (var child in t.Children.ToArray())
            if (!child.IsDestroyed) CloneTree(child.GameObject, go.Transform, map);
        return go;
    }

    /// <summary>The copy's component that stands where <paramref name="original"/> stands in its object.</summary>
    public static Component Counterpart(Component original, GameObject copy)
    {
        var index = 0;
        foreach (var c in original.GameObject._components)
        {
            if (c == original) break;
            if (c.GetType() == original.GetType()) index++;
        }
        foreach (var c in copy._components)
            if (c.GetType() == original.GetType() && index-- == 0) return c;
        throw new InvalidOperationException($"the copy has no {original.GetType().Name}");
    }
}
