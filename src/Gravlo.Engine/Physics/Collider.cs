using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravlo.Engine;

/// <summary>
/// A collision shape on an object. It becomes part of the nearest <see cref="Rigidbody"/> on the object or above it
/// (several colliders make a compound body); with no rigidbody above it, it is static scenery. Sizes follow the
/// transform's lossy scale, and the shape is rebuilt when that scale changes.
/// </summary>
public abstract class Collider : Behaviour
{
    Vector3 _center;
    bool _isTrigger;
    float _friction = 0.5f;
    float _bounciness;

    // Runtime state; reset on copies so a copied collider never shares the original's shape.
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    // The shape from the last time the collider left the world, kept to be fitted and used again when it returns.
    internal RigidBodyShape? SpareShape;
    internal Rigidbody? Attached;
    internal RigidBody? StaticBody;
    internal int Id;
    internal int CachedLayer;
    internal bool IsTriggerCached;
    internal bool ShapeDirty;
    internal int SeenVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;
    internal ContactListeners Listeners;

    private protected Collider() { }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            IsTriggerCached = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Friction coefficient; two touching surfaces use the larger of their values.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); World?.OnMaterialChanged(this); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; two touching surfaces use the larger of their values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); World?.OnMaterialChanged(this); }
    }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>The world-space box around the shape (empty at the object's position while not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null) return new Bounds(Transform.Position, Transform.Position);
            World?.SyncBeforeQuery();
            var shape = Shape;
            var body = shape.RigidBody;
            JQuaternion o = body.Orientation;
            JVector p = body.Position;
            shape.CalculateBoundingBox(o, p, out var box);
            return new Bounds(box.Min, box.Max);
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Shape is null) return Transform.Position;
        World?.SyncBeforeQuery();
        return PhysicsWorld.ClosestPoint(Shape, point, out _);
    }

    internal bool WantsWorld => !IsDestroyed && Enabled && (GameObjectOrNull?.ActiveInHierarchy ?? false);

    internal RigidBody? Body => Shape?.RigidBody;

    /// <summary>The rotation that turns the primitive's own axis onto the collider's (capsules lie along Y in Jitter).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>A Jitter primitive for this collider at a given absolute scale; owned primitives know their collider.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, bool owned);

    /// <summary>Sets a primitive made by <see cref="CreatePrimitive"/> to the size for a new scale; false when it is not this collider's kind.</summary>
    internal abstract bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    internal RigidBodyShape BuildShape(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        BuiltScale = scale;
        BuiltOffset = offset;
        BuiltRotation = rotation;
        var rot = rotation * PrimitiveRotation;
        if (IsPlain(offset, rot)) return CreatePrimitive(scale, owned: true);
        var m = JMatrix.CreateFromQuaternion(rot);
        return new ColliderTransformedShape(this, CreatePrimitive(scale, owned: false), offset, m);
    }

    /// <summary>
    /// Fits a shape this collider built before to a new scale and placement, in place; false when it cannot (the
    /// shape has to gain or lose its offset wrapper, or the collider's kind changed) and a new one must be built.
    /// Growing characters and ragdolls switching on and off keep their shapes this way instead of making new ones.
    /// </summary>
    internal bool Reshape(RigidBodyShape shape, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var rot = rotation * PrimitiveRotation;
        if (IsPlain(offset, rot))
        {
            if (shape is not IColliderShape { Owner: var owner } || owner != this || shape is ColliderTransformedShape) return false;
            if (!ResizePrimitive(shape, scale)) return false;
        }
        else
        {
            if (shape is not ColliderTransformedShape t || t.Owner != this || !ResizePrimitive(t.OriginalShape, scale)) return false;
            // The wrapper's own box is worked out again when its placement is set, after the primitive has its new size.
            t.Transformation = JMatrix.CreateFromQuaternion(rot);
            t.Translation = offset;
        }
        BuiltScale = scale;
        BuiltOffset = offset;
        BuiltRotation = rotation;
        return true;
    }

    static bool IsPlain(Vector3 offset, Quaternion rot) => offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.9999999f;

    /// <summary>Size or centre changed: the shape is built again before the next step or query.</summary>
    private protected void ShapeChanged()
    {
        if (World is not null) World.OnShapeChanged(this);
    }

    internal override void OnHierarchyActiveChanged()
    {
        if (WantsWorld) PhysicsWorld.For(Engine.Require()).Register(this);
        else World?.Unregister(this);
    }

    internal override void OnRemovedInternal() => World?.Unregister(this);

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        World = null;
        Shape = null;
        SpareShape = null;
        ShapeDirty = false;
        Attached = null;
        StaticBody = null;
        Id = 0;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
