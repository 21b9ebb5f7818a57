/*
 * Checks the pooling code by its visible results: which object a spawn hands back, how many wait
 * in a queue, and what gets destroyed. PoolHelper finds a registered pool through an object's
 * name, while SimplePool is called with the template object itself and makes its pool on first
 * use. Each test that creates objects first builds its own GameHost and disposes it at the end.
 * The shared xUnit collection keeps these classes from running in parallel, since the pools, the
 * log and the manager instances are reached through statics.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Pooling;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class PoolTests
{
    /// <summary>
    /// On despawn the name is cut at the opening bracket, so "Coin (3)" leaves "Coin " with its
    /// trailing space. A bracket at index 0 cuts nothing, and a spawn uses the name as it stands.
    /// </summary>
    [Theory]
    [InlineData("Coin(Clone)", POOL.NONE, true, "Coin")]
    [InlineData("Coin (3)", POOL.NONE, true, "Coin ")]
    [InlineData("Coin", POOL.NONE, true, "Coin")]
    [InlineData("(Coin)", POOL.NONE, true, "(Coin)")]
    [InlineData("Coin(Clone)", POOL.NONE, false, "Coin(Clone)")]
    public void Pool_names_come_from_the_object_name(string objectName, POOL pool, bool forDespawn, string expected)
        => Assert.Equal(expected, PoolHelper.PoolName(objectName, pool, forDespawn));

    [Fact]
    public void The_helper_spawns_from_and_returns_to_the_pool_named_after_the_template()
    {
        using var g = new GameHost();
        var template = new GameObject("Spark");
        template.SetActive(false);
        PoolManager.Pools.Create("Spark");
        var a = PoolHelper.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Spark(Clone)", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        // The instance is called "Spark(Clone)", so it reaches the "Spark" pool only because the
        // despawn drops the suffix.
        PoolHelper.Despawn(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(a, PoolHelper.Spawn(template));
        Assert.Throws<KeyNotFoundException>(() => PoolHelper.Spawn(new GameObject("Nobody")));
    }

    [Fact]
    public void Despawning_twice_queues_once_and_destroyed_queued_instances_are_skipped()
    {
        using var g = new GameHost();
        var template = new GameObject("Crate");
        var a = SimplePool.Spawn(template);
        var b = SimplePool.Spawn(template);
        SimplePool.Despawn(a);
        SimplePool.Despawn(a);
        // Two entries for one object would let two later spawns hand out the same instance.
        Assert.Equal(1, SimplePool.GetStackCount(template));
        SimplePool.Despawn(b);
        EngineObject.DestroyImmediate(a);
        var c = SimplePool.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity);
        // The destroyed instance was queued ahead of this one, so the spawn has to pass over it.
        // Both entries are then gone, which is why the count ends at 0.
        Assert.Same(b, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(new Vector3(0, 5, 0), c.Transform.Position);
        Assert.Equal(0, SimplePool.GetStackCount(template));
    }

    [Fact]
    public void Objects_that_no_pool_made_are_destroyed_on_despawn()
    {
        using var g = new GameHost();
        var loose = new GameObject("Loose");
        SimplePool.Despawn(loose);
        SimplePool.Despawn(null);
        g.Host.Step();
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void Preloading_fills_the_queue_and_clearing_destroys_only_the_queued()
    {
        using var g = new GameHost();
        var template = new GameObject("Bomb");
        var made = SimplePool.Preload(template, 4);
        Assert.Equal(4, made.Distinct().Count());
        Assert.Equal(4, SimplePool.GetStackCount(template));
        var out1 = SimplePool.Spawn(template);
        SimplePool.ClearAllPoolType(template);
        g.Host.Step();
        // Four were preloaded and one was spawned out, so three were still queued when the pool
        // was cleared.
        Assert.Equal(3, made.Count(m => m.IsDestroyed));
        Assert.False(out1.IsDestroyed);
        Assert.Equal(0, SimplePool.GetStackCount(template));
        // A fresh pool is made by the next spawn.
        Assert.NotSame(out1, SimplePool.Spawn(template));
        SimplePool.ClearAllPoolType(new GameObject("NeverPooled"));
        Assert.Contains(Log.Recent, l => l.Contains("not ct,eturn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_run_starts_with_no_pools()
    {
        using (var g = new GameHost())
        {
            var t = new GameObject("T");
            SimplePool.Preload(t, 2);
            Assert.Equal(2, SimplePool.GetStackCount(t));
        }
        using var g2 = new GameHost();
        Assert.Equal(0, SimplePool.GetStackCount(new GameObject("T")));
    }
}
