/*
 * Checks how objects are built from templates, cloned from live objects and found by component
 * type. The Health script is the measuring tool: its Awake records how many components and which
 * position it could see, which shows whether an object was complete and in place before waking.
 * Crate supplies a small template with a child and a reference to that child. The tests
 * instantiate through the different overloads and then compare hierarchy, field values, references
 * and poses with the source.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests;

public sealed class TemplateTests : EngineTestBase
{
    sealed class Health : ScriptBehaviour
    {
        public int Points = 10;
        public Transform? Hand;
        /// <summary>
        /// Stays at -1 if Awake never runs, which no real count can equal.
        /// </summary>
        public int PartsSeenInAwake = -1;
        public Vector3 PositionInAwake;

        protected override void Awake()
        {
            // Passing true counts inactive children as well, so the number reflects the whole
            // hierarchy at that moment.
            PartsSeenInAwake = GetComponentsInChildren<Component>(true).Count;
            PositionInAwake = Transform.Position;
        }

        /// <summary>
        /// Hand points at another object's transform, so a plain field copy would still refer to
        /// the source. The map turns a source object into its counterpart in the copy.
        /// </summary>
        protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map) => Hand = (Transform?)map(Hand);
    }

    static Template Crate() => new("crate", go =>
    {
        // Health is added before the lid exists. If Awake ran right here it would count only two
        // components, so the later count of 3 proves that waking waits for the whole build action.
        var h = go.AddComponent<Health>();
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        var lid = new GameObject("lid", go.Transform);
        h.Hand = lid.Transform;
    });

    [Fact]
    public void A_template_builds_independent_copies_that_wake_once_complete()
    {
        var template = Crate();
        var a = template.Instantiate();
        var b = template.Instantiate();
        // Changes only the first copy; the second must still show the build action's values, 10
        // points and a child named "lid".
        a.GetComponent<Health>()!.Points = 3;
        a.Transform.Find("lid")!.Name = "gone";

        var hb = b.GetComponent<Health>()!;
        Assert.Equal(10, hb.Points);
        Assert.NotNull(b.Transform.Find("lid"));
        Assert.Equal(3, hb.PartsSeenInAwake); // transform + health + lid's transform: Awake saw the whole object
        Assert.True(b.ActiveInHierarchy);
        Assert.Same(template, b.SourceTemplate);
        Assert.Contains(b, Engine.Scenes.ActiveScene.GetRootGameObjects());
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.Position);
    }

    [Fact]
    public void A_template_placed_under_a_parent_at_a_world_pose_is_there_when_it_wakes()
    {
        var parent = GameObject.Create("parent", null, new Vector3(5, 0, 0));
        // A scaled and shifted parent makes world and local values differ. World (1, 2, 3) under
        // it is local ((1 - 5) / 2, 2 / 2, 3 / 2) = (-2, 1, 1.5), so a pose written as local
        // values would miss.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var rot = MathEx.FromEuler(0, 90, 0);
        var go = EngineObject.Instantiate(Crate(), new Vector3(1, 2, 3), rot, parent.Transform);

        Assert.Same(parent.Transform, go.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), go.Transform.Position) < 1e-4f);
        Assert.True(MathEx.Angle(rot, go.Transform.Rotation) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), go.GetComponent<Health>()!.PositionInAwake) < 1e-4f);
        // Only position and rotation are given in world terms. The local scale stays at one, so
        // the parent's doubling still applies.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Cloning_a_live_object_copies_its_hierarchy_and_components()
    {
        var original = new GameObject("orc") { Tag = "Enemy", Layer = 8 };
        var h = original.AddComponent<Health>();
        h.Points = 42;
        var hand = new GameObject("hand", original.Transform);
        h.Hand = hand.Transform;
        var hidden = new GameObject("hidden", original.Transform);
        // Hidden before cloning, so the copy has to reproduce the inactive flag as well as the
        // child.
        hidden.SetActive(false);
        original.Transform.LocalPosition = new Vector3(3, 0, 0);

        var parent = GameObject.Create("parent", null, new Vector3(0, 10, 0));
        var copy = EngineObject.Instantiate(original, parent.Transform);

        Assert.Equal(new[] { "hand", "hidden" }, copy.Transform.Children.Select(c => c.Name));
        Assert.Equal(("Enemy", 8), (copy.Tag, copy.Layer));
        var hc = copy.GetComponent<Health>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(42, hc.Points);
        Assert.Same(copy.Transform.Find("hand"), hc.Hand); // references inside the hierarchy point into the copy
        Assert.False(copy.Transform.Find("hidden")!.GameObject.ActiveSelf);
        // Without a world pose the copy keeps its local position, so (3, 0, 0) under a parent at
        // (0, 10, 0) lands at (3, 10, 0).
        Assert.Equal(new Vector3(3, 10, 0), copy.Transform.Position);

        hc.Points = 1;
        Assert.Equal(42, h.Points);
        // Cloning a component clones its object and returns the matching component on the copy.
        var copiedHealth = EngineObject.Instantiate(h);
        Assert.NotSame(h, copiedHealth);
        Assert.Equal(42, copiedHealth.Points);
    }

    [Fact]
    public void Cloning_at_a_world_pose_puts_the_copy_there_before_it_wakes()
    {
        var original = GameObject.Create("o", null, new Vector3(1, 2, 3));
        original.AddComponent<Health>();
        var parent = GameObject.Create("p", null, new Vector3(-5, 0, 0));

        // Keeping world (1, 2, 3) under a parent at (-5, 0, 0) needs local (6, 2, 3), and it must
        // be set before Awake reads the position.
        var kept = EngineObject.Instantiate(original, parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), kept.GetComponent<Health>()!.PositionInAwake) < 1e-4f);

        var placed = EngineObject.Instantiate(original, new Vector3(7, 0, 0), Quaternion.Identity, parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), placed.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), placed.GetComponent<Health>()!.PositionInAwake) < 1e-4f);
    }

    [Fact]
    public void Finding_by_type_skips_inactive_objects_unless_asked()
    {
        var on = new GameObject("on").AddComponent<Health>();
        var off = new GameObject("off");
        off.AddComponent<Health>();
        off.SetActive(false);
        // This child's own flag is still on; it counts as inactive only because its parent is off.
        var offChild = new GameObject("offChild", off.Transform).AddComponent<Health>();

        Assert.Equal(new[] { on }, EngineObject.FindObjectsOfType<Health>());
        Assert.Equal(3, EngineObject.FindObjectsOfType<Health>(includeInactive: true).Count);
        Assert.Contains(offChild, EngineObject.FindObjectsOfType<Health>(includeInactive: true));
        Assert.Same(on, EngineObject.FindObjectOfType<Health>());
        Assert.Null(off.GetComponentInChildren<Health>());
        // The search starts with the object itself, so offChild finds its own component once
        // inactive ones are allowed.
        Assert.Same(offChild, off.Transform.Find("offChild")!.GameObject.GetComponentInChildren<Health>(includeInactive: true));
        Assert.Null(GameObject.Find("off"));
    }
}
