/*
 * Pins the life of a manager singleton, with EventGlobalManager as the example: it registers when
 * it wakes, Instance only looks it up, and a destroyed or quitting manager reads as null. Tests
 * that place their own hub boot GameHost with managers: false, so that no other hub is there
 * first. The registration and the quit flag are static, which is why one test runs two hosts in a
 * row to see them reset.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which this static state needs.
/// </summary>
[Collection("game")]
public sealed class SingletonTests
{
    [Fact]
    public void A_read_makes_nothing_and_finds_nothing_that_did_not_register()
    {
        using var g = new GameHost(managers: false);
        g.RegisterScenes();
        // A hub on an object that has not woken yet is in the scene but not registered.
        var sleeping = new GameObject("Sleeping");
        // The object is switched off before the component is added. Added to an active object, the
        // hub would wake and register at once.
        sleeping.SetActive(false);
        sleeping.AddComponent<EventGlobalManager>();
        Assert.Null(EventGlobalManager.Instance);
        Assert.False(EventGlobalManager.HasInstance);
        Assert.Null(GameManager.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<GameManager>(true));
        // The argument true brings in inactive objects, so the sleeping hub is found here although
        // Instance is null.
        Assert.Single(EngineObject.FindObjectsOfType<EventGlobalManager>(true));

        sleeping.SetActive(true);
        var hub = sleeping.GetComponent<EventGlobalManager>();
        Assert.Same(hub, EventGlobalManager.Instance);
        Assert.True(EventGlobalManager.HasInstance);
    }

    [Fact]
    public void A_manager_put_in_place_is_kept_across_scene_loads_and_forgotten_once_destroyed()
    {
        using var g = new GameHost(managers: false);
        g.RegisterScenes();
        var placed = new GameObject("Hub").AddComponent<EventGlobalManager>();
        Assert.Same(placed, EventGlobalManager.Instance);
        g.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Gameplay);
        Assert.Same(placed, EventGlobalManager.Instance);
        Assert.False(placed.IsDestroyed);

        EngineObject.Destroy(placed.GameObject);
        // The reads wait for one frame after Destroy; what Instance gives between the two is not
        // pinned here.
        g.Host.Step();
        Assert.Null(EventGlobalManager.Instance);
        Assert.False(EventGlobalManager.HasInstance);
        Assert.Empty(EngineObject.FindObjectsOfType<EventGlobalManager>(true));
    }

    [Fact]
    public void After_the_quit_notice_every_read_gives_null_with_a_warning_and_creates_nothing()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var hub = EventGlobalManager.Instance!;
        g.Host.Step();
        g.Engine.NotifyQuit();
        // Log.Recent may already hold such warnings from other tests, so the test compares counts
        // before and after: two reads, two more lines.
        var before = Log.Recent.Count(IsQuitWarning);
        Assert.Null(EventGlobalManager.Instance);
        Assert.Null(EventGlobalManager.Instance);
        Assert.Equal(before + 2, Log.Recent.Count(IsQuitWarning));
        Assert.False(EventGlobalManager.HasInstance);
        Assert.Single(EngineObject.FindObjectsOfType<EventGlobalManager>());
        // Despite the words of the warning the hub is still alive; only the access to it is
        // closed.
        Assert.False(hub.IsDestroyed);
    }

    static bool IsQuitWarning(string line) => line.Contains(
        "[Singleton] Instance 'EventGlobalManager' already destroyed on application quit. Won't create again - returning null.", StringComparison.Ordinal);

    [Fact]
    public void A_new_run_starts_without_the_instances_or_the_quit_flag_of_the_last()
    {
        EventGlobalManager first;
        // The block disposes the first host before the second is made, and the quit flag is still
        // set when it ends.
        using (var g = new GameHost())
        {
            first = EventGlobalManager.Instance!;
            g.Host.Step();
            g.Engine.NotifyQuit();
            Assert.True(EventGlobalManager.applicationIsQuitting);
        }
        using var g2 = new GameHost();
        Assert.False(EventGlobalManager.applicationIsQuitting);
        var second = EventGlobalManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_second_manager_waking_logs_an_error_and_the_first_stays_the_one()
    {
        using var g = new GameHost(managers: false);
        // Announced before the second hub is added, because its waking logs the error at once.
        g.Host.ExpectErrors("there should never be more than 1 singleton");
        var a = new GameObject("A").AddComponent<EventGlobalManager>();
        var b = new GameObject("B").AddComponent<EventGlobalManager>();
        Assert.Same(a, EventGlobalManager.Instance);
        Assert.Contains(Log.Recent, l => l.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.", StringComparison.Ordinal));
        // The surplus hub is left in the scene; it is just never the one Instance gives here.
        Assert.False(b.IsDestroyed);
    }
}
