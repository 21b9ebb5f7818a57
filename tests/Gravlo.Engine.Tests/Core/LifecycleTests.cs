/*
 * Checks the order and number of script callbacks as objects are added, switched on and off, and
 * destroyed. The tests put a Probe on an object, change its state, advance frames with Host.Step
 * and compare the whole list of names that Calls holds for that object. Awake and OnEnable come at
 * once when an active object gets a component or is first activated; Start waits for the next
 * frame boundary and comes once. The last test leaves the lists aside and looks at memory, through
 * weak references to destroyed objects.
 */
namespace Gravlo.Engine.Tests;

public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The exact lists below depend on this: with a longer or shorter frame, some steps would run
    /// FixedUpdate twice or not at all.
    /// </summary>
    public LifecycleTests() => Host.FrameTime = 0.02f; // exactly one fixed step a frame

    [Fact]
    public void Callbacks_run_in_frame_order_from_add_to_destroy()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // No frame has run yet, so both calls came from within AddComponent.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Calls.Of("a"));

        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("a"));

        Calls.Clear();
        // Destroyed between frames, the object still goes through one full frame before its two
        // closing callbacks.
        EngineObject.Destroy(go);
        Host.Step();
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Calls.Of("a"));
    }

    [Fact]
    public void An_object_made_during_update_starts_at_the_next_boundary_and_joins_the_same_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        Host.Step();
        spawner.OnUpdateHook = p =>
        {
            // The hook removes itself first; otherwise a later Update would make a second "child",
            // whose calls would land in the same list.
            p.OnUpdateHook = null;
            new GameObject("child").AddComponent<Probe>();
        };
        Calls.Clear();

        Host.Step();
        // Update was already under way when the child was made, so its Start falls between Update
        // and LateUpdate and it misses the first two phases of this frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "LateUpdate" }, Calls.Of("child"));
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("child"));
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_update_of_a_component_added_between_frames()
    {
        Host.Step();
        new GameObject("late").AddComponent<Probe>();
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("late"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>();
        Host.Step();

        // ActiveSelf is the object's own switch and does not change with the parent;
        // ActiveInHierarchy also needs the ancestors to be on.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("OnDisable", Calls.Of("child").Last());
        Calls.Clear();
        Host.Step();
        Assert.Empty(Calls.Of("child"));

        parent.SetActive(true);
        Host.Step();
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("child"));
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>();
        // This gives the one OnDisable in the list. Switching the parent afterwards changes
        // nothing for a child that is already off, so no callback follows.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Calls.Of("child"));
    }

    [Theory]
    [InlineData(false)] // the object itself created inactive
    [InlineData(true)]  // created under an inactive parent
    public void Awake_waits_for_the_first_activation(bool underInactiveParent)
    {
        // The Probe sits on go, while toggled is the object whose activation should set off Awake.
        // They are the same object in the first case, parent and child in the second.
        GameObject toggled;
        GameObject go;
        if (underInactiveParent)
        {
            toggled = new GameObject("parent");
            toggled.SetActive(false);
            go = new GameObject("p", toggled.Transform);
        }
        else
        {
            go = toggled = new GameObject("p");
            go.SetActive(false);
        }
        go.AddComponent<Probe>();
        Host.Step();
        Assert.Empty(Calls.Of("p"));

        toggled.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Calls.Of("p"));
        // Switched off and on before a frame has run, the component has not had its Start yet; it
        // must still come just once, after the second OnEnable.
        toggled.SetActive(false);
        toggled.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("p"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_callbacks_and_enabling_it_resumes_them()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Host.Step();
        // The step taken while disabled adds nothing, so OnDisable and OnEnable stand side by side
        // in the list, and no second Start follows.
        p.Enabled = false;
        Host.Step();
        p.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" },
            Calls.Of("p"));
    }

    [Fact]
    public void A_component_added_disabled_gets_start_only_when_first_enabled()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Set while the object is inactive, so not even Awake has run. Activation then brings
        // Awake alone, since OnEnable and Start need the component enabled as well.
        p.Enabled = false;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "Awake" }, Calls.Of("p"));
        p.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Calls.Of("p"));
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_other_scripts_still_run()
    {
        Host.ExpectErrors("boom in update");
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdateHook = _ => throw new InvalidOperationException("boom in update");
        new GameObject("good").AddComponent<Probe>();
        Host.Step();
        Assert.Contains("Update", Calls.Of("good"));
        Assert.Single(Engine.LogLines.Errors, l => l.Contains("'bad' (Probe) failed", StringComparison.Ordinal) && l.Contains("boom in update", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripts_destroyed_with_their_objects_are_not_kept_alive_by_the_update_loop()
    {
        // One script stays, as the game's own do when a level unloads around them.
        new GameObject("stays").AddComponent<Probe>();
        // The weak references are to the game objects. A Probe leads to its GameObject, so a
        // script still held by the update loop would keep its object alive too.
        var gone = RunThenDestroy(count: 12);
        // The first step carries out the queued destroys, the second runs a frame with only the
        // remaining script.
        Host.Step();
        Host.Step();

        GC.Collect();
        // Finalizers run after the first collection, and the second one takes what only they were
        // still holding.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, gone.Count(w => w.IsAlive));
        Assert.Contains("Update", Calls.Of("stays"));
    }

    /// <summary>
    /// Must not be inlined: its locals hold strong references to the objects, and in the caller's
    /// frame they could still count as roots when the collector runs. The destroys are only queued
    /// here and wait for the caller's next step.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    List<WeakReference> RunThenDestroy(int count)
    {
        var objects = Enumerable.Range(0, count).Select(i => new GameObject($"level {i}")).ToList();
        foreach (var go in objects) go.AddComponent<Probe>();
        Host.Step();
        foreach (var go in objects) EngineObject.Destroy(go);
        return objects.Select(go => new WeakReference(go)).ToList();
    }
}
