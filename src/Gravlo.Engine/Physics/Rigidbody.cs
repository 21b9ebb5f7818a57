using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

/// <summary>
/// Puts an object under physics. Dynamic bodies move by forces, gravity and contacts, and the physics step writes
/// their pose back to the transform. Kinematic bodies follow their transform (or <see cref="MovePosition"/>) by
/// velocity, so what they touch is pushed and carried properly; this is how animated bones shove things.
/// Colliders on this object and below it (down to the next rigidbody) make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _continuous;
    bool _canSleep = true;
    RigidbodyConstraints _constraints;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Runtime state, reset on copies.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal List<Collider> Colliders = new();
    internal List<Joint> Joints = new();
    internal int SyncedVersion;
    internal int Depth;
    internal bool WasActive;
    internal bool Parked;
    internal bool WriteBack;
    // The step that looks at this body next (see PhysicsWorld's step), and whether it is on the list of bodies set since.
    internal int Visit;
    internal bool Touched;
    internal Vector3 PreStepVelocity;
    internal ContactListeners Listeners;
    float _dampingDt = -1f;
    Vector3 _force, _acceleration, _torque, _angularAcceleration;
    bool _hasMovePosition, _hasMoveRotation;
    Vector3 _movePosition;
    Quaternion _moveRotation = Quaternion.Identity;

    /// <summary>A kinematic body whose transform jumps further than this in one step is moved there at once instead of swept.</summary>
    public const float KinematicTeleportDistance = 2f;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            UpdateMass();
        }
    }

    /// <summary>Linear drag: velocity fades by this fraction a second (roughly).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _dampingDt = -1f; Touch(); }
    }

    /// <summary>Angular drag: spin fades by this fraction a second (roughly).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; Touch(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>
    /// Kinematic bodies ignore forces and gravity and follow their transform. Switching keeps the pose; becoming
    /// kinematic stops the body, becoming dynamic keeps the velocity it was being moved with.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Touch();
            if (Body is not { } b) return;
            World!.SyncBeforeQuery();
            World.BeforeContactsChange();
            b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else UpdateMass();
            b.SetActivationState(true);
            ClearPending();
        }
    }

    /// <summary>Checks for tunnelling at speed (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body is { } b) b.EnableCcd = value; }
    }

    /// <summary>False keeps the body awake for good (characters the player steers).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set { _canSleep = value; if (Body is { } b) b.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue; }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is { } b) b.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Shorthand for freezing (or freeing) all rotation.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world space (m/s). Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && !_isKinematic) b.Velocity = value;
            Touch();
        }
    }

    /// <summary>Angular velocity in world space (rad/s). Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic) b.AngularVelocity = value;
            Touch();
        }
    }

    /// <summary>The body's position as the physics world has it.</summary>
    public Vector3 Position => Body is { } b ? b.Position : Transform.Position;

    /// <summary>The body's rotation as the physics world has it.</summary>
    public Quaternion Rotation => Body is { } b ? b.Orientation : Transform.Rotation;

    /// <summary>True while the body is asleep (resting, not simulated until something wakes it).</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp()
    {
        if (Body is null) return;
        World!.Unpark(this);
        Body.SetActivationState(true);
        Touch();
    }

    // ---- forces ----------------------------------------------------------------------------------------------

    /// <summary>Pushes the body through its centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: b.ApplyImpulse(force); break;
            case ForceMode.VelocityChange: b.Velocity = (Vector3)b.Velocity + force; b.SetActivationState(true); break;
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration) b.SetActivationState(true);
        Touch();
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic || !IsFinite(force)) return;
        var r = position - (Vector3)b.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>Turns the body about a world axis (the vector's length is the amount).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: b.AngularVelocity = (Vector3)b.AngularVelocity + InverseInertiaWorld(b, torque); break;
            case ForceMode.VelocityChange: b.AngularVelocity = (Vector3)b.AngularVelocity + torque; break;
        }
        b.SetActivationState(true);
        Touch();
    }

    /// <summary>
    /// Blasts the body away from <paramref name="explosionPosition"/>. The push points from the centre (moved down by
    /// <paramref name="upwardsModifier"/>, which lifts the body more) toward the body's nearest point, falls off
    /// linearly to nothing at <paramref name="explosionRadius"/> (0 means no fall-off) and acts through the body's
    /// centre, so it does not spin it.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic) return;
        World!.SyncBeforeQuery();
        var centre = (Vector3)b.Position;
        var nearest = centre;
        var best = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.Shape is null || c.IsTrigger) continue;
            var p = PhysicsWorld.ClosestPoint(c.Shape, explosionPosition, out var inside);
            if (inside) { nearest = centre; best = 0f; break; }
            var d = Vector3.Distance(p, explosionPosition);
            if (d < best) { best = d; nearest = p; }
        }
        if (best == float.MaxValue) best = Vector3.Distance(centre, explosionPosition);
        if (explosionRadius > 0f && best > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - best / explosionRadius : 1f;
        var from = explosionPosition - upwardsModifier * Vector3.UnitY;
        var dir = nearest - from;
        if (dir.LengthSquared() < 1e-10f) dir = centre - from;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    // ---- kinematic moves -------------------------------------------------------------------------------------

    /// <summary>Moves a kinematic body to a position over the next step, sweeping what is in the way (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
        Touch();
    }

    /// <summary>Turns a kinematic body to a rotation over the next step (a dynamic body is turned there).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        Touch();
    }

    /// <summary>Puts the body at a pose at once, without sweeping (respawns). Velocities are kept unless told.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool stop = true)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is not { } b) return;
        World!.BeforeContactsChange();
        World.Unpark(this);
        b.Position = position;
        b.Orientation = rotation;
        if (stop)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        ClearPending();
        SyncedVersion = Transform.Version;
        foreach (var c in Colliders) c.SeenVersion = c.Transform.Version;
    }

    // ---- stepping (called by the physics world) --------------------------------------------------------------

    internal void PreStep(float dt)
    {
        var b = Body!;
        var t = Transform;
        PreStepVelocity = b.Velocity;
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            // Drag as a per-second rate, turned into Jitter's per-step damping factor.
            b.Damping = (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
        }
        if (_isKinematic)
        {
            if (_hasMovePosition || _hasMoveRotation)
            {
                DriveTo(b, _hasMovePosition ? _movePosition : b.Position, _hasMoveRotation ? _moveRotation : b.Orientation, dt);
                WriteBack = true;
            }
            else if (t.Version != SyncedVersion)
            {
                DriveTo(b, t.Position, t.Rotation, dt);
                WriteBack = false;
            }
            else
            {
                WriteBack = false;
                if (((Vector3)b.Velocity).LengthSquared() > 0f || ((Vector3)b.AngularVelocity).LengthSquared() > 0f)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
            }
        }
        else
        {
            if (t.Version != SyncedVersion)
            {
                // Someone moved the transform: the body goes there (its velocity is kept).
                b.Position = t.Position;
                b.Orientation = t.Rotation;
            }
            if (_hasMovePosition) b.Position = _movePosition;
            if (_hasMoveRotation) b.Orientation = _moveRotation;
            if (_force != Vector3.Zero || _acceleration != Vector3.Zero)
                b.Velocity = (Vector3)b.Velocity + (_force / _mass + _acceleration) * dt;
            if (_torque != Vector3.Zero || _angularAcceleration != Vector3.Zero)
                b.AngularVelocity = (Vector3)b.AngularVelocity + (InverseInertiaWorld(b, _torque) + _angularAcceleration) * dt;
            WriteBack = true;
        }
        ClearPending();
    }

    void DriveTo(RigidBody b, Vector3 targetPos, Quaternion targetRot, float dt)
    {
        var pos = (Vector3)b.Position;
        if (Vector3.Distance(pos, targetPos) > KinematicTeleportDistance)
        {
            b.Position = targetPos;
            b.Orientation = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        b.Velocity = (targetPos - pos) / dt;
        var dq = targetRot * Quaternion.Conjugate((Quaternion)b.Orientation);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        b.AngularVelocity = s < 1e-6f ? JVector.Zero : new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
    }

    /// <summary>
    /// After the step: the pose goes back to the transform, unless the transform already holds what this very pose
    /// gave it last time (nothing moved it or a parent since, and the body stayed put): writing it again would give the
    /// same numbers, but would mark the whole figure below as moved.
    /// </summary>
    internal void PostStep()
    {
        var b = Body!;
        var active = b.IsActive;
        if (WriteBack && (active || WasActive || _isKinematic))
        {
            var t = Transform;
            var position = b.Position;
            var orientation = b.Orientation;
            if (t.Version != _writtenVersion || position != _writtenPosition || orientation != _writtenOrientation)
            {
                if (t.Parent is null) t.SetLocalPositionAndRotation(position, orientation);
                else t.SetPositionAndRotation(position, orientation);
                _writtenPosition = position;
                _writtenOrientation = orientation;
                _writtenVersion = t.Version;
            }
        }
        WasActive = active;
    }

    // The pose last written back and the transform's version right after it.
    JVector _writtenPosition;
    JQuaternion _writtenOrientation;
    int _writtenVersion = -1;

    /// <summary>A force, turn or move waits for the next step.</summary>
    internal bool HasPending => _hasMovePosition || _hasMoveRotation || _force != Vector3.Zero || _acceleration != Vector3.Zero
        || _torque != Vector3.Zero || _angularAcceleration != Vector3.Zero;

    /// <summary>Something was set that the next step must pass on to the body, asleep or not.</summary>
    void Touch()
    {
        if (World is { } w && !Touched) w.Touch(this);
    }

    void ClearPending()
    {
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
    }

    internal void ApplySettings(RigidBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuous;
        b.DeactivationTime = _canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.Friction = 0.5f;
        b.Restitution = 0f;
        _dampingDt = -1f;
        if (!_isKinematic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Mass goes to Jitter, which keeps the inertia's shape from the colliders and scales it.</summary>
    internal void UpdateMass()
    {
        if (Body is not { } b) return;
        if (b.Shapes.Count > 0) b.SetMassInertia(_mass);
        else b.SetMassInertia(JSymmetricMatrix.Identity * _mass, _mass, false);
    }

    /// <summary>Friction and bounce are per body in Jitter: the body takes the largest of its colliders' values.</summary>
    internal void UpdateMaterial()
    {
        if (Body is not { } b) return;
        float f = 0f, r = 0f;
        var any = false;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            any = true;
            f = MathF.Max(f, c.Friction);
            r = MathF.Max(r, c.Bounciness);
        }
        b.Friction = any ? f : 0.5f;
        b.Restitution = r;
    }

    /// <summary>Keeps the velocities so a body that comes back (re-enabled object) moves on as it did.</summary>
    internal void CaptureVelocity()
    {
        if (Body is not { } b) return;
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    internal void OnBodyRemoved()
    {
        Body = null;
        World = null;
        WasActive = false;
        _writtenVersion = -1;
    }

    static Vector3 InverseInertiaWorld(RigidBody b, Vector3 v)
    {
        JVector jv = v;
        var inv = b.Data.InverseInertiaWorld;
        return JVector.Transform(jv, inv);
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- lifecycle -------------------------------------------------------------------------------------------

    internal bool WantsWorld => !IsDestroyed && (Owner?.ActiveInHierarchy ?? false);

    internal override void OnHierarchyActiveChanged()
    {
        if (WantsWorld) PhysicsWorld.For(Engine.Require()).Register(this);
        else World?.Unregister(this);
    }

    internal override void OnRemovedInternal() => World?.Unregister(this);

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        World = null;
        Body = null;
        Colliders = new List<Collider>();
        Joints = new List<Joint>();
        WasActive = false;
        Parked = false;
        Touched = false;
        _writtenVersion = -1;
        ClearPending();
    }
}
