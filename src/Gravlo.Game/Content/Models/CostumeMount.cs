namespace Gravlo.Game.Content.Models;

/// <summary>Where a costume piece hangs on the humanoid.</summary>
public enum CostumeMount
{
    /// <summary>On top of the head, through the rig's hat point (so it is the figure's hat accessory).</summary>
    Hat,

    /// <summary>On the head bone: face pieces, hair, ears.</summary>
    Head,

    /// <summary>On the chest: collars, badges, sashes.</summary>
    Chest,

    /// <summary>On the waist: belts.</summary>
    Spine,

    /// <summary>On the hips: tails.</summary>
    Hips,

    LeftUpperArm,
    RightUpperArm,
}
