using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Gravlo.Engine;

/// <summary>
/// A hinge (knee, elbow, door) about <see cref="Joint.Axis"/>. With <see cref="UseLimits"/> the angle stays between
/// <see cref="Min"/> and <see cref="Max"/> degrees; a positive angle turns the body right-handed about the axis.
/// </summary>
public sealed class HingeJoint : Joint
{
    float _min = -90f;
    float _max;
    bool _useLimits = true;
    JHinge? _hinge;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; Rebuild(); }
    }

    /// <summary>Lowest angle in degrees.</summary>
    public float Min
    {
        get => _min;
        set { _min = Math.Clamp(value, -179f, 179f); Rebuild(); }
    }

    /// <summary>Highest angle in degrees.</summary>
    public float Max
    {
        get => _max;
        set { _max = Math.Clamp(value, -179f, 179f); Rebuild(); }
    }

    /// <summary>The current angle in degrees relative to the rest pose (0 before the joint is built).</summary>
    public float Angle => _hinge is { } h && IsBuilt ? (float)h.HingeAngle.Angle.Degree : 0f;

    AngularLimit Limit => _useLimits ? AngularLimit.FromDegree(MathF.Min(_min, _max), MathF.Max(_min, _max)) : AngularLimit.Full;

    internal override void Build(JWorld world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 axis)
    {
        _hinge = new JHinge(world, parent, child, anchor, axis, Limit);
        foreach (var c in _hinge.Constraints) Parts.Add(c);
    }

    internal override bool Refit(Vector3 anchor, Vector3 axis)
    {
        if (_hinge is not { } h || !PartsValid(h.Constraints.Count) || !h.HingeAngle.IsValid || !h.BallSocket.IsValid) return false;
        // The same two settings the hinge is made with.
        h.HingeAngle.Initialize(Vector3.Normalize(axis), Limit);
        h.BallSocket.Initialize(anchor);
        foreach (var p in Parts) p.ResetWarmStart();
        return true;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        _hinge = null;
    }
}
