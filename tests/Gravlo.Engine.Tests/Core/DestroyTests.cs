/*
 * Checks when destroyed objects really go and which callbacks they still get on the way. A test
 * asks for a destroy, lets Host advance frames, then reads IsDestroyed and the callback names that
 * Calls recorded under the object's name. Destroy only marks the target, and the work happens at
 * the end of a frame, while DestroyImmediate does it within the call. Hooks on Probe run test code
 * inside a callback.
 */
namespace Gravlo.Engine.Tests;

public sealed class DestroyTests : EngineTestBase
{
    [Fact]
    public void Destroy_takes_effect_at_the_frame_end_and_the_object_stays_usable_until_then()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Host.Step();
        var seenInLateUpdate = false;
        p.OnUpdateHook = self =>
        {
            // The hook runs in the middle of Update. Its finding is carried out in a local,
            // because an exception thrown here, a failed assertion included, would be caught and
            // logged by the engine.
            EngineObject.Destroy(self.GameObject);
            seenInLateUpdate = self.GetComponent<Probe>() == self && !self.IsDestroyed;
        };
        Host.Step();
        Assert.True(seenInLateUpdate);
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.Equal("LateUpdate", Calls.Of("a")[^3]); // it still had its late update
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Calls.Of("a").TakeLast(2));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        var go = new GameObject("a");
        // At half speed, 0.5 s of game time takes 1 s of host time: after 0.95 s only 0.475 s have
        // passed, after 1.05 s it is 0.525 s.
        Time.TimeScale = 0.5f;
        EngineObject.Destroy(go, 0.5f);
        Host.RunSeconds(0.95f);
        Assert.False(go.IsDestroyed);
        Host.RunSeconds(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyImmediate_destroys_at_once()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        Assert.True(go.IsDestroyed);
        // No frame was stepped, so neither Start nor an update appears between enabling and
        // destroying.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Calls.Of("a"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        grandchild.AddComponent<Probe>();
        EngineObject.Destroy(parent);
        Host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.Contains("OnDestroy", Calls.Of("grandchild"));
        Assert.DoesNotContain(parent.Transform, Engine.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.Transform));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        // Removing a component waits for the frame end too, so it can still be found here.
        Assert.Same(p, go.GetComponent<Probe>());
        Host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void A_failing_on_destroy_does_not_leave_the_other_objects_alive()
    {
        Host.ExpectErrors("boom in destroy");
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnDestroyHook = _ => throw new InvalidOperationException("boom in destroy");
        var other = new GameObject("other");
        // The failing object is queued first, so an exception that broke off the pass could leave
        // the other alive.
        EngineObject.Destroy(bad.GameObject);
        EngineObject.Destroy(other);
        Host.Step();
        Assert.True(bad.GameObject.IsDestroyed);
        Assert.True(other.IsDestroyed);
        // One more frame shows that the failure left nothing behind that breaks the next step.
        Host.Step();
    }

    [Fact]
    public void OnDestroy_may_destroy_more_objects_and_they_go_in_the_same_frame_end()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second");
        first.OnDestroyHook = _ => EngineObject.Destroy(second);
        EngineObject.Destroy(first.GameObject);
        // A single step has to be enough, so the frame-end pass must also take up what is queued
        // while it runs.
        Host.Step();
        Assert.True(second.IsDestroyed);
    }
}
