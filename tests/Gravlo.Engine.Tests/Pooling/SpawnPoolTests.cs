/*
 * Checks that a spawn pool reuses instances, notifies their components, and copes with double
 * despawns, destroyed instances and foreign objects. Each test creates a named pool through
 * PoolManager, spawns from an inactive template object or a recipe, despawns, and spawns again to
 * see which instance comes back. The host field gives each test its own engine, because xUnit
 * creates a new instance of the class per test and disposes it afterwards. Several tests use the
 * name "fx", which Create would refuse if a pool of that name were still registered.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Pooling;

namespace Gravlo.Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the object's own active state at the moment of each call. The expected "True" for
    /// both kinds means OnSpawned runs after activation and OnDespawned before deactivation.
    /// </summary>
    sealed class Listener : ScriptBehaviour, IPoolable
    {
        public readonly List<string> Heard = new();
        public void OnSpawned() => Heard.Add("spawned:" + GameObject.ActiveSelf);
        public void OnDespawned() => Heard.Add("despawned:" + GameObject.ActiveSelf);
    }

    static GameObject Template(string name)
    {
        var t = new GameObject(name);
        // A listener on the child as well as the root shows whether notifications reach the whole
        // hierarchy.
        new GameObject("Child", t.Transform).AddComponent<Listener>();
        t.AddComponent<Listener>();
        // The template is switched off, so a spawned instance is active only because the pool
        // turned it on.
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void Instances_are_reused_and_every_poolable_component_hears_each_spawn_and_despawn()
    {
        var pool = PoolManager.Pools.Create("fx");
        var template = Template("Puff");
        var a = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        pool.Despawn(a);
        var b = pool.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Same(a, b);
        // The reused instance was first placed at x 1, so the second spawn must apply its own
        // position.
        Assert.Equal(new Vector3(2, 0, 0), b.Position);
        Assert.True(b.GameObject.ActiveInHierarchy);
        foreach (var l in b.GameObject.GetComponentsInChildren<Listener>())
            Assert.Equal(new[] { "spawned:True", "despawned:True", "spawned:True" }, l.Heard);
    }

    [Fact]
    public void A_double_despawn_is_harmless()
    {
        var pool = PoolManager.Pools.Create("fx");
        var template = Template("Puff");
        var a = pool.Spawn(template);
        pool.Despawn(a);
        pool.Despawn(a);
        Assert.Equal(1, pool.CountDespawned(template));
        Assert.Equal(new[] { "spawned:True", "despawned:True" }, a.GameObject.GetComponent<Listener>()!.Heard);
        // If the second despawn had parked the instance twice, these two spawns would both return
        // it. Instead the first reuses it and the second has to make a new one.
        var b = pool.Spawn(template);
        var c = pool.Spawn(template);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
    }

    [Fact]
    public void Templates_built_by_a_recipe_pool_too()
    {
        var pool = PoolManager.Pools.Create("coins");
        var built = 0;
        // The recipe counts its own runs. Two spawns with a despawn between them should build
        // once, and leave one instance out.
        var recipe = new Template("Coin", go => { built++; go.AddComponent<Listener>(); });
        var a = pool.Spawn(recipe, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(a);
        pool.Spawn(recipe, Vector3.One, Quaternion.Identity);
        Assert.Equal(1, built);
        Assert.Equal(1, pool.SpawnedCount);
    }

    [Fact]
    public void Pools_are_found_by_name_until_destroyed_and_a_new_run_has_none()
    {
        var pool = PoolManager.Pools.Create("bombs");
        Assert.Same(pool, PoolManager.Pools["bombs"]);
        Assert.Throws<InvalidOperationException>(() => PoolManager.Pools.Create("bombs"));
        // DestroyImmediate takes the pool out of the registry without a host step, so the name can
        // be checked on the next line.
        EngineObject.DestroyImmediate(pool.GameObject);
        Assert.False(PoolManager.Pools.ContainsKey("bombs"));
        var e = Assert.Throws<KeyNotFoundException>(() => PoolManager.Pools["bombs"]);
        Assert.Contains("bombs", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_instance_destroyed_while_parked_is_not_handed_out_again()
    {
        var pool = PoolManager.Pools.Create("fx");
        var template = Template("Puff");
        var a = pool.Spawn(template);
        pool.Despawn(a);
        // The instance is destroyed behind the pool's back while parked, so the next spawn must
        // pass over it and return a live one.
        EngineObject.DestroyImmediate(a.GameObject);
        var b = pool.Spawn(template);
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void Something_the_pool_never_made_is_left_alone()
    {
        var pool = PoolManager.Pools.Create("fx");
        var stranger = new GameObject("Stranger");
        pool.Despawn(stranger.Transform);
        // Despawning would have switched the object off. It stays active, and the refusal appears
        // only as a log line naming the object, not as an exception.
        Assert.True(stranger.ActiveSelf);
        Assert.Contains(Log.Recent, l => l.Contains("did not spawn 'Stranger'", StringComparison.Ordinal));
    }
}
