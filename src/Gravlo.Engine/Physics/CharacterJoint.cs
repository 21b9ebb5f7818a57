using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Gravlo.Engine;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the body may swing its <see cref="Joint.Axis"/> inside a cone of
/// <see cref="SwingLimit"/> degrees and twist about it between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>.
/// </summary>
public sealed class CharacterJoint : Joint
{
    float _swing = 45f;
    float _lowTwist = -20f;
    float _highTwist = 20f;

    /// <summary>Largest tilt of the axis away from its rest direction, in degrees.</summary>
    public float SwingLimit
    {
        get => _swing;
        set { _swing = Math.Clamp(value, 0f, 179f); Rebuild(); }
    }

    /// <summary>Twist limit in one direction, in degrees (negative).</summary>
    public float LowTwistLimit
    {
        get => _lowTwist;
        set { _lowTwist = Math.Clamp(value, -179f, 179f); Rebuild(); }
    }

    /// <summary>Twist limit in the other direction, in degrees.</summary>
    public float HighTwistLimit
    {
        get => _highTwist;
        set { _highTwist = Math.Clamp(value, -179f, 179f); Rebuild(); }
    }

    internal override void Build(JWorld world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 axis)
    {
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        var cone = world.CreateConstraint<ConeLimit>(parent, child);
        var twist = world.CreateConstraint<TwistAngle>(parent, child);
        Initialize(socket, cone, twist, anchor, axis);
        Parts.Add(socket);
        Parts.Add(cone);
        Parts.Add(twist);
    }

    internal override bool Refit(Vector3 anchor, Vector3 axis)
    {
        if (!PartsValid(3) || Parts[0] is not BallSocket socket || Parts[1] is not ConeLimit cone || Parts[2] is not TwistAngle twist) return false;
        Initialize(socket, cone, twist, anchor, axis);
        foreach (var p in Parts) p.ResetWarmStart();
        return true;
    }

    void Initialize(BallSocket socket, ConeLimit cone, TwistAngle twist, Vector3 anchor, Vector3 axis)
    {
        socket.Initialize(anchor);
        // Jitter refuses a cone fixed at exactly zero, so a "locked" swing keeps a sliver of play.
        cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(_swing, 0.5f)));
        var lo = MathF.Min(_lowTwist, _highTwist);
        var hi = MathF.Max(_lowTwist, _highTwist);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
    }
}
