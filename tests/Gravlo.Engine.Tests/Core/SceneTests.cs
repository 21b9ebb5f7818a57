/*
 * Checks when a scene load takes effect and what survives it. The constructor registers two
 * builders by build index and loads the menu at once, so each test starts with a live "menu thing"
 * to watch. The tests then request the arena and step the host, since both LoadScene and
 * LoadSceneAsync swap scenes at the end of a frame. Probe hooks run code in the middle of a frame
 * or an unload, and Calls holds the recorded callbacks by object name.
 */
namespace Gravlo.Engine.Tests;

public sealed class SceneTests : EngineTestBase
{
    public SceneTests()
    {
        Engine.Scenes.Register(0, "menu", _ => new GameObject("menu thing").AddComponent<Probe>());
        Engine.Scenes.Register(1, "arena", _ => new GameObject("arena thing"));
        Engine.Scenes.LoadSceneNow(0);
    }

    [Fact]
    public void An_async_load_waits_at_nine_tenths_until_allowed_then_swaps_at_the_frame_end()
    {
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper child", keeper.Transform);
        EngineObject.DontDestroyOnLoad(keeperChild); // the whole root survives
        var menuThing = GameObject.Find("menu thing")!;

        var op = Engine.Scenes.LoadSceneAsync(1);
        // Must be set before the first step; otherwise the load could finish without ever being
        // seen waiting.
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        var progress = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            progress.Add(op.Progress);
        }
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.Equal(0, Engine.Scenes.ActiveScene.BuildIndex);
        Assert.False(menuThing.IsDestroyed);

        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(("arena", 1), (Engine.Scenes.ActiveScene.Name, Engine.Scenes.ActiveScene.BuildIndex));
        Assert.True(menuThing.IsDestroyed);
        Assert.Contains("OnDestroy", Calls.Of("menu thing"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.NotNull(GameObject.Find("arena thing"));
        Assert.NotNull(GameObject.Find("keeper child"));

        // A second load shows that the kept root outlives later swaps too, while the arena's own
        // object goes.
        Engine.Scenes.LoadScene(0);
        Host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Null(GameObject.Find("arena thing"));
    }

    [Fact]
    public void LoadScene_swaps_at_the_frame_end_not_at_once()
    {
        var menuThing = GameObject.Find("menu thing")!;
        var p = menuThing.GetComponent<Probe>()!;
        // Starts true so that the assertion below also fails if the hook never runs.
        var sawItLoaded = true;
        p.OnUpdateHook = _ =>
        {
            Engine.Scenes.LoadScene(1);
            sawItLoaded = Engine.Scenes.ActiveScene.BuildIndex == 1;
        };
        Host.Step();
        Assert.False(sawItLoaded);
        Assert.Equal(1, Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(menuThing.IsDestroyed);
    }

    [Fact]
    public void An_unregistered_build_index_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Scenes.LoadSceneAsync(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Scenes.LoadScene(7));
        Assert.True(Engine.Scenes.IsRegistered(1));
    }
    [Fact]
    public void An_object_made_by_OnDestroy_during_a_load_is_not_left_running_in_the_unloaded_scene()
    {
        GameObject? leftover = null;
        // The hook runs while the menu is being unloaded, so the new object is created in the
        // middle of the swap.
        GameObject.Find("menu thing")!.GetComponent<Probe>()!.OnDestroyHook = _ => leftover = new GameObject("puff", typeof(Probe));

        Engine.Scenes.LoadScene(1);
        Host.Step();
        // Forgets calls from the load frame, so the count below covers exactly one later frame.
        Calls.Clear();
        Host.Step();

        Assert.NotNull(leftover);
        // Either outcome is accepted: the object was destroyed and gets no Update, or it moved to
        // the active scene and gets one.
        Assert.True(leftover!.IsDestroyed || leftover.Scene == Engine.Scenes.ActiveScene, $"left in {leftover.Scene}");
        Assert.Equal(leftover.IsDestroyed ? 0 : 1, Calls.Of("puff").Count(c => c == "Update"));
    }
}
