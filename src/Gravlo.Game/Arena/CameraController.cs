using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// A plain follow camera: keeps its offset from the target it was placed against and eases after it every frame.
/// The level's own views are the two virtual cameras of the level controller; this one serves scenery that only
/// needs to trail something.
/// </summary>
public sealed class CameraController : NBMonobehavior
{
    public static CameraController? Instance => Services.Get<CameraController>();

    float TransitionSpeed = 5f;
    public Transform? TargetFollow;
    public Vector3 Offset;
    Vector3 originOffset;

    protected override void Awake()
    {
        Services.Register(this);
        if (TargetFollow is not null) Offset = Transform.Position - TargetFollow.Position;
        originOffset = Offset;
    }

    protected override void LateUpdate()
    {
        if (TargetFollow is null || TargetFollow.IsDestroyed) return;
        var goal = TargetFollow.Position + Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, MathEx.Clamp01(Time.DeltaTime * TransitionSpeed));
    }

    /// <summary>Back to the offset it started with.</summary>
    public void ResetOffset() => Offset = originOffset;
}
