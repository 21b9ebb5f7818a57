using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Gravlo.Engine;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when that is null).
/// The joint is built from the bodies' poses at the first step after both are in the world, so that pose is the
/// rest pose. Joined bodies never collide with each other.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connected;
    Vector3 _anchor;
    Vector3 _axis = Vector3.UnitX;

    internal PhysicsWorld? World;
    internal Rigidbody? BuiltBody;
    internal Rigidbody? BuiltConnected;
    internal List<Constraint> Parts = new();
    internal bool Dirty = true;

    private protected Joint() { }

    /// <summary>The body this one hangs from, or null to pin it to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; Rebuild(); }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>The main axis in this object's local space (the twist axis, or the hinge axis).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); }
    }

    /// <summary>True once the joint holds its bodies together.</summary>
    public bool IsBuilt => Parts.Count > 0;

    /// <summary>How far apart the two sides of the pivot are, in metres (0 when the joint holds perfectly).</summary>
    public float Stretch
    {
        get
        {
            foreach (var p in Parts)
                if (p is BallSocket { IsEnabled: true } bs) return ((Vector3)(bs.Anchor1 - bs.Anchor2)).Length();
            return 0f;
        }
    }

    /// <summary>Limits changed: the joint is rebuilt from the current poses at the next step.</summary>
    private protected void Rebuild()
    {
        Dirty = true;
        World?.OnJointChanged(this);
    }

    /// <summary>Creates the Jitter constraints between two bodies, given the world pivot and axis.</summary>
    internal abstract void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody parent, Jitter2.Dynamics.RigidBody child, Vector3 anchor, Vector3 axis);

    /// <summary>
    /// Sets the constraints already built between the same two bodies to a new rest pose, pivot, axis and limits, as
    /// <see cref="Build"/> would make them; false when they cannot be reused (and are built afresh).
    /// </summary>
    internal abstract bool Refit(Vector3 anchor, Vector3 axis);

    /// <summary>
    /// Takes the rest pose again from the bodies as they are at the next physics step, keeping the constraints it has
    /// (a figure that grew re-rests its limbs this way).
    /// </summary>
    public void RestAgain() => Rebuild();

    /// <summary>True when every constraint of the joint is still in the world.</summary>
    private protected bool PartsValid(int count)
    {
        if (Parts.Count != count) return false;
        foreach (var p in Parts)
            if (!p.IsValid) return false;
        return true;
    }

    internal override void OnHierarchyActiveChanged()
    {
        if (!IsDestroyed && (Owner?.ActiveInHierarchy ?? false)) PhysicsWorld.For(Engine.Require()).Register(this);
        else World?.Unregister(this);
    }

    internal override void OnRemovedInternal() => World?.Unregister(this);

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        World = null;
        BuiltBody = BuiltConnected = null;
        Dirty = true;
        if (_connected is not null && map(_connected) is Rigidbody mapped) _connected = mapped;
        Parts = new List<Constraint>();
    }
}
