using System.Numerics;

namespace Gravlo.Engine.Pooling;

/// <summary>
/// A named pool of reusable objects. Each template (a live object used as a pattern, or a <see cref="Template"/>)
/// gets its own queue; despawned instances wait inactive under the pool's object and are handed out again before
/// a new copy is built. Components implementing <see cref="IPoolable"/> hear of every spawn and despawn.
/// </summary>
public sealed class SpawnPool : Component
{
    sealed class PrefabPool(object prefab, string name)
    {
        public readonly object Prefab = prefab;
        public readonly string Name = name;
        public readonly Queue<Transform> Despawned = new();
        public int Made;
    }

    readonly Dictionary<object, PrefabPool> _byPrefab = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, PrefabPool> _spawned = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Transform> _despawned = new(ReferenceEqualityComparer.Instance);

    /// <summary>The name the pool is found by.</summary>
    public string PoolName { get; internal set; } = "";

    /// <summary>Instances currently handed out.</summary>
    public int SpawnedCount
    {
        get
        {
            var n = 0;
            foreach (var t in _spawned.Keys) if (!t.IsDestroyed) n++;
            return n;
        }
    }

    public Transform Spawn(GameObject prefab) => Spawn(prefab, Vector3.Zero, Quaternion.Identity, null);

    public Transform Spawn(GameObject prefab, Transform? parent) => Spawn(prefab, Vector3.Zero, Quaternion.Identity, parent);

    public Transform Spawn(GameObject prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return SpawnFrom(PoolFor(prefab, prefab.Name), position, rotation, parent);
    }

    public Transform Spawn(Template prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return SpawnFrom(PoolFor(prefab, prefab.Name), position, rotation, parent);
    }

    /// <summary>Builds <paramref name="count"/> instances ahead of need and puts them straight back.</summary>
    public void Preload(GameObject prefab, int count)
    {
        var pp = PoolFor(prefab, prefab.Name);
        for (var i = 0; i < count; i++) Park(Make(pp, Vector3.Zero, Quaternion.Identity), pp, notify: false);
    }

    /// <summary>Instances of a template waiting in the pool.</summary>
    public int CountDespawned(object prefab)
        => _byPrefab.TryGetValue(prefab, out var pp) ? pp.Despawned.Count(static t => !t.IsDestroyed) : 0;

    /// <summary>True while the instance is handed out by this pool.</summary>
    public bool IsSpawned(Transform instance) => _spawned.ContainsKey(instance) && !instance.IsDestroyed;

    /// <summary>Puts an instance back. Despawning one that is already back, or that this pool never made, does nothing.</summary>
    public void Despawn(Transform instance)
    {
        if (instance is null || instance.IsDestroyed) return;
        if (!_spawned.Remove(instance, out var pp))
        {
            if (!_despawned.Contains(instance))
                Log.Warning($"spawn pool '{PoolName}' did not spawn '{instance.Name}'; left as it is");
            return;
        }
        Notify(instance, spawned: false);
        // A listener may have destroyed it.
        if (instance.IsDestroyed) return;
        Park(instance, pp, notify: false);
    }

    /// <summary>Puts back every instance handed out.</summary>
    public void DespawnAll()
    {
        foreach (var t in _spawned.Keys.ToArray()) Despawn(t);
    }

    PrefabPool PoolFor(object prefab, string name)
    {
        if (!_byPrefab.TryGetValue(prefab, out var pp)) _byPrefab[prefab] = pp = new PrefabPool(prefab, name);
        return pp;
    }

    Transform SpawnFrom(PrefabPool pp, Vector3 position, Quaternion rotation, Transform? parent)
    {
        Transform? t = null;
        while (pp.Despawned.Count > 0)
        {
            var next = pp.Despawned.Dequeue();
            _despawned.Remove(next);
            if (!next.IsDestroyed)
            {
                t = next;
                break;
            }
        }
        if (t is null)
        {
            t = Make(pp, position, rotation);
        }
        t.SetParent(parent, false);
        t.SetPositionAndRotation(position, rotation);
        t.GameObject.SetActive(true);
        _spawned[t] = pp;
        Notify(t, spawned: true);
        return t;
    }

    Transform Make(PrefabPool pp, Vector3 position, Quaternion rotation)
    {
        var go = pp.Prefab switch
        {
            Template template => template.Instantiate(position, rotation),
            GameObject original => EngineObject.Instantiate(original, position, rotation),
            _ => throw new InvalidOperationException("unknown template kind"),
        };
        pp.Made++;
        go.Name = pp.Name + "(Clone)";
        return go.Transform;
    }

    void Park(Transform t, PrefabPool pp, bool notify)
    {
        if (notify) Notify(t, spawned: false);
        t.GameObject.SetActive(false);
        if (!IsDestroyed) t.SetParent(Transform, false);
        pp.Despawned.Enqueue(t);
        _despawned.Add(t);
    }

    static void Notify(Transform t, bool spawned)
    {
        foreach (var p in t.GameObject.GetComponentsInChildren<IPoolable>(includeInactive: true))
        {
            try
            {
                if (spawned) p.OnSpawned();
                else p.OnDespawned();
            }
            catch (Exception e)
            {
                Log.Error($"{p.GetType().Name} failed in {(spawned ? "OnSpawned" : "OnDespawned")}: {e}");
            }
        }
    }

    internal override void OnRemovedInternal()
    {
        if (Engine.Current is { } e && e.TryGetSingleton<SpawnPoolRegistry>(out var r)) r.Forget(this);
    }
}
