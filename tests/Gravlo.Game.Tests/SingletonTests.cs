using Gravlo.Engine;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class SingletonTests
{
    [Fact]
    public void The_first_read_creates_one_hub_that_survives_scene_loads()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var hub = EventGlobalManager.Instance;
        Assert.NotNull(hub);
        Assert.Equal("(singleton) Gravlo.Game.EventGlobalManager", hub.Name);
        Assert.Same(hub, EventGlobalManager.Instance);

        g.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Gameplay);
        Assert.False(hub.IsDestroyed);
        Assert.Same(hub, EventGlobalManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<EventGlobalManager>());
    }

    [Fact]
    public void A_manager_placed_in_a_scene_is_found_and_kept_rather_than_a_second_made()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var placed = new GameObject("Hub").AddComponent<EventGlobalManager>();
        Assert.Same(placed, EventGlobalManager.Instance);
        g.Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Gameplay);
        Assert.Same(placed, EventGlobalManager.Instance);
        Assert.False(placed.IsDestroyed);
    }

    [Fact]
    public void After_the_quit_notice_every_read_gives_null_with_a_warning_and_creates_nothing()
    {
        using var g = new GameHost();
        g.RegisterScenes();
        var hub = EventGlobalManager.Instance!;
        g.Host.Step();
        g.Engine.NotifyQuit();
        var before = Log.Recent.Count(IsQuitWarning);
        Assert.Null(EventGlobalManager.Instance);
        Assert.Null(EventGlobalManager.Instance);
        Assert.Equal(before + 2, Log.Recent.Count(IsQuitWarning));
        Assert.False(EventGlobalManager.HasInstance);
        Assert.Single(EngineObject.FindObjectsOfType<EventGlobalManager>());
        Assert.False(hub.IsDestroyed);
    }

    static bool IsQuitWarning(string line) => line.Contains(
        "[Singleton] Instance 'EventGlobalManager' already destroyed on application quit. Won't create again - returning null.", StringComparison.Ordinal);

    [Fact]
    public void A_new_run_starts_without_the_instances_or_the_quit_flag_of_the_last()
    {
        EventGlobalManager first;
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

    /// <summary>A manager that, like the game manager, does not store itself when created.</summary>
    public sealed class FoundOnRead : Singleton<FoundOnRead>
    {
        protected override void Awake() { }
    }

    [Fact]
    public void Two_managers_in_the_scenes_log_an_error_and_the_first_found_is_used()
    {
        using var g = new GameHost();
        g.Host.ExpectErrors("there should never be more than 1 singleton");
        var a = new GameObject("A").AddComponent<FoundOnRead>();
        var b = new GameObject("B").AddComponent<FoundOnRead>();
        Assert.Same(a, FoundOnRead.Instance);
        Assert.Contains(Log.Recent, l => l.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.", StringComparison.Ordinal));
        Assert.False(b.IsDestroyed);
    }
}
