using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// A view the main camera can take. It frames <see cref="Follow"/> from <see cref="FramingDistance"/> away, looking
/// along the fixed <see cref="ViewDirection"/>; without a follow target it is simply its own object's position and
/// rotation. Of the active virtual cameras, the one with the highest <see cref="Priority"/> is live (on a tie, the one
/// enabled last); the <see cref="CameraBrain"/> on the main camera blends between them.
/// </summary>
public sealed class VirtualCamera : Behaviour, IDrawListMember
{
    static long _activationCounter;
    Vector3 _viewDirection = Vector3.Normalize(new Vector3(0f, -0.6f, 1f));
    Vector3 _smoothedTarget;
    Vector3 _followVelocity;
    bool _hasSmoothed;
    int _priority = 10;

    int IDrawListMember.Slot { get; set; } = -1;

    internal long ActivationOrder { get; private set; }

    /// <summary>Higher wins.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            // A raised priority counts as fresh, so it wins ties against cameras that were already there.
            ActivationOrder = Interlocked.Increment(ref _activationCounter);
        }
    }

    /// <summary>The object to frame, or null to use this object's own pose.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Added to the follow target's position: the point kept in the middle of the view (a chest, not the feet).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>The way the camera looks when following (kept at unit length).</summary>
    public Vector3 ViewDirection
    {
        get => _viewDirection;
        set => _viewDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    /// <summary>How far back from the framed point the camera sits.</summary>
    public float FramingDistance { get; set; } = 10f;

    /// <summary>Vertical field of view in degrees while this camera is live.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Seconds the framed point lags behind the target (0 follows rigidly).</summary>
    public float Damping { get; set; }

    /// <summary>True while the main camera's brain shows this camera (or blends toward it).</summary>
    public bool IsLive => Engine.Current is { } e && RenderWorld.For(e).MainCamera?.GetComponent<CameraBrain>()?.ActiveVirtualCamera == this;

    /// <summary>Where this camera would put the main camera now.</summary>
    public CameraPose Pose
    {
        get
        {
            if (Follow is null || Follow.IsDestroyed) return new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
            var target = _hasSmoothed ? _smoothedTarget : Follow.Position + FollowOffset;
            return new CameraPose(target - _viewDirection * FramingDistance, MathEx.LookRotation(_viewDirection, Vector3.UnitY), FieldOfView);
        }
    }

    /// <summary>Jumps the follow lag to the target, so the next frame starts framed.</summary>
    public void SnapToTarget() => _hasSmoothed = false;

    internal void Advance(float dt)
    {
        if (Follow is null || Follow.IsDestroyed)
        {
            _hasSmoothed = false;
            return;
        }
        var goal = Follow.Position + FollowOffset;
        if (!_hasSmoothed || Damping <= 0f)
        {
            _smoothedTarget = goal;
            _followVelocity = Vector3.Zero;
            _hasSmoothed = true;
            return;
        }
        var vx = _followVelocity.X;
        var vy = _followVelocity.Y;
        var vz = _followVelocity.Z;
        _smoothedTarget = new Vector3(
            MathEx.SmoothDamp(_smoothedTarget.X, goal.X, ref vx, Damping, dt),
            MathEx.SmoothDamp(_smoothedTarget.Y, goal.Y, ref vy, Damping, dt),
            MathEx.SmoothDamp(_smoothedTarget.Z, goal.Z, ref vz, Damping, dt));
        _followVelocity = new Vector3(vx, vy, vz);
    }

    internal override void OnHierarchyActiveChanged()
    {
        var on = IsActiveAndEnabled;
        if (on) ActivationOrder = Interlocked.Increment(ref _activationCounter);
        else _hasSmoothed = false;
        RenderWorld.Sync(this, on);
    }

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}

/// <summary>A camera position, rotation and vertical field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Between two poses: position and field of view linearly, rotation along the shortest arc.</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        t = MathEx.Clamp01(t);
        return new CameraPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
