namespace Gravlo.Engine.Pooling;

/// <summary>The running engine's spawn pools by name.</summary>
public static class PoolManager
{
    /// <summary>Every live pool of this run.</summary>
    public static SpawnPoolRegistry Pools
    {
        get
        {
            var engine = Engine.Require();
            if (engine.TryGetSingleton<SpawnPoolRegistry>(out var r)) return r;
            r = new SpawnPoolRegistry();
            engine.SetSingleton(r);
            return r;
        }
    }
}

/// <summary>Spawn pools by name. A destroyed pool drops out of the registry.</summary>
public sealed class SpawnPoolRegistry
{
    readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);

    internal SpawnPoolRegistry() { }

    /// <summary>The pool with this name; a missing pool is the caller's error.</summary>
    public SpawnPool this[string name]
        => TryGetPool(name, out var pool) ? pool : throw new KeyNotFoundException($"no spawn pool named '{name}'");

    public bool ContainsKey(string name) => TryGetPool(name, out _);

    public bool TryGetPool(string name, out SpawnPool pool)
    {
        if (_pools.TryGetValue(name, out pool!) && !pool.IsDestroyed) return true;
        _pools.Remove(name);
        pool = null!;
        return false;
    }

    /// <summary>Makes a pool on its own object in the active scene (or kept across scene loads).</summary>
    public SpawnPool Create(string name, bool dontDestroyOnLoad = false)
    {
        if (TryGetPool(name, out _)) throw new InvalidOperationException($"a spawn pool named '{name}' exists already");
        var go = new GameObject(name);
        if (dontDestroyOnLoad) EngineObject.DontDestroyOnLoad(go);
        var pool = go.AddComponent<SpawnPool>();
        pool.PoolName = name;
        _pools[name] = pool;
        return pool;
    }

    public IReadOnlyCollection<string> Names => _pools.Keys;

    internal void Forget(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.PoolName, out var p) && p == pool) _pools.Remove(pool.PoolName);
    }
}
