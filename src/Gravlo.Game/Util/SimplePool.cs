using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// A self-contained pool registry keyed by template object: despawned instances are deactivated and queued, and
/// handed out again, repositioned, by the next spawn of the same template. The registry belongs to the running engine.
/// </summary>
public static class SimplePool
{
    public const int DEFAULT_POOL_SIZE = 3;

    sealed class Registry
    {
        public readonly Dictionary<GameObject, Pool> pools = new(ReferenceEqualityComparer.Instance);
    }

    static Dictionary<GameObject, Pool>? ExistingPools => RunState<Registry>.Peek()?.pools;

    static Dictionary<GameObject, Pool> pools => RunState<Registry>.Get().pools;

    /// <summary>The queue of one template.</summary>
    public sealed class Pool
    {
        readonly GameObject _template;
        readonly Queue<GameObject> inactive;

        public Pool(GameObject template, int initialQty)
        {
            _template = template;
            inactive = new Queue<GameObject>(Math.Max(0, initialQty));
        }

        public int StackCount => inactive.Count;

        internal IEnumerable<GameObject> Queued => inactive;

        internal void Clear() => inactive.Clear();

        public GameObject Spawn(Vector3 pos, Quaternion rot, bool isActive)
        {
            GameObject? obj = null;
            while (inactive.Count > 0)
            {
                var next = inactive.Dequeue();
                // Something else may have destroyed a queued instance.
                if (EngineObject.Alive(next))
                {
                    obj = next;
                    break;
                }
            }
            if (obj is null)
            {
                obj = EngineObject.Instantiate(_template, pos, rot);
                var member = obj.GetComponent<PoolMember>() ?? obj.AddComponent<PoolMember>();
                member.myPool = this;
            }
            obj.Transform.SetPositionAndRotation(pos, rot);
            obj.SetActive(isActive);
            return obj;
        }

        public void Despawn(GameObject obj)
        {
            // An instance that is already inactive stays out, so a double despawn queues it once.
            if (!obj.ActiveSelf) return;
            obj.SetActive(false);
            inactive.Enqueue(obj);
        }
    }

    /// <summary>Marks an instance made by a pool.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }

    public static void Init(GameObject? template = null, int qty = DEFAULT_POOL_SIZE)
    {
        var p = pools;
        if (EngineObject.Alive(template) && !p.ContainsKey(template!)) p[template!] = new Pool(template!, qty);
    }

    public static GameObject Spawn(GameObject template, Vector3 pos, Quaternion rot, bool isActive = true)
    {
        Init(template, DEFAULT_POOL_SIZE);
        return pools[template].Spawn(pos, rot, isActive);
    }

    public static GameObject Spawn(GameObject template) => Spawn(template, Vector3.Zero, Quaternion.Identity, true);

    public static T? Spawn<T>(T component, Vector3 pos, Quaternion rot) where T : Component
    {
        var template = component.GameObject;
        Init(template, DEFAULT_POOL_SIZE);
        return pools[template].Spawn(pos, rot, true).GetComponent<T>();
    }

    public static void Despawn(GameObject? obj)
    {
        if (!EngineObject.Alive(obj)) return;
        var member = obj!.GetComponent<PoolMember>();
        if (member?.myPool is null)
        {
            EngineObject.Destroy(obj);
            return;
        }
        member.myPool.Despawn(obj);
    }

    public static GameObject[] Preload(GameObject template, int qty = 1)
    {
        Init(template, qty);
        var made = new GameObject[qty];
        for (var i = 0; i < qty; i++) made[i] = pools[template].Spawn(Vector3.Zero, Quaternion.Identity, true);
        foreach (var o in made) Despawn(o);
        return made;
    }

    public static int GetStackCount(GameObject? template)
    {
        if (template is null || ExistingPools is not { } p) return 0;
        return p.TryGetValue(template, out var pool) ? pool.StackCount : 0;
    }

    /// <summary>Destroys the queued instances of a template and forgets its pool; handed-out instances are left alone.</summary>
    public static void ClearAllPoolType(GameObject? template)
    {
        if (template is null) return;
        if (ExistingPools is null)
        {
            Log.Info("pool null");
            _ = pools;
        }
        var p = pools;
        if (!p.TryGetValue(template, out var pool))
        {
            Log.Info("not ct,eturn");
            return;
        }
        foreach (var o in pool.Queued) EngineObject.Destroy(o);
        pool.Clear();
        p.Remove(template);
    }

    /// <summary>Forgets every pool; instances are not destroyed.</summary>
    public static void ClearPool() => ExistingPools?.Clear();
}
