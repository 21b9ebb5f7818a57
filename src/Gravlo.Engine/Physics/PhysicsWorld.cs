using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Gravlo.Engine;

/// <summary>
/// The physics system: one Jitter world per engine, stepped once per fixed step. Before the step it pushes moved
/// transforms, forces and kinematic targets into the bodies; after it, it writes dynamic poses back to the
/// transforms and delivers contact and trigger callbacks on the main thread. It is created on first use of a
/// physics component or query; find it with <see cref="For"/> or <see cref="Engine.GetSystem{T}"/>. The colliders'
/// shapes (<see cref="ColliderAttachments"/>), the joints' constraints (<see cref="JointConstraints"/>), the trigger
/// overlaps (<see cref="TriggerScan"/>) and the contacts (<see cref="ContactTracker"/>) are each kept by a part of
/// their own; this class holds the bodies, runs the step and routes the components' notices to those parts.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    readonly Engine _engine;
    readonly List<Rigidbody> _bodies = new();
    // The bodies a step looks at: all but those parked in the void (see Park), in the same order.
    readonly List<Rigidbody> _stepping = new();
    readonly List<Rigidbody> _parked = new();
    bool _steppingStale;
    // Which bodies this step looks at (see SyncBeforeStep): those whose Visit is _visit.
    int _visit;
    float _lastDt;
    bool _writingBack;
    readonly List<PhysicsWatch> _moved = new();
    readonly List<Rigidbody> _touched = new();
    readonly List<Rigidbody> _wasActive = new();
    readonly PairFilter _pairFilter;
    readonly ContactTracker _tracker;
    readonly TriggerScan _triggers;
    readonly ColliderAttachments _colliders;
    readonly JointConstraints _joints;
    bool _bodiesUnsorted;
    int _kinematicBodies;
    bool _disposed;

    /// <summary>Which layers collide with which: bit b of entry a is set when layer a collides with layer b.</summary>
    internal readonly uint[] LayerMasks = new uint[32];

    PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(LayerMasks, uint.MaxValue);
        World = new World { Gravity = new JVector(0f, -9.81f, 0f), ThreadModel = World.ThreadModelType.Persistent };
        // The regular solver's order varies from run to run even on one thread; a replayable run pays for the
        // fixed order, a player does not.
        if (engine.Lockstep) World.SolveMode = Jitter2.SolveMode.Deterministic;
        _pairFilter = new PairFilter(LayerMasks);
        World.BroadPhaseFilter = _pairFilter;
        _tracker = new ContactTracker(this);
        _triggers = new TriggerScan(World, _pairFilter, _tracker, LayerMasks);
        _colliders = new ColliderAttachments(this, World, _tracker, _triggers);
        _joints = new JointConstraints(this, World);
    }

    /// <summary>The physics system of an engine, created on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        var existing = engine.GetSystem<PhysicsWorld>();
        if (existing is not null) return existing;
        var w = new PhysicsWorld(engine);
        engine.AddSystem(w);
        return w;
    }

    /// <summary>The physics system of the engine on this thread.</summary>
    public static PhysicsWorld Current => For(Engine.Require());

    internal World World { get; }

    /// <summary>Physics runs before the other systems in the fixed step.</summary>
    public int Order => -1000;

    /// <summary>
    /// Steps the world on Jitter's worker threads. On by default: with a few dozen bodies or more it is clearly
    /// faster; callbacks still arrive on the main thread.
    /// </summary>
    public bool Multithreaded { get; set; } = DefaultMultithreaded;

    /// <summary>The setting new worlds start with.</summary>
    public static bool DefaultMultithreaded { get; set; } = true;

    /// <summary>
    /// With <see cref="Multithreaded"/> on, a step still runs on the calling thread while fewer bodies than this are
    /// awake: waking Jitter's workers and parking them again costs more than a small scene's whole step. Measured
    /// here: the lobby (up to nine animated figures, about 110 to 150 awake bodies) runs about three times faster
    /// alone; sixteen tumbling ragdolls (176 bodies) stepped back to back still gain from the workers. 0 always uses
    /// the workers.
    /// </summary>
    public int ThreadedStepMinBodies { get; set; } = DefaultThreadedStepMinBodies;

    /// <summary>The threshold new worlds start with.</summary>
    public static int DefaultThreadedStepMinBodies { get; set; } = 160;

    /// <summary>Whether the last step ran on Jitter's worker threads.</summary>
    public bool LastStepThreaded { get; private set; }

    /// <summary>Bodies Jitter simulates now: awake dynamic and kinematic bodies (and, until its first step, a new static).</summary>
    public int ActiveBodyCount => World.RawData.ActiveRigidBodies.Length;

    /// <summary>Whether a step now would use the worker threads.</summary>
    public bool WouldStepThreaded => Multithreaded && ActiveBodyCount >= ThreadedStepMinBodies;

    /// <summary>
    /// Keeps Jitter's worker threads spinning between steps as well as during them. The first step of a frame then
    /// starts sooner, but the workers burn CPU all frame long, so it is off unless a scene needs the last bit.
    /// </summary>
    public bool PersistentThreads { get; set; }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Substeps per step: more holds joints tighter (ragdolls) at a cost.</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// A dynamic body that falls below this height is put to sleep at the end of the step, with the rest of its island
    /// (a ragdoll's other bones): it has left the scene, and a crowd knocked into the void would otherwise be
    /// simulated falling for the rest of the level. Negative infinity never does.
    /// </summary>
    public float VoidDepth { get; set; } = float.NegativeInfinity;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies in the world (rigidbodies and static colliders).</summary>
    public int BodyCount => World.RigidBodies.Count - 1;

    internal IReadOnlyList<Rigidbody> Rigidbodies => _bodies;

    internal IReadOnlyList<Collider> Colliders => _colliders.All;

    internal bool IsDisposed => _disposed;

    // ---- the step --------------------------------------------------------------------------------------------

    void IEngineSystem.OnFixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step and delivers its callbacks (the engine calls this once per fixed step).</summary>
    public void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        // Decided before the sync, from the bodies awake after the last step: good enough for a threshold, and
        // it keeps the choice out of the hot loop.
        if (!WouldStepThreaded)
        {
            LastStepThreaded = false;
            StepAndDeliver(dt, threaded: false);
            return;
        }
        LastStepThreaded = true;
        // Jitter's workers stay awake from here until the callbacks are delivered, and are parked when this
        // returns (the world runs Jitter's persistent model, so Jitter itself never parks them). Our bookkeeping
        // around the step would otherwise send them to sleep, and the next step of a catch-up frame would pay to
        // wake every one of them again. Between frames they sleep as usual.
        JThreadPool.Instance.ResumeWorkers();
        try
        {
            StepAndDeliver(dt, threaded: true);
        }
        finally
        {
            if (!PersistentThreads) JThreadPool.Instance.PauseWorkers();
        }
    }

    void StepAndDeliver(float dt, bool threaded)
    {
        SyncBeforeStep(dt);
        World.Step(dt, threaded);
        StepCount++;
        WriteBack();
        _tracker.Collect(StepCount);
        _triggers.Collect(_kinematicBodies);
        _tracker.Dispatch();
    }

    void SyncBeforeStep(float dt)
    {
        if (_bodiesUnsorted)
        {
            // Parents before children, so writing a parent's pose never moves a child already written.
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _bodiesUnsorted = false;
            _steppingStale = true;
        }
        CheckParked();
        // Every body is looked at when the round changed (a body came, went, was parked or put back) or the step's
        // length did; otherwise only the awake, the just awake, the kinematic and those set or moved since the last
        // step. The rest lie asleep, untouched, with nothing for the step to pass on.
        var all = _steppingStale || dt != _lastDt;
        _lastDt = dt;
        if (_steppingStale)
        {
            _stepping.Clear();
            foreach (var rb in _bodies)
                if (!rb.Parked) _stepping.Add(rb);
            _steppingStale = false;
        }
        var visit = ++_visit;
        MarkAwake(visit);
        foreach (var rb in _wasActive) rb.Visit = visit;
        _wasActive.Clear();
        foreach (var rb in _touched) { rb.Visit = visit; rb.Touched = false; }
        _touched.Clear();
        foreach (var w in _moved)
        {
            w.Listed = false;
            if (w.Body is { } rb) rb.Visit = visit;
        }
        _moved.Clear();
        _colliders.RefreshShapes();
        var kinematic = 0;
        var bodies = _stepping;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Visit != visit)
            {
                if (!all && !rb.IsKinematic) continue;
                rb.Visit = visit;
            }
            rb.PreStep(dt);
            if (rb.IsKinematic) kinematic++;
        }
        _kinematicBodies = kinematic;
        if (_joints.Dirty) _joints.BuildJoints();
        _colliders.ClearNewScenery();
    }

    /// <summary>Marks the bodies Jitter has awake now for this step's rounds.</summary>
    void MarkAwake(int visit)
    {
        foreach (var b in World.RigidBodies.Active)
            if (b.Tag is Rigidbody rb) rb.Visit = visit;
    }

    /// <summary>A watched body's transform (or a parent) moved: the next step takes the new pose to the body.</summary>
    internal void OnBodyMoved(PhysicsWatch w)
    {
        if (_disposed) return;
        if (_writingBack)
        {
            // Moved by this write-back (a body above it written): that is no move for the body to follow. A body the
            // write-back visits records its transform's version itself; one asleep below is given it here.
            if (w.Body is not { } rb || rb.World != this) return;
            // A parked body below a written one is put back by the next step, to follow its new place.
            if (!rb.Parked)
            {
                if (rb.Visit != _visit) rb.SyncedVersion = rb.Transform.Version;
                return;
            }
        }
        w.Listed = true;
        _moved.Add(w);
    }

    /// <summary>A watched collider's transform (or a parent) moved: the next step (or query) refits shapes.</summary>
    internal void OnCollidersMoved(PhysicsWatch w)
    {
        if (_writingBack)
        {
            // Carried by a body in the step's rounds: its shape went along. A body the write-back visits records its
            // colliders' versions itself; one asleep below a written body has them given here. Scenery and parked
            // bodies' colliders are refitted by the next step.
            var colliders = w.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Attached is not { Parked: false } a || a.World != this) _colliders.AnyMoved = true;
                else if (a.Visit != _visit) c.SeenVersion = c.Transform.Version;
            }
            return;
        }
        _colliders.AnyMoved = true;
    }

    /// <summary>A body was set, pushed or woken: the next step looks at it.</summary>
    internal void Touch(Rigidbody rb)
    {
        if (_disposed) return;
        rb.Touched = true;
        _touched.Add(rb);
    }

    /// <summary>Queries see pending shape changes and moved statics.</summary>
    internal void SyncBeforeQuery()
    {
        if (_disposed) return;
        _colliders.RefreshShapes();
    }

    void WriteBack()
    {
        // Bodies are sorted parents first, so by the time a body is reached every write that could bump its
        // version (its own, or an ancestor's) has happened, and its versions can be recorded at once.
        var bodies = _stepping;
        var depth = VoidDepth;
        // The bodies looked at before the step and those it woke.
        var visit = _visit;
        MarkAwake(visit);
        _writingBack = true;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Visit != visit && !rb.IsKinematic) continue;
            var wasActive = rb.WasActive;
            rb.PostStep();
            if (rb.WasActive) _wasActive.Add(rb);
            if (rb.WasActive && !rb.IsKinematic && rb.Body!.Position.Y < depth) FallenOut(rb);
            rb.SyncedVersion = rb.Transform.Version;
            var colliders = rb.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                c.SeenVersion = c.Transform.Version;
            }
            // Asleep in the void, its last pose written: the steps stop looking at it.
            if (wasActive && !rb.WasActive && !rb.IsKinematic && rb.Body!.Position.Y < depth) Park(rb);
        }
        _writingBack = false;
    }

    /// <summary>
    /// A body asleep below <see cref="VoidDepth"/> leaves the steps' rounds, so a crowd lying in the void costs
    /// nothing a step. It stays in the world, asleep, and comes back the step anything might move it: woken, made
    /// kinematic, pushed, or its transform (or a parent's) moved.
    /// </summary>
    void Park(Rigidbody rb)
    {
        rb.Parked = true;
        _parked.Add(rb);
        _steppingStale = true;
    }

    internal void Unpark(Rigidbody rb)
    {
        if (!rb.Parked) return;
        rb.Parked = false;
        _parked.Remove(rb);
        _steppingStale = true;
    }

    /// <summary>
    /// Puts back what something woke (Jitter, or a push), set (made kinematic, a force, a move to make) or moved since the
    /// last step: the awake bodies, the bodies set and the bodies moved are each on a list, so parked bodies are not
    /// asked one by one.
    /// </summary>
    void CheckParked()
    {
        if (_parked.Count == 0) return;
        foreach (var b in World.RigidBodies.Active)
            if (b.Tag is Rigidbody { Parked: true } rb) Unpark(rb);
        foreach (var rb in _touched)
            if (rb.Parked) Unpark(rb);
        foreach (var w in _moved)
            if (w.Body is { Parked: true } rb && rb.Transform.Version != rb.SyncedVersion) Unpark(rb);
    }

    /// <summary>
    /// A body fell past <see cref="VoidDepth"/>: it and everything jointed to or touching it sleep from now on, where
    /// they are. Its pose is written back once more (it is still marked active from this step), then never again.
    /// </summary>
    void FallenOut(Rigidbody rb)
    {
        var b = rb.Body!;
        if (b.IsActive) World.ForceSleepIsland(b.Island);
    }

    /// <summary>Called before anything moves a body or drops contacts while this step's callbacks may still read them.</summary>
    internal void BeforeContactsChange() => _tracker.Settle();

    // ---- registration ----------------------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null || _disposed) return;
        var t = rb.Transform;
        var b = World.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.World = this;
        rb.Body = b;
        rb.ApplySettings(b);
        rb.Depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) rb.Depth++;
        rb.SyncedVersion = t.Version;
        PhysicsWatch.For(this, t).Body = rb;
        _bodies.Add(rb);
        _bodiesUnsorted = true;
        rb.Parked = false;
        // Colliders below that now belong to this body (they were static or part of a body further up).
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.World is null || ColliderAttachments.FindBody(c) != rb) continue;
            _colliders.Detach(c);
            _colliders.Attach(c);
        }
        rb.UpdateMass();
        rb.UpdateMaterial();
        _joints.MarkDirty();
        foreach (var j in rb.GameObject.GetComponents<Joint>()) j.Dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } b) return;
        _tracker.Settle();
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) _colliders.Detach(c);
        foreach (var j in rb.Joints.ToArray()) _joints.DropConstraints(j, bodyGone: true);
        ColliderAttachments.WakeConnections(b);
        rb.CaptureVelocity();
        World.Remove(b);
        rb.OnBodyRemoved();
        _bodies.Remove(rb);
        if (rb.Transform.PhysicsWatch is { } w && w.Body == rb) w.Body = null;
        Unpark(rb);
        _steppingStale = true;
        // Its colliders fall back to a body further up, or become static.
        foreach (var c in colliders)
            if (c.World == this && c.WantsWorld) _colliders.Attach(c);
    }

    internal void Register(Collider c)
    {
        if (c.World is not null || _disposed) return;
        _colliders.Register(c);
        PhysicsWatch.For(this, c.Transform).Colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        _colliders.Unregister(c);
        c.Transform.PhysicsWatch?.Colliders.Remove(c);
    }

    internal Collider? ColliderOf(ulong shapeId) => _colliders.ColliderOf(shapeId);

    // ---- change notices from components ----------------------------------------------------------------------

    internal void OnShapeChanged(Collider c)
    {
        ColliderAttachments.OnShapeChanged(c);
        _colliders.AnyMoved = true;
    }

    internal void OnMaterialChanged(Collider c) => ColliderAttachments.OnMaterialChanged(c);

    internal void OnTriggerFlagChanged(Collider c) => _triggers.OnFlagChanged(c);

    /// <summary>An object moved under another parent: its colliders may now belong to another body, or to none.</summary>
    internal void OnParentChanged(GameObject go)
    {
        if (_disposed || go.IsDestroyed) return;
        foreach (var rb in go.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.World != this) continue;
            var depth = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) depth++;
            if (depth != rb.Depth) { rb.Depth = depth; _bodiesUnsorted = true; }
        }
        _colliders.OnParentChanged(go);
    }

    internal void OnLayerMatrixChanged()
    {
        _tracker.Settle();
        foreach (var rb in _parked.ToArray()) Unpark(rb);
        foreach (var rb in _bodies)
        {
            rb.Body!.ClearContactCache();
            rb.Body.SetActivationState(true);
        }
    }

    // ---- joints ----------------------------------------------------------------------------------------------

    internal void Register(Joint j)
    {
        if (j.World is not null || _disposed) return;
        _joints.Register(j);
    }

    internal void Unregister(Joint j)
    {
        if (j.World != this) return;
        _joints.Unregister(j);
    }

    internal void OnJointChanged(Joint j) => _joints.OnJointChanged(j);

    // ---- ground below (blob shadows) -------------------------------------------------------------------------

    /// <summary>How far down the ground is looked for below a shadow caster.</summary>
    const float GroundProbeDistance = 200f;

    /// <summary>
    /// The top of the first solid collider straight below <paramref name="point"/> (null over the void). False when the
    /// running engine has no physics scenery to ask, so the caller keeps its own notion of the ground.
    /// </summary>
    internal static bool TryFindGround(Vector3 point, out float? height)
    {
        height = null;
        if (Engine.Current?.GetSystem<PhysicsWorld>() is not { _disposed: false } w || w._colliders.Count == 0) return false;
        // Start a little above the point so a caster standing exactly on a surface still finds it.
        // Shadows may trail the scenery by a frame: colliders moved or reshaped since the last step are left for the
        // step to push (so drawing never rebuilds physics shapes), but scenery new since then is brought in, so a
        // scene's first frame already has its shadows.
        if (w._colliders.HasNewScenery) w._colliders.BringInNewScenery();
        if (Physics.RaycastAsOfLastStep(point + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var hit, GroundProbeDistance)) height = hit.Point.Y;
        return true;
    }

    // ---- geometry helpers ------------------------------------------------------------------------------------

    /// <summary>The point of a shape nearest to <paramref name="point"/>; <paramref name="inside"/> when the point is in it.</summary>
    internal static Vector3 ClosestPoint(RigidBodyShape shape, Vector3 point, out bool inside)
    {
        var probe = SupportPrimitives.CreatePoint();
        var id = JQuaternion.Identity;
        JVector at = point;
        var separated = shape.Distance(probe, id, at, out _, out var onShape, out _, out _);
        inside = !separated;
        return inside ? point : onShape;
    }

    // ---- shutdown --------------------------------------------------------------------------------------------

    void IEngineSystem.OnShutdown()
    {
        if (_disposed) return;
        // Drop every reference into the world first: touching a body of a disposed world crashes the process.
        _joints.Forget();
        _colliders.Forget();
        foreach (var rb in _bodies.ToArray()) { rb.Body = null; rb.World = null; rb.Colliders.Clear(); rb.Joints.Clear(); }
        _triggers.Clear();
        _bodies.Clear();
        _stepping.Clear();
        _parked.Clear();
        _moved.Clear();
        _touched.Clear();
        _wasActive.Clear();
        _tracker.Clear();
        _disposed = true;
        World.Dispose();
    }
}
