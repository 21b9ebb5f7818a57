namespace Gravlo.Engine.Animation;

/// <summary>
/// The bones of the procedural humanoid, parents before children. The same bones are the ragdoll's bodies.
/// "Right" is the figure's own right, on its local +X side; the figure faces +Z.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>Places on the humanoid where accessories and held items hang.</summary>
public enum HumanAttachPoint
{
    /// <summary>On top of the head, for hats.</summary>
    Hat,

    /// <summary>Just above the head, for the leader's crown (worn over a hat).</summary>
    Crown,

    /// <summary>On the back of the chest, for backpacks.</summary>
    Back,

    /// <summary>In the right hand, for held items.</summary>
    RightHand,
}
