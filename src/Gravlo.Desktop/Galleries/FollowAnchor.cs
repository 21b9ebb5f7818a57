using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// A point that trails part of the way from a fixed centre toward a moving target, so a wide view can follow a runner
/// without swinging the whole floor out of frame.
/// </summary>
public sealed class FollowAnchor : ScriptBehaviour
{
    public Transform? Target { get; set; }
    public Vector3 Centre { get; set; }

    /// <summary>How far toward the target the point sits, 0 (the centre) to 1 (on the target).</summary>
    public float Share { get; set; } = 0.4f;

    protected override void LateUpdate()
    {
        Transform.Position = Target is null ? Centre : Vector3.Lerp(Centre, Target.Position, Share);
    }
}
