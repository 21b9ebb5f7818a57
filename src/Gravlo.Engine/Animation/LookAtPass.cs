using System.Numerics;

namespace Gravlo.Engine.Animation;

/// <summary>
/// Turns the chest and then the head toward a world point, on top of the animated pose. The chest takes a share of
/// the turn, the head the rest; each turn is clamped to its limit and scaled by the weight.
/// </summary>
internal static class LookAtPass
{
    public static void Apply(HumanoidRig rig, Animator a)
    {
        if (a.LookAtPosition is not { } target) return;
        var weight = MathEx.Clamp01(a.LookAtWeight);
        if (weight <= 0f) return;
        var head = rig.GetBone(HumanBone.Head);
        var chest = rig.GetBone(HumanBone.Chest);
        var eyeLocal = new Vector3(0, HumanoidLayout.HeadCentreAboveNeck, 0);

        var share = MathEx.Clamp01(a.ChestLookShare);
        if (share > 0f) Turn(chest, head.TransformPoint(eyeLocal), target, weight * share, a.ChestLookLimit);
        Turn(head, head.TransformPoint(eyeLocal), target, weight, a.HeadLookLimit);
    }

    static void Turn(Transform bone, Vector3 eye, Vector3 target, float weight, float limitDegrees)
    {
        var want = target - eye;
        if (want.LengthSquared() < 1e-10f) return;
        want = Vector3.Normalize(want);
        var forward = bone.Forward;
        var axis = Vector3.Cross(forward, want);
        var sin = axis.Length();
        var cos = Vector3.Dot(forward, want);
        var angle = MathF.Atan2(sin, cos);
        if (sin < 1e-6f)
        {
            if (cos > 0f) return;
            // Straight behind: turn about the bone's up axis.
            axis = bone.Up;
        }
        else axis /= sin;
        angle = MathF.Min(angle, MathF.Max(0f, limitDegrees) * MathEx.Deg2Rad) * weight;
        if (angle <= 0f) return;
        bone.Rotation = Quaternion.CreateFromAxisAngle(axis, angle) * bone.Rotation;
    }
}
