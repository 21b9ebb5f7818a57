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
/// physics component or query; find it with <see cref="For"/> or <see cref="Engine.GetSystem{T}"/>.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    readonly Engine _engine;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<Joint> _joints = new();
    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly List<IDynamicTreeProxy> _proxies = new();
    readonly PairFilter _pairFilter;
    // Made once: a collider switched on again (a ragdoll bone) subscribes without making a new delegate.
    readonly Action<GameObject> _onLayerChanged;
    readonly ContactTracker _tracker;
    bool _bodiesUnsorted;
    int _kinematicBodies;
    bool _jointsDirty;
    readonly List<Collider> _attachedSinceStep = new();
    int _nextColliderId = 1;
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
        _onLayerChanged = OnLayerChanged;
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

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies in the world (rigidbodies and static colliders).</summary>
    public int BodyCount => World.RigidBodies.Count - 1;

    internal IReadOnlyList<Rigidbody> Rigidbodies => _bodies;

    internal IReadOnlyList<Collider> Colliders => _colliders;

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
        CollectTriggers();
        _tracker.Dispatch();
    }

    void SyncBeforeStep(float dt)
    {
        if (_bodiesUnsorted)
        {
            // Parents before children, so writing a parent's pose never moves a child already written.
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _bodiesUnsorted = false;
        }
        RefreshShapes();
        var kinematic = 0;
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.PreStep(dt);
            if (rb.IsKinematic) kinematic++;
        }
        _kinematicBodies = kinematic;
        if (_jointsDirty) BuildJoints();
        _attachedSinceStep.Clear();
    }

    /// <summary>Puts the colliders attached since the last step where their objects are, leaving the rest for the step.</summary>
    void BringInNewScenery()
    {
        foreach (var c in _attachedSinceStep)
            if (c.Shape is not null && c.World == this) RefreshShape(c);
        _attachedSinceStep.Clear();
    }

    /// <summary>Queries see pending shape changes and moved statics.</summary>
    internal void SyncBeforeQuery()
    {
        if (_disposed) return;
        RefreshShapes();
    }

    void RefreshShapes()
    {
        // Static colliders follow their transforms; any collider rebuilds when its scale or offset changed.
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++) RefreshShape(colliders[i]);
    }

    void RefreshShape(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
        _tracker.Settle();
        c.SeenVersion = t.Version;
        if (c.StaticBody is { } sb)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            if ((Vector3)sb.Position != pos || (Quaternion)sb.Orientation != rot)
            {
                WakeConnections(sb);
                sb.Position = pos;
                sb.Orientation = rot;
            }
        }
        Placement(c, out var scale, out var offset, out var rotation);
        var dirty = c.ShapeDirty;
        c.ShapeDirty = false;
        if (dirty || !Near(scale, c.BuiltScale) || !Near(offset, c.BuiltOffset) || MathEx.Angle(rotation, c.BuiltRotation) > 0.01f)
            ReplaceShape(c, scale, offset, rotation);
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    void WriteBack()
    {
        // Bodies are sorted parents first, so by the time a body is reached every write that could bump its
        // version (its own, or an ancestor's) has happened, and its versions can be recorded at once.
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.PostStep();
            rb.SyncedVersion = rb.Transform.Version;
            var colliders = rb.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                c.SeenVersion = c.Transform.Version;
            }
        }
    }

    /// <summary>Called before anything moves a body or drops contacts while this step's callbacks may still read them.</summary>
    internal void BeforeContactsChange() => _tracker.Settle();

    // ---- triggers --------------------------------------------------------------------------------------------

    void CollectTriggers()
    {
        var overlaps = _pairFilter.Overlaps;
        for (var i = 0; i < overlaps.Count; i++) _tracker.AddTriggerOverlap(overlaps[i].A, overlaps[i].B);
        overlaps.Clear();
        // Jitter runs no narrow phase between two non-dynamic bodies, so kinematic bodies in trigger volumes
        // (animated bones in a kill zone) and kinematic triggers over scenery are found here.
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            var body = shape.RigidBody;
            if (body.MotionType == MotionType.Dynamic) continue;
            // A static zone can only miss kinematic bodies; with none about there is nothing to look for.
            if (body.MotionType == MotionType.Static && _kinematicBodies == 0) continue;
            _proxies.Clear();
            World.DynamicTree.Query(_proxies, shape.WorldBoundingBox);
            foreach (var proxy in _proxies)
            {
                if (proxy is not IColliderShape { Owner: var other } || other == trigger) continue;
                var otherShape = (RigidBodyShape)proxy;
                var otherBody = otherShape.RigidBody;
                if (otherBody == body || otherBody.MotionType == MotionType.Dynamic) continue;
                if (body.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static) continue;
                if ((LayerMasks[trigger.CachedLayer] & (1u << other.CachedLayer)) == 0) continue;
                JQuaternion oa = body.Orientation, ob = otherBody.Orientation;
                JVector pa = body.Position, pb = otherBody.Position;
                if (NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) _tracker.AddTriggerOverlap(trigger, other);
            }
        }
    }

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
        _bodies.Add(rb);
        _bodiesUnsorted = true;
        // Colliders below that now belong to this body (they were static or part of a body further up).
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.World is null || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        rb.UpdateMass();
        rb.UpdateMaterial();
        _jointsDirty = true;
        foreach (var j in rb.GameObject.GetComponents<Joint>()) j.Dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } b) return;
        _tracker.Settle();
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        foreach (var j in rb.Joints.ToArray()) DropConstraints(j, bodyGone: true);
        WakeConnections(b);
        rb.CaptureVelocity();
        World.Remove(b);
        rb.OnBodyRemoved();
        _bodies.Remove(rb);
        // Its colliders fall back to a body further up, or become static.
        foreach (var c in colliders)
            if (c.World == this && c.WantsWorld) Attach(c);
    }

    internal void Register(Collider c)
    {
        if (c.World is not null || _disposed) return;
        c.World = this;
        c.Id = _nextColliderId++;
        c.CachedLayer = c.GameObject.Layer;
        c.IsTriggerCached = c.IsTrigger;
        c.GameObject.LayerChanged += _onLayerChanged;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        if (c.Owner is { } go) go.LayerChanged -= _onLayerChanged;
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.ShapeDirty = false;
        c.World = null;
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        _attachedSinceStep.Add(c);
        _tracker.Settle();
        var rb = FindBody(c);
        c.Attached = rb;
        c.SeenVersion = c.Transform.Version;
        Placement(c, out var scale, out var offset, out var rotation);
        // A collider coming back (a ragdoll bone switched on again) takes its old shape, refitted, when it can.
        var spare = c.SpareShape;
        c.SpareShape = null;
        var shape = spare is not null && c.Reshape(spare, scale, offset, rotation) ? spare : c.BuildShape(scale, offset, rotation);
        c.Shape = shape;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.UpdateMass();
            rb.UpdateMaterial();
        }
        else
        {
            var sb = World.CreateRigidBody();
            sb.Position = c.Transform.Position;
            sb.Orientation = c.Transform.Rotation;
            sb.MotionType = MotionType.Static;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            c.StaticBody = sb;
        }
        _byShape[shape.ShapeId] = c;
    }

    void Detach(Collider c)
    {
        if (c.Shape is not { } shape) return;
        _tracker.Settle();
        _byShape.Remove(shape.ShapeId);
        if (c.StaticBody is { } sb)
        {
            WakeConnections(sb);
            World.Remove(sb);
            c.StaticBody = null;
        }
        else if (c.Attached is { Body: { } b } rb)
        {
            WakeConnections(b);
            b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.UpdateMass();
            rb.UpdateMaterial();
        }
        c.SpareShape = shape;
        c.Shape = null;
        c.Attached = null;
        // A new id means pairs with the old shape end, and a returning collider enters afresh.
        c.Id = _nextColliderId++;
    }

    void ReplaceShape(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (c.Shape is not { } old) return;
        _tracker.Settle();
        var body = old.RigidBody;
        // Most changes (a character growing, a squash) only resize the shape: done in place, the body keeps its
        // contacts and nothing new is made.
        if (c.Reshape(old, scale, offset, rotation))
        {
            // The tree only refreshes the boxes of moving bodies by itself; scenery's box is put right here.
            World.DynamicTree.Update(old);
            c.Attached?.UpdateMass();
            if (body.MotionType == MotionType.Static) WakeConnections(body);
            else body.SetActivationState(true);
            return;
        }
        var shape = c.BuildShape(scale, offset, rotation);
        _byShape.Remove(old.ShapeId);
        body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        c.Attached?.UpdateMass();
        body.SetActivationState(true);
    }

    /// <summary>Where a collider's shape sits in its body's frame, and at what scale.</summary>
    static void Placement(Collider c, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        scale = Collider.Abs(t.LossyScale);
        var rb = c.Attached;
        if (rb is null || rb.GameObject == c.GameObject)
        {
            offset = c.Center * t.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation);
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    static void WakeConnections(JRigidBody b)
    {
        foreach (var other in b.Connections)
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
    }

    // ---- change notices from components ----------------------------------------------------------------------

    internal void OnShapeChanged(Collider c)
    {
        if (c.Shape is not null) c.ShapeDirty = true;
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.StaticBody is { } sb)
        {
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
        }
        c.Attached?.UpdateMaterial();
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        _tracker.Settle();
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        c.Body?.ClearContactCache();
        c.Body?.SetActivationState(true);
        c.Attached?.UpdateMaterial();
    }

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
        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.World != this || FindBody(c) == c.Attached) continue;
            Detach(c);
            Attach(c);
        }
    }

    void OnLayerChanged(GameObject go)
    {
        _tracker.Settle();
        foreach (var c in go.GetComponents<Collider>())
        {
            if (c.World != this) continue;
            c.CachedLayer = go.Layer;
            // A contact made under the old layer would otherwise keep holding the body.
            if (c.Body is { } b)
            {
                b.ClearContactCache();
                b.SetActivationState(true);
                WakeConnections(b);
            }
        }
    }

    internal void OnLayerMatrixChanged()
    {
        _tracker.Settle();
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
        j.World = this;
        j.Dirty = true;
        _joints.Add(j);
        _jointsDirty = true;
    }

    internal void Unregister(Joint j)
    {
        if (j.World != this) return;
        DropConstraints(j, bodyGone: false);
        _joints.Remove(j);
        j.World = null;
    }

    internal void OnJointChanged(Joint j)
    {
        j.Dirty = true;
        _jointsDirty = true;
    }

    void BuildJoints()
    {
        _jointsDirty = false;
        foreach (var j in _joints)
        {
            if (!j.Dirty) continue;
            var rb = j.GetComponent<Rigidbody>();
            var connected = j.ConnectedBody;
            if (rb?.Body is null || (connected is not null && connected.Body is null))
            {
                _jointsDirty = true; // try again once both bodies are in
                continue;
            }
            var child = rb.Body;
            var parent = connected?.Body ?? World.NullBody;
            var anchor = j.Transform.TransformPoint(j.Anchor);
            var axis = Vector3.Normalize(j.Transform.TransformDirection(j.Axis));
            // Between the same two bodies the constraints are set to the new rest pose in place; otherwise built anew.
            if (j.IsBuilt && j.BuiltBody == rb && j.BuiltConnected == connected && j.Refit(anchor, axis))
            {
                child.ClearContactCache();
                if (parent.MotionType != MotionType.Static) parent.ClearContactCache();
                child.SetActivationState(true);
                j.Dirty = false;
                continue;
            }
            DropConstraints(j, bodyGone: false);
            j.Build(World, parent, child, anchor, axis);
            j.BuiltBody = rb;
            j.BuiltConnected = connected;
            rb.Joints.Add(j);
            connected?.Joints.Add(j);
            // A contact from before the joint existed would keep pushing the two apart.
            child.ClearContactCache();
            if (parent.MotionType != MotionType.Static) parent.ClearContactCache();
            j.Dirty = false;
        }
    }

    void DropConstraints(Joint j, bool bodyGone)
    {
        foreach (var c in j.Parts)
            if (!bodyGone && c.IsValid) World.Remove(c);
        j.Parts.Clear();
        j.BuiltBody?.Joints.Remove(j);
        j.BuiltConnected?.Joints.Remove(j);
        j.BuiltBody = j.BuiltConnected = null;
        if (bodyGone)
        {
            j.Dirty = true;
            _jointsDirty = true;
        }
    }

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
        if (w._attachedSinceStep.Count > 0) w.BringInNewScenery();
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
        foreach (var j in _joints.ToArray()) { j.Parts.Clear(); j.World = null; }
        foreach (var c in _colliders.ToArray())
        {
            if (c.Owner is { } go) go.LayerChanged -= _onLayerChanged;
            c.Shape = null; c.SpareShape = null; c.StaticBody = null; c.Attached = null; c.World = null;
        }
        foreach (var rb in _bodies.ToArray()) { rb.Body = null; rb.World = null; rb.Colliders.Clear(); rb.Joints.Clear(); }
        _joints.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _byShape.Clear();
        _tracker.Clear();
        _disposed = true;
        World.Dispose();
    }
}
