using System.Numerics;

namespace Gravlo.Engine.Animation;

/// <summary>
/// The bind pose of the humanoid: who hangs under whom and where, in rig units (the figure is about one unit tall,
/// feet at 0, facing +Z). Chunky toy proportions: short legs, a small torso and a head a third of the height.
/// </summary>
internal static class HumanoidLayout
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    /// <summary>Total height from the soles to the top of the head.</summary>
    public const float Height = 1.0f;

    public const float HeadRadius = 0.185f;
    public const float HeadCentreAboveNeck = 0.18f;

    static readonly (HumanBone? Parent, Vector3 Local, string Name)[] Bones =
    {
        (null, new(0, 0.34f, 0), "Hips"),
        (HumanBone.Hips, new(0, 0.05f, 0), "Spine"),
        (HumanBone.Spine, new(0, 0.09f, 0), "Chest"),
        (HumanBone.Chest, new(0, 0.15f, 0), "Head"),
        (HumanBone.Chest, new(-0.15f, 0.11f, 0), "LeftUpperArm"),
        (HumanBone.LeftUpperArm, new(0, -0.11f, 0), "LeftLowerArm"),
        (HumanBone.LeftLowerArm, new(0, -0.10f, 0), "LeftHand"),
        (HumanBone.Chest, new(0.15f, 0.11f, 0), "RightUpperArm"),
        (HumanBone.RightUpperArm, new(0, -0.11f, 0), "RightLowerArm"),
        (HumanBone.RightLowerArm, new(0, -0.10f, 0), "RightHand"),
        (HumanBone.Hips, new(-0.075f, -0.04f, 0), "LeftUpperLeg"),
        (HumanBone.LeftUpperLeg, new(0, -0.13f, 0), "LeftLowerLeg"),
        (HumanBone.LeftLowerLeg, new(0, -0.12f, 0), "LeftFoot"),
        (HumanBone.Hips, new(0.075f, -0.04f, 0), "RightUpperLeg"),
        (HumanBone.RightUpperLeg, new(0, -0.13f, 0), "RightLowerLeg"),
        (HumanBone.RightLowerLeg, new(0, -0.12f, 0), "RightFoot"),
    };

    public static HumanBone? Parent(HumanBone b) => Bones[(int)b].Parent;

    public static Vector3 BindPosition(HumanBone b) => Bones[(int)b].Local;

    public static string BoneName(HumanBone b) => Bones[(int)b].Name;

    /// <summary>The bone on the other side of the body (itself for the middle bones).</summary>
    public static HumanBone Mirror(HumanBone b) => b switch
    {
        >= HumanBone.LeftUpperArm and <= HumanBone.LeftHand => b + 3,
        >= HumanBone.RightUpperArm and <= HumanBone.RightHand => b - 3,
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftFoot => b + 3,
        >= HumanBone.RightUpperLeg and <= HumanBone.RightFoot => b - 3,
        _ => b,
    };

    public static bool IsLeft(HumanBone b) => b is (>= HumanBone.LeftUpperArm and <= HumanBone.LeftHand) or (>= HumanBone.LeftUpperLeg and <= HumanBone.LeftFoot);

    /// <summary>Where an attachment point sits, relative to its bone.</summary>
    public static (HumanBone Bone, Vector3 Local, string Name) Attach(HumanAttachPoint p) => p switch
    {
        HumanAttachPoint.Hat => (HumanBone.Head, new(0, HeadCentreAboveNeck + HeadRadius * 0.92f, 0), "HatPoint"),
        HumanAttachPoint.Crown => (HumanBone.Head, new(0, HeadCentreAboveNeck + HeadRadius + 0.04f, 0), "CrownPoint"),
        HumanAttachPoint.Back => (HumanBone.Chest, new(0, 0.05f, -0.1f), "BackPoint"),
        HumanAttachPoint.RightHand => (HumanBone.RightHand, new(0, -0.045f, 0.015f), "HandItemPoint"),
        _ => throw new ArgumentOutOfRangeException(nameof(p)),
    };
}
